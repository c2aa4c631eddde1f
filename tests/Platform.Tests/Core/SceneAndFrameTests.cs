/*
 * Tests scene loading and the frame loop on a headless host, with small scripts that count or
 * record the callbacks they get. A load is only a request: the active scene changes while a later
 * frame runs, so the tests ask, step the host and then look. Hosts step a sixtieth of a second per
 * frame while fixed steps are 0.02 seconds, so the two counts differ. Other tests cover faults in
 * scripts, stalls, time scale, and state that must not leak from one host to the next.
 */
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;

namespace Morvane.Platform.Tests.Core;

public class Thrower : Script
{
    public int Updates;
    /// <summary>
    /// Counts before throwing, so a test can see that the script is still called on every frame
    /// after its first fault.
    /// </summary>
    protected internal override void OnUpdate() { Updates++; throw new InvalidOperationException("update fault"); }
}

public class Counter : Script
{
    /// <summary>Counters created in the running engine so far: engine state that each host starts afresh.</summary>
    public static int Created { get => createdHere.Value; set => createdHere.Value = value; }
    /// <summary>
    /// The field is static but its value belongs to the running engine, so Created reads 0 in a new
    /// host whatever earlier hosts counted.
    /// </summary>
    private static readonly EngineLocal<int> createdHere = new();
    public int Updates, Fixed;
    protected internal override void OnCreate() => Created++;
    protected internal override void OnUpdate() => Updates++;
    protected internal override void OnFixedUpdate() => Fixed++;
}

/// <summary>Leaves a puff behind when it goes, as a broken crate does.</summary>
public class LeavesPuff : Script
{
    public Counter? Puff;
    /// <summary>
    /// Runs in the middle of teardown, so the new object is made while its scene is already going
    /// away.
    /// </summary>
    protected internal override void OnDestroy() => Puff = new GameObject("Puff").AddComponent<Counter>();
}

public class SceneAndFrameTests
{
    /// <summary>
    /// Gives each scene a root named after it, so a test can tell from Find which scene was built,
    /// and then runs the test's own additions.
    /// </summary>
    private static HeadlessHost TwoScenes(Action<Scene>? first = null, Action<Scene>? second = null) =>
        TestHost.Create(("First", s => { new GameObject("FirstRoot"); first?.Invoke(s); }),
                        ("Second", s => { new GameObject("SecondRoot"); second?.Invoke(s); }));

    [Fact]
    public void Scene_load_takes_effect_at_end_of_frame_and_keeps_survivors()
    {
        GameObject? keeper = null;
        using var host = TwoScenes(first: _ => keeper = new GameObject("Keeper"));
        host.Start("First");
        Component.DontDestroyOnLoad(keeper!);
        var loaded = new List<string>();
        host.Engine.Scenes.SceneLoaded += s => loaded.Add(s.Name);

        host.Engine.Scenes.LoadScene("Second");
        // Nothing has switched yet: content that runs on in the same frame still sees the old
        // scene.
        Assert.Equal("First", host.ActiveScene.Name);
        host.Step();
        Assert.Equal("Second", host.ActiveScene.Name);
        Assert.Equal(new[] { "Second" }, loaded);
        Assert.Null(host.Find("FirstRoot"));
        Assert.NotNull(host.Find("SecondRoot"));
        Assert.Same(keeper, host.Find("Keeper"));
        Assert.False(keeper!.IsDestroyed);

        // Reload by build index rebuilds the active scene afresh.
        var before = host.Find("SecondRoot");
        host.Engine.Scenes.LoadScene(host.ActiveScene.BuildIndex);
        host.Step();
        Assert.True(before!.IsDestroyed);
        Assert.NotSame(before, host.Find("SecondRoot"));
    }

    [Fact]
    public void An_object_kept_alive_while_its_scene_is_built_wakes_with_its_fields_set_and_survives()
    {
        var journal = new List<string>();
        using var host = TwoScenes(first: _ =>
        {
            var go = new GameObject("Services");
            Component.DontDestroyOnLoad(go);
            var r = go.AddComponent<Recorder>();
            r.Journal = journal;      // filled after AddComponent, as a scene builder does
            r.Label = "svc";
        });
        host.Start("First");
        // The label is assigned after AddComponent, so seeing it in the create entry proves that
        // OnCreate waits until the scene builder has finished.
        Assert.Equal(new[] { "svc:create", "svc:enable" }, journal);
        host.Engine.Scenes.LoadScene("Second");
        // The first frame makes the switch and the second runs wholly in the new scene, where the
        // kept object must still be updated.
        host.Step(2);
        Assert.NotNull(host.Find("Services"));
        Assert.Contains("svc:update", journal);
        Assert.DoesNotContain("svc:destroy", journal);
    }

    [Fact]
    public void Unknown_scene_logs_and_leaves_the_current_scene_running()
    {
        using var host = TwoScenes();
        host.Start("First");
        host.Engine.Scenes.LoadScene("Nowhere");
        Assert.Null(host.Engine.Scenes.LoadSceneAsync("Nowhere"));
        host.Engine.Scenes.LoadScene(42);
        host.Step(3);
        Assert.Equal("First", host.ActiveScene.Name);
        // One line for each refused request: by name, in the background, and by an index out of
        // range.
        Assert.Equal(3, host.Log.Texts.Count(t => t.Contains("not registered")));
    }

    [Fact]
    public void Background_load_reports_progress_up_to_point_nine_then_switches_by_itself()
    {
        using var host = TwoScenes();
        host.Start("First");
        var op = host.Engine.Scenes.LoadSceneAsync("Second")!;
        var seen = new List<float> { op.Progress };
        // The limit of 50 samples ends the loop if the load never finishes, and the assertion
        // after it then fails instead of the test hanging.
        while (!op.IsDone && seen.Count < 50)
        {
            host.Step();
            if (!op.IsDone) { seen.Add(op.Progress); Assert.Equal("First", host.ActiveScene.Name); }
        }
        Assert.True(op.IsDone);
        Assert.Equal("Second", host.ActiveScene.Name);
        Assert.Equal(0f, seen[0]);
        // Four samples are the one taken before any frame and at least three from frames that left
        // the load unfinished.
        Assert.True(seen.Count >= 4, "progress should be seen over several frames");
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] > seen[i - 1]);
        Assert.InRange(seen[^1], 0.5f, 0.9f);
        Assert.True(seen.All(p => p <= 0.9f));
    }

    [Fact]
    public void A_background_load_replaced_by_another_load_ends_instead_of_hanging()
    {
        using var host = TwoScenes();
        host.Start("First");
        var first = host.Engine.Scenes.LoadSceneAsync("Second")!;
        // Two frames leave the load under way, since the test above needs at least three
        // unfinished ones.
        host.Step(2);
        host.Engine.Scenes.LoadScene("First");   // e.g. the player backs out while the level loads
        host.Step();
        Assert.True(first.IsDone);
        Assert.True(first.IsSuperseded);
        Assert.Equal("First", host.ActiveScene.Name);
        // Further frames make sure the replaced load doesn't switch to its scene late.
        host.Step(10);
        Assert.Equal("First", host.ActiveScene.Name);

        var a = host.Engine.Scenes.LoadSceneAsync("Second")!;
        var b = host.Engine.Scenes.LoadSceneAsync("Second")!;
        // The newer request ends the older one at once, before any frame runs, even though both
        // name the same scene.
        Assert.True(a.IsDone && a.IsSuperseded);
        Assert.True(host.RunUntil(() => b.IsDone, 1f));
        Assert.False(b.IsSuperseded);
        Assert.Equal("Second", host.ActiveScene.Name);
    }

    [Fact]
    public void A_throwing_update_is_logged_with_object_and_script_and_everyone_else_goes_on()
    {
        Counter? counter = null;
        Thrower? thrower = null;
        using var host = TestHost.Started(_ =>
        {
            thrower = new GameObject("Bad").AddComponent<Thrower>();
            counter = new GameObject("Good").AddComponent<Counter>();
        });
        host.Step(5);
        Assert.Equal(5, thrower!.Updates);
        Assert.Equal(5, counter!.Updates);
        Assert.Contains(host.Log.Texts, t => t.Contains("Bad (Thrower).OnUpdate") && t.Contains("update fault"));
    }

    [Fact]
    public void A_long_stall_runs_a_bounded_number_of_fixed_steps_and_drops_the_backlog()
    {
        Counter? c = null;
        using var host = TestHost.Started(_ => c = new GameObject("C").AddComponent<Counter>());
        host.Step(60);
        int before = c!.Fixed;
        Assert.InRange(before, 49, 51);   // 1 s of 0.02 s steps

        // Frame is called on the engine directly, not through the host, so the test enters the
        // engine itself. Two seconds would owe 100 fixed steps of 0.02 seconds, which the cap per
        // frame cuts short.
        using (host.Engine.Enter()) host.Engine.Frame(2.0f);          // a 2-second hitch
        int during = c.Fixed - before;
        Assert.InRange(during, 1, host.Engine.Time.MaxFixedStepsPerFrame);
        host.Step();
        // An ordinary frame owes one step at most, and the range leaves room for a remainder. A
        // backlog carried over would show as a much larger number.
        Assert.InRange(c.Fixed - before - during, 0, 2);   // no spiral after it
    }

    [Fact]
    public void Time_scale_zero_freezes_fixed_steps_and_game_time_but_not_real_time()
    {
        Counter? c = null;
        using var host = TestHost.Started(_ => c = new GameObject("C").AddComponent<Counter>());
        host.Engine.Time.TimeScale = 0;
        double game = host.Engine.Time.TimeSinceStart, real = host.Engine.Time.RealTimeSinceStart;
        host.Run(1f);
        Assert.Equal(0, c!.Fixed);
        Assert.Equal(game, host.Engine.Time.TimeSinceStart);
        Assert.Equal(real + 1.0, host.Engine.Time.RealTimeSinceStart, 3);
        // OnUpdate still runs on every frame of the frozen second, 60 times, so a paused game can
        // go on reacting.
        Assert.Equal(60, c.Updates);
    }

    [Fact]
    public void Two_hosts_one_after_the_other_share_nothing()
    {
        HeadlessHost Make() => new(new HostOptions
        {
            DataDir = TestHost.NewDataDir(),
            Scenes = r => r.Add("Only", _ => new GameObject("Thing").AddComponent<Counter>()),
        });

        // The first host changes everything that could leak: a kept object, the time scale and the
        // engine's count, which goes from 1 to 11. It is disposed before the second host is made.
        using (var a = Make())
        {
            a.Start("Only");
            Component.DontDestroyOnLoad(a.Find("Thing")!);
            a.Engine.Time.TimeScale = 0.5f;
            a.Run(1f);
            Counter.Created += 10;
            Assert.Equal(11, Counter.Created);
        }
        using var b = Make();
        // Read before Start, so it shows the new engine's own starting value. Building the scene
        // then raises it to 1.
        Assert.Equal(0, Counter.Created);
        b.Start("Only");
        Assert.Equal(1, Counter.Created);
        Assert.Same(b.Engine, Engine.Current);
        Assert.Equal(0, b.Engine.Time.FrameCount);
        Assert.Equal(1f, b.Engine.Time.TimeScale);
        // The object kept alive in the first host must not turn up among the second host's
        // persistent roots.
        Assert.Empty(b.Engine.Scenes.PersistentScene.Roots);
        Assert.Single(b.ActiveScene.Roots);
    }

    [Fact]
    public void An_object_made_while_the_old_scene_is_torn_down_goes_with_it_instead_of_running_on_unseen()
    {
        LeavesPuff? crate = null;
        using var host = TwoScenes(first: _ => crate = new GameObject("Crate").AddComponent<LeavesPuff>());
        host.Start("First");
        host.Step();
        host.Engine.Scenes.LoadScene("Second");
        // One frame makes the switch and the others give a leftover puff the chance to run, so an
        // update count of 0 means that it never did.
        host.Step(3);
        Assert.Equal("Second", host.ActiveScene.Name);
        var puff = crate!.Puff!;
        Assert.True(puff.IsDestroyed);
        Assert.Equal(0, puff.Updates);
    }
}
