/*
 * Gives content tests a running headless host with a bare scene, and measures what has been built
 * in it. A test calls Start, creates its prefab, and passes the object to the measuring helpers,
 * which all collect their meshes through Renderers. The caller disposes the host.
 */
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;
using Morvane.Platform.Rendering;

namespace Morvane.Game.Tests.Content;

/// <summary>A headless host on one empty scene, so prefabs can be built as a scene builder would build them.</summary>
public static class ContentHost
{
    /// <summary>
    /// The optional callback fills the scene as it is built; without it the scene stays empty.
    /// Every host gets a new data directory of its own.
    /// </summary>
    public static HeadlessHost Start(Action<Scene>? build = null)
    {
        var dir = TempData.NewDir();
        var host = new HeadlessHost(new HostOptions
        {
            DataDir = dir,
            FrameRate = 60,
            Scenes = r => r.Add("Content", s => build?.Invoke(s)),
        });
        host.Start("Content");
        return host;
    }

    public static List<MeshRenderer> Renderers(GameObject go, bool includeInactive = false)
    {
        var list = new List<MeshRenderer>();
        go.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>World-space bounds of every active renderer below <paramref name="go"/>.</summary>
    public static (System.Numerics.Vector3 Min, System.Numerics.Vector3 Max) Bounds(GameObject go)
    {
        // Starts inside out, so an object with no visible mesh returns a minimum above its
        // maximum, which callers can test for.
        var min = new System.Numerics.Vector3(float.MaxValue); var max = new System.Numerics.Vector3(float.MinValue);
        foreach (var r in Renderers(go))
        {
            if (!r.GameObject.ActiveInHierarchy || r.Mesh == null) continue;
            var m = r.Transform.LocalToWorld;
            foreach (var p in r.Mesh.Positions)
            {
                // Transforming each vertex keeps the box tight for rotated parts.
                var w = System.Numerics.Vector3.Transform(p, m);
                min = System.Numerics.Vector3.Min(min, w); max = System.Numerics.Vector3.Max(max, w);
            }
        }
        return (min, max);
    }

    public static int ActiveTriangles(GameObject go)
    {
        int n = 0;
        foreach (var r in Renderers(go)) if (r.GameObject.ActiveInHierarchy && r.Mesh != null) n += r.Mesh.TriangleCount;
        return n;
    }
}
