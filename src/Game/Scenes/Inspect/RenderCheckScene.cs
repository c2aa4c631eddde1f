/*
 * Builds the test yard by hand: Build makes the cameras, light, props, particles and the moving
 * figure, then adds a UiSample that is handed the minimap camera. The props share the small
 * helpers Static, Tree, Ramp and Emitter, and all heights are chosen against a ground whose top is
 * y = 0. After that, two scripts do the work: Circler moves the figure each frame, while UiSample
 * registers a drawing delegate as an engine service and shows fake overlays, some of them on key
 * presses. What UiSample puts into engine services outlives its own objects, so its OnDestroy has
 * to take it back out.
 */
using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using Morvane.Platform.Services;
using Morvane.Platform.UI;

namespace Morvane.Game.Scenes.Inspect;

/// <summary>
/// A lit test yard for looking at the renderer: ground, props, a day light, particles, one mover with a blob
/// shadow, a minimap camera and a sample of every kind of UI draw. A red post stands on the +x side and a blue one
/// ahead (+z), so a picture shows at once whether the axes come out right.
/// </summary>
public static class RenderCheckScene
{
    public const string Name = "RenderCheck";

    private static readonly Color Grass = Color.FromHex("#7BC26B");
    private static readonly Color Path = Color.FromHex("#E8D7A8");
    private static readonly Color Coral = Color.FromHex("#FF7A59");
    private static readonly Color Sun = Color.FromHex("#FFC845");
    private static readonly Color Sea = Color.FromHex("#3FA7D6");
    private static readonly Color Plum = Color.FromHex("#8E6CCF");

    public static void Build(Scene scene)
    {
        var camGo = new GameObject("Main Camera");
        camGo.Transform.Position = new Vector3(0, 7.5f, -14f);
        camGo.Transform.LookAt(new Vector3(0, 1f, 2f));
        camGo.AddComponent<Camera>().FieldOfView = 55;

        var lightGo = new GameObject("Day Light");
        lightGo.Transform.EulerAngles = new Vector3(50, -35, 0);
        var light = lightGo.AddComponent<Light>();
        light.Sky = Color.FromHex("#9ED6F5");
        light.FogColor = Color.FromHex("#BFE4F7");
        light.FogStart = 25; light.FogEnd = 90;

        // The box is given by centre and size, so a centre at y = -0.25 with height 0.5 puts the
        // top at exactly y = 0, the level on which the other props stand.
        Static("Ground", new MeshBuilder().Box(new Vector3(0, -0.25f, 10), new Vector3(400, 0.5f, 400), MeshBuilder.Shade(Grass, 0.8f), Grass), Vector3.Zero);
        // The slab spans y = -0.005 to 0.045: its top clears the grass and its underside is sunk a
        // little, so no two faces share one depth.
        Static("Path", new MeshBuilder().Box(new Vector3(0, 0.02f, 6), new Vector3(3, 0.05f, 30), Path), Vector3.Zero);
        // The mesh is centred on its own origin, so it is lifted by half its 1.6 height; the ball
        // below is lifted by its radius in the same way, while cones and cylinders start at their
        // base and stay at y = 0.
        Static("Crate", new MeshBuilder().Box(Vector3.Zero, new Vector3(1.6f, 1.6f, 1.6f), Coral, MeshBuilder.Shade(Coral, 1.15f)), new Vector3(-4, 0.8f, 3), new Vector3(0, 20, 0));
        Static("Ball", new MeshBuilder().Sphere(Vector3.Zero, 1f, 12, Sea), new Vector3(4.5f, 1f, 4));
        Static("Cone", new MeshBuilder().Cone(Vector3.Zero, 0.9f, 2.2f, 10, Sun), new Vector3(-1.5f, 0, 9));
        Static("Ramp", Ramp(), new Vector3(2.5f, 0, 10), new Vector3(0, -30, 0));
        Static("Post +X", new MeshBuilder().Cylinder(Vector3.Zero, 0.25f, 0.25f, 3f, 8, Color.FromHex("#E84545")), new Vector3(8, 0, 2));
        Static("Post +Z", new MeshBuilder().Cylinder(Vector3.Zero, 0.25f, 0.25f, 3f, 8, Color.FromHex("#3D6FE8")), new Vector3(0, 0, 16));
        // Six trees at x = -12, -7.2, -2.4, 2.4, 7.2 and 12, with z switching between 20 and 23,
        // make a staggered row centred on x = 0.
        for (int i = 0; i < 6; i++)
        {
            float x = -12 + i * 4.8f;
            Tree(new Vector3(x, 0, 20 + (i % 2) * 3));
        }

        var mover = new GameObject("Mover");
        var mr = mover.AddComponent<MeshRenderer>();
        mr.Mesh = new MeshBuilder().Ellipsoid(new Vector3(0, 0.55f, 0), new Vector3(0.45f, 0.55f, 0.45f), 10, Plum)
            .Sphere(new Vector3(0, 1.3f, 0), 0.3f, 8, Color.FromHex("#F3C7A4")).Build("mover");
        mr.Material = new Material("mover", Color.White);
        mr.CastsBlobShadow = true;
        mr.BlobShadowRadius = 0.7f;
        // Circler sets the position and rotation outright every frame, so none is given here, and
        // the renderer is not marked static as the props are.
        mover.AddComponent<Circler>();

        var glass = new GameObject("Glass");
        glass.Transform.Position = new Vector3(1.5f, 1.2f, 2.5f);
        var gr = glass.AddComponent<MeshRenderer>();
        gr.Mesh = MeshBuilder.UnitCube(Color.White);
        // The mesh is plain white; the tint and the 0.45 alpha come from the material alone.
        gr.Material = new Material("glass", new Color(0.6f, 0.9f, 1f, 0.45f));
        glass.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1.2f);

        var lamp = new GameObject("Lamp");
        lamp.Transform.Position = new Vector3(-6, 0, 8);
        var lr = lamp.AddComponent<MeshRenderer>();
        lr.Mesh = new MeshBuilder().Cylinder(Vector3.Zero, 0.12f, 0.12f, 2.4f, 6, Color.FromHex("#4A4F5C")).Sphere(new Vector3(0, 2.6f, 0), 0.35f, 8, Color.White).Build("lamp");
        lr.Material = new Material("lamp", Color.White) { Emission = new Color(0.6f, 0.5f, 0.2f) };

        Emitter("Fire", new Vector3(-5.5f, 0.1f, 10f), e => e.UseFirePreset());
        Emitter("Smoke", new Vector3(-5.5f, 1.1f, 10f), e => e.UseSmokePreset());
        Emitter("Spray", new Vector3(6.5f, 0.2f, 1f), e => e.UseWaterSprayPreset());

        var mapGo = new GameObject("Minimap Camera");
        mapGo.Transform.Position = new Vector3(0, 40, 6);
        // This camera looks straight down, parallel to the usual up axis, which would leave its
        // roll undefined. Passing +z as up settles it and puts +z at the top of the map.
        mapGo.Transform.LookAt(new Vector3(0, 0, 6), Vector3.UnitZ);
        var map = mapGo.AddComponent<Camera>();
        // The camera hangs at y = 40, so the ground lies 40 units away, well inside the 1 to 100
        // clip range; raising the camera past 100 would lose it.
        map.IsMinimap = true; map.OrthographicSize = 16; map.NearClip = 1; map.FarClip = 100;

        var ui = new GameObject("UI Sample").AddComponent<UiSample>();
        // Set after AddComponent, which works because OnCreate does not read the field and the
        // drawing code checks it for null on each pass.
        ui.Minimap = map;
    }

    /// <summary>
    /// A wedge whose origin is the middle of the slope's foot: it rises 1.2 over 3 units of z,
    /// about 22 degrees. It has no underside, since it rests on the ground.
    /// </summary>
    private static Mesh Ramp()
    {
        var b = new MeshBuilder();
        var c = Color.FromHex("#F29E4C");
        // a is the foot, b the back at ground level, t the back at the top; 0 is the -x side and 1
        // the +x side. The faces below list their corners so that the cross product of the first
        // two edges, both taken from the first corner, points outwards. For the slope that gives
        // (0, 6, -2.4), up and back. Keep this order when changing a face, or it will point
        // inwards.
        Vector3 a0 = new(-1, 0, 0), a1 = new(1, 0, 0), b0 = new(-1, 0, 3), b1 = new(1, 0, 3), t0 = new(-1, 1.2f, 3), t1 = new(1, 1.2f, 3);
        b.Quad(a0, t0, t1, a1, c);                       // slope, facing up and back
        b.Quad(b1, t1, t0, b0, MeshBuilder.Shade(c, 0.8f));      // back wall
        b.Triangle(a0, b0, t0, MeshBuilder.Shade(c, 0.9f));      // left side
        b.Triangle(a1, t1, b1, MeshBuilder.Shade(c, 0.9f));      // right side
        return b.Build("ramp");
    }

    /// <summary>
    /// The crown starts at 1.1 while the trunk reaches 1.4, so they overlap by 0.3 and show no gap;
    /// the tip is at 3.7. Every call builds a mesh of its own.
    /// </summary>
    private static void Tree(Vector3 at)
    {
        var m = new MeshBuilder()
            .Cylinder(Vector3.Zero, 0.25f, 0.2f, 1.4f, 6, Color.FromHex("#8A5A3B"))
            .Cone(new Vector3(0, 1.1f, 0), 1.3f, 2.6f, 7, Color.FromHex("#3E9E5B"))
            .Build("tree");
        Static("Tree", m, at);
    }

    /// <summary>
    /// Builds the mesh under the object's own name and passes it to the overload below; Ramp and
    /// Tree come with finished meshes and go there directly.
    /// </summary>
    private static void Static(string name, MeshBuilder b, Vector3 at, Vector3 euler = default) => Static(name, b.Build(name), at, euler);

    /// <summary>
    /// Colours are already in the mesh, so the material stays white. Leaving out euler gives a zero
    /// vector, meaning no turn. Use this only for things that stay put, as the renderer is marked
    /// static.
    /// </summary>
    private static void Static(string name, Mesh mesh, Vector3 at, Vector3 euler = default)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.Transform.EulerAngles = euler;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(name, Color.White);
        r.IsStatic = true;
    }

    private static void Emitter(string name, Vector3 at, Action<ParticleEmitter> preset)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var e = go.AddComponent<ParticleEmitter>();
        preset(e);
        // Set after the preset so that the preset cannot replace it. The seed depends only on the
        // name's length, so it is the same on every run: "Fire" gives 4 * 7919 = 31676. Names of
        // equal length get equal seeds.
        e.Seed = name.Length * 7919;
    }

    /// <summary>Walks a circle and bobs, so the blob shadow can be seen to follow.</summary>
    public sealed class Circler : Script
    {
        protected override void OnUpdate()
        {
            float t = (float)Engine.Time.TimeSinceStart;
            // The place is worked out from total time instead of being added up, so it does not
            // drift with the frame rate. The circle has radius 3 around x = 0, z = 5 and takes 2π
            // / 0.8, about 7.9 seconds. Abs turns the sine into hops between 0 and 0.25, so the
            // figure never dips below the ground.
            Transform.Position = new Vector3(MathF.Cos(t * 0.8f) * 3f, MathF.Abs(MathF.Sin(t * 4f)) * 0.25f, 5f + MathF.Sin(t * 0.8f) * 3f);
            // The yaw follows the direction of travel. At t = 0 the figure moves towards +z with
            // yaw 0; a quarter lap later it moves towards -x with yaw -90.
            Transform.EulerAngles = new Vector3(0, -t * 0.8f * Transform.Rad2Deg, 0);
        }
    }

    /// <summary>Hand-built draw commands of every kind, shown through the window host's UI pass.</summary>
    public sealed class UiSample : Script
    {
        public Camera? Minimap;
        /// <summary>
        /// Empty until OnCreate fills them; the drawing code relies on that having run, so the
        /// delegate is registered only afterwards.
        /// </summary>
        private Sprite panel = null!, coin = null!, ring = null!;
        /// <summary>
        /// The toast and banner exist only if an overlay layer was found in OnCreate; the other
        /// three are made on their first key press. Each may therefore still be null when the scene
        /// ends.
        /// </summary>
        private Overlay? toast, banner, interstitial, rewarded, consent;
        /// <summary>
        /// Kept so that OnDestroy can tell whether the registered service is still this sample's
        /// own.
        /// </summary>
        private Action<UiDrawList>? draw;

        protected override void OnCreate()
        {
            // The 22 margins are a little wider than the corner radius of 20, so the rounded parts
            // lie wholly inside them and a plain 20 pixel middle is left to stretch.
            panel = new Sprite("panel", RoundedImage(64, 20), 22, 22, 22, 22);
            coin = new Sprite("coin", CoinImage(64));
            ring = new Sprite("ring", RingImage(128));
            draw = Build;
            // The service is keyed by the type Action<UiDrawList>, and OnDestroy must ask for that
            // same type to find it.
            Engine.SetService(draw);
            if (Engine.TryService<OverlayLayer>() is { } layer)
            {
                toast = new Overlay(OverlayKind.Toast, "Render check: every draw kind on one screen") { Rect = new RectF(400, 560, 480, 56) };
                layer.Show(toast, null);
                banner = new Overlay(OverlayKind.TopBanner, "Puzzle Garden") { Body = "Grow your own island!", Source = "primary", Rect = new RectF(390, 640, 500, 72) };
                // Button rects use the same coordinates as the overlay's rect, not offsets from
                // it: the banner covers x 390 to 890 and the button x 780 to 876. Moving an
                // overlay means moving its buttons too.
                banner.Buttons.Add(new OverlayButton("open", "Open") { Rect = new RectF(780, 654, 96, 44) });
                layer.Show(banner, null);
            }
        }

        protected override void OnUpdate()
        {
            // I, R and C show a fake interstitial, rewarded video and consent form, so each can be looked at.
            if (Engine.TryService<OverlayLayer>() is not { } layer) return;
            var input = Engine.Input;
            if (input.WasPressed(Platform.Input.Key.I)) Toggle(layer, interstitial ??= Interstitial());
            if (input.WasPressed(Platform.Input.Key.R)) Toggle(layer, rewarded ??= Rewarded());
            if (input.WasPressed(Platform.Input.Key.C)) Toggle(layer, consent ??= Consent());
            // Time counts only while the video is on show. Unscaled time is used so that the count
            // does not depend on the game's time scale.
            if (rewarded != null && layer.Items.Contains(rewarded))
            {
                rewarded.Elapsed += Engine.Time.UnscaledDeltaTime;
                // Fifteen seconds fill the bar: 6 seconds give 0.4, and anything past 15 stays at
                // 1.
                rewarded.Progress = Math.Min(1f, rewarded.Elapsed / 15f);
            }
        }

        /// <summary>
        /// Whether the overlay is open is read from the layer itself, not from a flag here, so
        /// closing by key or by button cannot get out of step. Only the three listed ids close it;
        /// "install" leaves it open. The overlay object stays in its field and is reused next time.
        /// </summary>
        private static void Toggle(OverlayLayer layer, Overlay o)
        {
            if (layer.Items.Contains(o)) layer.Hide(o);
            else layer.Show(o, id => { if (id is "close" or "accept" or "decline") layer.Hide(o); });
        }

        private static Overlay Interstitial()
        {
            var o = new Overlay(OverlayKind.Interstitial, "Build the coziest town") { Body = "Tap to place houses, parks and bakeries.", Source = "primary", Rect = new RectF(190, 70, 900, 580) };
            o.Buttons.Add(new OverlayButton("close", "×") { Rect = new RectF(1032, 84, 44, 44) });
            o.Buttons.Add(new OverlayButton("install", "Install") { Rect = new RectF(510, 570, 260, 58) });
            return o;
        }

        private static Overlay Rewarded()
        {
            var o = new Overlay(OverlayKind.Rewarded, "Treasure Tides") { Body = "Watch to the end for 100 coins.", Source = "primary", Rect = new RectF(190, 70, 900, 580), Progress = 0 };
            o.Buttons.Add(new OverlayButton("close", "×") { Rect = new RectF(1032, 84, 44, 44) });
            return o;
        }

        private static Overlay Consent()
        {
            var o = new Overlay(OverlayKind.ConsentForm, "Your privacy")
            {
                Body = "We and our partners use data to show ads that fit you and to measure how the game is played. You can change your choice at any time in Settings.",
                Source = "consent", Rect = new RectF(290, 120, 700, 480),
            };
            // The two choices are the same size, 306 by 56, with a 16 gap between them and 36 to
            // each side of the form.
            o.Buttons.Add(new OverlayButton("accept", "Accept") { Rect = new RectF(326, 514, 306, 56) });
            o.Buttons.Add(new OverlayButton("decline", "Decline") { Rect = new RectF(648, 514, 306, 56) });
            return o;
        }

        protected override void OnDestroy()
        {
            // The host must stop drawing this sample once the scene is gone.
            if (Engine.TryService<Action<UiDrawList>>() == draw) Engine.SetService<Action<UiDrawList>>(static _ => { });
            if (Engine.TryService<OverlayLayer>() is { } layer)
            {
                if (toast != null) layer.Hide(toast);
                if (banner != null) layer.Hide(banner);
                // These may be null, if their key was never pressed, or already closed by the
                // player; Hide is called for both open and closed ones.
                foreach (var o in new[] { interstitial, rewarded, consent }) if (o != null) layer.Hide(o);
            }
        }

        /// <summary>
        /// The runs are start and length within "Score 98765": 0 to 5 cover the word and its space,
        /// 6 to 10 the digits. They must be changed together with that text. Being static, the
        /// array is not made anew on each pass.
        /// </summary>
        private static readonly TextRun[] ScoreRuns = { new(0, 6, Color.White), new(6, 5, Color.FromHex("#FFC845")) };

        /// <summary>
        /// Runs on each UI pass and fills the list from scratch. Backgrounds are added before what
        /// lies on them. Finish with each returned ref before adding the next command, as all the
        /// code here does: a list that grows may move its storage and leave an older ref behind.
        /// </summary>
        private void Build(UiDrawList list)
        {
            // coin counter, top left
            Quad(list, new RectF(24, 20, 230, 64), panel, new Color(0.1f, 0.12f, 0.18f, 0.78f));
            Quad(list, new RectF(36, 30, 44, 44), coin, Color.White);
            Text(list, "1,250", new RectF(92, 20, 150, 64), 32, true, TextAlign.Left, Color.White, 0);

            // timer with a radial ring, top centre
            Quad(list, new RectF(590, 16, 100, 100), coin, new Color(0.1f, 0.12f, 0.18f, 0.85f));
            // The ring is drawn twice in one place: faint and whole as the track, then in yellow
            // as the part that is filled.
            Quad(list, new RectF(580, 6, 120, 120), ring, new Color(1, 1, 1, 0.25f));
            ref var ringFill = ref Quad(list, new RectF(580, 6, 120, 120), ring, Color.FromHex("#FFC845"));
            // An amount of 0.7 covers 252 of the 360 degrees.
            ringFill.Fill = FillMethod.Radial360; ringFill.FillAmount = 0.7f; ringFill.FillClockwise = true;
            Text(list, "0:42", new RectF(580, 6, 120, 120), 34, true, TextAlign.Center, Color.White, 2);

            // a card with a progress bar and coloured runs
            Quad(list, new RectF(24, 104, 330, 170), panel, new Color(1, 1, 1, 0.94f));
            Text(list, "Level 3 — Harbour", new RectF(44, 118, 290, 36), 26, true, TextAlign.Left, Color.FromHex("#22263A"), 0);
            Text(list, "Find the lost puppies before the sun goes down. Wrapped text keeps to the card.", new RectF(44, 154, 290, 60), 18, false, TextAlign.TopLeft, Color.FromHex("#5A6072"), 0).Wrap = true;
            Quad(list, new RectF(44, 228, 290, 22), panel, Color.FromHex("#E3E7EE"));
            // The bar keeps the full rect of its track and is cut by the fill amount, so 0.66
            // shows about 191 of 290 pixels; changing its width instead would also reshape the
            // rounded panel.
            ref var bar = ref Quad(list, new RectF(44, 228, 290, 22), panel, Color.FromHex("#7BC26B"));
            bar.Fill = FillMethod.Horizontal; bar.FillAmount = 0.66f; bar.FillClockwise = true;

            ref var score = ref Text(list, "Score 98765", new RectF(24, 290, 330, 40), 28, true, TextAlign.Left, Color.White, 2);
            score.Runs = ScoreRuns;

            // a big button, rotated badge
            Quad(list, new RectF(1020, 620, 236, 72), panel, Color.FromHex("#FF7A59"));
            Text(list, "PLAY ▶", new RectF(1020, 620, 236, 72), 30, true, TextAlign.Center, Color.White, 0);
            ref var badge = ref Quad(list, new RectF(1180, 596, 84, 34), panel, Color.FromHex("#FFC845"));
            badge.Rotation = 12; badge.Pivot = new Vector2(0.5f, 0.5f);
            Text(list, "NEW", new RectF(1180, 596, 84, 34), 20, true, TextAlign.Center, Color.FromHex("#22263A"), 0);

            // minimap, top right, in a frame
            Quad(list, new RectF(1052, 16, 212, 212), panel, new Color(0.1f, 0.12f, 0.18f, 0.8f));
            if (Minimap != null)
            {
                // The picture is inset by 10 on each side of the 212 frame. Without a camera only
                // the frame is drawn.
                ref var m = ref list.Add();
                m.Kind = UiDrawKind.CameraTexture; m.Rect = new RectF(1062, 26, 192, 192); m.Color = Color.White; m.Camera = Minimap;
            }

            // a clipped strip: its text is cut at the clip rect
            ref var clipped = ref Text(list, "Clipped text runs past the edge of its box", new RectF(24, 340, 500, 30), 22, false, TextAlign.Left, Color.White, 1.5f);
            // The text box reaches x = 524 but the clip ends at 324, so the overrun is cut there.
            // Above and below, the clip is a few pixels larger than the box, which leaves room for
            // the outline.
            clipped.HasClip = true; clipped.Clip = new RectF(24, 336, 300, 40);
        }

        /// <summary>
        /// Returns the command by ref so that callers can set extras such as fill or rotation on
        /// the entry in the list; storing the result without ref would change only a copy.
        /// </summary>
        private static ref UiDrawCommand Quad(UiDrawList list, RectF r, Sprite? s, Color c)
        {
            ref var q = ref list.Add();
            q.Kind = UiDrawKind.Quad; q.Rect = r; q.Sprite = s; q.Color = c;
            return ref q;
        }

        private static ref UiDrawCommand Text(UiDrawList list, string text, RectF r, float size, bool bold, TextAlign align, Color c, float outline)
        {
            ref var q = ref list.Add();
            q.Kind = UiDrawKind.Text; q.Rect = r; q.Text = text; q.FontSize = size; q.Bold = bold; q.Align = align; q.Color = c;
            q.Outline = outline; q.OutlineColor = new Color(0, 0, 0, 0.55f);
            return ref q;
        }

        /// <summary>
        /// Each pixel centre is clamped into the square inset by radius, and its distance to that
        /// point sets the alpha, with a soft edge one pixel wide. For n = 64 and radius 20, pixel
        /// (0, 0) is 27.6 away and clear, while (32, 0) is 19.5 away and solid. The radius must not
        /// exceed n / 2, or Math.Clamp throws because its minimum passes its maximum.
        /// </summary>
        private static ImageData RoundedImage(int n, float radius)
        {
            var img = new ImageData(n, n, "rounded");
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    float cx = Math.Clamp(x + 0.5f, radius, n - radius), cy = Math.Clamp(y + 0.5f, radius, n - radius);
                    float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy));
                    img.SetPixel(x, y, new Color(1, 1, 1, Math.Clamp(radius - d + 0.5f, 0, 1)));
                }
            return img;
        }

        private static ImageData RingImage(int n)
        {
            var img = new ImageData(n, n, "ring");
            // For n = 128 the band runs from 51.48 to 63. The 1 taken off the outer radius keeps
            // the soft edge inside the image.
            float outer = n * 0.5f - 1, inner = outer - n * 0.09f;
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(n * 0.5f));
                    // The smaller of the two distances to the band's edges decides, so both edges
                    // fade alike: at d = 57 the pixel is solid, at d = 63 it is half clear.
                    img.SetPixel(x, y, new Color(1, 1, 1, Math.Clamp(MathF.Min(outer - d, d - inner) + 0.5f, 0, 1)));
                }
            return img;
        }

        private static ImageData CoinImage(int n)
        {
            var img = new ImageData(n, n, "coin");
            float r = n * 0.5f - 1;
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(n * 0.5f));
                    float a = Math.Clamp(r - d + 0.5f, 0, 1);
                    // For n = 64 the face is the disc within 22.32 of the centre and the rest up
                    // to 31 is the darker rim. The next line lightens the part of the face nearest
                    // pixel (0, 0): (20, 20) sums to 40, under 51.2, and is lit; (31, 31) sums to
                    // 62 and is not.
                    var c = d < r * 0.72f ? Color.FromHex("#FFD25A") : Color.FromHex("#F0A830");
                    if (d < r * 0.72f && x + y < n * 0.8f) c = Color.FromHex("#FFE28A");
                    img.SetPixel(x, y, c.WithAlpha(a));
                }
            return img;
        }
    }
}
