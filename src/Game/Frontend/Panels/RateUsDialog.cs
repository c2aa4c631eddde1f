using System.Numerics;
using Morvane.Game.Content.Sprites;
using Morvane.Platform.Core;
using Morvane.Platform.Input;
using Morvane.Platform.Rendering;
using Morvane.Platform.UI;
using static Morvane.Game.Frontend.Ui.UiKit;

namespace Morvane.Game.Frontend.Panels;

/// <summary>
/// The rate-us dialog both the main menu and the car levels show: a titled card with a question, five stars (keys 1 to
/// 5) and the store, e-mail and later buttons. A star is an outline with the gold star over it, so an unlit star
/// shows its outline at the same size as a lit one.
/// </summary>
public static class RateUsDialog
{
    public readonly record struct Parts(GameObject Root, RateUsStarManager Stars, Button Rate, Button Write, Button Later);

    private static readonly Vector2 Mid = new(230, 72);
    private const float Slot = 92f, StarSize = 80f;

    /// <param name="title">Key of the dialog's title.</param>
    /// <param name="ask">Key of its question.</param>
    public static Parts Build(Canvas canvas, string title, string ask)
    {
        var dim = Popup(canvas, "RateUs_PopUp", title, new Vector2(660, 420), out var card);
        Label(card, "Ask", ask, 30, Ink, Top, new Vector2(0, 60), new Vector2(580, 44), TextAlign.Center, bold: true);
        var starsNode = Node(card, "Stars", Top, new Vector2(0, 118), new Vector2(560, 100));
        var mgr = starsNode.GameObject.AddComponent<RateUsStarManager>();
        var stars = new GameObject[5];
        for (int i = 0; i < stars.Length; i++)
        {
            int index = i;
            var go = new GameObject("Star" + i, starsNode.Transform);
            // The slot takes the pointer; the stars inside it are drawn a little smaller than the slot, so the key
            // badge on its corner sits beside the star's points, not on them.
            var hit = go.AddComponent<Image>();
            hit.Color = Color.Clear;
            Place(hit.RectTransform, Left, new Vector2(20 + i * 108, 0), new Vector2(Slot, Slot));
            var b = go.AddComponent<Button>();
            b.SetKeys(Key.Digit1 + i);
            b.OnClick.AddListener(() => mgr.OnClicked(index));
            var outline = Image(hit, "Back", SpriteKit.Icon("star.empty"), new Color(0.8f, 0.78f, 0.72f), Center, Vector2.Zero, new Vector2(StarSize, StarSize));
            outline.PreserveAspect = true;
            outline.RaycastTarget = false;
            b.TargetGraphic = outline;
            var lit = Image(hit, "Lit", SpriteKit.Icon("star"), Gold, Center, Vector2.Zero, new Vector2(StarSize, StarSize));
            lit.PreserveAspect = true;
            lit.RaycastTarget = false;
            stars[i] = lit.GameObject;
        }
        mgr.stars = stars;
        var rate = Button(card, "RateButton", label: "rate.now", icon: "star", accent: Accent.Green, Bottom, new Vector2(-140, -30), Mid, onClick: mgr.Rateus);
        rate.IsDefault = true;   // one of the two is shown at a time
        var write = Button(card, "WriteButton", label: "rate.write", icon: null, accent: Accent.Blue, Bottom, new Vector2(-140, -30), Mid, onClick: mgr.SendEmail);
        write.IsDefault = true;
        var later = Button(card, "Later", label: "common.later", icon: "close", accent: Accent.Gray, Bottom, new Vector2(140, -30), Mid, onClick: null);
        later.IsCancel = true;
        mgr.buttonRateUs = rate.GameObject;
        mgr.buttonWriteUs = write.GameObject;
        return new Parts(dim.GameObject, mgr, rate, write, later);
    }
}
