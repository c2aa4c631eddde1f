/*
 * Plays the game with a seeded random player for a limited number of frames, and checks the rules
 * that judge settings left behind by a killed process. The player tests build a Monkey on a new
 * data folder, run it and read its report; the rule test needs no host and passes stored settings
 * as text to StoredInvariants.Check.
 */
using Morvane.SoakPlayer;
using Morvane.Game.State;
using Morvane.Game.Tests.Frontend;

namespace Morvane.Game.Tests.Soak;

/// <summary>The long soaks live in the bench ("soak monkey", "soak kill"); these are their short seeds.</summary>
public class SoakTests
{
    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void A_random_player_finds_no_exception_and_no_dead_end(int seed)
    {
        using var monkey = new Monkey(new MonkeyOptions { Seed = seed, Frames = 30_000, DataDir = MenuHost.NewDir(), MemoryEvery = 5_000 });
        var r = monkey.Run();
        Assert.True(r.Exceptions == 0, string.Join("\n", r.ExceptionLines));
        Assert.True(r.Stuck == 0, string.Join("\n", r.StuckPlaces));
        // A player stuck on one screen would also report no exceptions, so the run must reach
        // three scenes and make more than 100 clicks to count.
        Assert.True(r.FramesPerScene.Count >= 3, "the player saw only " + string.Join(", ", r.FramesPerScene.Keys));
        Assert.True(r.Clicks > 100);
    }

    [Fact]
    public void The_same_seed_plays_the_same_game()
    {
        // Both calls start from a new folder, so nothing saved by the first run can steer the
        // second.
        string Play()
        {
            using var monkey = new Monkey(new MonkeyOptions { Seed = 5, Frames = 4_000, DataDir = MenuHost.NewDir(), MemoryEvery = long.MaxValue });
            var r = monkey.Run();
            // Scenes are sorted by key so that the text does not depend on dictionary order.
            return $"{r.Clicks} {r.Keys} {r.AdsFinished} {r.Restarts} " + string.Join(",", r.FramesPerScene.OrderBy(p => p.Key).Select(p => $"{p.Key}:{p.Value}")) + " " + Monkey.Snapshot(monkey.Host);
        }
        Assert.Equal(Play(), Play());
    }

    private static readonly string Lock = FreeCoinsLock.Write(new DateTime(2026, 6, 2, 12, 0, 0));

    /// <summary>States a kill may leave, as the kill loop judges them (null acknowledgement: first round).</summary>
    public static TheoryData<string, string?, string?> Judged => new()
    {
        // on disk, last acknowledged, the broken rule (null: none)
        { "TotalScore=300;watchv=3;watchtime=1;Firstdate=" + Lock, null, null },
        { "TotalScore=300;watchv=3", null, "free-coins keys half-written" },
        { "watchv=1;watchtime=1;Firstdate=2026-06-01 10:00:00", null, "free-coins keys half-written" },   // a reopen cut short
        { "watchv=0;watchtime=1;Firstdate=" + Lock, null, "free-coins keys half-written" },
        { "TotalScore=-96", null, "negative" },
        { "Level=4;SavedQuest=3", null, "next level without its unlock" },
        { "TotalScore=100", "TotalScore=100;SavedQuest=3", "SavedQuest=3 lost" },
        { "TotalScore=400", "TotalScore=100", "coins moved by 300" },
        { "TotalScore=200", "TotalScore=100", null },
        { "TotalScore=300;car1=1", "TotalScore=1500", null },
        { "TotalScore=300", "TotalScore=1500", "coins moved by -1200" },   // paid, but the character stayed locked
        { "TotalScore=100", "TotalScore=100;PrivacyPolicy=1", "PrivacyPolicy=1 lost" },
    };

    [Theory]
    [MemberData(nameof(Judged))]
    public void The_kill_loop_tells_whole_states_from_half_written_or_lost_ones(string disk, string? acknowledged, string? broken)
    {
        // With coins acknowledged at 100, finding 200 passes but 400 is reported as moved by 300.
        // A drop from 1500 to 300 passes only because car1=1 shows what was bought.
        var problems = StoredInvariants.Check(disk, acknowledged);
        // One matching problem is enough, so a row may break further rules; a null row allows
        // none.
        if (broken == null) Assert.Empty(problems);
        else Assert.Contains(problems, p => p.Contains(broken, StringComparison.Ordinal));
    }
}
