using System.Drawing;
using Platform.UI;

namespace Platform.Packages.Ads;

/// <summary>How the canvas maps onto a window: the 1280x720 reference scaled uniformly to fit, grown to fill the window
/// (see <see cref="CanvasMapping"/>), its origin at the window's top-left corner.</summary>
public readonly record struct CanvasFit(float Scale, float OffsetX, float OffsetY)
{
    public RectangleF ToScreen(RectangleF canvas) =>
        new(OffsetX + canvas.X * Scale, OffsetY + canvas.Y * Scale, canvas.Width * Scale, canvas.Height * Scale);
}

/// <summary>Banner placement on the canvas the game's screen UI uses: at the window's edges and corners.</summary>
public static class AdLayout
{
    public const float CanvasWidth = 1280f, CanvasHeight = 720f;

    public static CanvasFit Fit(int screenWidth, int screenHeight)
    {
        var m = CanvasMapping.For(new System.Numerics.Vector2(screenWidth, screenHeight));
        return new CanvasFit(m.Scale, 0f, 0f);
    }

    /// <summary>The banner's rectangle on the reference canvas.</summary>
    public static RectangleF BannerRect(AdPosition position, AdSize size) => BannerRect(position, size, CanvasWidth, CanvasHeight);

    /// <summary>The banner's rectangle on a canvas of the given size.</summary>
    public static RectangleF BannerRect(AdPosition position, AdSize size, float canvasWidth, float canvasHeight)
    {
        float w = Math.Min(size.Width, canvasWidth), h = Math.Min(size.Height, canvasHeight);
        float left = 0f, centreX = (canvasWidth - w) / 2f, right = canvasWidth - w;
        float top = 0f, middle = (canvasHeight - h) / 2f, bottom = canvasHeight - h;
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

    public static RectangleF BannerScreenRect(AdBanner banner, int screenWidth, int screenHeight)
    {
        var m = CanvasMapping.For(new System.Numerics.Vector2(screenWidth, screenHeight));
        return Fit(screenWidth, screenHeight).ToScreen(BannerRect(banner.Position, banner.MaxSize, m.CanvasSize.X, m.CanvasSize.Y));
    }

    // where a banner goes when its own place would cover something: the corners first, then the edges' middles
    static readonly AdPosition[] Places =
        { AdPosition.TopLeft, AdPosition.TopRight, AdPosition.BottomLeft, AdPosition.BottomRight, AdPosition.TopCenter, AdPosition.BottomCenter };

    /// <summary>The banner's window rectangle: never over one of the <paramref name="controls"/> (canvas rectangles);
    /// a place clear of the <paramref name="texts"/> too is preferred, its own position before the others. False when
    /// every place would cover a control: it is not drawn then.</summary>
    public static bool TryPlaceBanner(AdBanner banner, int screenWidth, int screenHeight,
        IReadOnlyList<UiRect> controls, IReadOnlyList<UiRect> moreControls, IReadOnlyList<UiRect> texts, out RectangleF rect)
    {
        var fit = Fit(screenWidth, screenHeight);
        var canvas = CanvasMapping.For(new System.Numerics.Vector2(screenWidth, screenHeight)).CanvasSize;
        for (int pass = 0; pass < 2; pass++)
            for (int i = -1; i < Places.Length; i++)
            {
                var p = i < 0 ? banner.Position : Places[i];
                if (i >= 0 && p == banner.Position) continue;
                var r = BannerRect(p, banner.MaxSize, canvas.X, canvas.Y);
                if (Overlaps(r, controls) || Overlaps(r, moreControls) || (pass == 0 && Overlaps(r, texts))) continue;
                rect = fit.ToScreen(r);
                return true;
            }
        rect = default;
        return false;
    }

    static bool Overlaps(RectangleF r, IReadOnlyList<UiRect> areas)
    {
        for (int i = 0; i < areas.Count; i++)
        {
            var c = areas[i];
            if (c.X < r.Right && r.X < c.X + c.Width && c.Y < r.Bottom && r.Y < c.Y + c.Height) return true;
        }
        return false;
    }
}
