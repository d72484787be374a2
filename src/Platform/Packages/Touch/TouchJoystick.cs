using System.Numerics;
using Platform.Core;
using Platform.Input;
using Platform.UI;
using KeyCode = Platform.Input.Key;

namespace Platform.Packages.Touch;

/// <summary>
/// An on-screen stick: a press or drag on it moves the <see cref="Handle"/> up to <see cref="Radius"/> canvas units
/// from the centre of its rectangle and publishes the offset over the radius on two named axes (x right, y up,
/// −1..1). Letting go returns both to 0. While the control is live its keys are bound to the two axes' free key
/// slots, so they read through the same names (smoothed like any keyed axis).
/// </summary>
public sealed class TouchJoystick : Behaviour, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler, IPointerUpHandler
{
    public string HorizontalAxis = "Horizontalz";
    public string VerticalAxis = "Verticalz";
    /// <summary>Canvas units of handle travel for a full deflection.</summary>
    public float Radius = 70f;
    /// <summary>Deflections smaller than this fraction of the radius read as 0.</summary>
    public float DeadZone = 0.05f;
    public RectTransform? Handle;
    public KeyCode? UpKey, DownKey, LeftKey, RightKey;

    readonly List<(InputAxis axis, bool positive, KeyCode key)> bound = new();
    bool touching;

    public Vector2 Value { get; private set; }
    public bool IsTouched => touching;

    protected override void OnEnable()
    {
        BindKeys();
        Publish();
    }

    protected override void OnDisable()
    {
        touching = false;
        Value = Vector2.Zero;
        if (Handle != null) Handle.AnchoredPosition = Vector2.Zero;
        var t = Engine.TouchControls;
        t.RemoveContribution(this, HorizontalAxis);
        t.RemoveContribution(this, VerticalAxis);
        UnbindKeys();
    }

    public void OnPointerDown(PointerEventData e)
    {
        touching = true;
        MoveTo(e.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public void OnDrag(PointerEventData e)
    {
        if (touching) MoveTo(e.Position);
    }

    public void OnPointerUp(PointerEventData e)
    {
        touching = false;
        Value = Vector2.Zero;
        if (Handle != null) Handle.AnchoredPosition = Vector2.Zero;
        Publish();
    }

    void MoveTo(Vector2 canvasPoint)
    {
        var rt = GetComponent<RectTransform>();
        var centre = rt != null ? rt.GetCanvasRect().Center : canvasPoint;
        var d = canvasPoint - centre;
        float r = MathF.Max(Radius, 1e-3f), len = d.Length();
        if (len > r) d *= r / len;
        if (Handle != null) Handle.AnchoredPosition = d;
        var v = new Vector2(d.X / r, -d.Y / r);
        Value = v.Length() < DeadZone ? Vector2.Zero : v;
        Publish();
    }

    void Publish()
    {
        if (!IsActiveAndEnabled) return;
        var t = Engine.TouchControls;
        t.SetContribution(this, HorizontalAxis, Value.X);
        t.SetContribution(this, VerticalAxis, Value.Y);
    }

    void BindKeys()
    {
        var input = Engine.Input;
        Bind(input.AddAxis(HorizontalAxis), true, RightKey);
        Bind(input.AddAxis(HorizontalAxis), false, LeftKey);
        Bind(input.AddAxis(VerticalAxis), true, UpKey);
        Bind(input.AddAxis(VerticalAxis), false, DownKey);
    }

    void Bind(InputAxis axis, bool positive, KeyCode? key)
    {
        if (key is not { } k || k == KeyCode.None) return;
        if (positive)
        {
            if (axis.Positive == k || axis.AltPositive == k) return;
            if (axis.Positive == KeyCode.None) axis.Positive = k;
            else if (axis.AltPositive == KeyCode.None) axis.AltPositive = k;
            else return;
        }
        else
        {
            if (axis.Negative == k || axis.AltNegative == k) return;
            if (axis.Negative == KeyCode.None) axis.Negative = k;
            else if (axis.AltNegative == KeyCode.None) axis.AltNegative = k;
            else return;
        }
        bound.Add((axis, positive, k));
    }

    void UnbindKeys()
    {
        foreach (var (axis, positive, k) in bound)
        {
            if (positive)
            {
                if (axis.Positive == k) axis.Positive = KeyCode.None;
                else if (axis.AltPositive == k) axis.AltPositive = KeyCode.None;
            }
            else
            {
                if (axis.Negative == k) axis.Negative = KeyCode.None;
                else if (axis.AltNegative == k) axis.AltNegative = KeyCode.None;
            }
        }
        bound.Clear();
    }
}
