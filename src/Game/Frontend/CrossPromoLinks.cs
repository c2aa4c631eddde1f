using Morvane.Platform.Core;
using Morvane.Platform.Device;
using Morvane.Platform.UI;

namespace Morvane.Game.Frontend;

/// <summary>A promotion button: opens the store page of the game it advertises.</summary>
public sealed class CrossPromoLinks : Script
{
    public Games gamename;
    public Button? btn;
    public string url = "";

    private Action? open;

    protected override void OnEnable()
    {
        btn = GetComponent<Button>();
        if (PromoGames.Of(gamename) is { } game) url = game.StoreLink;
        if (btn == null) return;
        // Listener kept and re-added as one, so a button shown many times still opens its page once per click.
        open ??= OpenGame;
        btn.OnClick.RemoveListener(open);
        btn.OnClick.AddListener(open);
    }

    public void OpenGame() => IDevice.Current.OpenAddress(url);
}
