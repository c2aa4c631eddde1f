using Morvane.Platform.Animation;
using Morvane.Platform.Core;
using Morvane.Platform.Kits;
using Morvane.Platform.Rendering;

namespace Morvane.Game.Mechanics.Controls;

/// <summary>
/// The zipline's Speed, Brake, Left and Right buttons. The speed kept by the controls climbs while Speed is held and
/// sinks back without it, a fixed step per frame; the brake only holds the rider at a crawl, so letting go returns to
/// the kept speed. Left and Right set the rider's lean crosswise ("right" for Left), as the rider's poses are built.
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

    public void onSpeedButtonDown() => isSpeedIncrease = true;
    public void onSpeedButtonUp() => isSpeedIncrease = false;
    public void onbrakeButtonDown() => isbrakePress = true;
    public void onbrakeButtonUp() => isbrakePress = false;
    public void onLeftButtonDown() => Rider()?.SetBool("right", true);
    public void onRightButtonDown() => Rider()?.SetBool("left", true);

    public void OnButtonUp()
    {
        var a = Rider();
        if (a == null) return;
        a.SetBool("left", false);
        a.SetBool("right", false);
    }

    private Animator? Rider() => rider ??= playerAnimator.GetComponent<Animator>();

    protected override void OnUpdate()
    {
        if (isSpeedIncrease)
        {
            if (ziplineSpeed <= MaxSpeed)
            {
                ziplineSpeed += Step;
                moveSplineScript.ChangeSpeed(ziplineSpeed);
            }
        }
        else if (isbrakePress)
        {
            moveSplineScript.ChangeSpeed(BrakeSpeed);
        }
        else if (ziplineSpeed > MinSpeed)
        {
            ziplineSpeed -= Step;
            moveSplineScript.ChangeSpeed(ziplineSpeed);
        }
    }
}
