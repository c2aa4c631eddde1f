namespace Morvane.Platform.Rendering;

/// <summary>A rectangle of texels in an atlas page.</summary>
public readonly record struct AtlasRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
    public bool Overlaps(AtlasRect o) => X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;
}

/// <summary>
/// Places rectangles on one page, lowest top edge first (a skyline: the page's filled profile seen from below).
/// Every rectangle gets <see cref="Padding"/> free texels on each side inside its cell, so a filtered sample at an
/// entry's edge never reaches a neighbour.
/// </summary>
public sealed class SkylinePacker
{
    private readonly List<(int X, int Y, int Width)> skyline = new();

    public SkylinePacker(int width, int height, int padding)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Page size must be positive");
        if (padding < 0) throw new ArgumentOutOfRangeException(nameof(padding), "Padding cannot be negative");
        Width = width; Height = height; Padding = padding;
        Clear();
    }

    public int Width { get; }
    public int Height { get; }
    public int Padding { get; }
    /// <summary>Texels taken by cells (entries with their padding).</summary>
    public long UsedArea { get; private set; }

    /// <summary>Whether a <paramref name="w"/>×<paramref name="h"/> entry could fit an empty page at all.</summary>
    public bool CanEverFit(int w, int h) => w > 0 && h > 0 && w + 2 * Padding <= Width && h + 2 * Padding <= Height;

    public void Clear()
    {
        skyline.Clear();
        skyline.Add((0, 0, Width));
        UsedArea = 0;
    }

    /// <summary>Places a <paramref name="w"/>×<paramref name="h"/> entry; <paramref name="content"/> excludes the padding.</summary>
    public bool TryAdd(int w, int h, out AtlasRect content)
    {
        content = default;
        if (!CanEverFit(w, h)) return false;
        int cw = w + 2 * Padding, ch = h + 2 * Padding;
        int best = -1, bestTop = int.MaxValue, bestY = 0;
        for (int i = 0; i < skyline.Count; i++)
        {
            int y = FitAt(i, cw, ch);
            if (y < 0) continue;
            if (y + ch < bestTop) { best = i; bestTop = y + ch; bestY = y; }
        }
        if (best < 0) return false;
        int x = skyline[best].X;
        Raise(best, x, bestY + ch, cw);
        UsedArea += (long)cw * ch;
        content = new AtlasRect(x + Padding, bestY + Padding, w, h);
        return true;
    }

    /// <summary>The lowest y a cell can sit at when its left edge is at skyline segment <paramref name="i"/>; -1 if none.</summary>
    private int FitAt(int i, int cw, int ch)
    {
        int x = skyline[i].X;
        if (x + cw > Width) return -1;
        int y = 0, left = cw;
        for (int j = i; left > 0; j++)
        {
            y = Math.Max(y, skyline[j].Y);
            if (y + ch > Height) return -1;
            left -= skyline[j].Width;
        }
        return y;
    }

    private void Raise(int index, int x, int top, int width)
    {
        skyline.Insert(index, (x, top, width));
        int end = x + width;
        for (int j = index + 1; j < skyline.Count;)
        {
            var s = skyline[j];
            if (s.X >= end) break;
            int cut = end - s.X;
            if (cut >= s.Width) { skyline.RemoveAt(j); continue; }
            skyline[j] = (s.X + cut, s.Y, s.Width - cut);
            break;
        }
        for (int j = 0; j + 1 < skyline.Count;)
        {
            if (skyline[j].Y == skyline[j + 1].Y) { skyline[j] = (skyline[j].X, skyline[j].Y, skyline[j].Width + skyline[j + 1].Width); skyline.RemoveAt(j + 1); }
            else j++;
        }
    }
}

/// <summary>
/// Atlas pages in order: an entry goes on the first page with room, and a new page is opened when none has any,
/// up to <see cref="MaxPages"/>. When even those are full the caller starts over (<see cref="Clear"/>) rather than
/// letting entries overlap.
/// </summary>
public sealed class AtlasBook
{
    private readonly List<SkylinePacker> pages = new();

    public AtlasBook(int pageSize, int padding, int maxPages)
    {
        if (maxPages < 1) throw new ArgumentOutOfRangeException(nameof(maxPages), "At least one page");
        PageSize = pageSize; Padding = padding; MaxPages = maxPages;
        pages.Add(new SkylinePacker(pageSize, pageSize, padding));
    }

    public int PageSize { get; }
    public int Padding { get; }
    public int MaxPages { get; }
    public int PageCount => pages.Count;

    public bool CanEverFit(int w, int h) => pages[0].CanEverFit(w, h);

    /// <summary>Places an entry; false when it is too large for a page or every page allowed is full.</summary>
    public bool TryAdd(int w, int h, out int page, out AtlasRect content)
    {
        page = -1; content = default;
        if (!CanEverFit(w, h)) return false;
        for (int i = 0; i < pages.Count; i++)
            if (pages[i].TryAdd(w, h, out content)) { page = i; return true; }
        if (pages.Count == MaxPages) return false;
        var fresh = new SkylinePacker(PageSize, PageSize, Padding);
        pages.Add(fresh);
        fresh.TryAdd(w, h, out content);
        page = pages.Count - 1;
        return true;
    }

    /// <summary>Empties every page (the pages stay open).</summary>
    public void Clear()
    {
        foreach (var p in pages) p.Clear();
    }
}
