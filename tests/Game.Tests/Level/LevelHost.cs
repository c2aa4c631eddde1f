using System.Numerics;
using Morvane.Game.Frontend.MainMenu;
using Morvane.Game.Level;
using Morvane.Game.Scenes;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;

namespace Morvane.Game.Tests.Level;

/// <summary>Starts the real gameplay scene on a chosen level and drives it by its buttons.</summary>
public sealed class LevelHost : IDisposable
{
    public const string OkButton = "Subcanvas/LvlInfo_PopUp/Card/OkButton";

    public LevelHost(int level, bool tutorialSeen = true, int? choice = null, Action<HeadlessHost>? before = null, int frameRate = 60, string? dir = null)
    {
        Host = new HeadlessHost(new HostOptions { DataDir = dir ?? TempData.NewDir(), Scenes = GameScenes.Register, FrameRate = frameRate });
        mainmenu.Choice = choice ?? (level >= 15 ? 1 : 0);
        Host.Settings.SetInt(mainmenu.Choice != 0 ? SettingsKeys.Level1 : SettingsKeys.Level, level);
        if (tutorialSeen) Host.Settings.SetInt(SettingsKeys.Tutorial, 0);
        before?.Invoke(Host);
        Host.Start(SceneNames.Gameplay);
    }

    private readonly bool ownsHost = true;

    private LevelHost(HeadlessHost host) { Host = host; ownsHost = false; }

    /// <summary>Drives a level in a host that got there by itself (through the menus); the host stays the caller's.</summary>
    public static LevelHost Attach(HeadlessHost host) => new(host);

    public HeadlessHost Host { get; }
    public GameManager Gm => GameManager.instance!;
    public float TimeScale => Host.Engine.Time.TimeScale;

    public bool Shown(string path) => Host.Find(path)?.ActiveInHierarchy == true;

    /// <summary>Runs the intro until the objective is typed and OK can be pressed.</summary>
    public void ReachObjective()
    {
        // The objective types one letter a frame, so a slow frame rate takes longer to reach OK.
        float patience = 20f * MathF.Max(1f, 60f * Host.FrameDelta);
        Assert.True(Host.RunUntil(() => Host.IsClickable(OkButton), patience), "the objective popup never offered OK");
    }

    public void StartPlay()
    {
        ReachObjective();
        Host.Click(OkButton);
        Host.Step();
        CloseAds();
    }

    /// <summary>Closes whatever full-screen ad play brought up (the first confirmation offers an interstitial).</summary>
    public void CloseAds()
    {
        for (int i = 0; i < 4; i++)
        {
            Host.Step();
            if (!Host.Ads.IsShowingFullScreen) continue;
            Host.Ads.Finish(watchedToEnd: true);
            Host.Step(2);
        }
    }

    // ---- autopilot: the joystick alone, steered by heading error as a player would ----

    /// <summary>
    /// Walks <paramref name="body"/> to (x, z) of the level root's space: stick X from the heading error (±45° is
    /// full lock), Y full forward, until within 1 m or until <paramref name="until"/> holds. <paramref name="eachFrame"/> sees every frame on the way.
    /// </summary>
    public void WalkTo(GameObject body, Transform levelRoot, float x, float z, Action? eachFrame = null, float maxSeconds = 30f, Func<bool>? until = null)
    {
        var goal = levelRoot.TransformPoint(new Vector3(x, 0, z));
        bool arrived = Host.RunUntil(() =>
        {
            eachFrame?.Invoke();
            if (until != null && until()) return true;
            var p = body.Transform.Position;
            var to = new Vector2(goal.X - p.X, goal.Z - p.Z);
            if (to.Length() < 1f) return true;
            var f = body.Transform.Forward;
            float error = Wrap(MathF.Atan2(to.X, to.Y) - MathF.Atan2(f.X, f.Z)) * 180f / MathF.PI;
            Host.SetJoystick(Math.Clamp(error / 45f, -1f, 1f), 1f);
            return false;
        }, maxSeconds);
        Host.ReleaseJoystick();
        Assert.True(arrived, $"{body.Name} never reached ({x}, {z}); it stands at {body.Transform.Position}");
    }

    private static float Wrap(float radians)
    {
        while (radians > MathF.PI) radians -= 2 * MathF.PI;
        while (radians < -MathF.PI) radians += 2 * MathF.PI;
        return radians;
    }

    /// <summary>
    /// A kinematic body tagged "Player" standing at <paramref name="at"/> of level <paramref name="level"/>'s root, where a
    /// rider would be: for hazards met before the level's own vehicle is there to meet them.
    /// </summary>
    public GameObject StandIn(int level, Vector3 at)
    {
        using var entered = Host.Engine.Enter();
        var go = new GameObject("StandInRider") { Tag = "Player" };
        go.Transform.Position = Gm.Levels[level].Transform.TransformPoint(at);
        var box = go.AddComponent<Platform.Physics.BoxCollider>();
        box.Size = new Vector3(0.6f, 1.6f, 1.7f);
        box.Center = new Vector3(0, 0.8f, 0);
        go.AddComponent<Platform.Physics.Rigidbody>().IsKinematic = true;
        return go;
    }

    /// <summary>What the failure panel says: its picture's name and its line, which must tell <paramref name="why"/>.</summary>
    public void AssertFailureTells(Morvane.Game.Mechanics.LevelFailure why)
    {
        Assert.True(Shown("Subcanvas/Failed_PopUp"), "no failure panel");
        var (icon, key) = LevelOutcome.FailureFace(why);
        Assert.Equal("icon." + icon, Gm.FailIcon!.Sprite!.Name);
        Assert.Equal(Host.Engine.Ui.Words[key], Gm.FailText!.Content);
    }

    /// <summary>The congratulation tells what the run did and lights as many paws as the success panel.</summary>
    public void AssertCongratulationTells(int level, int paws)
    {
        Assert.True(Shown("Subcanvas/Congra_PopUp"), "no congratulation");
        Assert.Equal(Host.Engine.Ui.Words[LevelOutcome.DoneKey(level)], Gm.DoneText!.Content);
        Assert.Equal(paws, Gm.CongratsPaws.Count(p => p.Color == GameManager.PawLit));
        Assert.Equal(paws, Gm.RunPaws.Count(p => p.Color == GameManager.PawLit));
    }

    public void Dispose() { if (ownsHost) Host.Dispose(); }
}
