namespace Morvane.Platform.Core;

/// <summary>
/// Bumped whenever the shape of an engine's object tree changes: a component added or removed, an object re-parented,
/// a collider or body joining or leaving physics, a collider turned into a trigger or back. Systems that derive
/// something from the tree (which body a collider belongs to, which colliders are level geometry) keep it until the
/// number moves instead of walking the tree each step. One per engine, so another host building its scenes never
/// makes this one count again.
/// </summary>
internal sealed class Structure
{
    private int version;
    public int Version => Volatile.Read(ref version);
    public void Changed() => Interlocked.Increment(ref version);
}
