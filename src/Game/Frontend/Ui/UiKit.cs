using System.Numerics;
using Morvane.Game.Content.Sprites;
using Morvane.Platform.Core;
using Morvane.Platform.Input;
using Morvane.Platform.Rendering;
using Morvane.Platform.UI;

namespace Morvane.Game.Frontend.Ui;

/// <summary>
/// The game's UI building blocks: canvases, rounded panels, labels, icon buttons and popups on the 1280×720
/// canvas. Positions are offsets from an anchor point of the parent (0,0 top-left … 1,1 bottom-right), y down.
/// </summary>
public static class UiKit
{
    public static readonly Color Ink = Color.FromHex("#2B2D42");
    public static readonly Color Paper = Color.FromHex("#FFF8EC");
    public static readonly Color Gold = Color.FromHex("#FFD23F");
    public static readonly Color Dim = new(0.05f, 0.07f, 0.12f, 0.62f);

    /// <summary>The smallest size a text shrinks to when its words are longer than its box was drawn for.</summary>
    public const float MinTextSize = 20f;

    public static readonly Vector2 TopLeft = new(0, 0), Top = new(0.5f, 0), TopRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f), Center = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1), Bottom = new(0.5f, 1), BottomRight = new(1, 1);

    public static Canvas Canvas(string name, int sortOrder, bool withGroup = false)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        if (withGroup) go.AddComponent<CanvasGroup>();
        // Banners and the medium rectangle sit above the game: its UI steps out of their way while they are up.
        go.AddComponent<OverlaySafeArea>();
        return c;
    }

    /// <summary>Places a rect: its pivot sits on the anchor point of the parent, moved by <paramref name="offset"/>.</summary>
    public static RectTransform Place(RectTransform rt, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        rt.Place(anchor, anchor, anchor, offset, size);
        return rt;
    }

    private static RectTransform RectOf(GameObject go) =>
        go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    /// <summary>An empty layout node (a group of widgets that show and hide together).</summary>
    public static RectTransform Node(Component parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var go = new GameObject(name, parent.Transform);
        return Place(RectOf(go), anchor, offset, size);
    }

    public static RectTransform FullNode(Component parent, string name)
    {
        var go = new GameObject(name, parent.Transform);
        return RectOf(go).Stretch();
    }

    public static Image Image(Component parent, string name, Sprite? sprite, Color color, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var go = new GameObject(name, parent.Transform);
        var img = go.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        Place(img.RectTransform, anchor, offset, size);
        return img;
    }

    public static Image Panel(Component parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color? tint = null) =>
        Image(parent, name, SpriteKit.Get("panel"), tint ?? Color.White, anchor, offset, size);

    public static Image Icon(Component parent, string icon, Vector2 anchor, Vector2 offset, float size, Color? color = null)
    {
        var img = Image(parent, "Icon", SpriteKit.Icon(icon), color ?? Color.White, anchor, offset, new Vector2(size, size));
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>"+N": a reward as the panels show it, from its constant.</summary>
    public static string Plus(int amount) => "+" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// A text from the language tables: <paramref name="key"/> names it (see <see cref="Content.Words.English"/>); an
    /// empty key leaves it empty for code to fill.
    /// </summary>
    public static Text Label(Component parent, string name, string key, float size, Color color, Vector2 anchor, Vector2 offset, Vector2 box,
        TextAlign align = TextAlign.Center, bool bold = false)
    {
        var go = new GameObject(name, parent.Transform);
        var t = go.AddComponent<Text>();
        if (key.Length > 0) t.Say(key);
        t.FontSize = size;
        // A longer wording than the box was drawn for shrinks a little before it spills; never below 20 px, the
        // smallest text the game shows, and small print keeps its size.
        t.MinFontSize = size > MinTextSize ? MathF.Max(MinTextSize, size * 0.75f) : 0;
        t.Color = color;
        t.Align = align;
        t.Bold = bold;
        Place(t.RectTransform, anchor, offset, box);
        return t;
    }

    /// <summary>
    /// A big rounded button with an optional icon left of its label (a key of the language tables; null for an icon
    /// alone, empty for a text the code writes), answering to
    /// <paramref name="keys"/> too. Callers name <c>label:</c>, <c>icon:</c>, <c>accent:</c> and <c>onClick:</c>, so
    /// the object's name and its visible text never swap unnoticed.
    /// </summary>
    public static Button Button(Component parent, string name, string? label, string? icon, Accent accent,
        Vector2 anchor, Vector2 offset, Vector2 size, Action? onClick, params Key[] keys)
    {
        var go = new GameObject(name, parent.Transform);
        var img = go.AddComponent<Image>();
        img.Sprite = SpriteKit.Button(accent);
        Place(img.RectTransform, anchor, offset, size);
        var b = go.AddComponent<Button>();
        b.TargetGraphic = img;
        if (keys.Length > 0) b.SetKeys(keys);
        if (onClick != null) b.OnClick.AddListener(onClick);
        // Small enough that the glyphs of a long label stay below the key badge on the button's corner.
        float fontSize = MathF.Min(30f, size.Y * 0.42f);
        if (icon != null && label == null)
        {
            Icon(img, icon, Center, Vector2.Zero, size.Y * 0.56f);
        }
        else if (icon != null)
        {
            // The label is centred in the room right of the icon, so a long one (another language) never runs under it.
            float iconSize = size.Y * 0.52f, iconLeft = size.Y * 0.3f, textLeft = iconLeft + iconSize + 6f, textRight = BadgeRoom(keys, size.Y, fontSize);
            Icon(img, icon, Left, new Vector2(iconLeft, 0), iconSize);
            var t = Label(img, "Label", label ?? "", fontSize, Color.White, Left, new Vector2(textLeft, 0), new Vector2(size.X - textLeft - textRight, size.Y), TextAlign.Center, bold: true);
            t.Outline = 2f; t.OutlineColor = new Color(0, 0, 0, 0.25f);
            t.MinFontSize = MathF.Min(fontSize, MinTextSize);
        }
        else
        {
            float right = BadgeRoom(keys, size.Y, fontSize);
            var t = Label(img, "Label", label ?? "", fontSize, Color.White, Left, new Vector2(8, 0), new Vector2(size.X - 8 - right, size.Y), TextAlign.Center, bold: true);
            t.Outline = 2f; t.OutlineColor = new Color(0, 0, 0, 0.25f);
            t.MinFontSize = MathF.Min(fontSize, MinTextSize);
        }
        return b;
    }

    /// <summary>
    /// How much room a label leaves at the button's right edge: a little, or, on a button short enough that the
    /// key badge on its corner would reach down to the tallest letters, the badge's width.
    /// </summary>
    private static float BadgeRoom(Key[] keys, float height, float fontSize)
    {
        bool reaches = keys.Length > 0 && (height - fontSize) * 0.5f + fontSize * TextExtent.InkTop < UiBadge.Height - UiBadge.Overhang;
        return reaches ? UiBadge.Height - UiBadge.Overhang + 4f : 12f;
    }

    /// <summary>The text of a button made by <see cref="Button"/>.</summary>
    public static Text LabelOf(Button button) => button.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;

    /// <summary>
    /// Lets <paramref name="actions"/> work the control: whatever keys and pad buttons the player has put them on,
    /// and its badge names the first one's key.
    /// </summary>
    public static T WithActions<T>(this T control, params GameAction[] actions) where T : Selectable
    {
        control.SetActions(actions);
        return control;
    }

    /// <summary>A round icon-only button (pause, info, sound).</summary>
    public static Button RoundButton(Component parent, string name, string icon, Accent accent, Vector2 anchor, Vector2 offset, float size, Action? onClick, params Key[] keys) =>
        Button(parent, name, label: null, icon: icon, accent: accent, anchor, offset, new Vector2(size, size), onClick: onClick, keys);

    /// <summary>
    /// A popup: a full-screen dimmed backdrop (the returned image — showing and hiding it shows the popup) with a
    /// centred card and a title (a key of the language tables). The card is returned in <paramref name="card"/> for the content.
    /// </summary>
    public static Image Popup(Component parent, string name, string title, Vector2 cardSize, out Image card, Color? titleColor = null)
    {
        var go = new GameObject(name, parent.Transform);
        var dim = go.AddComponent<Image>();
        dim.Color = Dim;
        dim.RectTransform.Stretch();
        // What the popup covers answers no keys while it is up.
        dim.RectTransform.Modal = true;
        card = Panel(dim, "Card", Center, Vector2.Zero, cardSize, Paper);
        if (title.Length > 0)
        {
            var ribbon = Image(card, "Ribbon", SpriteKit.Button(Accent.Orange), Color.White, Top, new Vector2(0, 0), new Vector2(MathF.Min(cardSize.X - 80, 420), 64));
            ribbon.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
            ribbon.RaycastTarget = false;
            var t = Label(ribbon, "Title", title, 32, titleColor ?? Color.White, Center, Vector2.Zero, new Vector2(400, 60), TextAlign.Center, bold: true);
            t.Outline = 2f; t.OutlineColor = new Color(0, 0, 0, 0.3f);
        }
        return dim;
    }
}
