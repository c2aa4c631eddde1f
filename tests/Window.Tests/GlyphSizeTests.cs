using Morvane.Platform.Raylib;

namespace Morvane.Window.Tests;

public class GlyphSizeTests
{
    // Text is drawn from glyphs rasterised at a size step: shrinking them by more than about a fifth with plain
    // bilinear filtering starts to drop stroke texels, and enlarging blurs, so the step must sit just above the size.
    [Theory]
    [InlineData(8f, 30f)]      // small print: timers' units, badges
    [InlineData(30f, 100f)]    // labels and titles at 1280×720 and 1920×1080
    [InlineData(100f, 256f)]   // headings on a large window
    public void Glyphs_are_rasterised_within_a_fifth_above_and_a_few_percent_below_the_drawn_size(float from, float to)
    {
        for (float px = from; px <= to; px += 0.25f)
        {
            int step = UiFont.StepFor(px);
            Assert.True(step >= px * 0.97f, $"{px} px drawn from glyphs of {step} px: enlarged by more than 3 %");
            Assert.True(px / step >= 0.84f, $"{px} px drawn from glyphs of {step} px: shrunk to {px / step:F2}");
        }
    }

    [Theory]
    [InlineData(1f, 8)]
    [InlineData(0f, 8)]
    [InlineData(400f, 256)]
    public void Sizes_outside_the_steps_use_the_nearest_end(float px, int step) => Assert.Equal(step, UiFont.StepFor(px));
}
