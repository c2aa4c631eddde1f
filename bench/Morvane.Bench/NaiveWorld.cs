/*
 * Draws a scene mesh by mesh through raylib, as a yardstick for the game's own renderer. Collect
 * must come first: it lists the scene's renderers, uploads their meshes and sets the light and fog
 * uniforms, which stay in the shader for later frames. Draw then goes through that list once per
 * frame with a single shared material and leaves its counts in Calls and Triangles. The engine's Z
 * axis runs opposite to raylib's here, so light, eye and model matrices are all mirrored in Z.
 */
using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Raylib;
using Morvane.Platform.Raylib.Passes;
using Morvane.Platform.Rendering;
using static Raylib_cs.Raylib;
using Camera = Morvane.Platform.Rendering.Camera;

namespace Morvane.Bench;

/// <summary>
/// The reference a renderer has to beat: every visible mesh of the scene drawn with its own DrawMesh call, with the
/// game's lit shader and lighting, after a full-screen sky rectangle — no merging, no instancing, no sorting, no culling.
/// </summary>
public sealed unsafe class NaiveWorld : IDisposable
{
    /// <summary>
    /// Keyed by object identity, so two equal-looking meshes get separate uploads. Entries outlive
    /// a scene change: Collect clears the renderer list but keeps these until Dispose.
    /// </summary>
    private readonly Dictionary<Mesh, Raylib_cs.Mesh> gpu = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> renderers = new();
    private readonly Raylib_cs.Shader shader;
    private Raylib_cs.Material material;
    private readonly int lightDir, lightColor, ambient, fogColor, fogRange, viewPos;
    private Raylib_cs.Color sky;

    public NaiveWorld()
    {
        shader = LoadShaderFromMemory(NaiveShader.Vertex, NaiveShader.Fragment);
        material = LoadMaterialDefault();
        material.Shader = shader;
        lightDir = GetShaderLocation(shader, "lightDir");
        lightColor = GetShaderLocation(shader, "lightColor");
        ambient = GetShaderLocation(shader, "ambient");
        fogColor = GetShaderLocation(shader, "fogColor");
        fogRange = GetShaderLocation(shader, "fogRange");
        viewPos = GetShaderLocation(shader, "viewPos");
    }

    /// <summary>
    /// Reset by each Draw; the sky rectangle is not counted.
    /// </summary>
    public int Calls { get; private set; }
    public int Triangles { get; private set; }

    /// <summary>Takes the scene's renderers and light (call once the level is in play).</summary>
    public void Collect(Engine engine)
    {
        renderers.Clear();
        foreach (var r in engine.FindObjectsOfType<MeshRenderer>())
        {
            // raylib's mesh indices are 16-bit, so a mesh of 65,535 vertices is taken and one of
            // 65,536 is left out.
            if (r.Mesh == null || r.Material == null || r.MinimapOnly || r.Mesh.VertexCount is 0 or > ushort.MaxValue) continue;
            renderers.Add(r);
            if (!gpu.ContainsKey(r.Mesh)) gpu[r.Mesh] = MeshCache.Upload(r.Mesh);
        }
        Light? light = null;
        // The first active light wins; without one, the fixed daylight values below stand in.
        foreach (var l in engine.FindObjectsOfType<Light>()) if (l.IsActiveAndEnabled) { light = l; break; }
        var d = light != null ? Vector3.Normalize(light.Direction) : Vector3.Normalize(new Vector3(-0.3f, -1f, 0.5f));
        var lc = (light?.Color ?? new Color(1f, 0.96f, 0.88f)) * (light?.Intensity ?? 1f);
        var amb = light?.Ambient ?? new Color(0.45f, 0.48f, 0.55f);
        var fog = light?.FogColor ?? new Color(0.7f, 0.84f, 0.95f);
        var s = light?.Sky ?? new Color(0.56f, 0.78f, 0.95f);
        sky = new Raylib_cs.Color(s.R8, s.G8, s.B8, (byte)255);
        // Z is negated to match the mirrored world: (0, -1, 0.5) is sent as (0, -1, -0.5).
        SetShaderValue(shader, lightDir, new Vector3(d.X, d.Y, -d.Z), Raylib_cs.ShaderUniformDataType.Vec3);
        SetShaderValue(shader, lightColor, new Vector3(lc.R, lc.G, lc.B), Raylib_cs.ShaderUniformDataType.Vec3);
        SetShaderValue(shader, ambient, new Vector3(amb.R, amb.G, amb.B), Raylib_cs.ShaderUniformDataType.Vec3);
        SetShaderValue(shader, fogColor, new Vector3(fog.R, fog.G, fog.B), Raylib_cs.ShaderUniformDataType.Vec3);
        SetShaderValue(shader, fogRange, new Vector2(light?.FogStart ?? 60f, light?.FogEnd ?? 400f), Raylib_cs.ShaderUniformDataType.Vec2);
    }

    public void Draw(Camera cam, Letterbox box, int targetHeight)
    {
        Calls = 0; Triangles = 0;
        DrawRectangle((int)box.X, (int)box.Y, (int)box.Width, (int)box.Height, sky);
        var t = cam.Transform;
        var eye = t.Position;
        var glEye = new Vector3(eye.X, eye.Y, -eye.Z);
        // This camera is a placeholder. BeginMode3D is needed for the 3D state it sets up, such as
        // depth testing; its matrices are replaced just below.
        BeginMode3D(new Raylib_cs.Camera3D(glEye, glEye + Vector3.UnitZ, Vector3.UnitY, 60, Raylib_cs.CameraProjection.Perspective));
        var proj = CameraMath.Perspective(cam.FieldOfView * MathF.PI / 180f, box.Width / Math.Max(1f, box.Height), Math.Max(0.01f, cam.NearClip), cam.FarClip);
        // System.Numerics keeps translation in the fourth row and raylib in the fourth column,
        // hence the transposes.
        Raylib_cs.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Raylib_cs.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(CameraMath.View(eye, t.Forward, t.Up)));
        // OpenGL measures the viewport from the bottom: a box at Y 0, 600 high, in a 720 target
        // starts at 720 - 600 = 120.
        Raylib_cs.Rlgl.Viewport((int)box.X, targetHeight - (int)(box.Y + box.Height), (int)box.Width, (int)box.Height);
        SetShaderValue(shader, viewPos, glEye, Raylib_cs.ShaderUniformDataType.Vec3);
        var mirror = Matrix4x4.CreateScale(1, 1, -1);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // The list dates from Collect, so objects switched off or destroyed since then are
            // passed over here.
            if (!r.IsActiveAndEnabled || r.IsDestroyed) continue;
            var c = r.Material!.Color;
            // The one material is shared, so its colour is overwritten before each draw.
            material.Maps[0].Color = new Raylib_cs.Color(c.R8, c.G8, c.B8, c.A8);
            var m = gpu[r.Mesh!];
            // The mirror comes second in the product, so it flips the finished world position and
            // not the mesh's local axes.
            DrawMesh(m, material, Matrix4x4.Transpose(r.Transform.LocalToWorld * mirror));
            Calls++;
            Triangles += m.TriangleCount;
        }
        EndMode3D();
        // Gives whatever is drawn next the full surface again.
        Raylib_cs.Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
    }

    /// <summary>
    /// Needs the graphics context still open. The shader is unloaded on its own, which leaves just
    /// the material's map array to free.
    /// </summary>
    public void Dispose()
    {
        foreach (var m in gpu.Values) UnloadMesh(m);
        gpu.Clear();
        UnloadShader(shader);
        MemFree(material.Maps);
    }
}
