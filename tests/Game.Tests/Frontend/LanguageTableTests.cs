/*
 * Compares each language's table with the English one, which serves as the reference: same keys,
 * same fillers, same number of colour tags. Further checks make sure that both font weights can
 * draw the letters and that French spacing holds. Faults are collected per table and reported
 * together, so one run names all the keys to mend. The regular expressions at the end define what
 * counts as a filler, a pair of forms, a tag or a breaking space.
 */
using System.Text.RegularExpressions;
using Morvane.Game.Texts;
using Morvane.Platform.UI;

namespace Morvane.Game.Tests.Frontend;

/// <summary>The six tables hold the same texts: every key of English and no other, each with the same fillers and mark-up.</summary>
public partial class LanguageTableTests
{
    /// <summary>
    /// Yields the codes of the languages other than English; comparing the reference with itself
    /// would prove nothing.
    /// </summary>
    public static TheoryData<string> Translations()
    {
        var d = new TheoryData<string>();
        foreach (var l in Languages.All) if (l != Languages.English) d.Add(l.Code);
        return d;
    }

    [Fact]
    public void English_carries_the_platforms_own_texts()
    {
        // The platform's texts must appear unchanged in the game's English table.
        foreach (var (key, text) in PlatformWords.English) Assert.Equal(text, English.Table[key]);
        Assert.Equal(6, Languages.All.Length);
        // Languages are looked up by code, so two with the same code could not be told apart.
        Assert.Equal(Languages.All.Length, Languages.All.Select(l => l.Code).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Translations))]
    public void A_translation_has_every_key_of_English_and_no_other(string code)
    {
        var table = Languages.Of(code)!.Table;
        var missing = English.Table.Keys.Where(k => !table.ContainsKey(k)).ToList();
        var extra = table.Keys.Where(k => !English.Table.ContainsKey(k)).ToList();
        Assert.True(missing.Count == 0, $"{code} lacks: {string.Join(", ", missing)}");
        Assert.True(extra.Count == 0, $"{code} has keys English lacks: {string.Join(", ", extra)}");
        // A blank text is a fault only where English has one. The lookup in the English table
        // needs the check for extra keys to have passed first, as such a key would not be found
        // there.
        var empty = table.Where(e => string.IsNullOrWhiteSpace(e.Value) && !string.IsNullOrWhiteSpace(English.Table[e.Key])).Select(e => e.Key).ToList();
        Assert.True(empty.Count == 0, $"{code} leaves empty: {string.Join(", ", empty)}");
    }

    [Theory]
    [MemberData(nameof(Translations))]
    public void A_translation_fills_in_the_same_arguments_and_keeps_the_colour_mark_up(string code)
    {
        var table = Languages.Of(code)!.Table;
        var wrong = new List<string>();
        foreach (var (key, english) in English.Table)
        {
            var text = table[key];
            var want = Placeholders(english);
            var got = Placeholders(text);
            // Sets are compared, so a translation may reorder or repeat its fillers but not drop
            // or add one.
            if (!want.SetEquals(got)) wrong.Add($"{key}: {{{string.Join(",", got)}}} where English has {{{string.Join(",", want)}}}");
            // Only the number of tags is compared, not their colours or places.
            if (Tags().Count(english) != Tags().Count(text)) wrong.Add($"{key}: its colour mark-up differs from English");
            // A count's forms come in pairs, singular|plural, in every language.
            foreach (Match m in Forms().Matches(text))
                if (m.Groups[2].Value.Split('|').Length != 2) wrong.Add($"{key}: '{m.Value}' is not one form and the other");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Theory]
    [MemberData(nameof(Translations))]
    public void Every_letter_of_a_translation_is_in_the_font(string code)
    {
        var regular = FontMetrics.Regular;
        var bold = FontMetrics.Bold;
        Assert.NotNull(regular);
        Assert.NotNull(bold);
        var lacking = new SortedSet<string>();
        // Both weights must have the character, since a text may be drawn in either; a line break
        // has no glyph and is passed over.
        foreach (var (key, text) in Languages.Of(code)!.Table)
            foreach (var c in text)
                if (c != '\n' && (!regular.Has(c) || !bold.Has(c))) lacking.Add($"U+{(int)c:X4} '{c}' in {key}");
        Assert.True(lacking.Count == 0, string.Join("\n", lacking));
    }

    [Fact]
    public void French_puts_a_space_that_does_not_break_before_its_high_punctuation()
    {
        // A line must never start with "!" or "?": the space before them does not break. Mail and share texts leave
        // the game as plain text and may have ordinary spaces.
        var wrong = Languages.Of("fr")!.Table
            .Where(e => !e.Key.StartsWith("share.", StringComparison.Ordinal) && !e.Key.StartsWith("rate.mail.", StringComparison.Ordinal))
            .Where(e => HighPunctuation().IsMatch(e.Value))
            .Select(e => $"{e.Key}: {e.Value}").ToList();
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    /// <summary>
    /// Finds an ordinary space before high punctuation or after an opening guillemet. "pièces ?"
    /// matches when its space is U+0020 and does not when it is U+00A0.
    /// </summary>
    [GeneratedRegex(@" [!?:;»]|« ")]
    private static partial Regex HighPunctuation();

    /// <summary>
    /// Reduces a text to its filler numbers, marking those with forms: "{0} of {1:coin|coins}"
    /// gives "0" and "1:forms". The wording of the forms may thus differ between languages, but not
    /// their presence.
    /// </summary>
    private static HashSet<string> Placeholders(string s) =>
        Placeholder().Matches(s).Select(m => m.Groups[1].Value + (m.Groups[2].Success ? ":forms" : "")).ToHashSet();

    [GeneratedRegex(@"\{(\d+)(:[^}]*)?\}")]
    private static partial Regex Placeholder();

    /// <summary>
    /// The colon is required, so a plain {0} is passed over; in {0:coin|coins} the second group is
    /// "coin|coins", which splits into the two forms expected.
    /// </summary>
    [GeneratedRegex(@"\{(\d+):([^}]*)\}")]
    private static partial Regex Forms();

    /// <summary>
    /// Opening and closing tags both match, so one coloured word counts as 2.
    /// </summary>
    [GeneratedRegex(@"</?color[^>]*>")]
    private static partial Regex Tags();
}
