using System.Numerics;
using Morvane.Game.Demo;
using Morvane.Game.Scenes.Levels;
using Morvane.Platform.Animation;
using Morvane.Platform.Core;

namespace Morvane.Game.Tests.Levels;

/// <summary>
/// The dog levels' paw actions, played by the autopilot's own route up to the action: the dog turns to the level's
/// marker and plays the level's clip, then exactly the objects of the chain are shown and hidden, and the goal opens.
/// </summary>
public class DogObjectiveTests
{
    // "Mouth/X" is the item X in the dog's mouth; other names are objects of the level.
    public static TheoryData<int, string, string, string[], string[]> Actions() => new()
    {
        { 17, "CrateZone", "tug", ["CrateOpen", "FreedPup", "GoalZone17"], ["CrateDoor", "TrappedPup", "CrateZone"] },
        { 18, "DigZone", "dig", ["BoneMound", "KennelLamp", "GoalZone18"], ["Mouth/Bone", "SoilFlat", "DigZone"] },
        { 19, "BarkZone", "bark", ["WindowLit", "Farmer", "BarnDoorMover", "GoalZone19"], ["WindowDark", "BarnDoorClosed", "BarkZone"] },
        { 21, "PupZone21", "pick_up", ["Mouth/Pup", "PupA_run", "PupB_run", "GoalZone21"], ["BasketPup", "PupA_sit", "PupB_sit"] },
        { 22, "CartZone", "push", ["PlankMover", "GoalZone22"], ["PlankStowed", "GapBarrier", "CartZone"] },
        { 23, "TarpZone", "tug", ["TarpOff", "FollowPup23", "GoalZone23"], ["Tarp", "PupUnderTarp"] },
        { 24, "OakZone", "dig", ["Mound", "GoalZone24"], ["Mouth/Bone", "OakZone"] },
        { 25, "BarkZone25", "bark", ["ToyBoat", "Keeper"], ["ParkedBoat", "GoalZone25"] },
        { 27, "ToyZone", "pick_up", ["Mouth/Toy", "PipeZone"], ["Toy", "GoalZone27", "PupOut"] },
        { 28, "GateZone28", "push", ["GateOpen28"], ["GateClosed28", "GoalZone28", "FollowPup28"] },
        { 29, "CrateZone29", "tug", ["CrateOpen29", "FollowPup29", "GoalZone29"], ["CrateDoor29", "TrappedPup29"] },
    };

    private static GameObject Thing(AutoDriver d, string name) =>
        name.StartsWith("Mouth/", StringComparison.Ordinal)
            ? d.Gm.Dog.Transform.Find("Head/" + name)!.GameObject
            : d.Object(name) ?? throw new InvalidOperationException($"level {d.Level} has no {name}");

    [Theory]
    [MemberData(nameof(Actions))]
    public void The_paw_action_faces_the_marker_plays_the_clip_and_switches_the_chain(int level, string zone, string clip, string[] shows, string[] hides)
    {
        var full = LevelCatalog.Get(level).Autopilot;
        string press = "press " + Auto.ZoneButton(zone);
        int at = full.ToList().FindIndex(s => s.What == press);
        Assert.True(at >= 0, $"level {level}'s route never presses {zone}'s button");
        // The route up to the press, the action's two seconds, then a step that never ends: the run stops there.
        var route = full.Take(at + 1).Append(Auto.Wait(2.3f)).Append(Auto.WaitUntil("the check", _ => false, patience: 0.2f)).ToArray();

        bool checkedStart = false, sawClip = false;
        float worstFacing = 0;
        var (h, d) = AutopilotTests.Play(level, route, eachFrame: d =>
        {
            if (d.Root == null || d.Gm == null) return;
            if (!checkedStart && d.CurrentStep != null)
            {
                checkedStart = true;
                // The chain's results start hidden, its starting things shown; the bone levels start with the bone.
                foreach (var n in shows) Assert.False(Thing(d, n).ActiveSelf, $"{n} shows before the action");
            }
            // The bone levels carry the bone from the start of play up to the dig.
            if (d.CurrentStep?.What == press) Assert.Equal(LevelCatalog.Get(level).Spec.Facts.CarriesBone, d.Gm.DogBone.ActiveInHierarchy);
            if (d.CurrentStep?.What.StartsWith("wait 2.3", StringComparison.Ordinal) == true && d.StepTime is > 0.3f and < 1.5f)
            {
                var anim = d.Gm.Dog.GetComponent<Animator>()!;
                if (anim.IsInState(clip)) sawClip = true;
                var dog = d.Gm.Dog.Transform;
                var to = d.Gm.target!.Transform.Position - dog.Position;
                to.Y = 0;
                var f = dog.Forward;
                f.Y = 0;
                float deg = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(to), Vector3.Normalize(f)), -1f, 1f)) * 180f / MathF.PI;
                worstFacing = MathF.Max(worstFacing, deg);
            }
        });
        using (h)
        {
            Assert.Equal("stuck at: wait until the check", d.Reason);
            var gm = h.Gm;
            Assert.Same(gm.targets[LevelCatalog.Get(level).Spec.DogTarget], gm.target);
            Assert.Equal(clip, gm.anim!.Name);
            Assert.True(sawClip, $"the dog never played {clip}");
            Assert.True(worstFacing < 5f, $"the dog looked {worstFacing:0}° away from its marker during the action");
            // one of each: a second copy nobody switches would stay behind (a pup left sitting, a mother twice)
            var all = new List<Transform>();
            d.Root.GameObject.GetComponentsInChildren(all, includeInactive: true);
            foreach (var n in shows.Concat(hides).Where(n => !n.StartsWith("Mouth/", StringComparison.Ordinal)))
                Assert.True(all.Count(t => t.GameObject.Name == n) == 1, $"level {level} has more than one {n}");
            foreach (var n in shows) Assert.True(Thing(d, n).ActiveInHierarchy, $"{n} was not shown");
            foreach (var n in hides) Assert.False(Thing(d, n).ActiveSelf, $"{n} still shows");
        }
    }

    public static TheoryData<int, string> Followers() => new()
    {
        { 17, "FreedPup" },
        { 23, "FollowPup23" },
        { 28, "FollowPup28" },
        { 29, "FollowPup29" },
        { 21, "PupA_run" },
        { 21, "PupB_run" },
        { 27, "PupOut" },
    };

    [Theory]
    [MemberData(nameof(Followers))]
    public void A_freed_puppy_comes_along_towards_the_goal(int level, string pup)
    {
        Vector3 start = default;
        bool seen = false;
        var (h, d) = AutopilotTests.Play(level, eachFrame: d =>
        {
            if (seen || d.Root == null) return;
            var p = d.Object(pup);
            if (p != null && p.ActiveInHierarchy) { start = d.Root.InverseTransformPoint(p.Transform.Position); seen = true; }
        });
        using (h)
        {
            Assert.Equal(AutoOutcome.Won, d.Outcome);
            Assert.True(seen, $"{pup} never came out");
            var goal = LevelCatalog.Get(level).Spec.Goal;
            var end = d.Root.InverseTransformPoint(d.Object(pup)!.Transform.Position);
            float before = Vector2.Distance(new(start.X, start.Z), new(goal.X, goal.Z));
            float after = Vector2.Distance(new(end.X, end.Z), new(goal.X, goal.Z));
            Assert.True(after < MathF.Max(before * 0.6f, 6f), $"{pup} stayed behind: {before:0} m from the goal when freed, {after:0} m at the win");
        }
    }
}
