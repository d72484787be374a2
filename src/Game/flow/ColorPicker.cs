using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.UI;

namespace Game.Flow;

/// <summary>
/// An on-screen colour picker in the bottom-right corner, drawn in the GUI pass: while the picture is held,
/// <see cref="setColor"/> is the colour under the pointer and <see cref="clickDown"/> is set.
/// </summary>
internal sealed class ColorPicker : Behaviour
{
    public bool showPicker = true;
    public Color setColor = Color.White;
    public Color lastSetColor = Color.White;
    public Texture2D? colorPicker;
    public Texture2D? displayPicker;
    public bool clickDown;
    public int positionLeft;
    public int positionTop;
    public int textureWidth;
    public int textureHeight;
    public Texture2D? saturationTexture;
    public Texture2D? styleTexture;

    protected override void Awake()
    {
        if (colorPicker == null) return;
        colorPicker.Apply();
        displayPicker = colorPicker;
        textureWidth = colorPicker.Width;
        textureHeight = colorPicker.Height;
        saturationTexture = new Texture2D(20, textureHeight, "Saturation");
        for (int y = 0; y < textureHeight; y++)
        {
            float v = (float)y / textureHeight;
            for (int x = 0; x < 20; x++) saturationTexture.SetPixel(x, y, new Color(v, v, v));
        }
        saturationTexture.Apply();
    }

    protected override void OnGUI()
    {
        var gui = Engine.Gui;
        positionLeft = (int)gui.ScreenWidth - textureWidth;
        positionTop = (int)gui.ScreenHeight - textureHeight;
        if (!showPicker || displayPicker == null || ModalDialog.AnyOpen(Engine)) return;
        var rect = new UiRect(positionLeft, positionTop, textureWidth, textureHeight);
        if (!gui.RepeatButton(rect, displayPicker, gui.Skin.None)) return;
        clickDown = true;
        // pointer in whole pixels from the bottom-left corner; the top edge wraps through the texture's own wrap mode
        Vector2 p = gui.PointerPosition;
        int px = (int)MathF.Floor(p.X), py = (int)MathF.Floor(gui.ScreenHeight - p.Y);
        int x = px - positionLeft, y = py - (int)gui.ScreenHeight + positionTop;
        setColor = lastSetColor = displayPicker.GetPixelWrapped(x, y);
    }
}
