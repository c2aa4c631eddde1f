using Morvane.Game.Level;
using Morvane.Game.Mechanics;
using System.Numerics;
using Morvane.Game.Mechanics.Race;
using Morvane.Game.Mechanics.View;
using Morvane.Game.Content.Models;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Game.Tests.Level;
using Morvane.Platform.Animation;
using Morvane.Platform.Core;
using Morvane.Platform.Input;
using Morvane.Platform.UI;

namespace Morvane.Game.Tests.Mechanics;

/// <summary>The dog race of level 20, run by its real buttons and keys.</summary>
public class RaceTests
{
    public const string Left = "PlayCanvas/" + RaceKit.PanelName + "/LeftButton";
    public const string Right = "PlayCanvas/" + RaceKit.PanelName + "/RightButton";
    private const string Failed = "Subcanvas/Failed_PopUp";

    /// <summary>Level 20 in play with the countdown over and the buttons up.</summary>
    public static LevelHost Racing(int level = 20, int frameRate = 60, Action<Running>? tune = null)
    {
        var h = new LevelHost(level, frameRate: frameRate);
        // Called before StartPlay so that changed speeds are in place before the countdown and the
        // race begin.
        tune?.Invoke(h.Gm.Dog.GetComponent<Running>()!);
        h.StartPlay();
        // The countdown takes about five seconds, so eight leaves room, and a race that never
        // opens fails here instead of in the calling test.
        Assert.True(h.Host.RunUntil(() => h.Host.IsClickable(Right), 8f), "the race buttons never came up");
        return h;
    }

    private static Running Run(LevelHost h) => h.Gm.Dog.GetComponent<Running>()!;
    private static float HeroZ(LevelHost h) => h.Gm.Dog.Transform.Position.Z;
    /// <summary>
    /// Reads only the X scale, which is enough to tell Running.Enlarged, the button to press next,
    /// from Running.Normal.
    /// </summary>
    private static float Scale(LevelHost h, string path) => h.Host.Find(path)!.GetComponent<RectTransform>()!.Scale.X;

    /// <summary>Presses Right and Left in turn every <paramref name="every"/> seconds until <paramref name="until"/> holds.</summary>
    public static bool Alternate(LevelHost h, float every, Func<bool> until, float maxSeconds = 30f, bool pad = false)
    {
        // Starts with Right because a Left before the first Right grants no running.
        bool right = true;
        float next = 0f, t = 0f;
        return h.Host.RunUntil(() =>
        {
            if (until()) return true;
            // A press that is due while its button cannot be clicked is not lost: it stays due
            // until the button is available. The next one is timed from the actual press, so with
            // 0.6 and a first press at 0, the second comes on the first frame at or after 0.6.
            if (t >= next && h.Host.IsClickable(right ? Right : Left))
            {
                if (pad) h.Host.Tap(right ? GamepadButton.RightShoulder : GamepadButton.LeftShoulder);
                else h.Host.Tap(right ? Key.Right : Key.Left);
                right = !right;
                next = t + every;
            }
            t += h.Host.FrameDelta;
            return false;
        }, maxSeconds);
    }

    [Theory]
    [InlineData(20)]
    [InlineData(26)]
    public void The_race_buttons_key_badges_are_as_readable_as_any_other_while_the_buttons_swell_and_shrink(int level)
    {
        using var h = Racing(level);
        float pause = 0f;
        var heights = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            heights.Clear();
            using (h.Host.Engine.Enter())
                foreach (var p in h.Host.Engine.Ui.VisibleParts())
                {
                    if (p.Kind != UiPartKind.Badge) continue;
                    if (p.Name.StartsWith(Left + "#") || p.Name.StartsWith(Right + "#")) heights.Add(p.Rect.Height);
                    else if (p.Name.Contains("PauseButton")) pause = p.Rect.Height;
                }
            Assert.Equal(2, heights.Count);
            Assert.True(pause > 0f, "the pause button's badge was not found");
            // A badge drawn at the button's own 0.25-0.37 scale was 8-11 px tall: a dark speck nobody can read.
            foreach (var height in heights) Assert.InRange(height, pause - 0.5f, pause + 0.5f);
            h.Host.Tap(i % 2 == 0 ? Key.Right : Key.Left);
            h.Host.Step(5);
        }
    }

    /// <summary>
    /// Samples the screen each frame and notes when a caption first appears, then compares the
    /// order and the times with a one-second rhythm.
    /// </summary>
    [Fact]
    public void The_countdown_shows_three_two_one_go_then_the_buttons_and_cannot_be_paused()
    {
        using var h = new LevelHost(20);
        var gm = h.Gm;
        h.StartPlay();
        float t0 = 0f;
        var seen = new List<(float, string)>();
        string? shown = null;
        bool paused = false;
        h.Host.RunUntil(() =>
        {
            string? now = null;
            // The object names leave out the exclamation mark, so "GO!" is looked up as CountGO.
            foreach (var c in RaceKit.CountCaptions)
                if (h.Shown("PlayCanvas/Count" + c.TrimEnd('!'))) now = c;
            // Only a change to a visible caption is recorded, so one that stays up for a whole
            // second gives a single entry.
            if (now != shown && now != null) seen.Add((t0, now));
            shown = now;
            // Neither the pause button nor Esc pauses the countdown.
            if (!paused && t0 > 2.5f)
            {
                paused = true;
                Assert.False(h.Host.IsClickable("PlayCanvas/PauseButton"));
                h.Host.Tap(Key.Escape);
                h.Host.Tap(Key.P);
            }
            t0 += h.Host.FrameDelta;
            return h.Host.IsClickable(Right);
        }, 8f);
        Assert.Equal(new[] { "3", "2", "1", "GO!" }, seen.Select(s => s.Item2));
        // StartPlay already ran a few frames of the first second.
        for (int i = 0; i < 4; i++) Assert.InRange(seen[i].Item1, 0.85f + i, 1.05f + i);
        Assert.InRange(t0, 4.85f, 5.05f);
        Assert.Equal(1f, h.TimeScale);
        Assert.False(h.Shown("Subcanvas/Pause_PopUp"));
        Assert.True(h.Host.IsClickable(Left));
        Assert.True(h.Host.IsClickable("PlayCanvas/PauseButton"), "the pause button stays locked after the countdown");
        Assert.Equal(Running.Enlarged, Scale(h, Right));
        Assert.Equal(Running.Normal, Scale(h, Left));
        Assert.False(gm.Joystick.ActiveSelf);
        // The camera stands back for the race, so the rivals out in their lanes are in view too.
        Assert.Same(gm.Dog.Transform.Find("RaceView"), gm.SecCamera.GetComponent<VehicleCamera>()!.target);
    }

    /// <summary>
    /// Leaves at "2", sits behind the ad for 3 seconds and expects both the caption and the first
    /// rival to be where they were.
    /// </summary>
    [Fact]
    public void Leaving_the_app_during_the_countdown_holds_it_where_it_stood()
    {
        using var h = new LevelHost(20);
        h.StartPlay();
        Assert.True(h.Host.RunUntil(() => h.Shown("PlayCanvas/Count2"), 4f));
        // Away and back: the welcome-back ad covers the game, and nothing of the race moves behind it.
        h.Host.Background();
        h.Host.Step();
        h.Host.Foreground();
        h.Host.Step();
        var kid = h.Gm.Dog.GetComponent<Running>()!.Kid1.Transform.Position;
        Assert.True(h.Host.Ads.IsShowingFullScreen, "no welcome-back ad");
        h.Host.Run(3f);
        Assert.True(h.Shown("PlayCanvas/Count2"), "the countdown ran on behind the ad");
        h.Host.Ads.Finish(watchedToEnd: true);
        h.Host.Step(2);
        Assert.Equal(kid, h.Gm.Dog.GetComponent<Running>()!.Kid1.Transform.Position);
        // About three seconds of countdown remain after "2" appears, so 3.5 is enough to carry on
        // but too short for a countdown that restarts from the top.
        Assert.True(h.Host.RunUntil(() => h.Host.IsClickable(Right), 3.5f), "the race never started after coming back");
    }

    /// <summary>
    /// A press counts only when it is that button's turn. Three Rights within 0.6 seconds must give
    /// one second at 8 m/s, about 8 metres; if each had restarted the second, the hero would have
    /// covered about 1.6 × 8 = 12.8.
    /// </summary>
    [Fact]
    public void Left_first_grants_nothing_and_the_same_button_twice_runs_one_second_only()
    {
        using var h = Racing();
        float z0 = HeroZ(h);
        h.Host.Tap(Key.Left);
        h.Host.Run(1.5f);
        Assert.Equal(z0, HeroZ(h), 3);
        Assert.Equal(Running.Enlarged, Scale(h, Right));

        h.Host.Tap(Key.Right);
        h.Host.Run(0.3f);
        h.Host.Tap(Key.Right);
        h.Host.Run(0.3f);
        h.Host.Tap(Key.Right);
        h.Host.Run(2f);
        // One second at 8 m/s, however many Rights.
        Assert.InRange(HeroZ(h) - z0, 7.6f, 8.2f);
        Assert.Equal(Running.Normal, Scale(h, Right));
        Assert.Equal(Running.Enlarged, Scale(h, Left));
        Assert.False(h.Gm.Dog.GetComponent<Animator>()!.GetBool("FastRun"));

        // Left now counts: one more second.
        float z1 = HeroZ(h);
        h.Host.Click(Left);
        h.Host.Run(1.5f);
        Assert.InRange(HeroZ(h) - z1, 7.6f, 8.2f);
    }

    /// <summary>
    /// First covers 40 metres by alternating, then goes frame by frame to show that the position
    /// grows on each one.
    /// </summary>
    [Fact]
    public void Alternating_faster_than_once_a_second_keeps_the_hero_running_without_a_pause()
    {
        using var h = Racing();
        var run = Run(h);
        float z0 = HeroZ(h);
        // The shoulder buttons of a gamepad work the race as the arrow keys do.
        Alternate(h, 0.6f, () => HeroZ(h) - z0 > 40f, 10f, pad: true);
        float prev = HeroZ(h);
        for (int i = 0; i < 60; i++)
        {
            // 36 frames at 60 a second are 0.6 seconds, the same rhythm as before. Run.Run tells
            // which side is due: Left when it is true, Right otherwise.
            if (i % 36 == 0) h.Host.Tap(run.Run ? GamepadButton.LeftShoulder : GamepadButton.RightShoulder);
            h.Host.Step();
            Assert.True(HeroZ(h) > prev, "the hero stopped between two presses");
            prev = HeroZ(h);
            // Early presses must not store up more than one second of running.
            Assert.True(run.value <= 1f);
        }
    }

    /// <summary>The world corners of the mesh bounds of <paramref name="part"/>.</summary>
    private static IEnumerable<Vector3> Corners(Transform part)
    {
        var mesh = part.GameObject.GetComponent<Platform.Rendering.MeshRenderer>()!.Mesh!;
        var m = part.LocalToWorld;
        for (int c = 0; c < 8; c++)
            yield return Vector3.Transform(new Vector3((c & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X, (c & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y,
                (c & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z), m);
    }

    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>
    /// Where an eating runner's mouth and front paws are against its bowl: what is wrong with it, or null. The mouth
    /// is over the bowl's opening, the whole head above its rim; no front paw reaches into the bowl.
    /// </summary>
    private static string? AtTheBowl(Transform runner, List<Transform> bowls)
    {
        var bowl = bowls.MinBy(b => MathF.Abs(b.Position.X - runner.Position.X))!.Position;
        var mouth = runner.Find("Head/Mouth")!.Position;
        if (Flat(mouth, bowl) > Effects.BowlInner) return $"{runner.GameObject.Name}'s mouth at {mouth} is not over its bowl at {bowl}";
        float low = Corners(runner.Find("Head")!).Min(c => c.Y);
        if (low - bowl.Y < Effects.BowlRim) return $"{runner.GameObject.Name}'s head reaches down to {low} into its bowl at {bowl}";
        foreach (var leg in new[] { "LegFL", "LegFR" })
        {
            var c = Corners(runner.Find(leg)!).ToList();
            // the nearest point of the paw's footprint to the bowl's middle
            var near = new Vector3(Math.Clamp(bowl.X, c.Min(p => p.X), c.Max(p => p.X)), 0, Math.Clamp(bowl.Z, c.Min(p => p.Z), c.Max(p => p.Z)));
            if (Flat(near, bowl) < Effects.BowlOuter) return $"{runner.GameObject.Name}'s {leg} stands in its bowl at {bowl}";
        }
        return null;
    }

    // However far the last frame carries a runner over the line, it stands short of it, nose over its treat.
    [Theory]
    [InlineData(60, true)]
    [InlineData(60, false)]
    [InlineData(12, true)]
    [InlineData(12, false)]
    [InlineData(7, false)]
    public void Every_runner_eats_from_its_own_bowl_at_the_line_at_any_frame_rate(int frameRate, bool heroWins)
    {
        using var h = Racing(frameRate: frameRate);
        var run = Run(h);
        var bowls = new List<Transform>();
        h.Host.Find("RaceKit")!.GetComponentsInChildren(bowls, includeInactive: true);
        bowls.RemoveAll(b => b.GameObject.Name != "TreatBowl");
        Assert.Equal(4, bowls.Count);
        List<Transform> eaters;
        if (heroWins)
        {
            Assert.True(Alternate(h, 0.4f, () => run.Positions.Contains(run.Hero), 20f), "the hero never arrived");
            Assert.Same(run.Hero, run.Positions[0]);
            eaters = [run.Hero.Transform];
        }
        else
        {
            Assert.True(h.Host.RunUntil(() => run.Positions.Count == 3, 40f), $"only {run.Positions.Count} rivals arrived");
            eaters = run.Positions.Select(p => p.Transform).ToList();
        }
        h.Host.Run(0.5f);   // into the eating pose
        for (float t = 0; t < 0.5f; t += h.Host.FrameDelta)
        {
            foreach (var e in eaters) Assert.Null(AtTheBowl(e, bowls));
            h.Host.Step();
        }
    }

    [Fact]
    public void Right_and_left_tapped_between_two_frames_of_a_slow_screen_both_count_in_turn()
    {
        using var h = Racing(frameRate: 25);
        var run = Run(h);
        Assert.False(run.Run);   // Right is wanted first
        foreach (var key in new[] { Key.Right, Key.Left })
        {
            h.Host.BetweenFrames.KeyChanged(key, true);
            h.Host.BetweenFrames.KeyChanged(key, false);
        }
        h.Host.Step(4);
        Assert.True(run.AllowRun);
        Assert.False(run.Run);   // both counted, Right first: Right is wanted again

        // Clicks on the buttons as quick as that count too.
        h.Host.QuickClick(Right);
        Assert.True(run.Run);
        h.Host.QuickClick(Left);
        Assert.False(run.Run);
    }

    /// <summary>
    /// A speed of 400 makes single steps huge, for example 40 metres in a tenth of a second, so a
    /// step that is not cut short at the target would jump past it. Alternate's result is ignored,
    /// because only an overshoot counts as failure.
    /// </summary>
    [Theory]
    [InlineData(60)]
    [InlineData(10)]    // the longest frame the clock allows
    [InlineData(7)]
    public void The_hero_never_passes_its_target_at_any_frame_time(int frameRate)
    {
        using var h = Racing(frameRate: frameRate, tune: r => r.Speed = 400f);
        var run = Run(h);
        float target = run.Target.Position.Z;
        bool beyond = false;
        Alternate(h, 0.3f, () =>
        {
            // The thousandth of slack absorbs float rounding. The check is made on each frame, so
            // an overshoot corrected one frame later is still caught.
            if (HeroZ(h) > target + 1e-3f) beyond = true;
            return beyond || !run.AllowRun && HeroZ(h) >= target - 1e-3f || h.Shown("Subcanvas/Congra_PopUp");
        }, 6f);
        Assert.False(beyond, $"the hero passed its target at {HeroZ(h)}");
    }

    [Theory]
    [InlineData(8.2f, false)]   // Snowy is a quarter of a second faster over the distance
    [InlineData(7.8f, true)]
    public void The_first_to_arrive_decides_and_a_rival_first_makes_the_heros_arrival_a_loss(float snowySpeed, bool heroWins)
    {
        using var h = Racing(tune: r => r.Kid3.GetComponent<KidRunning>()!.Speed = snowySpeed);
        var run = Run(h);
        var snowy = run.Kid3;
        Assert.True(Alternate(h, 0.4f, () => run.Positions.Contains(run.Hero), 20f), "the hero never arrived");
        Assert.Equal(heroWins, run.Positions[0] == run.Hero);
        Assert.Equal(heroWins ? 1 : 2, run.Positions.Count);
        if (!heroWins) Assert.Same(snowy, run.Positions[0]);
        Assert.Contains("Check", h.Host.Log.Texts);
        Assert.False(h.Host.IsClickable(Right) || h.Host.IsClickable(Left));
        h.Host.Run(1.2f);
        if (heroWins)
        {
            Assert.Contains("Success", h.Host.Log.Texts);
            Assert.True(h.Gm.Dog.GetComponent<Animator>()!.GetBool("eat"));
            Assert.True(h.Gm.levelup || !h.Gm.decreasetime);
            Assert.False(h.Shown(Failed));
            // The congratulation says the race was won (there is no puppy in it).
            Assert.True(h.Host.RunUntil(() => h.Shown("Subcanvas/Congra_PopUp"), 4f));
            h.AssertCongratulationTells(20, h.Gm.RunPaws.Count(p => p.Color == GameManager.PawLit));
            Assert.Equal("You won the race!", h.Gm.DoneText!.Content);
        }
        else
        {
            Assert.Contains("Failed", h.Host.Log.Texts);
            Assert.True(snowy.GetComponent<ClipAnimation>()!.IsPlayingClip("eat"));
            Assert.True(h.Shown(Failed));
            Assert.Equal(0f, h.TimeScale);
            // The failure panel says the race was lost, not that the time ran out.
            h.AssertFailureTells(LevelFailure.RaceLost);
            Assert.NotEqual("icon.timer", h.Gm.FailIcon!.Sprite!.Name);
        }
        // The finish is counted once, though both the dog's box and its feet cross it.
        Assert.Single(run.Positions, p => p == run.Hero);
    }

    [Theory]
    [InlineData(20)]
    [InlineData(26)]
    public void A_hero_still_short_of_the_line_when_the_clock_ends_behind_the_rivals_lost_the_race(int level)
    {
        // A tap every three seconds: the rivals are all in long before the hero, who is still running at the end.
        using var h = Racing(level);
        var run = Run(h);
        Assert.True(Alternate(h, 3f, () => h.Shown(Failed), 32f), "the level never ended");
        Assert.DoesNotContain(run.Hero, run.Positions);
        Assert.Equal(3, run.Positions.Count);
        Assert.True(h.Gm.timeleft[level] <= 0, "the level ended before its clock did");
        // What happened is that the rivals won: the panel says so, not that time ran out.
        h.AssertFailureTells(LevelFailure.RaceLost);
    }

    [Fact]
    public void A_standing_hero_with_no_rival_in_is_out_of_time()
    {
        // Rivals held at the start: nobody has won, so the clock is what ended it.
        using var h = Racing(tune: r =>
        {
            foreach (var kid in new[] { r.Kid1, r.Kid2, r.Kid3 }) kid.GetComponent<KidRunning>()!.Speed = 0f;
        });
        Assert.True(h.Host.RunUntil(() => h.Shown(Failed), 32f), "the level never ended");
        Assert.Empty(Run(h).Positions);
        h.AssertFailureTells(LevelFailure.TimeUp);
    }

    /// <summary>
    /// Pauses half a second into a granted second, so hero and rivals are both moving when time
    /// stops.
    /// </summary>
    [Fact]
    public void A_pause_freezes_the_hero_and_the_rivals_and_hides_the_race_buttons()
    {
        using var h = Racing();
        var run = Run(h);
        h.Host.Tap(Key.Right);
        h.Host.Run(0.5f);
        h.Host.Click("PlayCanvas/PauseButton");
        h.Host.Step();
        Assert.False(h.Shown("PlayCanvas/" + RaceKit.PanelName));
        float hero = HeroZ(h), kid = run.Kid1.Transform.Position.Z, left = run.value;
        // Without this, rivals that had never started would pass the frozen check too.
        Assert.True(kid > 0.5f, "the rivals did not start with the race");
        h.Host.Run(3f);
        Assert.Equal(hero, HeroZ(h));
        Assert.Equal(kid, run.Kid1.Transform.Position.Z);
        Assert.Equal(left, run.value);
        h.Host.Click("Subcanvas/Pause_PopUp/Card/Resume");
        h.Host.Step();
        Assert.True(h.Host.IsClickable(Left));
        // About half a second of the earlier press is left, so the hero has to move on within 0.3
        // seconds without a new one.
        h.Host.Run(0.3f);
        Assert.True(HeroZ(h) > hero && run.Kid1.Transform.Position.Z > kid);
    }

    [Fact]
    public void Confirming_the_objective_again_does_not_start_a_second_race()
    {
        using var h = Racing();
        h.Host.Click("PlayCanvas/InstructionButton");
        h.Host.Step();
        Assert.False(h.Shown("PlayCanvas/" + RaceKit.PanelName));
        h.Host.Click(LevelHost.OkButton);
        // Two seconds lie well inside a five-second countdown, so if one had started again, Right
        // and the pause button would still be locked here.
        h.Host.Run(2f);
        Assert.False(h.Shown("PlayCanvas/Count3"), "the countdown ran again");
        Assert.True(h.Host.IsClickable(Right));
        Assert.True(h.Host.IsClickable("PlayCanvas/PauseButton"));
    }
}
