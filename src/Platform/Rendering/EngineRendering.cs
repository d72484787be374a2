using Platform.Rendering;

namespace Platform.Core;

public sealed partial class Engine
{
    RenderWorld? rendering;

    /// <summary>Renderers, cameras, lights and render settings (created on first use).</summary>
    public RenderWorld Rendering
    {
        get
        {
            if (rendering == null)
            {
                rendering = new RenderWorld();
                AddSystem(rendering);
            }
            return rendering;
        }
    }

    public RenderSettings RenderSettings => Rendering.Settings;
}
