using System.Numerics;
using Morvane.Platform.Rendering;
using static Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;
using RlColor = Raylib_cs.Color;
using RlShader = Raylib_cs.Shader;
using Color = Morvane.Platform.Rendering.Color;
using Texture2D = Raylib_cs.Texture2D;

namespace Morvane.Platform.Raylib.Passes;

/// <summary>
/// What the world passes share: the lit programs (plain, textured, instanced) with the two materials that carry
/// them, the GPU copies of meshes and pictures, the soft round sprite particles and halos are drawn with, and the
/// frame's counters. A pass's own GPU objects (its discs, pictures, merged meshes) stay with the pass.
/// </summary>
internal sealed unsafe class PassResources : IDisposable
{
    private struct LitShader
    {
        public RlShader Shader;
        public int LightDir, LightColor, Ambient, FogColor, FogParams, Emission, Unlit;
        /// <summary>The view's fog as distance scale and offset; unlit draws set (0, 0) instead.</summary>
        public Vector2 Fog;
    }

    private LitShader lit, litTextured, instanced;
    private RlMaterial single, instancedMaterial;

    public PassResources(Textures textures)
    {
        Textures = textures;
        lit = Load(Shaders.PlainVertex, Shaders.PlainFragment, false);
        litTextured = Load(Shaders.TexturedVertex, Shaders.TexturedFragment, false);
        instanced = Load(Shaders.InstancedVertex, Shaders.PlainFragment, true);
        single = LoadMaterialDefault();
        single.Shader = lit.Shader;
        instancedMaterial = LoadMaterialDefault();
        instancedMaterial.Shader = instanced.Shader;
        SoftDot = BuildSoftDot();
    }

    public Textures Textures { get; }
    public MeshCache Meshes { get; } = new();
    public RenderCounters Counters { get; } = new();

    /// <summary>A white disc fading smoothly to nothing at its rim.</summary>
    public Texture2D SoftDot { get; }

    private static LitShader Load(string vs, string fs, bool isInstanced)
    {
        var s = new LitShader { Shader = LoadShaderFromMemory(vs, fs) };
        s.LightDir = GetShaderLocation(s.Shader, "lightDir");
        s.LightColor = GetShaderLocation(s.Shader, "lightColor");
        s.Ambient = GetShaderLocation(s.Shader, "ambient");
        s.FogColor = GetShaderLocation(s.Shader, "fogColor");
        s.FogParams = GetShaderLocation(s.Shader, "fogParams");
        s.Emission = GetShaderLocation(s.Shader, "emission");
        s.Unlit = GetShaderLocation(s.Shader, "unlit");
        // The instanced stage takes its model matrix per instance; the single one needs none (fog is by depth).
        s.Shader.Locs[(int)Raylib_cs.ShaderLocationIndex.MatrixModel] = isInstanced
            ? GetShaderLocationAttrib(s.Shader, "instanceTransform")
            : -1;
        s.Shader.Locs[(int)Raylib_cs.ShaderLocationIndex.MatrixNormal] = isInstanced ? -1 : GetShaderLocation(s.Shader, "matNormal");
        return s;
    }

    /// <summary>The scene light and fog for a view, into every program. A map view looks from far away: no fog there.</summary>
    public void SetLighting(Light? l, bool minimap)
    {
        SetLighting(ref lit, l, minimap);
        SetLighting(ref litTextured, l, minimap);
        SetLighting(ref instanced, l, minimap);
    }

    private static void SetLighting(ref LitShader s, Light? l, bool minimap)
    {
        var dirW = l != null ? Vector3.Normalize(l.Direction) : Vector3.Normalize(new Vector3(-0.3f, -1f, 0.5f));
        var dir = new Vector3(dirW.X, dirW.Y, -dirW.Z);
        float k = l?.Intensity ?? 1f;
        var lc = l?.Color ?? new Color(1f, 0.96f, 0.88f);
        var amb = l?.Ambient ?? new Color(0.45f, 0.48f, 0.55f);
        var fog = l?.FogColor ?? new Color(0.7f, 0.84f, 0.95f);
        var range = minimap ? new Vector2(1e6f, 2e6f) : new Vector2(l?.FogStart ?? 60f, l?.FogEnd ?? 400f);
        SetShaderValue(s.Shader, s.LightDir, dir, Raylib_cs.ShaderUniformDataType.Vec3);
        SetShaderValue(s.Shader, s.LightColor, new Vector3(lc.R, lc.G, lc.B) * k, Raylib_cs.ShaderUniformDataType.Vec3);
        SetShaderValue(s.Shader, s.Ambient, new Vector3(amb.R, amb.G, amb.B), Raylib_cs.ShaderUniformDataType.Vec3);
        SetShaderValue(s.Shader, s.FogColor, new Vector3(fog.R, fog.G, fog.B), Raylib_cs.ShaderUniformDataType.Vec3);
        float span = MathF.Max(range.Y - range.X, 0.001f);
        s.Fog = new Vector2(1f / span, -range.X / span);
        SetShaderValue(s.Shader, s.FogParams, s.Fog, Raylib_cs.ShaderUniformDataType.Vec2);
    }

    /// <summary>
    /// The single-draw material on the plain or the textured program with a look set, its colour
    /// <paramref name="tint"/> and its picture <paramref name="texture"/>.
    /// </summary>
    public RlMaterial Single(Color emission, bool unlit, bool textured, RlColor tint, Texture2D texture)
    {
        if (textured) { SetLook(ref litTextured, emission, unlit); single.Shader = litTextured.Shader; }
        else { SetLook(ref lit, emission, unlit); single.Shader = lit.Shader; }
        single.Maps[0].Color = tint;
        single.Maps[0].Texture = texture;
        return single;
    }

    /// <summary>The instanced material with a look set; colours come with each instance.</summary>
    public RlMaterial Instanced(Color emission, bool unlit, Texture2D texture)
    {
        SetLook(ref instanced, emission, unlit);
        instancedMaterial.Maps[0].Color = new RlColor(255, 255, 255, 255);
        instancedMaterial.Maps[0].Texture = texture;
        return instancedMaterial;
    }

    private static void SetLook(ref LitShader s, Color emission, bool unlit)
    {
        SetShaderValue(s.Shader, s.Emission, new Vector3(emission.R, emission.G, emission.B), Raylib_cs.ShaderUniformDataType.Vec3);
        SetShaderValue(s.Shader, s.Unlit, unlit ? 1f : 0f, Raylib_cs.ShaderUniformDataType.Float);
        // Unlit things (glows, flames, the map's picture) take no fog.
        SetShaderValue(s.Shader, s.FogParams, unlit ? Vector2.Zero : s.Fog, Raylib_cs.ShaderUniformDataType.Vec2);
    }

    private static Texture2D BuildSoftDot()
    {
        const int n = 64;
        var img = new ImageData(n, n, "particle");
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1 - d, 0, 1);
                img.SetPixel(x, y, new Color(1, 1, 1, a * a * (3 - 2 * a)));
            }
        return Textures.Upload(img);
    }

    public void Dispose()
    {
        Meshes.Dispose();
        UnloadTexture(SoftDot);
        UnloadShader(lit.Shader);
        UnloadShader(litTextured.Shader);
        UnloadShader(instanced.Shader);
        // The materials' map arrays were allocated by LoadMaterialDefault; their shaders and textures are released
        // above and by the texture cache, so only the arrays go here (UnloadMaterial would free those twice).
        MemFree(single.Maps);
        MemFree(instancedMaterial.Maps);
    }
}
