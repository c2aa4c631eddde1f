/*
 * Checks how JsonHelper.FromJson turns a text holding an "Items" array into game records: which
 * entries become records, how many are reported as left out, and which texts are refused with a
 * JsonException. Each test builds its own string and shares no state with the others.
 */
using System.Text.Json;
using Morvane.Game.Frontend.Promotion;
using Morvane.Game.State;
using Promo = Morvane.Game.Frontend.Promotion.Game;

namespace Morvane.Game.Tests.Frontend;

public class JsonHelperTests
{
    [Theory]
    // json, ids read in order ("-" none), items left out
    [InlineData("{\"Items\":[{\"GameId\":\"a\",\"GameLink\":\"L\"},{\"GameId\":\"b\"}]}", "a,b", 0)]
    [InlineData("{\"Items\":[]}", "-", 0)]
    [InlineData("{}", "-", 0)]                                                   // no items member: none
    [InlineData("{\"Items\":null}", "-", 0)]
    [InlineData("{\"Other\":1,\"Items\":[{\"GameId\":\"a\",\"Extra\":{\"x\":[1,2]}}]}", "a", 0)]   // unknown members ignored
    [InlineData("{\"Items\":[{\"GameId\":\"a\"},42,\"b\",{\"GameId\":7},{\"GameId\":\"c\"}]}", "a,c", 3)] // not records of texts
    [InlineData("{\"items\":[{\"GameId\":\"a\"}]}", "-", 0)]                     // member names are matched exactly
    public void Reads_the_items_by_member_name_and_leaves_out_what_is_not_a_record(string json, string ids, int skipped)
    {
        // The out value counts entries that gave no record: in the mixed row 42, "b" and the entry
        // whose GameId is the number 7 make 3, while a and c keep their order.
        var games = JsonHelper.FromJson<Promo>(json, out int left);
        Assert.Equal(ids == "-" ? Array.Empty<string>() : ids.Split(','), games.Select(g => g.GameId));
        Assert.Equal(skipped, left);
    }

    [Fact]
    public void Missing_members_stay_empty()
    {
        var g = JsonHelper.FromJson<Promo>("{\"Items\":[{\"GameId\":\"a\"}]}").Single();
        Assert.Equal(("a", "", "", "", ""), (g.GameId, g.GameLink, g.Banner, g.Interstitial, g.Native));
    }

    [Fact]
    public void Only_the_first_items_up_to_the_cap_are_read()
    {
        // Each id equals its index, so a first id of "0" proves that the head of the list is kept
        // and the tail dropped.
        string json = "{\"Items\":[" + string.Join(",", Enumerable.Range(0, 5000).Select(i => $"{{\"GameId\":\"{i}\"}}")) + "]}";
        var games = JsonHelper.FromJson<Promo>(json, out int left);
        Assert.Equal(JsonHelper.MaxItems, games.Length);
        Assert.Equal("0", games[0].GameId);
        // Entries past the cap count as left out too, so records and left-out entries add up to
        // 5000.
        Assert.Equal(5000 - JsonHelper.MaxItems, left);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[{\"GameId\":\"a\"}]")]                 // an array, not an object
    [InlineData("{\"Items\":{\"GameId\":\"a\"}}")]        // items not an array
    [InlineData("{\"Items\":[{\"GameId\":\"a\"}]")]       // cut off
    [InlineData("{\"Items\":[[[[[[[[[[[[]]]]]]]]]]]]}")]   // nested past the cap
    public void Text_that_is_not_a_feed_throws_a_json_error(string json)
    {
        // ThrowsAny also accepts types derived from JsonException, which System.Text.Json may
        // throw for malformed text; Throws would demand the exact type.
        Assert.ThrowsAny<JsonException>(() => JsonHelper.FromJson<Promo>(json));
    }
}
