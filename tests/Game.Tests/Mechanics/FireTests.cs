/*
 * Plays real levels through a headless host to check how a fire zone takes over from the joystick
 * and gives it back. A walker entering the zone loses the stick and gets a fire button; the button
 * or F starts a watering of three seconds of play, after which the fire is out, the stick returns
 * and the way is open. The zone in use is reached through the static pickupFire.ins, so a level
 * must be playing before a test reads it. The last tests place a pick-up zone around the walker in
 * level 0 to check how it acts on the extinguisher and the screen fade.
 */
using System.Numerics;
using Morvane.Game.Mechanics.Objectives;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Game.Tests.Level;
using Morvane.Platform.Animation;
using Morvane.Platform.Core;
using Morvane.Platform.Input;
using Morvane.Platform.Kits;
using Morvane.Platform.Physics;
using Morvane.Platform.Rendering;

namespace Morvane.Game.Tests.Mechanics;

/// <summary>Putting out the fires of the real levels: the kennel of level 0, the popcorn cart of 13, the campfire of 24.</summary>
public class FireTests
{
    /// <summary>
    /// Scene path of the fire button, built from the FireSpot constants so that it follows the
    /// names the level builder uses.
    /// </summary>
    private const string FireBtn = "PlayCanvas/" + FireSpot.ControlsName + "/" + FireSpot.ButtonName;

    /// <summary>
    /// Loads a level and starts play, which the zone and the button need before they can respond.
    /// The caller owns the host and disposes it.
    /// </summary>
    private static LevelHost Playing(int level)
    {
        var h = new LevelHost(level);
        h.StartPlay();
        return h;
    }

    [Fact]
    public void Level_zero_keeps_the_joystick_hidden_until_F_is_pressed_even_across_a_pause()
    {
        using var h = Playing(0);
        var gm = h.Gm;
        var fire = pickupFire.ins!;
        // The static instance must belong to level 0; otherwise the checks below would read some
        // other level's fire.
        Assert.Same(gm.Levels[0].Transform.Find("FireSpot")!.GetComponent<pickupFire>(), fire);
        Assert.True(fire.inOffing);
        h.Host.Step(2);
        Assert.False(gm.Joystick.ActiveSelf, "the joystick shows before the fire was fought");
        Assert.True(h.Host.IsClickable(FireBtn), "the walker starts in the fire zone: the fire button is up");

        // Resuming is where the stick could wrongly return, since the pause panel closes while the
        // walker still stands in an unfought zone.
        h.Host.Click("PlayCanvas/PauseButton");
        h.Host.Step();
        Assert.False(h.Host.IsClickable(FireBtn), "the fire button works under the pause panel");
        h.Host.Click("Subcanvas/Pause_PopUp/Card/Resume");
        h.Host.Step();
        Assert.False(gm.Joystick.ActiveSelf, "resume brought the joystick back before the fire was fought");

        // F starts the watering. inOffing drops and the spray, smoke and sound come on at once,
        // while the fire keeps burning and the stick stays hidden until the watering ends.
        h.Host.Tap(Key.F);
        h.Host.Step();
        Assert.False(fire.inOffing);
        Assert.True(fire.fe.ActiveSelf && fire.smoke.ActiveSelf && fire.ExtinguisherSound.ActiveSelf);
        Assert.True(gm.Player.GetComponent<Animator>()!.IsInState("watering"));
        Assert.True(fire.fire.ActiveSelf);
        Assert.False(gm.Joystick.ActiveSelf, "the joystick came back before the watering ended");
    }

    [Fact]
    public void A_pause_during_the_watering_delays_its_end_by_the_length_of_the_pause()
    {
        using var h = Playing(0);
        var fire = pickupFire.ins!;
        h.Host.Step(2);
        h.Host.Click(FireBtn);
        h.Host.Run(1f);
        h.Host.Click("PlayCanvas/PauseButton");
        h.Host.Run(5f);
        Assert.True(fire.fire.ActiveSelf, "the fire went out while the game stood still");
        h.Host.Click("Subcanvas/Pause_PopUp/Card/Resume");
        // Play time is now 1 + 1.8 = 2.8 s, with the five paused seconds left out, so the fire
        // still burns. The next 0.4 s brings it to 3.2, past the three-second end.
        h.Host.Run(1.8f);
        Assert.True(fire.fire.ActiveSelf, "the watering ended before its three seconds of play");
        h.Host.Run(0.4f);
        Assert.False(fire.fire.ActiveSelf);
        Assert.False(fire.smoke.ActiveSelf || fire.fe.ActiveSelf || fire.ExtinguisherSound.ActiveSelf);
        Assert.True(h.Gm.Joystick.ActiveSelf);
        Assert.True(h.Gm.Player.GetComponent<Animator>()!.IsInState("S_IDLE"));
        Assert.False(h.Host.IsClickable(FireBtn), "the fire button stays up with the fire out");

        // Walking out of the zone and back in leaves the walker in charge.
        var root = h.Gm.Levels[0].Transform;
        // The coordinates are x and z in the level root's space: z = -4 lies outside the zone and
        // z = 1 is back inside it.
        h.WalkTo(h.Gm.Player, root, 0, -4);
        h.WalkTo(h.Gm.Player, root, 0, 1);
        Assert.True(h.Gm.Joystick.ActiveSelf, "the spent fire zone took the joystick away again");
        Assert.False(h.Host.IsClickable(FireBtn));
    }

    [Fact]
    public void The_thumb_is_centred_after_the_watering_so_the_walker_does_not_walk_off()
    {
        using var h = Playing(13);
        var gm = h.Gm;
        var root = gm.Levels[13].Transform;
        h.WalkTo(gm.Player, root, 0, 45, until: () => h.Host.IsClickable(FireBtn));
        // The player still pushes the stick as the fire button comes up, and goes on pushing while watering.
        h.Host.SetJoystick(0.8f, 1f);
        h.Host.Step();
        Assert.False(gm.Joystick.ActiveSelf, "arriving at the fire leaves the joystick up");
        var facing = gm.Player.Transform.Forward;
        // A forward z above 0.99 allows about 8° either side of straight ahead.
        Assert.True(facing.Z > 0.99f, $"the walker does not face the fire: {facing}");
        h.Host.Click(FireBtn);
        // The stick is let go only after it was hidden, so its last push could survive in the
        // axis. The axis must read zero when the stick comes back, or the walker would set off
        // with nobody touching it.
        h.Host.ReleaseJoystick();
        // The limit of 3.5 s leaves half a second of slack over the three-second watering.
        Assert.True(h.Host.RunUntil(() => gm.Joystick.ActiveSelf, 3.5f));
        var stick = gm.Joystick.GetComponent<Joystick>()!;
        Assert.Equal(Vector2.Zero, stick.Axis);
        var at = gm.Player.Transform.Position;
        h.Host.Run(1f);
        Assert.True(Vector3.Distance(at, gm.Player.Transform.Position) < 0.05f, "the walker moved off by itself after the fire");
    }

    [Fact]
    public void The_burning_cart_blocks_the_midway_until_it_is_out()
    {
        using var h = Playing(13);
        var gm = h.Gm;
        var root = gm.Levels[13].Transform;
        h.WalkTo(gm.Player, root, 0, 45, until: () => h.Host.IsClickable(FireBtn));
        // The stick is down at the fire, and a pause and a resume leave it down: the fire button is what is offered.
        h.Host.Click("PlayCanvas/PauseButton");
        h.Host.Click("Subcanvas/Pause_PopUp/Card/Resume");
        h.Host.Step();
        Assert.False(gm.Joystick.ActiveSelf);
        Assert.True(h.Host.IsClickable(FireBtn));
        // Given the stick anyway, the walker still cannot walk on through the burning cart.
        using (h.Host.Engine.Enter()) gm.Joystick.SetActive(true);
        h.Host.SetJoystick(0, 1);
        h.Host.Run(3f);
        Assert.False(h.Host.IsClickable(FireBtn), "walking away leaves the fire button up");
        // The position is taken into the level root's space, so the limit of 49.6 holds wherever
        // the level stands in the world.
        Assert.True(root.InverseTransformPoint(gm.Player.Transform.Position).Z < 49.6f, "the walker walked through the fire");
        h.Host.ReleaseJoystick();
    }

    [Theory]
    [InlineData(13)]   // the popcorn cart, by the person
    [InlineData(24)]   // the campfire, by the dog
    [InlineData(29)]   // the bonfire, by the dog
    public void Each_fire_is_walked_up_to_put_out_with_F_and_then_lets_the_walker_through(int level)
    {
        using var h = Playing(level);
        var gm = h.Gm;
        // Levels 24 and 29 are walked by the dog, so the animator and the position checked must be
        // the dog's and not the person's.
        var body = level == 13 ? gm.Player : gm.Dog;
        var root = gm.Levels[level].Transform;
        var zone = root.InverseTransformPoint(root.Find("FireSpot")!.Position);
        // The walk aims at the zone's centre but ends as soon as the button comes up. Entering the
        // zone hides the stick, so the walker could not be steered any further.
        h.WalkTo(body, root, zone.X, zone.Z, until: () => h.Host.IsClickable(FireBtn), maxSeconds: 20f);
        Assert.True(h.Host.IsClickable(FireBtn), "no fire button at the fire");
        Assert.False(gm.Joystick.ActiveSelf);
        var fire = pickupFire.ins!;
        Assert.Same(root.Find("FireSpot")!.GetComponent<pickupFire>(), fire);
        h.Host.Tap(Key.F);
        h.Host.Step();
        Assert.True(fire.fe.ActiveSelf, "no spray");
        Assert.True(body.GetComponent<Animator>()!.IsInState("watering"));
        Assert.True(h.Host.RunUntil(() => gm.Joystick.ActiveSelf, 3.5f));
        Assert.False(fire.fire.ActiveSelf);
        // The way beyond the fire is open now.
        h.WalkTo(body, root, zone.X, zone.Z + 11, maxSeconds: 6f);
    }

    /// <summary>
    /// Both rows send the same collider and body along the same path; only the tag differs, so the
    /// tag alone must decide whether the zone reacts.
    /// </summary>
    [Theory]
    [InlineData("Untagged", false)]   // a passer-by crossing the zone changes nothing
    [InlineData("Player", true)]
    public void Only_the_walker_entering_the_fire_zone_stops_it_there(string tag, bool stops)
    {
        using var h = Playing(24);
        var gm = h.Gm;
        var root = gm.Levels[24].Transform;
        var zone = root.Find("FireSpot")!;
        var ring = zone.Find("Checkpoint")!.GameObject;
        Assert.True(gm.Joystick.ActiveSelf);
        GameObject stranger;
        using (h.Host.Engine.Enter())
        {
            stranger = new GameObject("Stranger") { Tag = tag };
            stranger.Transform.Position = zone.Position + new Vector3(0, 0, -6);
            stranger.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1.6f, 0.6f);
            // A kinematic body is moved by the position changes in the loop below and is not
            // pushed about by the physics.
            stranger.AddComponent<Rigidbody>().IsKinematic = true;
        }
        h.Host.Step();
        // walks through the zone and out the other side
        for (int i = 0; i < 120; i++)
        {
            stranger.Transform.Position += new Vector3(0, 0, 0.1f);
            h.Host.Step();
            // After 61 steps of 0.1 the stranger has gone 6.1 from its start 6 before the centre,
            // so it stands in the middle of the zone. After all 120 steps it is 6 beyond the
            // centre and outside.
            if (i == 60)
            {
                Assert.Equal(stops, h.Host.IsClickable(FireBtn));
                Assert.Equal(!stops, gm.Joystick.ActiveSelf);
                Assert.Equal(!stops, ring.ActiveSelf);
            }
        }
        Assert.False(h.Host.IsClickable(FireBtn), "the fire button stayed up after the walker left");
        // Walking through without pressing anything leaves the fire unfought, so the zone is still
        // armed.
        Assert.True(pickupFire.ins!.inOffing);
    }

    [Fact]
    public void A_stranger_leaving_the_zone_does_not_take_the_button_from_the_walker()
    {
        using var h = Playing(0);
        h.Host.Step(2);
        Assert.True(h.Host.IsClickable(FireBtn));
        var zone = h.Gm.Levels[0].Transform.Find("FireSpot")!;
        GameObject stranger;
        using (h.Host.Engine.Enter())
        {
            stranger = new GameObject("Cat");
            stranger.Transform.Position = zone.Position + new Vector3(1.5f, 0, 0);
            stranger.AddComponent<SphereCollider>().Radius = 0.3f;
            stranger.AddComponent<Rigidbody>().IsKinematic = true;
        }
        // These steps let the zone register the cat as inside. Without them the move below would
        // not count as leaving, and the test would prove nothing.
        h.Host.Step(2);
        stranger.Transform.Position += new Vector3(10, 0, 0);
        h.Host.Step(2);
        Assert.True(h.Host.IsClickable(FireBtn), "a cat leaving the zone hid the walker's fire button");
    }

    [Fact]
    public void The_fire_reads_as_a_fire_and_stands_still_in_a_pause()
    {
        using var h = Playing(0);
        var fire = pickupFire.ins!.fire;
        var emitters = new List<ParticleEmitter>();
        fire.GetComponentsInChildren(emitters);
        Assert.Equal(2, emitters.Count);       // flames and their smoke
        Assert.NotNull(fire.GetComponentInChildren<PointLight>());
        h.Host.Run(1f);
        Assert.All(emitters, e => Assert.True(e.Count > 5, $"{e.Name} is not burning"));
        var flame = fire.Transform.Find("Flame0")!;
        h.Host.Click("PlayCanvas/PauseButton");
        // One step lets the pause take hold before the flame's scale and a particle's position are
        // read; both must then be identical a second later.
        h.Host.Step();
        var scale = flame.LocalScale;
        var first = emitters[0].Particles[0].Position;
        h.Host.Run(1f);
        Assert.Equal(scale, flame.LocalScale);
        Assert.Equal(first, emitters[0].Particles[0].Position);
    }

    /// <summary>A pick-up zone with its own button around the walker standing at level 0's kennel.</summary>
    private static (pickup Zone, GameObject Prize) PickZoneAtTheKennel(LevelHost h)
    {
        // The engine stays entered until the method returns, which covers the creation of the
        // objects and the two steps at the end.
        using var entered = h.Host.Engine.Enter();
        var root = h.Gm.Levels[0].Transform;
        var prize = new GameObject("Prize", root);
        // The prize starts hidden, so seeing it active later means that the pick-up completed.
        prize.SetActive(false);
        // The centre is the walker's own position in the root's space, raised by 1, so the walker
        // is inside from the start and need not be steered there.
        var zone = Zones.PickZone(root, "TestPick", root.InverseTransformPoint(h.Gm.Player.Transform.Position) + new Vector3(0, 1, 0),
            h.Gm.othercanvas, "PICK", Morvane.Game.Content.Animation.ClipKit.Find(Morvane.Game.Content.Animation.ClipKit.Person, "pick_up")!, null, new[] { prize }, Array.Empty<GameObject>());
        h.Host.Step(2);
        return (zone, prize);
    }

    [Fact]
    public void Leaving_a_pick_up_zone_puts_the_extinguisher_away()
    {
        using var h = Playing(0);
        var (zone, _) = PickZoneAtTheKennel(h);
        h.Host.Tap(Key.F);
        h.Host.Step();
        var fe = pickupFire.ins!.fe;
        Assert.True(fe.ActiveSelf);
        // Moves the zone away instead of the walker. The walker stays in the fire zone and the
        // three-second watering is far from over, so only leaving the pick-up zone can have put
        // the extinguisher away.
        zone.Transform.Position += new Vector3(0, 0, 30);
        h.Host.Step(2);
        Assert.False(fe.ActiveSelf);
        // the button itself stays a moment, for a press a little late
        Assert.True(h.Shown("PlayCanvas/TestPickButton"));
        // The two steps above already used a little of the linger, so running its full length
        // takes the button past its end.
        h.Host.Run(pickup.ButtonLinger);
        Assert.False(h.Shown("PlayCanvas/TestPickButton"));
    }

    [Fact]
    public void A_pick_up_fades_the_screen_through_black_while_the_objects_change()
    {
        using var h = Playing(0);
        var (_, prize) = PickZoneAtTheKennel(h);
        var fade = Morvane.Game.Frontend.Ui.EnableFade.instance!;
        var panel = fade.FadePanel.GetComponent<Platform.UI.Image>()!;
        Assert.True(h.Host.IsClickable("PlayCanvas/TestPickButton"));
        h.Host.Tap(Key.E);
        h.Host.Step();
        Assert.True(fade.FadePanel.ActiveSelf, "no fade with the pick-up");
        Assert.True(panel.Color.A < 0.2f, "the fade starts black instead of darkening");
        // The times add up from the key press: black at about 1 s, the prize swapped in by about
        // 2.07 s while the panel is still up, and the panel gone by about 2.37 s, after the fade's
        // 2.2 s. Changing either duration means changing these runs too.
        h.Host.Run(1f);
        Assert.True(panel.Color.A > 0.95f, $"not black in the middle of the pick-up: {panel.Color.A}");
        Assert.False(prize.ActiveSelf);
        h.Host.Run(1.05f);
        Assert.True(prize.ActiveSelf, "the pick-up did not complete behind the fade");
        Assert.True(fade.FadePanel.ActiveSelf);
        h.Host.Run(0.3f);
        Assert.False(fade.FadePanel.ActiveSelf, "the fade outlasted its 2.2 seconds");
    }
}
