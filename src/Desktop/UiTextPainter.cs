/*
 * Draws one text command at a time: Draw picks the pixel size and font, Layout breaks the string
 * into lines, and DrawLine places the glyphs. Layout leaves its result in three parallel arrays
 * that Draw reads straight afterwards, so an instance can handle only one text at a time. Layout
 * and DrawLine both step with CodePoint and Advance; they must stay in agreement, or alignment and
 * wrapping no longer match what is drawn.
 */
using System.Numerics;
using Platform.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Desktop;

/// <summary>Lays text out in a rectangle (word wrap, alignment) and draws it glyph by glyph, without allocating.</summary>
sealed unsafe class UiTextPainter(UiFonts fonts)
{
    const float MinPixels = 9f;
    /// <summary>
    /// Start (inclusive), end (exclusive) and width of each line. They are reused between calls and
    /// only grow, so entries past the latest line count are stale.
    /// </summary>
    int[] lineStart = new int[16], lineEnd = new int[16];
    float[] lineWidth = new float[16];

    public void Draw(in UiDrawCommand c, in CanvasMapping m)
    {
        string text = c.Text!;
        // in a small window the smallest text stays readable: never under 9 px (or its own size, if smaller)
        float px = MathF.Max(c.FontSize * m.Scale, MathF.Min(c.FontSize, MinPixels));
        // At scale 0.3 a size of 20 gives max(6, 9) = 9. As px is never below the smaller of
        // FontSize and 9, this return needs a FontSize under 2.
        if (px < 2f) return;
        var font = fonts.Pick(px, c.Bold, out bool fakeBold);
        float scale = px / font.BaseSize;
        float spacing = fonts.IsDefault ? px / 10f : 0f;
        var r = m.CanvasToScreen(c.Rect);
        float lineH = px * 1.2f * (c.LineSpacing > 0f ? c.LineSpacing : 1f);

        // An infinite width never triggers a wrap, which leaves newlines as the only breaks.
        int lines = Layout(text, font, scale, spacing, c.Wrap ? r.Width : float.PositiveInfinity);
        float total = lines * lineH;
        // Alignment counts along rows of three: 5 gives row 1 and column 2, middle right.
        int row = (int)c.Alignment / 3, col = (int)c.Alignment % 3;
        float y = row == 0 ? r.Y : row == 1 ? r.Y + (r.Height - total) * 0.5f : r.Bottom - total;
        // the glyph box is taller than the capitals: nudge down a little so the text looks centred
        y += (lineH - px) * 0.5f;

        var color = c.Color.ToRl();
        var shadow = c.ShadowColor.A > 0f ? c.ShadowColor.ToRl() : default;
        float shadowOffset = MathF.Max(1f, px / 16f);
        for (int i = 0; i < lines; i++, y += lineH)
        {
            float w = lineWidth[i];
            float x = col == 0 ? r.X : col == 1 ? r.X + (r.Width - w) * 0.5f : r.Right - w;
            if (c.ShadowColor.A > 0f) DrawLine(text, lineStart[i], lineEnd[i], font, scale, spacing, px, x + shadowOffset, y + shadowOffset, shadow, fakeBold);
            DrawLine(text, lineStart[i], lineEnd[i], font, scale, spacing, px, x, y, color, fakeBold);
        }
    }

    void DrawLine(string text, int start, int end, Font font, float scale, float spacing, float px, float x, float y, Color color, bool fakeBold)
    {
        // Only the start of the line is snapped to whole pixels; the advances keep their
        // fractions, so rounding errors do not add up along it.
        x = MathF.Round(x);
        y = MathF.Round(y);
        for (int i = start; i < end; i++)
        {
            int cp = CodePoint(text, ref i);
            if (cp != ' ')
            {
                DrawTextCodepoint(font, cp, new Vector2(x, y), px, color);
                // The second copy sits one pixel to the right and the advance is unchanged, so the
                // layout also holds for fake bold.
                if (fakeBold) DrawTextCodepoint(font, cp, new Vector2(x + 1f, y), px, color);
            }
            x += Advance(font, cp, scale) + spacing;
        }
    }

    /// <summary>
    /// For a surrogate pair, i moves on to the second half and the caller's own i++ then steps past
    /// it. An unpaired half is returned as it is.
    /// </summary>
    static int CodePoint(string s, ref int i)
    {
        char ch = s[i];
        if (char.IsHighSurrogate(ch) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) return char.ConvertToUtf32(ch, s[++i]);
        return ch;
    }

    static float Advance(Font font, int cp, float scale)
    {
        int g = GetGlyphIndex(font, cp);
        int adv = font.Glyphs[g].AdvanceX;
        // A glyph with no advance of its own steps by the width of its atlas rectangle.
        return (adv != 0 ? adv : font.Recs[g].Width) * scale;
    }

    /// <summary>Splits into lines at newlines and, when the width is finite, at spaces; returns the line count.</summary>
    int Layout(string text, Font font, float scale, float spacing, float maxWidth)
    {
        int lines = 0;
        int start = 0;
        float width = 0f;
        int lastSpace = -1;
        float widthAtSpace = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '\n')
            {
                AddLine(ref lines, start, i, width);
                start = i + 1; width = 0f; lastSpace = -1;
                continue;
            }
            int at = i;
            int cp = CodePoint(text, ref i);
            float adv = Advance(font, cp, scale) + spacing;
            // A space only records a break point and never wraps by itself, so spaces may hang
            // over the edge. A word with no usable space before it overflows unbroken.
            if (cp == ' ') { lastSpace = at; widthAtSpace = width; }
            else if (width + adv > maxWidth && lastSpace > start)
            {
                AddLine(ref lines, start, lastSpace, widthAtSpace);
                start = lastSpace + 1;
                // Keeps the part of the word already measured. With advances of 10 and a limit of
                // 60, "aaa bbb" breaks at the last b: width 60 - 30 - 10 = 20, the two letters
                // carried over.
                width -= widthAtSpace + Advance(font, ' ', scale) + spacing;
                lastSpace = -1;
            }
            width += adv;
        }
        // The last line is added even when empty, so empty text counts as one line and a trailing
        // newline adds another.
        AddLine(ref lines, start, text.Length, width);
        return lines;
    }

    void AddLine(ref int lines, int start, int end, float width)
    {
        if (lines == lineStart.Length)
        {
            Array.Resize(ref lineStart, lines * 2);
            Array.Resize(ref lineEnd, lines * 2);
            Array.Resize(ref lineWidth, lines * 2);
        }
        lineStart[lines] = start;
        lineEnd[lines] = end;
        lineWidth[lines] = width;
        lines++;
    }
}
