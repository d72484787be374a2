using System.Numerics;

namespace Platform.Rendering;

/// <summary>How a material blends: by its colour's alpha (below 1 blends), always opaque, or always blended.</summary>
public enum BlendMode { Auto, Opaque, Transparent }

/// <summary>
/// Surface settings shared by every renderer that holds the same instance: changing it changes all of them. The main
/// colour is the colour property "_Color"; other named colours are kept for behaviours that read them back.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string StandardShader = "Standard";

    Color color = Color.White;
    Dictionary<string, Color>? colors;

    public Material(string name = "Material") => Name = name;

    public Material(Color color, string name = "Material") : this(name) => this.color = color;

    /// <summary>A copy with its own property table.</summary>
    public Material(Material source) : this(source.Name)
    {
        color = source.color;
        if (source.colors != null) colors = new Dictionary<string, Color>(source.colors);
        MainTexture = source.MainTexture;
        MainTextureOffset = source.MainTextureOffset;
        MainTextureScale = source.MainTextureScale;
        Shader = source.Shader;
        Blend = source.Blend;
        RenderQueue = source.RenderQueue;
    }

    public string Name { get; set; }

    /// <summary>The main colour ("_Color").</summary>
    public Color Color
    {
        get => color;
        set => color = value;
    }

    public Texture2D? MainTexture { get; set; }
    public Vector2 MainTextureOffset { get; set; }
    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    /// <summary>Shader name. Names starting "Unlit/" or "Sprites/" draw without lighting.</summary>
    public string Shader { get; set; } = StandardShader;

    public BlendMode Blend { get; set; } = BlendMode.Auto;

    /// <summary>Draw order within a pass; higher draws later.</summary>
    public int RenderQueue { get; set; }

    public bool IsUnlit => Shader.StartsWith("Unlit/", StringComparison.Ordinal) || Shader.StartsWith("Sprites/", StringComparison.Ordinal);

    public bool IsTransparent => Blend switch
    {
        BlendMode.Opaque => false,
        BlendMode.Transparent => true,
        _ => color.A < 0.999f,
    };

    public bool HasProperty(string name) => name == ColorProperty || (colors?.ContainsKey(name) ?? false);

    /// <summary>The named colour; black for a name never set (as an unknown shader property reads).</summary>
    public Color GetColor(string name)
    {
        if (name == ColorProperty) return color;
        return colors != null && colors.TryGetValue(name, out var c) ? c : Color.Black;
    }

    public void SetColor(string name, Color value)
    {
        if (name == ColorProperty) { color = value; return; }
        (colors ??= new Dictionary<string, Color>(StringComparer.Ordinal))[name] = value;
    }

    public override string ToString() => Name;
}
