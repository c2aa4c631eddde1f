using Morvane.Platform.Core;

namespace Morvane.Game.Scenes.Levels;

/// <summary>
/// What a level builder gets: its root (already placed at the level's origin) and its facts. It also carries what one
/// phase of this build hands the next (the layout's parts to the play objects, both to the movers), so a level's
/// parts belong to this build and never to the level's shared home.
/// </summary>
public sealed class LevelBuildContext
{
    public LevelBuildContext(Transform root, LevelSpec spec) { Root = root; Spec = spec; }
    public Transform Root { get; }
    public LevelSpec Spec { get; }

    internal object? Layout { get; set; }
    internal object? Play { get; set; }
}
