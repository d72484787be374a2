using Platform.Input;

namespace Platform.Core;

public abstract partial class Behaviour
{
    /// <summary>The engine's input for this frame.</summary>
    public InputState Input => Engine.Input;
}
