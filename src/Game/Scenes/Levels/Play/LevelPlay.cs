using Morvane.Game.Level;
using Morvane.Game.Mechanics;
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
        DressWater(ctx.Root);
        switch (level)
        {
            case 15: Level15Play.Build(ctx, refs); break;
            case 16: Level16Play.Build(ctx, refs); break;
        }
    }

    /// <summary>
    /// A layout object the objective refers to, by name anywhere under the root; built here when the layout has
    /// none, so the objective never depends on how the scenery is grouped.
    /// </summary>
    internal static GameObject FindOrBuild(LevelBuildContext ctx, string name, Func<Transform, GameObject> build) =>
        Named(ctx.Root, name) ?? Named(build(ctx.Root), name)!;

    /// <summary>The first object called <paramref name="name"/> at or below <paramref name="t"/>, depth first.</summary>
    internal static GameObject? Named(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t.GameObject;
        for (int i = 0; i < t.ChildCount; i++)
            if (Named(t.GetChild(i), name) is { } found) return found;
        return null;
    }

    private static GameObject? Named(GameObject built, string name)
    {
        built.Name = name;
        return built;
    }

    /// <summary>Every wadeable water of the level gets its <see cref="watercollider"/>, once.</summary>
    private static void DressWater(Transform t)
    {
        var go = t.GameObject;
        if (go.CompareTag(WaterTrigger.WaterTag) && go.GetComponent<watercollider>() == null) go.AddComponent<watercollider>().water = go;
        for (int i = 0; i < t.ChildCount; i++) DressWater(t.GetChild(i));
    }

    /// <summary>The first object tagged <paramref name="tag"/> at or below <paramref name="t"/>.</summary>
    internal static GameObject? Tagged(Transform t, string tag)
    {
        if (t.GameObject.CompareTag(tag)) return t.GameObject;
        for (int i = 0; i < t.ChildCount; i++)
            if (Tagged(t.GetChild(i), tag) is { } found) return found;
        return null;
    }
}
