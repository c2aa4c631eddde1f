/*
 * Tests which engine counts as the current one when several hosts live in one process.
 * Engine.Current follows the flow of execution: Enter sets it for a scope and restores the
 * previous one on dispose, host calls switch to their own engine and back, and awaits and started
 * tasks carry it along. The tests therefore interleave two or more hosts, nest scopes, and cross
 * threads, then compare Engine.Current with the engine they expect.
 */
using Morvane.Platform.Core;
using Morvane.Platform.UI;

namespace Morvane.Platform.Tests.Core;

public class EngineScopeTests
{
    [Fact]
    public void Objects_made_in_a_scope_belong_to_the_entered_engine_and_the_previous_one_comes_back()
    {
        using var a = TestHost.Started(_ => new GameObject("InA"));
        using var b = TestHost.Started(_ => new GameObject("InB"));
        b.Step();
        Assert.Same(b.Engine, Engine.Current);

        GameObject made;
        using (a.Engine.Enter())
        {
            made = new GameObject("Made");
            // Nested scopes unwind one level at a time: leaving b's scope returns to a, and
            // leaving a's returns to b, which was current before either.
            using (b.Engine.Enter()) Assert.Same(b.Engine, Engine.Current);
            Assert.Same(a.Engine, Engine.Current);
        }
        Assert.Same(a.Engine, made.Engine);
        Assert.NotNull(a.Find("Made"));
        Assert.Null(b.Find("Made"));
        Assert.Same(b.Engine, Engine.Current);
    }

    [Fact]
    public void Host_calls_reach_their_own_engine_even_after_another_host_ran()
    {
        Button? button = null;
        using var a = TestHost.Started(_ =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var go = new GameObject("Go", canvas.Transform);
            go.AddComponent<RectTransform>().SizeDelta = new System.Numerics.Vector2(200, 80);
            go.AddComponent<Image>();
            button = go.AddComponent<Button>();
        });
        a.Step();
        using var b = TestHost.Started(_ => new GameObject("Other"));
        b.Step();

        // Called while b is current, so the click only reaches the button if the host enters its
        // own engine first.
        a.Click("Canvas/Go");
        Assert.Equal(1, button!.ClickCount);
        // the click's frames ran in a's engine, and b is current again afterwards
        Assert.Same(b.Engine, Engine.Current);
    }

    [Fact]
    public void Entering_an_engine_from_another_thread_does_not_make_that_thread_the_main_one()
    {
        using var host = TestHost.Started(_ => new GameObject("X"));
        host.Step();
        // Starts as true, so the assertion can only pass if the thread really ran and read false.
        bool mainInside = true;
        // A thread of its own: a pooled one may be the very thread that ran the last frame.
        var other = new Thread(() => { using (host.Engine.Enter()) mainInside = host.Engine.IsMainThread; });
        other.Start();
        other.Join();
        Assert.False(mainInside);
    }

    [Fact]
    public async Task The_engine_follows_the_work_across_awaits_and_into_the_tasks_it_starts()
    {
        using var host = TestHost.Started(_ => new GameObject("X"));
        host.Step();
        await Task.Yield();
        Assert.Same(host.Engine, Engine.Current);
        Assert.Same(host.Engine, await Task.Run(() => Engine.CurrentOrNull));
        // work not started from a host's flow runs in no engine, whatever that pooled thread ran before
        Engine? unrelated = host.Engine;
        Task apart;
        // Suppressing the flow keeps the current engine from travelling into the task. The await
        // stays outside the using, because the flow must be restored on the thread that suppressed
        // it.
        using (ExecutionContext.SuppressFlow()) apart = Task.Run(() => unrelated = Engine.CurrentOrNull);
        await apart;
        Assert.Null(unrelated);
        host.Step();
        Assert.Same(host.Engine, Engine.Current);
    }

    [Fact]
    public async Task Hosts_stepped_on_two_threads_at_once_each_run_in_their_own_engine()
    {
        async Task<bool> Drive(string name)
        {
            // Hands control back at once, so the caller can start the other drives without waiting
            // for this one's 200 steps.
            await Task.Yield();
            using var host = TestHost.Started(_ => new GameObject(name).AddComponent<Counter>());
            bool own = true;
            for (int i = 0; i < 200; i++)
            {
                host.Step();
                // Each host makes a single Counter, so a count above 1 would mean that engines
                // share their state.
                own &= Engine.Current == host.Engine && Counter.Created == 1;
                if (i % 50 == 0) await Task.Yield();
            }
            return own && host.Find(name) != null;
        }
        Assert.Equal(new[] { true, true, true }, await Task.WhenAll(Drive("A"), Drive("B"), Drive("C")));
    }
}
