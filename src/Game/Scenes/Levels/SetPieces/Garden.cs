using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Game.Scenes.Levels.Kit;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;

namespace Morvane.Game.Scenes.Levels.SetPieces;

/// <summary>
/// The back garden of the kennel fire and the fetch: grass round a lawn in a picket fence, and the house standing
/// across the middle of the fence's south side, its door facing into the garden.
/// </summary>
public static class Garden
{
    public static readonly Vector3 HouseSize = new(14, 6, 8);

    /// <summary>How far the house's back stands out behind the fence line (its front is 6 m into the garden).</summary>
    private const float HouseOverhang = 2f;

    /// <summary>Lays the garden; returns the house.</summary>
    public static GameObject Lay(LevelKit k, Area ground, Area lawn, Color houseWall)
    {
        k.Terrain.Ground(ground, k.Grass);
        // the fence stops 0.2 m short of the house, whose walls close its south side
        k.Fences.FenceRect(lawn, gap: new SpanX(lawn.X.Mid - 7.2f, lawn.X.Mid + 7.2f));
        var at = new Vector2(lawn.X.Mid, lawn.Z.From + HouseOverhang);
        return k.Buildings.Building("House", at, HouseSize, houseWall, BuildingStyle.House, 180f);
    }
}
