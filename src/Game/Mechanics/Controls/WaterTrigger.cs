using Morvane.Platform.Core;
using Morvane.Platform.Physics;

namespace Morvane.Game.Mechanics.Controls;

/// <summary>Records whether the walker's feet stand in wadeable water (an object tagged "WaterPrefab").</summary>
public sealed class WaterTrigger : Script
{
    public const string WaterTag = "WaterPrefab";

    public bool InWater;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(WaterTag)) InWater = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(WaterTag)) InWater = false;
    }
}
