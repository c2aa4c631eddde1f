/*
 * Turns keys and patterns into text under English, French and Spanish number styles and compares
 * the exact strings. Apart from the last test, each takes its Words from Fresh, with the English
 * table set and no other language in force, and may then switch with Use and ask again. The last
 * test puts Text components in a running headless host and reads the strings back from the draw
 * list. The tables and styles are static and shared, so a test must not change them.
 */
using Morvane.Platform.Core;
using Morvane.Platform.Input;
using Morvane.Platform.Tests.Core;
using Morvane.Platform.UI;

namespace Morvane.Platform.Tests.UI;

/// <summary>Texts by key: the language in force, English behind it, numbers and counts written the language's way.</summary>
public class WordsTests
{
    /// <summary>
    /// Begins with the platform's own English entries. The test of Key.Space expects "Space", which
    /// no entry added here supplies.
    /// </summary>
    private static readonly Dictionary<string, string> English = new(PlatformWords.English)
    {
        ["greet"] = "Hello",
        ["only.en"] = "Only in English",
        ["coins"] = "{0} {0:coin|coins} for {1}",
        ["price"] = "{0}",
        ["loading"] = "Loading... {0}",
        ["ask"] = "Unlock {0}?",
        ["hero"] = "Biscuit",
    };

    /// <summary>
    /// Leaves out "only.en", so that key has to fall back to English. The one platform key it
    /// translates is the space key, which the key-name test needs.
    /// </summary>
    private static readonly Dictionary<string, string> French = new()
    {
        ["greet"] = "Bonjour",
        ["coins"] = "{0} {0:pièce|pièces} pour {1}",
        ["price"] = "{0}",
        ["loading"] = "Chargement… {0}",
        ["ask"] = "Débloquer {0} ?",
        ["hero"] = "Biscotte",
        [PlatformWords.KeySpace] = "Espace",
    };

    /// <summary>
    /// Decimal comma, no-break space between thousands, and zero counted as singular. The first
    /// true groups four-digit figures as well: 1200 becomes 1, no-break space, 200.
    /// </summary>
    private static readonly NumberStyle FrenchStyle = new(',', '\u00A0', true, true, PluralRule.ZeroAndOne);
    /// <summary>
    /// The false leaves four digits together, so 1200 stays whole while 12000 becomes 12.000.
    /// </summary>
    private static readonly NumberStyle SpanishStyle = new(',', '.', false, true, PluralRule.OnlyOne);

    /// <summary>
    /// Builds a new engine on each call, so a language chosen or a missing key logged in one test
    /// can't show up in another.
    /// </summary>
    private static Words Fresh(out Log log)
    {
        var engine = new Engine(new SceneRegistry());
        log = engine.Log;
        var w = engine.Ui.Words;
        w.SetEnglish(English);
        return w;
    }

    [Fact]
    public void A_key_the_language_lacks_shows_its_English_and_one_English_lacks_shows_nothing_logged_once()
    {
        var w = Fresh(out var log);
        w.Use("fr", FrenchStyle, French);
        Assert.Equal("Bonjour", w["greet"]);
        Assert.Equal("Only in English", w["only.en"]);
        Assert.Equal("", w["no.such.key"]);
        // The second lookup of the same missing key must add no second log line; the Single check
        // below counts them.
        Assert.Equal("", w["no.such.key"]);
        Assert.Single(log.Texts, t => t.Contains("no.such.key", StringComparison.Ordinal));
        // Falling back to English is normal and leaves no trace in the log.
        Assert.DoesNotContain(log.Texts, t => t.Contains("only.en", StringComparison.Ordinal));
    }

    /// <summary>
    /// The 1200 row also fixes that a bare int is written without a thousands sign, even in French;
    /// grouping has to be asked for with Words.Grouped.
    /// </summary>
    public static TheoryData<int, string, string> Counts => new()
    {
        // count → English and French wording
        { 1, "1 coin for Bob", "1 pièce pour Bob" },
        { 0, "0 coins for Bob", "0 pièce pour Bob" },     // French counts zero as one
        { 2, "2 coins for Bob", "2 pièces pour Bob" },
        { 1200, "1200 coins for Bob", "1200 pièces pour Bob" },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void Counts_take_the_singular_or_plural_by_each_languages_rule(int n, string english, string french)
    {
        var w = Fresh(out _);
        Assert.Equal(english, w.Format("coins", n, "Bob"));
        // Switches the same Words object, so the second answer must follow the new plural rule and
        // not a remembered English one.
        w.Use("fr", FrenchStyle, French);
        Assert.Equal(french, w.Format("coins", n, "Bob"));
    }

    [Theory]
    [InlineData("en", 1200L, "1,200")]
    [InlineData("en", 999L, "999")]
    [InlineData("fr", 1200L, "1\u00A0200")]
    [InlineData("fr", 1234567L, "1\u00A0234\u00A0567")]
    [InlineData("es", 1200L, "1200")]        // four digits stay together in Spanish
    [InlineData("es", 12000L, "12.000")]
    [InlineData("es", -12000L, "-12.000")]
    public void Grouped_figures_use_the_languages_thousands_sign(string language, long value, string expected)
    {
        var w = Fresh(out _);
        if (language == "fr") w.Use("fr", FrenchStyle, French);
        // The French table serves for Spanish too: "price" is only "{0}", so the result depends on
        // the style alone.
        if (language == "es") w.Use("es", SpanishStyle, French);
        Assert.Equal(expected, w.Format("price", new Words.Grouped(value)));
    }

    [Fact]
    public void Decimals_and_percentages_follow_the_language()
    {
        var w = Fresh(out _);
        Assert.Equal("2.5", w.Number(2.5, 1));
        Assert.Equal("Loading... 42%", w.Format("loading", new Words.Pct(42)));
        w.Use("fr", FrenchStyle, French);
        Assert.Equal("2,5", w.Number(2.5, 1));
        // 0.125 is exact in binary and lies halfway between 0.12 and 0.13, so this fixes that
        // halves round away from zero. Rounding to even would give 0,12.
        Assert.Equal("0,13", w.Number(0.125, 2));
        // French puts a no-break space before the percent sign, where English puts nothing.
        Assert.Equal("Chargement… 42\u00A0%", w.Format("loading", new Words.Pct(42)));
    }

    [Fact]
    public void Arguments_that_are_keys_or_key_names_are_written_in_the_language_in_force()
    {
        var w = Fresh(out _);
        // A Ref is looked up as a key of its own before it fills the placeholder; a plain string
        // such as "Bob" above goes in as it is.
        Assert.Equal("Unlock Biscuit?", w.Format("ask", new Words.Ref("hero")));
        Assert.Equal("Unlock Space?", w.Format("ask", Key.Space));
        w.Use("fr", FrenchStyle, French);
        Assert.Equal("Débloquer Biscotte ?", w.Format("ask", new Words.Ref("hero")));
        Assert.Equal("Débloquer Espace ?", w.Format("ask", Key.Space));
    }

    [Theory]
    [InlineData("{0", "{0")]            // never closed
    [InlineData("{x}", "{x}")]          // not a number
    [InlineData("{7}", "")]             // no such argument: nothing, not the placeholder
    [InlineData("{0:a|b", "{0:a|b")]
    [InlineData("100% {0}", "100% 3")]
    public void A_malformed_pattern_is_shown_as_written(string pattern, string expected)
    {
        var w = Fresh(out _);
        // Fill takes the pattern itself instead of a key. With 3 as the only argument, {7} is well
        // formed but has nothing to show, while the unclosed ones stay as literal text.
        Assert.Equal(expected, w.Fill(pattern, 3));
    }

    [Fact]
    public void A_keyed_text_follows_a_change_of_language_and_a_written_one_does_not()
    {
        Text? keyed = null, formatted = null, written = null;
        // The callback has run by the time Started returns, which is why the three variables can
        // be used without a null check below.
        using var host = TestHost.Started(_ =>
        {
            var canvas = Ui.Canvas("C");
            keyed = new GameObject("Keyed", canvas.Transform).AddComponent<Text>();
            formatted = new GameObject("Formatted", canvas.Transform).AddComponent<Text>();
            written = new GameObject("Written", canvas.Transform).AddComponent<Text>();
        });
        var words = host.Engine.Ui.Words;
        words.SetEnglish(English);
        keyed!.Say("greet");
        // The argument is a Ref, not the word "Biscuit", so the text can be built anew with the
        // French word after the switch.
        formatted!.Say("coins", 0, new Words.Ref("hero"));
        written!.Say("greet");
        // Writing Content directly cuts the tie to the key set one line earlier, as the null Key
        // at the end confirms.
        written.Content = "1200";
        Assert.Equal(("Hello", "0 coins for Biscuit", "1200"), (keyed.Content, formatted.Content, written.Content));

        words.Use("fr", FrenchStyle, French);
        // Nothing calls Say again after Use; a frame is run before drawing so the keyed texts can
        // catch up by themselves.
        host.Step();
        var list = new UiDrawList();
        host.Engine.Ui.BuildDrawList(list);
        // Expects one entry per text, in the order the objects were created; an extra drawn item
        // would show up as an empty string and fail the comparison.
        var drawn = Enumerable.Range(0, list.Count).Select(i => list[i].Text ?? "").ToArray();
        Assert.Equal(["Bonjour", "0 pièce pour Biscotte", "1200"], drawn);
        Assert.Equal("greet", keyed.Key);
        Assert.Null(written.Key);
    }
}
