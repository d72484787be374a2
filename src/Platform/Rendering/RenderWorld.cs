using Platform.Core;

namespace Platform.Rendering;

/// <summary>
/// The engine's shown renderers, live cameras and lights, kept as they enable and disable, plus the render settings
/// (back to their defaults with each scene load) and the size of the screen the host draws to.
/// </summary>
public sealed class RenderWorld
{
    public const string MainCameraTag = "MainCamera";

    readonly List<Renderer> renderers = new();
    readonly List<Camera> cameras = new();
    readonly List<Light> lights = new();
    readonly Engine engine;
    readonly RenderSettings settings = new();
    int settingsLoad;
    long enableCounter;

    internal RenderWorld(Engine engine)
    {
        this.engine = engine;
        settingsLoad = engine.Scenes.LoadCount;
    }

    /// <summary>The player's graphics quality may turn shadows off over every scene's own settings.</summary>
    public bool ShadowsAllowed { get; set; } = true;
    /// <summary>The player's graphics quality may ask for the cheaper flat projected shadows instead of a host's
    /// shadow map.</summary>
    public bool ShadowMapAllowed { get; set; } = true;

    /// <summary>The player's graphics quality may draw less far than the cameras' far planes: nothing farther than this
    /// (metres from the camera to the nearest point of a renderer's bounds) is drawn, and the host thickens the fog so
    /// that it is all but opaque there. Infinity: the cameras' own far planes.</summary>
    public float DrawDistance { get; set; } = float.PositiveInfinity;
    /// <summary>Small renderers (bounds' half-diagonal under <see cref="RenderList.DetailSize"/>: people, cars, posts)
    /// are left out beyond this distance.</summary>
    public float DetailDistance { get; set; } = float.PositiveInfinity;

    /// <summary>The far plane a camera draws with: its own, or the draw distance when that is nearer.</summary>
    public float FarPlane(Camera camera) => MathF.Max(MathF.Min(camera.FarClipPlane, DrawDistance), MathF.Max(camera.NearClipPlane, 1e-3f) * 1.01f);

    public RenderSettings Settings
    {
        get
        {
            // a scene load since the last look: the old scene's settings go with it
            int load = engine.Scenes.LoadCount;
            if (load != settingsLoad)
            {
                settingsLoad = load;
                settings.Reset();
            }
            return settings;
        }
    }
    public IReadOnlyList<Renderer> Renderers => renderers;
    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Light> Lights => lights;

    /// <summary>Pixels of the window's drawing area (set by the host; 1280x720 until then).</summary>
    public int ScreenWidth { get; private set; } = 1280;
    public int ScreenHeight { get; private set; } = 720;

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    /// <summary>The camera that renders: highest depth, then the most recently enabled.</summary>
    public Camera? ActiveCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in cameras)
                if (best == null || c.Depth > best.Depth || (c.Depth == best.Depth && c.enableOrder > best.enableOrder))
                    best = c;
            return best;
        }
    }

    /// <summary>The first live camera on an entity tagged "MainCamera".</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras)
                if (c.Entity.CompareTag(MainCameraTag)) return c;
            return null;
        }
    }

    /// <summary>The settings' sun when it is live, else the brightest live light.</summary>
    public Light? Sun
    {
        get
        {
            var s = Settings.Sun;
            if (s != null && s.IsActiveAndEnabled) return s;
            Light? best = null;
            foreach (var l in lights)
                if (best == null || l.Intensity * l.Color.Grayscale > best.Intensity * best.Color.Grayscale) best = l;
            return best;
        }
    }

    internal void Add(Renderer r)
    {
        if (r.worldIndex >= 0) return;
        r.worldIndex = renderers.Count;
        renderers.Add(r);
    }

    internal void Remove(Renderer r)
    {
        int i = r.worldIndex;
        if (i < 0) return;
        int last = renderers.Count - 1;
        if (i != last)
        {
            renderers[i] = renderers[last];
            renderers[i].worldIndex = i;
        }
        renderers.RemoveAt(last);
        r.worldIndex = -1;
    }

    internal void Add(Camera c)
    {
        c.enableOrder = ++enableCounter;
        if (!cameras.Contains(c)) cameras.Add(c);
    }

    internal void Remove(Camera c) => cameras.Remove(c);

    internal void Add(Light l)
    {
        if (!lights.Contains(l)) lights.Add(l);
    }

    internal void Remove(Light l) => lights.Remove(l);
}
