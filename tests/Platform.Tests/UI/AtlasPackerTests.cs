using Morvane.Platform.Rendering;

namespace Morvane.Platform.Tests.UI;

public class AtlasPackerTests
{
    /// <summary>Padded cells: what a filtered sample near an entry's edge can reach.</summary>
    private static AtlasRect Cell(AtlasRect r, int pad) => new(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);

    private static void AssertSound(IReadOnlyList<AtlasRect> placed, int size, int pad)
    {
        for (int i = 0; i < placed.Count; i++)
        {
            var c = Cell(placed[i], pad);
            Assert.True(c.X >= 0 && c.Y >= 0 && c.Right <= size && c.Bottom <= size, $"entry {i} {placed[i]} leaves the page with its padding");
            for (int j = 0; j < i; j++)
                Assert.False(c.Overlaps(Cell(placed[j], pad)), $"entries {j} {placed[j]} and {i} {placed[i]} share texels within the padding");
        }
    }

    // Mixes of what the UI packs: glyph-sized, sprite-sized, long bars, and entries that fill the page in one go.
    [Theory]
    [InlineData("glyphs", 512, 2, 6, 40, 10, 60)]
    [InlineData("sprites", 512, 2, 30, 170, 30, 130)]
    [InlineData("bars", 256, 2, 60, 250, 2, 12)]
    [InlineData("no padding", 128, 0, 1, 20, 1, 20)]
    [InlineData("wide padding", 256, 8, 4, 50, 4, 50)]
    public void Entries_never_share_texels_and_a_full_page_refuses_instead_of_overlapping(string mix, int size, int pad, int minW, int maxW, int minH, int maxH)
    {
        var packer = new SkylinePacker(size, size, pad);
        var rng = new Random(mix.Length * 7919 + size);
        var placed = new List<AtlasRect>();
        int refused = 0;
        for (int n = 0; n < 4000 && refused < 50; n++)
        {
            int w = rng.Next(minW, maxW + 1), h = rng.Next(minH, maxH + 1);
            if (packer.TryAdd(w, h, out var r))
            {
                Assert.Equal((w, h), (r.Width, r.Height));
                placed.Add(r);
            }
            else refused++;
        }
        Assert.True(refused > 0, "the page never filled up");
        Assert.True(placed.Count > 4, "almost nothing was placed");
        AssertSound(placed, size, pad);
        Assert.True(packer.UsedArea <= (long)size * size);
        // A full page is still usable at its gaps: the smallest entry goes somewhere sound or is refused.
        if (packer.TryAdd(minW, minH, out var last)) { placed.Add(last); AssertSound(placed, size, pad); }
    }

    [Theory]
    [InlineData(64, 2, 60, 60, true)]     // exactly the page with its padding
    [InlineData(64, 2, 61, 10, false)]    // one texel too wide with padding
    [InlineData(64, 0, 64, 64, true)]
    [InlineData(64, 2, 0, 10, false)]     // empty entries are not placed
    public void An_entry_fits_a_page_only_with_its_padding(int size, int pad, int w, int h, bool fits)
    {
        var packer = new SkylinePacker(size, size, pad);
        Assert.Equal(fits, packer.CanEverFit(w, h));
        Assert.Equal(fits, packer.TryAdd(w, h, out var r));
        if (!fits) return;
        Assert.Equal(new AtlasRect(pad, pad, w, h), r);
        Assert.False(packer.TryAdd(1, 1, out _));   // the page is full now
        packer.Clear();
        Assert.True(packer.TryAdd(w, h, out var again));
        Assert.Equal(r, again);
    }

    [Fact]
    public void A_full_page_spills_to_a_new_one_and_a_full_book_refuses_until_cleared()
    {
        var book = new AtlasBook(pageSize: 102, padding: 2, maxPages: 2);
        var onPage = new[] { new List<AtlasRect>(), new List<AtlasRect>() };
        int count = 0;
        while (book.TryAdd(30, 30, out int page, out var r))
        {
            onPage[page].Add(r);
            count++;
            Assert.True(count < 100, "the book never filled up");
        }
        // 34×34 cells: three by three fill a 102-texel page exactly, then the second page.
        Assert.Equal(2, book.PageCount);
        Assert.Equal(9, onPage[0].Count);
        Assert.Equal(9, onPage[1].Count);
        AssertSound(onPage[0], 102, 2);
        AssertSound(onPage[1], 102, 2);

        Assert.False(book.TryAdd(200, 10, out _, out _));   // larger than any page: never placed, even when empty
        book.Clear();
        Assert.True(book.TryAdd(30, 30, out int p0, out var first));
        Assert.Equal((0, new AtlasRect(2, 2, 30, 30)), (p0, first));
        Assert.False(book.TryAdd(200, 10, out _, out _));
    }
}
