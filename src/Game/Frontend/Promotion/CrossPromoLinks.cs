using Morvane.Platform.Core;
using Morvane.Platform.UI;

namespace Morvane.Game.Frontend.Promotion;

/// <summary>A promotion button: opens the store page of the game it advertises.</summary>
public sealed class CrossPromoLinks : Script
{
    public Games gamename;
    public Button? btn;
    public string url = "";

    private bool wired;

    protected override void OnEnable() => Wire();

    /// <summary>
    /// Points the button at this game's page. Called as the menu is built too: the promotions take turns, and a
    /// button first wired on its first showing would allocate in the middle of a running menu.
    /// </summary>
    public void Wire()
    {
        btn ??= GetComponent<Button>();
        if (PromoGames.Of(gamename) is { } game) url = game.StoreLink;
        if (btn == null) return;
        // Wired once: a button shown many times still opens its page once per click (and showing it costs nothing).
        if (wired) return;
        btn.OnClick.AddListener(OpenGame);
        wired = true;
    }

    public void OpenGame() => StoreLinks.Open(Engine, url);
}
