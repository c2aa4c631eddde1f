using System.Numerics;
using Morvane.Game.Content.Models;

namespace Morvane.Game.Scenes.Levels.Kit;

/// <summary>
/// Rides and towers: the funfair's rides, the skatepark's spotlight towers and the beach's lifeguard tower, each with the
/// solid a walker meets. The parts that move come back with the ride, for the level to set turning.
/// </summary>
public sealed class RideKit
{
    private readonly StaticWorld w;
    private readonly PropKit props;

    internal RideKit(StaticWorld world, PropKit props)
    {
        w = world;
        this.props = props;
    }

    /// <summary>A Ferris wheel of <paramref name="diameter"/> on the ground at <paramref name="at"/>, facing −z, its legs solid.</summary>
    public FerrisWheel FerrisWheel(Vector2 at, float diameter)
    {
        var wheel = Rides.FerrisWheel(w.Scenery, diameter);
        float hub = diameter / 2 + 1;
        w.Place(wheel.Root, new Vector3(at.X, hub, at.Y));
        w.WallBox(new Vector3(at.X, hub / 2, at.Y), new Vector3(8, hub, 3));
        return wheel;
    }

    /// <summary>The whirl ride Ø8 on the ground at <paramref name="at"/>, its base solid.</summary>
    public WhirlRide WhirlRide(Vector2 at)
    {
        var ride = Rides.WhirlRide(w.Scenery);
        w.Place(ride.Root, new Vector3(at.X, 0.3f, at.Y));
        w.WallBox(new Vector3(at.X, 0.6f, at.Y), new Vector3(8, 1.2f, 8));
        return ride;
    }

    /// <summary>The swing ship on the ground at <paramref name="at"/>, its pivot <paramref name="pivotHeight"/> up, its frame solid.</summary>
    public SwingShip SwingShip(Vector2 at, float pivotHeight)
    {
        var ship = Rides.SwingShip(w.Scenery, pivotHeight);
        w.Place(ship.Root, new Vector3(at.X, pivotHeight, at.Y));
        w.WallBox(new Vector3(at.X, pivotHeight / 2, at.Y), new Vector3(4, pivotHeight, 12));
        return ship;
    }

    /// <summary>A prize wheel on its stand on the ground at <paramref name="at"/>, solid.</summary>
    public PrizeWheel PrizeWheel(Vector2 at)
    {
        var wheel = Rides.PrizeWheel(w.Scenery);
        props.SolidProp(wheel.Root, new Vector3(at.X, 0, at.Y));
        return wheel;
    }

    /// <summary>A spotlight tower on the ground at <paramref name="at"/>, its mast solid to the head 8 m up.</summary>
    public SpotlightTower SpotlightTower(Vector2 at, string name)
    {
        var tower = Rides.SpotlightTower(w.Scenery, name);
        props.SolidProp(tower.Root, new Vector3(at.X, 0, at.Y));
        w.WallBox(new Vector3(at.X, 4, at.Y), new Vector3(1, 8, 1));
        return tower;
    }

    /// <summary>A lifeguard tower on the ground at <paramref name="at"/>, solid.</summary>
    public void LifeguardTower(Vector2 at)
    {
        w.Place(Rides.LifeguardTower(w.Scenery), new Vector3(at.X, 0, at.Y));
        w.WallBox(new Vector3(at.X, 1.5f, at.Y), new Vector3(2.5f, 3, 2.5f));
    }
}
