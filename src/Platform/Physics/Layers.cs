namespace Morvane.Platform.Physics;

/// <summary>
/// Names of the 32 object layers. The named ones are fixed, like the level data that uses them, so a name means the
/// same index in every host; the other slots have no name.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int Walls = 8;
    public const int Count = 32;

    private static readonly string?[] names = MakeNames();

    private static string?[] MakeNames()
    {
        var n = new string?[Count];
        n[Default] = "Default";
        n[IgnoreRaycast] = "Ignore Raycast";
        n[Water] = "Water";
        n[Walls] = "Walls";
        return n;
    }

    /// <summary>The index of a named layer, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < Count; i++) if (string.Equals(names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The name of a layer; empty for an unnamed slot.</summary>
    public static string LayerToName(int layer) => (uint)layer < Count ? names[layer] ?? "" : "";
}

/// <summary>A set of layers as bits, for ray casts.</summary>
public readonly struct LayerMask
{
    public LayerMask(int value) { Value = value; }

    public int Value { get; }

    public static readonly LayerMask Everything = new(~0);
    public static readonly LayerMask Nothing = new(0);
    /// <summary>What a ray cast hits by default: every layer except "Ignore Raycast".</summary>
    public static readonly LayerMask DefaultRaycast = new(~(1 << Layers.IgnoreRaycast));

    public bool Contains(int layer) => (uint)layer < Layers.Count && (Value & (1 << layer)) != 0;

    /// <summary>The mask of the named layers; an unknown name adds nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int layer = Layers.NameToLayer(n);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    public static implicit operator int(LayerMask m) => m.Value;
    public static implicit operator LayerMask(int v) => new(v);
}
