namespace Morvane.Platform.Core;

/// <summary>
/// Bumped whenever the shape of the object tree changes: a component added or removed, an object re-parented, a
/// collider or body joining or leaving physics, a collider turned into a trigger or back. Systems that derive
/// something from the tree (which body a collider belongs to, which colliders are level geometry) keep it until the
/// number moves instead of walking the tree each step. Shared by every engine in the process: a change in one only
/// costs the others a recount.
/// </summary>
internal static class Structure
{
    private static int version;
    public static int Version => Volatile.Read(ref version);
    public static void Changed() => Interlocked.Increment(ref version);
}
