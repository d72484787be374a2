using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum UiDrawKind : byte
{
    /// <summary>A rectangle: solid colour (optionally rounded) or a texture region, optionally radially filled.</summary>
    Quad,
    Text,
    /// <summary>From here on draw only inside <see cref="UiDrawCommand.Rect"/>.</summary>
    Clip,
    /// <summary>From here on draw unclipped.</summary>
    NoClip,
}

/// <summary>One thing to draw, in canvas units. The host turns these into pixels.</summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public UiRect Rect;
    public Color Color;
    /// <summary>Null draws a solid colour.</summary>
    public Texture2D? Texture;
    /// <summary>The part of the texture to draw, normalised (0,0 top-left).</summary>
    public UiRect Uv;
    public float CornerRadius;
    /// <summary>Radial fill: only the sector from <see cref="RadialStart"/> spanning <see cref="RadialAmount"/> of a
    /// full turn is drawn.</summary>
    public bool Radial;
    public float RadialAmount;
    /// <summary>Radians clockwise from 12 o'clock.</summary>
    public float RadialStart;
    public bool RadialClockwise;

    public string? Text;
    public float FontSize;
    public TextAnchor Alignment;
    public bool Bold;
    public bool Wrap;
    public float LineSpacing;
    /// <summary>Alpha 0 for none.</summary>
    public Color ShadowColor;
}

/// <summary>A reusable list of draw commands with a clip stack; cleared and refilled every frame.</summary>
public sealed class UiDrawList
{
    static readonly UiRect FullUv = new(0f, 0f, 1f, 1f);
    UiDrawCommand[] items = new UiDrawCommand[64];
    UiRect[] clips = new UiRect[8];
    int clipDepth;

    public int Count { get; private set; }
    public ref readonly UiDrawCommand this[int i] => ref items[i];
    public ReadOnlySpan<UiDrawCommand> Commands => items.AsSpan(0, Count);

    public void Clear()
    {
        Array.Clear(items, 0, Count);
        Count = 0;
        clipDepth = 0;
    }

    public ref UiDrawCommand Add(UiDrawKind kind)
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        ref var c = ref items[Count++];
        c = default;
        c.Kind = kind;
        return ref c;
    }

    public void AddRect(in UiRect r, Color color, float cornerRadius = 0f)
    {
        if (color.A <= 0f || r.Width <= 0f || r.Height <= 0f) return;
        ref var c = ref Add(UiDrawKind.Quad);
        c.Rect = r; c.Color = color; c.CornerRadius = cornerRadius; c.Uv = FullUv;
    }

    public void AddTexture(in UiRect r, Texture2D? texture, in UiRect uv, Color color, float cornerRadius = 0f)
    {
        if (color.A <= 0f || r.Width <= 0f || r.Height <= 0f) return;
        ref var c = ref Add(UiDrawKind.Quad);
        c.Rect = r; c.Texture = texture; c.Uv = uv; c.Color = color; c.CornerRadius = cornerRadius;
    }

    public void AddRadial(in UiRect r, Texture2D? texture, Color color, float amount, float start, bool clockwise)
    {
        if (color.A <= 0f || amount <= 0f || r.Width <= 0f || r.Height <= 0f) return;
        ref var c = ref Add(UiDrawKind.Quad);
        c.Rect = r; c.Texture = texture; c.Uv = FullUv; c.Color = color;
        c.Radial = amount < 1f; c.RadialAmount = MathF.Min(amount, 1f); c.RadialStart = start; c.RadialClockwise = clockwise;
    }

    public void AddText(in UiRect r, string? text, float fontSize, Color color, TextAnchor align, bool bold = false,
        bool wrap = true, float lineSpacing = 1f, Color shadow = default)
    {
        if (string.IsNullOrEmpty(text) || color.A <= 0f || fontSize <= 0f) return;
        ref var c = ref Add(UiDrawKind.Text);
        c.Rect = r; c.Text = text; c.FontSize = fontSize; c.Color = color; c.Alignment = align; c.Bold = bold;
        c.Wrap = wrap; c.LineSpacing = lineSpacing; c.ShadowColor = shadow;
    }

    /// <summary>Clips what follows to <paramref name="r"/> within the current clip.</summary>
    public void PushClip(in UiRect r)
    {
        var clip = clipDepth > 0 ? clips[clipDepth - 1].Intersect(r) : r;
        if (clipDepth == clips.Length) Array.Resize(ref clips, clips.Length * 2);
        clips[clipDepth++] = clip;
        Add(UiDrawKind.Clip).Rect = clip;
    }

    public void PopClip()
    {
        if (clipDepth == 0) return;
        clipDepth--;
        if (clipDepth > 0) Add(UiDrawKind.Clip).Rect = clips[clipDepth - 1];
        else Add(UiDrawKind.NoClip);
    }

    /// <summary>The current clip, or null when unclipped.</summary>
    public UiRect? CurrentClip => clipDepth > 0 ? clips[clipDepth - 1] : null;
}

/// <summary>Scale then offset, per axis: how a rectangle's own layout space maps to the canvas.</summary>
internal readonly record struct UiAffine(Vector2 Scale, Vector2 Offset)
{
    public static UiAffine Identity => new(Vector2.One, Vector2.Zero);

    public Vector2 Apply(Vector2 p) => p * Scale + Offset;
    public Vector2 Inverse(Vector2 p) => new(Scale.X != 0f ? (p.X - Offset.X) / Scale.X : 0f, Scale.Y != 0f ? (p.Y - Offset.Y) / Scale.Y : 0f);

    public UiRect Apply(in UiRect r)
    {
        Vector2 a = Apply(r.Min), b = Apply(r.Max);
        return UiRect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>This mapping after scaling about <paramref name="pivot"/> (in this mapping's input space).</summary>
    public UiAffine ScaledAbout(Vector2 pivot, Vector2 scale) =>
        new(Scale * scale, Offset + Scale * (pivot - pivot * scale));
}
