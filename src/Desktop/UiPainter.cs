/*
 * Turns a UI draw list into Raylib calls, in list order, since later commands paint over earlier
 * ones. Draw walks the list, maps canvas rectangles to window pixels and tracks two pieces of GPU
 * state: whether a scissor is open and whether the solid shader is on. Quads go to Quad, or to
 * QuadAround when an opaque quad later in the list hides part of them; text goes to UiTextPainter.
 * The constructor loads textures, fonts and shaders, so the window must be open by then and still
 * be open at Dispose.
 */
using System.Numerics;
using Platform.Core;
using Platform.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace Desktop;

/// <summary>Draws UI draw lists in window pixels: rectangles (rounded where asked), textures, radial fills through a
/// shader, text and clip rectangles.</summary>
sealed class UiPainter : IDisposable
{
    /// <summary>
    /// The angle is taken about the middle of the texture, so the pie is centred on its quad when
    /// Uv spans the whole texture. With fill 0.25, start 0 and clockwise 1, a pixel at 3 o'clock
    /// has rel = pi/2, just on the limit, and the pixels past it are discarded.
    /// </summary>
    const string RadialFs = """
        #version 330
        in vec2 fragTexCoord; in vec4 fragColor; out vec4 finalColor;
        uniform sampler2D texture0; uniform vec4 colDiffuse;
        uniform float fill; uniform float start; uniform float clockwise;
        void main() {
            vec2 d = fragTexCoord - vec2(0.5);
            float a = atan(d.x, -d.y);                      // 0 at 12 o'clock, growing clockwise on screen
            float rel = mod(clockwise > 0.5 ? a - start : start - a, 6.28318531);
            if (rel > fill * 6.28318531) discard;
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        }
        """;

    // solid quads need no texture fetch, which on software GL costs more than the blend itself
    const string SolidFs = """
        #version 330
        in vec2 fragTexCoord; in vec4 fragColor; out vec4 finalColor;
        uniform vec4 colDiffuse;
        void main() { finalColor = colDiffuse * fragColor; }
        """;

    readonly UiFonts fonts;
    readonly UiTextPainter text;
    readonly GpuTextures textures;
    /// <summary>
    /// One white texel for radial quads without a texture: drawing them as textured quads supplies
    /// the texture coordinates the radial shader needs.
    /// </summary>
    readonly RlTexture white;
    readonly Shader radial, solid;
    readonly bool solidOk;
    /// <summary>
    /// Mirrors whether the solid shader is the active one. Only Solid may change it, or its early
    /// return would skip a switch that is needed.
    /// </summary>
    bool solidOn;
    readonly int locFill, locStart, locClockwise;
    readonly bool radialOk;

    public UiPainter(Log log)
    {
        textures = new GpuTextures(log);
        var img = GenImageColor(1, 1, Color.White);
        white = LoadTextureFromImage(img);
        UnloadImage(img);
        fonts = new UiFonts();
        text = new UiTextPainter(fonts);
        solid = LoadShaderFromMemory(null, SolidFs);
        solidOk = IsShaderValid(solid);
        radial = LoadShaderFromMemory(null, RadialFs);
        radialOk = IsShaderValid(radial);
        // The locations are only looked up for a valid shader; otherwise they stay 0 and Quad
        // takes its sector path, which never reads them.
        if (radialOk)
        {
            locFill = GetShaderLocation(radial, "fill");
            locStart = GetShaderLocation(radial, "start");
            locClockwise = GetShaderLocation(radial, "clockwise");
        }
    }

    /// <summary>Draws the list. Plain solid quads before <paramref name="firstOpaque"/> leave out
    /// <paramref name="core"/>, which that opaque quad paints over (-1: none).</summary>
    public void Draw(UiDrawList list, in CanvasMapping m, int firstOpaque = -1, Rectangle core = default)
    {
        bool clipped = false;
        for (int i = 0; i < list.Count; i++)
        {
            ref readonly var c = ref list[i];
            // Set before the command is drawn, so text, textured quads and radial quads never run
            // under the solid shader, which ignores the texture.
            Solid(c.Kind == UiDrawKind.Quad && !c.Radial && c.Texture == null);
            switch (c.Kind)
            {
                case UiDrawKind.Quad:
                    // With firstOpaque at -1 no index is below it, so each quad is drawn whole.
                    // Rounded quads are left out because the strips have square corners.
                    if (i < firstOpaque && !clipped && !c.Radial && c.Texture == null && c.CornerRadius * m.Scale < 0.5f) QuadAround(c, m, core);
                    else Quad(c, m);
                    break;
                case UiDrawKind.Text: text.Draw(c, m); break;
                case UiDrawKind.Clip:
                    // A new clip replaces the one before it; clips do not nest.
                    if (clipped) EndScissorMode();
                    var r = m.CanvasToScreen(c.Rect);
                    int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
                    // Edges round outwards so that partly covered pixels stay visible: 10.4 to
                    // 20.2 becomes x 10, width 11. The lower bound of 0 keeps an inverted
                    // rectangle from giving a negative size.
                    BeginScissorMode(x0, y0, Math.Max(0, (int)MathF.Ceiling(r.Right) - x0), Math.Max(0, (int)MathF.Ceiling(r.Bottom) - y0));
                    clipped = true;
                    break;
                case UiDrawKind.NoClip:
                    if (clipped) EndScissorMode();
                    clipped = false;
                    break;
            }
        }
        // A list may end with its clip open; closing it here keeps the scissor from cutting
        // whatever is drawn next.
        if (clipped) EndScissorMode();
        Solid(false);
    }

    /// <summary>Switches the solid-colour shader on or off; a run of solid quads stays one batch.</summary>
    void Solid(bool on)
    {
        // Switching shaders flushes Raylib's batch, so an unchanged state returns early. If the
        // shader is not valid, solid quads simply go through the default one.
        if (!solidOk || on == solidOn) return;
        if (on) BeginShaderMode(solid); else EndShaderMode();
        solidOn = on;
    }

    /// <summary>
    /// Called once a frame, not once a list: UiRenderer calls it before the canvases, and the GUI
    /// list drawn later belongs to the same frame.
    /// </summary>
    public void BeginFrame() => textures.BeginFrame();

    static Rectangle Rect(in UiRect r) => new(r.X, r.Y, r.Width, r.Height);

    void Quad(in UiDrawCommand c, in CanvasMapping m)
    {
        var dst = m.CanvasToScreen(c.Rect);
        var color = c.Color.ToRl();
        if (c.Radial)
        {
            var tex = c.Texture != null ? textures.Get(c.Texture) : white;
            if (!radialOk)
            {
                // without the shader, a solid pie at least shows the amount
                float a0 = -90f + c.RadialStart * 180f / MathF.PI, sweep = 360f * c.RadialAmount * (c.RadialClockwise ? 1f : -1f);
                // Raylib measures degrees from 3 o'clock, hence the -90. Start 0 and amount 0.25
                // clockwise give -90 to 0, the upper right quarter.
                DrawCircleSector(dst.Center, MathF.Min(dst.Width, dst.Height) * 0.5f, a0, a0 + sweep, 48, color);
                return;
            }
            // Uniforms belong to the shader, not to a quad. EndShaderMode flushes after each
            // radial quad, so these values cannot alter one drawn earlier.
            SetShaderValue(radial, locFill, c.RadialAmount, ShaderUniformDataType.Float);
            SetShaderValue(radial, locStart, c.RadialStart, ShaderUniformDataType.Float);
            SetShaderValue(radial, locClockwise, c.RadialClockwise ? 1f : 0f, ShaderUniformDataType.Float);
            BeginShaderMode(radial);
            DrawTexturePro(tex, Source(tex, c.Uv), Rect(dst), Vector2.Zero, 0f, color);
            EndShaderMode();
            return;
        }
        if (c.Texture != null)
        {
            var tex = textures.Get(c.Texture);
            DrawTexturePro(tex, Source(tex, c.Uv), Rect(dst), Vector2.Zero, 0f, color);
            return;
        }
        float radius = c.CornerRadius * m.Scale;
        float minSide = MathF.Min(dst.Width, dst.Height);
        // Raylib takes roundness as a share of half the shorter side: radius 10 on a side of 40
        // gives 0.5. Larger radii stop at 1, a full half circle.
        if (radius >= 0.5f && minSide > 0f)
            DrawRectangleRounded(Rect(dst), MathF.Min(1f, 2f * radius / minSide), 8, color);
        else
            DrawRectangleRec(Rect(dst), color);
    }

    /// <summary>A plain quad drawn as the up to four strips around <paramref name="hole"/>.</summary>
    static void QuadAround(in UiDrawCommand c, in CanvasMapping m, Rectangle hole)
    {
        var d = m.CanvasToScreen(c.Rect);
        var color = c.Color.ToRl();
        float x0 = d.X, y0 = d.Y, x1 = d.Right, y1 = d.Bottom;
        // Clamping the hole to the quad keeps the strips inside it; a hole that misses the quad
        // collapses to zero size and the quad is drawn whole.
        float hx0 = Math.Clamp(hole.X, x0, x1), hx1 = Math.Clamp(hole.X + hole.Width, x0, x1);
        float hy0 = Math.Clamp(hole.Y, y0, y1), hy1 = Math.Clamp(hole.Y + hole.Height, y0, y1);
        if (hx1 <= hx0 || hy1 <= hy0)
        {
            DrawRectangleRec(new Rectangle(x0, y0, x1 - x0, y1 - y0), color);
            return;
        }
        // Top and bottom strips take the full width, left and right only the hole's height, so no
        // pixel is blended twice. A 100 x 50 quad with a 40 x 20 hole at (20, 10) gives strips of
        // 100 x 10, 100 x 20, 20 x 20 and 40 x 20.
        if (hy0 > y0) DrawRectangleRec(new Rectangle(x0, y0, x1 - x0, hy0 - y0), color);
        if (y1 > hy1) DrawRectangleRec(new Rectangle(x0, hy1, x1 - x0, y1 - hy1), color);
        if (hx0 > x0) DrawRectangleRec(new Rectangle(x0, hy0, hx0 - x0, hy1 - hy0), color);
        if (x1 > hx1) DrawRectangleRec(new Rectangle(hx1, hy0, x1 - hx1, hy1 - hy0), color);
    }

    /// <summary>
    /// Raylib wants the source in texels: on a 128 x 64 texture, Uv (0.5, 0, 0.5, 1) becomes (64,
    /// 0, 64, 64).
    /// </summary>
    static Rectangle Source(RlTexture t, in UiRect uv) =>
        new(uv.X * t.Width, uv.Y * t.Height, uv.Width * t.Width, uv.Height * t.Height);

    public void Dispose()
    {
        if (radialOk) UnloadShader(radial);
        if (solidOk) UnloadShader(solid);
        textures.Dispose();
        UnloadTexture(white);
        fonts.Dispose();
    }
}
