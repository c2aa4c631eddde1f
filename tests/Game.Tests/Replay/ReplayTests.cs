/*
 * Records runs on headless hosts, by the autopilot or by scripted input, and plays them back
 * through ReplaySession, usually after a trip through ToBytes and FromBytes as a file would make.
 * The session feeds the recorded frames to a real level and ends in a Verdict, which says whether
 * the outcome matched or at which step the two parted. Other tests follow the files that
 * ReplayFiles keeps, the refusal of bytes that are no usable recording, and the memory allocated
 * per frame. Where recorder and watcher are separate hosts, the watcher gets nothing but the
 * recording, so whatever the replay needs must be in it.
 */
using System.Numerics;
using Morvane.Game.Frontend.LevelMap;
using Morvane.Game.Frontend.MainMenu;
using Morvane.Game.Level;
using Morvane.Game.Replay;
using Morvane.Game.State;
using Morvane.Platform.Audio;
using Morvane.Platform.Core;
using Morvane.Platform.Input;
using Morvane.Platform.Replay;
using Morvane.Platform.Services;
using Morvane.Platform.UI;
using Morvane.TestSupport;

namespace Morvane.Game.Tests.Replay;

/// <summary>Replays as a player meets them: watched from the level map, handed on, kept, refused, and told apart when they go their own way.</summary>
public class ReplayTests
{
    private const string Ok = "Subcanvas/LvlInfo_PopUp/Card/OkButton";
    private const string Bar = ReplayBar.CanvasName + "/Tag";

    /// <summary>Real seconds the watcher spends on a run at 1×: its frames' times, but none while an ad held the game.</summary>
    private static double WatchedSeconds(RunRecording run)
    {
        double s = 0;
        // Held frames were recorded while an ad covered the game. Their time is left out because
        // the watcher does not sit through it.
        var d = new FrameDecoder(run.Tape, run.Frames);
        while (d.Next()) if (!d.Held) s += d.Delta;
        return s;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_144_Hz_run_watched_in_a_60_Hz_window_goes_as_recorded_in_real_time_or_twice_as_fast(bool fast)
    {
        var run = Runs.Autopilot(4, fps: 144);
        using var host = Runs.Host(fps: 60);
        var session = ReplaySession.StartFirst(host.Engine, RunRecording.FromBytes(run.ToBytes()), paced: true, title: "shared");
        // F switches to double speed. It is tapped before the count of frames starts, so nearly
        // the whole run goes by at that speed.
        if (fast) { host.Tap(Key.F); host.Step(); }
        int frames = 0;
        // The limit ends the loop if no verdict comes; the assertions after it then fail instead
        // of the test hanging.
        while (session.Verdict == null && frames < 20000) { host.Step(); frames++; }
        Assert.True(session.Verdict!.Same, session.Verdict.Text);
        // Turns seconds into frames of the 60 Hz window. A run of 50 s should take 3000 frames, or
        // 1500 at double speed; with the margin below, 2910 to 3092 are accepted for the first.
        double expected = WatchedSeconds(run) * 60 / (fast ? 2 : 1);
        Assert.InRange(frames, expected * 0.97, expected * 1.03 + 2);
    }

    [Fact]
    public void A_game_that_plays_a_run_differently_is_told_at_the_step_it_went_its_own_way()
    {
        var run = Runs.Autopilot(0);
        using var host = Runs.Host();
        var session = ReplaySession.StartFirst(host.Engine, RunRecording.FromBytes(run.ToBytes()), paced: false, title: "report");
        // The run is brought to a known step with no divergence so far, so that what is found
        // later must come from the nudge below.
        Assert.True(host.RunUntil(() => session.Player!.Played == 700, 20));
        Assert.Null(session.DivergedAt);
        // What a change to the game would do: the walker is a few centimetres off from here on.
        GameManager.instance!.Player.Transform.Position += new Vector3(0.03f, 0, 0);
        Assert.True(host.RunUntil(() => session.Verdict != null, 30));
        var verdict = session.Verdict!;
        Assert.False(verdict.Same);
        // Caught at the first sample after the change: samples come five times a second of play.
        Assert.InRange(verdict.Frame, 700, 700 + 13);
        Assert.Contains($"diverged at step {verdict.Frame} of {run.Frames}", verdict.Text);
        Assert.Contains("the player is at", verdict.Text);
        Assert.True(session.DivergedClock > 0);
    }

    [Fact]
    public void A_hand_played_run_replays_with_its_own_keys_its_focus_loss_its_clicks_and_its_ads_on_a_wider_window()
    {
        RunRecording run;
        // The recording host is disposed before the watcher is created, so its key bindings and
        // window cannot help the replay; only the recording crosses over.
        using (var h = Runs.Host())
        {
            // The player's keys: forward is J.
            Assert.True(GameOptions.Of(h.Engine).Bind(GameAction.MoveForward, Key.J));
            h.Start(LevelStart.Prepare(h.Engine, 0));
            Assert.True(h.RunUntil(() => h.IsClickable(Ok), 20));
            h.Click(Ok);                                        // the pointer, on the canvas of a 1280×720 window
            // The ad may take a few frames to come up, so up to eight are stepped before the
            // assertion decides.
            for (int i = 0; i < 8 && !h.Ads.IsShowingFullScreen; i++) h.Step();
            Assert.True(h.Ads.IsShowingFullScreen, "an interstitial comes as play starts");
            h.Run(4f);                                          // the watcher will not wait for this ad
            h.Ads.Finish(watchedToEnd: true);
            h.Press(Key.J);
            h.Run(1.5f);
            h.Focus(false);                                     // the window goes to the background: the level pauses
            h.Run(1f);
            h.Focus(true);
            // Coming back may bring up another ad. It has to be finished first, or the Resume
            // button under it could not be reached.
            h.Step(2);
            if (h.Ads.IsShowingFullScreen) h.Ads.Finish(watchedToEnd: true);   // the welcome-back ad
            h.Step();
            Assert.True(h.Find("Subcanvas/Pause_PopUp")!.ActiveInHierarchy);
            h.Click("Subcanvas/Pause_PopUp/Card/Resume");
            h.Press(Key.D);
            h.Run(0.7f);
            h.Release(Key.D);
            h.Run(1f);
            h.Release(Key.J);
            var tapes = RunTapes.For(h.Engine);
            // With both keys released the player stands still until the time is up, which is what
            // makes this run a lost one.
            Assert.True(h.RunUntil(() => tapes.Last != null, 40), "the level's clock never ran out");
            run = tapes.Last!;
        }
        Assert.Equal(RunOutcome.Lost, run.Outcome);

        // Watched with the keys as they come, in a window of another shape.
        using var host = Runs.Host(width: 1600, height: 720);
        // The watcher's own forward key is W while the run was played with J, so the replay can
        // match only by using the keys stored with the run.
        Assert.Equal(Key.W, host.Engine.Input.Bindings.KeyOf(GameAction.MoveForward));
        var session = ReplaySession.StartFirst(host.Engine, RunRecording.FromBytes(run.ToBytes()), paced: false, title: "shared");
        // The time limit comes from the recording itself: its number of frames plus 100 to spare,
        // at 60 a second.
        Assert.True(host.RunUntil(() => session.Verdict != null, (run.Frames + 100) / 60f));
        Assert.True(session.Verdict!.Same, session.Verdict.Text);
        // The canvas is pinned to the size of the recording, so that recorded clicks land on the
        // same buttons in a 1600 px wide window.
        Assert.Equal((1280f, 720f), host.Engine.Ui.PinnedCanvas);

        session.Leave();
        // Leaving takes a few frames to complete. After it the pinned canvas must be released and
        // the watcher's own binding still in force.
        host.Step(4);
        Assert.True(session.Ended);
        Assert.Null(host.Engine.Ui.PinnedCanvas);
        Assert.Equal(Key.W, host.Engine.Input.Bindings.KeyOf(GameAction.MoveForward));
        Assert.Equal(SceneNames.MainMenu, host.ActiveScene.Name);
    }

    [Fact]
    public void Watching_the_best_run_from_the_level_map_plays_it_under_the_replay_tag_and_keeps_nothing()
    {
        using var host = Runs.Host(ads: false);
        var best = Runs.Autopilot(host, 0);
        // The replay is reached as a player would reach it, by the success popup and the level
        // map, so the tile's Watch button is tested along the way.
        Assert.True(host.RunUntil(() => host.IsClickable("Subcanvas/Success_PopUp/Card/Next"), 6));
        host.Click("Subcanvas/Success_PopUp/Card/Next");
        Assert.True(host.RunUntil(() => host.ActiveScene.Name == SceneNames.LevelSelection, 5));
        string watch = LevelSelectionScene.TilePath(0) + "/Watch";
        Assert.True(host.RunUntil(() => host.IsClickable(watch), 2), "the won tile offers its best run");
        Assert.False(host.Find(LevelSelectionScene.TilePath(1) + "/Watch")!.ActiveInHierarchy);

        var store = host.Settings;
        // Coins, unlocked levels, the best, the analytics count and the last tape are noted before
        // the replay starts and compared after it ends. A replay runs the real level, winning
        // included, and none of that may be credited to the watcher.
        int coins = store.GetInt(SettingsKeys.TotalScore), unlocked = store.GetInt(SettingsKeys.SavedQuest);
        var bestBefore = LevelBests.Get(store, 0);
        int events = host.Analytics.Events.Count;
        var lastRun = RunTapes.For(host.Engine).Last;

        // What the replay itself sounds (the map's jingle may still ring out over its start).
        host.Engine.Audio.Recorder!.ClearEvents();
        host.Click(watch);
        host.Step();
        var session = ReplaySession.Current(host.Engine)!;
        Assert.Equal(SceneNames.Gameplay, host.ActiveScene.Name);
        Assert.Equal("REPLAY", host.Find(Bar + "/Title")!.GetComponent<Text>()!.Content);
        var player = session.Player!;

        host.Step(60);
        // Paced at 1×, sixty steps of the host should play about sixty recorded frames; the two
        // either way allow for rounding and the start.
        Assert.InRange(player.Played, 58, 62);
        var heard = Heard(host);
        Assert.NotEmpty(heard);
        host.Tap(Key.Space);                                    // pause
        // The pause gets some frames to take hold before the position is read. The 30 steps after
        // that must then not move it at all.
        host.Step(31);
        int paused = player.Played;
        host.Step(30);
        Assert.Equal(paused, player.Played);
        Assert.Equal("Paused", host.Find(Bar + "/What")!.GetComponent<Text>()!.Content);
        Assert.Empty(Heard(host));                              // the level's sound waits with its picture
        host.Tap(Key.Space);                                    // on again
        host.Step(31);
        // Counted from the paused position, so frames skipped or caught up on resuming would show
        // as more than 32.
        Assert.InRange(player.Played - paused, 28, 32);
        Assert.NotEmpty(Heard(host));
        ClickBar(host, "Speed");                                // 2× by the pointer
        int before = player.Played;
        host.Step(30);
        // At double speed 30 steps play about 60 frames.
        Assert.InRange(player.Played - before, 57, 63);

        // The session does not end by itself after the last frame: it holds the picture still and
        // shows the card, until Escape leaves it.
        Assert.True(host.RunUntil(() => session.HoldingStill, 60));
        Assert.True(session.Verdict!.Same, session.Verdict.Text);
        Assert.True(host.Find(ReplayBar.CanvasName + "/Over")!.ActiveInHierarchy);
        // Over: nothing is left to pause or hurry, only the card's ways on.
        Assert.False(host.Find(Bar + "/Pause")!.ActiveInHierarchy);
        Assert.False(host.Find(Bar + "/Speed")!.ActiveInHierarchy);
        Assert.Equal("Won in " + ReplayBar.ClockText(host.Engine.Ui.Words, best.Clock), host.Find(ReplayBar.CanvasName + "/Over/Card/Outcome")!.GetComponent<Text>()!.Content);

        host.Tap(Key.Escape);
        Assert.True(host.RunUntil(() => session.Ended, 3));
        Assert.Equal(SceneNames.LevelSelection, host.ActiveScene.Name);
        Assert.False(host.Engine.Audio.Muted);
        // The session silences sounds of its own level while paused, so hearing the map again
        // shows that nothing of this outlasts it.
        Assert.True(host.RunUntil(() => Heard(host).Count > 0, 2), "the map's own sound is heard again");
        Assert.Equal(coins, store.GetInt(SettingsKeys.TotalScore));
        Assert.Equal(unlocked, store.GetInt(SettingsKeys.SavedQuest));
        Assert.Equal(bestBefore, LevelBests.Get(store, 0));
        // Events from before the replay are skipped by count, so only those sent during it are
        // searched for level events.
        Assert.DoesNotContain(host.Analytics.Events.Skip(events), e => e.Name.Contains("Level", StringComparison.Ordinal));
        // The same object, not merely an equal one: the replay must not have been taped as a new
        // run.
        Assert.Same(lastRun, RunTapes.For(host.Engine).Last);
        // This switch is static and outlives the host, so a replay that left it off would affect
        // runs played later in the same process.
        Assert.True(GameManager.RecordRuns);
        Assert.False(host.Ads.HeldBack);
    }

    /// <summary>The clips a listener would hear now.</summary>
    private static List<string> Heard(Platform.Hosting.HeadlessHost host)
    {
        var audio = host.Engine.Audio.Recorder!;
        // Played clips are reduced to distinct names and then to those still audible, so a clip
        // that has started but is silenced now does not count.
        return audio.Events.Where(e => e.Kind == AudioEventKind.Play).Select(e => e.Clip).Distinct().Where(audio.IsAudible).ToList();
    }

    /// <summary>A press and a release of the host's own pointer on a control of the replay's tag.</summary>
    private static void ClickBar(Platform.Hosting.HeadlessHost host, string control)
    {
        // The press and the release each get a step of their own, so that the interface sees the
        // button go down in one frame and up in the next.
        var at = host.Find(Bar + "/" + control)!.GetComponent<RectTransform>()!.ScreenRect.Center;
        host.Engine.Input.SetPointer(at);
        host.Engine.Input.SetPointerButton(true);
        host.Step();
        host.Engine.Input.SetPointerButton(false);
        host.Step();
    }

    [Fact]
    public void A_new_best_is_kept_a_slower_run_is_not_and_erasing_the_progress_removes_them()
    {
        using var host = Runs.Host();
        host.Settings.SetInt(SettingsKeys.PrivacyPolicy, 1);
        string data = ReplayFiles.DataFolderOf(host.Engine);
        var first = Runs.Autopilot(host, 0);
        string bestPath = ReplayFiles.BestPath(data, 0), lastPath = ReplayFiles.LastRunPath(data);
        // Links are not followed, so a link to a regular file would not pass for a file here.
        Assert.Equal(FileKind.Regular, SafeFile.KindOf(bestPath, followLinks: false));
        var kept = File.ReadAllBytes(bestPath);
        Assert.Equal(first.Clock, ReplayFiles.Best(host.Engine, 0)!.Clock);

        // A start 1.5 s late still wins but is slower. It must leave the best file unchanged byte
        // for byte, while the last-run file takes it.
        var slower = Runs.Autopilot(host, 0, Runs.Late(0, 1.5f));
        Assert.Equal(RunOutcome.Won, slower.Outcome);
        Assert.True(slower.Clock > first.Clock + 1f);
        Assert.Equal(kept, File.ReadAllBytes(bestPath));
        Assert.Equal(slower.Clock, ReplayFiles.Load(lastPath)!.Clock);

        host.Engine.Scenes.LoadScene(SceneNames.MainMenu);
        Assert.True(host.RunUntil(() => host.IsClickable("MainCanvas/ResetButton"), 12));
        host.Click("MainCanvas/ResetButton");
        host.Click("PopupCanvas/ResetPopup/Card/Erase");
        host.Step();
        // Erasing must remove the whole folder of runs, not just its files, and the best time
        // stored in the settings along with it.
        Assert.Equal(FileKind.Missing, SafeFile.KindOf(ReplayFiles.Folder(data)));
        Assert.False(LevelBests.Get(host.Settings, 0).Won);
    }

    [Theory]
    [InlineData("file")]
    [InlineData("folder")]
    public void A_link_where_a_run_is_kept_is_never_written_through(string where)
    {
        string dir = TempData.NewDir(), outside = TempData.NewDir();
        Directory.CreateDirectory(outside);
        string victim = Path.Combine(outside, "victim");
        File.WriteAllText(victim, "keep");
        Directory.CreateDirectory(dir);
        string folder = ReplayFiles.Folder(dir);
        // In one case the whole folder is a link to a directory elsewhere, in the other only the
        // best run's file is a link to the victim. Either must be in place before the host starts
        // and the run is saved.
        if (where == "folder") Directory.CreateSymbolicLink(folder, outside);
        else
        {
            Directory.CreateDirectory(folder);
            File.CreateSymbolicLink(Path.Combine(folder, ReplayFiles.BestName(0)), victim);
        }
        using var host = Runs.Host(dir: dir);
        Runs.Autopilot(host, 0);
        Assert.Equal("keep", File.ReadAllText(victim));
        // The victim is still the only file in the outside folder, so no run was written there
        // under another name either.
        Assert.Equal(["victim"], Directory.GetFiles(outside).Select(Path.GetFileName));
        // A linked file is replaced by a regular one, so the best is still kept. A linked folder
        // is not used at all, and the log says so.
        if (where == "file") Assert.Equal(FileKind.Regular, SafeFile.KindOf(Path.Combine(folder, ReplayFiles.BestName(0)), followLinks: false));
        else Assert.Contains(host.Log.Texts, t => t.Contains("is not a folder of the game's own", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row holds a label, the expected refusal and a change made to a good file. Rows that
    /// alter single bytes work on a copy, since all cases share one array. A changed byte near the
    /// end no longer fits the checksum, and a cut at 20 bytes ends inside it. The last two rows
    /// carry a correct checksum, so they must be refused for their content: one cannot be unpacked,
    /// the other unpacks to 40 MiB of zeros.
    /// </summary>
    public static IEnumerable<object[]> Refused() =>
    [
        ["foreign", RefusalKind.Foreign, (Func<byte[], byte[]>)(_ => "hello, this is not a run"u8.ToArray())],
        ["a byte changed", RefusalKind.Damaged, (Func<byte[], byte[]>)(f => { var c = f.ToArray(); c[^5] ^= 0x20; return c; })],
        ["cut short", RefusalKind.Damaged, (Func<byte[], byte[]>)(f => f[..(f.Length - 7)])],
        ["header only", RefusalKind.Damaged, (Func<byte[], byte[]>)(f => f[..20])],
        ["a later format", RefusalKind.OtherVersion, (Func<byte[], byte[]>)(f => { var c = f.ToArray(); c[8] = 9; return c; })],
        ["a checksum over garbage", RefusalKind.Damaged, (Func<byte[], byte[]>)(f => Resealed(f, [0xFF, 0xFF, 0xFF]))],
        ["a bomb", RefusalKind.Damaged, (Func<byte[], byte[]>)(f => Resealed(f, Deflated(new byte[40 * 1024 * 1024])))],
    ];

    // A file of the right shape and checksum around what is given as its packed content.
    private static byte[] Resealed(byte[] file, byte[] packed)
    {
        var c = new byte[RunRecording.HeaderSize + packed.Length];
        // Takes over the first 16 bytes of the good file, of which the last four, the packed
        // length, are overwritten on the next line. The checksum fills bytes 16 to 47.
        file.AsSpan(0, 16).CopyTo(c);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(c.AsSpan(12), (uint)packed.Length);
        packed.CopyTo(c.AsSpan(RunRecording.HeaderSize));
        // The hash covers the packed bytes only, so it has to be computed from the new content.
        System.Security.Cryptography.SHA256.HashData(packed, c.AsSpan(16, 32));
        return c;
    }

    private static byte[] Deflated(byte[] raw)
    {
        using var ms = new MemoryStream();
        // The deflate stream must be disposed before the bytes are taken, because its last block
        // is written only then. That also closes the memory stream, whose ToArray still works
        // afterwards.
        using (var d = new System.IO.Compression.DeflateStream(ms, System.IO.Compression.CompressionLevel.Fastest)) d.Write(raw);
        return ms.ToArray();
    }

    /// <summary>
    /// Played once, when first needed, and then shared by the refusal cases and the build test, so
    /// nobody may change the array in place.
    /// </summary>
    private static readonly Lazy<byte[]> aRun = new(() => Runs.Autopilot(20).ToBytes());

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_damaged_foreign_or_other_version_file_is_refused_by_name(string what, RefusalKind kind, Func<byte[], byte[]> change)
    {
        // Throws accepts this exact exception type only, so a stray error from unpacking or from
        // an index out of range fails the case.
        var ex = Assert.Throws<RecordingRefused>(() => RunRecording.FromBytes(change(aRun.Value)));
        Assert.Equal(kind, ex.Kind);
        Assert.False(string.IsNullOrWhiteSpace(ex.Message), what);
    }

    [Fact]
    public void A_run_of_another_build_reads_but_is_never_replayed()
    {
        var run = RunRecording.FromBytes(aRun.Value);
        // The changes go to a freshly decoded object and through the bytes again, so the build is
        // judged from what a file would carry.
        run.Build = "0123456789ab";
        run.GameVersion = "0.9.0 (commit 0123456789ab)";
        var back = RunRecording.FromBytes(run.ToBytes());
        Assert.False(back.IsThisBuild);
        Assert.Contains("0.9.0 (commit 0123456789ab), build 0123456789ab", ReplaySession.Refusal(back));
        using var host = Runs.Host();
        var ex = Assert.Throws<RecordingRefused>(() => ReplaySession.StartFirst(host.Engine, back, paced: true, title: "old"));
        Assert.Equal(RefusalKind.OtherVersion, ex.Kind);
        // A refused start must leave no half-opened session on the engine.
        Assert.Null(ReplaySession.Current(host.Engine));
    }

    [Fact]
    public void Recording_a_run_and_playing_one_back_allocate_nothing_per_frame()
    {
        using var host = Runs.Host();
        host.Start(LevelStart.Prepare(host.Engine, 16));
        Assert.True(host.RunUntil(() => host.IsClickable(Ok), 20));
        host.Click(Ok);
        host.Step(8);
        if (host.Ads.IsShowingFullScreen) host.Ads.Finish(watchedToEnd: true);
        // If recording were off, the measurement below would say nothing about its cost.
        Assert.True(RunTapes.For(host.Engine).Recording);
        // The countdown's text is rebuilt each second by design; keep it out of the figure.
        GameManager.instance!.decreasetime = false;
        // The stick stays pushed, so the player keeps moving and the recorder gets changing
        // positions to write. The two seconds of play before measuring let one-time allocations
        // pass.
        host.SetJoystick(0.4f, 1f);
        host.Run(2f);
        Assert.Equal(0, SteadyAllocation.Least(() => host.Step(300)));

        // Playback is measured on a host of its own, 12 seconds into the run, when the level is
        // loaded and the replay is under way.
        var run = Runs.Autopilot(16);
        using var watcher = Runs.Host();
        var session = ReplaySession.StartFirst(watcher.Engine, RunRecording.FromBytes(run.ToBytes()), paced: true, title: "shared");
        watcher.Run(12f);
        GameManager.instance!.decreasetime = false;
        Assert.Equal(0, SteadyAllocation.Least(() => watcher.Step(120)));
    }
}
