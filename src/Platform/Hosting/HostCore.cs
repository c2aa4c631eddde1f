using Morvane.Platform.Core;

namespace Morvane.Platform.Hosting;

/// <summary>What both hosts do the same way: make a fresh engine, register scenes, reset game statics, install services.</summary>
public static class HostCore
{
    /// <summary>Hooks that install services into a new engine (settings, device, ads, analytics); each host adds its own kinds.</summary>
    public static Engine CreateEngine(HostOptions options, Action<Engine, HostOptions>? installServices)
    {
        var registry = new SceneRegistry();
        options.Scenes?.Invoke(registry);
        // A new host is a new process: the game's static state goes back to its initial values.
        registry.RaiseReset();
        // Checked and claimed before anything is written: a second copy on the same folder never touches it.
        var folder = DataFolder.Claim(options.ResolvedDataDir);
        var engine = new Engine(registry, options.Clock);
        engine.ReleaseLast(folder);
        engine.BecomeCurrent();
        engine.Log.Echo = options.EchoLog;
        engine.Audio.Muted = options.Mute;
        try
        {
            engine.Log.OpenFile(Path.Combine(folder.Path, "morvane.log"));
            installServices?.Invoke(engine, options);
        }
        catch
        {
            engine.Dispose();
            throw;
        }
        return engine;
    }
}
