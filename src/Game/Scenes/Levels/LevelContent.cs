using Morvane.Game.Scenes.Levels.Kit;
using Morvane.Platform.Core;

namespace Morvane.Game.Scenes.Levels;

/// <summary>
/// One level's home: its facts and named anchor points, its layout, and the play objects it adds on top — goal and
/// zones, the things they show and hide, its vehicles and movers. Nothing else in the game knows a level's coordinates.
/// </summary>
public abstract class LevelContent
{
    public abstract LevelSpec Spec { get; }

    /// <summary>
    /// How the autopilot (the demo mode) plays the level after its objective's OK, in the words of <see cref="Demo.Auto"/>;
    /// its way through is the level's route.
    /// </summary>
    public IReadOnlyList<Demo.AutoStep> Autopilot => Spec.Autopilot;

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
}

/// <summary>
/// A level built in three typed phases: its layout, laid out with the kit, returns the parts its play objects and
/// movers use (<typeparamref name="TLayout"/>); its play objects return what the movers use (<typeparamref name="TPlay"/>).
/// Nothing is looked up by name between the phases.
/// </summary>
public abstract class LevelContent<TLayout, TPlay> : LevelContent
{
    public sealed override void Build(LevelBuildContext context)
    {
        var k = new LevelKit(context);
        context.Layout = BuildLayout(k);
        k.Finish();
    }

    public sealed override void AddPlay(LevelBuildContext context, GameplayRefs refs) =>
        context.Play = BuildPlay(context.Root, Parts(context), refs);

    public sealed override void AddMovers(LevelBuildContext context, GameplayRefs refs) =>
        BuildMovers(context.Root, Parts(context), context.Play is TPlay p ? p : default!, refs);

    /// <summary>Lays out the level's world with <paramref name="k"/>, which is finished afterwards.</summary>
    protected abstract TLayout BuildLayout(LevelKit k);

    protected virtual TPlay BuildPlay(Transform root, TLayout layout, GameplayRefs refs) => default!;

    protected virtual void BuildMovers(Transform root, TLayout layout, TPlay play, GameplayRefs refs) { }

    private static TLayout Parts(LevelBuildContext context) =>
        context.Layout is TLayout l ? l : throw new InvalidOperationException("the level's layout was not built in this context");
}

/// <summary>A level whose play objects hand nothing on to its movers.</summary>
public abstract class LevelContent<TLayout> : LevelContent<TLayout, NoParts>
{
    protected sealed override NoParts BuildPlay(Transform root, TLayout layout, GameplayRefs refs)
    {
        AddPlay(root, layout, refs);
        return default;
    }

    protected sealed override void BuildMovers(Transform root, TLayout layout, NoParts play, GameplayRefs refs) => AddMovers(root, layout, refs);

    protected virtual void AddPlay(Transform root, TLayout layout, GameplayRefs refs) { }

    protected virtual void AddMovers(Transform root, TLayout layout, GameplayRefs refs) { }
}

/// <summary>What a phase hands on when it has nothing to hand on.</summary>
public readonly record struct NoParts;
