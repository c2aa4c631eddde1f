using Morvane.Game.Content.Sprites;

namespace Morvane.Game.Tests.Content;

public class AppIconTests
{
    [Fact]
    public void The_icon_at_every_size_is_a_cream_paw_on_a_warm_opaque_tile()
    {
        foreach (int size in AppIcon.Sizes)
        {
            var img = AppIcon.Paint(size);
            Assert.Equal((size, size), (img.Width, img.Height));
            (byte R, byte G, byte B, byte A) At(float fx, float fy)
            {
                int i = ((int)(fy * size) * size + (int)(fx * size)) * 4;
                return (img.Pixels[i], img.Pixels[i + 1], img.Pixels[i + 2], img.Pixels[i + 3]);
            }
            // The pad's middle is the paw's cream; between the toes and below the pad the tile shows, warm and opaque.
            var pad = At(0.5f, 0.6f);
            Assert.True(pad is { R: > 240, G: > 225, B: > 200, A: 255 }, $"{size} px: pad is {pad}");
            foreach (var (fx, fy) in new[] { (0.5f, 0.33f), (0.5f, 0.84f), (0.16f, 0.7f), (0.84f, 0.7f) })
            {
                var tile = At(fx, fy);
                Assert.True(tile.A == 255 && tile.R > 200 && tile.R > tile.G + 40 && tile.G > tile.B, $"{size} px: tile at ({fx}, {fy}) is {tile}");
            }
            // Rounded corners: the very corner is left to whatever the icon sits on.
            Assert.True(At(0f, 0f).A < 40, $"{size} px: corner is {At(0f, 0f)}");
        }
    }
}
