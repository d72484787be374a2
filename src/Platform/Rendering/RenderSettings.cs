namespace Platform.Rendering;

public enum FogMode { Linear, Exponential, ExponentialSquared }

/// <summary>Scene-wide lighting and atmosphere. Reset to the defaults when a scene is unloaded.</summary>
public sealed class RenderSettings
{
    public static readonly Color DefaultSky = Color.FromBytes(150, 190, 225);

    public Color AmbientColor { get; set; }
    public Color SkyColor { get; set; }
    public bool Fog { get; set; }
    public FogMode FogMode { get; set; }
    public Color FogColor { get; set; }
    /// <summary>For the exponential modes.</summary>
    public float FogDensity { get; set; }
    /// <summary>For the linear mode.</summary>
    public float FogStartDistance { get; set; }
    public float FogEndDistance { get; set; }

    /// <summary>Shadows of casters flattened onto the horizontal plane at <see cref="ShadowPlaneHeight"/>.</summary>
    public bool Shadows { get; set; }
    public float ShadowPlaneHeight { get; set; }
    /// <summary>Casters farther than this from the camera cast no shadow.</summary>
    public float ShadowDistance { get; set; }
    public Color ShadowColor { get; set; }

    /// <summary>The light used as the sun; null: the brightest enabled light.</summary>
    public Light? Sun { get; set; }

    public RenderSettings() => Reset();

    public void Reset()
    {
        AmbientColor = new Color(0.38f, 0.40f, 0.46f);
        SkyColor = DefaultSky;
        Fog = false;
        FogMode = FogMode.ExponentialSquared;
        FogColor = DefaultSky;
        FogDensity = 0.01f;
        FogStartDistance = 0f;
        FogEndDistance = 300f;
        Shadows = true;
        ShadowPlaneHeight = 0f;
        ShadowDistance = 150f;
        ShadowColor = new Color(0f, 0f, 0f, 0.35f);
        Sun = null;
    }
}
