/*
 * Checks the order in which scripts hear their callbacks and how activation gates them. Most tests
 * build a scene whose Recorder scripts append "label:event" strings to a shared journal, drive the
 * host frame by frame, then compare the journal with an expected sequence. Clearing the journal
 * between phases matters, because the exact comparisons cover only what happened since. Two small
 * helper scripts change activation from inside a callback, to exercise objects that are hidden or
 * shown while the engine is still walking them.
 */
using Morvane.Platform.Core;

namespace Morvane.Platform.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Callbacks_run_in_frame_order_and_inactive_objects_wait_until_shown()
    {
        var journal = new List<string>();
        GameObject? hidden = null;
        using var host = TestHost.Started(scene =>
        {
            var a = new GameObject("A").AddComponent<Recorder>();
            a.Journal = journal; a.Label = "A";
            hidden = new GameObject("Hidden");
            // Hidden before the component is added, so the scene going live finds H inactive and
            // holds back even its creation.
            hidden.SetActive(false);
            var h = hidden.AddComponent<Recorder>();
            h.Journal = journal; h.Label = "H";
        });

        // Creation and enable happen when the scene goes live, before any frame.
        Assert.Equal(new[] { "A:create", "A:enable" }, journal);
        journal.Clear();
        host.Step();
        // Start is put off to the first frame, ahead of that frame's other callbacks.
        Assert.Equal("A:start", journal[0]);
        Assert.Contains("A:update", journal);
        Assert.True(journal.IndexOf("A:update") < journal.IndexOf("A:late"));
        Assert.DoesNotContain(journal, j => j.StartsWith("H:"));

        journal.Clear();
        hidden!.SetActive(true);
        // Showing the object runs create and enable inside SetActive itself, with no step between;
        // start still waits for the next frame.
        Assert.Equal(new[] { "H:create", "H:enable" }, journal);
        host.Step();
        Assert.True(journal.IndexOf("H:start") >= 0 && journal.IndexOf("H:start") < journal.IndexOf("H:update"));
    }
}

public class ActivationTests
{
    [Fact]
    public void Disabling_a_component_and_hiding_a_parent_disable_once_and_reenable_without_a_second_creation_or_start()
    {
        var journal = new List<string>();
        Recorder? r = null;
        GameObject? parent = null;
        using var host = TestHost.Started(_ =>
        {
            parent = new GameObject("Parent");
            r = new GameObject("Child", parent.Transform).AddComponent<Recorder>();
            r.Journal = journal; r.Label = "R";
        });
        host.Step();
        journal.Clear();

        // Two separate conditions now keep R off, its own switch and its parent. It hears a
        // callback only when the combined state changes, so switching one back on while the other
        // is off stays silent.
        r!.Enabled = false;
        parent!.SetActive(false);     // already disabled: no second disable
        r.Enabled = true;             // parent hidden: nothing yet
        Assert.Equal(new[] { "R:disable" }, journal);
        host.Step();
        Assert.Equal(new[] { "R:disable" }, journal);

        parent.SetActive(true);
        host.Step();
        // Fixed updates are filtered out because a frame may hold none: a frame lasts about 0.0167
        // s and a fixed step 0.02 s. There is no second start, as R had already started in the
        // first step.
        Assert.Equal(new[] { "R:disable", "R:enable", "R:update", "R:late" }, journal.Where(j => j != "R:fixed"));
    }

    [Fact]
    public void Destroy_takes_effect_at_end_of_frame_children_first_and_scripts_hear_pause()
    {
        var journal = new List<string>();
        GameObject? root = null;
        using var host = TestHost.Started(_ =>
        {
            root = new GameObject("Root");
            var a = root.AddComponent<Recorder>(); a.Journal = journal; a.Label = "root";
            var b = new GameObject("Kid", root.Transform).AddComponent<Recorder>(); b.Journal = journal; b.Label = "kid";
        });
        host.Step();
        host.Background();
        host.Foreground();
        // Pause and resume both go parent before child, the reverse of the destruction order
        // checked below.
        Assert.Equal(new[] { "root:pause", "kid:pause", "root:resume", "kid:resume" }, journal.Where(j => j.EndsWith("pause") || j.EndsWith("resume")));

        journal.Clear();
        host.Engine.Destroy(root!);
        // Destroy only marks the object; it stays usable until the frame ends.
        Assert.False(root!.IsDestroyed);
        host.Step();
        Assert.True(root.IsDestroyed);
        Assert.Null(host.Find("Root"));
        // The doomed objects still take part in their last frame, so the entries before the first
        // disable are skipped.
        var tail = journal.SkipWhile(j => !j.EndsWith("disable")).ToList();
        Assert.Equal(new[] { "kid:disable", "kid:destroy", "root:disable", "root:destroy" }, tail);
        // Inactive objects are searched too, so a Recorder that was merely hidden would be caught
        // here.
        Assert.Null(host.Engine.FindObjectOfType<Recorder>(includeInactive: true));
    }
}

/// <summary>Hides its own object as it is created, as a panel that starts closed does.</summary>
public class HidesItselfOnCreate : Script
{
    /// <summary>
    /// Runs in the middle of the wake of its own object, while components added after it have not
    /// been created yet.
    /// </summary>
    protected internal override void OnCreate() => GameObject.SetActive(false);
}

public class WakeTests
{
    [Fact]
    public void An_object_hidden_by_its_first_component_during_the_scene_wake_wakes_nothing_else_until_shown()
    {
        var journal = new List<string>();
        GameObject? panel = null;
        using var host = TestHost.Started(_ =>
        {
            panel = new GameObject("Panel");
            panel.Transform.Position = new System.Numerics.Vector3(0, 10, 0);
            // Must be added before the other two, since the test depends on it being created first
            // and hiding the object ahead of them.
            panel.AddComponent<HidesItselfOnCreate>();
            panel.AddComponent<Morvane.Platform.Physics.Rigidbody>();
            var r = panel.AddComponent<Recorder>(); r.Journal = journal; r.Label = "R";
        });
        host.Run(0.5f);
        Assert.Empty(journal);
        Assert.Equal(0, host.Engine.Physics.BodyCount);
        // Half a second of falling would have lowered the object, so an unchanged height confirms
        // that no body was simulated.
        Assert.Equal(10f, panel!.Transform.Position.Y, 3);

        panel.SetActive(true);
        Assert.Equal(new[] { "R:create", "R:enable" }, journal);
        // The body joins the physics world during SetActive, without waiting for a step.
        Assert.Equal(1, host.Engine.Physics.BodyCount);
    }
}

public class DetachedComponentTests
{
    [Fact]
    public void A_component_switched_off_before_it_joins_an_object_joins_disabled()
    {
        var journal = new List<string>();
        using var host = TestHost.Started(_ => new GameObject("Host"));
        // Built with new and configured before any object owns it, so the setters must work
        // without an owner and the values must survive joining.
        var r = new Recorder { Journal = journal, Label = "R", Enabled = false };
        var audio = new Morvane.Platform.Audio.AudioSource { Volume = 0.5f, Mute = true };
        var go = new GameObject(host.Engine, "Late", null);
        go.AddComponent(r);
        go.AddComponent(audio);
        host.Step();
        // Being disabled holds back enable and start but not creation, which depends on the object
        // being active.
        Assert.Equal(new[] { "R:create" }, journal);
        Assert.False(r.IsActiveAndEnabled);
        Assert.Equal(0.5f, audio.Volume);

        r.Enabled = true;
        host.Step();
        // The start that was held back comes in the first frame after enabling, before the first
        // update.
        Assert.Equal(new[] { "R:create", "R:enable", "R:start", "R:update", "R:late" }, journal.Where(j => j != "R:fixed"));
    }
}


/// <summary>Shows its parent again when it is hidden with it, as a panel that must stay up does.</summary>
public class ReshowsParent : Script
{
    /// <summary>
    /// Makes the script act once; after that a disable passes normally.
    /// </summary>
    public bool Armed = true;
    protected internal override void OnDisable()
    {
        if (!Armed) return;
        // Cleared before the parent is shown, so a disable arriving from inside that call returns
        // at once instead of recursing.
        Armed = false;
        Transform.Parent!.GameObject.SetActive(true);
    }
}

public class ReentrantActivationTests
{
    [Fact]
    public void A_parent_shown_again_from_a_childs_disable_leaves_every_child_active_and_enabled()
    {
        var journal = new List<string>();
        GameObject? parent = null;
        Recorder? later = null;
        using var host = TestHost.Started(_ =>
        {
            parent = new GameObject("Parent");
            // Created before Second so that its OnDisable can show the parent again while the hide
            // is still working through the children.
            new GameObject("First", parent.Transform).AddComponent<ReshowsParent>();
            later = new GameObject("Second", parent.Transform).AddComponent<Recorder>();
            later.Journal = journal; later.Label = "B";
        });
        host.Step();
        journal.Clear();

        // The nested call that shows the parent finishes inside this one. When the outer hide
        // resumes, it must not go on to switch Second off from its outdated state, or Second would
        // stay disabled under an active parent.
        parent!.SetActive(false);
        Assert.True(parent.ActiveInHierarchy);
        Assert.True(later!.GameObject.ActiveInHierarchy);
        Assert.True(later.IsActiveAndEnabled);
        host.Step();
        Assert.Contains("B:update", journal);
    }
}
