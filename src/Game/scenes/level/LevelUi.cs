/*
 * Creates the level scene's screen interface in code and connects it to the mission behaviours.
 * Build makes the entity tree inside engine.Build and returns a LevelUi that holds the references.
 * Wire comes after it and is meant to run once: it hands the panels to the dialogs, the timer and
 * the mission start, then adds the click listeners, so a second call would add them twice. The
 * settings button on the pause card is the exception, as its handler is attached while building.
 * After wiring, control runs through the listeners, and the few private fields carry the zoom
 * toggle and the pause snapshot from one click to the next.
 */
using System.Numerics;
using Game.Flow;
using Game.Level;
using Game.Mission;
using Game.Scenes.UI;
using Platform.Animation;
using Platform.Core;
using Platform.Packages.Touch;
using Platform.Packages.Vehicles;
using Platform.Rendering;
using Platform.UI;

namespace Game.Scenes.Level;

/// <summary>The level scene's screen UI: the in-level HUD, the briefing and every dialog panel, with their buttons
/// bound to the dialogs, the timer and the mission start.</summary>
internal sealed class LevelUi
{
    public required Entity Root;
    // in-level HUD
    public required Entity mobilecontrols, btn_Paused, timebg, zoomSprite;
    public required Text timeTM;
    /// <summary>The guidance and the countdown's warning beside and under the timer.</summary>
    public required Text Distance;
    /// <summary>The failure panel's message, which says why the level failed.</summary>
    public required Text FailedMessage;
    /// <summary>
    /// Not marked required, so the compiler does not insist on it in the initializer; BuildInside
    /// has to set it.
    /// </summary>
    internal Minimap Map = null!;
    /// <summary>
    /// Also left out of the compiler's required check. Build gives it the bar, digits and tick
    /// sound, and Wire adds the timer and the audio source, so it is complete only after Wire.
    /// </summary>
    internal CountdownBar Countdown = null!;
    // on-screen driving and flight controls (touch layouts), shown per level by the hub
    public required Entity KarCanvas, AircraftCanvas, Plane_cam_switch;
    // briefing
    public required Entity dialogmission, animationstopbt, animbt;
    public required Text statementtxt;
    // result and pause panels
    public required Entity success, failed, timesup, gameover, paused, congratulations, DiagetHealth, GetMoreNitros,
        rateUspanel, liftmessage, DirectionPanal, DialogMission, Outer;

    /// <summary>"LEVEL n" over the briefing text.</summary>
    public required Text levelCaption;
    public required Buttons buttons;

    /// <summary>Delay of the resume button's time-scale step, game seconds.</summary>
    public const float ResumeDelay = 0.1f;
    /// <summary>How much closer the car camera comes while zoomed.</summary>
    public const float ZoomFactor = 0.6f;

    const float W = 1280f;

    /// <summary>Every button of the level UI, by what it does.</summary>
    public sealed class Buttons
    {
        public required Button Pause, Zoom, Start, Intro, Controls, Skip, PlayFromControls;
        public required Button SuccessMain, SuccessRestart, Next;
        public required Button FailedMain, FailedRestart, TimesUpMain, TimesUpRestart, GameOverMain, GameOverRestart;
        public required Button PausedMain, PausedRestart, Resume;
        public required Button CongsOk, CongsAll, RateUs, Later, HealthCross, HealthResume, NitroCross, NitroResume, LiftOk;
    }

    // zoom toggle state and what the pause hid that resuming alone would not bring back
    bool zoomed;
    /// <summary>
    /// Camera distance and height from before the zoom. They hold meaningful values only while
    /// zoomed is true, because ToggleZoom writes them on the way in and reads them on the way out.
    /// </summary>
    float zoomBaseDistance, zoomBaseHeight;
    /// <summary>
    /// Snapshot taken on each pause click and read on resume. Both start false, so a resume with no
    /// pause before it switches nothing on.
    /// </summary>
    bool planeCanvasBeforePause, zoomBeforePause;

    /// <summary>Creates the canvases and panels (all hidden but the HUD parts the scene shows at start).</summary>
    public static LevelUi Build(Engine engine) => engine.Build(() => BuildInside(engine));

    /// <summary>
    /// Entities are created parent first, and the panels stay in local variables until the
    /// initializer at the end collects them. The canvas numbers layer the screen: 10 for the HUD,
    /// 20 for the dialogs, 60 for the settings.
    /// </summary>
    static LevelUi BuildInside(Engine engine)
    {
        var root = engine.CreateEntity("LevelUi");

        // ---- driving and flight controls: one holder the dialogs show and hide, the hub picks the set ----
        var mobile = engine.CreateEntity("mobilecontrols", root);
        // The car set keeps its own active flag on while the jet set is switched off, so showing
        // the shared holder brings up the car controls unless the set has been changed in between.
        var kar = TouchLayout.BuildCarControls(engine).Entity;
        // Passing false keeps the canvas's local placement instead of recomputing it to hold its
        // world position under the new parent.
        kar.Transform.SetParent(mobile.Transform, false);
        var jet = TouchLayout.BuildJetControls(engine).Entity;
        jet.Transform.SetParent(mobile.Transform, false);
        jet.SetActive(false);
        // Looked up by name under the jet canvas, so the touch layout must contain a child called
        // exactly "Cam Switch"; without it the build throws here.
        var camSwitch = jet.Transform.Find("Cam Switch")!.Entity;
        // below the pause and zoom buttons
        camSwitch.GetComponent<RectTransform>()!.SetTopLeft(1150, 212, 110, 64);
        // Switched off by its own flag, so showing the jet canvas alone does not show this button;
        // it has to be activated separately.
        camSwitch.SetActive(false);

        // The zoom button has a canvas of its own under the controls holder. It therefore
        // disappears with the controls, yet also has a separate active flag that the pause handler
        // can record and restore.
        var zoomCanvas = UiBuild.Canvas(engine, "zoomSprite", 10).Entity;
        zoomCanvas.Transform.SetParent(mobile.Transform, false);
        var zoom = RoundButton(zoomCanvas, "Zoom", new UiRect(1188, 116, 72, 72), MenuLook.Slate);
        // The 44 unit icon with a margin of 14 on each side fills the 72 unit button exactly (14 +
        // 44 + 14). It ignores raycasts so that a click on the lens reaches the button beneath.
        var lens = UiBuild.Panel(zoom.Entity, "Icon", new UiRect(14, 14, 44, 44), Color.White, 0f);
        lens.Texture = LevelLook.Magnifier();
        lens.RaycastTarget = false;
        mobile.SetActive(false);

        // ---- HUD: timer top centre, pause top right (the banner takes the top-left corner) ----
        var hud = UiBuild.Canvas(engine, "HudCanvas", 10).Entity;
        hud.Transform.SetParent(root.Transform, false);
        // Centred on the 1280 unit wide layout: 515 + 250 / 2 = 640.
        var timebg = UiBuild.Panel(hud, "timebg", new UiRect(515, 14, 250, 68), LevelLook.HudFill, 34f);
        timebg.RaycastTarget = false;
        // the bar under the digits: the share of the time left
        UiBuild.Panel(timebg.Entity, "RimTrack", new UiRect(22, 60, 206, 4), new Color(1f, 1f, 1f, 0.16f), 2f).RaycastTarget = false;
        // Lies exactly over the track, so the faint track shows through wherever the fill has
        // receded. It is filled from the left and starts full; the countdown component receives it
        // as its bar.
        var rim = UiBuild.Panel(timebg.Entity, "Rim", new UiRect(22, 60, 206, 4), MenuLook.Gold, 2f);
        rim.RaycastTarget = false;
        rim.Type = ImageType.Filled;
        rim.FillMethod = FillMethod.Horizontal;
        rim.FillOrigin = FillOrigin.Left;
        rim.FillAmount = 1f;
        var clock = UiBuild.Panel(timebg.Entity, "Clock", new UiRect(22, 16, 36, 36), MenuLook.Gold, 0f);
        clock.Texture = LevelLook.Clock();
        clock.RaycastTarget = false;
        var time = UiBuild.Label(timebg.Entity, "timeTM", new UiRect(62, 4, 170, 60), "00:00", 40, TextAnchor.MiddleCenter, bold: true);
        time.ShadowColor = MenuLook.TextShadow;
        // beside the timer: how far there is still to go; under the banner corner: the minimap (both shown with the timer)
        var far = UiBuild.Panel(timebg.Entity, "DistancePanel", new UiRect(262, 8, 150, 52), LevelLook.HudFill, 26f);
        // This panel is a child of the timer panel but starts at x = 262, 12 units past the
        // timer's 250 unit width, so it sits outside the timer and still appears and disappears
        // with it.
        far.RaycastTarget = false;
        var distance = UiBuild.Label(far.Entity, "Distance", new UiRect(0, 0, 150, 52), "0 m", 30, TextAnchor.MiddleCenter, bold: true);
        distance.ShadowColor = MenuLook.TextShadow;
        // on the HUD itself, so it keeps to the left edge in a wide window and stays out of the timer's pulse;
        // the guidance read-out shows and hides it with the timer
        var mapImage = UiBuild.Panel(hud, "Minimap", new UiRect(16, 104, Minimap.Size, Minimap.Size), Color.White, 0f);
        mapImage.RaycastTarget = false;
        mapImage.Entity.SetActive(false);
        var map = mapImage.Entity.AddComponent<Minimap>();
        // The guidance and the countdown are components of the timer panel itself, so activating
        // that one entity brings them up along with the digits and the bar.
        var guidance = timebg.Entity.AddComponent<GuidanceHud>();
        guidance.Distance = distance;
        guidance.Map = map;
        var countdown = timebg.Entity.AddComponent<CountdownBar>();
        countdown.Bar = rim;
        countdown.Digits = time;
        countdown.Panel = timebg.Entity.GetComponent<RectTransform>();
        // The same gold the bar was built with, so the countdown knows the bar's normal colour.
        // Change the two together.
        countdown.BarColor = MenuLook.Gold;
        countdown.Tick = engine.Audio.Sounds.Get("tick");
        timebg.Entity.SetActive(false);

        var pause = RoundButton(hud, "btn_Paused", new UiRect(1180, 18, 84, 84), MenuLook.Blue);
        LevelLook.PauseBars(pause.Entity, 84);
        // The holder is what gets hidden here and published as btn_Paused, while the button itself
        // goes into Buttons for its listener. The intro and skip buttons are split in the same
        // way.
        var pauseHolder = MenuScreen.Holder(pause);
        pauseHolder.SetActive(false);

        // ---- briefing and dialogs ----
        var dlg = UiBuild.Canvas(engine, "DialogCanvas", 20).Entity;
        dlg.Transform.SetParent(root.Transform, false);

        // The one card in this method that is not switched off after it is built, so the briefing
        // is what the scene opens with. Positions inside it are relative to bc, its content
        // entity: the statement's 60 + 660 leaves 60 free on the right of the 780 unit card.
        var brief = LevelLook.Card(dlg, "dialogmission", new UiRect(250, 110, 780, 500), "MISSION", MenuLook.Gold, out var bc);
        var caption = LevelLook.Line(bc, "Level", 780, 84, 34, "", MenuLook.SmallSize + 2, MenuLook.Gold);
        var statement = UiBuild.Label(bc, "statementtxt", new UiRect(60, 130, 660, 180), "Drive to the marker before the time runs out.", 32,
            TextAnchor.MiddleCenter, Color.White, bold: true);
        statement.ShadowColor = MenuLook.TextShadow;
        statement.LineSpacing = 1.15f;
        var briefRow = LevelLook.Row(bc, 780, 342, 110);
        // The three buttons are laid out by hand and symmetrically: 40 to 220, 250 to 530 and 560
        // to 740 on a 780 unit card, with gaps of 30. The side buttons start 22 lower because they
        // are shorter than the start button.
        var intro = MenuLook.BigButton(briefRow, "animbt", new UiRect(40, 22, 180, 70), "INTRO", null, MenuLook.Slate, MenuLook.SmallSize + 4);
        var start = MenuLook.BigButton(briefRow, "Start", new UiRect(250, 0, 280, 100), "START", null, MenuLook.Green, 44);
        var controls = MenuLook.BigButton(briefRow, "Controls", new UiRect(560, 22, 180, 70), "CONTROLS", null, MenuLook.Slate,
            MenuLook.SmallSize + 2);

        var direction = LevelLook.Card(dlg, "DirectionPanal", new UiRect(290, 120, 700, 480), "CONTROLS", MenuLook.Blue, out var dc);
        KeyTable(dc, 40, 100, "DRIVING", ("W / S", "gas / brake"), ("A / D", "steer"), ("Space", "hand brake"));
        KeyTable(dc, 370, 100, "FLYING", ("W A S D", "stick"), ("R / F", "engine on / off"), ("E / Q", "speed + / -"), ("C", "view"));
        var dirRow = LevelLook.Row(dc, 700, 350, 100);
        // Buttons returns its array in the order of the tuples, so index 0 is the single button
        // here. It is named "Play" but labelled BACK, and is published as PlayFromControls.
        var play = LevelLook.Buttons(dirRow, 700, 96, ("Play", "BACK", MenuLook.Green, 240))[0];
        direction.SetActive(false);

        var skip = MenuLook.BigButton(dlg, "animationstopbt", new UiRect(1050, 620, 200, 70), "SKIP  ▶", null, MenuLook.Slate,
            MenuLook.ButtonSize - 2);
        var skipHolder = MenuScreen.Holder(skip);
        skipHolder.SetActive(false);

        // the five dialogs whose buttons come in after a delay share "Outer", which holds the intro animation
        var outer = engine.CreateEntity("Outer", dlg);
        var texStar = LevelLook.Star();
        var successPanel = LevelLook.Card(outer, "success", ResultCard, "LEVEL COMPLETE", MenuLook.Gold, out var sc);
        Stars(sc, texStar);
        LevelLook.Line(sc, "Message", ResultCard.Width, 250, 40, "Delivered safely. Great driving!", MenuLook.SmallSize + 4);
        // The order of these tuples matters: the initializer below reads sb[0], sb[1] and sb[2] as
        // menu, restart and next. Reordering them would compile and silently swap what the buttons
        // do.
        var sb = LevelLook.Buttons(LevelLook.Row(sc, ResultCard.Width, 320, 96), ResultCard.Width, 96,
            ("Main", "MENU", MenuLook.Slate, 160f), ("Restart", "RETRY", MenuLook.Blue, 160f), ("Next", "NEXT  ▶", MenuLook.Green, 210f));

        var failedPanel = ResultPanel(outer, "failed", "LEVEL FAILED", MenuLook.Red, null, "✕", "The mission failed. Give it another go!",
            out var fb, out var failedMessage);
        // Passes a clock texture and an empty glyph, where the failed and game over panels pass no
        // texture and a character for the disc.
        var timesupPanel = ResultPanel(outer, "timesup", "TIME UP", LevelLook.Amber, LevelLook.Clock(96), "",
            "You ran out of time. Be quicker this time!", out var tb);
        var gameoverPanel = ResultPanel(outer, "gameover", "GAME OVER", MenuLook.Red, null, "!", "Your vehicle is wrecked.", out var gb);

        var pausedPanel = LevelLook.Card(outer, "paused", ResultCard, "PAUSED", MenuLook.Blue, out var pc);
        var pdisc = LevelLook.Disc(pc, "Icon", new UiRect(ResultCard.Width * 0.5f - 60, 96, 120, 120), MenuLook.Blue, null);
        LevelLook.PauseBars(pdisc.Entity, 120);
        LevelLook.Line(pc, "Message", ResultCard.Width, 240, 40, "Take a breather.", MenuLook.SmallSize + 4);
        var pb = LevelLook.Buttons(LevelLook.Row(pc, ResultCard.Width, 320, 96), ResultCard.Width, 96,
            ("Main", "MENU", MenuLook.Slate, 160f), ("Restart", "RETRY", MenuLook.Blue, 160f), ("Resume", "RESUME", MenuLook.Green, 210f));

        // the settings screen over every other canvas, built the first time the pause card's button opens it
        Game.Flow.SettingsMenu? settingsMenu = null;
        // Its right edge is at 600 - 176 + 150 = 574, which leaves 26 units to the card's edge.
        MenuLook.BigButton(pc, "Settings", new UiRect(ResultCard.Width - 176, 24, 150, 48), "SETTINGS", () =>
        {
            // The lambda captures the local settingsMenu, so the reference outlives this method:
            // the first click builds the screen and later clicks only open it again.
            if (settingsMenu == null)
            {
                var settingsCanvas = UiBuild.Canvas(engine, "SettingsCanvas", 60);
                settingsCanvas.Transform.SetParent(root.Transform, false);
                var clip = Game.Scenes.UI.MenuScreen.Sound(settingsCanvas.Entity);
                settingsMenu = Game.Scenes.UI.SettingsScreen.Build(settingsCanvas.Entity, settingsCanvas.Entity.GetComponent<Platform.Audio.AudioSource>(), clip);
                CanvasAnchoring.Reflow(settingsCanvas);
            }
            settingsMenu.Open();
        }, MenuLook.Slate, 18);

        // One array serves three uses: hiding the panels, naming the animated paths and telling
        // DialogButtonsIn which panels to handle. A sixth animated dialog would have to be added
        // here.
        var resultPanels = new[] { successPanel, failedPanel, timesupPanel, gameoverPanel, pausedPanel };
        foreach (var p in resultPanels) p.SetActive(false);
        // Each path starts at Outer, where the Animator sits, and runs through the panel's name
        // and "Card" to the button row, for example "success/Card/" followed by the row name.
        // Renaming a panel or putting an entity in between would leave the clip without its
        // target.
        var clip = DialogButtonsIn.BuildClip(resultPanels.Select(p => p.Name + "/Card/" + LevelLook.ButtonsRow));
        var controller = new AnimatorController();
        controller.AddState("ButtonsIn", clip);
        var animator = outer.AddComponent<Animator>();
        animator.Controller = controller;
        // Starts disabled so that the button animation does not run as soon as the scene is up,
        // while the panels are still hidden.
        animator.Enabled = false;
        var intro2 = outer.AddComponent<DialogButtonsIn>();
        intro2.animator = animator;
        intro2.clip = clip;
        intro2.panels = resultPanels;

        // panels over the result cards
        var rate = LevelLook.Card(dlg, "rateUspanel", SmallCard, "ENJOYING THE GAME?", MenuLook.Gold, out var rc);
        SmallStars(rc, texStar);
        LevelLook.Line(rc, "Message", SmallCard.Width, 180, 40, "Tell us with a rating in the store!", MenuLook.SmallSize + 2);
        var rb = LevelLook.Buttons(LevelLook.Row(rc, SmallCard.Width, 250, 90), SmallCard.Width, 90,
            ("Later", "LATER", MenuLook.Slate, 170f), ("Rate", "RATE US", MenuLook.Gold, 210f));
        // the dialogs slide it down from above into its rest place at the centre
        var rateRect = rate.GetComponent<RectTransform>()!;
        // The rectangle is as large as the 1280 by 720 layout and is offset by a full 720, so no
        // part of it overlaps the screen until the slide brings the offset back to zero.
        rateRect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -720f), new Vector2(1280f, 720f));
        rate.SetActive(false);

        var congs = LevelLook.Card(dlg, "congratulations", SmallCard, "CONGRATULATIONS!", MenuLook.Gold, out var cc);
        SmallStars(cc, texStar);
        LevelLook.Line(cc, "Message", SmallCard.Width, 180, 40, "Chapter complete. The next chapter is open!", MenuLook.SmallSize + 2);
        // "All" comes first here, so CongsAll is cb[0] and CongsOk is cb[1]; the rating card
        // likewise has Later at 0 and RateUs at 1.
        var cb = LevelLook.Buttons(LevelLook.Row(cc, SmallCard.Width, 250, 90), SmallCard.Width, 90,
            ("All", "MAIN MENU", MenuLook.Slate, 220f), ("Ok", "OK", MenuLook.Green, 170f));
        congs.SetActive(false);

        var health = LevelLook.Card(dlg, "DiagetHealth", SmallCard, "GET HEALTH", MenuLook.Green, out var hc);
        LevelLook.Line(hc, "Message", SmallCard.Width, 100, 110, "Repair your vehicle and keep on driving?", MenuLook.SmallSize + 4, Color.White);
        var hb = LevelLook.Buttons(LevelLook.Row(hc, SmallCard.Width, 250, 90), SmallCard.Width, 90,
            ("Cross", "NO THANKS", MenuLook.Slate, 220f), ("Resume", "REPAIR", MenuLook.Green, 190f));
        health.SetActive(false);

        var nitro = LevelLook.Card(dlg, "GetMoreNitros", SmallCard, "GET MORE NITRO", LevelLook.Amber, out var nc);
        LevelLook.Line(nc, "Message", SmallCard.Width, 100, 110, "Refill your nitro and race on!", MenuLook.SmallSize + 4, Color.White);
        var nb = LevelLook.Buttons(LevelLook.Row(nc, SmallCard.Width, 250, 90), SmallCard.Width, 90,
            ("Cross", "NO THANKS", MenuLook.Slate, 220f), ("Resume", "REFILL", MenuLook.Green, 190f));
        nitro.SetActive(false);

        var lift = LevelLook.Card(dlg, "liftmessage", SmallCard, "LIFT", MenuLook.Blue, out var lc);
        LevelLook.Line(lc, "Message", SmallCard.Width, 100, 110, "Drive onto the lift and wait while it takes the car up.",
            MenuLook.SmallSize + 4, Color.White);
        var lb = LevelLook.Buttons(LevelLook.Row(lc, SmallCard.Width, 250, 90), SmallCard.Width, 90, ("Ok", "OK", MenuLook.Green, 190f));
        lift.SetActive(false);

        // The required members make the compiler reject a forgotten panel or button, but it cannot
        // notice a wrong array index, so check the Buttons block against the tuple order whenever
        // a row changes.
        return new LevelUi
        {
            Root = root,
            mobilecontrols = mobile,
            btn_Paused = pauseHolder,
            timebg = timebg.Entity,
            zoomSprite = zoomCanvas,
            timeTM = time,
            Distance = distance,
            FailedMessage = failedMessage,
            Map = map,
            Countdown = countdown,
            KarCanvas = kar,
            AircraftCanvas = jet,
            Plane_cam_switch = camSwitch,
            dialogmission = brief,
            animationstopbt = skipHolder,
            animbt = MenuScreen.Holder(intro),
            statementtxt = statement,
            levelCaption = caption,
            success = successPanel,
            failed = failedPanel,
            timesup = timesupPanel,
            gameover = gameoverPanel,
            paused = pausedPanel,
            congratulations = congs,
            DiagetHealth = health,
            GetMoreNitros = nitro,
            rateUspanel = rate,
            liftmessage = lift,
            DirectionPanal = direction,
            // the mission panel the controls page leads back to is the briefing
            DialogMission = brief,
            Outer = outer,
            buttons = new Buttons
            {
                Pause = pause, Zoom = zoom, Start = start, Intro = intro, Controls = controls, Skip = skip, PlayFromControls = play,
                SuccessMain = sb[0], SuccessRestart = sb[1], Next = sb[2],
                FailedMain = fb[0], FailedRestart = fb[1], TimesUpMain = tb[0], TimesUpRestart = tb[1],
                GameOverMain = gb[0], GameOverRestart = gb[1],
                PausedMain = pb[0], PausedRestart = pb[1], Resume = pb[2],
                CongsAll = cb[0], CongsOk = cb[1], Later = rb[0], RateUs = rb[1],
                HealthCross = hb[0], HealthResume = hb[1], NitroCross = nb[0], NitroResume = nb[1], LiftOk = lb[0],
            },
        };
    }

    /// <summary>
    /// Both cards are centred across the 1280 unit layout: 340 + 600 + 340 and 370 + 540 + 370. The
    /// builders also take their widths from here, so resizing a card moves its centred contents
    /// along with it.
    /// </summary>
    static readonly UiRect ResultCard = new(340, 130, 600, 460), SmallCard = new(370, 190, 540, 360);

    /// <summary>The scene the next button opens after <paramref name="level"/>: the level scene under the name of the
    /// next level's chapter.</summary>
    public static string NextSceneFor(int level) => level + 1 <= 5 ? SceneNames.Final : SceneNames.FinalLower;

    /// <summary>Sets the panel fields of the behaviours and binds every button to its operation.</summary>
    public void Wire(GameDialogs dialogs, TimeController timer, Start_game start, GamePlayerScript player)
    {
        // From here the dialogs act on the same entities this object holds, not on copies. They
        // need these references before the first dialog opens.
        dialogs.success = success;
        dialogs.failed = failed;
        dialogs.failedMessage = FailedMessage;
        dialogs.timesup = timesup;
        dialogs.gameover = gameover;
        dialogs.paused = paused;
        dialogs.congratulations = congratulations;
        dialogs.DiagetHealth = DiagetHealth;
        dialogs.GetMoreNitros = GetMoreNitros;
        dialogs.rateUspanel = rateUspanel;
        dialogs.liftmessage = liftmessage;
        dialogs.DirectionPanal = DirectionPanal;
        dialogs.DialogMission = DialogMission;
        dialogs.mobilecontrols = mobilecontrols;
        dialogs.btn_Paused = btn_Paused;
        dialogs.timebg = timebg;
        dialogs.PlaneCanvas = AircraftCanvas;
        dialogs.zoomSprite = zoomSprite;

        // The timer shares the pause button, the zoom canvas and the controls holder with the
        // dialogs, so both can change the same active flags.
        timer.timeTM = timeTM;
        timer.buttonPaused = btn_Paused;
        timer.zoomSprite = zoomSprite;
        timer.GameControls = mobilecontrols;

        start.dialogmission = dialogmission;
        start.statementtxt = statementtxt;
        start.animationstopbt = animationstopbt;
        start.animbt = animbt;

        player.Kar_Canvas = KarCanvas;

        // A stored level outside 1 to 20, such as 0 or 21, leaves the caption empty; level 7 gives
        // "LEVEL 7". It is read once here, so a later change of the setting does not alter the
        // caption.
        int level = dialogs.Engine.Settings.GetInt(Progress.CurrentLevel);
        levelCaption.Value = level is >= 1 and <= 20 ? "LEVEL " + level : "";

        Countdown.Timer = timer;
        Countdown.Source = dialogs.GetComponent<Platform.Audio.AudioSource>();
        var keys = Root.AddComponent<PauseKey>();
        // The key component receives the buttons rather than the timer. A click raised through
        // them also runs the snapshot and restore listeners below, which a direct call to the
        // timer would bypass.
        keys.PauseButton = buttons.Pause;
        keys.PausePanel = paused;
        keys.ResumeButton = buttons.Resume;
        var skipIntro = Root.AddComponent<IntroSkip>();
        skipIntro.Start = start;
        skipIntro.SkipButton = animationstopbt;

        var b = buttons;
        // The two flags must be read before Pasue, which hides these canvases; read afterwards
        // they would be false. ActiveSelf is the entity's own flag, so a hidden parent does not
        // distort it.
        b.Pause.OnClick.AddListener(() =>
        {
            planeCanvasBeforePause = AircraftCanvas.ActiveSelf;
            zoomBeforePause = zoomSprite.ActiveSelf;
            timer.Pasue();
        });
        // Resume gets two listeners: this binding takes care of resuming the game, and the one
        // below restores the canvases.
        dialogs.BindResumeButton(b.Resume, ResumeDelay);
        // the pause also hid the flight controls and the zoom button; resuming gives back what was there
        b.Resume.OnClick.AddListener(() =>
        {
            // These lines only switch things on. On a driving level with the flight canvas off,
            // the flag is false and the canvas stays as it is.
            if (planeCanvasBeforePause) AircraftCanvas.SetActive(true);
            if (zoomBeforePause) zoomSprite.SetActive(true);
        });
        // The camera is looked up on each click rather than now, so it may be added or replaced
        // after Wire. ToggleZoom handles the case where there is none.
        b.Zoom.OnClick.AddListener(() => ToggleZoom(dialogs.Entity.GetComponent<CarFollowCamera>()));

        b.Start.OnClick.AddListener(start.startmission);
        b.Skip.OnClick.AddListener(start.stopstartanim);
        b.Intro.OnClick.AddListener(() => PlayIntro(start));
        // Swaps the briefing for the controls page. The way back is PlayFromControls, which calls
        // into the dialogs; they know both panels from the assignments above.
        b.Controls.OnClick.AddListener(() =>
        {
            dialogmission.SetActive(false);
            DirectionPanal.SetActive(true);
        });
        b.PlayFromControls.OnClick.AddListener(dialogs.PlayGame);

        // The level is read when the button is clicked, not when it is wired. Level 4 gives 5 and
        // opens Final; level 5 gives 6 and opens FinalLower.
        b.Next.OnClick.AddListener(() => dialogs.Btn_Next(NextSceneFor(dialogs.Engine.Settings.GetInt(Progress.CurrentLevel))));
        // The restart buttons of the five result and pause cards share one handler, and the menu
        // buttons below do the same. A new card of this kind needs an entry in both lists.
        foreach (var r in new[] { b.SuccessRestart, b.FailedRestart, b.TimesUpRestart, b.GameOverRestart, b.PausedRestart })
            r.OnClick.AddListener(dialogs.Btn_Restart);
        foreach (var m in new[] { b.SuccessMain, b.FailedMain, b.TimesUpMain, b.GameOverMain, b.PausedMain })
            m.OnClick.AddListener(dialogs.Btn_Main);

        b.CongsOk.OnClick.AddListener(dialogs.congsOK);
        b.CongsAll.OnClick.AddListener(dialogs.congsAll);
        b.RateUs.OnClick.AddListener(dialogs.rateuslink);
        b.Later.OnClick.AddListener(dialogs.later);
        b.HealthCross.OnClick.AddListener(dialogs.cross);
        // Repair and refill both go through GameResume, while the two refusals have separate
        // handlers, cross and Nitrocross.
        b.HealthResume.OnClick.AddListener(dialogs.GameResume);
        b.NitroCross.OnClick.AddListener(dialogs.Nitrocross);
        b.NitroResume.OnClick.AddListener(dialogs.GameResume);
        b.LiftOk.OnClick.AddListener(dialogs.lift_message_Button);
    }

    /// <summary>The intro shots: the briefing makes way for the camera tour, which the skip button or its own end
    /// closes by showing the briefing again.</summary>
    void PlayIntro(Start_game start)
    {
        start.hideanimbt();
        dialogmission.SetActive(false);
        animationstopbt.SetActive(true);
        // The conditional call skips the cinematic when no level control is found; the camera
        // routine below starts in either case.
        Game.Level.LevelControl.Of(start.Engine)?.Cinematic();
        // Stops what is already running on the mission start before the tour begins, so that two
        // tours cannot drive the shots at once. It must stay ahead of StartRoutine, or it would
        // stop the new routine too.
        start.StopAllRoutines();
        start.StartRoutine(nameof(Start_game.displayfirstcam));
    }

    void ToggleZoom(CarFollowCamera? follow)
    {
        // Returns before the flag is flipped, so a click without a follow camera is not counted
        // and the next one with a camera still zooms in.
        if (follow == null) return;
        if (!zoomed)
        {
            // Saves first, then scales: a distance of 6 and a height of 2 become 3.6 and 1.2.
            // Scaling both by the same factor keeps the viewing angle.
            zoomBaseDistance = follow.Distance;
            zoomBaseHeight = follow.Height;
            follow.Distance *= ZoomFactor;
            follow.Height *= ZoomFactor;
        }
        else
        {
            // Puts the saved values back instead of dividing by the factor, so repeated toggling
            // gathers no rounding error. Anything that set the distance or height during the zoom
            // is overwritten.
            follow.Distance = zoomBaseDistance;
            follow.Height = zoomBaseHeight;
        }
        zoomed = !zoomed;
    }

    /// <summary>
    /// The caption is empty and the click handler null: callers draw an icon on the button, and
    /// Wire adds the listener later.
    /// </summary>
    static Button RoundButton(Entity parent, string name, UiRect r, Color color) =>
        MenuLook.BigButton(parent, name, r, "", null, color);

    /// <summary>
    /// Drops the message label for panels whose text stays fixed. The failure panel uses the longer
    /// overload, because the dialogs need its label to say why the level failed.
    /// </summary>
    static Entity ResultPanel(Entity parent, string name, string heading, Color accent, Texture2D? icon, string glyph, string message,
        out Button[] buttons) => ResultPanel(parent, name, heading, accent, icon, glyph, message, out buttons, out _);

    static Entity ResultPanel(Entity parent, string name, string heading, Color accent, Texture2D? icon, string glyph, string message,
        out Button[] buttons, out Text messageText)
    {
        // The panel is returned still active; BuildInside hides it together with the other result
        // panels. The button array is always menu at 0 and restart at 1.
        var panel = LevelLook.Card(parent, name, ResultCard, heading, accent, out var card);
        LevelLook.Disc(card, "Icon", new UiRect(ResultCard.Width * 0.5f - 60, 96, 120, 120), accent, icon, glyph);
        messageText = LevelLook.Line(card, "Message", ResultCard.Width, 240, 40, message, MenuLook.SmallSize + 4);
        buttons = LevelLook.Buttons(LevelLook.Row(card, ResultCard.Width, 320, 96), ResultCard.Width, 96,
            ("Main", "MENU", MenuLook.Slate, 200f), ("Restart", "RETRY", MenuLook.Blue, 230f));
        return panel;
    }

    /// <summary>A column of key names (gold, right-aligned) and what they do, under a small heading.</summary>
    static void KeyTable(Entity card, float x, float y, string heading, params (string Keys, string Action)[] rows)
    {
        // The heading text doubles as the entity's name. The column spans x to x + 296, so the
        // tables at 40 and 370 do not overlap: the first ends at 336.
        UiBuild.Label(card, heading, new UiRect(x, y, 290, 34), heading, MenuLook.SmallSize, TextAnchor.MiddleLeft, LevelLook.Muted, bold: true);
        for (int i = 0; i < rows.Length; i++)
        {
            // Rows are 44 apart and 40 high, starting 44 below the heading. With y = 100 the four
            // flying rows begin at 144, 188, 232 and 276, and the last ends at 316, clear of the
            // button row at 350. A fifth row would reach 360 and run into it.
            float ry = y + 44 + i * 44;
            UiBuild.Label(card, "Keys", new UiRect(x, ry, 110, 40), rows[i].Keys, MenuLook.SmallSize + 2, TextAnchor.MiddleRight, MenuLook.Gold,
                bold: true);
            UiBuild.Label(card, "Action", new UiRect(x + 126, ry, 170, 40), rows[i].Action, MenuLook.SmallSize + 2, TextAnchor.MiddleLeft);
        }
    }

    static void Stars(Entity card, Texture2D star)
    {
        // With the centre at 300 the stars cover 125 to 225, 235 to 365 and 375 to 475, so the
        // gaps are 10. The middle one is larger and its centre sits 11 units higher than the
        // others.
        float cx = ResultCard.Width * 0.5f;
        StarAt(card, star, new UiRect(cx - 175, 112, 100, 100));
        StarAt(card, star, new UiRect(cx - 65, 86, 130, 130));
        StarAt(card, star, new UiRect(cx + 75, 112, 100, 100));
    }

    static void SmallStars(Entity card, Texture2D star)
    {
        float cx = SmallCard.Width * 0.5f;
        // Five stars of 56 at a step of 62 leave gaps of 6 and run from 120 to 424 on the 540 unit
        // card.
        for (int i = 0; i < 5; i++) StarAt(card, star, new UiRect(cx - 150 + i * 62, 100, 56, 56));
    }

    static void StarAt(Entity card, Texture2D star, UiRect r)
    {
        // a darker copy a little lower gives the star some depth
        var shadow = UiBuild.Panel(card, "StarShadow", new UiRect(r.X, r.Y + 5, r.Width, r.Height), MenuLook.Darker(MenuLook.Gold, 0.45f), 0f);
        shadow.Texture = star;
        shadow.RaycastTarget = false;
        // Created after the shadow under the same parent, so it is drawn on top; swapping the two
        // would cover the star with its shadow.
        var img = UiBuild.Panel(card, "Star", r, MenuLook.Gold, 0f);
        img.Texture = star;
        img.RaycastTarget = false;
    }
}
