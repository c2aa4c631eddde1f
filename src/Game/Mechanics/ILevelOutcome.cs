namespace Morvane.Game.Mechanics;

/// <summary>How a piece of a level ends it: the goal reached, or the level lost.</summary>
public interface ILevelOutcome
{
    /// <summary>The goal is reached: the clock stops, the run is recorded and the success sequence begins.</summary>
    void levelcomplete();

    /// <summary>The level is lost, now.</summary>
    void showfailure();

    /// <summary>The level is lost, now, for <paramref name="why"/>: the failure panel says so.</summary>
    void Lose(LevelFailure why);

    /// <summary>
    /// The level can no longer be won, for <paramref name="why"/> (a rival is in first): play goes on, and when it is
    /// lost, by the clock or otherwise, the failure panel says why.
    /// </summary>
    void CannotWin(LevelFailure why);

    /// <summary>
    /// A rider fell off: the controls of the ride and the pause button go, the scream plays, and the level is lost
    /// <paramref name="seconds"/> of game time later, as the controller's own delayed call.
    /// </summary>
    void FailAfterFall(float seconds);
}
