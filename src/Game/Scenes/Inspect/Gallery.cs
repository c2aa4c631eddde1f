/*
 * Drives an inspection screen with three tabs: prefabs on a slowly orbited stage, sheets of sprite
 * thumbnails, and buttons that play sounds and music. Init must run before anything else, because
 * it takes the camera and stage, builds the whole UI once and then shows the first prefab. After
 * that, button clicks and keys call the public methods, which wrap their index, switch objects on
 * or off and rewrite the labels. The current page decides what Prev and Next step through and
 * whether the prefab is visible. Each frame only moves the camera, around the focus and distance
 * measured when the prefab was shown.
 */
using System.Globalization;
using System.Numerics;
using Morvane.Game.Content;
using Morvane.Game.Content.Animation;
using Morvane.Game.Content.Audio;
using Morvane.Game.Content.Models;
using Morvane.Game.Content.Sprites;
using Morvane.Platform.Animation;
using Morvane.Platform.Audio;
using Morvane.Platform.Core;
using Morvane.Platform.Input;
using Morvane.Platform.Rendering;
using Morvane.Platform.UI;
using Color = Morvane.Platform.Rendering.Color;

namespace Morvane.Game.Scenes.Inspect;

/// <summary>
/// The numeric order matters: the values index the tabs and their names, and NextPage wraps with a
/// literal 3, so a new page needs changes in those places too.
/// </summary>
public enum GalleryPage { Models, Sprites, Sounds }

/// <summary>Runs the gallery: which page shows, which prefab stands on the stage and which state it plays.</summary>
public sealed class Gallery : Script
{
    /// <summary>
    /// Degrees, with the pitch fixed; at 12 degrees per second a full turn takes 30 seconds.
    /// </summary>
    private const float OrbitDegreesPerSecond = 12f, Pitch = 18f;
    private const int SpriteColumns = 8, SpriteRows = 3, SpritesPerPage = SpriteColumns * SpriteRows;
    private static readonly Color Ink = Color.FromHex("#2B2D42"), Paper = Color.FromHex("#FFFDF7");

    /// <summary>
    /// Null until Init assigns them, which is why the per-frame update and the public methods rely
    /// on Init having run.
    /// </summary>
    private Camera camera = null!;
    private Transform stage = null!;
    private GameObject? shown;
    private Animator? animator;
    /// <summary>
    /// Frame sets the focus and distance for each prefab, while yaw carries on from one prefab to
    /// the next, so the orbit doesn't jump back when stepping.
    /// </summary>
    private Vector3 focus;
    private float distance = 10f, yaw = 30f;
    /// <summary>
    /// Index into the current controller's States. ShowPrefab resets it to 0, since the next prefab
    /// may have fewer states.
    /// </summary>
    private int stateIndex;
    /// <summary>
    /// Kept while other tabs are open, so the Sprites tab reopens on the sheet last seen.
    /// </summary>
    private int spritePage;

    private GameObject modelsPage = null!, spritesPage = null!, soundsPage = null!;
    private Text title = null!, stateLabel = null!, spritePageLabel = null!, nowPlaying = null!;
    private GameObject stateControls = null!;
    private readonly List<GameObject> spriteGroups = new();
    private readonly Button[] tabs = new Button[3];
    /// <summary>
    /// Two sources, so that a one-shot effect plays over a looping track without stopping it.
    /// </summary>
    private AudioSource sfx = null!, music = null!;

    public GalleryPage Page { get; private set; }
    public int PrefabIndex { get; private set; }
    public PrefabEntry Current => ContentCatalog.Prefabs[PrefabIndex];
    public GameObject? Shown => shown;

    /// <summary>The animator state the shown character plays; null for prefabs without one.</summary>
    public string? StateName => animator?.Controller is { } c && c.States.Count > 0 ? c.States[stateIndex].Name : null;

    public int SpritePage => spritePage;
    /// <summary>
    /// Division rounded up: with 24 sprites to a page, 24 sprites give 47 / 24 = 1 page and 25 give
    /// 48 / 24 = 2.
    /// </summary>
    public int SpritePageCount => (ContentCatalog.Sprites.Count + SpritesPerPage - 1) / SpritesPerPage;

    internal void Init(Camera cam, Transform stageRoot)
    {
        camera = cam;
        stage = stageRoot;
        sfx = GameObject.AddComponent<AudioSource>();
        sfx.PlayOnShow = false;
        music = GameObject.AddComponent<AudioSource>();
        music.PlayOnShow = false;
        music.Loop = true;
        music.Music = true;
        // The UI comes before the prefab because ShowPrefab writes to the title, the state label
        // and the state buttons. ShowPage comes last to hide the other two pages and colour the
        // tabs.
        BuildUi();
        ShowPrefab(0);
        ShowPage(GalleryPage.Models);
    }

    // ---- models ----

    public void Next() => Step(1);
    public void Previous() => Step(-1);

    /// <summary>
    /// Shared by the Prev and Next buttons of both the model and the sprite bar; the current page
    /// picks what moves. The callees wrap the index, so no range check is needed here.
    /// </summary>
    private void Step(int dir)
    {
        if (Page == GalleryPage.Sprites) ShowSpritePage(spritePage + dir);
        else ShowPrefab(PrefabIndex + dir);
    }

    public void ShowPrefab(int index)
    {
        int n = ContentCatalog.Prefabs.Count;
        // C# keeps the sign of the left operand in a remainder, hence the second step. With 5
        // prefabs, -1 gives (-1 + 5) % 5 = 4 and 5 gives 0. The catalogue must not be empty, as
        // its count is the divisor.
        PrefabIndex = ((index % n) + n) % n;
        if (shown != null) Destroy(shown);
        var entry = Current;
        shown = entry.Create(stage);
        // Some prefabs start hidden until a level shows them (the sand spray); the gallery shows them at once.
        shown.SetActive(Page == GalleryPage.Models);
        // The old animator went with the destroyed prefab. Null is also the mark of a prefab
        // without states, which StateName, PlayState and the label all test.
        animator = null;
        stateIndex = 0;
        if (AnimatorKit.ForPrefab(shown) is { } controller)
        {
            animator = shown.AddComponent<Animator>();
            animator.Controller = controller;
            shown.AddComponent<Cadence>();
            // A default state name that isn't in the list gives -1, which is raised to 0 so that
            // the first state plays rather than the last one by wrapping.
            int start = IndexOfState(controller, controller.DefaultState);
            PlayState(Math.Max(0, start));
        }
        // Measured only after SetActive above, because Frame skips renderers that are not active
        // in the hierarchy.
        Frame(shown);
        title.Content = entry.Name + "  ·  " + entry.Group + "   (" + (PrefabIndex + 1).ToString(CultureInfo.InvariantCulture) + " / " + n.ToString(CultureInfo.InvariantCulture) + ")";
        stateControls.SetActive(animator != null);
        UpdateStateLabel();
    }

    public void NextState() => PlayState(stateIndex + 1);
    public void PreviousState() => PlayState(stateIndex - 1);

    private static int IndexOfState(AnimatorController c, string? name)
    {
        for (int i = 0; i < c.States.Count; i++) if (c.States[i].Name == name) return i;
        return -1;
    }

    /// <summary>Plays state <paramref name="index"/>, setting the parameters that keep it playing (a walk needs a pushed stick).</summary>
    private void PlayState(int index)
    {
        // The state buttons and the public state methods end here without effect when the prefab
        // has no animator or no states.
        if (animator?.Controller is not { } c || c.States.Count == 0) return;
        int n = c.States.Count;
        stateIndex = ((index % n) + n) % n;
        string state = c.States[stateIndex].Name;
        // Every parameter goes back to its default first; otherwise a flag raised for the previous
        // state would stay on and could pull the animator away from the new one. Defaults are
        // stored as numbers, so a bool is on when its value isn't 0.
        foreach (var p in c.Parameters)
        {
            switch (p.Type)
            {
                case AnimatorParameterType.Bool: animator.SetBool(p.Name, p.DefaultValue != 0); break;
                case AnimatorParameterType.Float: animator.SetFloat(p.Name, p.DefaultValue); break;
                case AnimatorParameterType.Int: animator.SetInteger(p.Name, (int)p.DefaultValue); break;
                default: animator.ResetTrigger(p.Name); break;
            }
        }
        bool Has(string name, AnimatorParameterType type)
        {
            foreach (var p in c.Parameters) if (p.Name == name && p.Type == type) return true;
            return false;
        }
        // A controller may name a bool after the state it holds, so that bool is raised. The lines
        // below add what movement needs: Run, for example, gets the vertical axis at 1 and the run
        // flag, each only if the controller has such a parameter of that type.
        if (Has(state, AnimatorParameterType.Bool)) animator.SetBool(state, true);
        if (state is AnimNames.Walk or AnimNames.Run && Has(AnimNames.Vertical, AnimatorParameterType.Float)) animator.SetFloat(AnimNames.Vertical, 1);
        if (state == AnimNames.Run && Has(AnimNames.RunParam, AnimatorParameterType.Bool)) animator.SetBool(AnimNames.RunParam, true);
        if (state == AnimNames.Walk && Has("Walk", AnimatorParameterType.Bool)) animator.SetBool("Walk", true);
        // The rider steers by parameters: it pedals in every state but Coast, and the horizontal
        // axis is -1 for Left, 1 for Right and 0 otherwise.
        if (c.Name == "BikeRider")
        {
            animator.SetBool("Pedal", state != AnimNames.Coast);
            animator.SetFloat(AnimNames.Horizontal, state == AnimNames.Left ? -1 : state == AnimNames.Right ? 1 : 0);
        }
        // Jumps to the state directly, after the parameters are in place, so that transitions are
        // judged by the new values.
        animator.Play(state);
        UpdateStateLabel();
    }

    private void UpdateStateLabel()
    {
        if (animator?.Controller is not { } c) { stateLabel.Content = ""; return; }
        stateLabel.Content = "State: " + c.States[stateIndex].Name + "   (" + (stateIndex + 1).ToString(CultureInfo.InvariantCulture) + " / " + c.States.Count.ToString(CultureInfo.InvariantCulture) + ")";
    }

    /// <summary>Aims the camera at the middle of what is shown, far enough back that all of it fits.</summary>
    private void Frame(GameObject go)
    {
        var renderers = new List<MeshRenderer>();
        go.GetComponentsInChildren(renderers);
        // Starting from the opposite extremes lets the first vertex replace both corners.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in renderers)
        {
            if (r.Mesh == null || !r.GameObject.ActiveInHierarchy) continue;
            var m = r.Transform.LocalToWorld;
            // Each vertex is taken to world space before it is compared, so rotated and scaled
            // parts are measured as they stand.
            foreach (var p in r.Mesh.Positions)
            {
                var w = Vector3.Transform(p, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        // The corners are still crossed only if no vertex was seen; a 2-unit cube around the world
        // origin then stands in.
        if (min.X > max.X) { min = new Vector3(-1); max = new Vector3(1); }
        focus = (min + max) * 0.5f;
        // Half the box's diagonal is the radius of a sphere around it, so the prefab fits from
        // every orbit angle. The 0.5 floor keeps the camera from closing in on tiny or
        // flat-to-a-point prefabs.
        float radius = MathF.Max(0.5f, Vector3.Distance(min, max) * 0.5f);
        // Half the field of view in radians. A sphere of radius r just fits at r / sin(half), so
        // at 60 degrees a radius of 1 gives 2, and the factor 1.6 below makes it 3.2.
        float half = camera.FieldOfView * 0.5f * MathF.PI / 180f;
        // Room for the bars at the top and bottom of the screen.
        distance = radius / MathF.Sin(half) * 1.6f;
        // Grows with the distance so that a very large prefab isn't cut off: a distance of 200
        // gives 800, while smaller ones keep 600.
        camera.FarClip = MathF.Max(600f, distance * 4f);
        PlaceCamera();
    }

    private void PlaceCamera()
    {
        float y = yaw * MathF.PI / 180f, p = Pitch * MathF.PI / 180f;
        // A unit direction times the distance, so the camera stays on a sphere around the focus.
        // Yaw 0 puts it on the negative Z side and yaw 90 on the positive X side, raised by
        // sin(18°), about 0.31 of the distance.
        var offset = new Vector3(MathF.Sin(y) * MathF.Cos(p), MathF.Sin(p), -MathF.Cos(y) * MathF.Cos(p)) * distance;
        camera.Transform.Position = focus + offset;
        camera.Transform.LookAt(focus);
    }

    protected override void OnUpdate()
    {
        // The orbit pauses on the other pages and resumes from the same yaw.
        if (Page != GalleryPage.Models) return;
        yaw = (yaw + OrbitDegreesPerSecond * Engine.Time.DeltaTime) % 360f;
        PlaceCamera();
    }

    // ---- pages ----

    public void NextPage() => ShowPage((GalleryPage)(((int)Page + 1) % 3));

    public void ShowPage(GalleryPage page)
    {
        Page = page;
        modelsPage.SetActive(page == GalleryPage.Models);
        spritesPage.SetActive(page == GalleryPage.Sprites);
        soundsPage.SetActive(page == GalleryPage.Sounds);
        // The prefab hangs under the stage rather than under the models page, so it has to be
        // switched separately.
        if (shown != null) shown.SetActive(page == GalleryPage.Models);
        for (int i = 0; i < tabs.Length; i++)
        {
            ((Image)tabs[i].TargetGraphic!).Sprite = SpriteKit.Button(i == (int)page ? Accent.Orange : Accent.Blue);
            // Tab always leads to the page after this one; the key's badge sits on that page's tab.
            if (i == ((int)page + 1) % 3) tabs[i].SetKeys(Key.Tab); else tabs[i].SetKeys();
        }
        // The groups are all built without being hidden, so this call is what leaves a single
        // sheet visible and fills in its label.
        if (page == GalleryPage.Sprites) ShowSpritePage(spritePage);
    }

    private void ShowSpritePage(int index)
    {
        int n = SpritePageCount;
        // Wraps both ways like the prefab index, so Prev on the first sheet leads to the last.
        spritePage = ((index % n) + n) % n;
        for (int i = 0; i < spriteGroups.Count; i++) spriteGroups[i].SetActive(i == spritePage);
        spritePageLabel.Content = "Sprites " + (spritePage + 1).ToString(CultureInfo.InvariantCulture) + " / " + n.ToString(CultureInfo.InvariantCulture)
            + "   (" + ContentCatalog.Sprites.Count.ToString(CultureInfo.InvariantCulture) + " in all)";
    }

    // ---- sounds ----

    /// <summary>Plays a sound once, or starts a music track (stopping the one before; the same track again stops it).</summary>
    public void Play(string name)
    {
        var clip = SoundKit.Get(name);
        if (name.StartsWith("music.", StringComparison.Ordinal))
        {
            // The track must be both loaded and still playing to count as the same. Choosing a
            // stopped track again therefore starts it rather than stopping it a second time.
            bool same = music.Clip == clip && music.IsPlaying;
            music.Stop();
            if (!same) { music.Clip = clip; music.Play(); }
            nowPlaying.Content = same ? "Music stopped" : "Music: " + name;
        }
        else
        {
            sfx.PlayOneShot(clip);
            nowPlaying.Content = "Played: " + name;
        }
    }

    // ---- building the UI ----

    private void BuildUi()
    {
        // Positions assume an area of 1280 by 720, with y counted downwards: the bars span 16 to
        // 1264, and the lower one ends at 616 + 92 = 708.
        var canvas = new GameObject("GalleryCanvas", Transform).AddComponent<Canvas>();
        var top = Panel(canvas.Transform, "TopBar", 16, 12, 1248, 80);
        string[] names = ["Models", "Sprites", "Sounds"];
        for (int i = 0; i < 3; i++)
        {
            // A copy made inside the loop body, because the click handler captures the variable;
            // capturing i would leave every tab with its final value, 3.
            var page = (GalleryPage)i;
            tabs[i] = MakeButton(top.Transform, "Tab" + names[i], names[i], 16 + i * 176, 12, 164, 56, Accent.Blue, () => ShowPage(page));
        }
        title = Label(top.Transform, "Title", "", 560, 12, 670, 56, 26, TextAlign.Right);
        title.Bold = true;

        modelsPage = new GameObject("ModelsPage", canvas.Transform);
        var bar = Panel(modelsPage.Transform, "Controls", 16, 616, 1248, 92);
        MakeButton(bar.Transform, "Prev", "Prev", 16, 14, 170, 64, Accent.Green, Previous, Key.Left);
        MakeButton(bar.Transform, "Next", "Next", 1062, 14, 170, 64, Accent.Green, Next, Key.Right);
        stateControls = new GameObject("StateControls", bar.Transform);
        MakeButton(stateControls.Transform, "PrevState", "Prev state", 210, 14, 200, 64, Accent.Purple, PreviousState, Key.Up);
        MakeButton(stateControls.Transform, "NextState", "Next state", 838, 14, 200, 64, Accent.Purple, NextState, Key.Down);
        // Sits on the bar and not among the state controls, so it stays active when those are
        // hidden; UpdateStateLabel empties it instead.
        stateLabel = Label(bar.Transform, "StateLabel", "", 420, 14, 408, 64, 24, TextAlign.Center);

        spritesPage = new GameObject("SpritesPage", canvas.Transform);
        Panel(spritesPage.Transform, "Sheet", 16, 104, 1248, 500);
        var sprites = ContentCatalog.Sprites;
        // One group per sheet, added in page order, so the position in spriteGroups is the page
        // index that ShowSpritePage compares with.
        for (int start = 0; start < sprites.Count; start += SpritesPerPage)
        {
            var group = new GameObject("Page" + (start / SpritesPerPage + 1).ToString(CultureInfo.InvariantCulture), spritesPage.Transform);
            spriteGroups.Add(group);
            for (int i = start; i < Math.Min(sprites.Count, start + SpritesPerPage); i++)
            {
                // The cell restarts at 0 on each sheet and fills row by row. Sprite 34 on the
                // second sheet is cell 10, so column 2, row 1, at x = 36 + 304 = 340 and y = 122 +
                // 160 = 282.
                int cell = i - start, col = cell % SpriteColumns, row = cell / SpriteColumns;
                float x = 36 + col * 152, y = 122 + row * 160;
                var backdrop = Rect<Image>(group.Transform, "Cell." + sprites[i], x, y, 140, 150);
                backdrop.Sprite = SpriteKit.Get("panel");
                backdrop.Color = Color.FromHex("#E9EEF5");
                var img = Rect<Image>(backdrop.Transform, "Sprite", 20, 10, 100, 100);
                img.Sprite = SpriteKit.Get(sprites[i]);
                img.PreserveAspect = true;
                img.RaycastTarget = false;
                Label(backdrop.Transform, "Name", sprites[i], 4, 112, 132, 34, 13, TextAlign.Center);
            }
        }
        var sbar = Panel(spritesPage.Transform, "Controls", 16, 616, 1248, 92);
        MakeButton(sbar.Transform, "Prev", "Prev", 16, 14, 170, 64, Accent.Green, Previous, Key.Left);
        MakeButton(sbar.Transform, "Next", "Next", 1062, 14, 170, 64, Accent.Green, Next, Key.Right);
        spritePageLabel = Label(sbar.Transform, "PageLabel", "", 210, 14, 828, 64, 24, TextAlign.Center);

        soundsPage = new GameObject("SoundsPage", canvas.Transform);
        var sheet = Panel(soundsPage.Transform, "Sheet", 16, 104, 1248, 604);
        // Effects come first and music after them, and the digit keys go to the first ten names in
        // this order.
        var all = new List<string>(ContentCatalog.Sounds);
        all.AddRange(ContentCatalog.MusicTracks);
        Key[] digits = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit7, Key.Digit8, Key.Digit9, Key.Digit0];
        const int columns = 3;
        for (int i = 0; i < all.Count; i++)
        {
            string name = all[i];
            // Three to a row, 64 apart. Eight rows, or 24 names, end at 20 + 7 * 64 + 56 = 524,
            // just above the now-playing line at 540; a ninth row would run into it.
            int col = i % columns, row = i / columns;
            bool isMusic = name.StartsWith("music.", StringComparison.Ordinal);
            var b = MakeButton(sheet.Transform, "Sound." + name, name, 24 + col * 404, 20 + row * 64, 392, 56,
                isMusic ? Accent.Orange : Accent.Yellow, () => Play(name), i < digits.Length ? [digits[i]] : []);
            // Finds the label that MakeButton added as a child and shrinks it from 24.
            b.GetComponentInChildren<Text>()!.FontSize = 20;
        }
        nowPlaying = Label(sheet.Transform, "NowPlaying", "Pick a sound", 24, 540, 1200, 48, 22, TextAlign.Center);
    }

    private static T Rect<T>(Transform parent, string name, float x, float y, float w, float h) where T : Graphic, new()
    {
        var g = new GameObject(name, parent).AddComponent<T>();
        // Zero vectors tie the element to its parent's origin corner, so x and y are offsets
        // within the parent and nested elements move with it.
        g.RectTransform.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return g;
    }

    private static Image Panel(Transform parent, string name, float x, float y, float w, float h)
    {
        var img = Rect<Image>(parent, name, x, y, w, h);
        img.Sprite = SpriteKit.Get("panel");
        img.Color = Paper;
        return img;
    }

    private static Text Label(Transform parent, string name, string content, float x, float y, float w, float h, float size, TextAlign align)
    {
        var t = Rect<Text>(parent, name, x, y, w, h);
        t.Content = content;
        t.FontSize = size;
        t.Align = align;
        t.Color = Ink;
        return t;
    }

    private static Button MakeButton(Transform parent, string name, string label, float x, float y, float w, float h, Accent accent, Action onClick, params Key[] keys)
    {
        var img = Rect<Image>(parent, name, x, y, w, h);
        img.Sprite = SpriteKit.Button(accent);
        var b = img.GameObject.AddComponent<Button>();
        // ShowPage casts this graphic back to an Image to recolour the tabs, so it has to remain
        // the button's own image.
        b.TargetGraphic = img;
        b.OnClick.AddListener(onClick);
        if (keys.Length > 0) b.SetKeys(keys);
        var text = new GameObject("Label", img.Transform).AddComponent<Text>();
        text.RectTransform.Stretch(6);
        text.Content = label;
        text.FontSize = 24;
        text.Bold = true;
        text.Color = Color.White;
        text.Outline = 2;
        text.OutlineColor = new Color(0, 0, 0, 0.35f);
        return b;
    }
}
