using Platform.Rendering;

namespace Platform.Core;

public sealed partial class Engine
{
    RenderWorld? rendering;

    /// <summary>Renderers, cameras, lights and render settings (created on first use).</summary>
    public RenderWorld Rendering => rendering ??= new RenderWorld(this);

    public RenderSettings RenderSettings => Rendering.Settings;
}
