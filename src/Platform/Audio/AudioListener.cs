using Platform.Core;

namespace Platform.Audio;

/// <summary>The ears of the scene, usually on the main camera. Spatial sources are attenuated by their distance to
/// the first live listener.</summary>
public sealed class AudioListener : Behaviour
{
    protected override void OnEnable() => Engine.Audio.AddListener(this);
    protected override void OnDisable() => Engine.Audio.RemoveListener(this);
}
