using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Kits;

namespace Morvane.Game.Mechanics.Controls;

/// <summary>
/// Puts the walking character at <see cref="newpos"/> (optionally three times its size), shows it and switches the
/// joystick on — once, on the first frame after this object is first shown.
/// </summary>
public sealed class PlayerPosChanger : Script
{
    public ILevelRig gm = null!;
    public GameObject newpos = null!;
    public bool rescale;

    protected override void OnStart()
    {
        gm = FindObjectOfType<ILevelRig>()!;
        var player = gm.Player.Transform;
        player.Position = newpos.Transform.Position;
        player.Rotation = newpos.Transform.Rotation;
        if (rescale) player.LocalScale = new Vector3(3, 3, 3);
        gm.Player.SetActive(true);
        var stick = gm.Joystick.GetComponent<Joystick>();
        if (stick != null) stick.Enabled = true;
    }
}
