using System.Numerics;
using Morvane.Platform.Raylib;

namespace Morvane.Window.Tests;

public class LetterboxTests
{
    [Theory]
    [InlineData(2560, 1440, 0)]     // auto: the design size twice as big
    [InlineData(2560, 1440, 100)]   // the designed pixel size and more room
    [InlineData(1920, 1080, 150)]
    [InlineData(3440, 1440, 0)]     // wide: the canvas is wider, no bars
    [InlineData(1000, 600, 0)]      // smaller than the design: scaled below 1
    public void The_window_is_filled_and_its_corners_are_the_canvas_corners(int w, int h, int percent)
    {
        var (cw, ch, scale) = Morvane.Platform.UI.UiSystem.Fit(w, h, percent);
        var box = Letterbox.Fill(w, h, cw, ch);
        Assert.Equal((0f, 0f, (float)w, (float)h), (box.X, box.Y, box.Width, box.Height));
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(new Vector2(cw, ch), box.ToCanvas(new Vector2(w, h)));
        Assert.Equal(Vector2.Zero, box.ToCanvas(Vector2.Zero));
        var p = new Vector2(cw * 0.3f, ch * 0.7f);
        Assert.True(Vector2.Distance(p, box.ToCanvas(box.ToWindow(p))) < 1e-3f);
    }

    [Fact]
    public void A_window_reported_as_zero_pixels_does_not_divide_by_zero()
    {
        // A minimised window can report 0×0 for a frame.
        var (cw, ch, _) = Morvane.Platform.UI.UiSystem.Fit(0, 0, 0);
        var box = Letterbox.Fill(0, 0, cw, ch);
        Assert.True(box.Scale > 0);
        Assert.False(float.IsNaN(box.ToCanvas(new Vector2(1, 1)).X));
    }
}
