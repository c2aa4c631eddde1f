using Morvane.Game.Content.Audio;
using Morvane.Game.Content.Models;
using Morvane.Game.Content.Sprites;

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
