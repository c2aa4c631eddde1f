namespace Morvane.Game.Mechanics;

/// <summary>Why a level was lost, as the failure panel tells the player.</summary>
public enum LevelFailure
{
    /// <summary>Lost with no reason given.</summary>
    None,
    /// <summary>The clock ran out.</summary>
    TimeUp,
    /// <summary>A rival reached the race's finish first.</summary>
    RaceLost,
    /// <summary>A train hit the player on the tracks.</summary>
    HitByTrain,
    /// <summary>A tram hit the player on its line.</summary>
    HitByTram,
    /// <summary>The train to be caught left without the player.</summary>
    MissedTrain,
    /// <summary>A branch knocked the rider off the zipline.</summary>
    FellOff,
}
