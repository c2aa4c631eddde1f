using System.Numerics;
using Morvane.Game.Level;
using Morvane.Game.Mechanics.View;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using Morvane.Platform.Replay;
using Morvane.Platform.UI;
using static Morvane.Game.Frontend.Ui.UiKit;

namespace Morvane.Game.Replay;

/// <summary>
/// Races the level's best run: a translucent copy of the body the best run had at each moment (the person, the
/// bike or van, the dog) goes where that run went at the same time on the level's clock, and each time a stop of
/// the level's way is done (and at the goal) the HUD says how far ahead of or behind the best run the player is.
/// Loaded once the level is known; nothing is drawn when the level has no best run or the option is off.
/// </summary>
public sealed class GhostRace : Script
{
    public const string ObjectName = "GhostRace";
    /// <summary>Seconds the ahead/behind line stays up.</summary>
    public const float GapShown = 3.5f;
    /// <summary>Room between the clock and the ahead/behind line under it, in reference pixels.</summary>
    private const float GapUnderClock = 8f;

    private const float GapFont = 26f, GapHeight = 50f, GapTop = 92f;

    public static readonly Color GhostColor = new(0.8f, 0.93f, 1f, 0.5f);
    private static readonly Color AheadColor = Color.FromHex("#2E9E4F"), BehindColor = Color.FromHex("#D9534F");

    private GameManager? gm;
    private bool loaded;
    private RunRecording? best;
    private PoseSample[] path = Array.Empty<PoseSample>();
    private GameObject?[] figures = Array.Empty<GameObject?>();
    private int cursor, shown = -1, stop = -1;
    private bool goalTold;
    private float gapLeft;
    private Image? gapPill;
    private Text? gapText;
    private Material? material;

    /// <summary>Ghosts are raced unless the player turned them off in the options.</summary>
    public static bool Wanted(Engine engine) => GameOptions.Of(engine).Ghosts;

    internal static void Place(Engine engine) => new GameObject(ObjectName).AddComponent<GhostRace>();

    /// <summary>The best run being raced, once loaded (null when the level has none).</summary>
    public RunRecording? Best => best;

    /// <summary>The figure shown now (the ghost's current body), or null when none is.</summary>
    public GameObject? Figure => shown >= 0 && shown < figures.Length ? figures[shown] : null;

    /// <summary>The last ahead/behind line: seconds the player is behind the best run (negative: ahead), and at which stop.</summary>
    public float? LastGap { get; private set; }

    protected override void OnUpdate()
    {
        if (!loaded && !Load()) return;
        if (path.Length == 0 || gm == null || gm.IsDestroyed) return;
        int lvl = gm.Lvl;
        float clock = gm.Facts[lvl].Seconds - gm.timeleft[lvl];
        bool racing = gm.decreasetime || gm.RunSeconds >= 0 || clock > 0;
        if (!racing) { Show(-1); return; }
        Pose(clock);
        Gaps(clock);
    }

    private bool Load()
    {
        gm = GameManager.instance;
        if (gm == null || gm.IsDestroyed || !LevelTable.IsValid(gm.Lvl) || gm.timeleft.Length <= gm.Lvl) return false;
        loaded = true;
        best = ReplayFiles.Best(Engine, gm.Lvl);
        if (best == null || best.Outcome != RunOutcome.Won) { best = null; return true; }
        var samples = new List<PoseSample>();
        var codec = new SampleCodec();
        int figureCount = Math.Max(1, best.Figures.Count);
        try { FramePlayer.Scan(best.Tape, best.Frames, (frame, r) => samples.Add(codec.Read(r, frame, figureCount))); }
        catch (TapeFormatException ex)
        {
            Engine.Log.Warning($"Best run of level {gm.Lvl} cannot be raced: {ex.Message}");
            best = null;
            return true;
        }
        path = samples.ToArray();
        figures = new GameObject?[best.Figures.Count];
        // Pale blue and lit from within, so it reads against grass, sand and night alike.
        material = new Material("Ghost", GhostColor) { Emission = new Color(0.22f, 0.3f, 0.42f) };
        BuildGapLine();
        Engine.Log.Info($"Ghost: level {gm.Lvl}, best run of {GameManager.FormatTime(best.Clock)} ({path.Length} samples)");
        return true;
    }

    // ---- the figure ----

    private void Pose(float clock)
    {
        // The clock only runs forward in a run: the cursor walks on from where it was.
        while (cursor + 1 < path.Length && path[cursor + 1].Clock <= clock) cursor++;
        var a = path[cursor];
        var b = cursor + 1 < path.Length ? path[cursor + 1] : a;
        float span = b.Clock - a.Clock;
        float t = span > 1e-4f ? Math.Clamp((clock - a.Clock) / span, 0f, 1f) : 0f;
        // A change of body (getting on the bike) is a jump, not a glide.
        if (b.Figure != a.Figure) { b = a; t = 0; }
        var before = cursor > 0 && path[cursor - 1].Figure == a.Figure ? path[cursor - 1] : a;
        var after = cursor + 2 < path.Length && path[cursor + 2].Figure == a.Figure ? path[cursor + 2] : b;
        var p = CatmullRom(before.Position, a.Position, b.Position, after.Position, t);
        var euler = new Vector3(LerpAngle(a.Euler.X, b.Euler.X, t), LerpAngle(a.Euler.Y, b.Euler.Y, t), LerpAngle(a.Euler.Z, b.Euler.Z, t));
        Show(a.Figure);
        if (Figure is { } f)
        {
            f.Transform.Position = p;
            f.Transform.EulerAngles = euler;
        }
    }

    // Through a and b, bending as the samples either side say: a path kept five times a second drawn as a curve.
    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private static float LerpAngle(float a, float b, float t)
    {
        float d = ((b - a) % 360f + 540f) % 360f - 180f;
        return a + d * t;
    }

    private void Show(int figure)
    {
        if (figure == shown) return;
        if (Figure is { } old) old.SetActive(false);
        shown = figure;
        if (figure < 0 || figure >= figures.Length) return;
        figures[figure] ??= Copy(best!.Figures[figure]);
        figures[figure]?.SetActive(true);
    }

    /// <summary>A translucent copy of what the object at <paramref name="path"/> looks like now: its shown meshes, without their shadows, map icons or markers.</summary>
    private GameObject? Copy(string path)
    {
        var source = Engine.Find(path);
        if (source == null) return null;
        var root = new GameObject("Ghost_" + source.Name, Transform);
        CopyParts(source.Transform, root.Transform, top: true);
        return root;
    }

    private void CopyParts(Transform from, Transform to, bool top)
    {
        if (!top)
        {
            to.LocalPosition = from.LocalPosition;
            to.LocalRotation = from.LocalRotation;
            to.LocalScale = from.LocalScale;
        }
        if (from.GameObject.GetComponent<MeshRenderer>() is { IsActiveAndEnabled: true, MinimapOnly: false, Mesh: { } mesh, Material: { } m }
            && !m.Transparent && !m.Unlit && m.Emission == Color.Black)
        {
            var r = to.GameObject.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = material;
        }
        for (int i = 0; i < from.ChildCount; i++)
        {
            var child = from.GetChild(i);
            if (!child.GameObject.ActiveInHierarchy || child.GameObject.GetComponent<TragetArrow>() != null) continue;
            CopyParts(child, new GameObject(child.GameObject.Name, to).Transform, top: false);
        }
    }

    // ---- ahead or behind ----

    private void Gaps(float clock)
    {
        if (gapLeft > 0)
        {
            gapLeft -= Engine.Time.DeltaTime;
            if (gapLeft <= 0 && gapPill != null) gapPill.GameObject.SetActive(false);
            else BelowClock();
        }
        var way = Wayfinder.Current;
        if (way != null)
        {
            int now = way.StopIndex;
            if (stop < 0) stop = now;
            for (; stop < now; stop++)
                if (SplitOf(stop) is { } split) Tell(clock - split);
        }
        if (!goalTold && gm!.RunSeconds >= 0)
        {
            goalTold = true;
            Tell(gm.RunSeconds - best!.Clock);
        }
    }

    private float? SplitOf(int stopIndex)
    {
        foreach (var s in best!.Splits) if (s.Stop == stopIndex) return s.Clock;
        return null;
    }

    private void BuildGapLine()
    {
        var canvas = Canvas("GhostCanvas", 12);
        gapPill = Panel(canvas, "Gap", Top, new Vector2(0, GapTop), new Vector2(340, GapHeight), new Color(1f, 0.973f, 0.925f, 0.95f));
        gapPill.RaycastTarget = false;
        gapText = Label(gapPill, "Text", "", GapFont, Ink, Center, Vector2.Zero, new Vector2(320, GapHeight - 6f), TextAlign.Center, bold: true);
        gapText.RaycastTarget = false;
        gapPill.GameObject.SetActive(false);
    }

    // Just under the level's clock, wherever a banner has moved it to; where the clock was when it is put away.
    private void BelowClock()
    {
        if (gapPill == null) return;
        float y = GapTop;
        if (gm != null && !gm.IsDestroyed && gm.Timebar != null && gm.Timebar.ActiveInHierarchy && gm.Timebar.GetComponent<RectTransform>() is { } clock)
            y = MathF.Max(GapTop, clock.AnchoredPosition.Y + clock.SizeDelta.Y * clock.Scale.Y + GapUnderClock);
        var rt = gapPill.RectTransform;
        if (rt.AnchoredPosition.Y != y) rt.AnchoredPosition = new Vector2(0, y);
    }

    private void Tell(float behind)
    {
        LastGap = behind;
        if (gapText == null || gapPill == null) return;
        float shownGap = MathF.Round(MathF.Abs(behind) * 10f) / 10f;
        if (shownGap < 0.1f) { gapText.Say("ghost.even"); gapText.Color = Ink; }
        else if (behind < 0) { gapText.Say("ghost.ahead", new Words.Fixed(shownGap, 1)); gapText.Color = AheadColor; }
        else { gapText.Say("ghost.behind", new Words.Fixed(shownGap, 1)); gapText.Color = BehindColor; }
        // The pill fits its line, with room at its round ends, in every language.
        float w = FontMetrics.Bold is { } font ? TextLayout.Measure(gapText.Content, font, GapFont) : 15f * gapText.Content.Length;
        float pill = Math.Clamp(w + 64f, 240f, 720f);
        gapPill.RectTransform.SizeDelta = new Vector2(pill, GapHeight);
        gapText.RectTransform.SizeDelta = new Vector2(pill - 32f, GapHeight - 6f);
        gapPill.GameObject.SetActive(true);
        gapLeft = GapShown;
        BelowClock();
    }
}
