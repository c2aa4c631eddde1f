using Morvane.Game.Content.Audio;
using Morvane.Game.Content.Models;
using Morvane.Game.Content.Sprites;
using Morvane.Platform.Core;

namespace Morvane.Game.Content;

/// <summary>Builds the whole kit ahead of play so no scene pays for it, and reports what it cost.</summary>
public static class ContentWarmup
{
    /// <summary>
    /// Starts painting every sprite and making every sound and both music loops on worker threads, and returns at
    /// once. Called as the game starts, the work overlaps opening the window, so the first scene finds it done; a
    /// sprite or clip still being made when a scene asks for it is waited for, never made twice.
    /// </summary>
    public static Task StartPainting()
    {
        var music = SoundKit.PrepareMusic();
        var sprites = Task.Run(() => Parallel.ForEach(SpriteKit.Names, n => SpriteKit.Get(n)));
        var sounds = Task.Run(() => Parallel.ForEach(SoundKit.SoundNames, n => SoundKit.Get(n)));
        return Task.WhenAll(music, sprites, sounds);
    }

    /// <summary>Milliseconds spent: the calling thread's total (what start-up waits for) and each part's own wall time.</summary>
    public readonly record struct WarmReport(double TotalMs, double ModelsMs, double SpritesMs, double SoundsMs, double MusicMs, int Meshes, int Triangles);

    /// <summary>
    /// Builds every prefab's meshes on the calling thread (inside a hidden root destroyed at the end of the frame; the
    /// engine must be running), while sprites and sounds are made on worker threads alongside. Music is started on
    /// workers and left to finish in the background when <paramref name="musicInBackground"/> is set, else awaited.
    /// </summary>
    public static WarmReport Warm(bool musicInBackground = true)
    {
        var total = System.Diagnostics.Stopwatch.StartNew();
        var musicClock = System.Diagnostics.Stopwatch.StartNew();
        Task music = SoundKit.PrepareMusic();
        double spritesMs = 0, soundsMs = 0, musicMs = 0;
        var sprites = Task.Run(() =>
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            Parallel.ForEach(SpriteKit.Names, n => SpriteKit.Get(n));
            spritesMs = sw.Elapsed.TotalMilliseconds;
        });
        var sounds = Task.Run(() =>
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            Parallel.ForEach(SoundKit.SoundNames, n => SoundKit.Get(n));
            soundsMs = sw.Elapsed.TotalMilliseconds;
        });
        var holder = new GameObject("ContentWarmup");
        holder.SetActive(false);
        foreach (var p in PrefabCatalog.All) p.Create(holder.Transform);
        Component.Destroy(holder);
        double models = total.Elapsed.TotalMilliseconds;
        Task.WaitAll(sprites, sounds);
        if (!musicInBackground)
        {
            music.GetAwaiter().GetResult();
            musicMs = musicClock.Elapsed.TotalMilliseconds;
        }
        int tris = 0;
        var meshes = MeshKit.Snapshot();
        foreach (var m in meshes) tris += m.TriangleCount;
        return new WarmReport(total.Elapsed.TotalMilliseconds, models, spritesMs, soundsMs, musicMs, meshes.Count, tris);
    }
}
