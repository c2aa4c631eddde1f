using Morvane.Game.Level;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Platform.Core;
using Morvane.Platform.UI;

namespace Morvane.Game.Scenes.Levels;

/// <summary>What the levels' play objects need from the scene: the controller, the play canvas and the stand-in button.</summary>
public sealed class GameplayRefs
{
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
}
