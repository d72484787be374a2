using System.Numerics;
using Platform.Core;

namespace Platform.Rendering;

/// <summary>A directional light (the sun): it shines along its entity's forward axis.</summary>
public sealed class Light : Behaviour
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public bool CastsShadows { get; set; } = true;

    /// <summary>Direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected override void OnEnable() => Engine.Rendering.Add(this);
    protected override void OnDisable() => Engine.Rendering.Remove(this);
}
