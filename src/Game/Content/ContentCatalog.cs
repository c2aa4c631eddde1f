using Morvane.Game.Content.Audio;
using Morvane.Game.Content.Models;
using Morvane.Game.Content.Sprites;
using Morvane.Platform.Core;

namespace Morvane.Game.Content;

/// <summary>Everything the kit can make, by name: what a gallery lists and what the start-up warm-up walks through.</summary>
public static class ContentCatalog
{
    public static IReadOnlyList<PrefabEntry> Prefabs => PrefabCatalog.All;
    public static IReadOnlyList<string> Sprites => SpriteKit.Names;
    public static IReadOnlyList<string> Sounds => SoundKit.SoundNames;
    public static IReadOnlyList<string> MusicTracks => SoundKit.MusicNames;
    public static IReadOnlyList<ParticlePreset> Particles => ParticlePresets.All;
}

/// <summary>Builds the whole kit ahead of play so no scene pays for it, and reports what it cost.</summary>
public static class ContentKit
{
    public readonly record struct WarmReport(double ModelsMs, double SpritesMs, double SoundsMs, double MusicMs, int Meshes, int Triangles);

    /// <summary>
    /// Builds every prefab's meshes (inside a hidden root that is destroyed at the end of the frame), every sprite and
    /// every sound. Music is made on worker threads when <paramref name="musicInBackground"/> is set, else here.
    /// Needs a running engine for the prefab objects.
    /// </summary>
    public static WarmReport Warm(bool musicInBackground = true)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        Task music = musicInBackground ? SoundKit.PrepareMusic() : Task.CompletedTask;
        var holder = new GameObject("ContentWarmup");
        holder.SetActive(false);
        foreach (var p in PrefabCatalog.All) p.Create(holder.Transform);
        Component.Destroy(holder);
        double models = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        foreach (var s in SpriteKit.Names) SpriteKit.Get(s);
        double sprites = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        foreach (var s in SoundKit.SoundNames) SoundKit.Get(s);
        double sounds = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        if (!musicInBackground) foreach (var m in SoundKit.MusicNames) SoundKit.Get(m);
        double musicMs = sw.Elapsed.TotalMilliseconds;
        int tris = 0;
        var meshes = MeshKit.Snapshot();
        foreach (var m in meshes) tris += m.TriangleCount;
        _ = music;
        return new WarmReport(models, sprites, sounds, musicMs, meshes.Count, tris);
    }
}
