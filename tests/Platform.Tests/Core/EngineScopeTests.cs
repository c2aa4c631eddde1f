/*
 * Checks that Engine.Current follows whichever host is being driven. Each test keeps one or two
 * hosts alive at once; Enter returns a disposable scope that makes its engine current until
 * disposed, and stepping a host leaves that host's engine current. The order of Step and Enter
 * calls therefore decides what each assertion sees.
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
            // The inner scope has to hand back a, the engine of the enclosing scope, and not the
            // one current before both.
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

        // At this point b is current, so the click passes only if a's host switches engines for
        // itself.
        a.Click("Canvas/Go");
        Assert.Equal(1, button!.ClickCount);
        // the click's frames ran in a's engine, and b is current again afterwards
        Assert.Same(b.Engine, Engine.Current);
    }

    [Fact]
    public async Task Entering_an_engine_from_another_thread_does_not_make_that_thread_the_main_one()
    {
        using var host = TestHost.Started(_ => new GameObject("X"));
        host.Step();
        bool mainInside = true;
        // The flag starts true, so the assertion also fails if the lambda never writes it.
        await Task.Run(() => { using (host.Engine.Enter()) mainInside = host.Engine.IsMainThread; });
        Assert.False(mainInside);
    }
}
