using Morvane.Platform.Core;
using Morvane.Platform.Physics;

namespace Morvane.Game.Scenes.Levels;

/// <summary>
/// One level's home: its facts and named anchor points, its layout, and the play objects it adds on top — goal and
/// zones, the things they show and hide, its vehicles and movers. Nothing else in the game knows a level's coordinates.
/// </summary>
public abstract class LevelContent
{
    public abstract LevelSpec Spec { get; }

    /// <summary>
    /// How the autopilot (the demo mode) plays the level after its objective's OK, in the words of <see cref="Demo.Auto"/>.
    /// Empty for a level that has no route yet.
    /// </summary>
    public virtual IReadOnlyList<Demo.AutoStep> Autopilot => [];

    /// <summary>
    /// Lays out the level's world under the root: ground, solids, scenery and decorations. Needs no controller, so the
    /// layout can be built and checked on its own.
    /// </summary>
    public abstract void Build(LevelBuildContext context);

    /// <summary>Adds what the level plays with (objectives, vehicles, movers tied to the controller) after its layout.</summary>
    public virtual void AddPlay(LevelBuildContext context, GameplayRefs refs) { }

    /// <summary>
    /// Adds what moves by itself and brings the level to life (hazards such as trains and the reckless car, walkers,
    /// animals, turning and pulsing things, the arrows) after the play objects, so arrows find the goal they point at.
    /// </summary>
    public virtual void AddMovers(LevelBuildContext context, GameplayRefs refs) { }

    /// <summary>A rigid body that keeps upright and floats until its ride lets gravity in.</summary>
    protected static void FrozenBody(GameObject go)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        rb.UseGravity = false;
    }

    /// <summary>The first object called <paramref name="name"/> at or below <paramref name="t"/>, depth first; the layout must have built it.</summary>
    protected static GameObject Required(Transform t, string name) =>
        Below(t, name) ?? throw new InvalidOperationException($"Level has no {name} under {t.GameObject.Name}");

    /// <summary>The first object called <paramref name="name"/> at or below <paramref name="t"/>, or null when nothing built it (yet).</summary>
    protected static GameObject? Optional(Transform t, string name) => Below(t, name);

    private static GameObject? Below(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t.GameObject;
        for (int i = 0; i < t.ChildCount; i++)
            if (Below(t.GetChild(i), name) is { } found) return found;
        return null;
    }

    /// <summary>The first object tagged <paramref name="tag"/> at or below <paramref name="t"/>.</summary>
    protected static GameObject? Tagged(Transform t, string tag)
    {
        if (t.GameObject.CompareTag(tag)) return t.GameObject;
        for (int i = 0; i < t.ChildCount; i++)
            if (Tagged(t.GetChild(i), tag) is { } found) return found;
        return null;
    }
}
