/*
 * Converts engine colours to Raylib's through their 8-bit channels, alpha included.
 */
using RlColor = Raylib_cs.Color;

namespace Desktop;

static class RlColors
{
    public static RlColor ToRl(this Platform.Rendering.Color c) => new(c.R8, c.G8, c.B8, c.A8);
}
