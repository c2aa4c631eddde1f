/*
 * Feeds randomly built text to JsonHelper.FromJson and randomly built links to
 * CrossPromo.LinkAllowed, and checks rules that must hold whatever was drawn. The generators build
 * on one another: fragments are joined into loose text, values and members into items, and
 * prefixes and tails into links. A sample that the code under test refuses ends without further
 * checks, so the assertions bear on what was accepted.
 */
using System.Text.Json;
using CsCheck;
using Morvane.Game.Frontend.Promotion;
using Morvane.Platform.Device;
using FeedGame = Morvane.Game.Frontend.Promotion.Game;

namespace Morvane.Game.Tests.Properties;

/// <summary>Random downloads against the promotion feed reader and its link rule.</summary>
public class FeedPropertyTests
{
    /// <summary>
    /// Both ends of the range are inclusive, hence Length - 1: three items draw an index from 0 to
    /// 2.
    /// </summary>
    private static Gen<T> Pick<T>(params T[] items) => Gen.Int[0, items.Length - 1].Select(i => items[i]);

    /// <summary>
    /// Joining whole JSON tokens with short random strings gives text that gets some way into a
    /// feed before it breaks, which purely random characters would seldom do.
    /// </summary>
    private static readonly Gen<string> Piece = Gen.OneOf(
        Pick("{", "}", "[", "]", ",", ":", "\"Items\"", "\"GameId\"", "\"GameLink\"", "\"Banner\"", "null", "true", "1e999",
            "-0", "\"\\u0000\"", "\"\\ud800\"", "\"", "\\", "\u202E", "😀", " ", "\n", "{\"Items\":[", "]}", "{\"GameId\":1}"),
        Gen.String[0, 6]);

    [Fact]
    public void Any_text_is_read_as_a_feed_or_refused_as_not_json_never_anything_else()
    {
        Piece.Array[0, 60].Select(p => string.Concat(p)).Sample(text =>
        {
            try
            {
                // Only JsonException is caught below, so an exception of another type escapes the
                // sample and fails the test.
                var items = JsonHelper.FromJson<FeedGame>(text, out int skipped);
                Assert.InRange(items.Length, 0, JsonHelper.MaxItems);
                Assert.True(skipped >= 0);
            }
            catch (JsonException) { }   // "not a feed": the one refusal the reader gives
        }, iter: 3_000);
    }

    private static readonly Gen<string> Value = Gen.OneOf(
        Gen.String[0, 20].Select(s => JsonSerializer.Serialize(s)),
        Pick("1", "null", "true", "[]", "{}", "{\"a\":{\"b\":[1]}}"));

    /// <summary>
    /// Names are drawn independently, so one object can hold the same member twice or a value of
    /// the wrong type. The second branch puts a bare value where an object is expected.
    /// </summary>
    private static readonly Gen<string> Item = Gen.OneOf(
        Gen.Select(Pick("GameId", "GameLink", "Interstitial", "Banner", "Native", "Other"), Value, (k, v) => $"\"{k}\":{v}")
            .Array[0, 6].Select(members => "{" + string.Join(",", members) + "}"),
        Value);

    [Fact]
    public void Every_item_of_a_feed_is_either_read_or_counted_as_skipped_up_to_the_cap()
    {
        Item.Array[0, 90].Sample(items =>
        {
            string feed = "{\"Items\":[" + string.Join(",", items) + "]}";
            FeedGame[] read;
            int skipped;
            try { read = JsonHelper.FromJson<FeedGame>(feed, out skipped); }
            catch (JsonException) { return; }   // a duplicate or mistyped member can make the whole text refuse
            // Items beyond the cap must be counted in skipped too, or this sum falls short of what
            // was written.
            Assert.Equal(items.Length, read.Length + skipped);
            Assert.InRange(read.Length, 0, JsonHelper.MaxItems);
        }, iter: 1_500);
    }

    private static readonly Gen<string> Link = Gen.Select(
        Pick("https://play.google.com/store/apps/details?id=", "http://play.google.com/store/apps/details?id=",
            "https://play.google.com.evil.example/store?id=", "https://PLAY.google.com/store/apps/details?id=",
            "https://play.google.com:8443/store?id=", "market://details?id=", "file:///", "javascript:", "mailto:a@b.c;attach=",
            "https://play.google.com@evil.example/", "https://play.google.com\\@evil/", ""),
        Gen.String[0, 12],
        (prefix, rest) => prefix + rest);

    [Fact]
    public void A_promotion_link_that_passes_is_always_an_https_store_page_the_device_would_open()
    {
        const string store = PromoSettings.DefaultStorePagePrefix;
        Link.Sample(link =>
        {
            // Refused links end here; the checks below describe the accepted ones.
            if (!CrossPromo.LinkAllowed(link, store, out _)) return;
            Assert.StartsWith("https://", link, StringComparison.OrdinalIgnoreCase);
            var uri = new Uri(link);
            Assert.Equal("play.google.com", uri.IdnHost, ignoreCase: true);
            // Uri reports 443 for an https link that names no port, so a plain link passes while
            // one with :8443 must have been refused above.
            Assert.Equal(443, uri.Port);
            Assert.True(AddressPolicy.IsAllowed(link, out var why), why);
            // Format characters are invisible or reorder the text around them, as U+202E does, so
            // an accepted link must hold none.
            foreach (char c in link) Assert.NotEqual(System.Globalization.UnicodeCategory.Format, char.GetUnicodeCategory(c));
        }, iter: 5_000);
    }
}
