using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Game.Scenes;

/// <summary>The set-up most scenes start with: sky and fog, a sun, the tagged main camera; and the primitive shapes
/// they are built of.</summary>
internal static class SceneKit
{
    /// <summary>The outdoor scenes' sky, fog and ambient light.</summary>
    public static readonly Color DaySkyColor = Color.FromHex(0xA9CBE6);
    public static readonly Color DayAmbient = new(0.46f, 0.49f, 0.56f);
    public static readonly Color DayShadow = new(0.05f, 0.08f, 0.12f, 0.32f);
    public static readonly Color DaySunColor = new(1f, 0.95f, 0.86f);
    public const float DaySunIntensity = 0.85f;

    /// <summary>A sky colour with exponential-squared fog of the same colour and the given ambient light.</summary>
    public static RenderSettings Sky(Engine engine, Color sky, Color ambient, float fogDensity)
    {
        var rs = engine.RenderSettings;
        rs.SkyColor = sky;
        rs.AmbientColor = ambient;
        rs.Fog = true;
        rs.FogMode = FogMode.ExponentialSquared;
        rs.FogColor = sky;
        rs.FogDensity = fogDensity;
        return rs;
    }

    /// <summary>The outdoor day: pale blue sky and fog of the given density, cool ambient light, blue-tinted shadows.</summary>
    public static RenderSettings DaySky(Engine engine, float fogDensity)
    {
        var rs = Sky(engine, DaySkyColor, DayAmbient, fogDensity);
        rs.ShadowColor = DayShadow;
        return rs;
    }

    /// <summary>A directional light; white at full intensity unless told otherwise.</summary>
    public static Light Sun(Engine engine, Vector3 eulerAngles, Color? color = null, float intensity = 1f, string name = "Sun")
    {
        var sun = engine.CreateEntity(name).AddComponent<Light>();
        if (color is { } c) sun.Color = c;
        sun.Intensity = intensity;
        sun.Transform.EulerAngles = eulerAngles;
        return sun;
    }

    /// <summary>The outdoor scenes' warm sun.</summary>
    public static Light DaySun(Engine engine, Vector3 eulerAngles) => Sun(engine, eulerAngles, DaySunColor, DaySunIntensity);

    /// <summary>The camera tagged as the main one, on an entity named "Main Camera".</summary>
    public static Camera MainCamera(Engine engine)
    {
        var e = engine.CreateEntity("Main Camera");
        e.Tag = RenderWorld.MainCameraTag;
        return e.AddComponent<Camera>();
    }

    public static Camera MainCamera(Engine engine, float fieldOfView, float farClipPlane)
    {
        var cam = MainCamera(engine);
        cam.FieldOfView = fieldOfView;
        cam.FarClipPlane = farClipPlane;
        return cam;
    }

    /// <summary>A primitive shape placed and scaled in its parent's space.</summary>
    public static MeshRenderer Part(Engine engine, string name, Transform? parent, PrimitiveType kind, Vector3 localPosition,
        Vector3 localScale, Material material)
    {
        var e = engine.CreateEntity(name, parent);
        e.Transform.LocalPosition = localPosition;
        e.Transform.LocalScale = localScale;
        return e.AddComponent<MeshRenderer>().Set(kind, material);
    }

    /// <summary>A primitive shape at the top of the hierarchy.</summary>
    public static MeshRenderer Part(Engine engine, string name, PrimitiveType kind, Vector3 position, Vector3 scale, Material material)
        => Part(engine, name, null, kind, position, scale, material);
}
