using System.Numerics;
using Morvane.Platform.Core;

namespace Morvane.Platform.Rendering;

/// <summary>
/// What the world's picture is made of this frame, gathered in one walk of the loaded scenes: the camera that draws
/// the world, the light, moving meshes in <see cref="MeshBatch"/>es, the static set (merged into
/// <see cref="Patches"/> when it changes), see-through renderers, map icons, blob shadows, particle emitters and
/// lamps. A host draws from it; the cull and sort questions are answered here per view. Allocation-free in steady
/// play: lists and arrays are kept from frame to frame.
/// </summary>
public sealed class RenderQueue
{
    private readonly Dictionary<BatchKey, MeshBatch> batchIndex = new();
    private readonly List<MeshBatch> batches = new();
    private readonly List<MeshRenderer> transparent = new();
    private readonly List<MeshRenderer> minimapOnly = new();
    private readonly List<MeshRenderer> staticNow = new();
    private readonly List<MeshRenderer> staticBaked = new();
    private readonly List<ParticleEmitter> emitters = new();
    private readonly List<PointLight> pointLights = new();
    private readonly List<Component> scratch = new();
    private Matrix4x4[] shadows = new Matrix4x4[64];
    private float[] depthKeys = new float[64];
    private MeshRenderer[] depthSorted = new MeshRenderer[64];
    private Engine? engine;
    private Scene? lastScene;

    private readonly struct BatchKey : IEquatable<BatchKey>
    {
        public readonly Mesh Mesh; public readonly Color Emission; public readonly bool Unlit; public readonly ImageData? Texture;
        public BatchKey(Mesh m, Material mat) { Mesh = m; Emission = mat.Emission; Unlit = mat.Unlit; Texture = mat.Texture; }
        public bool Equals(BatchKey o) => ReferenceEquals(Mesh, o.Mesh) && Emission.Equals(o.Emission) && Unlit == o.Unlit && ReferenceEquals(Texture, o.Texture);
        public override bool Equals(object? obj) => obj is BatchKey k && Equals(k);
        public override int GetHashCode() => HashCode.Combine(Mesh, Emission, Unlit, Texture);
    }

    public Camera? MainCamera { get; private set; }
    public Light? Light { get; private set; }
    /// <summary>Active objects walked this frame.</summary>
    public int Objects { get; private set; }
    /// <summary>Frames closed so far; blob shadows and GPU copies are stamped with it.</summary>
    public int Frame { get; private set; }

    public IReadOnlyList<MeshBatch> Batches => batches;
    public IReadOnlyList<MeshRenderer> MinimapOnly => minimapOnly;
    public List<ParticleEmitter> Emitters => emitters;
    public List<PointLight> PointLights => pointLights;

    /// <summary>Blob shadow discs (unit radius, lying flat) as instances, <see cref="ShadowCount"/> of them.</summary>
    public Matrix4x4[] Shadows => shadows;
    public int ShadowCount { get; private set; }

    /// <summary>The merged static scenery; rebuilt by <see cref="BuildPatches"/> when <see cref="StaticVersion"/> moves.</summary>
    public StaticPatches Patches { get; } = new();
    /// <summary>Moves whenever the set of static renderers changed; a host then merges and uploads the patches again.</summary>
    public int StaticVersion { get; private set; }

    /// <summary>True from the gather of a new scene's first frame until that frame ends.</summary>
    public bool SceneChanged { get; private set; }

    /// <summary>Walks the loaded scenes once: cameras, the light, renderers into batches and lists, emitters, lamps.</summary>
    public void Gather(Engine engine)
    {
        this.engine = engine;
        MainCamera = null; Light = null; Objects = 0;
        foreach (var b in batches) b.Count = 0;
        transparent.Clear(); minimapOnly.Clear(); staticNow.Clear(); emitters.Clear(); pointLights.Clear();
        ShadowCount = 0;
        GatherScene(engine.Scenes.ActiveScene);
        GatherScene(engine.Scenes.PersistentScene);
        if (!SameStaticSet())
        {
            staticBaked.Clear();
            staticBaked.AddRange(staticNow);
            StaticVersion++;
        }
        if (!ReferenceEquals(lastScene, engine.Scenes.ActiveScene)) { lastScene = engine.Scenes.ActiveScene; SceneChanged = lastScene != null; }
    }

    /// <summary>Merges the static set as it stands into <see cref="Patches"/>; the lists get each patch's near and far meshes.</summary>
    public void BuildPatches(List<Mesh> near, List<Mesh?> far) => Patches.Build(staticBaked, near, far);

    /// <summary>Closes the frame; after a scene change, drops the batches the new scene did not fill.</summary>
    public void EndFrame()
    {
        Frame++;
        if (!SceneChanged) return;
        SceneChanged = false;
        for (int i = batches.Count - 1; i >= 0; i--)
        {
            var b = batches[i];
            if (b.Count > 0) continue;
            batchIndex.Remove(new BatchKey(b.Mesh, b.Material));
            batches.RemoveAt(i);
        }
    }

    /// <summary>
    /// The see-through renderers far to near from <paramref name="eye"/> (world terms), so each blends over what
    /// lies behind it.
    /// </summary>
    public ReadOnlySpan<MeshRenderer> TransparentFarToNear(Vector3 eye)
    {
        int n = transparent.Count;
        if (depthKeys.Length < n) { depthKeys = new float[n * 2]; depthSorted = new MeshRenderer[n * 2]; }
        for (int i = 0; i < n; i++)
        {
            depthSorted[i] = transparent[i];
            depthKeys[i] = -Vector3.DistanceSquared(eye, transparent[i].Transform.Position);
        }
        Array.Sort(depthKeys, depthSorted, 0, n);
        return depthSorted.AsSpan(0, n);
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
        var key = new BatchKey(r.Mesh!, mat);
        if (!batchIndex.TryGetValue(key, out var b))
        {
            b = new MeshBatch(r.Mesh!, mat);
            batchIndex.Add(key, b);
            batches.Add(b);
        }
        b.Add(r.Transform.LocalToWorld, mat);
    }

    /// <summary>Only plain lit colours merge: a picture, a glow or an unlit look needs its own draw.</summary>
    private static bool CanMerge(Material m) => !m.Unlit && m.Texture == null && m.Emission.R + m.Emission.G + m.Emission.B <= 0f;

    private void AddShadow(MeshRenderer r)
    {
        var p = r.Transform.Position;
        float ground = r.BlobShadowGround(engine?.Physics, Frame);
        float radius = r.BlobShadowRadius;
        var m = Matrix4x4.CreateScale(radius, 1, radius) * Matrix4x4.CreateTranslation(p.X, ground + 0.03f, p.Z);
        if (ShadowCount == shadows.Length) Array.Resize(ref shadows, ShadowCount * 2);
        shadows[ShadowCount++] = CameraMath.Instance(m, new Color(1, 1, 1, 1));
    }

    private bool SameStaticSet()
    {
        if (staticNow.Count != staticBaked.Count) return false;
        for (int i = 0; i < staticNow.Count; i++) if (!ReferenceEquals(staticNow[i], staticBaked[i])) return false;
        return true;
    }
}
