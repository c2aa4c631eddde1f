using System.Numerics;
using Morvane.Game.Content.Models;

namespace Morvane.Game.Scenes.Levels.Kit;

/// <summary>The railway's fixed parts: track, the freight loop with its tunnel hills and crossing lamps, and the station.</summary>
public sealed class RailKit
{
    private readonly StaticWorld w;
    private readonly LevelKit k;

    internal RailKit(StaticWorld world, LevelKit kit)
    {
        w = world;
        k = kit;
    }

    /// <summary>A straight track over <paramref name="x"/> at z = <paramref name="z"/>, with rails and sleepers.</summary>
    public void Track(SpanX x, float z, float y = 0f) =>
        w.Place(Content.Models.Scenery.Track(w.Scenery, x.Width), new Vector3(x.From, y, z));

    /// <summary>
    /// The freight loop's fixed parts at track z = <paramref name="zT"/>: the track, the two tunnel hills over
    /// x ±(60..170) with their portals at ±60, and a pair of crossing lamps at each crossing x.
    /// </summary>
    public void FreightLoop(float zT, params float[] crossings)
    {
        Track(new SpanX(-175f, 175f), zT);
        foreach (var sx in new[] { -1f, 1f })
        {
            var c = new Vector3(sx * 115f, 6f, zT);
            w.Place(Content.Models.Scenery.TunnelHill(w.Scenery, new Vector3(110, 12, 20), w.P, sx < 0 ? "TunnelWest" : "TunnelEast"), c);
            // The hills are solid either side of the bore; the bore itself stays open for the train.
            w.WallBox(new Vector3(c.X, 6f, zT - 6.5f), new Vector3(110, 12, 7));
            w.WallBox(new Vector3(c.X, 6f, zT + 6.5f), new Vector3(110, 12, 7));
            w.WallBox(new Vector3(c.X, 9f, zT), new Vector3(110, 6, 6));
        }
        foreach (var x in crossings) CrossingLamps(x, zT);
    }

    /// <summary>
    /// A pair of crossing lamps beside the road at x, 4 m short of the track, dark while the line is clear and
    /// flashing red in turn while one of its trains is due (<see cref="Mechanics.Objectives.CrossingSignal"/>).
    /// </summary>
    public void CrossingLamps(float x, float zT, float y = 0f)
    {
        var left = new List<Platform.Rendering.MeshRenderer>();
        var right = new List<Platform.Rendering.MeshRenderer>();
        foreach (var (name, dx) in new[] { ("CrossingLampW", -4f), ("CrossingLampE", 4f) })
        {
            var post = Content.Models.Scenery.CrossingLamp(w.Scenery, name);
            k.Props.SolidProp(post.Root, new Vector3(x + dx, y, zT - 4));
            left.Add(post.Lamp.GetComponent<Platform.Rendering.MeshRenderer>()!);
            right.Add(post.OtherLamp.GetComponent<Platform.Rendering.MeshRenderer>()!);
        }
        var signal = new Platform.Core.GameObject("CrossingSignal", w.Scenery);
        w.Place(signal, new Vector3(x, y, zT));
        var s = signal.AddComponent<Mechanics.Objectives.CrossingSignal>();
        s.left = left.ToArray();
        s.right = right.ToArray();
        s.lit = Content.Models.Scenery.CrossingLampLit;
        s.dark = Content.Models.Scenery.CrossingLampDark;
    }
}
