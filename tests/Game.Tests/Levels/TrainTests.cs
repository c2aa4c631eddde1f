using Morvane.Game.Mechanics;
using System.Numerics;
using Morvane.Game.Mechanics.Objectives;
using Morvane.Game.Scenes.Levels;
using Morvane.Game.Tests.Level;
using Morvane.Platform.Core;
using Morvane.Platform.Input;
using Morvane.Platform.Kits;
using Morvane.Platform.Physics;

namespace Morvane.Game.Tests.Levels;

/// <summary>The trains of the real levels: they run their lines, fail the player they hit and, at the station, the one who misses them.</summary>
public class TrainTests
{
    private const string Failed = "Subcanvas/Failed_PopUp";

    private static LevelHost Playing(int level)
    {
        var h = new LevelHost(level);
        h.StartPlay();
        return h;
    }

    private static Transform Train(LevelHost h, int level, string name) => h.Gm.Levels[level].Transform.Find(name)!;

    /// <summary>The train's nose in the level root's space.</summary>
    private static float NoseX(LevelHost h, int level, Transform train) => h.Gm.Levels[level].Transform.InverseTransformPoint(train.Position).X;

    [Theory]
    [InlineData(23, "FreightTrainA", Level23.TrackA, 0f, 12f)]
    [InlineData(23, "FreightTrainB", Level23.TrackB, -10f, 12f)]
    [InlineData(28, "MountainTram", Level28.Railway, -20f, 10f)]
    [InlineData(29, "FreightTrain", Level29.Railway, 5f, 14f)]
    public void A_dog_that_steps_onto_the_line_while_the_train_passes_fails_at_once(int level, string train, float zT, float crossing, float speed)
    {
        using var h = Playing(level);
        var root = h.Gm.Levels[level].Transform;
        var dog = h.Gm.Dog;
        var t = Train(h, level, train);
        // The loop runs by itself at its speed, on its track, heading +x.
        float x0 = NoseX(h, level, t);
        h.Host.Run(1f);
        Assert.Equal(speed, NoseX(h, level, t) - x0, 0);
        Assert.Equal(zT, root.InverseTransformPoint(t.Position).Z, 2);

        // Stand the dog 7 m short of the crossing, then walk on as the nose comes within 10 m of the road.
        dog.Transform.Position = root.TransformPoint(new Vector3(crossing, 0.05f, zT - 7));
        dog.Transform.Rotation = Quaternion.Identity;
        h.Host.Step();
        Assert.True(h.Host.RunUntil(() => NoseX(h, level, t) is var x && x > crossing - 12 && x < crossing - 10, 40f), "the train never came");
        Assert.False(h.Shown(Failed));
        h.WalkTo(dog, root, crossing, zT + 6, until: () => h.Shown(Failed), maxSeconds: 4f);
        Assert.True(h.Shown(Failed), "the train passed through the dog");
        Assert.True(t.GetComponent<TrainReached>()!.Settled);
        Assert.Contains("falied---------", h.Host.Log.Texts);
        Assert.Equal(0f, h.TimeScale);
        // The mountain village's line carries a tram, and the panel names what hit the dog.
        h.AssertFailureTells(train == "MountainTram" ? LevelFailure.HitByTram : LevelFailure.HitByTrain);
    }

    [Fact]
    public void A_dog_that_waits_for_the_train_to_clear_crosses_safely()
    {
        using var h = Playing(23);
        var root = h.Gm.Levels[23].Transform;
        var t = Train(h, 23, "FreightTrainA");
        var dog = h.Gm.Dog;
        h.WalkTo(dog, root, 0, Level23.TrackA - 7);
        // Crossing clear: the tail has gone past the road, and the nose will be in the east hill before the loop restarts.
        Assert.True(h.Host.RunUntil(() => NoseX(h, 23, t) > 4 + 60 + 2, 40f));
        h.WalkTo(dog, root, 0, Level23.TrackA + 7);
        Assert.False(h.Shown(Failed));
        Assert.False(t.GetComponent<TrainReached>()!.Settled);
    }

    [Fact]
    public void The_freight_loop_restarts_from_the_west_hill_with_the_whole_train_hidden()
    {
        using var h = Playing(23);
        var t = Train(h, 23, "FreightTrainA");
        var follower = t.GetComponent<WaypointFollower>()!;
        float last = NoseX(h, 23, t);
        bool restarted = false;
        h.Host.RunUntil(() =>
        {
            float x = NoseX(h, 23, t);
            if (x < last)
            {
                // Restart: the nose jumps from 160 back to −160; both times the whole 60 m lie inside a hill (60..170).
                Assert.True(last > 159f && last - 60f > 60f);
                Assert.True(x < -159f + 1f && x > -170f);
                restarted = true;
            }
            last = x;
            return restarted;
        }, 30f);
        Assert.True(restarted, "the loop never came round");
        Assert.Equal(320f / 12f, follower.Length / follower.Speed, 1);
    }

    [Theory]
    [InlineData(3, "FreightTrain", Level03.Railway, 14.5f, 16.5f)]   // started with play: its nose reaches the road at 15 s
    [InlineData(12, "FreightTrain", Level12.Railway, 0f, 21f)]       // the loop comes round at least every 20 s
    [InlineData(14, "FreightTrain", Level14.Railway, 0f, 21f)]
    public void A_rider_on_the_crossing_is_hit_by_the_train(int level, string train, float zT, float earliest, float latest)
    {
        using var h = Playing(level);
        h.StandIn(level, new Vector3(0, 0, zT));
        float start = (float)h.Host.Engine.Time.TimeSinceStart;
        Assert.True(h.Host.RunUntil(() => h.Shown(Failed), latest + 1f), "the train never reached the crossing");
        float at = (float)h.Host.Engine.Time.TimeSinceStart - start;
        Assert.InRange(at, earliest, latest);
        Assert.True(Train(h, level, train).GetComponent<TrainReached>()!.Settled);
    }

    [Fact]
    public void Level_3s_freight_waits_for_play_and_then_runs_once()
    {
        using var h = new LevelHost(3);
        h.ReachObjective();
        var t = Train(h, 3, "FreightTrain");
        float before = NoseX(h, 3, t);
        h.Host.Run(2f);
        Assert.Equal(before, NoseX(h, 3, t));      // still at its start while the objective is read
        h.Host.Click(LevelHost.OkButton);
        h.CloseAds();
        h.Host.Run(40f);
        Assert.Equal(230f, NoseX(h, 3, t), 1);     // through and gone, and it stays gone
        Assert.True(t.GetComponent<WaypointFollower>()!.IsFinished);
    }

    [Theory]
    [InlineData(9, 0f, 38f)]
    [InlineData(12, 8f, 52f)]
    public void The_station_train_fails_the_player_who_misses_it(int level, float y, float wait)
    {
        using var h = Playing(level);
        float start = (float)h.Host.Engine.Time.TimeSinceStart;
        double realStart = h.Host.Engine.Time.RealTimeSinceStart;   // the sound record is stamped in real time
        Assert.True(h.Host.RunUntil(() => h.Shown(Failed), wait + 3f), "missing the train did not fail the level");
        float at = (float)h.Host.Engine.Time.TimeSinceStart - start;
        // It waits, then reports the miss once it has moved off by 10 m at 10 m/s; the level's clock has time left.
        Assert.InRange(at, wait + 0.9f, wait + 1.2f);
        Assert.True(h.Gm.timeleft[level] > 0);
        h.AssertFailureTells(LevelFailure.MissedTrain);
        var t = Train(h, level, "PassengerTrain");
        Assert.Equal(y, t.Position.Y - h.Gm.Levels[level].Transform.Position.Y, 2);
        // Its horn sounded eight seconds before it left.
        var horn = h.Host.Engine.Audio.Recorder!.Events.Where(e => e.Kind == Platform.Audio.AudioEventKind.Play && e.Clip == "horn").ToList();
        Assert.Single(horn);
        Assert.InRange((float)(horn[0].Time - realStart), wait - 8.2f, wait - 7.8f);
    }

    [Theory]
    [InlineData(9, 0f, 38f)]
    [InlineData(12, 8f, 52f)]
    public void Reaching_the_station_train_in_time_makes_its_departure_harmless(int level, float y, float wait)
    {
        using var h = Playing(level);
        h.Host.Run(5f);
        // On the platform beside the goal, inside the train's band.
        h.StandIn(level, new Vector3(10, y + 1, 199));
        h.Host.Step(2);
        var reached = Train(h, level, "PassengerTrain").GetComponent<TrainReached>()!;
        Assert.True(reached.Settled);
        Assert.False(h.Shown(Failed));
        h.Host.Run(wait - 5f + 3f);
        Assert.False(h.Shown(Failed), "a train reached in time still failed the level when it left");
    }

    [Theory]
    [InlineData(9, 0f, 38f, Level09.RampX)]
    [InlineData(12, 8f, 52f, 0f)]
    public void A_rider_at_the_ramp_s_top_who_rolls_back_off_it_has_not_caught_the_train(int level, float y, float wait, float rampX)
    {
        using var h = Playing(level);
        h.Host.Run(5f);
        // At the top of the ramp, a metre short of the platform, then back down beside it: never on the platform.
        var rider = h.StandIn(level, new Vector3(rampX, y + 0.9f, 195f));
        h.Host.Step(2);
        var reached = Train(h, level, "PassengerTrain").GetComponent<TrainReached>()!;
        Assert.False(reached.Settled, "the ramp's top counted as reaching the train");
        rider.Transform.Position = h.Gm.Levels[level].Transform.TransformPoint(new Vector3(rampX + 6, y + 0.9f, 185f));
        Assert.True(h.Host.RunUntil(() => h.Shown(Failed), wait - 5f + 3f), "the train left without the rider and the level went on");
        Assert.True(h.Gm.timeleft[level] > 0);
        h.AssertFailureTells(LevelFailure.MissedTrain);
    }

    [Theory]
    [InlineData(9, 0f)]
    [InlineData(12, 8f)]
    public void A_rider_overshooting_the_goal_stays_on_the_platform_and_out_of_the_waiting_coaches(int level, float y)
    {
        using var h = Playing(level);
        var root = h.Gm.Levels[level].Transform;
        var bike = h.Gm.level3Bike.GetComponent<ArcadeVehicle>()!;
        // across the platform towards the track, at full throttle, beside the goal
        bike.Transform.Position = root.TransformPoint(new Vector3(-6f, y + 1.5f, 197f));
        bike.Transform.EulerAngles = Vector3.Zero;
        h.Host.Step();
        float furthest = 0, lowest = float.MaxValue;
        h.Host.Press(Key.W);
        for (int f = 0; f < 180; f++)
        {
            h.Host.Step();
            var p = root.InverseTransformPoint(bike.Transform.Position);
            furthest = MathF.Max(furthest, p.Z);
            lowest = MathF.Min(lowest, p.Y);
        }
        h.Host.Release(Key.W);
        Assert.True(furthest < 202.2f, $"the bike rode off the platform's track side, to z {furthest}");
        Assert.True(lowest > y + 0.8f, $"the bike dropped off the platform, down to y {lowest}");
    }

    // Square on, a little and well wide of the road's line, and slanting in across the grass from either side.
    [Theory]
    [InlineData(9, 0f, Level09.RampX - 4f, 0f)]
    [InlineData(9, 0f, Level09.RampX + 4f, 0f)]
    [InlineData(9, 0f, Level09.RampX + 7f, 0f)]
    [InlineData(9, 0f, Level09.RampX + 12f, -10f)]
    [InlineData(12, 8f, Level12.RampX - 4f, 0f)]
    [InlineData(12, 8f, Level12.RampX + 4f, 0f)]
    [InlineData(12, 8f, Level12.RampX - 7f, 0f)]
    [InlineData(12, 8f, Level12.RampX - 14f, 20f)]
    public void A_rider_coming_to_the_platform_anywhere_along_its_front_rides_up_onto_it(int level, float y, float x, float yaw)
    {
        using var h = Playing(level);
        var root = h.Gm.Levels[level].Transform;
        var bike = h.Gm.level3Bike.GetComponent<ArcadeVehicle>()!;
        bike.Transform.Position = root.TransformPoint(new Vector3(x, y + 0.6f, 184f));
        bike.Transform.EulerAngles = new Vector3(0, yaw, 0);
        h.Host.Step();
        h.Host.Press(Key.W);
        bool up = h.Host.RunUntil(() => root.InverseTransformPoint(bike.Transform.Position) is var p && p.Z > 197f && p.Y > y + 0.9f, 4f);
        h.Host.Release(Key.W);
        Assert.True(up, $"the bike never got onto the platform; it stands at {root.InverseTransformPoint(bike.Transform.Position)}");
    }

    /// <summary>Rides the depot bike straight up the road (+z) by the keys: W until its z passes <paramref name="z"/>, then S until it stands.</summary>
    private static void RideAndStop(LevelHost h, ArcadeVehicle bike, Transform root, float z, float maxSeconds = 30f)
    {
        h.Host.Press(Key.W);
        Assert.True(h.Host.RunUntil(() => root.InverseTransformPoint(bike.Transform.Position).Z >= z - BrakingRoom(bike), maxSeconds), "the bike never got there");
        h.Host.Release(Key.W);
        h.Host.Press(Key.S);
        h.Host.RunUntil(() => bike.Speed < 0.05f, 5f);
        h.Host.Release(Key.S);
    }

    private static float BrakingRoom(ArcadeVehicle bike) => bike.Speed * bike.Speed / (2f * bike.BrakeDeceleration);

    [Theory]
    [InlineData(3, Level03.Railway, 0f)]
    [InlineData(12, Level12.Railway, 0f)]
    public void The_depot_bike_ridden_onto_the_crossing_as_the_train_comes_is_hit(int level, float zT, float crossing)
    {
        using var h = Playing(level);
        var root = h.Gm.Levels[level].Transform;
        var bike = h.Gm.level3Bike.GetComponent<ArcadeVehicle>()!;
        var t = Train(h, level, "FreightTrain");
        RideAndStop(h, bike, root, zT - 10);
        Assert.False(h.Shown(Failed));
        // Away the moment the nose is 12 m short of the road: the bike is on the rails as the train arrives.
        Assert.True(h.Host.RunUntil(() => NoseX(h, level, t) is var x && x > crossing - 14 && x < crossing - 12, 40f), "the train never came");
        h.Host.Press(Key.W);
        Assert.True(h.Host.RunUntil(() => h.Shown(Failed), 4f), "the train passed through the bike");
        h.Host.Release(Key.W);
        Assert.True(t.GetComponent<TrainReached>()!.Settled);
    }

    [Fact]
    public void Level_3_is_crossed_safely_by_riding_straight_over_before_the_train()
    {
        using var h = Playing(3);
        var root = h.Gm.Levels[3].Transform;
        var bike = h.Gm.level3Bike.GetComponent<ArcadeVehicle>()!;
        var t = Train(h, 3, "FreightTrain");
        RideAndStop(h, bike, root, Level03.Railway + 12);
        Assert.False(h.Shown(Failed));
        // Over by about 10.5 s, four seconds ahead of the train, which then runs on past the road behind the bike.
        Assert.True(h.Host.RunUntil(() => NoseX(h, 3, t) > 110f, 20f));
        Assert.False(h.Shown(Failed));
        Assert.False(t.GetComponent<TrainReached>()!.Settled);
    }
}
