/*
 * Converts engine colours to raylib's by passing their byte channels, alpha included.
 */
using RlColor = Raylib_cs.Color;
using Color = Morvane.Platform.Rendering.Color;

namespace Morvane.Platform.Raylib;

internal static class RlColors
{
    public static RlColor ToRl(this Color c) => new(c.R8, c.G8, c.B8, c.A8);
}
