using System.Numerics;

namespace Morvane.Platform.Raylib;

/// <summary>What the benchmarks need to draw the same meshes the naive way, with the same shader and camera.</summary>
internal static class SceneRendererAccess
{
    public static Raylib_cs.Mesh Upload(Rendering.Mesh mesh) => SceneRenderer.Upload(mesh);
    public static Matrix4x4 View(Vector3 eye, Vector3 forward, Vector3 up) => SceneRenderer.View(eye, forward, up);
    public static Matrix4x4 Perspective(float fovY, float aspect, float near, float far) => SceneRenderer.Perspective(fovY, aspect, near, far);
}
