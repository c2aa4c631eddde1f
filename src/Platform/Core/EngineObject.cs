namespace Morvane.Platform.Core;

/// <summary>Base of everything that lives in a scene and can be destroyed.</summary>
public abstract class EngineObject
{
    private static int nextId;

    protected EngineObject() { InstanceId = Interlocked.Increment(ref nextId); }

    public int InstanceId { get; }

    /// <summary>True once the object was destroyed; a reference kept past that points at a dead object.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Null-or-destroyed test for references that may outlive their scene.</summary>
    public static bool IsAlive(EngineObject? o) => o is not null && !o.IsDestroyed;
}
