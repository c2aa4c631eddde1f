using Morvane.Game.Content.Models;
using Morvane.Game.Level;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Platform.Core;
using Morvane.Platform.UI;

namespace Morvane.Game.Scenes.Levels;

/// <summary>
/// What the levels' play objects need from the scene: the controller, the play canvas, the stand-in button, and the
/// parts of the person and the dog that a level shows (the puppy in the arms, the things in the mouth).
/// </summary>
public sealed class GameplayRefs
{
    private Characters.DogMouth? mouth;
    private GameObject? carriedPup;

    public GameplayRefs(GameManager gm, Canvas playCanvas)
    {
        Gm = gm;
        PlayCanvas = playCanvas;
        NoButton = Zones.NoButton(playCanvas.Transform);
    }

    public GameManager Gm { get; }
    public Canvas PlayCanvas { get; }

    /// <summary>The permanently hidden button of event zones.</summary>
    public GameObject NoButton { get; }

    /// <summary>The player dog's mouth items, each hidden until a level's action shows it.</summary>
    public Characters.DogMouth Mouth => mouth ??= Characters.MouthOf(Gm.Dog);

    /// <summary>The puppy the person carries, hidden until a pick-up shows it.</summary>
    public GameObject CarriedPup => carriedPup ??= Characters.CarriedPupOf(Gm.Player);
}
