namespace Morvane.Platform.Raylib;

/// <summary>What the render benchmark needs to draw the same meshes the naive way, with the same shader.</summary>
internal static class SceneRendererAccess
{
    public static Raylib_cs.Mesh Upload(Rendering.Mesh mesh) => SceneRenderer.Upload(mesh);
    public const string LitVertex = Shaders.LitVertex;
    public const string LitFragment = Shaders.LitFragment;
}
