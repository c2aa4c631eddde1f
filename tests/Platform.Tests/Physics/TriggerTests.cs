/*
 * Checks the enter, stay and exit callbacks that trigger colliders send to scripts. The scenes
 * attach TriggerLog scripts that write to one shared journal, so a test can count entries and
 * compare their order after stepping the host. The cases cover walking through a zone, colliders
 * that belong to a parent's body, and contacts cut short by disabling, destroying or changing
 * scene. Several tests also require the world's ContactCount to return to zero, so that no
 * finished pair is kept.
 */
using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Physics;
using Morvane.Platform.Tests.Core;

namespace Morvane.Platform.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Matches whole entries, so the label, the kind of callback and the other object's name must
    /// all agree.
    /// </summary>
    private static int Count(List<string> journal, string entry) => journal.FindAll(j => j == entry).Count;

    /// <summary>
    /// The case text is also the setup: its start decides whether the body is kinematic and its end
    /// decides how the walker moves it.
    /// </summary>
    [Theory]
    [InlineData("kinematic, transform moved")]
    [InlineData("dynamic without gravity, transform moved")]
    [InlineData("kinematic, MovePosition")]
    public void A_body_walking_through_a_zone_enters_stays_and_leaves_and_both_sides_hear(string how)
    {
        bool kinematic = how.StartsWith("kinematic");
        var journal = new List<string>();
        using var host = TestHost.Started(_ =>
        {
            var zone = Kit.Box("Zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
            var z = zone.GameObject.AddComponent<TriggerLog>(); z.Journal = journal; z.Label = "zone";
            // Starting at x -4 and moving at 2 m/s, the body is at about -0.4 after 1.8 s, inside
            // the zone, and at about 2.6 after the second run, clear of it.
            var body = Kit.Body("Player", new Vector3(-4, 1, 0), new Vector3(0.5f, 1, 0.5f), kinematic, gravity: false);
            var p = body.GameObject.AddComponent<TriggerLog>(); p.Journal = journal; p.Label = "player";
            var walker = body.GameObject.AddComponent<Walker>();
            walker.PerSecond = new Vector3(2, 0, 0);
            walker.ThroughBody = how.EndsWith("MovePosition");
        });

        host.Run(1.8f); // inside from x = -1.25 (about 1.4 s) to x = 1.25 (about 2.6 s)
        // One entry after many steps of overlap shows that enter marks the start of a contact and
        // is not repeated.
        Assert.Equal(1, Count(journal, "zone:enter:Player"));
        Assert.Equal(1, Count(journal, "player:enter:Zone"));
        // The body has been inside for about 0.4 s, which is many steps; the low bound keeps the
        // test from depending on the step rate.
        Assert.True(Count(journal, "zone:stay:Player") >= 3);
        Assert.True(journal.IndexOf("zone:enter:Player") < journal.IndexOf("zone:stay:Player"));
        Assert.DoesNotContain("zone:exit:Player", journal);

        host.Run(1.5f);
        Assert.Equal(1, Count(journal, "zone:exit:Player"));
        Assert.Equal(1, Count(journal, "player:exit:Zone"));
        // The pair must be forgotten after its exit, not merely fall silent.
        Assert.Equal(0, host.Engine.Physics.ContactCount);
    }

    [Fact]
    public void A_trigger_on_a_child_of_a_body_tells_the_body_object_too()
    {
        var journal = new List<string>();
        using var host = TestHost.Started(_ =>
        {
            var hurdle = Kit.Box("Hurdle", new Vector3(0, 1, 0), new Vector3(1, 1, 1), trigger: true);
            var rider = new GameObject("Rider");
            rider.Transform.Position = new Vector3(0, 3, 0);
            // Gravity is off so that the rider stays at y 3 and its feet stay level with the
            // hurdle.
            var rb = rider.AddComponent<Rigidbody>(); rb.UseGravity = false;
            var r = rider.AddComponent<TriggerLog>(); r.Journal = journal; r.Label = "rider";
            var feet = new GameObject("Feet", rider.Transform);
            // Two metres below the rider is y 1, the hurdle's centre, so the overlap is there from
            // the first step.
            feet.Transform.LocalPosition = new Vector3(0, -2, 0);
            var box = feet.AddComponent<BoxCollider>(); box.IsTrigger = true; box.Size = new Vector3(0.5f, 0.5f, 0.5f);
            var f = feet.AddComponent<TriggerLog>(); f.Journal = journal; f.Label = "feet";
        });
        host.Step(3);
        // The rider has no collider of its own, so this entry can only come through the child's
        // collider; the child's own script must hear it once too.
        Assert.Equal(1, Count(journal, "rider:enter:Hurdle"));
        Assert.Equal(1, Count(journal, "feet:enter:Hurdle"));
    }

    /// <summary>Which body a collider belongs to is worked out once and kept: it must follow the tree when it changes.</summary>
    [Theory]
    [InlineData("collider moved under the body")]
    [InlineData("body added to the collider's parent")]
    [InlineData("collider added to a child of the body")]
    public void A_collider_that_comes_under_a_body_in_play_tells_the_body_object(string how)
    {
        var journal = new List<string>();
        GameObject? rider = null, feet = null;
        using var host = TestHost.Started(_ =>
        {
            // Set 4 m away so that nothing touches until the tree has been changed and the rider
            // walks over.
            var hurdle = Kit.Box("Hurdle", new Vector3(4, 1, 0), new Vector3(1, 1, 1), trigger: true);
            rider = new GameObject("Rider");
            rider.Transform.Position = new Vector3(0, 3, 0);
            // In this one case the body is left out, to be added during play.
            if (how != "body added to the collider's parent") { var rb = rider.AddComponent<Rigidbody>(); rb.UseGravity = false; }
            var r = rider.AddComponent<TriggerLog>(); r.Journal = journal; r.Label = "rider";
            feet = new GameObject("Feet", how == "collider moved under the body" ? null : rider.Transform);
            // A world position, set after the parent is chosen, so the feet are at y 1 in each
            // case.
            feet.Transform.Position = new Vector3(0, 1, 0);
            if (how != "collider added to a child of the body") { var box = feet.AddComponent<BoxCollider>(); box.IsTrigger = true; box.Size = new Vector3(0.5f, 0.5f, 0.5f); }
        });
        host.Step(10);   // the physics has settled which body each collider moves with
        switch (how)
        {
            // The feet must keep their world height through the move. Keeping the local position
            // instead would lift them to y 4, above the hurdle.
            case "collider moved under the body": feet!.Transform.SetParent(rider!.Transform); break;
            case "body added to the collider's parent": rider!.AddComponent<Rigidbody>().UseGravity = false; break;
            default: { var box = feet!.AddComponent<BoxCollider>(); box.IsTrigger = true; box.Size = new Vector3(0.5f, 0.5f, 0.5f); break; }
        }
        // Walking begins only after the change, so the contact is first made with the new tree in
        // place.
        rider!.AddComponent<Walker>().PerSecond = new Vector3(2, 0, 0);
        // At 2 m/s the rider gets to x 5. The feet touch the hurdle from x 3.25, after about 1.6
        // s, and have passed it by x 4.75.
        host.Run(2.5f);
        Assert.Equal(1, Count(journal, "rider:enter:Hurdle"));
    }

    [Theory]
    [InlineData("disable trigger")]
    [InlineData("deactivate trigger")]
    [InlineData("destroy body")]
    [InlineData("destroy trigger")]
    public void Taking_a_side_away_mid_contact_gives_exactly_one_exit(string how)
    {
        var journal = new List<string>();
        BoxCollider? zone = null; Rigidbody? body = null;
        using var host = TestHost.Started(_ =>
        {
            // The zone is wide and the kinematic player stands still in its middle, so the contact
            // can end only through the change made below.
            zone = Kit.Box("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
            var z = zone.GameObject.AddComponent<TriggerLog>(); z.Journal = journal; z.Label = "zone";
            body = Kit.Body("Player", new Vector3(0, 1, 0), new Vector3(0.5f, 1, 0.5f), kinematic: true);
            var p = body.GameObject.AddComponent<TriggerLog>(); p.Journal = journal; p.Label = "player";
        });
        host.Step(5);
        Assert.Equal(1, Count(journal, "zone:enter:Player"));

        switch (how)
        {
            case "disable trigger": zone!.Enabled = false; break;
            case "deactivate trigger": zone!.GameObject.SetActive(false); break;
            case "destroy body": Component.Destroy(body!.GameObject); break;
            case "destroy trigger": Component.Destroy(zone!.GameObject); break;
        }
        // Steps well past the change, so that a repeated exit or a late stay would have time to
        // show up.
        host.Step(10);

        // The side still there hears one exit; the side taken away hears it only while its scripts still listen
        // (a disabled collider's scripts do, a deactivated or destroyed object's don't).
        bool zoneListens = how is "disable trigger" or "destroy body";
        bool playerListens = how is not "destroy body";
        Assert.Equal(zoneListens ? 1 : 0, Count(journal, "zone:exit:Player"));
        Assert.Equal(playerListens ? 1 : 0, Count(journal, "player:exit:Zone"));

        // In each case at least one side still listens, so there is an exit to find; after the
        // last one the journal must hold no further contact.
        int last = journal.FindLastIndex(j => j.Contains(":exit:"));
        Assert.DoesNotContain(journal.Skip(last + 1), j => j.Contains(":stay:") || j.Contains(":enter:"));
        Assert.Equal(0, host.Engine.Physics.ContactCount);

        if (how == "disable trigger")
        {
            // Switched back on while still overlapping: a fresh enter.
            zone!.Enabled = true;
            host.Step(3);
            // The count includes the enter from the start of the test, so 2 means exactly one new
            // one.
            Assert.Equal(2, Count(journal, "zone:enter:Player"));
        }
    }

    [Fact]
    public void A_throwing_trigger_script_is_logged_and_the_others_still_hear()
    {
        var journal = new List<string>();
        using var host = TestHost.Started(_ =>
        {
            var zone = Kit.Box("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
            // Both scripts sit on the same object and the failing one is added first, so its
            // exception must not stop the calls to its neighbour.
            var bad = zone.GameObject.AddComponent<TriggerLog>(); bad.Journal = journal; bad.Label = "bad"; bad.Throw = true;
            var good = zone.GameObject.AddComponent<TriggerLog>(); good.Journal = journal; good.Label = "good";
            Kit.Body("Player", new Vector3(0, 1, 0), new Vector3(0.5f, 1, 0.5f), kinematic: true);
        });
        host.Step(5);
        Assert.Contains("good:enter:Player", journal);
        // The failed enter must not drop the contact either: stays keep coming in later steps.
        Assert.Contains("good:stay:Player", journal);
        // The log text names the object, the script type, the callback and the exception, and is
        // compared word for word.
        Assert.True(host.Log.Contains("Exception in Zone (TriggerLog).OnTriggerEnter: InvalidOperationException: boom"));
    }

    [Fact]
    public void A_kept_body_in_a_zone_hears_one_exit_when_the_scene_changes()
    {
        var journal = new List<string>();
        using var host = TestHost.Create(
            ("A", _ =>
            {
                var zone = Kit.Box("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
                var z = zone.GameObject.AddComponent<TriggerLog>(); z.Journal = journal; z.Label = "zone";
                var body = Kit.Body("Player", new Vector3(0, 1, 0), new Vector3(0.5f, 1, 0.5f), kinematic: true);
                var p = body.GameObject.AddComponent<TriggerLog>(); p.Journal = journal; p.Label = "player";
            }),
            ("B", _ => Kit.Ground()));
        host.Start("A");
        // The player exists only once scene A has started, and it has to be marked before the next
        // scene is loaded or it would go with the old one.
        Component.DontDestroyOnLoad(host.Find("Player")!);
        host.Step(3);
        Assert.Contains("player:enter:Zone", journal);
        host.Engine.Scenes.LoadScene("B");
        host.Step(5);
        Assert.Equal(1, Count(journal, "player:exit:Zone"));
        // The zone went away with scene A, so its script no longer listens; only the kept player
        // hears the end.
        Assert.Equal(0, Count(journal, "zone:exit:Player"));
        // The exit hands the player a collider whose scene is gone, and its script reads that
        // collider's name; this must not end in a logged error.
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(0, host.Engine.Physics.ContactCount);
    }

    [Fact]
    public void Two_static_volumes_never_meet()
    {
        var journal = new List<string>();
        using var host = TestHost.Started(_ =>
        {
            var zone = Kit.Box("Zone", Vector3.Zero, new Vector3(4, 2, 4), trigger: true);
            var z = zone.GameObject.AddComponent<TriggerLog>(); z.Journal = journal;
            // Neither object has a Rigidbody, so although they overlap fully, no pair may be
            // reported.
            Kit.Box("Wall", Vector3.Zero, new Vector3(1, 1, 1));
        });
        host.Step(5);
        Assert.Empty(journal);
    }
}
