/*
 * Adds the objective of the stream level to a layout that already stands, and throws if the layout
 * lacks the water or either gate. Build places the mother dog and three pups around PenAt, then
 * makes the goal with the mother as its rotate target, and last the paw zone at the gate, which
 * needs that goal as an argument.
 */
using System.Numerics;
using Morvane.Game.Content.Animation;
using Morvane.Game.Content.Models;
using Morvane.Game.Mechanics;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Platform.Animation;
using Morvane.Platform.Core;

namespace Morvane.Game.Scenes.Levels.Play;

/// <summary>Stream Gate: wade the stream, push the farm gate open, and reach the mother dog and her pups in the pen.</summary>
internal static class Level16Play
{
    public static readonly Vector3 GateZoneAt = new(1.5f, 1, 58);
    public static readonly Vector3 GoalAt = new(0, 1.5f, 91);
    public static readonly Vector3 PenAt = new(0, 0, 97);

    public static void Build(LevelBuildContext ctx, GameplayRefs refs)
    {
        var root = ctx.Root;
        // The water is only checked for here; LevelPlay.Add has already put the watercollider on
        // it before calling Build.
        if (LevelPlay.Tagged(root, WaterTrigger.WaterTag) == null) throw new InvalidOperationException("Level 16 has no wadeable stream");
        var closed = LevelPlay.Named(root, "GateClosed") ?? throw new InvalidOperationException("Level 16 has no GateClosed");
        var open = LevelPlay.Named(root, "GateOpen") ?? throw new InvalidOperationException("Level 16 has no GateOpen");

        var mother = Characters.Dog(root, 6, "MotherDog", withMouthItems: false);
        mother.Transform.LocalPosition = PenAt + new Vector3(-1.5f, 0, 1.5f);
        mother.Transform.LocalEulerAngles = new Vector3(0, 200, 0);
        Animate(mother, AnimatorKit.StandingDog());
        for (int i = 0; i < 3; i++)
        {
            var pup = Characters.Puppy(root, i, "Pup" + i);
            // Offsets from the pen for i = 0, 1, 2 are x -1.6, -0.3, 1.0 and z -1.2, -1.8, -1.2,
            // so the middle pup sits further forward; the yaws fan out as 165, 180, 195.
            pup.Transform.LocalPosition = PenAt + new Vector3(-1.6f + i * 1.3f, 0, -1.2f - (i % 2) * 0.6f);
            pup.Transform.LocalEulerAngles = new Vector3(0, 165 + i * 15, 0);
            Animate(pup, AnimatorKit.Puppy());
        }

        var goal = Zones.GoalZone(root, "GoalZone16", GoalAt, rotatetarget: mother, gated: true);
        // The open gate and the goal share one list and the closed gate stands in the other, so
        // one push swaps the gates and brings in the goal.
        Zones.PawZone(root, "GateZone", GateZoneAt, refs.PlayCanvas, new[] { open, goal.GameObject }, new[] { closed });
    }

    private static void Animate(GameObject go, AnimatorController controller) => go.AddComponent<Animator>().Controller = controller;
}
