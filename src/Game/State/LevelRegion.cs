namespace Morvane.Game.State;

/// <summary>
/// Where a level's root sits. Levels that share scene-root objects sit in a far-off region of their own, so the
/// camera's far clip keeps them out of sight of the rest.
/// </summary>
public enum LevelRegion { Origin, R, S }
