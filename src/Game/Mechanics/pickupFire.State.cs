using Morvane.Game.Scenes;

namespace Morvane.Game.Mechanics;

// The firefighting component's cross-scene registry and the flag the level controller reads in level 0.
public sealed partial class pickupFire
{
    public static pickupFire? ins;

    /// <summary>True while the fire has not been fought: the joystick stays hidden.</summary>
    public bool inOffing;

    static pickupFire() => GameStatics.Add(static () => ins = null);
}
