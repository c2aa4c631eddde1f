using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using static Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;
using RlColor = Raylib_cs.Color;
using RlShader = Raylib_cs.Shader;
using Rlgl = Raylib_cs.Rlgl;
using Mesh = Morvane.Platform.Rendering.Mesh;
using Material = Morvane.Platform.Rendering.Material;
using Camera = Morvane.Platform.Rendering.Camera;
using Color = Morvane.Platform.Rendering.Color;

namespace Morvane.Platform.Raylib;

/// <summary>
/// The 3D pass. The world is left-handed and GL is right-handed, so every world matrix is followed by a mirror of z
/// (<see cref="Mirror"/>) and triangles are uploaded with their winding reversed.
/// Static scenery is merged into big meshes per patch of ground, repeated moving meshes are drawn instanced. What
/// lies outside the view is skipped, and opaque things go front to back with the wide ground last, so hidden
/// surfaces fail the depth test before they are shaded. The minimap's static ground is drawn once per level into a
/// picture; each frame the map draws that picture and the moving things over it.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    private struct Chunk { public RlMesh Mesh, Far; public bool HasFar; public Vector3 Centre; public float Radius; public bool Large; public Vector3 Min, Max; }

    private sealed class GpuMesh { public RlMesh Mesh; public int Version; public bool Valid; public int LastFrame; }

    private sealed class Bucket
    {
        public Mesh Mesh = null!;
        public Material Material = null!;
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public Vector4[] Spheres = new Vector4[16];   // GL-space centre and radius, for culling
        public Matrix4x4[] Visible = new Matrix4x4[16];
        public int Count;
    }

    private readonly struct BucketKey : IEquatable<BucketKey>
    {
        public readonly Mesh Mesh; public readonly Color Emission; public readonly bool Unlit; public readonly ImageData? Texture;
        public BucketKey(Mesh m, Material mat) { Mesh = m; Emission = mat.Emission; Unlit = mat.Unlit; Texture = mat.Texture; }
        public bool Equals(BucketKey o) => ReferenceEquals(Mesh, o.Mesh) && Emission.Equals(o.Emission) && Unlit == o.Unlit && ReferenceEquals(Texture, o.Texture);
        public override bool Equals(object? obj) => obj is BucketKey k && Equals(k);
        public override int GetHashCode() => HashCode.Combine(Mesh, Emission, Unlit, Texture);
    }

    private struct LitShader
    {
        public RlShader Shader;
        public int LightDir, LightColor, Ambient, FogColor, FogParams, Emission, Unlit;
        /// <summary>The pass's fog as distance scale and offset; unlit draws set (0, 0) instead.</summary>
        public Vector2 Fog;
    }

    private readonly Dictionary<Mesh, GpuMesh> meshes = new();
    private readonly Dictionary<BucketKey, Bucket> buckets = new();
    private readonly List<Bucket> bucketList = new();
    private readonly List<MeshRenderer> transparent = new();
    private readonly List<MeshRenderer> minimapOnly = new();
    private readonly List<MeshRenderer> staticNow = new();
    private readonly List<MeshRenderer> staticBaked = new();
    private readonly List<Chunk> staticChunks = new();
    private readonly Dictionary<Mesh, Mesh> farMeshes = new();
    private int[] chunkOrder = new int[16];
    private float[] chunkKeys = new float[16];
    private readonly Vector4[] planes = new Vector4[6];
    private readonly List<ParticleEmitter> emitters = new();
    private readonly List<PointLight> pointLights = new();
    private readonly PointLight[] nearLights = new PointLight[MaxPointLights];
    private readonly float[] nearKeys = new float[MaxPointLights];
    /// <summary>The nearest lamps in view that get a pool and a halo; farther ones are lost in the fog anyway.</summary>
    private const int MaxPointLights = 8;
    private readonly List<Component> scratch = new();
    private Matrix4x4[] shadows = new Matrix4x4[64];
    private int shadowCount;
    private float[] depthKeys = new float[64];
    private MeshRenderer[] depthSorted = new MeshRenderer[64];

    private LitShader lit, litTextured, instanced;
    private int frameIndex;
    private Scene? lastScene;
    private bool sweepPending;
    private readonly List<Mesh> sweepScratch = new();
    private RlMaterial material;
    private RlMaterial instancedMaterial;
    private readonly Mesh shadowDisc;
    private readonly Textures textures;
    private Raylib_cs.Texture2D particleTexture;
    private readonly Mesh poolDisc;
    private readonly Matrix4x4[] pools = new Matrix4x4[MaxPointLights];

    // The minimap's baked ground: the static scenery seen from straight above, once per level and light.
    private Raylib_cs.RenderTexture2D mapBake;
    private bool mapBakeValid;
    private Light? mapBakeLight;
    private Color mapBakeBackground;
    private Vector2 mapBakeCentre;
    private float mapBakeHalf;
    private Mesh? mapQuad;

    public SceneRenderer(Textures textures)
    {
        this.textures = textures;
        lit = Load(Shaders.PlainVertex, Shaders.PlainFragment, false);
        litTextured = Load(Shaders.TexturedVertex, Shaders.TexturedFragment, false);
        instanced = Load(Shaders.InstancedVertex, Shaders.PlainFragment, true);
        material = LoadMaterialDefault();
        material.Shader = lit.Shader;
        instancedMaterial = LoadMaterialDefault();
        instancedMaterial.Shader = instanced.Shader;
        shadowDisc = BuildShadowDisc();
        particleTexture = BuildParticleTexture();
        poolDisc = BuildPoolDisc();
    }

    public Camera? MainCamera { get; private set; }
    public Light? Light { get; private set; }
    public int DrawCalls { get; private set; }
    /// <summary>3D triangles sent in the last frame (instances counted one by one), all passes.</summary>
    public int Triangles { get; private set; }
    /// <summary>Meshes held on the GPU: uploaded ones and the merged scenery.</summary>
    public int GpuMeshes => meshes.Count + staticChunks.Count + staticChunks.Count(c => c.HasFar);
    public int Objects { get; private set; }
    /// <summary>Times the minimap's ground picture was drawn (once per level and light).</summary>
    public int MinimapBakes { get; private set; }
    public int StaticRebuilds { get; private set; }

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

    // ---- gathering ----

    private Engine? gatherEngine;

    /// <summary>Walks the loaded scenes once: cameras, the light, renderers into buckets, emitters.</summary>
    public void Gather(Engine engine)
    {
        gatherEngine = engine;
        MainCamera = null; Light = null; Objects = 0;
        foreach (var b in bucketList) b.Count = 0;
        transparent.Clear(); minimapOnly.Clear(); staticNow.Clear(); emitters.Clear(); pointLights.Clear();
        shadowCount = 0;
        GatherScene(engine.Scenes.ActiveScene);
        GatherScene(engine.Scenes.PersistentScene);
        if (!SameStaticSet()) RebuildStatic();
        if (!ReferenceEquals(lastScene, engine.Scenes.ActiveScene)) { lastScene = engine.Scenes.ActiveScene; sweepPending = lastScene != null; }
    }

    /// <summary>True from the gather of a new scene's first frame until that frame ends.</summary>
    public bool SceneChanged => sweepPending;

    /// <summary>Closes the frame; after a scene change, lets go of the GPU meshes and buckets the new scene did not draw.</summary>
    public void EndFrame()
    {
        frameIndex++;
        if (!sweepPending) return;
        sweepPending = false;
        for (int i = bucketList.Count - 1; i >= 0; i--)
        {
            var b = bucketList[i];
            if (b.Count > 0) continue;
            buckets.Remove(new BucketKey(b.Mesh, b.Material));
            bucketList.RemoveAt(i);
        }
        sweepScratch.Clear();
        foreach (var (mesh, g) in meshes) if (g.LastFrame < frameIndex - 1 && !ReferenceEquals(mesh, shadowDisc) && !ReferenceEquals(mesh, poolDisc) && !ReferenceEquals(mesh, mapQuad)) sweepScratch.Add(mesh);
        foreach (var mesh in sweepScratch)
        {
            if (meshes[mesh].Valid) UnloadMesh(meshes[mesh].Mesh);
            meshes.Remove(mesh);
        }
    }

    private void GatherScene(Scene scene)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) GatherObject(roots[i]);
    }

    private void GatherObject(GameObject go)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        Objects++;
        scratch.Clear();
        go.GetComponents(scratch);
        for (int i = 0; i < scratch.Count; i++)
        {
            switch (scratch[i])
            {
                case MeshRenderer r when r.Enabled && r.Mesh != null && r.Material != null:
                    AddRenderer(r);
                    break;
                case Camera c when c.Enabled:
                    if (!c.IsMinimap && (MainCamera == null || c.Depth > MainCamera.Depth)) MainCamera = c;
                    break;
                case Light l when l.Enabled:
                    Light ??= l;
                    break;
                case ParticleEmitter e when e.Enabled:
                    emitters.Add(e);
                    break;
                case PointLight p when p.Enabled && p.Range > 0f:
                    pointLights.Add(p);
                    break;
            }
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) GatherObject(t.GetChild(i).GameObject);
    }

    private void AddRenderer(MeshRenderer r)
    {
        var mat = r.Material!;
        if (r.MinimapOnly) { minimapOnly.Add(r); return; }
        if (r.CastsBlobShadow) AddShadow(r);
        if (mat.Transparent) { transparent.Add(r); return; }
        if (r.IsStatic && CanMerge(mat)) { staticNow.Add(r); return; }
        var key = new BucketKey(r.Mesh!, mat);
        if (!buckets.TryGetValue(key, out var b))
        {
            b = new Bucket { Mesh = r.Mesh!, Material = mat };
            buckets.Add(key, b);
            bucketList.Add(b);
        }
        if (b.Count == b.Transforms.Length)
        {
            Array.Resize(ref b.Transforms, b.Count * 2);
            Array.Resize(ref b.Spheres, b.Count * 2);
            Array.Resize(ref b.Visible, b.Count * 2);
        }
        if (b.Count == 0) b.Material = mat;
        var world = r.Transform.LocalToWorld;
        b.Spheres[b.Count] = GlSphere(r.Mesh!, world);
        b.Transforms[b.Count++] = WithTint(Matrix4x4.Transpose(world * Mirror), mat.Color);
    }

    private static bool CanMerge(Material m) => !m.Unlit && m.Texture == null && m.Emission.R + m.Emission.G + m.Emission.B <= 0f;

    private static Matrix4x4 WithTint(Matrix4x4 glModel, Color c)
    {
        glModel.M41 = c.R; glModel.M42 = c.G; glModel.M43 = c.B; glModel.M44 = c.A;
        return glModel;
    }

    private void AddShadow(MeshRenderer r)
    {
        var p = r.Transform.Position;
        float ground = r.BlobShadowGround(gatherEngine?.Physics, frameIndex);
        float radius = r.BlobShadowRadius;
        var m = Matrix4x4.CreateScale(radius, 1, radius) * Matrix4x4.CreateTranslation(p.X, ground + 0.03f, p.Z);
        if (shadowCount == shadows.Length) Array.Resize(ref shadows, shadowCount * 2);
        shadows[shadowCount++] = WithTint(Matrix4x4.Transpose(m * Mirror), new Color(1, 1, 1, 1));
    }

    /// <summary>A sphere around the mesh in GL space (z mirrored): centre in xyz, radius in w.</summary>
    private static Vector4 GlSphere(Mesh mesh, Matrix4x4 world)
    {
        var c = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, world);
        float sx = new Vector3(world.M11, world.M12, world.M13).Length();
        float sy = new Vector3(world.M21, world.M22, world.M23).Length();
        float sz = new Vector3(world.M31, world.M32, world.M33).Length();
        float r = (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f * MathF.Max(sx, MathF.Max(sy, sz));
        return new Vector4(c.X, c.Y, -c.Z, r);
    }

    /// <summary>The six planes of the view volume (GL space, pointing inwards) from the view and projection.</summary>
    private void SetFrustum(Matrix4x4 view, Matrix4x4 proj)
    {
        var m = view * proj;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1; planes[1] = c4 - c1;
        planes[2] = c4 + c2; planes[3] = c4 - c2;
        planes[4] = c4 + c3; planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            float len = new Vector3(planes[i].X, planes[i].Y, planes[i].Z).Length();
            if (len > 0) planes[i] /= len;
        }
    }

    private bool Visible(Vector4 sphere)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            if (p.X * sphere.X + p.Y * sphere.Y + p.Z * sphere.Z + p.W < -sphere.W) return false;
        }
        return true;
    }

    // ---- static merge ----

    private bool SameStaticSet()
    {
        if (staticNow.Count != staticBaked.Count) return false;
        for (int i = 0; i < staticNow.Count; i++) if (!ReferenceEquals(staticNow[i], staticBaked[i])) return false;
        return true;
    }

    private void RebuildStatic()
    {
        UnloadStatic();
        staticBaked.Clear();
        staticBaked.AddRange(staticNow);
        StaticRebuilds++;
        mapBakeValid = false;
        foreach (var p in SceneryMerge.Build(staticBaked, farMeshes))
        {
            var centre = (p.Min + p.Max) * 0.5f;
            staticChunks.Add(new Chunk
            {
                Mesh = Upload(p.Near),
                Far = p.Far != null ? Upload(p.Far) : default,
                HasFar = p.Far != null,
                Centre = new Vector3(centre.X, centre.Y, -centre.Z),
                Radius = (p.Max - p.Min).Length() * 0.5f,
                Large = p.Large,
                Min = p.Min,
                Max = p.Max,
            });
        }
        if (chunkOrder.Length < staticChunks.Count) { chunkOrder = new int[staticChunks.Count * 2]; chunkKeys = new float[staticChunks.Count * 2]; }
    }

    private void UnloadStatic()
    {
        foreach (var c in staticChunks) { UnloadMesh(c.Mesh); if (c.HasFar) UnloadMesh(c.Far); }
        staticChunks.Clear();
    }

    // ---- uploads ----

    internal static RlMesh Upload(Mesh m)
    {
        var rl = new RlMesh { VertexCount = m.VertexCount, TriangleCount = m.TriangleCount };
        rl.Vertices = (float*)MemAlloc((uint)(m.VertexCount * 3 * sizeof(float)));
        rl.Normals = (float*)MemAlloc((uint)(m.VertexCount * 3 * sizeof(float)));
        rl.Colors = (byte*)MemAlloc((uint)(m.VertexCount * 4));
        rl.Indices = (ushort*)MemAlloc((uint)(m.Indices.Length * sizeof(ushort)));
        for (int i = 0; i < m.VertexCount; i++)
        {
            var p = m.Positions[i]; var n = m.Normals[i];
            rl.Vertices[i * 3] = p.X; rl.Vertices[i * 3 + 1] = p.Y; rl.Vertices[i * 3 + 2] = p.Z;
            rl.Normals[i * 3] = n.X; rl.Normals[i * 3 + 1] = n.Y; rl.Normals[i * 3 + 2] = n.Z;
            var c = m.Colors != null ? m.Colors[i] : Color.White;
            rl.Colors[i * 4] = c.R8; rl.Colors[i * 4 + 1] = c.G8; rl.Colors[i * 4 + 2] = c.B8; rl.Colors[i * 4 + 3] = c.A8;
        }
        if (m.Uvs != null)
        {
            rl.TexCoords = (float*)MemAlloc((uint)(m.VertexCount * 2 * sizeof(float)));
            for (int i = 0; i < m.VertexCount; i++) { rl.TexCoords[i * 2] = m.Uvs[i].X; rl.TexCoords[i * 2 + 1] = m.Uvs[i].Y; }
        }
        // The mirror keeps what the screen shows, so the world's clockwise fronts stay clockwise there; GL wants
        // counter-clockwise fronts, so each triangle's last two corners swap.
        for (int t = 0; t < m.TriangleCount; t++)
        {
            GlTriangle(m.Indices, t, out int a, out int b, out int c);
            rl.Indices[t * 3] = (ushort)a; rl.Indices[t * 3 + 1] = (ushort)b; rl.Indices[t * 3 + 2] = (ushort)c;
        }
        UploadMesh(ref rl, false);
        return rl;
    }

    private bool TryGpu(Mesh mesh, out RlMesh rl)
    {
        if (!meshes.TryGetValue(mesh, out var g))
        {
            g = new GpuMesh { Version = int.MinValue };
            meshes.Add(mesh, g);
        }
        if (g.Version != mesh.Version)
        {
            if (g.Valid) UnloadMesh(g.Mesh);
            g.Valid = mesh.VertexCount is > 0 and <= ushort.MaxValue;
            if (g.Valid) g.Mesh = Upload(mesh);
            g.Version = mesh.Version;
        }
        g.LastFrame = frameIndex;
        rl = g.Mesh;
        return g.Valid;
    }

    // ---- drawing ----

    /// <summary>
    /// Draws the world from <paramref name="cam"/> into the current target's <paramref name="viewport"/>, its sky
    /// cleared in (the view's background costs a clear, not a shaded full-screen rectangle).
    /// </summary>
    public void Draw(Camera cam, Letterbox viewport, int targetHeight, bool minimap)
    {
        var lightSet = Light;
        var sky = lightSet?.Sky ?? cam.Background;
        var camT = cam.Transform;
        var eye = camT.Position;
        var glEye = new Vector3(eye.X, eye.Y, -eye.Z);
        var view = View(eye, camT.Forward, camT.Up);
        float aspect = viewport.Width / Math.Max(1f, viewport.Height);
        var proj = minimap
            ? Ortho(Math.Max(1f, cam.OrthographicSize) * aspect, Math.Max(1f, cam.OrthographicSize), cam.NearClip, cam.FarClip)
            : Perspective(cam.FieldOfView * Transform.Deg2Rad, aspect, Math.Max(0.01f, cam.NearClip), cam.FarClip);
        SetFrustum(view, proj);

        if (!minimap)
        {
            BeginScissorMode((int)viewport.X, (int)viewport.Y, (int)viewport.Width, (int)viewport.Height);
            ClearBackground(ToRl(sky));
            EndScissorMode();
        }
        else ClearBackground(ToRl(cam.Background));   // the map's own ground colour, not the sky

        Begin3D(glEye, view, proj, viewport, targetHeight);
        SetLighting(ref lit, lightSet, minimap);
        SetLighting(ref litTextured, lightSet, minimap);
        SetLighting(ref instanced, lightSet, minimap);

        // Opaque, near to far: moving things (mostly close to the camera), scenery patches, the wide ground last.
        DrawBuckets();
        if (minimap && mapBakeValid && LooksDown(cam)) DrawMapGround();
        else DrawStatic(glEye);
        if (minimap)
            for (int i = 0; i < minimapOnly.Count; i++) DrawSingle(minimapOnly[i]);

        // see-through things, far to near, without writing depth
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        if (shadowCount > 0 && TryGpu(shadowDisc, out var disc))
        {
            SetMaterialLook(ref instanced, Color.Black, true);
            instancedMaterial.Maps[0].Color = new RlColor(255, 255, 255, 255);
            instancedMaterial.Maps[0].Texture = textures.White;
            fixed (Matrix4x4* p = shadows) DrawMeshInstanced(disc, instancedMaterial, p, shadowCount);
            DrawCalls++;
            Triangles += disc.TriangleCount * shadowCount;
        }
        if (!minimap) DrawPointLights(lightSet, camT, glEye);
        SortTransparent(eye);
        for (int i = 0; i < transparent.Count; i++) DrawSingle(depthSorted[i]);
        if (!minimap) DrawParticles(camT);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        EndMode3D();
        Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
    }

    private static void Begin3D(Vector3 glEye, Matrix4x4 view, Matrix4x4 proj, Letterbox viewport, int targetHeight)
    {
        BeginMode3D(new Raylib_cs.Camera3D(glEye, glEye + Vector3.UnitZ, Vector3.UnitY, 60, Raylib_cs.CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.Viewport((int)viewport.X, targetHeight - (int)(viewport.Y + viewport.Height), (int)viewport.Width, (int)viewport.Height);
    }

    private void DrawBuckets()
    {
        for (int i = 0; i < bucketList.Count; i++)
        {
            var b = bucketList[i];
            if (b.Count == 0) continue;
            int n = 0;
            for (int k = 0; k < b.Count; k++) if (Visible(b.Spheres[k])) b.Visible[n++] = b.Transforms[k];
            if (n == 0 || !TryGpu(b.Mesh, out var rl)) continue;
            bool textured = b.Material.Texture != null;
            var tex = textured ? textures.Get(b.Material.Texture!) : textures.White;
            if (n == 1 || textured)
            {
                // A picture is drawn one by one: textured meshes are too few to be worth an instanced variant.
                UseLit(b.Material.Emission, b.Material.Unlit, textured);
                material.Maps[0].Texture = tex;
                for (int k = 0; k < n; k++)
                {
                    var m = b.Visible[k];
                    var tint = new Color(m.M41, m.M42, m.M43, m.M44);
                    m.M41 = m.M42 = m.M43 = 0; m.M44 = 1;
                    material.Maps[0].Color = ToRl(tint);
                    DrawMesh(rl, material, m);
                    DrawCalls++;
                }
            }
            else
            {
                SetMaterialLook(ref instanced, b.Material.Emission, b.Material.Unlit);
                instancedMaterial.Maps[0].Color = new RlColor(255, 255, 255, 255);
                instancedMaterial.Maps[0].Texture = tex;
                fixed (Matrix4x4* p = b.Visible) DrawMeshInstanced(rl, instancedMaterial, p, n);
                DrawCalls++;
            }
            Triangles += rl.TriangleCount * n;
        }
    }

    /// <summary>The merged scenery in view: patches by distance of their centre, then the wide pieces.</summary>
    private void DrawStatic(Vector3 glEye)
    {
        int n = 0;
        for (int i = 0; i < staticChunks.Count; i++)
        {
            var c = staticChunks[i];
            if (!Visible(new Vector4(c.Centre, c.Radius))) continue;
            chunkOrder[n] = i;
            chunkKeys[n] = (c.Large ? 1e9f : 0f) + Vector3.DistanceSquared(glEye, c.Centre);
            n++;
        }
        Array.Sort(chunkKeys, chunkOrder, 0, n);
        UseLit(Color.Black, false, false);
        material.Maps[0].Color = new RlColor(255, 255, 255, 255);
        material.Maps[0].Texture = textures.White;
        var mirror = Matrix4x4.Transpose(Mirror);
        var worldEye = new Vector3(glEye.X, glEye.Y, -glEye.Z);
        float far2 = SceneryMerge.FarDistance * SceneryMerge.FarDistance;
        for (int i = 0; i < n; i++)
        {
            var c = staticChunks[chunkOrder[i]];
            var mesh = c.HasFar && Vector3.DistanceSquared(Vector3.Clamp(worldEye, c.Min, c.Max), worldEye) > far2 ? c.Far : c.Mesh;
            DrawMesh(mesh, material, mirror);
            DrawCalls++;
            Triangles += mesh.TriangleCount;
        }
    }

    // ---- the minimap's ground ----

    /// <summary>
    /// Before the minimap pass (outside any other target): draws the static scenery around the map camera once from
    /// straight above into a picture three map-widths across, again only when the camera nears its edge or the
    /// scenery or the light changed.
    /// </summary>
    public void PrepareMinimap(Camera cam)
    {
        if (!LooksDown(cam)) return;   // the picture is a view from straight above; any other view draws the scenery
        var at = cam.Transform.Position;
        // The map's corner reach when it turns: half its width times the square root of two, and a little more.
        float reach = Math.Max(1f, cam.OrthographicSize) * 1.5f;
        bool inside = Math.Abs(at.X - mapBakeCentre.X) + reach <= mapBakeHalf && Math.Abs(at.Z - mapBakeCentre.Y) + reach <= mapBakeHalf;
        if (mapBakeValid && inside && ReferenceEquals(mapBakeLight, Light) && mapBakeBackground.Equals(cam.Background)) return;
        mapBakeValid = false;
        if (staticChunks.Count == 0) return;
        float half = Math.Max(reach * 3f, 60f);
        var min = new Vector3(at.X - half, float.MaxValue, at.Z - half);
        var max = new Vector3(at.X + half, float.MinValue, at.Z + half);
        foreach (var c in staticChunks)
        {
            if (c.Max.X < min.X || c.Min.X > max.X || c.Max.Z < min.Z || c.Min.Z > max.Z) continue;
            min.Y = MathF.Min(min.Y, c.Min.Y); max.Y = MathF.Max(max.Y, c.Max.Y);
        }
        if (min.Y > max.Y) { min.Y = at.Y - 100f; max.Y = at.Y - 99f; }   // no scenery here: an empty picture
        var centre = (min + max) * 0.5f;
        // About 6 texels a metre (the map shows 80 m in 256 pixels), at most 2048 a side.
        int size = Math.Clamp((int)MathF.Ceiling(half * 2 * 6), 256, 2048);
        if (mapBake.Id == 0 || mapBake.Texture.Width != size)
        {
            if (mapBake.Id != 0) UnloadRenderTexture(mapBake);
            mapBake = LoadRenderTexture(size, size);
            SetTextureFilter(mapBake.Texture, Raylib_cs.TextureFilter.Bilinear);
        }

        var eye = new Vector3(centre.X, max.Y + 10f, centre.Z);
        var glEye = new Vector3(eye.X, eye.Y, -eye.Z);
        var view = View(eye, -Vector3.UnitY, Vector3.UnitZ);
        var proj = Ortho(half, half, 1f, max.Y - min.Y + 20f);
        SetFrustum(view, proj);
        BeginTextureMode(mapBake);
        ClearBackground(ToRl(cam.Background));
        Begin3D(glEye, view, proj, new Letterbox(0, 0, size, size), size);
        SetLighting(ref lit, Light, minimap: true);
        SetLighting(ref litTextured, Light, minimap: true);
        DrawStatic(glEye);
        Rlgl.DrawRenderBatchActive();
        EndMode3D();
        EndTextureMode();

        // The picture lies on a quad just under the scenery; the map draws it where the ground was.
        float y = min.Y - 0.05f, x0 = centre.X - half, x1 = centre.X + half, z0 = centre.Z - half, z1 = centre.Z + half;
        var positions = new[] { new Vector3(x0, y, z0), new Vector3(x0, y, z1), new Vector3(x1, y, z1), new Vector3(x1, y, z0) };
        var normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
        var uvs = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) };
        if (mapQuad != null) ForgetMesh(mapQuad);
        mapQuad = new Mesh("minimap-ground", positions, normals, new[] { 0, 1, 2, 0, 2, 3 }, null, uvs);
        mapBakeValid = true;
        mapBakeLight = Light;
        mapBakeBackground = cam.Background;
        mapBakeCentre = new Vector2(centre.X, centre.Z);
        mapBakeHalf = half;
        MinimapBakes++;
    }

    private static bool LooksDown(Camera cam) => cam.Transform.Forward.Y < -0.999f;

    private void DrawMapGround()
    {
        if (mapQuad == null || !TryGpu(mapQuad, out var rl)) return;
        UseLit(Color.Black, true, true);
        material.Maps[0].Color = new RlColor(255, 255, 255, 255);
        material.Maps[0].Texture = mapBake.Texture;
        Rlgl.DisableBackfaceCulling();
        DrawMesh(rl, material, Matrix4x4.Transpose(Mirror));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        material.Maps[0].Texture = textures.White;
        DrawCalls++;
        Triangles += 2;
    }

    private void ForgetMesh(Mesh mesh)
    {
        if (meshes.Remove(mesh, out var g) && g.Valid) UnloadMesh(g.Mesh);
    }

    private void DrawSingle(MeshRenderer r)
    {
        var world = r.Transform.LocalToWorld;
        if (!Visible(GlSphere(r.Mesh!, world)) || !TryGpu(r.Mesh!, out var rl)) return;
        var mat = r.Material!;
        UseLit(mat.Emission, mat.Unlit, mat.Texture != null);
        material.Maps[0].Color = ToRl(mat.Color);
        material.Maps[0].Texture = mat.Texture != null ? textures.Get(mat.Texture) : textures.White;
        DrawMesh(rl, material, Matrix4x4.Transpose(world * Mirror));
        DrawCalls++;
        Triangles += rl.TriangleCount;
    }

    private void SortTransparent(Vector3 eye)
    {
        int n = transparent.Count;
        if (depthKeys.Length < n) { depthKeys = new float[n * 2]; depthSorted = new MeshRenderer[n * 2]; }
        for (int i = 0; i < n; i++)
        {
            depthSorted[i] = transparent[i];
            depthKeys[i] = -Vector3.DistanceSquared(eye, transparent[i].Transform.Position);
        }
        Array.Sort(depthKeys, depthSorted, 0, n);
    }

    private void DrawParticles(Transform camT)
    {
        var right = camT.Right; var up = camT.Up;
        var r = new Vector3(right.X, right.Y, -right.Z); var u = new Vector3(up.X, up.Y, -up.Z);
        Rlgl.DisableBackfaceCulling();
        for (int pass = 0; pass < 2; pass++)
        {
            bool additive = pass == 1;
            bool any = false;
            for (int e = 0; e < emitters.Count; e++)
            {
                var em = emitters[e];
                if (em.Additive != additive || em.Count == 0) continue;
                if (!any) { BeginBlendMode(additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha); any = true; }
                var ps = em.Particles;
                Rlgl.Begin(Raylib_cs.DrawMode.Quads);
                Rlgl.SetTexture(particleTexture.Id);
                for (int i = 0; i < ps.Length; i++)
                {
                    ref readonly var p = ref ps[i];
                    float h = em.SizeOf(p) * 0.5f;
                    var c = em.ColorOf(p);
                    var centre = new Vector3(p.Position.X, p.Position.Y, -p.Position.Z);
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
                    Vertex(centre - r * h - u * h, 0, 1);
                    Vertex(centre + r * h - u * h, 1, 1);
                    Vertex(centre + r * h + u * h, 1, 0);
                    Vertex(centre - r * h + u * h, 0, 0);
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
                DrawCalls++;
            }
            if (any) { Rlgl.DrawRenderBatchActive(); EndBlendMode(); }
        }
        Rlgl.EnableBackfaceCulling();

        static void Vertex(Vector3 v, float s, float t) { Rlgl.TexCoord2f(s, t); Rlgl.Vertex3f(v.X, v.Y, v.Z); }
    }

    // ---- point lights ----

    /// <summary>
    /// Lamps and fires after dark: a pool of light on the ground under each of the nearest few in view, and a soft
    /// halo round the lamp itself. The pool multiplies what is already drawn there (it lights the ground's own
    /// colour instead of painting over it) and is depth-tested against the scene, so whatever stands in it keeps
    /// its own shading. Both cost only the pixels they cover, not a light loop in every pixel of the frame.
    /// </summary>
    private void DrawPointLights(Light? sun, Transform camT, Vector3 glEye)
    {
        float dark = Darkness(sun);
        if (dark <= 0.02f || pointLights.Count == 0) return;

        int n = 0;
        for (int i = 0; i < pointLights.Count; i++)
        {
            var pl = pointLights[i];
            if (pl.Intensity <= 0f) continue;
            var p = pl.Transform.Position;
            var gl = new Vector3(p.X, p.Y, -p.Z);
            float ground = GroundUnder(pl.Transform);
            // The sphere round the whole lit patch: from the lamp down to its pool on the ground.
            var mid = new Vector3(gl.X, (gl.Y + ground) * 0.5f, gl.Z);
            if (!Visible(new Vector4(mid, pl.Range))) continue;
            float key = Vector3.DistanceSquared(glEye, gl);
            if (n < MaxPointLights) { nearLights[n] = pl; nearKeys[n] = key; n++; }
            else
            {
                int far = 0;
                for (int k = 1; k < n; k++) if (nearKeys[k] > nearKeys[far]) far = k;
                if (key >= nearKeys[far]) continue;
                nearLights[far] = pl; nearKeys[far] = key;
            }
        }
        if (n == 0) return;

        int laid = 0;
        for (int i = 0; i < n; i++)
        {
            var pl = nearLights[i];
            if (!Pool(pl, dark, out var at, out float radius, out float k)) continue;
            var m = Matrix4x4.CreateScale(radius, 1, radius) * Matrix4x4.CreateTranslation(at);
            pools[laid++] = WithTint(Matrix4x4.Transpose(m * Mirror), pl.Color * k);
        }
        if (laid > 0 && TryGpu(poolDisc, out var disc))
        {
            // dst × (1 + src): the pool brightens the lit ground by its own colour, up to twice. The fall-off is
            // in the disc's vertex colours, so no pixel samples a picture: a blended pixel of a multisampled
            // target is dear enough on a software rasteriser.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendFactors(0x0306 /* DST_COLOR */, 1 /* ONE */, 0x8006 /* ADD */);
            BeginBlendMode(Raylib_cs.BlendMode.Custom);
            SetMaterialLook(ref instanced, Color.Black, true);
            instancedMaterial.Maps[0].Color = new RlColor(255, 255, 255, 255);
            instancedMaterial.Maps[0].Texture = textures.White;
            fixed (Matrix4x4* p = pools) DrawMeshInstanced(disc, instancedMaterial, p, laid);
            Rlgl.DrawRenderBatchActive();
            EndBlendMode();
            DrawCalls++;
            Triangles += disc.TriangleCount * laid;
        }

        // The halo: a small additive glow facing the camera round each lamp.
        Rlgl.DisableBackfaceCulling();
        var right = camT.Right; var up = camT.Up;
        var ru = new Vector3(right.X, right.Y, -right.Z); var uu = new Vector3(up.X, up.Y, -up.Z);
        BeginBlendMode(Raylib_cs.BlendMode.Additive);
        Rlgl.Begin(Raylib_cs.DrawMode.Quads);
        Rlgl.SetTexture(particleTexture.Id);
        for (int i = 0; i < n; i++)
        {
            var pl = nearLights[i];
            var p = pl.Transform.Position;
            var centre = new Vector3(p.X, p.Y, -p.Z);
            float size = Math.Clamp(pl.Range * 0.09f, 0.4f, 2.5f);
            float k = Math.Clamp(pl.Intensity * dark * 0.55f, 0f, 1f);
            var c = pl.Color;
            var a = ru * size; var b = uu * size;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4f(c.R * k, c.G * k, c.B * k, 1f);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(centre.X - a.X - b.X, centre.Y - a.Y - b.Y, centre.Z - a.Z - b.Z);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(centre.X + a.X - b.X, centre.Y + a.Y - b.Y, centre.Z + a.Z - b.Z);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(centre.X + a.X + b.X, centre.Y + a.Y + b.Y, centre.Z + a.Z + b.Z);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(centre.X - a.X + b.X, centre.Y - a.Y + b.Y, centre.Z - a.Z + b.Z);
            Triangles += 2;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    /// <summary>How far the daylight has failed, 0 by day to 1 at night: by day the sun drowns a lamp's pool.</summary>
    internal static float Darkness(Light? sun)
    {
        if (sun == null) return 0f;
        float level = sun.Intensity * MathF.Max(sun.Color.R, MathF.Max(sun.Color.G, sun.Color.B));
        return Math.Clamp((1f - level) / 0.75f, 0f, 1f);
    }

    /// <summary>
    /// A lamp's pool of light on the ground (world terms): its centre just above the ground under the lamp, the
    /// radius where the light's sphere meets the ground, and its strength in the middle (0..1). False when the lamp
    /// hangs too high to reach the ground.
    /// </summary>
    internal static bool Pool(PointLight pl, float dark, out Vector3 centre, out float radius, out float strength)
    {
        var p = pl.Transform.Position;
        float ground = GroundUnder(pl.Transform);
        float h = MathF.Max(0f, p.Y - ground);
        float r2 = pl.Range * pl.Range - h * h;
        // Above the paths laid on the ground (their tops at 5 cm), so the pool does not fight them for depth.
        centre = new Vector3(p.X, ground + 0.08f, p.Z);
        radius = r2 > 0.25f ? MathF.Sqrt(r2) : 0f;
        // Brightest straight below, where the lamp is nearest the ground; the disc's vertex colours fade it to the rim.
        float peak = 1f - h * h / (pl.Range * pl.Range);
        strength = radius > 0f ? Math.Clamp(pl.Intensity * peak * peak * dark * 1.4f, 0f, 1f) : 0f;
        return strength > 0f;
    }

    /// <summary>
    /// The ground under a lamp: the nearest ancestor below it (a lamp post's or fire's root stands on the ground),
    /// else a little under the lamp itself.
    /// </summary>
    internal static float GroundUnder(Transform t)
    {
        float y = t.Position.Y;
        for (var parent = t.Parent; parent != null; parent = parent.Parent)
        {
            float py = parent.Position.Y;
            if (py < y - 0.01f) return py;
        }
        return y - 1f;
    }

    private static void SetLighting(ref LitShader s, Light? l, bool minimap)
    {
        var dirW = l != null ? Vector3.Normalize(l.Direction) : Vector3.Normalize(new Vector3(-0.3f, -1f, 0.5f));
        var dir = new Vector3(dirW.X, dirW.Y, -dirW.Z);
        float k = l?.Intensity ?? 1f;
        var lc = l?.Color ?? new Color(1f, 0.96f, 0.88f);
        var amb = l?.Ambient ?? new Color(0.45f, 0.48f, 0.55f);
        var fog = l?.FogColor ?? new Color(0.7f, 0.84f, 0.95f);
        // The minimap looks straight down from far away: no fog there.
        var range = minimap ? new Vector2(1e6f, 2e6f) : new Vector2(l?.FogStart ?? 60f, l?.FogEnd ?? 400f);
        SetShaderValue(s.Shader, s.LightDir, dir, Raylib_cs.ShaderUniformDataType.Vec3);
        SetShaderValue(s.Shader, s.LightColor, new Vector3(lc.R, lc.G, lc.B) * k, Raylib_cs.ShaderUniformDataType.Vec3);
        SetShaderValue(s.Shader, s.Ambient, new Vector3(amb.R, amb.G, amb.B), Raylib_cs.ShaderUniformDataType.Vec3);
        SetShaderValue(s.Shader, s.FogColor, new Vector3(fog.R, fog.G, fog.B), Raylib_cs.ShaderUniformDataType.Vec3);
        float span = MathF.Max(range.Y - range.X, 0.001f);
        s.Fog = new Vector2(1f / span, -range.X / span);
        SetShaderValue(s.Shader, s.FogParams, s.Fog, Raylib_cs.ShaderUniformDataType.Vec2);
    }

    /// <summary>Points the single-draw material at the plain or the textured program and sets its look.</summary>
    private void UseLit(Color emission, bool unlit, bool textured)
    {
        if (textured) { SetMaterialLook(ref litTextured, emission, unlit); material.Shader = litTextured.Shader; }
        else { SetMaterialLook(ref lit, emission, unlit); material.Shader = lit.Shader; }
    }

    private static void SetMaterialLook(ref LitShader s, Color emission, bool unlit)
    {
        SetShaderValue(s.Shader, s.Emission, new Vector3(emission.R, emission.G, emission.B), Raylib_cs.ShaderUniformDataType.Vec3);
        SetShaderValue(s.Shader, s.Unlit, unlit ? 1f : 0f, Raylib_cs.ShaderUniformDataType.Float);
        // Unlit things (glows, flames, the map's picture) take no fog, as before.
        SetShaderValue(s.Shader, s.FogParams, unlit ? Vector2.Zero : s.Fog, Raylib_cs.ShaderUniformDataType.Vec2);
    }

    /// <summary>The GL view matrix (row-vector form) of a camera given in world terms; the mirror is applied to all three.</summary>
    public static Matrix4x4 View(Vector3 eye, Vector3 forward, Vector3 up)
    {
        var e = new Vector3(eye.X, eye.Y, -eye.Z);
        return Matrix4x4.CreateLookAt(e, e + new Vector3(forward.X, forward.Y, -forward.Z), new Vector3(up.X, up.Y, -up.Z));
    }

    /// <summary>The triangle order GL gets: the last two corners of each world triangle swapped.</summary>
    public static void GlTriangle(int[] indices, int triangle, out int a, out int b, out int c)
    {
        a = indices[triangle * 3]; b = indices[triangle * 3 + 2]; c = indices[triangle * 3 + 1];
    }

    public static Matrix4x4 Perspective(float fovY, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovY * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    public static Matrix4x4 Ortho(float halfWidth, float halfHeight, float near, float far) => new(
        1 / halfWidth, 0, 0, 0,
        0, 1 / halfHeight, 0, 0,
        0, 0, -2 / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);

    public void BeginFrame() { DrawCalls = 0; Triangles = 0; }
    public void CountUiDraws(int n) => DrawCalls += n;

    internal static RlColor ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    // A soft disc: dark in the middle, fading to nothing at the rim, clockwise seen from above.
    private static Mesh BuildShadowDisc()
    {
        const int sides = 24;
        var pos = new Vector3[sides + 2]; var nrm = new Vector3[sides + 2]; var col = new Color[sides + 2];
        var idx = new int[sides * 3];
        pos[0] = Vector3.Zero; col[0] = new Color(0, 0, 0, 0.42f);
        for (int i = 0; i <= sides; i++)
        {
            float a = i * MathF.Tau / sides;
            pos[i + 1] = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            col[i + 1] = new Color(0, 0, 0, 0f);
        }
        for (int i = 0; i < nrm.Length; i++) nrm[i] = Vector3.UnitY;
        int k = 0;
        for (int i = 0; i < sides; i++) { idx[k++] = 0; idx[k++] = i + 1; idx[k++] = i + 2; }
        return new Mesh("blob-shadow", pos, nrm, idx, col);
    }

    // The pool: white in the middle, (1 − r²)² out to nothing at the rim, in three rings; clockwise from above.
    private static Mesh BuildPoolDisc()
    {
        const int sides = 20;
        float[] rings = { 0.35f, 0.65f, 1f };
        var pos = new List<Vector3> { Vector3.Zero };
        var col = new List<Color> { Color.White };
        foreach (float r in rings)
        {
            float f = (1 - r * r) * (1 - r * r);
            for (int i = 0; i < sides; i++)
            {
                float a = i * MathF.Tau / sides;
                pos.Add(new Vector3(MathF.Sin(a) * r, 0, MathF.Cos(a) * r));
                col.Add(new Color(f, f, f, 1));
            }
        }
        var idx = new List<int>();
        for (int i = 0; i < sides; i++) { idx.Add(0); idx.Add(1 + i); idx.Add(1 + (i + 1) % sides); }
        for (int ring = 1; ring < rings.Length; ring++)
        {
            int inner = 1 + (ring - 1) * sides, outer = 1 + ring * sides;
            for (int i = 0; i < sides; i++)
            {
                int a = inner + i, b = inner + (i + 1) % sides, c = outer + i, d = outer + (i + 1) % sides;
                idx.Add(a); idx.Add(c); idx.Add(d);
                idx.Add(a); idx.Add(d); idx.Add(b);
            }
        }
        var nrm = new Vector3[pos.Count];
        Array.Fill(nrm, Vector3.UnitY);
        return new Mesh("light-pool", pos.ToArray(), nrm, idx.ToArray(), col.ToArray());
    }

    private static Raylib_cs.Texture2D BuildParticleTexture()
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
        foreach (var g in meshes.Values) if (g.Valid) UnloadMesh(g.Mesh);
        meshes.Clear();
        UnloadStatic();
        if (mapBake.Id != 0) UnloadRenderTexture(mapBake);
        UnloadTexture(particleTexture);
        UnloadShader(lit.Shader);
        UnloadShader(litTextured.Shader);
        UnloadShader(instanced.Shader);
        // The materials' map arrays were allocated by LoadMaterialDefault; their shaders and textures are released
        // above and by the texture cache, so only the arrays go here (UnloadMaterial would free those twice).
        MemFree(material.Maps);
        MemFree(instancedMaterial.Maps);
    }
}
