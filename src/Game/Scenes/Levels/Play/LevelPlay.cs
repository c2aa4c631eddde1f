using Morvane.Game.Level;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Platform.Core;
using Morvane.Platform.UI;

namespace Morvane.Game.Scenes.Levels.Play;

/// <summary>What the levels' gameplay objects need from the scene: the controller, the play canvas and the stand-in button.</summary>
public sealed class GameplayRefs
{
    public GameplayRefs(GameManager gm, Canvas playCanvas)
    {
        Gm = gm;
        PlayCanvas = playCanvas;
        NoButton = Zones.NoButton(playCanvas.Transform);
    }

    public GameManager Gm { get; }
    public Canvas PlayCanvas { get; }

    /// <summary>The permanently hidden button of event zones.</summary>
    public GameObject NoButton { get; }
}

/// <summary>
/// The objectives of each level (goals, zones and the things they show and hide), added under the level root after
/// its layout is built. Levels without an entry have none yet.
/// </summary>
public static class LevelPlay
{
    public static void Add(int level, LevelBuildContext ctx, GameplayRefs refs)
    {
        switch (level)
        {
            case 15: Level15Play.Build(ctx, refs); break;
            case 16: Level16Play.Build(ctx, refs); break;
        }
    }

    /// <summary>
    /// A layout object the objective refers to, by name under the root; built here when the layout has none, so the
    /// level plays whether or not its scenery is in.
    /// </summary>
    internal static GameObject FindOrBuild(LevelBuildContext ctx, string name, Func<Transform, GameObject> build)
    {
        var found = ctx.Root.Find(name);
        if (found != null) return found.GameObject;
        var go = build(ctx.Root);
        go.Name = name;
        return go;
    }
}
