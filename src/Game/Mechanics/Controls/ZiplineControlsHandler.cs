using Morvane.Platform.Animation;
using Morvane.Platform.Core;
using Morvane.Platform.Kits;
using Morvane.Platform.Rendering;

namespace Morvane.Game.Mechanics.Controls;

/// <summary>
/// The zipline's Speed, Brake, Left and Right buttons. The speed kept by the controls climbs while Speed is held and
/// sinks back without it; the brake only holds the rider at a crawl, so letting go returns to
/// the kept speed. Left and Right set the rider's lean crosswise ("right" for Left), as the rider's poses are built.
/// <para>
/// The steps were tuned per frame at 60 Hz; they are taken as rates of that (6 km/h a second), so the climb to the top
/// speed takes the same time on any screen. Were they counted per frame, a fast screen would reach the top in a
/// fraction of the time and a rider braking late would be left crawling. A step never carries the speed further past
/// either end than one 60 Hz step did.
/// </para>
/// </summary>
public sealed class ZiplineControlsHandler : Script
{
    public const float Step = 0.1f, MaxSpeed = 30f, MinSpeed = 5f, BrakeSpeed = 2f;
    public const float FarClip = 1200f;

    public Camera maincam = null!;
    public GameObject playerAnimator = null!;
    public WaypointFollower moveSplineScript = null!;
    public bool isSpeedIncrease;
    public bool isbrakePress;
    public float ziplineSpeed = 10f;

    private Animator? rider;

    protected override void OnStart()
    {
        maincam.FarClip = FarClip;
        rider = playerAnimator.GetComponent<Animator>();
    }

    // Shown by the mount: from here the zipline's buttons are the player's controls (a pause puts them away and a
    // resume brings them back, not the stick).
    protected override void OnEnable()
    {
        if (GameObject.ActiveInHierarchy) FindObjectOfType<IVehicleHandOver>()?.IntoZipline();
    }

    public void onSpeedButtonDown() => isSpeedIncrease = true;
    public void onSpeedButtonUp() => isSpeedIncrease = false;
    public void onbrakeButtonDown() => isbrakePress = true;
    public void onbrakeButtonUp() => isbrakePress = false;
    public void onLeftButtonDown() => Lean(ref leanLeft, "right", ref leanRight, "left");
    public void onRightButtonDown() => Lean(ref leanRight, "left", ref leanLeft, "right");

    // Each lean button lets go of its own lean only: rolling from one key onto the other (the new one down before the
    // old one is up) keeps the new lean.
    public void onLeftButtonUp() => Release(ref leanLeft, "right", leanRight);
    public void onRightButtonUp() => Release(ref leanRight, "left", leanLeft);

    /// <summary>Lets go of both leans at once.</summary>
    public void OnButtonUp()
    {
        leanLeft = leanRight = default;
        var a = Rider();
        if (a == null) return;
        a.SetBool("left", false);
        a.SetBool("right", false);
    }

    /// <summary>
    /// Running frames a lean button must stay up before the rider straightens. A pause puts the buttons away, which
    /// lets them go; back on screen with the key still down they are held again a frame or two later. Straightening at
    /// once would swing the rider back to the cable and out again, into the branch the key was held against.
    /// </summary>
    public const int LetGoFrames = 3;

    private struct LeanHold { public bool Held; public int Up; }
    private LeanHold leanLeft, leanRight;

    /// <summary>
    /// Takes a lean. The other side's lean, let go but still waiting out <see cref="LetGoFrames"/>, goes at once: the
    /// swing across starts now on a slow screen as on a fast one.
    /// </summary>
    private void Lean(ref LeanHold lean, string pose, ref LeanHold other, string otherPose)
    {
        lean.Held = true;
        lean.Up = 0;
        Rider()?.SetBool(pose, true);
        if (!other.Held && other.Up < LetGoFrames)
        {
            other.Up = LetGoFrames;
            Rider()?.SetBool(otherPose, false);
        }
    }

    /// <summary>A lean button let go; with the other one held (switching sides) its lean goes at once.</summary>
    private void Release(ref LeanHold lean, string pose, in LeanHold other)
    {
        lean.Held = false;
        if (!other.Held) return;
        lean.Up = LetGoFrames;
        Rider()?.SetBool(pose, false);
    }

    private void LetGo(ref LeanHold lean, string pose)
    {
        if (lean.Held || lean.Up >= LetGoFrames) return;
        if (++lean.Up == LetGoFrames) Rider()?.SetBool(pose, false);
    }

    private Animator? Rider() => rider ??= playerAnimator.GetComponent<Animator>();

    protected override void OnUpdate()
    {
        if (Engine.Time.DeltaTime > 0)
        {
            LetGo(ref leanLeft, "right");
            LetGo(ref leanRight, "left");
        }
        float step = PerFrame.Step(Step, Engine.Time.DeltaTime);
        if (isSpeedIncrease)
        {
            if (ziplineSpeed <= MaxSpeed)
            {
                ziplineSpeed = MathF.Min(ziplineSpeed + step, MaxSpeed + Step);
                moveSplineScript.ChangeSpeed(ziplineSpeed);
            }
        }
        else if (isbrakePress)
        {
            moveSplineScript.ChangeSpeed(BrakeSpeed);
        }
        else if (ziplineSpeed > MinSpeed)
        {
            ziplineSpeed = MathF.Max(ziplineSpeed - step, MinSpeed - Step);
            moveSplineScript.ChangeSpeed(ziplineSpeed);
        }
    }
}
