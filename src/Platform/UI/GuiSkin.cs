using Platform.Rendering;

namespace Platform.UI;

/// <summary>How a GUI control looks in one state.</summary>
public sealed class GuiStyleState
{
    /// <summary>Fill colour when there is no background texture.</summary>
    public Color Background { get; set; } = Color.Clear;
    public Texture2D? BackgroundTexture { get; set; }
    public Color TextColor { get; set; } = Color.White;

    public GuiStyleState Clone() => (GuiStyleState)MemberwiseClone();
}

/// <summary>The look of a kind of GUI control: normal, hover and pressed states, text size and placement.</summary>
public sealed class GuiStyle(string name = "")
{
    public string Name { get; set; } = name;
    public GuiStyleState Normal { get; private set; } = new();
    public GuiStyleState Hover { get; private set; } = new();
    public GuiStyleState Active { get; private set; } = new();
    public int FontSize { get; set; } = 20;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Bold { get; set; }
    public bool WordWrap { get; set; }
    /// <summary>Space between the edge and the content, in GUI units.</summary>
    public float Padding { get; set; } = 6f;
    public float CornerRadius { get; set; }

    public GuiStyle Clone()
    {
        var s = (GuiStyle)MemberwiseClone();
        s.Normal = Normal.Clone();
        s.Hover = Hover.Clone();
        s.Active = Active.Clone();
        return s;
    }
}

/// <summary>The styles GUI controls use when called without one.</summary>
public sealed class GuiSkin
{
    public GuiStyle Box { get; set; } = new("box");
    public GuiStyle Button { get; set; } = new("button");
    public GuiStyle Label { get; set; } = new("label");
    /// <summary>No background, no padding: content only.</summary>
    public GuiStyle None { get; set; } = new("none") { Padding = 0f };

    public static GuiSkin CreateDefault()
    {
        var s = new GuiSkin();
        s.Box.Normal.Background = new Color(0.08f, 0.09f, 0.12f, 0.75f);
        s.Box.Alignment = TextAnchor.UpperCenter;
        s.Box.CornerRadius = 6f;
        s.Button.Normal.Background = new Color(0.2f, 0.23f, 0.3f, 0.92f);
        s.Button.Hover.Background = new Color(0.28f, 0.32f, 0.42f, 0.95f);
        s.Button.Active.Background = new Color(0.14f, 0.16f, 0.21f, 0.95f);
        s.Button.Hover.TextColor = new Color(1f, 0.95f, 0.7f);
        s.Button.CornerRadius = 6f;
        s.Label.Alignment = TextAnchor.UpperLeft;
        s.Label.WordWrap = true;
        s.Label.Padding = 2f;
        return s;
    }
}
