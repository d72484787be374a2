using System.Numerics;
using Platform.Core;

namespace Platform.UI;

/// <summary>
/// The root of a screen UI: its entity's subtree is drawn over the 3D view on a canvas that covers the window, the
/// reference 1280x720 scaled uniformly to fit and grown to fill (see <see cref="CanvasMapping"/>). Canvases draw in <see cref="SortOrder"/>,
/// then in the order they were created; within one, elements draw in hierarchy order, later ones on top. A canvas
/// whose entity is inactive, or that is disabled, neither draws nor receives pointer events.
/// </summary>
public sealed class Canvas : Behaviour
{
    int sortOrder;
    internal int creationOrder;
    internal bool anchored;

    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder == value) return;
            sortOrder = value;
            if (IsActiveAndEnabled) Engine.Ui.CanvasOrderChanged();
        }
    }

    /// <summary>Whether its elements take pointer events.</summary>
    public bool Interactive { get; set; } = true;

    public static Vector2 ReferenceSize => CanvasMapping.DefaultReference;

    public CanvasMapping Mapping => Engine.Ui.Mapping;
    public Vector2 ScreenToCanvas(Vector2 windowPoint) => Mapping.ScreenToCanvas(windowPoint);
    public Vector2 CanvasToScreen(Vector2 canvasPoint) => Mapping.CanvasToScreen(canvasPoint);

    /// <summary>Nested inside another canvas: drawn as part of that one.</summary>
    public bool IsNested
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.Entity.GetComponent<Canvas>() != null) return true;
            return false;
        }
    }

    protected override void Awake() => creationOrder = Engine.Ui.NextCanvasOrder();
    protected override void OnEnable() => Engine.Ui.Register(this);
    protected override void OnDisable() => Engine.Ui.Unregister(this);
}

/// <summary>Fades and locks a subtree: its alpha multiplies every element's colour; a non-interactable group makes
/// its selectables non-interactable; a group that does not block raycasts lets the pointer through.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}

/// <summary>Clips the drawing and the pointer hits of its entity's children to its rectangle.</summary>
public sealed class RectMask : Behaviour
{
}
