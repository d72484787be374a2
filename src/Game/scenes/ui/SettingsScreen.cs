/*
 * Builds the settings dialog as a tree of entities and wires it to one SettingsMenu, whose methods
 * handle the clicks and slider moves. Build makes the dialog and its menu component first, because
 * the two page builders store their widgets in the menu's fields and bind its methods as handlers.
 * Both pages take the same rectangle of the card, and the tabs call the menu to switch between
 * them. Volume numbers, choice values and key captions start as empty texts, reached later through
 * those fields.
 */
using Game.Flow;
using Game.Settings;
using Platform.Audio;
using Platform.Core;
using Platform.Rendering;
using Platform.UI;

namespace Game.Scenes.UI;

/// <summary>Builds the settings screen (hidden) over a canvas: a modal card with a GENERAL and a CONTROLS page.</summary>
internal static class SettingsScreen
{
    /// <summary>
    /// The card is centred on the canvas at (80, 20). Pages start at 150, below tabs that end at 84
    /// + 50 = 134, and being 420 high they end at 570, above the Done button at 680 - 78 = 602.
    /// </summary>
    const float CardW = 1120, CardH = 680, PageY = 150;
    const int Size = MenuLook.SmallSize;

    public static SettingsMenu Build(Entity canvas, AudioSource? source, AudioClip? clip)
    {
        var engine = canvas.Engine;
        var root = MenuLook.Dialog(canvas, "SettingsPanel", new UiRect((1280 - CardW) / 2, (720 - CardH) / 2, CardW, CardH), "SETTINGS");
        // Dialog returns the full-screen root rather than the card, so the card is looked up by
        // the name Dialog gives it. The two names must stay the same, as the ! checks nothing at
        // run time.
        var card = root.Transform.Find("Card")!.Entity;
        var menu = root.AddComponent<SettingsMenu>();
        // The panel is the whole root, so switching it off hides the dark backdrop together with
        // the card.
        menu.panel = root;
        menu.source = source;
        menu.clickSound = clip;

        // Blue goes with the page that is visible at first, slate with the hidden one. The tabs
        // stand 10 either side of the card's middle: 330 to 550 and 570 to 790.
        menu.generalTab = MenuLook.BigButton(card, "GeneralTab", new UiRect(CardW / 2 - 230, 84, 220, 50), "GENERAL", menu.ShowGeneral, MenuLook.Blue, 22);
        menu.controlsTab = MenuLook.BigButton(card, "ControlsTab", new UiRect(CardW / 2 + 10, 84, 220, 50), "CONTROLS", menu.ShowControls, MenuLook.Slate, 22);

        General(card, menu);
        Controls(card, menu);
        MenuLook.BigButton(card, "Done", new UiRect(CardW / 2 - 110, CardH - 78, 220, 60), "DONE", menu.Close, MenuLook.Green, 26);
        root.SetActive(false);
        return menu;
    }

    static void General(Entity card, SettingsMenu menu)
    {
        var page = UiBuild.Element(card, "GeneralPage", new UiRect(0, PageY, CardW, 420));
        menu.generalPage = page;
        // A volume row ends at 60 + 410 + 80 = 550, short of the right column, and a choice row
        // there ends at 600 + 200 + 260 = 1060, which leaves the same margin of 60. Rows are 44
        // high, set 54 apart.
        const float L = 60, R = 600;

        Section(page, "Sound", L, 0, "SOUND");
        menu.master = VolumeRow(page, "Master", L, 40, "MASTER", menu.MasterChanged, out menu.masterValue);
        menu.music = VolumeRow(page, "Music", L, 94, "MUSIC", menu.MusicChanged, out menu.musicValue);
        menu.effects = VolumeRow(page, "Effects", L, 148, "EFFECTS", menu.EffectsChanged, out menu.effectsValue);

        Section(page, "Graphics", L, 222, "GRAPHICS");
        menu.quality = Choice(page, "Quality", L, 262, "QUALITY", menu.NextQuality);
        UiBuild.Label(page, "QualityHint", new UiRect(L, 316, 460, 56), "Low: no shadows. Medium: flat shadows. High: the sun's\nshadow map, and smoothing where a GPU is (next start).",
            Size - 6, TextAnchor.UpperLeft, new Color(1f, 1f, 1f, 0.65f));

        Section(page, "Display", R, 0, "DISPLAY");
        menu.windowMode = Choice(page, "WindowMode", R, 40, "WINDOW", menu.NextWindowMode);
        menu.windowSize = Choice(page, "WindowSize", R, 94, "WINDOW SIZE", menu.NextWindowSize);
        menu.frameCap = Choice(page, "FrameCap", R, 148, "FRAME CAP", menu.NextFrameCap);
        menu.vsync = Choice(page, "Vsync", R, 202, "VSYNC", menu.ToggleVsync);

        Section(page, "Controls", R, 276, "CONTROLS AND DEVELOPER");
        menu.hints = Choice(page, "Hints", R, 316, "KEY HINTS", menu.ToggleHints);
        menu.testAds = Choice(page, "TestAds", R, 370, "TEST ADS", menu.ToggleTestAds);
    }

    static void Controls(Entity card, SettingsMenu menu)
    {
        var page = UiBuild.Element(card, "ControlsPage", new UiRect(0, PageY, CardW, 420));
        menu.controlsPage = page;
        var slots = KeyBindings.Slots;
        // Kept in the order of KeyBindings.Slots: one index names the slot, its button here and
        // the argument to Rebind.
        var buttons = new Button[slots.Length];
        const float L = 50, R = 590, RowH = 44;

        Section(page, "Driving", L, 0, "DRIVING AND BIKES");
        Section(page, "Flight", R, 0, "FLIGHT");
        int driveRow = 0, flightRow = 0;
        for (int i = 0; i < slots.Length; i++)
        {
            var s = slots[i];
            // The click handler needs a copy made in each pass. A for loop has a single i, so
            // handlers that captured it would all see its final value, slots.Length.
            int slot = i;
            // A driving slot ending in ".alt" reuses the row before the counter, so it must come
            // right after its main slot. Main, alt, main gives rows 0, 0, 1; an alt in first place
            // would get row -1.
            bool alt = s.Id.EndsWith(".alt", StringComparison.Ordinal);
            bool drive = s.Drive;
            float x = drive ? L : R;
            // a slot and its second key share a row
            int row = drive ? (alt ? driveRow - 1 : driveRow++) : flightRow++;
            // Five rows fit. Row 4 ends at 36 + 176 + 40 = 252, while row 5 would reach 296, past
            // the top of the gamepad panel at 290.
            float y = 36 + row * RowH;
            if (!alt) UiBuild.Label(page, s.Id + "Label", new UiRect(x, y, 230, 40), s.Label, Size - 2, TextAnchor.MiddleLeft, bold: true);
            // In the left column the main key spans 290 to 420 and the second key 430 to 560.
            buttons[i] = MenuLook.BigButton(page, "Key-" + s.Id, new UiRect(x + (alt ? 380 : 240), y, 130, 40), "", () => menu.Rebind(slot), MenuLook.Slate, 18);
        }
        menu.keyButtons = buttons;
        UiBuild.Label(page, "StickNote", new UiRect(R, 34 + 5 * RowH, 500, 26), "The jet's stick uses the second driving keys.",
            Size - 6, TextAnchor.MiddleLeft, new Color(1f, 1f, 1f, 0.65f));

        var pad = UiBuild.Panel(page, "Gamepad", new UiRect(L, 290, CardW - 2 * L, 80), new Color(1f, 1f, 1f, 0.06f), 14f);
        pad.RaycastTarget = false;
        UiBuild.Label(pad.Entity, "Heading", new UiRect(16, 6, 200, 28), "GAMEPAD", Size - 4, TextAnchor.MiddleLeft, MenuLook.Gold, bold: true);
        UiBuild.Label(pad.Entity, "Layout", new UiRect(16, 32, CardW - 2 * L - 32, 44),
            "Left stick or D-pad: steer and drive    Right trigger: accelerate    Left trigger: brake\n" +
            "Right shoulder: hand brake    Right stick: look around    (fixed layout)",
            Size - 6, TextAnchor.UpperLeft, new Color(1f, 1f, 1f, 0.85f));

        menu.conflictNote = UiBuild.Label(page, "Conflict", new UiRect(L, 380, 600, 36), "RED: A KEY USED TWICE. PICK ANOTHER FOR ONE OF THEM.",
            Size - 4, TextAnchor.MiddleLeft, MenuLook.Red, bold: true);
        MenuLook.BigButton(page, "ResetKeys", new UiRect(CardW - L - 200, 378, 200, 40), "RESET KEYS", menu.ResetKeys, MenuLook.Slate, 18);
        // Both pages cover the same area, so one has to start hidden; the general page is left
        // showing.
        page.SetActive(false);
    }

    static void Section(Entity page, string name, float x, float y, string text) =>
        UiBuild.Label(page, name + "Heading", new UiRect(x, y, 480, 32), text, Size - 2, TextAnchor.MiddleLeft, MenuLook.Gold, bold: true);

    /// <summary>
    /// Returns the slider and passes the number's text out, so the caller can keep both in the
    /// menu. The slider is 20 high and lowered by 12, which centres it in the 44-high row.
    /// </summary>
    static Slider VolumeRow(Entity page, string name, float x, float y, string label, Action<float> changed, out Text? value)
    {
        UiBuild.Label(page, name + "Label", new UiRect(x, y, 170, 44), label, Size, TextAnchor.MiddleLeft, bold: true);
        var slider = UiBuild.Slider(page, name, new UiRect(x + 180, y + 12, 220, 20));
        slider.OnValueChanged.AddListener(changed);
        value = UiBuild.Label(page, name + "Value", new UiRect(x + 410, y, 80, 44), "", Size, TextAnchor.MiddleRight);
        return slider;
    }

    /// <summary>A label and a button that shows the current value and steps it on a click; returns the value text.</summary>
    static Text Choice(Entity page, string name, float x, float y, string label, Action next)
    {
        UiBuild.Label(page, name + "Label", new UiRect(x, y, 200, 44), label, Size, TextAnchor.MiddleLeft, bold: true);
        var b = MenuLook.BigButton(page, name, new UiRect(x + 200, y, 260, 44), "", next, MenuLook.Slate, 20);
        // BigButton returns the button on its face, and the caption is a child of that face, so
        // the search finds it. The row's label hangs on the page, outside the search.
        return b.Entity.GetComponentInChildren<Text>()!;
    }
}
