/*
 * Builds five animation clips from hand-written Euler keys on named parts of the dog. Nothing is
 * built until All is first read; that read runs the five builders in order and keeps the array in
 * a static field. Each track ends on the angles it began with, so a clip finishes in its starting
 * pose.
 */
using System.Numerics;
using Morvane.Platform.Animation;

namespace Morvane.Game.Scenes.Prefabs;

/// <summary>
/// The dog's five two-second actions (pick up, push, tug, dig, bark), by the names the dog's animator knows them.
/// They move the dog's own parts: Head, Body, the four legs and the tail.
/// </summary>
public static class DogClips
{
    /// <summary>
    /// Passed to each track and to the clip itself, so changing it keeps both in agreement.
    /// </summary>
    public const float Length = 2f;

    /// <summary>
    /// Null until All is first read; later reads return this same array, so an element replaced by
    /// a caller stays replaced.
    /// </summary>
    private static AnimationClip[]? all;

    /// <summary>In level order: pick_up, push, tug, dig, bark.</summary>
    public static AnimationClip[] All => all ??= new[] { PickUp(), Push(), Tug(), Dig(), Bark() };

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// The repeated 55 holds the head down, and -10 carries it past rest before it settles at 0.
    /// The tail rests at x -40, not 0, while y swings by 25 either way.
    /// </summary>
    private static AnimationClip PickUp() => AnimationClip.Create("pick_up").Smooth()
        .EulerPath("Head", Length, V(0, 0, 0), V(55, 0, 0), V(55, 0, 0), V(-10, 0, 0), V(0, 0, 0))
        .EulerPath("Body", Length, V(0, 0, 0), V(12, 0, 0), V(12, 0, 0), V(0, 0, 0), V(0, 0, 0))
        .EulerPath("Tail", Length, V(-40, 0, 0), V(-40, 25, 0), V(-40, -25, 0), V(-40, 25, 0), V(-40, 0, 0))
        .Length(Length).Build();

    /// <summary>
    /// The hind legs swap -30 and -35 from key to key, so they stay 5 degrees apart between the end
    /// poses.
    /// </summary>
    private static AnimationClip Push() => AnimationClip.Create("push").Smooth()
        .EulerPath("Head", Length, V(0, 0, 0), V(25, 0, 0), V(30, 0, 0), V(25, 0, 0), V(0, 0, 0))
        .EulerPath("LegBL", Length, V(0, 0, 0), V(-30, 0, 0), V(-35, 0, 0), V(-30, 0, 0), V(0, 0, 0))
        .EulerPath("LegBR", Length, V(0, 0, 0), V(-35, 0, 0), V(-30, 0, 0), V(-35, 0, 0), V(0, 0, 0))
        .EulerPath("Body", Length, V(0, 0, 0), V(8, 0, 0), V(10, 0, 0), V(8, 0, 0), V(0, 0, 0))
        .Length(Length).Build();

    /// <summary>
    /// Head x stays at 15 through the inner keys while y goes -20, 20, -20, giving the shake.
    /// </summary>
    private static AnimationClip Tug() => AnimationClip.Create("tug").Smooth()
        .EulerPath("Head", Length, V(0, 0, 0), V(15, -20, 0), V(15, 20, 0), V(15, -20, 0), V(0, 0, 0))
        .EulerPath("Body", Length, V(0, 0, 0), V(-10, 0, 0), V(-12, 0, 0), V(-10, 0, 0), V(0, 0, 0))
        .EulerPath("LegFL", Length, V(0, 0, 0), V(25, 0, 0), V(30, 0, 0), V(25, 0, 0), V(0, 0, 0))
        .EulerPath("LegFR", Length, V(0, 0, 0), V(30, 0, 0), V(25, 0, 0), V(30, 0, 0), V(0, 0, 0))
        .Length(Length).Build();

    /// <summary>
    /// The front legs mirror each other: one is at -60 whenever the other is at 20.
    /// </summary>
    private static AnimationClip Dig() => AnimationClip.Create("dig").Smooth()
        .EulerPath("Head", Length, V(0, 0, 0), V(35, 0, 0), V(35, 0, 0), V(35, 0, 0), V(35, 0, 0), V(0, 0, 0))
        .EulerPath("LegFL", Length, V(0, 0, 0), V(-60, 0, 0), V(20, 0, 0), V(-60, 0, 0), V(20, 0, 0), V(0, 0, 0))
        .EulerPath("LegFR", Length, V(0, 0, 0), V(20, 0, 0), V(-60, 0, 0), V(20, 0, 0), V(-60, 0, 0), V(0, 0, 0))
        .Length(Length).Build();

    /// <summary>
    /// Built without Smooth(), unlike the other four. The head reaches -35 three times, easing back
    /// to -20 between.
    /// </summary>
    private static AnimationClip Bark() => AnimationClip.Create("bark")
        .EulerPath("Head", Length, V(0, 0, 0), V(-35, 0, 0), V(-20, 0, 0), V(-35, 0, 0), V(-20, 0, 0), V(-35, 0, 0), V(0, 0, 0))
        .EulerPath("Tail", Length, V(-40, 0, 0), V(-60, 20, 0), V(-60, -20, 0), V(-60, 20, 0), V(-60, -20, 0), V(-40, 0, 0))
        .Length(Length).Build();
}
