using System.Numerics;
using Morvane.Platform.Raylib;

namespace Morvane.Window.Tests;

public class LetterboxTests
{
    [Theory]
    [InlineData(1280, 720, 0, 0, 1280, 720)]      // exact fit
    [InlineData(1920, 1080, 0, 0, 1920, 1080)]    // larger 16:9
    [InlineData(1000, 720, 0, 78, 1000, 562.5)]   // narrower: bars top and bottom
    [InlineData(1600, 720, 160, 0, 1280, 720)]    // wider: bars left and right
    [InlineData(640, 480, 0, 60, 640, 360)]
    public void FitsTheCanvasCentredWithItsAspect(int w, int h, float x, float y, float cw, float ch)
    {
        var box = Letterbox.Fit(w, h);
        Assert.Equal(x, box.X, 3);
        Assert.Equal(y, box.Y, 3);
        Assert.Equal(cw, box.Width, 3);
        Assert.Equal(ch, box.Height, 3);
        Assert.Equal(16f / 9f, box.Width / box.Height, 3);
    }

    [Fact]
    public void PointerMapsIntoCanvasPixelsAndBack()
    {
        var box = Letterbox.Fit(1600, 720);
        Assert.Equal(new Vector2(0, 0), box.ToCanvas(new Vector2(160, 0)));
        Assert.Equal(new Vector2(1280, 720), box.ToCanvas(new Vector2(1440, 720)));
        // a point over the left bar lands left of the canvas, so no button takes it
        Assert.True(box.ToCanvas(new Vector2(100, 300)).X < 0);

        var half = Letterbox.Fit(640, 360);
        var p = new Vector2(333, 222);
        Assert.Equal(p, half.ToCanvas(half.ToWindow(p)));
        Assert.Equal(new Vector2(666, 444), half.ToCanvas(new Vector2(333, 222)));
    }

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
    public void DegenerateWindowSizesDoNotDivideByZero()
    {
        var box = Letterbox.Fit(0, 0);
        Assert.True(box.Scale > 0);
        Assert.False(float.IsNaN(box.ToCanvas(Vector2.Zero).X));
    }
}
