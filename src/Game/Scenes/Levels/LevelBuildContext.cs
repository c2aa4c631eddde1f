using Morvane.Platform.Core;

namespace Morvane.Game.Scenes.Levels;

/// <summary>What a level builder gets: its root (already placed at the level's origin) and its facts.</summary>
public sealed class LevelBuildContext
{
    public LevelBuildContext(Transform root, LevelSpec spec) { Root = root; Spec = spec; }
    public Transform Root { get; }
    public LevelSpec Spec { get; }
}
