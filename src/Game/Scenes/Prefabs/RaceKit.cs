using System.Numerics;
using Morvane.Game.Content.Animation;
using Morvane.Game.Content.Audio;
using Morvane.Game.Content.Models;
using Morvane.Game.Content.Sprites;
using Morvane.Game.Level;
using Morvane.Game.Mechanics.Race;
using Morvane.Game.Mechanics.View;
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
/// The dog race of region S: the three rivals on their start line, the hero's <see cref="Running"/> on the dog,
/// the countdown captions and the Left/Right buttons (← and →, a gamepad's shoulder buttons) in the panel the level
/// controller shows as <see cref="GameManager.GUiBtns"/>. The finish volume and the lane targets are the shared objects'.
/// </summary>
public static class RaceKit
{
    public const float HeroSpeed = 8f;
    /// <summary>Patch, Rusty and Snowy.</summary>
    public static readonly float[] RivalSpeeds = [6.0f, 6.4f, 6.8f];
    public const string PanelName = "RacePanel";
    /// <summary>The countdown's steps as their objects are named; the last one's text is "race.go" in the language tables.</summary>
    public static readonly string[] CountCaptions = ["3", "2", "1", "GO!"];

    /// <summary>Both buttons are this big before their scale (0.37 for the one to press next, 0.25 for the other).</summary>
    private const float ButtonSide = 420f;

    public static void Build(SharedLevelObjects shared, GameManager gm, Canvas playCanvas)
    {
        var kit = shared.RaceKit.Transform;
        var kids = new GameObject[3];
        for (int i = 0; i < kids.Length; i++)
            kids[i] = Rival(kit, i, shared.RivalTargets[i], gm.Dog);
        // Every runner stops where it crosses the finish line and eats: a treat bowl waits under each nose there.
        Treat(kit, 0);
        foreach (var lane in SharedLevelObjects.RivalLanes) Treat(kit, lane);

        var panel = FullNode(playCanvas, PanelName);
        var left = RaceButton(panel, "LeftButton", "arrow.left", BottomLeft, new Vector2(36, -36), GameAction.RaceLeft);
        var right = RaceButton(panel, "RightButton", "arrow.right", BottomRight, new Vector2(-36, -36), GameAction.RaceRight);
        panel.GameObject.SetActive(false);

        var counts = new GameObject[CountCaptions.Length];
        for (int i = 0; i < counts.Length; i++)
            counts[i] = Countdown(playCanvas, i);

        var dog = gm.Dog;
        var patter = new GameObject("RunSound", dog.Transform);
        var ps = patter.AddComponent<AudioSource>();
        ps.Clip = SoundKit.Get("dogrun.loop");
        ps.Loop = true;
        patter.SetActive(false);
        var own = dog.GetComponent<AudioSource>() ?? dog.AddComponent<AudioSource>();
        own.PlayOnShow = false;

        // Further back and higher than the dog's own framing: the rivals run up to six metres to the side.
        var view = new GameObject("RaceView", dog.Transform);
        var values = view.AddComponent<CameraValues>();
        values.distance = 9f;
        values.height = 3.6f;
        values.angle = 17f;
        view.SetActive(false);

        var run = dog.AddComponent<Running>();
        run.RaceView = view;
        run.Hero = dog;
        run.Anim = dog.GetComponent<Animator>()!;
        run.Speed = HeroSpeed;
        run.Target = shared.HeroTarget;
        run.Kid1 = kids[0];
        run.Kid2 = kids[1];
        run.Kid3 = kids[2];
        run.CountText = counts;
        run.LeftButton = left.GameObject;
        run.RightButton = right.GameObject;
        run.RunSoundObj = patter;
        run.LevelFailSound = SoundKit.Get("fail");
        left.OnClick.AddListener(run.Left);
        right.OnClick.AddListener(run.Right);

        gm.GUiBtns = [panel.GameObject];
    }

    /// <summary>
    /// Where a runner's nose dips to as it eats, standing <see cref="Running.StopBack"/> short of the finish line
    /// (z 86): 0.7 m ahead of it, clear of its front paws.
    /// </summary>
    public const float TreatZ = 86f - Running.StopBack + 0.7f;

    private static void Treat(Transform kit, float lane) =>
        Effects.TreatBowl(kit, "TreatBowl").Transform.LocalPosition = new Vector3(lane, 0, TreatZ);

    private static GameObject Rival(Transform kit, int index, Transform target, GameObject hero)
    {
        var dog = Characters.RivalDog(kit, index);
        dog.Transform.LocalPosition = new Vector3(SharedLevelObjects.RivalLanes[index], 0, 0);
        ClipKit.Attach(dog, ClipKit.Rival, AnimNames.Idle);
        // A kinematic body carries the rival's box into the finish volume.
        var rb = dog.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var box = dog.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.4f, 0.8f, 1.0f);
        box.Center = new Vector3(0, 0.4f, 0);
        box.IsTrigger = true;
        var kid = dog.AddComponent<KidRunning>();
        kid.Target = target;
        kid.LookAtObject = target;
        kid.Speed = RivalSpeeds[index];
        kid.Hero = hero;
        kid.IdleAnim = ClipKit.Find(ClipKit.Rival, AnimNames.Idle)!;
        kid.RunAnim = ClipKit.Find(ClipKit.Rival, AnimNames.Run)!;
        kid.EatAnim = ClipKit.Find(ClipKit.Rival, AnimNames.Eat)!;
        return dog;
    }

    private static Button RaceButton(Component panel, string name, string icon, Vector2 anchor, Vector2 offset, GameAction action)
    {
        var b = RoundButton(panel, name, icon: icon, accent: Accent.Orange, anchor, offset, ButtonSide, onClick: null).WithActions(action);
        b.RectTransform.Scale = new Vector2(Running.Normal);
        // The buttons swell and shrink to say which to press next; their key names stay as readable as any other.
        b.RectTransform.BadgeScale = 1f;
        b.GameObject.SetActive(false);
        return b;
    }

    private static GameObject Countdown(Canvas canvas, int i)
    {
        bool go = i == CountCaptions.Length - 1;
        var t = Label(canvas, "Count" + CountCaptions[i].TrimEnd('!'), go ? "race.go" : "", go ? 150 : 190,
            go ? Color.FromHex("#2A9D8F") : Gold, Center, new Vector2(0, -60), new Vector2(600, 240), TextAlign.Center, bold: true);
        if (!go) t.Content = CountCaptions[i];
        t.Outline = 6f;
        t.OutlineColor = new Color(0, 0, 0, 0.45f);
        t.RaycastTarget = false;
        var beep = t.GameObject.AddComponent<AudioSource>();
        beep.Clip = SoundKit.Get(go ? "beep.go" : "beep");
        t.GameObject.SetActive(false);
        return t.GameObject;
    }
}
