/*
 * Feeds generated input to SettingsStore and RichText and checks rules that must hold whatever the
 * input is. The settings tests make real files through FileOf, then parse them whole, damaged or
 * replaced by junk. The mark-up tests use two generators: Markup joins fragments into mostly
 * broken text, while Balanced builds correct nesting together with the text it should show. The
 * generators are shared static fields, and each sample creates the folders and stores it needs.
 */
using CsCheck;
using Morvane.Platform.Core;
using Morvane.Platform.Settings;
using Morvane.Platform.Tests.Settings;
using Morvane.Platform.UI;

namespace Morvane.Platform.Tests.Properties;

/// <summary>
/// Random inputs against the two readers of outside text: the settings file loader and the colour mark-up parser.
/// A failure prints the seed that reproduces it; each fault found is kept below as a case of its own.
/// </summary>
public class LoaderPropertyTests
{
    /// <summary>
    /// Tests that write a file for each sample run fewer rounds than this, because disk work is
    /// slow.
    /// </summary>
    private const long Iterations = 2_000;

    /// <summary>
    /// Gen.Int includes its upper bound, hence the -1. At least one item is needed.
    /// </summary>
    private static Gen<T> Pick<T>(params T[] items) => Gen.Int[0, items.Length - 1].Select(i => items[i]);

    /// <summary>
    /// The short fixed list makes the same key turn up several times in one sample, which tests
    /// overwriting; the random strings bring in unusual characters.
    /// </summary>
    private static readonly Gen<string> Key = Gen.OneOf(
        Pick("TotalScore", "SavedQuest", "Level1", "watchv", "Firstdate", "car1", ""),
        Gen.String[0, 40]);

    /// <summary>
    /// Exactly one of Int and Text is set: the flag picks which, and the other becomes null.
    /// </summary>
    private static readonly Gen<(string Key, int? Int, string? Text)> Entry = Gen.Select(
        Key, Gen.Bool, Gen.Int, Gen.String[0, 300],
        (k, isInt, i, t) => (k, isInt ? i : (int?)null, isInt ? null : t));

    /// <summary>A real file as the store writes it, for these entries.</summary>
    private static byte[] FileOf(IEnumerable<(string Key, int? Int, string? Text)> entries, out Dictionary<string, (int? Int, string? Text)> expected)
    {
        using var dir = new TempFolder();
        var store = new SettingsStore(dir.Path, new Log());
        expected = new();
        using (var batch = store.BeginBatch())
        {
            foreach (var (k, i, t) in entries)
            {
                if (i is int n) store.SetInt(k, n); else store.SetString(k, t);
                // A repeated key replaces the earlier value, as it must in the store, even when
                // its type changes. Null text is expected back as empty text.
                expected[k] = (i, i == null ? t ?? "" : null);
            }
            // Committing has to come before the file is read below, which in turn has to happen
            // before the folder is disposed.
            batch.Commit();
        }
        return File.ReadAllBytes(store.FilePath);
    }

    [Fact]
    public void Any_set_of_values_reads_back_exactly()
    {
        Entry.List[1, 30].Sample(entries =>
        {
            var bytes = FileOf(entries, out var expected);
            var read = SettingsStore.Parse(bytes, out var reason);
            Assert.True(read != null, reason);
            // Comparing counts catches extra entries, which the loop over the expected keys would
            // not notice.
            Assert.Equal(expected.Count, read!.Count);
            foreach (var (k, (i, t)) in expected)
            {
                var e = read[k];
                // The kind is compared with the value, so a number that comes back as text fails.
                if (i is int n) Assert.Equal((SettingsStore.EntryKind.Int, n), (e.Kind, e.Int));
                else Assert.Equal((SettingsStore.EntryKind.Text, t), (e.Kind, e.Text));
            }
        }, iter: Iterations / 4);
    }

    [Fact]
    public void Any_change_of_one_byte_or_a_cut_anywhere_is_recognised_never_half_read()
    {
        // The flip starts at 1 because XOR with 0 would leave the byte as it was, and the
        // undamaged file would rightly parse.
        Gen.Select(Entry.List[1, 12], Gen.Int[0, int.MaxValue], Gen.Byte[1, 255], Gen.Bool).Sample((entries, at, flip, cut) =>
        {
            var bytes = FileOf(entries, out _);
            // Brings any number into the file's range. A cut at pos keeps 0 to length - 1 bytes,
            // so it removes at least one.
            int pos = at % bytes.Length;
            byte[] damaged;
            if (cut) damaged = bytes[..pos];
            else { damaged = (byte[])bytes.Clone(); damaged[pos] ^= flip; }
            Assert.Null(SettingsStore.Parse(damaged, out var reason));
            Assert.NotEqual("", reason);
        }, iter: Iterations / 4);
    }

    [Fact]
    public void Any_bytes_in_place_of_the_settings_file_start_the_game_without_a_fault()
    {
        Gen.Select(Gen.Byte.Array[0, 600], Gen.Bool).Sample((junk, withHeader) =>
        {
            using var dir = new TempFolder();   // samples run in parallel: one folder each
            // Half the time behind a real header, so the parser gets past its first checks.
            var bytes = withHeader ? "MVSETTNG"u8.ToArray().Concat(BitConverter.GetBytes(1)).Concat(junk).ToArray() : junk;
            var parsed = SettingsStore.Parse(bytes, out _);
            Assert.Null(parsed);   // without its checksum nothing random passes

            // The file must be in place before the store is created, since the constructor does
            // the loading.
            File.WriteAllBytes(Path.Combine(dir.Path, SettingsStore.DefaultFileName), bytes);
            var log = new Log();
            var store = new SettingsStore(dir.Path, log);
            Assert.Equal(SettingsLoadResult.Damaged, store.LoadResult);
            Assert.Single(Directory.GetFiles(dir.Path, "settings.dat.broken-*"));   // kept for a look, never overwritten
            Assert.Equal(0, store.Count);
            // No batch is open, so this value must reach the disk by itself; the second store
            // proves that saving works again after a damaged start.
            store.SetInt("coins", 5);
            var again = new SettingsStore(dir.Path, new Log());
            Assert.Equal(5, again.GetInt("coins"));
        }, iter: 300);
    }

    // ---- colour mark-up ----

    private static readonly Gen<string> Piece = Gen.OneOf(
        Pick("<color=red>", "<color=#00FF00>", "<color=#11223344>", "<COLOR=Blue>", "<color='yellow'>", "<color=\"cyan\">",
            "</color>", "</COLOR>", "<", ">", "<color=", "<color=>", "<color=#GG0000>", "<color=nope>", "</colo", "<color=<red>>",
            "\n", "…", "\u202E", "😀", " ", "<b>", "</b>"),
        Gen.String[0, 8]);

    /// <summary>
    /// Joining up to 40 pieces yields unclosed, nested and split tags that no single piece
    /// contains.
    /// </summary>
    private static readonly Gen<string> Markup = Piece.Array[0, 40].Select(parts => string.Concat(parts));

    [Fact]
    public void Any_text_parses_to_runs_inside_its_visible_text_without_a_fault()
    {
        Markup.Sample(markup =>
        {
            string visible = RichText.Parse(markup, out var runs);
            Assert.True(visible.Length <= markup.Length);
            // Text without any '<' must come back as the same string object, not a copy.
            if (markup.IndexOf('<') < 0) Assert.Same(markup, visible);
            // Null means the text has no coloured runs.
            if (runs == null) return;
            // Holds the end of the previous run. Runs must be in order and may touch or leave
            // gaps: after one covering 0 to 3, the next may start at 3 but not at 2.
            int end = 0;
            foreach (var r in runs)
            {
                Assert.True(r.Length > 0);
                Assert.True(r.Start >= end, "runs overlap or go backwards");
                end = r.Start + r.Length;
                Assert.True(end <= visible.Length, "a run reaches past the text");
            }
            // Parsing never invents text: what shows is the input with some stretches (the tags) left out, in order.
            int at = 0;
            foreach (char c in visible)
            {
                // Taking the earliest match each time is enough to decide whether the characters
                // occur in order. For "ab" from "a<b>b" it finds the b inside the tag, and the
                // answer is still right.
                at = markup.IndexOf(c, at);
                Assert.True(at >= 0, "a shown character is not in the input");
                at++;
            }
        }, iter: Iterations);
    }

    /// <summary>
    /// Each value pairs mark-up with the text it should show, such as
    /// "&lt;color=red&gt;ab&lt;/color&gt;" with "ab". Both halves are built from the same parts, so
    /// the expected text doesn't come from the parser being tested.
    /// </summary>
    private static readonly Gen<(string Markup, string Plain)> Balanced = Gen.Recursive<(string, string)>((depth, self) =>
    {
        // Text containing '<' is filtered out, since it could form a tag the plain half knows
        // nothing about.
        var text = Gen.String[0, 6].Where(s => s.IndexOf('<') < 0).Select(s => (s, s));
        // Ends the recursion: past depth 3 only plain text is produced.
        if (depth > 3) return text;
        var wrapped = Gen.Select(Pick("red", "#00FF00", "blue"), self.Array[0, 3], (c, inner) =>
            ($"<color={c}>" + string.Concat(inner.Select(i => i.Item1)) + "</color>", string.Concat(inner.Select(i => i.Item2))));
        return Gen.OneOf(text, wrapped);
    });

    [Fact]
    public void Well_formed_mark_up_shows_exactly_its_text()
    {
        Balanced.Array[1, 4].Sample(parts =>
        {
            string markup = string.Concat(parts.Select(p => p.Markup)), plain = string.Concat(parts.Select(p => p.Plain));
            Assert.Equal(plain, RichText.Parse(markup, out var runs));
            // Sets only an upper limit: the coloured runs together can't cover more than the text
            // that shows.
            int covered = runs?.Sum(r => r.Length) ?? 0;
            Assert.True(covered <= plain.Length);
        }, iter: Iterations);
    }
}
