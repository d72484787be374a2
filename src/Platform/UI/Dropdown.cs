using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// A choice from a list of options. Clicking it opens the list below it (above it when there is no room); clicking an
/// option chooses it and closes the list; a press anywhere else only closes it. The open list draws over every canvas.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    int value;

    public List<string> Options { get; } = new();
    public UiEvent<int> OnValueChanged { get; } = new();
    /// <summary>Shows the chosen option's text.</summary>
    public Text? CaptionText { get; set; }

    /// <summary>Height of one option in canvas units; 0 uses the dropdown's own height.</summary>
    public float ItemHeight { get; set; }
    public int MaxVisibleItems { get; set; } = 6;
    public int ItemFontSize { get; set; } = 22;
    public float ListCornerRadius { get; set; } = 6f;
    public Color ListColor { get; set; } = new(0.12f, 0.14f, 0.18f, 1f);
    public Color ItemHighlightColor { get; set; } = new(0.3f, 0.45f, 0.7f, 1f);
    public Color ItemSelectedColor { get; set; } = new(0.22f, 0.26f, 0.34f, 1f);
    public Color ItemTextColor { get; set; } = Color.White;

    /// <summary>Index of the first option shown when the list scrolls.</summary>
    public int FirstVisibleItem { get; private set; }
    /// <summary>Option under the pointer while open, or -1.</summary>
    public int HoverItem { get; internal set; } = -1;

    public bool IsExpanded => entity != null && !IsDestroyed && Engine.Ui.OpenDropdown == this;

    public int Value
    {
        get => value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    void Set(int v, bool notify)
    {
        v = Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);
        bool changed = v != value;
        value = v;
        RefreshShownValue();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    /// <summary>Writes the chosen option into <see cref="CaptionText"/> (call after changing the options).</summary>
    public void RefreshShownValue()
    {
        if (CaptionText != null) CaptionText.Value = value < Options.Count ? Options[value] : "";
    }

    protected override void Awake()
    {
        base.Awake();
        RefreshShownValue();
    }

    public void Show()
    {
        if (!IsActiveAndEnabled || !IsInteractable() || Options.Count == 0) return;
        int visible = VisibleCount;
        FirstVisibleItem = Math.Clamp(value - visible + 1, 0, Math.Max(0, Options.Count - visible));
        HoverItem = -1;
        Engine.Ui.SetOpenDropdown(this);
    }

    public void Hide()
    {
        if (IsExpanded) Engine.Ui.SetOpenDropdown(null);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        if (IsExpanded) Hide();
        else Show();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    int VisibleCount => Math.Max(1, Math.Min(Options.Count, MaxVisibleItems));

    /// <summary>The open list's rectangle on the canvas and the height of one option.</summary>
    public UiRect GetListRect(out float itemHeight) => GetListRect(out itemHeight, out _);

    UiRect GetListRect(out float itemHeight, out float scale)
    {
        UiLayout.Resolve(Transform, out var lr, out var la);
        scale = MathF.Abs(la.Scale.Y);
        var r = la.Apply(lr);
        itemHeight = ItemHeight > 0f ? ItemHeight * la.Scale.Y : r.Height;
        float h = itemHeight * VisibleCount;
        float y = r.Bottom;
        if (y + h > Engine.Ui.RootRect.Bottom && r.Y - h >= 0f) y = r.Y - h;
        return new UiRect(r.X, y, r.Width, h);
    }

    /// <summary>The option at a canvas point of the open list, or -1.</summary>
    public int ItemAt(Vector2 p)
    {
        var list = GetListRect(out float ih);
        if (!list.Contains(p) || ih <= 0f) return -1;
        int i = FirstVisibleItem + (int)((p.Y - list.Y) / ih);
        return i < Options.Count ? i : -1;
    }

    internal void ScrollList(float notches)
    {
        int max = Math.Max(0, Options.Count - VisibleCount);
        FirstVisibleItem = Math.Clamp(FirstVisibleItem - (int)MathF.Round(notches), 0, max);
    }

    internal void Choose(int index)
    {
        Hide();
        Value = index;
    }

    internal void EmitList(UiDrawList list)
    {
        var r = GetListRect(out float ih, out float scale);
        list.AddRect(r, ListColor, ListCornerRadius);
        int n = VisibleCount;
        float pad = 10f * scale;
        for (int k = 0; k < n; k++)
        {
            int i = FirstVisibleItem + k;
            if (i >= Options.Count) break;
            var item = new UiRect(r.X, r.Y + k * ih, r.Width, ih);
            if (i == HoverItem) list.AddRect(item.Inset(2f), ItemHighlightColor, ListCornerRadius * 0.5f);
            else if (i == value) list.AddRect(item.Inset(2f), ItemSelectedColor, ListCornerRadius * 0.5f);
            list.AddText(new UiRect(item.X + pad, item.Y, item.Width - 2 * pad, item.Height), Options[i],
                ItemFontSize * scale, ItemTextColor, TextAnchor.MiddleLeft, false, false);
        }
    }
}
