using System.Numerics;
using Platform.Core;
using Platform.UI;

namespace Platform.Scripting;

/// <summary>Finds shown screen-UI elements by name or path for scripts.</summary>
public static class UiLocator
{
    /// <summary>The shown element named <paramref name="nameOrPath"/> (or whose path ends with it, "Panel/Play"),
    /// preferring an interactable button; null when none is shown.</summary>
    public static RectTransform? Find(Engine engine, string nameOrPath)
    {
        RectTransform? any = null;
        foreach (var e in engine.Entities)
        {
            if (!e.ActiveInHierarchy || e.PendingDestroy || !Matches(e, nameOrPath)) continue;
            var rt = e.GetComponent<RectTransform>();
            if (rt == null || e.GetComponentInParent<Canvas>() is not { Enabled: true } canvas || !Visible(e, canvas)) continue;
            if (e.GetComponent<Button>() is { Enabled: true } b && b.IsInteractable()) return rt;
            any ??= rt;
        }
        return any;
    }

    /// <summary>The middle of <see cref="Find"/>'s element in canvas units.</summary>
    public static Vector2? Locate(Engine engine, string nameOrPath)
    {
        var rt = Find(engine, nameOrPath);
        if (rt == null) return null;
        var r = rt.GetCanvasRect();
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    static bool Matches(Entity e, string nameOrPath)
    {
        int slash = nameOrPath.LastIndexOf('/');
        if (slash < 0) return e.Name == nameOrPath;
        if (e.Name != nameOrPath[(slash + 1)..]) return false;
        string path = StateDump.PathOf(e);
        return path == nameOrPath || path.EndsWith("/" + nameOrPath, StringComparison.Ordinal);
    }

    /// <summary>No group on the way up to the canvas hides it.</summary>
    static bool Visible(Entity e, Canvas canvas)
    {
        for (var t = e.Transform; t != null; t = t.Parent)
        {
            if (t.Entity.GetComponent<CanvasGroup>() is { Enabled: true, Alpha: <= 0f }) return false;
            if (t == canvas.Transform) break;
        }
        return true;
    }
}
