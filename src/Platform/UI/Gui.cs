using System.Numerics;
using Platform.Core;
using Platform.Input;
using Platform.Rendering;

namespace Platform.UI;

public enum ScaleMode { StretchToFill, ScaleAndCrop, ScaleToFit }

/// <summary>
/// The immediate-mode GUI of the OnGUI pass. Calls record draw commands into <see cref="DrawList"/>, which the host
/// draws after the canvases; the list, <see cref="Matrix"/>, colours, <see cref="Enabled"/> and <see cref="Skin"/>
/// reset when each frame's GUI pass starts. Coordinates are the canvas's (the window in canvas units) mapped through
/// <see cref="Matrix"/>. Controls are told apart by the order of the calls, so call them in the same order every
/// frame. A button clicks when the pointer goes down and comes up inside it, also within one frame.
/// </summary>
public sealed class Gui
{
    readonly Engine engine;
    readonly GuiSkin defaultSkin = GuiSkin.CreateDefault();
    int nextId, hotControl = -1;

    internal Gui(Engine engine)
    {
        this.engine = engine;
        Skin = defaultSkin;
        engine.GuiPassStarting += BeginPass;
        engine.GuiPassEnded += EndPass;
    }

    public UiDrawList DrawList { get; } = new();
    /// <summary>The buttons drawn in this frame's pass, in canvas units.</summary>
    public IReadOnlyList<UiRect> ControlAreas => controlAreas;
    readonly List<UiRect> controlAreas = new();
    public GuiSkin Skin { get; set; }
    /// <summary>Maps GUI coordinates to canvas units (scale and translation).</summary>
    public Matrix3x2 Matrix { get; set; } = Matrix3x2.Identity;
    /// <summary>Tints everything drawn.</summary>
    public Color Color { get; set; } = Color.White;
    public Color BackgroundColor { get; set; } = Color.White;
    public Color ContentColor { get; set; } = Color.White;
    /// <summary>When false, controls draw faded and do not react.</summary>
    public bool Enabled { get; set; } = true;

    public void SetScale(float scale) => Matrix = Matrix3x2.CreateScale(scale);

    /// <summary>The screen's size in GUI units.</summary>
    public float ScreenWidth => engine.Ui.RootRect.Width / MathF.Abs(Matrix.M11);
    public float ScreenHeight => engine.Ui.RootRect.Height / MathF.Abs(Matrix.M22);

    /// <summary>The pointer in GUI coordinates.</summary>
    public Vector2 PointerPosition => Matrix3x2.Invert(Matrix, out var inv) ? Vector2.Transform(engine.Input.PointerPosition, inv) : engine.Input.PointerPosition;

    void BeginPass()
    {
        DrawList.Clear();
        controlAreas.Clear();
        nextId = 0;
        Matrix = Matrix3x2.Identity;
        Color = BackgroundColor = ContentColor = Color.White;
        Enabled = true;
        Skin = defaultSkin;
    }

    void EndPass()
    {
        if (!engine.Input.PointerHeldAtEnd) hotControl = -1;
    }

    // ---- controls ----

    public bool Button(UiRect r, string text) => DoButton(r, text, null, Skin.Button, false);
    public bool Button(UiRect r, string text, GuiStyle style) => DoButton(r, text, null, style, false);
    public bool Button(UiRect r, Texture2D image) => DoButton(r, null, image, Skin.Button, false);
    public bool Button(UiRect r, Texture2D image, GuiStyle style) => DoButton(r, null, image, style, false);

    /// <summary>True in every frame the pointer holds the button down (pressed inside it, still inside).</summary>
    public bool RepeatButton(UiRect r, string text) => DoButton(r, text, null, Skin.Button, true);
    public bool RepeatButton(UiRect r, string text, GuiStyle style) => DoButton(r, text, null, style, true);
    public bool RepeatButton(UiRect r, Texture2D image) => DoButton(r, null, image, Skin.Button, true);
    public bool RepeatButton(UiRect r, Texture2D image, GuiStyle style) => DoButton(r, null, image, style, true);

    public void Label(UiRect r, string text) => Draw(ToCanvas(r), Skin.Label, Skin.Label.Normal, text, null);
    public void Label(UiRect r, string text, GuiStyle style) => Draw(ToCanvas(r), style, style.Normal, text, null);
    public void Label(UiRect r, Texture2D image) => Draw(ToCanvas(r), Skin.Label, Skin.Label.Normal, null, image);

    public void Box(UiRect r, string text) => Draw(ToCanvas(r), Skin.Box, Skin.Box.Normal, text, null);
    public void Box(UiRect r, string text, GuiStyle style) => Draw(ToCanvas(r), style, style.Normal, text, null);

    public void DrawTexture(UiRect r, Texture2D? texture, ScaleMode mode = ScaleMode.StretchToFill, bool alphaBlend = true)
    {
        if (texture == null) return;
        var cr = ToCanvas(r);
        var uv = new UiRect(0f, 0f, 1f, 1f);
        if (mode == ScaleMode.ScaleToFit) cr = Image.Fit(cr, texture.Width, texture.Height);
        else if (mode == ScaleMode.ScaleAndCrop) uv = Crop(cr, texture.Width, texture.Height);
        var c = Faded(Color);
        if (!alphaBlend) c = c.WithAlpha(1f);
        DrawList.AddTexture(cr, texture, uv, c);
    }

    bool DoButton(UiRect r, string? text, Texture2D? image, GuiStyle style, bool repeat)
    {
        int id = nextId++;
        var cr = ToCanvas(r);
        controlAreas.Add(cr);
        var input = engine.Input;
        bool pressed = input.GetMouseButtonDown(MouseButton.Left), released = input.GetMouseButtonUp(MouseButton.Left);
        bool clicked = false;

        // the events of one frame in the order they happened: the end of an earlier press, a new press, its end
        if (input.PointerHeldBefore && released && hotControl == id)
        {
            clicked = cr.Contains(input.ReleasePosition);
            hotControl = -1;
        }
        if (pressed && Enabled && cr.Contains(input.PressPosition)) hotControl = id;
        bool held = hotControl == id && input.GetMouseButton(MouseButton.Left) && cr.Contains(input.PointerPosition);
        if (pressed && released && !input.PointerHeldAtEnd && hotControl == id)
        {
            clicked |= cr.Contains(input.ReleasePosition);
            hotControl = -1;
        }

        var state = held ? style.Active : cr.Contains(input.PointerPosition) && Enabled ? style.Hover : style.Normal;
        Draw(cr, style, state, text, image);
        return repeat ? held : clicked;
    }

    // ---- drawing ----

    UiRect ToCanvas(in UiRect r)
    {
        var m = Matrix;
        if (m.IsIdentity) return r;
        Vector2 a = Vector2.Transform(r.Min, m), b = Vector2.Transform(r.Max, m);
        return UiRect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    float Scale => MathF.Abs(Matrix.M22);

    Color Faded(Color c) => Enabled ? c : c.WithAlpha(c.A * 0.5f);

    void Draw(in UiRect cr, GuiStyle style, GuiStyleState state, string? text, Texture2D? image)
    {
        float s = Scale;
        var bg = Faded(Color * BackgroundColor);
        if (state.BackgroundTexture != null) DrawList.AddTexture(cr, state.BackgroundTexture, new UiRect(0f, 0f, 1f, 1f), bg);
        else DrawList.AddRect(cr, state.Background * bg, style.CornerRadius * s);
        var content = cr.Inset(style.Padding * s);
        var fg = Faded(Color * ContentColor);
        if (image != null) DrawList.AddTexture(Image.Fit(content, image.Width, image.Height), image, new UiRect(0f, 0f, 1f, 1f), fg);
        if (text != null) DrawList.AddText(content, text, style.FontSize * s, state.TextColor * fg, style.Alignment, style.Bold, style.WordWrap);
    }

    static UiRect Crop(in UiRect dest, int w, int h)
    {
        float destAspect = dest.Width / dest.Height, texAspect = (float)w / h;
        if (texAspect > destAspect)
        {
            float f = destAspect / texAspect;
            return new UiRect((1f - f) * 0.5f, 0f, f, 1f);
        }
        float g = texAspect / destAspect;
        return new UiRect(0f, (1f - g) * 0.5f, 1f, g);
    }
}
