using Morvane.Game.Tests.Level;

namespace Morvane.Game.Tests.Levels;

/// <summary>
/// The levels whose helpers walk long routes on the navigation grid (the guide dog, the freed pup): the room for the
/// grid's cells and searches is made as the level loads, so the first long search in play allocates nothing.
/// </summary>
public class NavigationSteadyPlayTests
{
    [Theory]
    [InlineData(11)]
    [InlineData(17)]
    [InlineData(28)]
    public void Walkers_searching_long_routes_allocate_nothing_in_play(int level)
    {
        // Each try is a fresh level, so each has its own first long search: a grid that allocates fails every try.
        // A lone allocation from outside the game (the runtime, on a loaded machine) spoils one try at most.
        var tries = new List<long>();
        for (int attempt = 0; attempt < 3; attempt++)
        {
            long allocated = AllocatedInPlay(level);
            if (allocated <= 128) return;
            tries.Add(allocated);
        }
        Assert.Fail($"level {level} allocated {string.Join(", ", tries)} bytes in 15 s of play, in three fresh tries");
    }

    private static long AllocatedInPlay(int level)
    {
        using var h = new LevelHost(level);
        h.StartPlay();
        // The countdown's text is rebuilt each second by design; keep it out of the figure.
        h.Gm.decreasetime = false;
        h.Host.Run(2f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        h.Host.Run(15f);
        // Nothing per frame: 900 frames of a first long search used to cost 100–200 KB; a lone object of a few dozen
        // bytes made once in those 15 s is not the grid's.
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
