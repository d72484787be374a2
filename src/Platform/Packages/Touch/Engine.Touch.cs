using Platform.Packages.Touch;

namespace Platform.Core;

public sealed partial class Engine
{
    /// <summary>The on-screen controls service, created on first use.</summary>
    public TouchControls TouchControls
    {
        get
        {
            var t = GetSystem<TouchControls>();
            if (t == null) AddSystem(t = new TouchControls(this));
            return t;
        }
    }
}
