using System.Numerics;
using Morvane.Game.Mechanics.Objectives;
using Morvane.Game.Scenes.Levels;
using Morvane.Game.Tests.Level;
using Morvane.Platform.Core;
using Morvane.Platform.Input;

namespace Morvane.Game.Tests.Levels;

/// <summary>The building site played by the keys and the stick as a player would: the pipe the puppy hides in, and leading it home.</summary>
public class BuildingSiteTests
{
    private static GameObject Named(Transform root, string name)
    {
        var all = new List<Transform>();
        root.GameObject.GetComponentsInChildren(all, includeInactive: true);
        return all.First(t => t.GameObject.Name == name).GameObject;
    }

    [Fact]
    public void The_toy_at_the_pipe_s_open_end_lures_the_puppy_out_and_it_keeps_up_with_the_dog_running_to_the_office()
    {
        using var h = new LevelHost(27);
        h.StartPlay();
        var root = h.Gm.Levels[27].Transform;
        var dog = h.Gm.Dog;
        var pupOut = Named(root, "PupOut");
        h.WalkTo(dog, root, Level27.ToyZone.X, Level27.ToyZone.Z - 0.5f);
        h.Host.Tap(Key.E);
        h.Host.Run(2.4f);
        h.WalkTo(dog, root, Level27.Puddle.X, Level27.Puddle.Z);

        // Up to the puppy where it shows, at the pipe's open west end: that is where a player brings the toy.
        h.WalkTo(dog, root, Level27.Pipe.X - 4.3f, Level27.Pipe.Z, until: () => pupOut.ActiveSelf);
        h.Host.Run(0.3f);
        Assert.True(pupOut.ActiveSelf, $"the dog stands with the toy before the pipe's open end at {root.InverseTransformPoint(dog.Transform.Position)} and the puppy stays in");

        // Then at a run to the site office: the puppy comes along all the way.
        h.Host.Tap(Key.LeftShift);
        var goals = new List<LevelComplete>();
        root.GameObject.GetComponentsInChildren(goals, includeInactive: true);
        float apart = float.NaN;
        h.WalkTo(dog, root, Level27.Goal.X, Level27.Goal.Z, until: () =>
        {
            if (!goals.Any(g => g.Reached)) return false;
            apart = Vector3.Distance(pupOut.Transform.Position, dog.Transform.Position);
            return true;
        }, maxSeconds: 20f);
        Assert.True(apart < 5f, $"the dog reached the office with the puppy {apart:0.0} m behind it");
    }
}
