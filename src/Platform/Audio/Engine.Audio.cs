using Platform.Audio;

namespace Platform.Core;

public sealed partial class Engine
{
    AudioSystem? audio;

    /// <summary>The engine's audio: live sources, one-shots, the listener and the sound bank; made on first use.</summary>
    public AudioSystem Audio
    {
        get
        {
            if (audio != null) return audio;
            audio = GetSystem<AudioSystem>() ?? new AudioSystem(this);
            AddSystem(audio);
            return audio;
        }
    }
}
