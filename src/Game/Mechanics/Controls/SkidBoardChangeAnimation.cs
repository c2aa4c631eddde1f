using Morvane.Platform.Animation;
using Morvane.Platform.Core;
using Morvane.Platform.Kits;

namespace Morvane.Game.Mechanics.Controls;

/// <summary>
/// The skateboarder's pose from the board's speed: pushing ("start") from 3 to 30 km/h, the crouched cruise ("run")
/// above 30, standing below 3. Coming back down into the pushing band leaves "run" set, so both show.
/// </summary>
public sealed class SkidBoardChangeAnimation : Script
{
    public const float PushFrom = 3f, CruiseAbove = 30f;

    public GameObject skidManAnimator = null!;

    private ArcadeVehicle? board;
    private Animator? rider;

    protected override void OnStart()
    {
        board = GetComponent<ArcadeVehicle>();
        rider = skidManAnimator.GetComponent<Animator>();
    }

    protected override void OnUpdate()
    {
        if (board == null || rider == null) return;
        float kmh = board.SpeedKmh;
        if (kmh >= PushFrom && kmh <= CruiseAbove) rider.SetBool("start", true);
        else if (kmh > CruiseAbove)
        {
            rider.SetBool("start", false);
            rider.SetBool("run", true);
        }
        else
        {
            rider.SetBool("run", false);
            rider.SetBool("start", false);
        }
    }
}
