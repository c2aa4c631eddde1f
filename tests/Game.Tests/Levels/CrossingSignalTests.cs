/*
 * Plays a real level until a train has come up to a crossing, passed it and gone, and checks the
 * warning lamps in the frames along the way. The theory finds the train and the scenery under the
 * level's root, then lets a polling callback work out the train's place from its transform and ask
 * LitLamps what the lamps show. The callback asserts at once on a wrong lamp and counts the frames
 * seen in each phase. Those counts end the run and are asserted afterwards, so a train that never
 * came cannot pass the test.
 */
using Morvane.Game.Content.Models;
using Morvane.Game.Scenes.Levels;
using Morvane.Game.Tests.Level;
using Morvane.Platform.Core;
using Morvane.Platform.Physics;
using Morvane.Platform.Rendering;

namespace Morvane.Game.Tests.Levels;

/// <summary>The crossing lamps of the real levels tell the player whether a train is coming.</summary>
public class CrossingSignalTests
{
    /// <summary>Lamps of one crossing, read from what is drawn: which of the four are lit.</summary>
    private static (int Left, int Right) LitLamps(Transform scenery, float x, float zT, Transform level)
    {
        int l = 0, r = 0;
        // A lamp counts as lit only when its renderer holds this very material instance, since the
        // comparison below is by reference.
        var lit = Scenery.CrossingLampLit;
        foreach (var name in new[] { "CrossingLampW", "CrossingLampE" })
            for (int i = 0; i < scenery.ChildCount; i++)
            {
                var post = scenery.GetChild(i);
                if (post.GameObject.Name != name) continue;
                var at = level.InverseTransformPoint(post.Position);
                // Positions are compared in level space: a post must stand 4 m before the track
                // and 4 m to either side of the crossing's middle. This keeps the posts of a
                // level's other crossing out of the count.
                if (MathF.Abs(at.Z - (zT - 4)) > 0.1f || MathF.Abs(MathF.Abs(at.X - x) - 4) > 0.1f) continue;
                if (post.Find("Lamp")!.GameObject.GetComponent<MeshRenderer>()!.Material == lit) l++;
                if (post.Find("OtherLamp")!.GameObject.GetComponent<MeshRenderer>()!.Material == lit) r++;
            }
        return (l, r);
    }

    /// <summary>
    /// The speed is given by each row, not read from the train, so it must match the train's real
    /// speed or the distances below shift.
    /// </summary>
    [Theory]
    [InlineData(23, Level23.TrainA, Level23.CrossingA, Level23.TrackA, 12f, 60)]
    [InlineData(23, Level23.TrainB, Level23.CrossingB, Level23.TrackB, 12f, 60)]
    [InlineData(23, Level23.TrainA, Level23.CrossingA, Level23.TrackA, 12f, 144)]
    [InlineData(3, "FreightTrain", 0f, Level03.Railway, 12f, 60)]
    [InlineData(12, "FreightTrain", 0f, Level12.Railway, 16f, 60)]
    [InlineData(14, "FreightTrain", 0f, Level14.Railway, 16f, 30)]
    [InlineData(28, Level28.TramName, Level28.Crossing, Level28.Railway, 10f, 60)]
    [InlineData(29, "FreightTrain", Level29.Crossing, Level29.Railway, 14f, 60)]
    public void The_lamps_are_dark_while_the_line_is_clear_and_flash_in_turn_while_a_train_comes_and_passes(
        int level, string train, float crossing, float zT, float speed, int rate)
    {
        using var h = new LevelHost(level, frameRate: rate);
        h.StartPlay();
        var root = h.Gm.Levels[level].Transform;
        var scenery = root.Find("Scenery")!;
        var t = root.Find(train)!;
        float length = t.GameObject.GetComponent<BoxCollider>()!.Size.X;
        // Lit from a few seconds before the front reaches the road (4 m either side of the rails) until the tail has
        // left it; half a second's leeway either side of the edges.
        float warn = 6f * speed;
        int darkFar = 0, litNear = 0, darkAfter = 0, leftOnly = 0;
        h.Host.RunUntil(() =>
        {
            // The train's origin is its front and it travels towards +X, so nose is negative while
            // it approaches and the tail trails by the collider's length.
            float nose = root.InverseTransformPoint(t.Position).X - crossing, tail = nose - length;
            var (l, r) = LitLamps(scenery, crossing, zT, root);
            // Both posts must show the same side. All dark passes here, but not in the near branch
            // below.
            Assert.True(l + r == 0 || (l == 2 && r == 0) || (l == 0 && r == 2), $"lamps half lit: {l} left, {r} right");
            // At speed 12, warn is 72: the lamps must be dark while nose is below -82, and lit
            // from -70 until the tail reaches -2. They must be dark again once the tail is past
            // 10; between these bands either state is accepted.
            if (nose < -4 - warn - speed / 2) { Assert.True(l + r == 0, $"lit with the train {-nose:0} m away"); darkFar++; }
            else if (tail > 4 + speed / 2) { Assert.True(l + r == 0, $"lit with the tail {tail:0} m past"); darkAfter++; }
            else if (nose > -4 - warn + speed / 2 && tail < 4 - speed / 2)
            {
                Assert.True(l + r > 0, $"dark with the train's front {nose:0.0} m from the crossing");
                litNear++;
                if (l > 0) leftOnly++;
            }
            // Counts are in frames, so scaling by rate asks for over one second dark on each side
            // and over eight lit, at any frame rate.
            return darkFar > rate && darkAfter > rate && litNear > rate * 8;
        }, 45f);
        Assert.True(darkFar > rate, "the train was never seen far off");
        Assert.True(litNear > rate * 8, $"lit for only {litNear} frames while the train came and passed");
        Assert.True(darkAfter > rate, "the lamps were never seen after the train");
        // They take turns, each side for about half the time.
        Assert.InRange(leftOnly / (float)litNear, 0.4f, 0.6f);
    }
}
