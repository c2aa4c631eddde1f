using System.Collections;
using System.Numerics;
using Morvane.Platform.Animation;
using Morvane.Platform.Audio;
using Morvane.Platform.Core;
using Morvane.Platform.Physics;
using Morvane.Platform.UI;

namespace Morvane.Game.Mechanics.Race;

/// <summary>
/// The dog race: after a four-step countdown every press of the expected button (Right first, then Left, Right …)
/// grants the hero one second of running towards its finish point; pressing the same button twice grants nothing.
/// The finishing order, read when the hero arrives, decides the level.
/// </summary>
public sealed class Running : Script
{
    public const float Enlarged = 0.3684607f, Normal = 0.253387f;
    public const string FinishTag = "FinalNextPoint";

    public ILevelOutcome GM = null!;
    private ILevelMenus menus = null!;
    public GameObject LeftButton = null!;
    public GameObject RightButton = null!;
    public GameObject Hero = null!;
    public Animator Anim = null!;
    /// <summary>Which button counts next: false = Right, true = Left.</summary>
    public bool Run;
    public float Speed = 2f;
    public Transform Target = null!;
    public bool AllowRun;
    /// <summary>Seconds of running left from the last counting press.</summary>
    public float value = 1f;
    public GameObject Kid1 = null!, Kid2 = null!, Kid3 = null!;
    public GameObject[] CountText = Array.Empty<GameObject>();
    public List<GameObject> Positions = new();
    public AudioClip? LevelFailSound;
    public GameObject RunSoundObj = null!;
    /// <summary>False once the hero has won and is eating its treat.</summary>
    public bool noteat = true;
    /// <summary>A wider camera framing shown when the race starts, so all four runners are in view.</summary>
    public GameObject? RaceView;

    // The hero's box and its feet sphere both meet the finish volume: the race is decided on the first of them only.
    private bool arrived;

    protected override void OnStart()
    {
        GM = FindObjectOfType<ILevelOutcome>()!;
        menus = FindObjectOfType<ILevelMenus>()!;
        foreach (var t in CountText) t.SetActive(false);
        LeftButton.SetActive(false);
        RightButton.SetActive(false);
    }

    /// <summary>Starts the countdown; the level controller calls it once when the race level starts.</summary>
    public void Setting()
    {
        LeftButton.SetActive(false);
        RightButton.SetActive(false);
        menus.DIsableBTns();
        RaceView?.SetActive(true);
        StartSequence(StartRunning());
    }

    public IEnumerator StartRunning()
    {
        yield return Wait.Seconds(1f);
        CountText[0].SetActive(true);
        yield return Wait.Seconds(1f);
        for (int i = 1; i < 4; i++)
        {
            CountText[i - 1].SetActive(false);
            CountText[i].SetActive(true);
            yield return Wait.Seconds(1f);
        }
        CountText[3].SetActive(false);
        Kid(Kid1)!.moving = true;
        Kid(Kid2)!.moving = true;
        Kid(Kid3)!.moving = true;
        SetScale(RightButton, Enlarged);
        LeftButton.SetActive(true);
        RightButton.SetActive(true);
        menus.EnableBTns();
    }

    public void Right()
    {
        SetScale(RightButton, Normal);
        SetScale(LeftButton, Enlarged);
        if (Run) return;
        Move();
        Run = true;
    }

    public void Left()
    {
        SetScale(RightButton, Enlarged);
        SetScale(LeftButton, Normal);
        if (!Run) return;
        Move();
        Run = false;
    }

    /// <summary>One more second of running (a reset to 1, never added up).</summary>
    public void Move()
    {
        Anim.SetBool("FastRun", true);
        AllowRun = true;
        value = 1f;
    }

    protected override void OnUpdate()
    {
        if (!AllowRun) return;
        float dt = Engine.Time.DeltaTime;
        value -= dt;
        if (value > 0)
        {
            Anim.SetBool("FastRun", true);
            var t = Hero.Transform;
            t.Position = Toward(t.Position, Target.Position, Speed * dt);
            if (!RunSoundObj.ActiveSelf) RunSoundObj.SetActive(true);
        }
        if (value < 0 && noteat)
        {
            Anim.SetBool("FastRun", false);
            if (RunSoundObj.ActiveSelf) RunSoundObj.SetActive(false);
        }
    }

    /// <summary>How far behind the finish line every runner stands once in, its nose over the treat that waits there.</summary>
    public const float StopBack = 0.5f;

    /// <summary>
    /// A runner that has run into the finish volume <paramref name="finish"/> stands <see cref="StopBack"/> short of its
    /// line, however far its last frame carried it over: at a low frame rate it would be in its treat bowl.
    /// </summary>
    internal static void StopAtLine(Transform runner, Collider finish)
    {
        if (finish is not BoxCollider box) return;
        var line = finish.Transform;
        var local = line.InverseTransformPoint(runner.Position);
        float stop = box.Center.Z - box.Size.Z / 2 - StopBack;
        if (local.Z <= stop) return;
        local.Z = stop;
        runner.Position = line.TransformPoint(local);
    }

    /// <summary>At most <paramref name="step"/> along the straight line to <paramref name="to"/>, stopping on it.</summary>
    internal static Vector3 Toward(Vector3 from, Vector3 to, float step)
    {
        var d = to - from;
        float len = d.Length();
        if (len <= step || len == 0f) return to;
        return from + d * (step / len);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (arrived || !other.CompareTag(FinishTag)) return;
        arrived = true;
        StopAtLine(Hero.Transform, other);
        Positions.Add(Hero);
        Anim.SetBool("FastRun", false);
        LeftButton.SetActive(false);
        RightButton.SetActive(false);
        Check();
    }

    /// <summary>The hero is in: first place wins the level, anything else loses it.</summary>
    public void Check()
    {
        AllowRun = false;
        Anim.SetBool("FastRun", false);
        // Nothing drives the paws any more; the patter stops with them.
        if (RunSoundObj.ActiveSelf) RunSoundObj.SetActive(false);
        Engine.Log.Info("Check");
        if (Positions.Count > 0 && Positions[0] == Hero)
        {
            Engine.Log.Info("Success");
            StartSequence(Success());
        }
        else
        {
            StartSequence(Fail());
            Engine.Log.Info("Failed");
        }
    }

    public IEnumerator Success()
    {
        noteat = false;
        LeftButton.SetActive(false);
        RightButton.SetActive(false);
        Anim.SetBool("eat", true);
        yield return Wait.Seconds(0.1f);
        GM.levelcomplete();
    }

    public IEnumerator Fail()
    {
        Kid(Kid1)?.Eating();
        Kid(Kid2)?.Eating();
        Kid(Kid3)?.Eating();
        LeftButton.SetActive(false);
        RightButton.SetActive(false);
        if (LevelFailSound != null) GetComponent<AudioSource>()?.PlayOneShot(LevelFailSound, 1f);
        yield return Wait.Seconds(1f);
        GM.Lose(LevelFailure.RaceLost);
    }

    private static KidRunning? Kid(GameObject kid) => kid.GetComponent<KidRunning>();

    private static void SetScale(GameObject button, float s)
    {
        var rt = button.GetComponent<RectTransform>();
        if (rt != null) rt.Scale = new Vector2(s, s);
        else button.Transform.LocalScale = new Vector3(s);
    }
}
