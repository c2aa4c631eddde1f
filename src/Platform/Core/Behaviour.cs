namespace Morvane.Platform.Core;

/// <summary>
/// A component with an enabled switch and the engine's lifecycle:
/// creation (once, when first active) → enable → … → disable → destroy.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    internal bool created;
    internal bool enabledAndActive;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (IsAttachedLive) Engine.Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy of a live scene.</summary>
    public bool IsActiveAndEnabled => enabledAndActive;

    // Settings made before the component joins an object are only stored; the lifecycle reads them on joining.
    internal bool IsAttachedLive => !IsDestroyed && HasObject && GameObject.IsLive;

    /// <summary>Creation: once, when the object is first active in a live scene; fields set by the scene are in place.</summary>
    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
}
