using System.Numerics;
using Morvane.Game.Content.Audio;
using Morvane.Game.Content.Models;
using Morvane.Game.Content.Sprites;
using Morvane.Game.Frontend.Ui;
using Morvane.Game.Level;
using Morvane.Game.Mechanics.Ambient;
using Morvane.Game.Mechanics.Controls;
using Morvane.Game.Mechanics.Objectives;
using Morvane.Game.Scenes.Levels;
using Morvane.Platform.Animation;
using Morvane.Platform.Audio;
using Morvane.Platform.Core;
using Morvane.Platform.Input;
using Morvane.Platform.Physics;
using Morvane.Platform.Rendering;
using Morvane.Platform.UI;
using static Morvane.Game.Frontend.Ui.UiKit;

namespace Morvane.Game.Scenes.Prefabs;

/// <summary>
/// Where a fire burns in a level: <paramref name="Zone"/> is the centre of the 4×2×3 stopping zone in front of it,
/// <paramref name="FireAt"/> the foot of the flames, <paramref name="FacingYaw"/> the way the walker faces in the
/// zone, <paramref name="Blocker"/> the size of the solid that closes the way while it burns (none when null). The
/// dog kicks sand on it instead of spraying it.
/// </summary>
public sealed record FirePlan(Vector3 Zone, Vector3 FireAt, float FireScale, float FacingYaw, Vector3? Blocker, bool Dog);

/// <summary>
/// The fire kit: the zone with <see cref="fireOff"/> and <see cref="pickupFire"/>, the flames with their smoke and
/// light, the steam, the extinguisher (or sand spray) on the walker, the hiss, and the play canvas's fire button.
/// </summary>
public static class FireSpot
{
    public static readonly Vector3 ZoneSize = new(4, 2, 3);
    public const string ControlsName = "FireControls", ButtonName = "FireBtn";

    public static pickupFire Build(Transform levelRoot, FirePlan plan, GameManager gm, Canvas playCanvas)
    {
        var body = plan.Dog ? gm.Dog : gm.Player;
        var animator = body.GetComponent<Animator>()!;
        int seed = (int)(plan.FireAt.Z * 31 + plan.FireAt.X * 7) + 17;

        var zone = new GameObject("FireSpot", levelRoot);
        zone.Transform.LocalPosition = plan.Zone;
        var box = zone.AddComponent<BoxCollider>();
        box.Size = ZoneSize;
        box.IsTrigger = true;
        var ring = Effects.FloorRing(zone.Transform);
        ring.Transform.LocalPosition = new Vector3(0, -plan.Zone.Y, 0);
        var direction = new GameObject("Direction", zone.Transform);
        direction.Transform.LocalEulerAngles = new Vector3(0, plan.FacingYaw, 0);

        var hiss = new GameObject("ExtinguisherSound", zone.Transform);
        var src = hiss.AddComponent<AudioSource>();
        src.Clip = SoundKit.Get("hiss.loop");
        src.Loop = true;
        src.Volume = 0.7f;
        hiss.SetActive(false);

        var fire = Flames(levelRoot, plan, seed);
        var steam = Steam(levelRoot, plan, seed);
        var fe = plan.Dog ? SandSpray(body, plan, seed) : Extinguisher(body, plan, seed);

        var off = zone.AddComponent<fireOff>();
        off.checkpoint = ring;
        off.Animator = animator;
        off.btn = Button(playCanvas, gm);
        off.joystick = gm.Joystick;
        off.Player = body;
        off.direction = direction;

        var water = zone.AddComponent<pickupFire>();
        water.animator = animator;
        water.fire = fire;
        water.smoke = steam;
        water.fe = fe;
        water.ExtinguisherSound = hiss;
        return water;
    }

    /// <summary>
    /// The one fire button of the play canvas (key F): it works the fire of the level being played. It sits in a
    /// group shown only while the timer is, so a walker who starts in a fire zone meets it when play begins, not
    /// during the intro or under a popup.
    /// </summary>
    public static GameObject Button(Canvas playCanvas, GameManager gm)
    {
        var existing = playCanvas.Transform.Find(ControlsName + "/" + ButtonName);
        if (existing != null) return existing.GameObject;
        var group = FullNode(playCanvas, ControlsName);
        group.GameObject.SetActive(false);
        var gate = playCanvas.GameObject.AddComponent<MirrorActive>();
        gate.source = gm.Timebar;
        gate.target = group.GameObject;
        var b = UiKit.Button(group, ButtonName, "fire.putOut", "drop", Accent.Red, BottomRight, new Vector2(-44, -44), new Vector2(250, 100),
            null).WithActions(GameAction.Water);
        var button = b.GameObject;
        // The button goes once pressed, as a pick button does: there is nothing more to put out.
        b.OnClick.AddListener(() => { pickupFire.ins?.click(); button.SetActive(false); });
        button.SetActive(false);
        return button;
    }

    private static GameObject Flames(Transform levelRoot, FirePlan plan, int seed)
    {
        float s = plan.FireScale;
        var fire = Effects.Fire(levelRoot, s, "Fire");
        fire.Transform.LocalPosition = plan.FireAt;
        var flames = new List<Transform>();
        for (int i = 0; i < fire.Transform.ChildCount; i++)
            if (fire.Transform.GetChild(i).GameObject.Name.StartsWith("Flame", StringComparison.Ordinal)) flames.Add(fire.Transform.GetChild(i));
        var flicker = fire.AddComponent<FireFlicker>();
        flicker.flames = flames.ToArray();
        var glow = fire.GetComponentInChildren<PointLight>();
        if (glow != null)
        {
            // Bright enough to light the ground round it at night and to warm it by day.
            glow.Intensity = 2.6f;
            glow.Range = 10f * s;
        }
        flicker.glow = glow;
        // The warm pool the flames throw on the ground, brighter towards the fire, breathing with the light.
        var pool = new GameObject("GlowPool", fire.Transform);
        pool.Transform.LocalPosition = new Vector3(0, 0.04f - plan.FireAt.Y, 0);
        var disc = MeshKit.Get("fire.pool", static b =>
        {
            b.Disc(Vector3.Zero, 1f, 24, Color.White);
            b.Disc(new Vector3(0, 0.01f, 0), 0.55f, 24, Color.White);
        });
        var pr = pool.AddComponent<MeshRenderer>();
        pr.Mesh = disc;
        pr.Material = MaterialKit.Ghost(KitColors.Flame, 0.28f);
        pool.Transform.LocalScale = new Vector3(2.6f * s, 1, 2.6f * s);
        flicker.pool = pool.Transform;
        ParticlePresets.Emitter(fire.Transform, ParticlePresets.Fire, new Vector3(0, 0.2f * s, 0), Vector3.UnitY, seed, 0.35f * s);
        ParticlePresets.Emitter(fire.Transform, ParticlePresets.Smoke, new Vector3(0, 1.5f * s, 0), Vector3.UnitY, seed + 1, 0.3f * s);
        if (plan.Blocker is { } size)
        {
            var blocker = new GameObject("Blocker", fire.Transform) { Layer = Levels.Kit.LevelKit.WallsLayer };
            blocker.Transform.LocalPosition = new Vector3(0, size.Y / 2 - plan.FireAt.Y, 0);
            blocker.AddComponent<BoxCollider>().Size = size;
        }
        return fire;
    }

    private static GameObject Steam(Transform levelRoot, FirePlan plan, int seed)
    {
        var smoke = Effects.Smoke(levelRoot, plan.FireScale, "Smoke");
        smoke.Transform.LocalPosition = plan.FireAt;
        ParticlePresets.Emitter(smoke.Transform, ParticlePresets.Steam, new Vector3(0, 0.6f * plan.FireScale, 0), Vector3.UnitY, seed + 2, 0.5f * plan.FireScale);
        smoke.SetActive(false);
        return smoke;
    }

    /// <summary>Where the spray goes: from the nozzle, standing at the zone's centre, to the heart of the flames.</summary>
    private static Vector3 Aim(FirePlan plan, float nozzleHeight) =>
        plan.FireAt + new Vector3(0, 0.5f * plan.FireScale, 0) - new Vector3(plan.Zone.X, nozzleHeight, plan.Zone.Z);

    private static GameObject Extinguisher(GameObject person, FirePlan plan, int seed)
    {
        var fe = Effects.Extinguisher(person.Transform);
        // held in both hands in front of the chest, nozzle forward
        fe.Transform.LocalPosition = new Vector3(0, 0.62f, 0.38f);
        var cone = fe.Transform.Find("Spray");
        cone?.GameObject.SetActive(true);
        ParticlePresets.Emitter(fe.Transform, ParticlePresets.Extinguisher, new Vector3(0, 0.55f, 0.35f), Aim(plan, 1.2f), seed + 3, 0.04f);
        fe.SetActive(false);
        return fe;
    }

    private static GameObject SandSpray(GameObject dog, FirePlan plan, int seed)
    {
        var fe = Effects.SandSpray(dog.Transform);
        fe.Transform.LocalPosition = new Vector3(0, 0.2f, 0.55f);
        ParticlePresets.Emitter(fe.Transform, ParticlePresets.SandSpray, Vector3.Zero, Aim(plan, 0.2f) + new Vector3(0, 2.5f, 0), seed + 3, 0.12f);
        fe.SetActive(false);
        return fe;
    }
}
