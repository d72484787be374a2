/*
 * Builds the screen of a bike course and connects it to the game. Build makes three canvases under
 * one root, for the HUD, the bike controls and the dialogs, and returns a CourseUi holding the
 * entities, labels and buttons that other code must reach. Wire is a separate second step, for
 * when the dialogs, timer, course and control behaviours exist: it hands them those references and
 * attaches the click handlers. The clock, pause button, bike controls and five dialogs are built
 * switched off, while the briefing and the bike list are left on.
 */
using Game.Courses;
using Game.Mission;
using Game.Scenes.Level;
using Game.Scenes.UI;
using Game.Wheels;
using Platform.Core;
using Platform.Input;
using Platform.Rendering;
using Platform.UI;

namespace Game.Scenes.Bikes;

/// <summary>
/// The screen of a bike course: the clock, pause, gate counter and bike list on top; the keyboard hint or the
/// on-screen bike controls below; the briefing; the result and pause dialogs.
/// </summary>
internal sealed class CourseUi
{
    /// <summary>
    /// btn_Paused is the holder round the pause button, not the button itself. mobilecontrols is
    /// the parent of pcInput and mobileInput, so switching it off hides both, whichever of them is
    /// in use.
    /// </summary>
    public required Entity mobilecontrols, pcInput, mobileInput, btn_Paused, timebg, briefing;
    public required Entity success, failed, timesup, gameover, paused;
    public required Text timeTM, gates;
    public required Dropdown bikeList;
    public required Button Start, Pause, Resume, Next;
    /// <summary>
    /// Restart and Main hold one button from each of the five dialogs, in the order success,
    /// failed, timesup, gameover, paused. Wire gives a whole array one handler, so a further
    /// dialog's buttons work only once they are added to these arrays in Inside.
    /// </summary>
    public required Button[] Restart, Main;

    /// <summary>
    /// Centred on the 1280 by 720 layout: 340 + 600 + 340 = 1280 and 130 + 460 + 130 = 720. The
    /// result and pause dialogs share it, and their contents are placed from its width.
    /// </summary>
    static readonly UiRect ResultCard = new(340, 130, 600, 460);

    /// <summary>
    /// The returned object is not live yet: its buttons get their handlers only in Wire.
    /// </summary>
    public static CourseUi Build(Engine engine, string title, string statement) => engine.Build(() => Inside(engine, title, statement));

    static CourseUi Inside(Engine engine, string title, string statement)
    {
        var root = engine.CreateEntity("CourseUi");
        var hud = UiBuild.Canvas(engine, "HudCanvas", 10).Entity;
        hud.Transform.SetParent(root.Transform, false);
        // Centred at the top: 515 + 250 + 515 = 1280. It takes no raycasts, so it doesn't catch
        // clicks meant for what lies beneath.
        var timebg = UiBuild.Panel(hud, "timebg", new UiRect(515, 14, 250, 68), LevelLook.HudFill, 34f);
        timebg.RaycastTarget = false;
        var clock = UiBuild.Panel(timebg.Entity, "Clock", new UiRect(22, 16, 36, 36), MenuLook.Gold, 0f);
        clock.Texture = LevelLook.Clock();
        clock.RaycastTarget = false;
        var time = UiBuild.Label(timebg.Entity, "timeTM", new UiRect(62, 4, 170, 60), "00:00", 40, TextAnchor.MiddleCenter, bold: true);
        time.ShadowColor = MenuLook.TextShadow;
        // Starting at y 70 in a panel 68 high, the counter hangs just below the clock. As a child
        // of timebg it is shown and hidden with it.
        var gateText = UiBuild.Label(timebg.Entity, "Gates", new UiRect(0, 70, 250, 30), "", MenuLook.SmallSize, TextAnchor.MiddleCenter,
            MenuLook.Gold, bold: true);
        gateText.ShadowColor = MenuLook.TextShadow;
        timebg.Entity.SetActive(false);

        var pause = MenuLook.BigButton(hud, "btn_Paused", new UiRect(1180, 18, 84, 84), "", null, MenuLook.Blue);
        LevelLook.PauseBars(pause.Entity, 84);
        // The holder is what gets switched on and off from here on, and it becomes btn_Paused; the
        // button itself is kept only for its click.
        var pauseHolder = MenuScreen.Holder(pause);
        pauseHolder.SetActive(false);

        // The list starts with no options. Wire gives this same dropdown to both the course and
        // the control, so they share one selection.
        var bikes = UiBuild.Dropdown(hud, "BikeList", new UiRect(890, 26, 260, 52), [], 0, 22);

        // ---- bike controls: the keyboard hint on desktops, the on-screen buttons on phones ----
        var mobile = UiBuild.Canvas(engine, "mobilecontrols", 5).Entity;
        mobile.Transform.SetParent(root.Transform, false);
        var pc = UiBuild.Element(mobile, "pcInput", new UiRect(0, 0, 1280, 720));
        var hint = UiBuild.Panel(pc, "Keys", new UiRect(20, 640, 860, 60), LevelLook.HudFill, 20f);
        hint.RaycastTarget = false;
        UiBuild.Label(hint.Entity, "Text", new UiRect(16, 0, 840, 60),
            "W/S or ↑/↓ gas and reverse · A/D or ←/→ steer · F front brake · B back brake · E boost · C camera", 20,
            TextAnchor.MiddleLeft, LevelLook.Muted);
        var touch = UiBuild.Element(mobile, "mobileInput", new UiRect(0, 0, 1280, 720));
        Control(touch, "LeftSteering", new UiRect(40, 560, 130, 130), "◀", VehiclesInputType.LeftSteering, Key.A, Key.LeftArrow, MenuLook.Slate);
        Control(touch, "RightSteering", new UiRect(190, 560, 130, 130), "▶", VehiclesInputType.RightSteering, Key.D, Key.RightArrow, MenuLook.Slate);
        Control(touch, "Gas", new UiRect(1120, 520, 130, 170), "GAS\nW", VehiclesInputType.Gas, Key.W, Key.UpArrow, MenuLook.Green);
        Control(touch, "BackGas", new UiRect(970, 580, 130, 110), "REV\nS", VehiclesInputType.BackGas, Key.S, Key.DownArrow, MenuLook.Red);
        // The brakes and the boost have one key each, so their second key is Key.None; steering
        // and gas also take an arrow key.
        Control(touch, "FrontBrake", new UiRect(820, 600, 130, 90), "BRAKE F", VehiclesInputType.FrontBrake, Key.F, Key.None, LevelLook.Amber);
        Control(touch, "BackBrake", new UiRect(670, 600, 130, 90), "BRAKE B", VehiclesInputType.BackBrake, Key.B, Key.None, LevelLook.Amber);
        Control(touch, "ForceAccelerate", new UiRect(1120, 380, 130, 120), "BOOST\nE", VehiclesInputType.ForceAccelerate, Key.E, Key.None, MenuLook.Blue);
        // Switches off the keyboard hint and the touch buttons together, since both are children
        // of this canvas.
        mobile.SetActive(false);

        // ---- briefing and dialogs ----
        var dlg = UiBuild.Canvas(engine, "DialogCanvas", 20).Entity;
        dlg.Transform.SetParent(root.Transform, false);
        // brief is the whole panel, which is shown or hidden; bc is the card inside it that the
        // text and the button are attached to.
        var brief = LevelLook.Card(dlg, "dialogmission", new UiRect(250, 110, 780, 500), title, MenuLook.Gold, out var bc);
        var text = UiBuild.Label(bc, "statementtxt", new UiRect(60, 110, 660, 200), statement, 30, TextAnchor.MiddleCenter, Color.White, bold: true);
        text.ShadowColor = MenuLook.TextShadow;
        text.LineSpacing = 1.15f;
        var start = LevelLook.Buttons(LevelLook.Row(bc, 780, 342, 110), 780, 106, ("Start", "START", MenuLook.Green, 280f))[0];

        var success = LevelLook.Card(dlg, "success", ResultCard, "COURSE COMPLETE", MenuLook.Gold, out var sc);
        LevelLook.Disc(sc, "Icon", new UiRect(ResultCard.Width * 0.5f - 60, 96, 120, 120), MenuLook.Gold, LevelLook.Star());
        LevelLook.Line(sc, "Message", ResultCard.Width, 240, 40, "You crossed the finish line. Great riding!", MenuLook.SmallSize + 4);
        // The buttons come back in the order they are listed: [0] Main, [1] Restart, [2] Next. The
        // initialiser at the end picks them by these numbers, so reordering them here would swap
        // their handlers.
        var sb = LevelLook.Buttons(LevelLook.Row(sc, ResultCard.Width, 320, 96), ResultCard.Width, 96,
            ("Main", "MENU", MenuLook.Slate, 160f), ("Restart", "RETRY", MenuLook.Blue, 160f), ("Next", "NEXT  ▶", MenuLook.Green, 210f));
        var failed = Result(dlg, "failed", "COURSE FAILED", MenuLook.Red, "✕", "You came off the course. Give it another go!", out var fb);
        // The empty glyph makes Result draw a clock in the disc instead of a character.
        var timesup = Result(dlg, "timesup", "TIME UP", LevelLook.Amber, "", "You ran out of time. Be quicker this time!", out var tb);
        var gameover = Result(dlg, "gameover", "GAME OVER", MenuLook.Red, "!", "Your bike is wrecked.", out var gb);
        var paused = LevelLook.Card(dlg, "paused", ResultCard, "PAUSED", MenuLook.Blue, out var pc2);
        var pdisc = LevelLook.Disc(pc2, "Icon", new UiRect(ResultCard.Width * 0.5f - 60, 96, 120, 120), MenuLook.Blue, null);
        LevelLook.PauseBars(pdisc.Entity, 120);
        LevelLook.Line(pc2, "Message", ResultCard.Width, 240, 40, "Take a breather.", MenuLook.SmallSize + 4);
        // Same order as on the success card, with Resume in place [2].
        var pb = LevelLook.Buttons(LevelLook.Row(pc2, ResultCard.Width, 320, 96), ResultCard.Width, 96,
            ("Main", "MENU", MenuLook.Slate, 160f), ("Restart", "RETRY", MenuLook.Blue, 160f), ("Resume", "RESUME", MenuLook.Green, 210f));
        // The briefing is left out on purpose of this loop, so it is showing when the course
        // opens.
        foreach (var p in new[] { success, failed, timesup, gameover, paused }) p.SetActive(false);

        return new CourseUi
        {
            mobilecontrols = mobile, pcInput = pc, mobileInput = touch, btn_Paused = pauseHolder, timebg = timebg.Entity, briefing = brief,
            success = success, failed = failed, timesup = timesup, gameover = gameover, paused = paused,
            timeTM = time, gates = gateText, bikeList = bikes, Start = start, Pause = pause, Resume = pb[2], Next = sb[2],
            Restart = [sb[1], fb[1], tb[1], gb[1], pb[1]], Main = [sb[0], fb[0], tb[0], gb[0], pb[0]],
        };
    }

    /// <summary>
    /// Builds one of the three dialogs that offer only a menu and a retry button. Returns the panel
    /// to show or hide, and the buttons with Main at [0] and Restart at [1], matching the other
    /// dialogs.
    /// </summary>
    static Entity Result(Entity parent, string name, string heading, Color accent, string glyph, string message, out Button[] buttons)
    {
        var panel = LevelLook.Card(parent, name, ResultCard, heading, accent, out var card);
        LevelLook.Disc(card, "Icon", new UiRect(ResultCard.Width * 0.5f - 60, 96, 120, 120), accent, glyph.Length == 0 ? LevelLook.Clock(96) : null, glyph);
        LevelLook.Line(card, "Message", ResultCard.Width, 240, 40, message, MenuLook.SmallSize + 4);
        buttons = LevelLook.Buttons(LevelLook.Row(card, ResultCard.Width, 320, 96), ResultCard.Width, 96,
            ("Main", "MENU", MenuLook.Slate, 200f), ("Restart", "RETRY", MenuLook.Blue, 230f));
        return panel;
    }

    /// <summary>An on-screen bike control: pressed by the pointer or by the keys printed on it.</summary>
    static void Control(Entity parent, string name, UiRect r, string label, VehiclesInputType type, Key key, Key alt, Color color)
    {
        var button = MenuLook.BigButton(parent, name, r, label, null, color.WithAlpha(0.85f), 26);
        // The key and the pointer end in the same component, so both drive the one input type set
        // here.
        var input = button.Entity.AddComponent<VehicleInput>();
        input.inputType = type;
        input.key = key;
        input.altKey = alt;
        button.Entity.AddComponent<CommonOnScreenControl>();
    }

    /// <summary>
    /// Call once for each built screen: the listeners are added, not replaced, so a second call
    /// would make each click act twice.
    /// </summary>
    public void Wire(GameDialogs dialogs, TimeController timer, BikeCourse course, CrossPlatformControl control)
    {
        dialogs.success = success;
        dialogs.failed = failed;
        dialogs.timesup = timesup;
        dialogs.gameover = gameover;
        dialogs.paused = paused;
        dialogs.mobilecontrols = mobilecontrols;
        dialogs.btn_Paused = btn_Paused;
        dialogs.timebg = timebg;
        dialogs.mainGameLevels = false;
        // The timer and the dialogs get the same clock, pause and control objects, so either may
        // switch them; a change to when one shows must consider both.
        timer.timeTM = timeTM;
        timer.buttonPaused = btn_Paused;
        timer.GameControls = mobilecontrols;
        course.dialogs = dialogs;
        course.timer = timer;
        course.briefing = briefing;
        course.bikeList = bikeList;
        course.control = control;
        course.gateText = gates;
        control.pcInput = pcInput;
        control.mobileInput = mobileInput;
        control.vehiclesData = bikeList;
        // The new value itself is ignored, as the control holds the dropdown. The control swaps
        // the bike first, and only then does the course hand over to it.
        bikeList.OnValueChanged.AddListener(_ =>
        {
            control.SwichVehicles();
            course.HandOver();
        });

        Start.OnClick.AddListener(course.StartCourse);
        Pause.OnClick.AddListener(timer.Pasue);
        // Resume is bound through the dialogs rather than by a plain click listener like the other
        // buttons.
        dialogs.BindResumeButton(Resume, 0.1f);
        Next.OnClick.AddListener(course.NextCourse);
        foreach (var b in Restart) b.OnClick.AddListener(dialogs.Btn_Restart);
        foreach (var b in Main) b.OnClick.AddListener(dialogs.Btn_Main);
    }
}
