/*
 * Draws a rectangle, textured or plain, whole or only in part. Emit reads the current properties
 * on each call and makes at most one call on the draw list: it first settles colour and rectangle,
 * then picks the whole quad, a cropped strip or a radial sweep. Fit is shared with the
 * immediate-mode GUI, which places its own images with it.
 */
using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

public enum ImageType { Simple, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Fill origins. Horizontal: Left, Right. Vertical: Bottom, Top. Radial: Bottom, Right, Top, Left.</summary>
public static class FillOrigin
{
    /// <summary>
    /// The values overlap between fill methods, so a stored origin changes meaning with FillMethod:
    /// 1 is Right, Top or RadialRight.
    /// </summary>
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    public const int RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3;
}

/// <summary>A coloured rectangle, optionally textured, rounded or partly filled.</summary>
public sealed class Image : Graphic
{
    float fillAmount = 1f;

    public Texture2D? Texture { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>See <see cref="UI.FillOrigin"/>.</summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    /// <summary>Corner radius in canvas units for solid panels; 0 draws square corners.</summary>
    public float CornerRadius { get; set; }
    /// <summary>Fits the texture inside the rectangle keeping its aspect.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>0..1; drawn only when <see cref="Type"/> is <see cref="ImageType.Filled"/>.</summary>
    public float FillAmount
    {
        get => fillAmount;
        // Math.Clamp returns NaN for NaN, and NaN would pass both range checks in Emit and reach
        // the geometry, so it becomes 0 here.
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    internal override void Emit(UiDrawList list, in UiRect rect, float scale, float alpha)
    {
        var color = DrawColor;
        color = color.WithAlpha(color.A * alpha);
        var r = rect;
        // Fitting comes before filling, so the fill fraction is measured on the fitted rectangle.
        if (PreserveAspect && Texture != null) r = Fit(r, Texture.Width, Texture.Height);
        float radius = CornerRadius * scale;
        if (Type != ImageType.Filled || fillAmount >= 1f)
        {
            list.AddTexture(r, Texture, new UiRect(0f, 0f, 1f, 1f), color, radius);
            return;
        }
        if (fillAmount <= 0f) return;
        float f = fillAmount;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                // Rectangle and UV are cut by the same fraction, so the texture is revealed, not
                // squeezed. With X 100, width 200 and f 0.25, a right fill covers 250 to 300 and
                // samples u 0.75 to 1.
                if (FillOrigin == UI.FillOrigin.Right)
                    list.AddTexture(new UiRect(r.X + r.Width * (1f - f), r.Y, r.Width * f, r.Height), Texture, new UiRect(1f - f, 0f, f, 1f), color, radius);
                else
                    list.AddTexture(new UiRect(r.X, r.Y, r.Width * f, r.Height), Texture, new UiRect(0f, 0f, f, 1f), color, radius);
                break;
            case FillMethod.Vertical:
                // Y grows downwards, so a bottom fill has to move its top edge down by the empty
                // part.
                if (FillOrigin == UI.FillOrigin.Top)
                    list.AddTexture(new UiRect(r.X, r.Y, r.Width, r.Height * f), Texture, new UiRect(0f, 0f, 1f, f), color, radius);
                else
                    list.AddTexture(new UiRect(r.X, r.Y + r.Height * (1f - f), r.Width, r.Height * f), Texture, new UiRect(0f, 1f - f, 1f, f), color, radius);
                break;
            default:
                // The corner radius is not passed on here. The origin wraps to its low two bits,
                // so 5 acts as 1.
                list.AddRadial(r, Texture, color, f, RadialStartAngle(FillOrigin), FillClockwise);
                break;
        }
    }

    /// <summary>Radians clockwise from 12 o'clock where a radial fill starts.</summary>
    public static float RadialStartAngle(int origin) => (origin & 3) switch
    {
        UI.FillOrigin.RadialBottom => MathF.PI,
        UI.FillOrigin.RadialRight => MathF.PI * 0.5f,
        UI.FillOrigin.RadialTop => 0f,
        _ => MathF.PI * 1.5f,
    };

    /// <summary>
    /// The smaller ratio wins, so neither side overflows: a 50x50 texture in 200x100 gets scale 2
    /// and a centred 100x100 rectangle.
    /// </summary>
    internal static UiRect Fit(in UiRect r, int w, int h)
    {
        float s = MathF.Min(r.Width / w, r.Height / h);
        var size = new Vector2(w * s, h * s);
        var c = r.Center;
        return new UiRect(c.X - size.X * 0.5f, c.Y - size.Y * 0.5f, size.X, size.Y);
    }
}
