using System.Drawing;

namespace Platform.Packages.Ads;

/// <summary>How a 1280x720 canvas maps onto a window: uniformly scaled and centred.</summary>
public readonly record struct CanvasFit(float Scale, float OffsetX, float OffsetY)
{
    public RectangleF ToScreen(RectangleF canvas) =>
        new(OffsetX + canvas.X * Scale, OffsetY + canvas.Y * Scale, canvas.Width * Scale, canvas.Height * Scale);
}

/// <summary>Banner placement on the 1280x720 canvas the game's screen UI uses.</summary>
public static class AdLayout
{
    public const float CanvasWidth = 1280f, CanvasHeight = 720f;

    public static CanvasFit Fit(int screenWidth, int screenHeight)
    {
        float s = MathF.Min(screenWidth / CanvasWidth, screenHeight / CanvasHeight);
        if (s <= 0f || float.IsNaN(s)) s = 1f;
        return new CanvasFit(s, (screenWidth - CanvasWidth * s) / 2f, (screenHeight - CanvasHeight * s) / 2f);
    }

    /// <summary>The banner's rectangle on the canvas.</summary>
    public static RectangleF BannerRect(AdPosition position, AdSize size)
    {
        float w = Math.Min(size.Width, CanvasWidth), h = Math.Min(size.Height, CanvasHeight);
        float left = 0f, centreX = (CanvasWidth - w) / 2f, right = CanvasWidth - w;
        float top = 0f, middle = (CanvasHeight - h) / 2f, bottom = CanvasHeight - h;
        return position switch
        {
            AdPosition.TopLeft => new RectangleF(left, top, w, h),
            AdPosition.TopCenter => new RectangleF(centreX, top, w, h),
            AdPosition.TopRight => new RectangleF(right, top, w, h),
            AdPosition.Centered => new RectangleF(centreX, middle, w, h),
            AdPosition.BottomLeft => new RectangleF(left, bottom, w, h),
            AdPosition.BottomCenter => new RectangleF(centreX, bottom, w, h),
            AdPosition.BottomRight => new RectangleF(right, bottom, w, h),
            _ => new RectangleF(left, top, w, h),
        };
    }

    public static RectangleF BannerScreenRect(AdBanner banner, int screenWidth, int screenHeight) =>
        Fit(screenWidth, screenHeight).ToScreen(BannerRect(banner.Position, banner.MaxSize));
}
