using Morvane.Platform.Animation;
using Morvane.Platform.Core;
using Morvane.Platform.Kits;
using Morvane.Platform.Rendering;

namespace Morvane.Game.Mechanics;

/// <summary>What the pieces of a level act on: the two bodies, the stick, the gameplay camera and the minimap.</summary>
public interface ILevelRig
{
    /// <summary>The person.</summary>
    GameObject Player { get; }
    GameObject Dog { get; }
    /// <summary>The object of the on-screen stick; its <see cref="Platform.Kits.Joystick"/> drives whatever it is handed to.</summary>
    GameObject Joystick { get; }
    Camera SecCamera { get; }
    Minimap? Map { get; }

    /// <summary>Puts the minimap back on the body the player walks with in this level.</summary>
    void FollowBodyOnMap();

    /// <summary>In a dog level: what the dog turns to for its action, and the action's clip.</summary>
    GameObject? DogTarget { get; }
    AnimationClip? DogAction { get; }

    /// <summary>The short chime of a rescue step.</summary>
    void PlayCheckSound();
}
