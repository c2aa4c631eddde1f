/*
 * Builds small scenes of cubes, balls, lamps and cameras on a headless host, runs
 * RenderQueue.Gather over the engine and checks the batches, lists, merged static meshes and light
 * pools that come out. A scene is filled inside the host's build lambda with Thing and Eye, then
 * gathered, then culled or sorted through a view of its camera. Gather has to run before anything
 * is read and again after the scene changes, since the queue holds what it last collected.
 * EndFrame closes the frame: it clears the scene-change mark and drops batches the old scene left
 * empty.
 */
using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;
using Morvane.Platform.Rendering;
using Morvane.Platform.Tests.Core;
using Morvane.TestSupport;

namespace Morvane.Platform.Tests.Drawing;

/// <summary>The render queue gathers what a frame draws, culls it to a view and sorts it, without a window.</summary>
public class RenderQueueTests
{
    /// <summary>
    /// Tests find a batch by comparing its Mesh with these, so things must be given these very
    /// instances and not equal copies.
    /// </summary>
    private static readonly Mesh Cube = MeshBuilder.UnitCube(Color.White);
    private static readonly Mesh Ball = MeshBuilder.UnitSphere(Color.White);

    /// <summary>
    /// Each thing gets a Material of its own, so things that end up in one batch do so by how they
    /// look and not by sharing a material object. A colour with alpha below 1 puts the thing in the
    /// see-through list instead of a batch.
    /// </summary>
    private static MeshRenderer Thing(string name, Vector3 at, Mesh mesh, Color color, bool isStatic = false, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(name, color);
        r.IsStatic = isStatic;
        return r;
    }

    /// <summary>A camera at the origin looking along +z, 60° high, 100 m deep.</summary>
    private static Camera Eye(string name = "Eye", int depth = 0)
    {
        var cam = new GameObject(name).AddComponent<Camera>();
        cam.Depth = depth;
        cam.FarClip = 100f;
        return cam;
    }

    private static RenderView ViewOf(Camera cam) => RenderView.Of(cam, 16f / 9f, orthographic: false);

    private static RenderQueue Gathered(HeadlessHost host)
    {
        var q = new RenderQueue();
        q.Gather(host.Engine);
        return q;
    }

    /// <summary>
    /// Ten renderers cover the ways Gather can sort one. Red, blue and glowing cubes, the ball and
    /// the beacon go to batches, Glass to the see-through list, Wall to the static set and Icon to
    /// the minimap list, while Hidden and Off are left out altogether.
    /// </summary>
    [Fact]
    public void A_frame_is_sorted_into_batches_lists_and_the_static_set()
    {
        var things = new Dictionary<string, MeshRenderer>();
        using var host = TestHost.Started(_ =>
        {
            Eye("Low", depth: 0);
            Eye("High", depth: 2);
            // The minimap camera must not be taken for the main one; of the other two, the higher
            // depth wins.
            new GameObject("Map").AddComponent<Camera>().IsMinimap = true;
            new GameObject("Sun").AddComponent<Light>();
            new GameObject("Moon").AddComponent<Light>();
            foreach (var r in new[]
            {
                Thing("RedCube", new Vector3(0, 0, 5), Cube, new Color(1, 0, 0)),
                Thing("BlueCube", new Vector3(1, 0, 5), Cube, new Color(0, 0, 1)),
                Thing("GlowCube", new Vector3(2, 0, 5), Cube, Color.White),
                Thing("Ball", new Vector3(3, 0, 5), Ball, Color.White),
                Thing("Glass", new Vector3(0, 0, 8), Cube, new Color(1, 1, 1, 0.5f)),
                Thing("Wall", new Vector3(0, 0, 20), Cube, Color.White, isStatic: true),
                Thing("Beacon", new Vector3(0, 0, 21), Cube, Color.White, isStatic: true),
                Thing("Icon", new Vector3(0, 0, 5), Cube, Color.White),
                Thing("Hidden", new Vector3(0, 0, 5), Cube, Color.White),
                Thing("Off", new Vector3(0, 0, 5), Cube, Color.White),
            }) things[r.GameObject.Name] = r;
            // These changes come after the renderers were added but before Gather, which must see
            // the final state and not the one at creation.
            things["GlowCube"].Material!.Emission = new Color(1, 0.5f, 0);
            things["Beacon"].Material!.Emission = new Color(1, 0.5f, 0);   // a glow does not merge
            things["Icon"].MinimapOnly = true;
            things["Hidden"].GameObject.SetActive(false);
            things["Off"].Enabled = false;
            things["Ball"].CastsBlobShadow = true;
            things["Glass"].CastsBlobShadow = true;
            var fire = new GameObject("Fire");
            fire.AddComponent<ParticleEmitter>();
            fire.AddComponent<PointLight>();
            // A lamp with no range lights nothing, so only Fire's light is counted in PointLights
            // below.
            new GameObject("Dead lamp").AddComponent<PointLight>().Range = 0f;
        });

        var q = Gathered(host);
        Assert.Equal("High", q.MainCamera!.GameObject.Name);
        Assert.Equal("Sun", q.Light!.GameObject.Name);
        // Both coloured cubes in one batch, each with its own tint; the glowing cube, the ball and the beacon apart.
        var batches = q.Batches.Where(b => b.Count > 0).ToList();
        Assert.Equal(3, batches.Count);
        var cubes = batches.Single(b => b.Mesh == Cube && b.Material.Emission.Equals(Color.Black));
        Assert.Equal(2, cubes.Count);
        // The matrix's fourth row carries the tint as red, green, blue and alpha, so the red cube
        // reads (1, 0, 0, 1). Instances keep the order in which the things were created, red
        // before blue.
        Assert.Equal(new Vector4(1, 0, 0, 1), new Vector4(cubes.Instances[0].M41, cubes.Instances[0].M42, cubes.Instances[0].M43, cubes.Instances[0].M44));
        Assert.Equal(new Vector4(0, 0, 1, 1), new Vector4(cubes.Instances[1].M41, cubes.Instances[1].M42, cubes.Instances[1].M43, cubes.Instances[1].M44));
        Assert.Equal(2, batches.Single(b => b.Mesh == Cube && !b.Material.Emission.Equals(Color.Black)).Count);   // glow and beacon share a look
        Assert.Single(batches, b => b.Mesh == Ball);
        Assert.Equal(new[] { "Icon" }, q.MinimapOnly.Select(r => r.GameObject.Name));
        Assert.Equal(new[] { "Glass" }, q.TransparentFarToNear(Vector3.Zero).ToArray().Select(r => r.GameObject.Name));
        // Ball and Glass: being see-through does not stop a thing from casting a blob shadow.
        Assert.Equal(2, q.ShadowCount);
        Assert.Single(q.Emitters);
        Assert.Single(q.PointLights);

        // The plain static wall is merged; nothing else is.
        var merged = new List<Mesh>();
        q.BuildPatches(merged, new List<Mesh?>());
        Assert.Single(merged);
        Assert.Equal(Cube.VertexCount, merged[0].VertexCount);
        // The cube reaches half a unit from its centre, so a wall at z = 20 starts at 19.5. This
        // shows that merging writes world positions into the mesh, with z not mirrored.
        Assert.Equal(20f, merged[0].BoundsMin.Z + 0.5f, 3);
    }

    /// <summary>
    /// At z = 10 a 60° view reaches 10 × tan 30° ≈ 5.8 up and, at 16:9, about 10.3 sideways, so 40
    /// and 30 are far outside. The cube at 100.3 has its near face at 99.8, just inside the far
    /// clip of 100: a thing is kept when any part of it may be seen, not only its centre.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, true)]      // straight ahead
    [InlineData(0, 0, -10, false)]    // behind the eye
    [InlineData(0, 0, 150, false)]    // beyond the far clip
    [InlineData(0, 0, 100.3f, true)]  // its near half still inside the far clip
    [InlineData(40, 0, 10, false)]    // far off to the right
    [InlineData(-40, 0, 10, false)]   // far off to the left
    [InlineData(0, 30, 10, false)]    // high above the view
    [InlineData(6.2f, 0, 10, true)]   // past the right edge by less than its size
    public void Culling_keeps_what_the_view_sees(float x, float y, float z, bool seen)
    {
        Camera? cam = null;
        using var host = TestHost.Started(_ =>
        {
            cam = Eye();
            Thing("Probe", new Vector3(x, y, z), Cube, Color.White);
        });
        var q = Gathered(host);
        var batch = q.Batches.Single();
        // Cull returns how many instances are in view and packs them at the start of Visible, so
        // entries from that count on mean nothing.
        Assert.Equal(seen ? 1 : 0, batch.Cull(ViewOf(cam!).Frustum));
        if (seen) Assert.Equal(batch.Instances[0], batch.Visible[0]);
    }

    [Fact]
    public void See_through_things_come_far_to_near_and_the_order_follows_the_eye()
    {
        using var host = TestHost.Started(_ =>
        {
            Eye();
            // Created out of order, so neither expected result can come from creation order alone.
            foreach (var z in new[] { 12f, 3f, 30f, 7f })
                Thing("Glass" + z, new Vector3(0, 0, z), Cube, new Color(1, 1, 1, 0.4f));
        });
        var q = Gathered(host);
        Assert.Equal(new[] { "Glass30", "Glass12", "Glass7", "Glass3" }, q.TransparentFarToNear(Vector3.Zero).ToArray().Select(r => r.GameObject.Name));
        // From z = 40 the distances are 37, 33, 28 and 10 for the panes at 3, 7, 12 and 30, which
        // turns the order round. The sort must go by distance from the eye given, not by z.
        Assert.Equal(new[] { "Glass3", "Glass7", "Glass12", "Glass30" }, q.TransparentFarToNear(new Vector3(0, 0, 40)).ToArray().Select(r => r.GameObject.Name));
    }

    [Fact]
    public void The_static_set_is_merged_again_only_when_it_changes()
    {
        MeshRenderer? wall = null, runner = null;
        using var host = TestHost.Started(_ =>
        {
            Eye();
            wall = Thing("Wall", new Vector3(0, 0, 10), Cube, Color.White, isStatic: true);
            Thing("Post", new Vector3(3, 0, 10), Cube, Color.White, isStatic: true);
            runner = Thing("Runner", new Vector3(0, 0, 5), Cube, Color.White);
        });
        // The same queue is gathered again throughout, because StaticVersion only means something
        // when compared within one queue.
        var q = Gathered(host);
        int first = q.StaticVersion;
        runner!.Transform.Position = new Vector3(4, 0, 4);   // a moving thing moves: nothing to merge
        q.Gather(host.Engine);
        Assert.Equal(first, q.StaticVersion);
        wall!.Enabled = false;
        q.Gather(host.Engine);
        Assert.NotEqual(first, q.StaticVersion);
        int second = q.StaticVersion;
        // Gathering an unchanged scene must leave the version alone, or a renderer that watches it
        // would merge the static set every frame.
        q.Gather(host.Engine);
        Assert.Equal(second, q.StaticVersion);
        var merged = new List<Mesh>();
        q.BuildPatches(merged, new List<Mesh?>());
        Assert.Equal(Cube.VertexCount, merged.Sum(m => m.VertexCount));   // the post alone
    }

    [Fact]
    public void A_new_scene_drops_the_batches_of_the_old_one_after_its_first_frame()
    {
        using var host = TestHost.Create(
            ("A", _ => { Eye(); Thing("Cube", new Vector3(0, 0, 5), Cube, Color.White); }),
            ("B", _ => { Eye(); Thing("Ball", new Vector3(0, 0, 5), Ball, Color.White); }));
        host.Start("A");
        var q = Gathered(host);
        Assert.True(q.SceneChanged);   // the first scene's first frame
        // EndFrame clears SceneChanged; without it the next Gather could not be told apart from
        // the scene's first frame.
        q.EndFrame();
        q.Gather(host.Engine);
        Assert.False(q.SceneChanged);
        q.EndFrame();

        host.Engine.Scenes.LoadScene("B");
        // The new scene is in place after a step, so gathering comes after it.
        host.Step();
        q.Gather(host.Engine);
        Assert.True(q.SceneChanged);
        Assert.Equal(2, q.Batches.Count);   // the cube's batch stays until the frame ends, empty
        q.EndFrame();
        Assert.False(q.SceneChanged);
        Assert.Equal(Ball, q.Batches.Single().Mesh);
    }

    [Fact]
    public void Lamps_in_view_get_pools_the_nearest_eight_first()
    {
        Camera? cam = null;
        using var host = TestHost.Started(_ =>
        {
            cam = Eye();
            for (int i = 0; i < 12; i++)
            {
                var post = new GameObject("Post" + i);
                // Posts alternate between left and right and stand 4 m further off each time, from
                // z = 6 to z = 50, so the lamp number is also the order by distance.
                post.Transform.Position = new Vector3(i % 2 == 0 ? -3 : 3, 0, 6 + 4 * i);
                var lamp = new GameObject("Lamp" + i, post.Transform);
                lamp.Transform.LocalPosition = new Vector3(0, 3, 0);
                lamp.AddComponent<PointLight>().Range = 6f;
            }
            var behind = new GameObject("Behind");
            // About 30 m away, this lamp is nearer than Lamp7 at z = 34, so choosing by distance
            // without the frustum would let it in.
            behind.Transform.Position = new Vector3(0, 3, -30);
            behind.AddComponent<PointLight>();
            var unlit = new GameObject("Unlit");
            // Nearer than all the numbered lamps, so it would take a place if zero intensity were
            // not ruled out.
            unlit.Transform.Position = new Vector3(0, 3, 4);
            unlit.AddComponent<PointLight>().Intensity = 0f;
        });
        var q = Gathered(host);
        var pools = new LightPools();
        var view = ViewOf(cam!);
        int n = pools.Choose(q.PointLights, view.Frustum, view.GlEye);
        Assert.Equal(LightPools.Max, n);
        // Sorted by the number after "Lamp", since only the set chosen is checked and not its
        // order. Unlit or Behind, had either been chosen, would make int.Parse throw.
        var names = pools.Chosen[..n].ToArray().Select(l => l.GameObject.Name).OrderBy(s => int.Parse(s[4..])).ToArray();
        Assert.Equal(Enumerable.Range(0, 8).Select(i => "Lamp" + i), names);

        // A pool lies on the post's ground, reaching as far as the light's sphere meets it.
        var lamp0 = pools.Chosen.ToArray().First(l => l.GameObject.Name == "Lamp0");
        Assert.True(LightPools.Pool(lamp0, 1f, out var centre, out float radius, out float strength));
        Assert.Equal(0.08f, centre.Y, 3);
        // The lamp hangs 3 m above the ground with a range of 6, so its sphere meets the ground in
        // a circle of radius √(36 − 9) ≈ 5.2.
        Assert.Equal(MathF.Sqrt(36 - 9), radius, 3);
        Assert.InRange(strength, 0.01f, 1f);
    }

    [Fact]
    public void Gathering_culling_and_sorting_a_steady_frame_allocate_nothing()
    {
        Camera? cam = null;
        var movers = new List<MeshRenderer>();
        using var host = TestHost.Started(_ =>
        {
            cam = Eye();
            new GameObject("Sun").AddComponent<Light>();
            for (int i = 0; i < 40; i++)
            {
                // Different tints and two meshes keep the batches full of varied instances, and
                // the static rocks and glass added alongside put every stage of a frame to work.
                var r = Thing("Mover" + i, new Vector3(i % 8 - 4, 0, 5 + i), i % 3 == 0 ? Ball : Cube, new Color(i / 40f, 0.5f, 0.5f));
                r.CastsBlobShadow = i % 4 == 0;
                movers.Add(r);
                Thing("Glass" + i, new Vector3(i % 5, 1, 6 + i), Cube, new Color(1, 1, 1, 0.5f));
                Thing("Rock" + i, new Vector3(i * 7 % 90, 0, i * 11 % 90), Cube, Color.White, isStatic: true);
                var lamp = new GameObject("Lamp" + i);
                lamp.Transform.Position = new Vector3(i % 6, 3, 4 + 2 * i);
                lamp.AddComponent<PointLight>();
            }
        });
        var q = new RenderQueue();
        var pools = new LightPools();
        var merged = new List<Mesh>();
        int version = -1;
        // One call runs thirty whole frames in the order a renderer needs: move, gather, merge if
        // the version changed, cull, sort, choose lamps, end the frame.
        void Frames()
        {
            for (int f = 0; f < 30; f++)
            {
                for (int i = 0; i < movers.Count; i++) movers[i].Transform.Position += new Vector3(0, 0, 0.01f);
                q.Gather(host.Engine);
                // The version is kept outside Frames, so the merge done in the warm run is not
                // repeated in the measured one. A static version that changed needlessly would
                // enter this branch again and show up as allocation.
                if (q.StaticVersion != version) { q.BuildPatches(merged, new List<Mesh?>()); version = q.StaticVersion; }
                var view = ViewOf(cam!);
                for (int b = 0; b < q.Batches.Count; b++) q.Batches[b].Cull(view.Frustum);
                q.Patches.InView(view.Frustum, view.GlEye);
                q.TransparentFarToNear(view.Eye);
                pools.Choose(q.PointLights, view.Frustum, view.GlEye);
                q.EndFrame();
            }
        }
        Frames();   // warm: lists and arrays grow, the patches are merged once
        Assert.Equal(0, SteadyAllocation.Least(Frames));
    }
}
