/*
 * Assembles the main menu in one pass: the 3D showroom first, then the menu column, the showroom
 * bar, the paint controls and the dialogs. Two components carry the behaviour: MainMenuScene on
 * its own entity takes the menu buttons, and MainMenu on the camera entity takes the vehicle,
 * door, light and colour controls. Handlers need their target to exist, so components are added
 * before the buttons that call them, and buttons whose target comes later get their listener
 * afterwards. ModesButton and ModesPanel add the game-mode part only when a mode is available, and
 * the settings card is built last.
 */
using System.Numerics;
using Game.Flow;
using Game.Scenes.UI;
using Platform.Core;
using Platform.Rendering;
using Platform.UI;

namespace Game.Scenes;

/// <summary>
/// The main menu: a night showroom where the camera orbits the police vehicles on a turntable, the menu buttons on
/// the left, the showroom controls along the bottom with the colour picker in the corner, the rate-us panel, the
/// privacy panel and the exit dialog.
/// </summary>
internal sealed class MainMenuSceneBuilder : SceneBuilder
{
    /// <summary>
    /// Size of the colour picture in pixels. The paint buttons are placed from the same two
    /// numbers, so changing them here moves both together.
    /// </summary>
    const int PickerWidth = 240, PickerHeight = 150;

    public override void Build(Engine engine)
    {
        var night = Color.FromHex(0x162a4a);
        SceneKit.Sky(engine, night, new Color(0.42f, 0.46f, 0.56f), 0.03f);

        var cam = MenuScreen.MainCamera(engine, night);
        // The camera and the point it looks at share x = -2.2, so the view runs straight along z
        // and the vehicles at x = 0 appear to the right of the middle.
        cam.FieldOfView = 60f;
        // the car stands right of centre, clear of the menu column
        cam.Transform.Position = new Vector3(-2.2f, 2.9f, -9.2f);
        cam.Transform.LookAt(new Vector3(-2.2f, 0.7f, 0f));

        SceneKit.Sun(engine, new Vector3(48f, -35f, 0f), new Color(1f, 0.96f, 0.9f), 0.9f, "Key Light");

        var floor = engine.CreateEntity("Floor");
        floor.Transform.LocalScale = new Vector3(120f, 1f, 120f);
        floor.AddComponent<MeshRenderer>().Set(PrimitiveType.Plane, new Material(Color.FromHex(0x27303d), "Floor")).CastShadows = false;
        var root = engine.CreateEntity("VehicleRoot");
        var table = engine.CreateEntity("Turntable", root);
        table.Transform.LocalPosition = new Vector3(0f, 0.06f, 0f);
        table.Transform.LocalScale = new Vector3(7.2f, 0.12f, 7.2f);
        table.AddComponent<MeshRenderer>().Set(PrimitiveType.Cylinder, new Material(Color.FromHex(0x3d4a5e), "Turntable")).CastShadows = false;
        // The rim is wider than the table (7.6 against 7.2) and half as high, so it shows as a
        // gold band around the table's foot.
        var rim = engine.CreateEntity("TurntableRim", root);
        rim.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        rim.Transform.LocalScale = new Vector3(7.6f, 0.06f, 7.6f);
        rim.AddComponent<MeshRenderer>().Set(PrimitiveType.Cylinder, new Material(MenuLook.Gold, "Rim")).CastShadows = false;

        // The order here is the order of the array handed to MainMenu below, with the patrol car
        // at index 0.
        var settings = new[]
        {
            ShowroomModels.Build(engine, root.Transform, "Patrol Car", ShowroomModels.Kind.Sedan, Color.FromHex(0xEDEFF2), Color.FromHex(0x28457A)),
            ShowroomModels.Build(engine, root.Transform, "Police Jeep", ShowroomModels.Kind.Jeep, Color.FromHex(0x22262e), Color.FromHex(0xFFFFFF)),
            ShowroomModels.Build(engine, root.Transform, "Police Van", ShowroomModels.Kind.Van, Color.FromHex(0x2F5FA8), Color.FromHex(0xFFC83D)),
        };
        // Starts at 1 so that the first vehicle stays visible; the three stand on the same root,
        // and leaving more than one active would show them inside each other.
        for (int i = 1; i < settings.Length; i++) settings[i].vehicle!.SetActive(false);

        var truck = ShowroomModels.Transporter(engine, new Vector3(9f, 0f, 10f), -35f);

        // ---- UI ----
        var canvas = UiBuild.Canvas(engine).Entity;
        var menuEntity = engine.CreateEntity("MainMenuScene");
        var clip = MenuScreen.Sound(menuEntity);
        var source = menuEntity.GetComponent<Platform.Audio.AudioSource>();
        // Added ahead of the buttons because their handlers are bound to this instance. Its
        // references to buttons and panels are filled in further down, as those are made.
        var menu = menuEntity.AddComponent<MainMenuScene>();
        menu.buttonSound = clip;
        menu.truck = truck;

        var shade = UiBuild.Panel(canvas, "MenuShade", new UiRect(0, 0, 470, 720), new Color(0.03f, 0.06f, 0.12f, 0.62f), 0f);
        // The shade is only a darkened background, so it is taken out of pointer hits and does not
        // catch clicks meant for what lies around it.
        shade.RaycastTarget = false;
        // the title and the menu buttons hold together as one column at the left edge of any window
        var column = UiBuild.Element(canvas, "MenuColumn", new UiRect(0, 0, 470, 720));
        column.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(470f, 720f));
        var title = UiBuild.Label(column, "Title", new UiRect(40, 36, 420, 70), "PATROL", 64, TextAnchor.MiddleLeft, Color.White, bold: true);
        title.ShadowColor = MenuLook.TextShadow;
        var title2 = UiBuild.Label(column, "Title2", new UiRect(40, 100, 420, 70), "HAULER", 64, TextAnchor.MiddleLeft, MenuLook.Gold, bold: true);
        title2.ShadowColor = MenuLook.TextShadow;
        UiBuild.Panel(column, "SirenRed", new UiRect(44, 178, 80, 10), MenuLook.Red, 5f);
        UiBuild.Panel(column, "SirenBlue", new UiRect(128, 178, 80, 10), MenuLook.Blue, 5f);
        UiBuild.Label(column, "Tagline", new UiRect(40, 194, 420, 34), "Police vehicle transport", MenuLook.SmallSize, TextAnchor.MiddleLeft,
            new Color(1f, 1f, 1f, 0.75f));

        var play = MenuLook.BigButton(column, "Play", new UiRect(40, 250, 390, 88), "PLAY", menu.Play, MenuLook.Green, 46);
        // Null when no mode is available. The modes panel is then skipped below and menu.modes
        // stays null.
        var modes = ModesButton(engine, column, menuEntity, clip);
        var more = MenuLook.BigButton(column, "MoreApps", new UiRect(40, 436, 188, 60), "MORE GAMES", menu.MoreApps, MenuLook.Blue, 22);
        var feedback = MenuLook.BigButton(column, "FeedBack", new UiRect(242, 436, 188, 60), "FEEDBACK", menu.FeedBack, MenuLook.Blue, 22);
        // Created without an action because the component that opens the panel does not exist yet;
        // its listener is added once the privacy panel is built. The rate button below is handled
        // the same way.
        var privacy = MenuLook.BigButton(column, "PrivacyPolicy", new UiRect(40, 512, 188, 60), "PRIVACY", null, MenuLook.Slate, 22).Clicks(source, clip);
        var exit = MenuLook.BigButton(column, "Exit", new UiRect(242, 512, 188, 60), "EXIT", menu.Exit, MenuLook.Red, 22);
        var rate = MenuLook.BigButton(column, "Rate", new UiRect(40, 588, 390, 60), "RATE US", null, MenuLook.Gold, 24).Clicks(source, clip);
        rate.Entity.GetComponentInChildren<Text>()!.Color = MenuLook.Ink;
        // The menu is given the buttons' holder entities, not the Button components. The buttons
        // without a field of their own go into besideMenu further down.
        menu.play = MenuScreen.Holder(play);
        menu.moreapps = MenuScreen.Holder(more);
        menu.feedback = MenuScreen.Holder(feedback);
        menu.exitbt = MenuScreen.Holder(exit);
        menu.privacy_policy = MenuScreen.Holder(privacy);

        // The click handler captures this variable, not its present null, so it sees the menu
        // assigned at the end of Build. The null check covers the time until then.
        SettingsMenu? settingsMenu = null;
        var settingsButton = MenuLook.BigButton(canvas, "Settings", new UiRect(1070, 30, 180, 56), "SETTINGS", () => settingsMenu?.Open(), MenuLook.Slate, 22);

        // showroom controls
        var show = cam.Entity.AddComponent<MainMenu>();
        show.vehicleRoot = root.Transform;
        show.vehicleSetting = settings;
        show.cameraRotateSpeed = 5f;
        var bar = UiBuild.Panel(canvas, "ShowroomBar", new UiRect(500, 626, 500, 74), new Color(0.03f, 0.06f, 0.12f, 0.7f), 37f);
        MenuLook.BigButton(bar.Entity, "Previous", new UiRect(10, 9, 56, 56), "◀", show.PreviousVehicle, MenuLook.Slate, 26).Clicks(source, clip);
        show.carNameUI = UiBuild.Label(bar.Entity, "CarName", new UiRect(70, 9, 120, 56), "CAR 1", 26, TextAnchor.MiddleCenter, bold: true);
        MenuLook.BigButton(bar.Entity, "Next", new UiRect(194, 9, 56, 56), "▶", show.NextVehicle, MenuLook.Slate, 26).Clicks(source, clip);
        MenuLook.BigButton(bar.Entity, "Doors", new UiRect(266, 9, 106, 56), "DOORS", show.CarDoors, MenuLook.Blue, 20).Clicks(source, clip);
        MenuLook.BigButton(bar.Entity, "Lights", new UiRect(384, 9, 106, 56), "LIGHTS", show.CarLights, MenuLook.Blue, 20).Clicks(source, clip);

        // colour targets above the picker; each shows its marker and hides the other one's
        float px = 1280 - PickerWidth;
        var targets = UiBuild.Panel(canvas, "ColourTargets", new UiRect(px, 720 - PickerHeight - 64, PickerWidth, 64), new Color(0.03f, 0.06f, 0.12f, 0.75f), 0f);
        var body = MenuLook.BigButton(targets.Entity, "BodyColour", new UiRect(8, 8, 108, 44), "BODY", null, MenuLook.Slate, 20).Clicks(source, clip);
        var wheels = MenuLook.BigButton(targets.Entity, "WheelColour", new UiRect(124, 8, 108, 44), "WHEELS", null, MenuLook.Slate, 20).Clicks(source, clip);
        var bodyMark = UiBuild.Panel(body.Entity, "Active", new UiRect(14, 36, 80, 5), MenuLook.Gold, 2f);
        var wheelMark = UiBuild.Panel(wheels.Entity, "Active", new UiRect(14, 36, 80, 5), MenuLook.Gold, 2f);
        // Both markers start hidden, so no paint target is marked until BODY or WHEELS is clicked.
        bodyMark.Entity.SetActive(false);
        wheelMark.Entity.SetActive(false);
        show.bodyActiveUI = bodyMark;
        show.wheelActiveUI = wheelMark;
        // Each handler hides only the other button's marker and leaves its own to MainMenu, which
        // receives it as the argument. A third paint target would have to hide both of these, and
        // they would have to hide its marker.
        body.OnClick.AddListener(() => { wheelMark.Entity.SetActive(false); show.ActiveBodyColor(bodyMark); });
        wheels.OnClick.AddListener(() => { bodyMark.Entity.SetActive(false); show.ActiveWheelColor(wheelMark); });
        UiBuild.Label(targets.Entity, "Hint", new UiRect(0, -30, PickerWidth, 26), "PAINT SHOP", MenuLook.SmallSize - 2, TextAnchor.MiddleCenter,
            MenuLook.Gold, bold: true).ShadowColor = MenuLook.TextShadow;

        menu.besideMenu.AddRange(new[] { MenuScreen.Holder(rate), MenuScreen.Holder(settingsButton), bar.Entity, targets.Entity });
        // Looks the button up by the name ModesButton gives it, so the two strings must stay
        // equal. When no mode is available nothing is found and the list is left as it is.
        if (column.Transform.Find("Modes") is { } modesButton) menu.besideMenu.Add(modesButton.Entity);

        var picker = engine.CreateEntity("ColorPicker");
        var cp = picker.AddComponent<ColorPicker>();
        cp.colorPicker = MenuTextures.ColourPicture(PickerWidth, PickerHeight);
        cp.showPicker = true;
        show.colorPicker = cp;

        // rate-us panel, opened from the star button
        var rateUs = MenuLook.Dialog(canvas, "RateUsPanel", new UiRect(390, 190, 500, 320), "ENJOYING THE GAME?");
        // The card is taken as the dialog's second child, here and for the other dialogs, so this
        // depends on the order in which MenuLook.Dialog adds its children. Positions of what is
        // placed on it count from the card's corner, not the canvas's.
        var rateCard = rateUs.Transform.GetChild(1).Entity;
        UiBuild.Label(rateCard, "Stars", new UiRect(0, 96, 500, 60), "5 STARS?", 44, TextAnchor.MiddleCenter, MenuLook.Gold);
        UiBuild.Label(rateCard, "Ask", new UiRect(30, 156, 440, 40), "Tell us with a rating.", MenuLook.SmallSize, TextAnchor.MiddleCenter);
        MenuLook.BigButton(rateCard, "RateNow", new UiRect(40, 220, 200, 66), "RATE NOW", menu.rateuslink, MenuLook.Green, 24);
        MenuLook.BigButton(rateCard, "Later", new UiRect(260, 220, 200, 66), "LATER", menu.later, MenuLook.Slate, 24);
        rateUs.SetActive(false);
        menu.rateUspanel = rateUs;
        rate.OnClick.AddListener(() => rateUs.SetActive(true));

        // privacy panel: the menu's privacy button opens it; the page itself opens from inside
        var pp = canvas.AddComponent<privacypolicy>();
        var policy = MenuLook.Dialog(canvas, "PrivacyPanel", new UiRect(290, 110, 700, 500), "PRIVACY POLICY");
        var policyCard = policy.Transform.GetChild(1).Entity;
        var body2 = UiBuild.Label(policyCard, "Text", new UiRect(40, 96, 620, 250),
            "This game keeps your progress on this device only. Ads shown in the game come from an ad network that may use " +
            "an advertising identifier. Read the full policy online for details.", MenuLook.SmallSize, TextAnchor.UpperLeft);
        body2.Wrap = true;
        MenuLook.BigButton(policyCard, "ReadOnline", new UiRect(200, 380, 300, 70), "READ ONLINE", menu.PrivacyPolicy, MenuLook.Blue, 24);
        // A child of the canvas, not of the dialog, so hiding the panel does not hide it and it
        // needs its own SetActive call. It spans x 936 to 1000 and y 86 to 150, over the panel's
        // top right corner at (990, 110).
        var cross = MenuLook.BigButton(canvas, "Close", new UiRect(936, 86, 64, 64), "✕", pp.OnExitButtonClicked, MenuLook.Red, 28).Clicks(source, clip);
        policy.SetActive(false);
        MenuScreen.Holder(cross).SetActive(false);
        pp.scrollview = policy;
        pp.crossbt = MenuScreen.Holder(cross);
        pp.privacyButton = MenuScreen.Holder(privacy);
        privacy.OnClick.AddListener(pp.OnPrivacyButtonClicked);

        // exit dialog
        var exitDialog = MenuLook.Dialog(canvas, "ExitDialog", new UiRect(390, 220, 500, 280), "EXIT GAME?");
        var exitCard = exitDialog.Transform.GetChild(1).Entity;
        UiBuild.Label(exitCard, "Ask", new UiRect(30, 96, 440, 50), "Do you really want to quit?", MenuLook.SmallSize + 2, TextAnchor.MiddleCenter);
        MenuLook.BigButton(exitCard, "Yes", new UiRect(40, 176, 200, 70), "YES", menu.ButtonYes, MenuLook.Red, 28);
        MenuLook.BigButton(exitCard, "No", new UiRect(260, 176, 200, 70), "NO", menu.ButtonNo, MenuLook.Green, 28);
        exitDialog.SetActive(false);
        menu.dialogexit = exitDialog;
        // The modes component already exists from the button step; only its panel is made here,
        // after the menu column, so that it lies above it.
        if (modes != null) ModesPanel(engine, canvas, modes);
        menu.modes = modes;

        // last, so the settings card covers every dialog and button
        settingsMenu = SettingsScreen.Build(canvas, source, clip);
        menu.settings = settingsMenu;
    }

    /// <summary>The GAME MODES button under PLAY, when the build has a mode to open.</summary>
    static ModesMenu? ModesButton(Engine engine, Entity canvas, Entity menuEntity, Platform.Audio.AudioClip clip)
    {
        // Returning before the component is added keeps the menu free of a mode button that would
        // open an empty panel.
        if (!GameModes.Available(engine).Any()) return null;
        var modes = menuEntity.AddComponent<ModesMenu>();
        modes.buttonSound = clip;
        MenuLook.BigButton(canvas, "Modes", new UiRect(40, 354, 390, 66), "GAME MODES", modes.Open, MenuLook.Blue, 30);
        return modes;
    }

    /// <summary>The panel the GAME MODES button opens: one button a mode, two columns.</summary>
    static void ModesPanel(Engine engine, Entity canvas, ModesMenu modes)
    {
        var rows = GameModes.Available(engine).ToArray();
        const float w = 300, h = 104, gap = 20;
        // Rounds up, so an odd last mode gets a line of its own: three modes give two lines.
        int lines = (rows.Length + 1) / 2;
        // Room for the heading, the lines and the BACK button. Two lines give 130 + 2 * 124 + 70 =
        // 448, which puts the card's top at (720 - 448) / 2 = 136. Four lines give 696 and still
        // fit the 720 high canvas.
        float cardH = 130 + lines * (h + gap) + 70;
        var panel = MenuLook.Dialog(canvas, "ModesPanel", new UiRect(310, (720 - cardH) / 2, 660, cardH), "GAME MODES");
        var card = panel.Transform.GetChild(1).Entity;
        for (int i = 0; i < rows.Length; i++)
        {
            var m = rows[i];
            // The remainder picks the column and the quotient the line: i = 2 lands at (20, 234)
            // and i = 3 at (340, 234), ending 20 short of the card's 660 width.
            var r = new UiRect(gap + (i % 2) * (w + gap), 110 + (i / 2) * (h + gap), w, h);
            // The button's own text is left empty because two labels are laid on its face instead.
            // Since m is declared inside the loop, each handler loads its own mode's scene.
            var b = MenuLook.BigButton(card, m.Name, r, "", () => modes.Load(m.Scene), MenuLook.Slate, 26);
            var face = b.Entity;
            UiBuild.Label(face, "Label", new UiRect(0, 14, w, 44), m.Label, 30, TextAnchor.MiddleCenter, Color.White, bold: true);
            UiBuild.Label(face, "Caption", new UiRect(10, 58, w - 20, 34), m.Caption, MenuLook.SmallSize - 4, TextAnchor.MiddleCenter,
                new Color(1f, 1f, 1f, 0.8f));
        }
        // Placed from the card's bottom edge so that it follows the number of lines: with a height
        // of 448 it spans 364 to 428, below the last line's end at 338.
        MenuLook.BigButton(card, "CloseModes", new UiRect(230, cardH - 84, 200, 64), "BACK", modes.Close, MenuLook.Red, 26);
        panel.SetActive(false);
        modes.panel = panel;
    }
}
