/*
 * Tests UiOverlaps.Find, which reports pairs of visible UI parts that cover each other by mistake,
 * and TextExtent.Ink, which gives the area that a text's lines take up. Cases pairs a scene name
 * with the expected finding, Build turns that name into a scene, and the theory steps the host
 * once, collects the visible parts and compares both ends of what Find returns. Picture, Icon and
 * Keyed make the pieces whose shape or label width decides a case.
 */
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;
using Morvane.Platform.Input;
using Morvane.Platform.Rendering;
using Morvane.Platform.Services;
using Morvane.Platform.Tests.Core;
using Morvane.Platform.UI;

namespace Morvane.Platform.Tests.UI;

/// <summary>What the layout check counts as drawn over something else by mistake, and what it leaves alone.</summary>
public class OverlapTests
{
    /// <summary>A 64×64 picture: a disc (its corners clear) or a full square.</summary>
    private static Sprite Picture(bool disc)
    {
        // The middle lies between pixels 31 and 32, hence 31.5. Corner (0, 0) has a squared
        // distance of 1984.5, above 1024, and stays unset; edge pixel (0, 31) has 992.5 and is
        // painted.
        var img = new ImageData(64, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                float dx = x - 31.5f, dy = y - 31.5f;
                if (!disc || dx * dx + dy * dy <= 32 * 32) img.SetPixel(x, y, Color.White);
            }
        return new Sprite(disc ? "disc" : "square", img);
    }

    private static Image Icon(Component parent, Sprite sprite, float x, float y, float size)
    {
        var icon = Ui.Panel(parent, "Icon", x, y, size, size);
        icon.Sprite = sprite;
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        return icon;
    }

    /// <summary>
    /// Makes a button with a key badge and a label of fixed size 26, so that text and width decide
    /// whether the two meet: "Go" on 240 stays clear, "Long words" on 150 does not.
    /// </summary>
    private static Button Keyed(Canvas c, string name, string label, float x, float w)
    {
        var b = Ui.Button(c, name, label, x, 300, w, 48);
        b.SetKeys(Key.G);
        var t = b.GameObject.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
        t.FontSize = 26;
        return b;
    }

    /// <summary>
    /// The names must match the switch in Build, which has no default case, so an unknown name
    /// would leave the canvas empty. The two ends are separated by "|" and may be found in either
    /// order.
    /// </summary>
    public static TheoryData<string, string?> Cases() => new()
    {
        // case, what the one finding is between (null: none)
        { "buttons apart", null },
        { "buttons overlapping", "A|B" },
        { "a label running out into the next button", "A/Label|B" },
        { "a badge on its own button's face", null },
        { "a badge over its own button's label", "A#badge|A/Label" },
        { "a panel drawn over a button", "A|Cover" },
        { "a panel holding its button", null },
        { "a popup over the button it dims", null },
        { "a disc's clear corner under a badge", null },
        { "a square's corner under a badge", "A#badge|A/Icon" },
        { "a button under a banner", "A|overlay:TopBanner" },
        { "a badge hiding a small button", "A#badge|A" },
    };

    private static void Build(string name)
    {
        var c = Ui.Canvas("C");
        switch (name)
        {
            // A starts at x 100 and both buttons have the default width, which must lie above 190
            // and not exceed 220 for B to be clear at 320 and covered at 290.
            case "buttons apart": Ui.Button(c, "A", "", 100, 300); Ui.Button(c, "B", "", 320, 300); break;
            case "buttons overlapping": Ui.Button(c, "A", "", 100, 300); Ui.Button(c, "B", "", 290, 300); break;
            case "a label running out into the next button":
                var t = Ui.Button(c, "A", "A label far too long for its button", 100, 300).GameObject.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
                // Without wrapping the label stays on one line and runs past A's right edge into
                // B.
                t.Wrap = false;
                Ui.Button(c, "B", "", 320, 300);
                break;
            case "a badge on its own button's face": Keyed(c, "A", "Go", 100, 240); break;
            case "a badge over its own button's label": Keyed(c, "A", "Long words", 100, 150); break;
            case "a panel drawn over a button": Ui.Button(c, "A", "", 100, 300); Ui.Panel(c, "Cover", 250, 280, 200, 120); break;
            case "a panel holding its button": Ui.Button(Ui.Panel(c, "Card", 50, 250, 500, 200), "A", "", 50, 50); break;
            case "a popup over the button it dims":
                Ui.Button(c, "A", "", 540, 300);
                var dim = Ui.Panel(c, "Dim", 0, 0, 1280, 720);
                // Modal marks the cover as intended; without it this would resemble the "Cover"
                // case above.
                dim.RectTransform.Modal = true;
                Ui.Button(Ui.Panel(dim, "Card", 440, 200, 400, 300), "Ok", "", 100, 100);
                break;
            case "a disc's clear corner under a badge":
            case "a square's corner under a badge":
                // Both cases share this layout and differ in the picture alone, so its painted
                // pixels decide. The icon's offset of 16.5 is (76 - 43) / 2, which centres it.
                var b = Ui.Button(c, "A", "", 100, 300, 76, 76);
                b.SetKeys(Key.P);
                // Sized as the game's round buttons are: the icon a little over half the button.
                Icon(b, Picture(disc: name.Contains("disc")), 16.5f, 16.5f, 43);
                break;
            case "a badge hiding a small button":
                Ui.Button(c, "A", "", 100, 300, 48, 48).SetKeys(Key.Escape);
                break;
            case "a button under a banner":
                Ui.Button(c, "A", "", 540, 10);
                // The banner spans x 480 to 800 and y 0 to 50, so it lies over the top of A, which
                // starts at (540, 10).
                var banner = new Overlay(OverlayKind.TopBanner, "Ad") { Rect = new RectF(480, 0, 320, 50) };
                c.Engine.Service<OverlayLayer>().Show(banner, null);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Overlaps_by_mistake_are_told_from_overlaps_by_design(string name, string? between)
    {
        using var host = TestHost.Started(_ => Build(name));
        host.Step();
        List<UiOverlap> found;
        using (host.Engine.Enter()) found = UiOverlaps.Find(host.Engine.Ui.VisibleParts());
        if (between == null)
        {
            Assert.True(found.Count == 0, string.Join("\n", found));
            return;
        }
        var ends = between.Split('|');
        // Assert.All passes on an empty list, so the count has to be checked first.
        Assert.True(found.Count > 0, "nothing found");
        // Several findings are accepted as long as they concern the expected pair; one about other
        // parts fails the case.
        Assert.All(found, f => Assert.True(Ends(f.A, ends[0]) && Ends(f.B, ends[1]) || Ends(f.A, ends[1]) && Ends(f.B, ends[0]), f.ToString()));
    }

    /// <summary>
    /// Matches a full name or the end of a path. The added "/" keeps "B" from matching a part
    /// called "AB". Overlay names are matched by their beginning, so whatever follows the kind does
    /// not matter.
    /// </summary>
    private static bool Ends(UiPart p, string end) => p.Name == end || p.Name.EndsWith("/" + end, StringComparison.Ordinal) || p.Name.StartsWith(end, StringComparison.Ordinal) && end.StartsWith("overlay:", StringComparison.Ordinal);

    [Fact]
    public void Ad_banners_stacked_on_one_spot_show_only_the_top_one()
    {
        using var host = TestHost.Started(_ => Ui.Canvas("C"));
        using var entered = host.Engine.Enter();
        var layer = host.Engine.Service<OverlayLayer>();
        for (int i = 0; i < 3; i++) layer.Show(new Overlay(OverlayKind.TopBanner, "Advertisement") { Rect = new RectF(480, 0, 320, 50) }, null);
        var parts = host.Engine.Ui.VisibleParts();
        // The covered banners are already left out of the visible parts, so Find has no pair to
        // report.
        Assert.Single(parts, p => p.Kind == UiPartKind.Overlay);
        Assert.Empty(UiOverlaps.Find(parts));
    }

    [Theory]
    [InlineData("Play", 30f, false, TextAlign.Center, 1)]
    [InlineData("one two three four five six seven", 28f, true, TextAlign.TopLeft, 3)]
    public void A_texts_ink_is_where_its_lines_land(string text, float size, bool wrap, TextAlign align, int lines)
    {
        var box = new RectF(100, 100, 200, 60);
        var ink = TextExtent.Ink(text, box, size, bold: true, align, wrap, out int n);
        Assert.Equal(lines, n);
        // Applies to wrapped text, with 0.01 allowed for float rounding; an unwrapped line may be
        // wider than its box.
        Assert.True(ink.Width <= box.Width + 0.01f || !wrap);
        if (align == TextAlign.Center) Assert.Equal(box.Center.X, ink.Center.X, 2);
        // Three lines of 28 px need more than the box's 60: the ink runs out of it, where a check can see it.
        if (lines == 3) Assert.True(ink.Bottom > box.Bottom);
    }
}
