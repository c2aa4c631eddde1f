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

    private bool wired;

    protected override void OnEnable()
    {
        btn = GetComponent<Button>();
        if (PromoGames.Of(gamename) is { } game) url = game.StoreLink;
        if (btn == null) return;
        // Wired once: a button shown many times still opens its page once per click (and showing it costs nothing).
        if (wired) return;
        btn.OnClick.AddListener(OpenGame);
        wired = true;
    }

    public void OpenGame() => Engine.Service<IDevice>().OpenAddress(url);
}
