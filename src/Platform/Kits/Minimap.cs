using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;

namespace Morvane.Platform.Kits;

/// <summary>
/// Keeps the minimap camera on its object straight above <see cref="Target"/>, looking down. North-up by default
/// (+z is up on the map); with <see cref="TurnWithTarget"/> the map turns so the target's heading is up. It follows
/// after every script has moved things this frame, so the map never lags a frame behind the player.
/// </summary>
public sealed class Minimap : Script
{
    private Transform? target;
    private Vector3 heading = Vector3.UnitZ;

    /// <summary>The transform the map centres on; setting it moves the map there at once.</summary>
    public Transform? Target
    {
        get => target;
        set { target = value; if (IsActiveAndEnabled) Follow(); }
    }

    /// <summary>Metres above the target.</summary>
    public float Height { get => height; set => height = KitMath.Finite(value, nameof(Height)); }
    private float height = 60f;

    /// <summary>Turn the map with the target's heading instead of keeping north up.</summary>
    public bool TurnWithTarget { get; set; }

    private Camera? camera;

    /// <summary>The camera on this object, made a minimap camera (and added when missing) on first use.</summary>
    public Camera Camera
    {
        get
        {
            if (camera != null && !camera.IsDestroyed) return camera;
            camera = GetComponent<Camera>() ?? GameObject.AddComponent<Camera>();
            camera.IsMinimap = true;
            if (!(camera.OrthographicSize > 0)) camera.OrthographicSize = 40f;
            return camera;
        }
    }

    protected internal override void OnCreate() => _ = Camera;

    protected internal override void OnEnable() => Follow();

    protected internal override void OnLateUpdate() => Follow();

    private void Follow()
    {
        var t = target;
        if (t == null || t.IsDestroyed) return;
        var p = t.Position;
        Transform.Position = new Vector3(p.X, p.Y + Height, p.Z);
        // A target pointing straight up or down has no heading: keep the last one.
        if (TurnWithTarget && KitMath.Flat(t.Forward, out var h)) heading = h;
        Transform.Rotation = Transform.LookRotation(-Vector3.UnitY, TurnWithTarget ? heading : Vector3.UnitZ);
    }
}
