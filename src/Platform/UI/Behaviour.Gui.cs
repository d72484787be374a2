using Platform.UI;

namespace Platform.Core;

public abstract partial class Behaviour
{
    /// <summary>The immediate-mode GUI, for OnGUI.</summary>
    public Gui Gui => Engine.Gui;
}
