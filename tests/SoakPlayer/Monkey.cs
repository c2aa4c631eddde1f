using System.Numerics;
using Morvane.Game.Level;
using Morvane.Game.Scenes;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;
using Morvane.Platform.Input;
using Morvane.Platform.Services;
using Morvane.Platform.UI;

namespace Morvane.SoakPlayer;

public sealed class MonkeyOptions
{
    public int Seed { get; set; } = 1;
    public long Frames { get; set; } = 10_000;
    public string DataDir { get; set; } = "";
    /// <summary>Never confirm "erase progress" (the kill loop checks that progress only grows).</summary>
    public bool KeepProgress { get; set; }
    /// <summary>Now and then reach the goal of a level in play, as its goal trigger does, so levels get finished.</summary>
    public bool FinishLevels { get; set; } = true;
    /// <summary>Called with the stored game keys after every frame in which they changed (the kill loop's acknowledgement).</summary>
    public Action<string>? Saved { get; set; }
    /// <summary>Frames between memory samples.</summary>
    public long MemoryEvery { get; set; } = 50_000;
    /// <summary>Seconds with no clickable way out that count as stuck.</summary>
    public float StuckSeconds { get; set; } = 30f;
    /// <summary>The run also ends at this moment (a time budget), whatever frame it has reached.</summary>
    public DateTime? StopAt { get; set; }
    /// <summary>How many of the last actions a finding quotes.</summary>
    public int TrailLength { get; set; } = 40;
    /// <summary>Each action in the trail also says which popups were up after it (slower; for tracing a finding).</summary>
    public bool TrailState { get; set; }
}

public sealed class MonkeyReport
{
    public long Frames, Clicks, Keys, AdsFinished, Restarts, LevelsFinished;
    public int Exceptions, Stuck;
    public readonly List<string> ExceptionLines = new(), StuckPlaces = new();
    public readonly Dictionary<string, long> FramesPerScene = new();
    public long MemoryFirst = -1, MemoryLast, MemoryMax;
    public readonly List<(long Frame, long Bytes)> Memory = new();

    public override string ToString() =>
        $"frames {Frames}, clicks {Clicks}, keys {Keys}, ads finished {AdsFinished}, levels finished {LevelsFinished}, restarts {Restarts}, " +
        $"exceptions {Exceptions}, stuck states {Stuck}, memory first {MemoryFirst / 1024} KB last {MemoryLast / 1024} KB max {MemoryMax / 1024} KB";
}

/// <summary>
/// A seeded random player on the headless host: clicks whatever can be clicked, taps keys, pushes the joystick,
/// finishes or abandons ads, sends the app to the background, moves the clock, across every scene. It counts the
/// engine's "Exception in …" lines, states with no clickable way out, and memory over time. Same seed, same run.
/// </summary>
public sealed class Monkey : IDisposable
{
    private static readonly Key[] KeysToTap =
    [
        Key.Escape, Key.Enter, Key.Space, Key.W, Key.A, Key.S, Key.D, Key.E, Key.F, Key.Q, Key.P,
        Key.Left, Key.Right, Key.Up, Key.Down, Key.LeftShift, Key.Tab, Key.F11,
    ];

    /// <summary>The stored keys the game keeps, in a fixed order.</summary>
    public static readonly string[] GameKeys =
    [
        SettingsKeys.TotalScore, SettingsKeys.SavedQuest, SettingsKeys.SavedQuest1, SettingsKeys.Level, SettingsKeys.Level1,
        SettingsKeys.Tutorial, SettingsKeys.DoubleCoin, SettingsKeys.WatchYes, SettingsKeys.watchv, SettingsKeys.watchtime,
        SettingsKeys.Firstdate, SettingsKeys.car1, SettingsKeys.car2, SettingsKeys.PrivacyPolicy,
    ];

    private readonly MonkeyOptions options;
    private readonly Random rng;
    private readonly ManualClock clock;
    private readonly MonkeyReport report = new();
    private HeadlessHost host = null!;
    private readonly HashSet<string> seenExceptions = new();
    private readonly List<(GameObject Target, Vector2 Centre)> clickable = new();
    private float noWayOutSeconds;
    private bool recovering;
    private string lastSaved = "";
    private readonly Queue<string> trail = new();
    private string? pendingNote;

    /// <summary>The shown popups of the level's popup canvas and the time scale, for a trail.</summary>
    private string PopupState()
    {
        var gm = GameManager.instance;
        if (SceneName() != SceneNames.Gameplay || !EngineObject.IsAlive(gm)) return SceneName();
        var parts = new List<string> { gm!.Subcanvas.Enabled ? "popups on" : "popups OFF", $"ts {host.Engine.Time.TimeScale}" };
        var t = gm.Subcanvas.Transform;
        for (int i = 0; i < t.ChildCount; i++) if (t.GetChild(i).GameObject.ActiveSelf) parts.Add(t.GetChild(i).GameObject.Name);
        if (gm.othercanvas.GameObject.ActiveSelf) parts.Add("hud");
        return string.Join(" ", parts);
    }

    /// <summary>The last actions, oldest first: what led to a finding.</summary>
    public string Trail => string.Join(" | ", trail);

    private void Note(string what)
    {
        if (trail.Count >= options.TrailLength) trail.Dequeue();
        if (options.TrailState && pendingNote != null) trail.Enqueue(pendingNote + " → " + PopupState());
        pendingNote = $"{report.Frames} {what}";
        if (!options.TrailState) trail.Enqueue(pendingNote);
    }

    public Monkey(MonkeyOptions options)
    {
        this.options = options;
        rng = new Random(options.Seed);
        clock = new ManualClock(new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc));
        StartHost();
    }

    public HeadlessHost Host => host;
    public MonkeyReport Report => report;

    private void StartHost()
    {
        host = new HeadlessHost(new HostOptions { DataDir = options.DataDir, Scenes = GameScenes.Register, Clock = clock });
        host.Log.LineWritten += OnLine;
        RandomFill();
        host.Start(SceneNames.MainMenu);
        noWayOutSeconds = 0;
        recovering = false;
    }

    private void Restart()
    {
        report.Restarts++;
        host.Log.LineWritten -= OnLine;
        host.Dispose();
        StartHost();
    }

    private void OnLine(LogLine line)
    {
        if (!line.Text.StartsWith("Exception in ", StringComparison.Ordinal)) return;
        report.Exceptions++;
        if (seenExceptions.Add(line.Text) && report.ExceptionLines.Count < 50)
            report.ExceptionLines.Add($"frame {report.Frames} in {SceneName()}: {line.Text}; after: {Trail}");
    }

    private string SceneName()
    {
        try { return host.ActiveScene.Name; } catch (InvalidOperationException) { return "(none)"; }
    }

    private void RandomFill()
    {
        foreach (var network in new[] { AdNetwork.Primary, AdNetwork.Fallback })
            foreach (var format in new[] { AdFormat.Interstitial, AdFormat.Rewarded, AdFormat.AppOpen, AdFormat.Banner })
                host.Ads.SetFill(network, format, rng.NextDouble() < 0.7);
    }

    /// <summary>Runs until the options' frame count is reached; returns the report.</summary>
    public MonkeyReport Run()
    {
        var stopAt = options.StopAt;
        for (int n = 0; report.Frames < options.Frames; n++)
        {
            // The clock is asked now and then, not at every action.
            if (stopAt != null && (n & 255) == 0 && DateTime.UtcNow >= stopAt) break;
            Act();
        }
        Sample();
        return report;
    }

    /// <summary>One random action of a few frames.</summary>
    public void Act()
    {
        if (host.Device.QuitRequested) { Restart(); return; }
        if (host.Ads.IsShowingFullScreen && rng.NextDouble() < 0.3)
        {
            bool watched = rng.NextDouble() < 0.75;
            Note(watched ? "ad watched" : "ad closed early");
            host.Ads.Finish(watchedToEnd: watched);
            report.AdsFinished++;
            Frames(1);
            return;
        }
        int roll = rng.Next(100);
        if (roll < 50) ClickSomething();
        else if (roll < 65)
        {
            var key = KeysToTap[rng.Next(KeysToTap.Length)];
            // Enter and Space work the focused button, and Tab moves the focus: in the erase question any of
            // them may reach "Erase".
            if (key is Key.Enter or Key.Space or Key.Tab && options.KeepProgress && ErasePending()) key = Key.Escape;
            Note("key " + key);
            host.Tap(key);
            report.Keys++;
            Frames(1);
        }
        else if (roll < 75)
        {
            host.SetJoystick((float)(rng.NextDouble() * 2 - 1), (float)(rng.NextDouble() * 2 - 1));
            if (rng.NextDouble() < 0.3) host.Press(Key.LeftShift);
            Frames(rng.Next(10, 120));
            host.ReleaseJoystick();
            host.Release(Key.LeftShift);
        }
        else if (roll < 77)
        {
            Note("background");
            host.Background();
            Frames(rng.Next(1, 30));
            host.Foreground();
            Frames(1);
        }
        else if (roll < 79)
        {
            clock.Advance(TimeSpan.FromMinutes(rng.Next(1, 60 * 30)));
            Frames(1);
        }
        else if (roll < 80)
        {
            RandomFill();
            Frames(1);
        }
        else if (roll < 83 && options.FinishLevels) FinishLevel();
        else Frames(rng.Next(1, 90));
    }

    private bool ErasePending() => host.Find("PopupCanvas/ResetPopup")?.ActiveInHierarchy == true;

    private void ClickSomething()
    {
        FindClickable();
        if (clickable.Count == 0) { Frames(5); return; }
        var (s, centre) = clickable[rng.Next(clickable.Count)];
        if (options.KeepProgress && s.Name == "Erase" && ErasePending())
        {
            Frames(1);
            return;
        }
        report.Clicks++;
        Note("click " + s.Path);
        host.Engine.Input.SetPointer(centre);
        host.Engine.Input.SetPointerButton(true);
        Frames(1);
        host.Engine.Input.SetPointerButton(false);
        Frames(1);
    }

    private void FindClickable()
    {
        clickable.Clear();
        using var entered = host.Engine.Enter();
        foreach (var s in host.Engine.FindObjectsOfType<Selectable>())
            if (host.Engine.Ui.WhyNotClickable(s, out var centre) == null) clickable.Add((s.GameObject, centre));
        // A replay's own controls answer the player's pointer, not the replayed scene's UI.
        Game.Replay.ReplaySession.Current(host.Engine)?.Bar?.Targets(clickable);
    }

    /// <summary>In a level that is being played, its goal is reached (what the goal trigger calls).</summary>
    private void FinishLevel()
    {
        var gm = GameManager.instance;
        if (SceneName() == SceneNames.Gameplay && EngineObject.IsAlive(gm) && gm!.decreasetime && !gm.levelup)
        {
            Note("goal reached");
            using (host.Engine.Enter()) gm.levelcomplete();
            report.LevelsFinished++;
        }
        Frames(1);
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            try { host.Step(); }
            catch (Exception ex)
            {
                // The engine catches what components throw; anything that still escapes is a fault of its own.
                report.Exceptions++;
                if (report.ExceptionLines.Count < 50) report.ExceptionLines.Add($"frame {report.Frames} escaped the frame: {ex.GetType().Name}: {ex.Message}");
                Restart();
                return;
            }
            report.Frames++;
            string scene = SceneName();
            report.FramesPerScene[scene] = report.FramesPerScene.GetValueOrDefault(scene) + 1;
            if (options.Saved != null) Acknowledge();
            if (report.Frames % 30 == 0) CheckWayOut(30 * host.FrameDelta);
            if (report.Frames % options.MemoryEvery == 0) Sample();
            if (report.Frames >= options.Frames) return;
        }
    }

    private void Acknowledge()
    {
        string now = Snapshot(host);
        if (now == lastSaved) return;
        lastSaved = now;
        options.Saved!(now);
    }

    /// <summary>The game's stored keys as one line: key=value;… (a missing key is left out).</summary>
    public static string Snapshot(HeadlessHost h)
    {
        var s = h.Settings;
        var parts = new List<string>(GameKeys.Length);
        foreach (var k in GameKeys)
        {
            if (!s.HasKey(k)) continue;
            parts.Add(k == SettingsKeys.Firstdate ? $"{k}={s.GetString(k)}" : $"{k}={s.GetInt(k)}");
        }
        return string.Join(";", parts);
    }

    private void CheckWayOut(float seconds)
    {
        FindClickable();
        bool wayOut = clickable.Count > 0 || host.Ads.IsShowingFullScreen;
        if (wayOut) { noWayOutSeconds = 0; recovering = false; return; }
        noWayOutSeconds += seconds;
        if (noWayOutSeconds < options.StuckSeconds) return;
        if (!recovering)
        {
            report.Stuck++;
            if (report.StuckPlaces.Count < 50) report.StuckPlaces.Add($"frame {report.Frames}: no clickable way out of {SceneName()} for {options.StuckSeconds} s; shown: {Shown()}; after: {Trail}");
            recovering = true;
            noWayOutSeconds = 0;
            host.Tap(Key.Escape);
            return;
        }
        Restart();   // still nothing after the back key: start again, as a player would
    }

    /// <summary>The enabled canvases and their shown children: what the player is looking at.</summary>
    private string Shown()
    {
        var parts = new List<string>();
        using var entered = host.Engine.Enter();
        foreach (var c in host.Engine.FindObjectsOfType<Canvas>())
        {
            if (!c.Enabled || !c.GameObject.ActiveInHierarchy) continue;
            var kids = new List<string>();
            for (int i = 0; i < c.Transform.ChildCount; i++)
                if (c.Transform.GetChild(i).GameObject.ActiveSelf) kids.Add(c.Transform.GetChild(i).GameObject.Name);
            parts.Add($"{c.GameObject.Name}[{string.Join(",", kids)}]");
        }
        foreach (var sel in host.Engine.FindObjectsOfType<Selectable>())
        {
            if (!sel.GameObject.ActiveInHierarchy) continue;
            parts.Add($"('{sel.GameObject.Path}' {host.Engine.Ui.WhyNotClickable(sel, out _)})");
            break;
        }
        return string.Join(" ", parts) + $"; time scale {host.Engine.Time.TimeScale}";
    }

    private void Sample()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long bytes = GC.GetTotalMemory(false);
        report.Memory.Add((report.Frames, bytes));
        if (report.MemoryFirst < 0) report.MemoryFirst = bytes;
        report.MemoryLast = bytes;
        report.MemoryMax = Math.Max(report.MemoryMax, bytes);
    }

    public void Dispose()
    {
        host.Log.LineWritten -= OnLine;
        host.Dispose();
    }
}
