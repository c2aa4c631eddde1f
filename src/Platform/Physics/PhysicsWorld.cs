using Morvane.Platform.Core;

namespace Morvane.Platform.Physics;

/// <summary>Colliders, rigid bodies and triggers of one engine; stepped at each fixed step.</summary>
public sealed class PhysicsWorld
{
    private readonly Engine engine;

    internal PhysicsWorld(Engine engine) { this.engine = engine; }

    internal Engine Engine => engine;

    /// <summary>Integrates bodies, pushes them out of solids, then raises trigger enter/stay/leave.</summary>
    internal void Step(float dt) { }
}

/// <summary>A volume that collides (solid) or reports contacts (trigger).</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger { get; set; }
}
