using Morvane.Platform.Core;
using Morvane.Platform.Physics;

namespace Morvane.Game.Mechanics.Objectives;

/// <summary>
/// A train: touching it while it is dangerous fails the level; the first touch settles it either way, and a train
/// the player never reached fails the level when the scene reports it missed.
/// </summary>
public sealed class TrainReached : Script
{
    public ILevelOutcome? gm;
    private bool failure;
    public bool checkPlayerCollusion;
    /// <summary>A tram, not a train: the failure panel names what hit the player.</summary>
    public bool tram;

    public bool Settled => failure;

    protected override void OnStart() => gm = FindObjectOfType<ILevelOutcome>()!;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        if (checkPlayerCollusion && !failure)
        {
            gm!.Lose(tram ? LevelFailure.HitByTram : LevelFailure.HitByTrain);
            Engine.Log.Info("falied---------");
        }
        failure = true;
        checkPlayerCollusion = false;
    }

    /// <summary>The train left without the player: fails the level unless the player touched it first.</summary>
    public void failuredetect()
    {
        if (!failure) (gm ?? FindObjectOfType<ILevelOutcome>()!).Lose(LevelFailure.MissedTrain);
    }
}
