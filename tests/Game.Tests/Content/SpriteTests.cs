/*
 * Checks the drawn sprites by reading their pixels: clear corners, soft edges, room to stretch,
 * and no two icons or tiles alike. Sprites come from SpriteKit by name, and most tests look at the
 * alpha byte of each pixel, the fourth of four. The last test covers the lookup itself, which must
 * return one shared object per name and throw for names it does not know.
 */
using Morvane.Game.Content.Sprites;
using Morvane.Platform.Rendering;

namespace Morvane.Game.Tests.Content;

public class SpriteTests
{
    /// <summary>
    /// Pixels run row by row with four bytes each. In an image 64 wide, (1, 2) is pixel 129, so its
    /// alpha is at 129 × 4 + 3 = 519.
    /// </summary>
    private static byte Alpha(ImageData img, int x, int y) => img.Pixels[(y * img.Width + x) * 4 + 3];

    public static TheoryData<string> Rounded => new() { "panel", "button.green", "button.red.pressed", "circle", "bar.track", "tile.0", "tile.17", "tile.29" };

    [Theory]
    [MemberData(nameof(Rounded))]
    public void Rounded_sprites_have_clear_corners_and_a_solid_middle(string name)
    {
        var img = SpriteKit.Get(name).Image;
        int w = img.Width - 1, h = img.Height - 1;
        foreach (var (x, y) in new[] { (0, 0), (w, 0), (0, h), (w, h) })
            Assert.True(Alpha(img, x, y) == 0, $"{name}: corner ({x},{y}) is not transparent");
        // The limit is about half of 255, so a see-through panel still passes as solid.
        Assert.True(Alpha(img, img.Width / 2, img.Height / 2) > 120, $"{name}: middle is not solid");
    }

    [Theory]
    [InlineData("circle")]
    [InlineData("icon.play")]
    [InlineData("icon.coin")]
    public void Edges_are_anti_aliased(string name)
    {
        // A hard-edged shape has only empty and full pixels; a smooth one has a band of partial ones.
        var img = SpriteKit.Get(name).Image;
        int partial = 0;
        // Starts at the first alpha byte and steps by one pixel. Values near either end count as
        // empty or full, so slight rounding is not taken for smoothing.
        for (int i = 3; i < img.Pixels.Length; i += 4) if (img.Pixels[i] is > 10 and < 245) partial++;
        Assert.True(partial > img.Width / 2, $"{name}: only {partial} partly covered pixels");
    }

    [Fact]
    public void Sliced_sprites_leave_a_stretchable_middle()
    {
        foreach (var name in new[] { "panel", "button.blue", "button.blue.pressed", "bar.fill", "bar.track" })
        {
            var s = SpriteKit.Get(name);
            Assert.True(s.IsSliced, name);
            Assert.True(s.Border.X + s.Border.Z < s.Image.Width, $"{name}: borders cover the whole width");
            // X and Z are the side borders, Y and W the upper and lower ones. A sum of zero is
            // accepted for sprites that stretch only in width.
            Assert.True(s.Border.Y + s.Border.W < s.Image.Height || s.Border.Y + s.Border.W == 0, $"{name}: borders cover the whole height");
        }
    }

    [Fact]
    public void Pressed_buttons_look_different_from_normal_ones()
    {
        // Assert.NotEqual compares the arrays byte by byte, so two separate arrays with the same
        // picture would fail.
        foreach (var a in Enum.GetValues<Accent>())
            Assert.NotEqual(SpriteKit.Button(a).Image.Pixels, SpriteKit.Button(a, pressed: true).Image.Pixels);
    }

    [Fact]
    public void Every_icon_and_tile_is_drawn_and_no_two_are_alike()
    {
        var seen = new Dictionary<string, string>();
        foreach (var name in SpriteKit.Names)
        {
            if (!name.StartsWith("icon.", StringComparison.Ordinal) && !name.StartsWith("tile.", StringComparison.Ordinal)) continue;
            var img = SpriteKit.Get(name).Image;
            int opaque = 0;
            for (int i = 3; i < img.Pixels.Length; i += 4) if (img.Pixels[i] > 128) opaque++;
            // At least a twentieth must be covered: a 64 × 64 image has 4096 pixels, so 205 is the
            // least that passes.
            Assert.True(opaque > img.Width * img.Height / 20, $"{name} is nearly empty");
            // The hash stands for the content. The arrays themselves would be compared by
            // reference as dictionary keys, and twins would go unnoticed.
            var key = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(img.Pixels));
            Assert.False(seen.TryGetValue(key, out var twin), $"{name} looks exactly like {twin}");
            seen[key] = name;
        }
        Assert.Equal(30, LevelTiles.Themes.Length);
    }

    [Fact]
    public void Sprites_are_built_once_and_unknown_names_are_refused()
    {
        Assert.Same(SpriteKit.Get("panel"), SpriteKit.Get("panel"));
        Assert.Same(SpriteKit.LevelTile(5), SpriteKit.Get("tile.5"));
        // Thirty themes make tile.29 the last valid tile. Case matters too: button.green exists,
        // while button.GREEN is refused.
        foreach (var bad in new[] { "tile.30", "tile.-1", "icon.nothing", "button.GREEN", "button.teal", "" })
            Assert.Throws<ArgumentException>(() => SpriteKit.Get(bad));
    }
}
