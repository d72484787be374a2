/*
 * Paints the ad system's current state over a finished frame and hands clicks to it, keeping no
 * state of its own beyond colours and two text tables. Draw looks up AdMediation on the engine,
 * paints each banner that is showing and can be placed, then puts a full-screen ad, if there is
 * one, on top. HandleClick asks the same system whether it takes a click, so the caller should
 * offer it clicks before the game does. Banner parts are sized from the banner's height, and the
 * full-screen card from the scale that AdLayout gives for the window.
 */
using System.Numerics;
using Platform.Core;
using Platform.Packages.Ads;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RectF = System.Drawing.RectangleF;

namespace Desktop;

/// <summary>
/// Draws the ad service's test ads over everything else: a labelled banner wherever one is showing and a full-window
/// test interstitial or rewarded video with a close button and a countdown. Clicks go here first.
/// </summary>
static class AdOverlay
{
    static readonly Color BannerFill = new(250, 246, 230, 245);
    static readonly Color BannerEdge = new(214, 160, 36, 255);
    static readonly Color BadgeFill = new(214, 160, 36, 255);
    static readonly Color Ink = new(34, 38, 46, 255);
    /// <summary>
    /// Alpha 205 of 255 leaves about a fifth of the scene's brightness visible behind the card.
    /// </summary>
    static readonly Color Dim = new(8, 10, 14, 205);
    static readonly Color CardFill = new(30, 36, 48, 250);
    static readonly Color CardEdge = new(96, 112, 140, 255);
    static readonly Color Muted = new(170, 180, 196, 255);
    static readonly Color BarBack = new(60, 68, 84, 255);
    static readonly Color BarFill = new(236, 178, 44, 255);
    static readonly Color CloseFill = new(220, 70, 60, 255);

    // whole seconds left, 0..9, so the countdown does not build strings per frame
    static readonly string[] SecondsLeft = Enumerable.Range(0, 10).Select(s => $"closes in {s} s").ToArray();
    /// <summary>
    /// Both tables have exactly ten entries, so DrawFullscreen must keep its index within 0..9.
    /// </summary>
    static readonly string[] RewardIn = Enumerable.Range(0, 10).Select(s => $"reward in {s} s").ToArray();

    public static void Draw(Engine engine, int screenW, int screenH) => Draw(engine, screenW, screenH, GetFontDefault());

    public static void Draw(Engine engine, int screenW, int screenH, Font font)
    {
        var ads = engine.GetSystem<AdMediation>();
        if (ads == null) return;
        var banners = ads.Banners;
        for (int i = 0; i < banners.Count; i++)
            if (banners[i].IsShowing && ads.TryPlaceBanner(banners[i], screenW, screenH, out var at)) DrawBanner(banners[i], at, font);
        // Comes after the banners so that its dimming covers them too.
        if (ads.Showing != null) DrawFullscreen(ads, ads.Showing, screenW, screenH, font);
    }

    /// <summary>True when an ad took the click (a full-screen ad closes on any click).</summary>
    public static bool HandleClick(Engine engine, float x, float y)
    {
        var ads = engine.GetSystem<AdMediation>();
        // Without an ad system the answer is false and the click is free for the game. The window
        // size is read here, so Draw must be given the same size for the ad and its click area to
        // agree.
        return ads != null && ads.Click(x, y, GetScreenWidth(), GetScreenHeight());
    }

    static void DrawBanner(AdBanner banner, RectF at, Font font)
    {
        var r = ToRl(at);
        // Inner sizes follow from the height: a banner 50 high gets a pad of 7, a square badge of
        // 36 and text of 16.
        float pad = r.Height * 0.14f;
        DrawRectangleRounded(r, 0.3f, 8, BannerFill);
        DrawRectangleRoundedLinesEx(r, 0.3f, 8, MathF.Max(1f, r.Height * 0.04f), BannerEdge);

        var badge = new Rectangle(r.X + pad, r.Y + pad, r.Height - 2 * pad, r.Height - 2 * pad);
        DrawRectangleRounded(badge, 0.3f, 6, BadgeFill);
        float badgeText = badge.Height * 0.45f;
        Centred(font, "AD", new Vector2(badge.X + badge.Width / 2, badge.Y + badge.Height / 2), badgeText, Color.White);

        float x = badge.X + badge.Width + pad;
        // The width left for text between the badge and the right-hand pad.
        float room = r.X + r.Width - pad - x;
        float size = MathF.Max(8f, r.Height * 0.32f);
        // long unit ids: shrink to fit down to a readable floor, then clip
        float wide = Measure(font, "Test banner: ", size) + Measure(font, banner.UnitId, size);
        // Text width grows in step with size, so scaling by room / wide makes it fit. With height
        // 50, size 16 and room 300, a width of 400 gives 12; a width of 800 would give 6, which
        // the floor raises to 11.
        if (wide > room && room > 0f) size = MathF.Max(MathF.Max(8f, r.Height * 0.22f), size * room / wide);
        float y = r.Y + (r.Height - size) / 2f;
        // At the floor size the text may still be too wide, so it is cut at the banner's edge. The
        // scissor must be ended afterwards or later drawing would be cut too.
        BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
        var label = Text(font, "Test banner: ", new Vector2(x, y), size, Ink);
        Text(font, banner.UnitId, new Vector2(x + label.X, y), size, Ink);
        EndScissorMode();
    }

    static void DrawFullscreen(AdMediation ads, AdFullscreen ad, int screenW, int screenH, Font font)
    {
        DrawRectangle(0, 0, screenW, screenH, Dim);
        var fit = AdLayout.Fit(screenW, screenH);
        float s = fit.Scale;
        // The card is 720 by 400 layout units, centred: at scale 1 in a 1280x720 window its corner
        // is at 280,160.
        var card = new Rectangle((screenW - 720 * s) / 2f, (screenH - 400 * s) / 2f, 720 * s, 400 * s);
        DrawRectangleRounded(card, 0.08f, 10, CardFill);
        DrawRectangleRoundedLinesEx(card, 0.08f, 10, MathF.Max(1f, 2 * s), CardEdge);

        bool video = ad.Format == AdFormat.RewardedVideo;
        float cx = card.X + card.Width / 2f;
        Centred(font, video ? "Test rewarded video" : "Test interstitial", new Vector2(cx, card.Y + 110 * s), 48 * s, Color.White);
        Centred(font, ad.UnitId, new Vector2(cx, card.Y + 175 * s), 24 * s, Muted);
        Centred(font, video ? "click to skip (no reward)" : "click to close", new Vector2(cx, card.Y + 240 * s), 30 * s, Color.White);

        double left = ads.ShowingSecondsLeft;
        // The bar shrinks as time runs out: 2 s left of 5 gives 0.4. A duration of zero gives an
        // empty bar instead of a division by zero.
        float frac = ad.Duration > 0 ? (float)Math.Clamp(left / ad.Duration, 0, 1) : 0f;
        var bar = new Rectangle(card.X + 60 * s, card.Y + 310 * s, card.Width - 120 * s, 14 * s);
        DrawRectangleRounded(bar, 1f, 8, BarBack);
        if (frac > 0f) DrawRectangleRounded(new Rectangle(bar.X, bar.Y, bar.Width * frac, bar.Height), 1f, 8, BarFill);
        // Rounding up shows 3 for 2.1 s left, and 0 only once the time is over. Anything longer
        // than 9 s shows as 9.
        int whole = Math.Clamp((int)Math.Ceiling(left), 0, 9);
        Centred(font, (video ? RewardIn : SecondsLeft)[whole], new Vector2(cx, bar.Y + 40 * s), 20 * s, Muted);

        // the close button, top right of the card
        var c = new Vector2(card.X + card.Width - 34 * s, card.Y + 34 * s);
        float rad = 20 * s, arm = 8 * s;
        DrawCircleV(c, rad, CloseFill);
        DrawLineEx(c - new Vector2(arm, arm), c + new Vector2(arm, arm), MathF.Max(1.5f, 3 * s), Color.White);
        DrawLineEx(c + new Vector2(-arm, arm), c + new Vector2(arm, -arm), MathF.Max(1.5f, 3 * s), Color.White);
    }

    /// <summary>
    /// Returns the measured size so the caller can place more text right after it. The spacing of
    /// size / 10 must be the same here, in Measure and in Centred, or measured widths would not
    /// match what is drawn.
    /// </summary>
    static Vector2 Text(Font font, string text, Vector2 at, float size, Color color)
    {
        float spacing = size / 10f;
        DrawTextEx(font, text, at, size, spacing, color);
        return MeasureTextEx(font, text, size, spacing);
    }

    static float Measure(Font font, string text, float size) => MeasureTextEx(font, text, size, size / 10f).X;

    static void Centred(Font font, string text, Vector2 centre, float size, Color color)
    {
        float spacing = size / 10f;
        var m = MeasureTextEx(font, text, size, spacing);
        DrawTextEx(font, text, new Vector2(centre.X - m.X / 2f, centre.Y - m.Y / 2f), size, spacing, color);
    }

    static Rectangle ToRl(RectF r) => new(r.X, r.Y, r.Width, r.Height);
}
