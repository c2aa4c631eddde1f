namespace Morvane.Platform.UI;

/// <summary>
/// The enabled canvases in drawing order: higher sort order later, equal orders in the order they were enabled.
/// Sorted lazily, when a canvas came, went or changed its order.
/// </summary>
internal sealed class CanvasOrder
{
    private readonly List<Canvas> canvases = new();
    private bool dirty;
    private int enableSerial;

    public int Count => canvases.Count;

    public void Add(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.EnableSerial = ++enableSerial;
        canvases.Add(c);
        dirty = true;
    }

    public void Remove(Canvas c) { if (canvases.Remove(c)) dirty = true; }
    public void Changed() => dirty = true;

    /// <summary>Every enabled canvas, back to front (nested ones included: the walk skips them).</summary>
    public List<Canvas> Sorted()
    {
        if (dirty) Sort();
        return canvases;
    }

    /// <summary>A canvas under another is drawn as part of its parent.</summary>
    public static bool IsNested(Canvas c)
    {
        for (var t = c.Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() != null) return true;
        return false;
    }

    private void Sort()
    {
        // Insertion sort: stable, allocation-free, and the list is short.
        for (int i = 1; i < canvases.Count; i++)
        {
            var x = canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(x, canvases[j])) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = x;
        }
        dirty = false;
    }

    private static bool Before(Canvas a, Canvas b) => a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.EnableSerial < b.EnableSerial;
}
