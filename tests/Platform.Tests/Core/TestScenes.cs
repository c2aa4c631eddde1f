using Morvane.Platform.Core;
using Morvane.Platform.Hosting;

namespace Morvane.Platform.Tests.Core;

/// <summary>Small hosts for engine tests: scenes built from lambdas, a temporary data folder each.</summary>
public static class TestHost
{
    public static HeadlessHost Create(params (string Name, SceneBuilder Build)[] scenes) => Create(null, scenes);

    private static readonly string Root = Path.Combine(Path.GetTempPath(), "morvane-tests", Environment.ProcessId.ToString());

    static TestHost()
    {
        // Each host gets its own data folder; the whole run's folders go when the test process ends.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { } };
    }

    /// <summary>A fresh data folder under the run's test folder, removed with it when the process ends.</summary>
    public static string NewDataDir() => Path.Combine(Root, Guid.NewGuid().ToString("N"));

    public static HeadlessHost Create(IClock? clock, params (string Name, SceneBuilder Build)[] scenes)
    {
        var dir = NewDataDir();
        return new HeadlessHost(new HostOptions
        {
            DataDir = dir,
            FrameRate = 60,
            Clock = clock,
            Scenes = r => { foreach (var (n, b) in scenes) r.Add(n, b); },
        });
    }

    /// <summary>A host already started on a single scene built by <paramref name="build"/>.</summary>
    public static HeadlessHost Started(SceneBuilder build)
    {
        var host = Create(("Test", build));
        host.Start("Test");
        return host;
    }
}

/// <summary>Writes every callback it receives into a shared journal.</summary>
public class Recorder : Script
{
    public List<string> Journal = new();
    public string Label = "";
    private void Note(string what) => Journal.Add(Label + ":" + what);
    protected internal override void OnCreate() => Note("create");
    protected internal override void OnEnable() => Note("enable");
    protected internal override void OnStart() => Note("start");
    protected internal override void OnUpdate() => Note("update");
    protected internal override void OnFixedUpdate() => Note("fixed");
    protected internal override void OnLateUpdate() => Note("late");
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnDestroy() => Note("destroy");
    protected internal override void OnPause(bool paused) => Note(paused ? "pause" : "resume");
}
