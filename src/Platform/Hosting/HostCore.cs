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
        var engine = new Engine(registry, options.Clock);
        engine.BecomeCurrent();
        engine.Log.Echo = options.EchoLog;
        engine.Audio.Muted = options.Mute;
        var dir = options.ResolvedDataDir;
        try { Directory.CreateDirectory(dir); }
        catch (Exception ex) { engine.Log.Error($"Data folder '{dir}' could not be created: {ex.Message}"); }
        engine.Log.OpenFile(Path.Combine(dir, "morvane.log"));
        installServices?.Invoke(engine, options);
        return engine;
    }
}
