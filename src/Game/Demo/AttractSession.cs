using Morvane.Game.Frontend.MainMenu;
using Morvane.Game.Frontend.Shop;
using Morvane.Game.Level;
using Morvane.Game.Scenes.Levels;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Services;
using Morvane.Platform.Settings;

namespace Morvane.Game.Demo;

/// <summary>
/// The attract mode: the autopilot plays a random unlocked level under a "DEMO" tag while the main menu stands
/// idle. The game's own code runs, so everything it would record is held back: settings writes stay in memory and
/// are undone, analytics events are dropped, bests are not kept. The first key, click or stick movement (or the
/// end of the level) brings the main menu back as it was.
/// </summary>
public sealed class AttractSession : IRealTimeTicker
{
    public const string TagHint = "demo.hint.return";
    private const float AfterWin = 4f, AfterLoss = 2.5f;

    private readonly Engine engine;
    private readonly SettingsStore store;
    private readonly AnalyticsHub? hub;
    private readonly int choice, character;
    private float linger = -1;
    private int menuFrames = -1;

    private AttractSession(Engine engine, int level)
    {
        this.engine = engine;
        Level = level;
        store = engine.Service<SettingsStore>();
        hub = engine.TryService<AnalyticsHub>();
        choice = mainmenu.Choice;
        character = gameplay.count;
    }

    /// <summary>The session under way in this engine, or null.</summary>
    public static AttractSession? Current(Engine engine) => engine.TryService<Holder>()?.Session;

    public int Level { get; }
    public AutoDriver Driver { get; private set; } = null!;
    public bool Ended { get; private set; }

    /// <summary>Levels the attract mode may show: unlocked in either mode, with a route for the autopilot.</summary>
    public static List<int> Candidates(SettingsStore store)
    {
        var list = new List<int>();
        for (int l = LevelTable.FirstHuman; l <= StoredValues.Unlocked(store, 0); l++) if (LevelCatalog.Get(l).Autopilot.Count > 0) list.Add(l);
        for (int l = LevelTable.FirstDog; l <= StoredValues.Unlocked(store, 1); l++) if (LevelCatalog.Get(l).Autopilot.Count > 0) list.Add(l);
        return list;
    }

    /// <summary>Starts a demo of a random candidate level; null when there is none.</summary>
    public static AttractSession? Start(Engine engine)
    {
        if (Current(engine) != null) return null;
        var levels = Candidates(engine.Service<SettingsStore>());
        if (levels.Count == 0) return null;
        var s = new AttractSession(engine, levels[engine.Random.Range(0, levels.Count)]);
        s.Begin();
        return s;
    }

    /// <summary>
    /// A demo asked for at launch (<c>--demo N</c> in the window): the autopilot plays level
    /// <paramref name="level"/> as the first scene. The whole run is a show, so its records are held as an attract
    /// demo's are, and stay held when the player takes over, until the game closes: nothing of it is kept.
    /// </summary>
    public static AutoDriver StartForRun(Engine engine, int level)
    {
        HoldRecords(engine.Service<SettingsStore>(), engine.TryService<AnalyticsHub>());
        engine.Log.Info($"Demo: level {level}, nothing of this run is kept");
        engine.Start(LevelStart.Prepare(engine, level));
        var driver = AutoDriver.Attach(engine, level, handsBack: true);
        // The log says how the show went, and at what pace the screen really ran it.
        driver.Finished += d => engine.Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Demo: {0}, at {1:0} frames a second", d.Summary, d.FrameRate));
        return driver;
    }

    private static void HoldRecords(SettingsStore store, AnalyticsHub? hub)
    {
        store.BeginSandbox();
        if (hub != null) hub.Held = true;
        GameManager.RecordRuns = false;
        // A first-time tutorial would stop the show; the mark lives only in the sandbox.
        if (!store.HasKey(SettingsKeys.Tutorial)) store.SetInt(SettingsKeys.Tutorial, 0);
    }

    private void Begin()
    {
        engine.SetService(new Holder { Session = this });
        HoldRecords(store, hub);
        engine.Log.Info($"Attract mode: level {Level}");
        engine.Scenes.LoadScene(LevelStart.Prepare(engine, Level));
        Driver = AutoDriver.Attach(engine, Level, handsBack: true, tagHint: TagHint);
        engine.AddTicker(this);
    }

    public void Tick(float realDelta)
    {
        if (menuFrames >= 0)
        {
            // The menu's first frames are the demo's last: nothing they record is the player's.
            if (++menuFrames >= 3) Finish();
            return;
        }
        if (Driver.Outcome == AutoOutcome.Playing) return;
        if (Driver.Outcome == AutoOutcome.HandedBack) { Return(); return; }
        if (linger < 0) linger = Driver.Outcome == AutoOutcome.Won ? AfterWin : AfterLoss;
        linger -= realDelta;
        if (linger <= 0 || engine.Input.PlayerActed) Return();
    }

    /// <summary>Back to the main menu; the held records are let go once the menu has come up.</summary>
    private void Return()
    {
        engine.Time.TimeScale = 1;
        // The success panel's medium rectangle belongs to the level, not to the menu the player left.
        foreach (var m in new Ads.AdMediationBase?[] { Ads.MediationManager.Instance, Ads.MediationManager1.Instance, Ads.MediationManager2.Instance })
            if (EngineObject.IsAlive(m)) m!.HideNativeBanner();
        store.EndSandbox();
        mainmenu.Choice = choice;
        gameplay.count = character;
        engine.Scenes.LoadScene(SceneNames.MainMenu);
        menuFrames = 0;
    }

    private void Finish()
    {
        engine.RemoveTicker(this);
        if (hub != null) hub.Held = false;
        GameManager.RecordRuns = true;
        engine.SetService(new Holder());
        Ended = true;
        engine.Log.Info("Attract mode: back to the main menu");
    }

    private sealed class Holder { public AttractSession? Session; }
}
