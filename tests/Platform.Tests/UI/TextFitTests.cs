using Morvane.Platform.Core;
using Morvane.Platform.Tests.Core;
using Morvane.Platform.UI;

namespace Morvane.Platform.Tests.UI;

/// <summary>The text check measures texts as they are drawn, with the game's font, against their boxes.</summary>
public class TextFitTests
{
    private static List<TextProblem> Check(string content, float w, float h, float size = 28, bool wrap = true, float min = 0)
    {
        using var host = TestHost.Started(_ =>
        {
            var t = new GameObject("T", Ui.Canvas("C").Transform).AddComponent<Text>();
            t.RectTransform.At(100, 100, w, h);
            t.Content = content;
            t.FontSize = size;
            t.Wrap = wrap;
            t.MinFontSize = min;
        });
        var problems = new List<TextProblem>();
        host.Engine.Ui.CheckTexts(problems);
        return problems;
    }

    [Theory]
    [InlineData("Play", 200, 40, true, null)]
    [InlineData("Weiter zum nächsten Level", 200, 40, true, "lines")]            // wraps to a second line the box has no room for
    [InlineData("Weiter zum nächsten Level", 200, 80, true, null)]               // which a taller box holds
    [InlineData("Weiter zum nächsten Level", 200, 80, false, "wide")]            // a one-line text does not wrap
    [InlineData("Geschwindigkeitsbegrenzung", 200, 200, true, "cut")]            // a word longer than the box is cut
    [InlineData("Bonjour 漢", 400, 40, true, "glyph")]                            // no Han characters in the font
    public void Texts_too_big_for_their_box_are_found(string content, float w, float h, bool wrap, string? why)
    {
        var problems = Check(content, w, h, wrap: wrap);
        if (why == null) Assert.Empty(problems);
        else Assert.Contains(problems, p => p.Why.Contains(why, StringComparison.Ordinal) && p.Path == "C/T");
    }

    [Fact]
    public void A_text_that_may_shrink_fits_where_it_would_overflow_and_keeps_its_size_where_it_fits()
    {
        Assert.NotEmpty(Check("Kostenlose Münzen", 200, 40, size: 30, wrap: false));
        Assert.Empty(Check("Kostenlose Münzen", 200, 40, size: 30, wrap: false, min: 18));
        // Not below its floor: what still does not fit is reported.
        Assert.NotEmpty(Check("Kostenlose Münzen für alle Welpen", 200, 40, size: 30, wrap: false, min: 18));

        Text? t = null;
        using var host = TestHost.Started(_ =>
        {
            t = new GameObject("T", Ui.Canvas("C").Transform).AddComponent<Text>();
            t.RectTransform.At(0, 0, 200, 40);
            t.FontSize = 30;
            t.MinFontSize = 18;
            t.Wrap = false;
        });
        t!.Content = "Play";
        var list = new UiDrawList();
        host.Engine.Ui.BuildDrawList(list);
        Assert.Equal(30f, list[0].FontSize);
        t.Content = "Kostenlose Münzen";
        host.Engine.Ui.BuildDrawList(list);
        Assert.InRange(list[0].FontSize, 18f, 29f);
        Assert.True(TextLayout.Measure(t.VisibleText, FontMetrics.Regular!, list[0].FontSize) <= 200.5f);
    }

    [Fact]
    public void The_font_has_the_letters_of_the_games_languages()
    {
        var font = FontMetrics.Regular;
        Assert.NotNull(font);
        foreach (var c in "äöüÄÖÜßéèêëàâçÇñÑãõÃÕíóúìòùîïôûœÉÀÈÙ«»¡¿–—…\u00A0")
        {
            Assert.True(font.Has(c), $"U+{(int)c:X4} '{c}' is missing");
            Assert.True(FontMetrics.Bold!.Has(c), $"U+{(int)c:X4} '{c}' is missing in bold");
        }
    }
}
