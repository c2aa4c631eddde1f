using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Physics;

namespace Morvane.Game.Mechanics.Controls;

/// <summary>
/// Wadeable water: on its first frame lowers its trigger box a touch below the surface, so a walker's feet (a small
/// sphere at ground level) are inside it while its body is not counted on the bank.
/// </summary>
public sealed class watercollider : Script
{
    public static readonly Vector3 BoxCentre = new(0, -0.028f, 0);

    public GameObject water = null!;
    public BoxCollider? collider;

    protected override void OnStart()
    {
        collider = (water ?? GameObject).GetComponent<BoxCollider>();
        if (collider != null) collider.Center = BoxCentre;
    }
}
