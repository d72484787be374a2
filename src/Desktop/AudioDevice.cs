using Platform.Core;

namespace Desktop;

/// <summary>Plays the engine's audio sources through Raylib when a device opens; silent otherwise.</summary>
sealed class AudioDevice : IDisposable
{
    public bool Ready { get; private set; }
    public static AudioDevice Open() => new();
    /// <summary>Called once per frame after <see cref="Engine.Frame"/>.</summary>
    public void Update(Engine engine) { }
    public void Dispose() { }
}
