using Platform.UI;

namespace Platform.Core;

public sealed partial class Engine
{
    UiSystem? ui;
    Gui? gui;

    /// <summary>The screen UI: canvases, their draw list and pointer dispatch (created on first use).</summary>
    public UiSystem Ui => ui ??= new UiSystem(this);

    /// <summary>The immediate-mode GUI used from OnGUI (created on first use).</summary>
    public Gui Gui => gui ??= new Gui(this);
}
