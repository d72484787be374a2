/*
 * Creates the flight's two canvases, one for the HUD and dialogs and one for the touch controls,
 * and wires them to the components passed in. BuildInside makes the parts first, then hands them
 * to GameDialogs, TimeController and ThrottleLever, and returns those the scene still has to
 * connect. Most optional parts start inactive, while the briefing stays open to greet the player.
 * Result builds the three end panels, which differ in heading, message and accent colour.
 */
using Game.Flying;
using Game.Mission;
using Game.Scenes.UI;
using Platform.Core;
using Platform.Packages.Touch;
using Platform.Rendering;
using Platform.UI;
using Engine = Platform.Core.Engine;

namespace Game.Scenes.Flying;

/// <summary>The flying scene's screen: HUD lines, objective, countdown and pause button, the on-screen control sets
/// (shown by the control manager), the view button, the briefing and the result and pause panels.</summary>
internal sealed class FlyingUi
{
    /// <summary>
    /// Required members make the compiler reject a FlyingUi that leaves one of them unset, so a new
    /// element must also be added to the initialiser in BuildInside.
    /// </summary>
    public required Entity Root, Stick, ThrottleGroup, Tilt, CameraButton, Briefing;
    public required Text Objective;
    public required Button Start;
    public required Entity Success, Failed, TimesUp, Paused;

    public static FlyingUi Build(Engine engine, GameDialogs dialogs, TimeController timer, ThrottleLever throttle) =>
        engine.Build(() => BuildInside(engine, dialogs, timer, throttle));

    static readonly Color Shade = new(0.04f, 0.06f, 0.09f, 0.6f);

    static FlyingUi BuildInside(Engine engine, GameDialogs dialogs, TimeController timer, ThrottleLever throttle)
    {
        var canvas = UiBuild.Canvas(engine, "Flight UI", 10).Entity;

        // HUD lines of the aircraft (found by name) and the flight state lines
        var hud = UiBuild.Panel(canvas, "HUD", new UiRect(16, 16, 300, 178), Shade, 12f).Entity;
        // The aircraft looks these labels up by entity name, so renaming one here breaks the link
        // with no compile error. They sit at 10, 40 and 70, above the state line at 102.
        string[] names = ["GUIAirspeed", "GUIAltitude", "GUIRateOfClimb"];
        for (int i = 0; i < names.Length; i++)
            UiBuild.Label(hud, names[i], new UiRect(14, 10 + i * 30, 280, 28), "", 22, TextAnchor.MiddleLeft, Color.White, bold: true);
        var state = UiBuild.Label(hud, "Flight State", new UiRect(14, 102, 280, 28), "", 19, TextAnchor.MiddleLeft, new Color(0.85f, 0.9f, 1f));
        var stall = UiBuild.Label(hud, "Stall Warning", new UiRect(14, 132, 280, 34), "STALL", 26, TextAnchor.MiddleLeft, Color.FromHex(0xFF4D3D), bold: true);
        stall.Entity.SetActive(false);
        var readout = hud.AddComponent<FlightHud>();
        // State is passed as a text whose content changes, whereas Stall is passed as an entity
        // because its wording is fixed and it is switched on and off.
        readout.State = state;
        readout.Stall = stall.Entity;
        readout.Throttle = throttle;

        var objectivePanel = UiBuild.Panel(canvas, "Objective Panel", new UiRect(390, 16, 500, 48), Shade, 12f).Entity;
        var objective = UiBuild.Label(objectivePanel, "Objective", new UiRect(10, 0, 480, 48), "", 21, TextAnchor.MiddleCenter, Color.White, bold: true);

        var timebg = UiBuild.Panel(canvas, "timebg", new UiRect(1000, 16, 150, 48), Shade, 12f).Entity;
        var time = UiBuild.Label(timebg, "Time", new UiRect(0, 0, 150, 48), "", 28, TextAnchor.MiddleCenter, Color.White, bold: true);
        var pause = UiBuild.Button(canvas, "btn_Paused", new UiRect(1164, 16, 100, 48), "II", timer.Pasue, UiBuild.ControlColor, 26).Entity;
        // No click action is given here; the scene passes this entity to the control manager as
        // the view button of both schemes.
        var view = UiBuild.Button(canvas, "View", new UiRect(1164, 76, 100, 44), "View [C]", null, UiBuild.ControlColor, 18).Entity;
        var hint = UiBuild.Label(canvas, "Keys", new UiRect(240, 684, 800, 28),
            "I hold: engine · R/F: throttle · W/S: pitch · A/D: roll · Q/E: rudder · G: gear · B: brakes · C: view",
            17, TextAnchor.MiddleCenter, Color.White);
        hint.ShadowColor = new Color(0f, 0f, 0f, 0.75f);
        // The countdown and the pause button start hidden, and the dialogs and the timer receive
        // references to them further down.
        timebg.SetActive(false);
        pause.SetActive(false);

        // on-screen controls: the stick set, the throttle set and the tilt set; the control manager shows them
        var controlsCanvas = TouchCanvas(engine);
        var controls = controlsCanvas.Entity;
        var stickGroup = UiBuild.Element(controls, "Joystick Controls", new UiRect(0, 0, 1280, 720));
        // The returned Stick is the joystick inside the group, not the group itself, and it can be
        // seen only while its parent group is active. Tilt below is likewise a child of its group,
        // whereas ThrottleGroup is the whole group.
        var stick = TouchLayout.Joystick(stickGroup, "Stick", new UiRect(40, 430, 230, 230), PlaneBuilder.Roll, PlaneBuilder.Pitch).Entity;
        stickGroup.SetActive(false);
        var throttleGroup = UiBuild.Element(controls, "Throttle Controls", new UiRect(0, 0, 1280, 720));
        UiBuild.Label(throttleGroup, "Throttle Caption", new UiRect(960, 424, 290, 24), "Throttle [R/F]", 18, TextAnchor.MiddleCenter, Color.White, bold: true);
        var lever = UiBuild.Slider(throttleGroup, "Throttle Lever", new UiRect(960, 452, 290, 40));
        // Gives the shared lever its slider, so on-screen dragging and the throttle seen by the
        // planes go through one ThrottleLever.
        throttle.Lever = lever;
        var levers = UiBuild.Element(throttleGroup, "Buttons", new UiRect(0, 0, 1280, 720));
        TouchLayout.Button(levers, "Engine", new UiRect(960, 510, 140, 80), PlaneBuilder.EngineStart, "Engine [I]", null);
        TouchLayout.Button(levers, "Gear", new UiRect(1110, 510, 140, 80), PlaneBuilder.Gear, "Gear [G]", null);
        TouchLayout.Button(levers, "Brakes", new UiRect(960, 600, 290, 80), PlaneBuilder.Brake, "Brakes [B]", null);
        // The two rudder buttons push the same axis in opposite directions, with the signs
        // matching the keys: Q is negative and E positive.
        TouchLayout.AxisButton(levers, "Rudder Left", new UiRect(300, 600, 110, 80), PlaneBuilder.Yaw, -1f, "Rudder [Q]", null);
        TouchLayout.AxisButton(levers, "Rudder Right", new UiRect(420, 600, 110, 80), PlaneBuilder.Yaw, 1f, "Rudder [E]", null);
        throttleGroup.SetActive(false);
        var tiltGroup = UiBuild.Element(controls, "Tilt Controls", new UiRect(0, 0, 1280, 720));
        var tilt = UiBuild.Label(tiltGroup, "Tilt", new UiRect(40, 560, 260, 40), "Tilt to roll", 20, TextAnchor.MiddleCenter, Color.White, bold: true).Entity;
        var reader = tilt.AddComponent<TiltReader>();
        // Tilt feeds the same roll axis as the stick, so the aircraft needs no separate tilt
        // input.
        reader.AxisName = PlaneBuilder.Roll;
        tiltGroup.SetActive(false);

        // The text speaks of seven rings, which is the present length of FlyingScene.Course;
        // changing the course means changing the wording too.
        var briefing = MenuLook.Dialog(canvas, "Briefing", new UiRect(300, 130, 680, 470), "TAKE-OFF, RINGS, LANDING");
        // Takes the dialog's second child as the card that holds its content. This depends on the
        // child order made by MenuLook.Dialog, as do the pause and result panels.
        var card = briefing.Transform.GetChild(1).Entity;
        UiBuild.Label(card, "Text", new UiRect(40, 100, 600, 230),
            "Hold I until the engine runs, push the throttle up with R and take off along the runway.\n" +
            "Fly through the seven rings in order: the next one glows green.\n" +
            "Then land on the runway, brake with B and come to a stop.\n" +
            "Touching the ground with anything but the wheels is a crash.",
            21, TextAnchor.UpperLeft, Color.White);
        // Left without a handler because the goal is created after this screen; the scene adds it
        // through the returned Start button.
        var start = MenuLook.BigButton(card, "Start", new UiRect(220, 360, 240, 76), "START", null, MenuLook.Green, 30);

        var success = Result(canvas, "success", "FLIGHT COMPLETE", "All rings flown and landed.", dialogs, MenuLook.Green);
        var failed = Result(canvas, "failed", "CRASHED", "The aircraft hit the ground.", dialogs, MenuLook.Red);
        var timesUp = Result(canvas, "timesup", "TIME UP", "The course was not finished in time.", dialogs, MenuLook.Red);
        var paused = MenuLook.Dialog(canvas, "paused", new UiRect(390, 170, 500, 380), "PAUSED");
        var pcard = paused.Transform.GetChild(1).Entity;
        var resume = MenuLook.BigButton(pcard, "Resume", new UiRect(130, 100, 240, 70), "RESUME", null, MenuLook.Green, 28);
        // Resume goes through this binding instead of a click action like the buttons below it, so
        // the null above is intended to be filled here.
        dialogs.BindResumeButton(resume, 0.05f);
        MenuLook.BigButton(pcard, "Restart", new UiRect(130, 190, 240, 66), "FLY AGAIN", dialogs.Btn_Restart, MenuLook.Blue, 26);
        MenuLook.BigButton(pcard, "Menu", new UiRect(130, 276, 240, 66), "MENU", dialogs.Btn_Main, MenuLook.Slate, 26);
        paused.SetActive(false);

        dialogs.success = success;
        dialogs.failed = failed;
        dialogs.timesup = timesUp;
        dialogs.paused = paused;
        // Both fields refer to the same touch canvas, so switching either one off hides the stick,
        // throttle and tilt sets together.
        dialogs.mobilecontrols = controls;
        dialogs.PlaneCanvas = controls;
        dialogs.btn_Paused = pause;
        dialogs.timebg = timebg;
        timer.timeTM = time;
        // The timer and the dialogs share this button and the controls canvas, so either of them
        // can change what the other sees.
        timer.buttonPaused = pause;
        timer.GameControls = controls;

        return new FlyingUi
        {
            Root = canvas, Stick = stick, ThrottleGroup = throttleGroup, Tilt = tilt, CameraButton = view, Briefing = briefing,
            Objective = objective, Start = start, Success = success, Failed = failed, TimesUp = timesUp, Paused = paused,
        };
    }

    static Canvas TouchCanvas(Engine engine)
    {
        var c = UiBuild.Canvas(engine, "PlaneCanvas", 5);
        // drawn on the phone build only; elsewhere the keys fly the aircraft
        c.Enabled = engine.TouchControls.ShowOnScreen;
        // Only the Canvas component is switched off without touch display; its entities are still
        // built, so the slider, groups and references used elsewhere exist on every platform.
        return c;
    }

    static Entity Result(Entity canvas, string name, string heading, string message, GameDialogs dialogs, Color accent)
    {
        var panel = MenuLook.Dialog(canvas, name, new UiRect(370, 170, 540, 380), heading);
        var card = panel.Transform.GetChild(1).Entity;
        UiBuild.Label(card, "Message", new UiRect(20, 96, 500, 40), message, 22, TextAnchor.MiddleCenter, Color.White);
        MenuLook.BigButton(card, "Restart", new UiRect(40, 170, 220, 70), "FLY AGAIN", dialogs.Btn_Restart, accent, 26);
        // The lambda looks up the engine through the dialogs when clicked, not while the panel is
        // being built.
        MenuLook.BigButton(card, "Planes", new UiRect(280, 170, 220, 70), "PLANES", () => dialogs.Engine.Scenes.Load(PlaneSelectionScene.Name),
            MenuLook.Blue, 26);
        MenuLook.BigButton(card, "Menu", new UiRect(150, 264, 240, 66), "MENU", dialogs.Btn_Main, MenuLook.Slate, 26);
        // Hidden last, once its content is in place; the dialogs hold the returned panel and
        // decide when it appears.
        panel.SetActive(false);
        return panel;
    }
}
