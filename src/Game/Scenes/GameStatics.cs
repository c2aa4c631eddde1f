namespace Morvane.Game.Scenes;

/// <summary>
/// The one place that returns every cross-scene static field to its initial value. A host start is a new process
/// for the game, so each host runs this before its first scene.
/// </summary>
public static class GameStatics
{
    private static readonly List<Action> resets = new();

    /// <summary>Components with static state register their reset here from a static constructor or a module initialiser.</summary>
    public static void Add(Action reset) { lock (resets) resets.Add(reset); }

    public static void ResetAll()
    {
        Action[] all;
        lock (resets) all = resets.ToArray();
        foreach (var r in all) r();
    }
}
