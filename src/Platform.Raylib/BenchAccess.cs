namespace Morvane.Platform.Raylib;

/// <summary>What the benchmarks need to draw the same meshes the naive way, with the same shader and camera.</summary>
internal static class SceneRendererAccess
{
    public static Raylib_cs.Mesh Upload(Rendering.Mesh mesh) => Passes.MeshCache.Upload(mesh);
}
