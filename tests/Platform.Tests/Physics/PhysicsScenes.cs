/*
 * Supplies the scene pieces and scripts that the physics tests share. Kit creates objects in the
 * scene being built: Box makes a collider without a body, and Ground and Body build on it.
 * TriggerLog records trigger callbacks in a list the test can read, and Walker moves its object at
 * a steady speed by one of two routes.
 */
using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Physics;

namespace Morvane.Platform.Tests.Physics;

/// <summary>Pieces of level geometry and bodies for physics tests.</summary>
internal static class Kit
{
    public static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = Layers.Default, bool trigger = false, Vector3? euler = null)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        // Angles are in degrees; without them the object keeps its starting rotation.
        if (euler is { } e) go.Transform.EulerAngles = e;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>A ground slab with its top at y = 0.</summary>
    public static BoxCollider Ground(float size = 40f) => Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(size, 1, size));

    /// <summary>
    /// Rotation is frozen for each body made here, so a test that assigns Constraints itself must
    /// include FreezeRotation to keep it.
    /// </summary>
    public static Rigidbody Body(string name, Vector3 position, Vector3 size, bool kinematic = false, bool gravity = true)
    {
        var box = Box(name, position, size);
        var rb = box.GameObject.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        rb.UseGravity = gravity;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        return rb;
    }
}

/// <summary>Writes the trigger callbacks it hears as "Label:enter:Other".</summary>
public class TriggerLog : Script
{
    /// <summary>
    /// Tests put one shared list into several logs, so that the order of entries across objects can
    /// be compared.
    /// </summary>
    public List<string> Journal = new();
    public string Label = "";
    public bool Throw;

    /// <summary>
    /// The entry is written before the throw, so the journal shows the call even when the script
    /// fails.
    /// </summary>
    protected internal override void OnTriggerEnter(Collider other) { Journal.Add($"{Label}:enter:{other.Name}"); if (Throw) throw new InvalidOperationException("boom"); }
    protected internal override void OnTriggerStay(Collider other) => Journal.Add($"{Label}:stay:{other.Name}");
    protected internal override void OnTriggerExit(Collider other) => Journal.Add($"{Label}:exit:{other.Name}");
}

/// <summary>Moves its transform every frame like the joystick does, or its body by MovePosition each fixed step.</summary>
public class Walker : Script
{
    public Vector3 PerSecond;
    /// <summary>
    /// Chooses one route: false moves the transform in OnUpdate, true moves the body in
    /// OnFixedUpdate. The other callback then does nothing.
    /// </summary>
    public bool ThroughBody;

    protected internal override void OnUpdate()
    {
        if (!ThroughBody) Transform.Position += PerSecond * Engine.Time.DeltaTime;
    }

    protected internal override void OnFixedUpdate()
    {
        if (ThroughBody) GetComponent<Rigidbody>()!.MovePosition(Transform.Position + PerSecond * Engine.Time.DeltaTime);
    }
}
