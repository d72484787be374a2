using Game.Flow;
using Game.Lift;
using Game.Mission;
using Game.Scenes.Level;
using Game.Scenes.UI;
using Game.Vehicles;
using Platform.Core;
using Platform.Input;
using Platform.UI;

namespace Game.Scenes.Lift;

/// <summary>
/// The lift level's screen UI: the main game's level UI (HUD, briefing, result, pause and lift-message panels) with
/// the lift controls on a canvas of their own: the trailer start <c>animbt</c>, the lift buttons <c>animbt2</c> to
/// <c>animbt6</c> labelled with their heights, and the camera cycle <c>cambutton</c>. Every button answers the key
/// printed on it.
/// </summary>
internal sealed class LiftUi
{
    public required LevelUi Level;
    public required Entity Root, animbt, animbt2, animbt3, animbt4, animbt5, animbt6, cambutton;
    public required Button StartLoading, Camera;
    public required Button[] Lift;
    public required Text Hint;
    int level;
    CityJob? city;

    public static readonly Key[] LiftKeys = [Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5];
    public const Key StartLoadingKey = Key.T, CameraKey = Key.C, PauseKey = Key.P;

    public static LiftUi Build(Engine engine, int level, CityJob? city = null) => engine.Build(() => BuildInside(engine, level, city));

    static LiftUi BuildInside(Engine engine, int level, CityJob? city)
    {
        var ui = LevelUi.Build(engine);
        var root = UiBuild.Canvas(engine, "LiftCanvas", 12).Entity;
        var start = MenuLook.BigButton(root, "animbt", new UiRect(440, 480, 400, 84), $"START LOADING  [{StartLoadingKey}]", null, MenuLook.Green, 32);
        var cam = MenuLook.BigButton(root, "cambutton", new UiRect(1080, 300, 180, 64), $"CAMERA [{CameraKey}]", null, MenuLook.Slate, 24);
        var lift = new Button[5];
        var holders = new Entity[5];
        for (int i = 0; i < 5; i++)
        {
            string label = $"{LiftLevels.Heights[i]:0.0} m  [{i + 1}]";
            lift[i] = MenuLook.BigButton(root, $"animbt{i + 2}", new UiRect(250 + i * 160, 490, 150, 74), label, null, MenuLook.Blue, 26);
            holders[i] = MenuScreen.Holder(lift[i]);
            holders[i].SetActive(false);
        }
        // low between the touch controls, below the lift buttons: clear of the car the camera follows
        // on a dark pill: the concrete apron under it is nearly as light as the text
        var pill = UiBuild.Panel(root, "LiftHintPill", new UiRect(320, 598, 510, 76), Game.Scenes.Level.LevelLook.HudFill, 20f);
        pill.RaycastTarget = false;
        pill.Entity.SetActive(false);
        var hint = UiBuild.Label(root, "LiftHint", new UiRect(320, 586, 510, 100), "", 24, TextAnchor.MiddleCenter, MenuLook.Gold, bold: true);
        hint.ShadowColor = MenuLook.TextShadow;
        var camHolder = MenuScreen.Holder(cam);
        camHolder.SetActive(false);
        // in the button's lower right corner, clear of the pause bars
        KeyBadge(ui.buttons.Pause, PauseKey.ToString(), 56f, 58f);
        return new LiftUi
        {
            Level = ui, Root = root, animbt = MenuScreen.Holder(start), animbt2 = holders[0], animbt3 = holders[1], animbt4 = holders[2],
            animbt5 = holders[3], animbt6 = holders[4], cambutton = camHolder, StartLoading = start, Camera = cam, Lift = lift, Hint = hint,
            level = level, city = city,
        };
    }

    /// <summary>Sets the panels of the dialogs and timer, the lift controls of the controller, and binds every button.</summary>
    public void Wire(GameDialogs dialogs, TimeController timer, LoadingController c, CarDetection1 zone)
    {
        var l = Level;
        dialogs.success = l.success;
        dialogs.failed = l.failed;
        dialogs.timesup = l.timesup;
        dialogs.gameover = l.gameover;
        dialogs.paused = l.paused;
        dialogs.congratulations = l.congratulations;
        dialogs.DiagetHealth = l.DiagetHealth;
        dialogs.GetMoreNitros = l.GetMoreNitros;
        dialogs.liftmessage = l.liftmessage;
        dialogs.DirectionPanal = l.DirectionPanal;
        dialogs.DialogMission = l.DialogMission;
        dialogs.mobilecontrols = l.mobilecontrols;
        dialogs.btn_Paused = l.btn_Paused;
        dialogs.timebg = l.timebg;
        dialogs.PlaneCanvas = l.AircraftCanvas;
        dialogs.zoomSprite = l.zoomSprite;
        timer.timeTM = l.timeTM;
        timer.buttonPaused = l.btn_Paused;
        timer.zoomSprite = l.zoomSprite;
        timer.GameControls = l.mobilecontrols;
        zone.Background = null;
        zone.cambutton = cambutton;

        c.animbt = animbt;
        c.animbt2 = animbt2;
        c.animbt3 = animbt3;
        c.animbt4 = animbt4;
        c.animbt5 = animbt5;
        c.animbt6 = animbt6;
        l.levelCaption.Value = city?.Caption ?? "LIFT LEVEL " + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Message(l.liftmessage, "Wrong height! Pick the height of the car's deck on the truck.");

        var b = l.buttons;
        Bind(b.Pause, PauseKey);
        b.Pause.OnClick.AddListener(timer.Pasue);
        dialogs.BindResumeButton(b.Resume, LevelUi.ResumeDelay);
        Bind(b.Resume, Platform.Input.Key.Enter, "RESUME");
        // the pause key also takes the pause back off
        Bind(b.Resume, PauseKey);
        foreach (var r in new[] { b.SuccessRestart, b.FailedRestart, b.TimesUpRestart, b.PausedRestart })
        {
            r.OnClick.AddListener(dialogs.Btn_Restart);
            Bind(r, Platform.Input.Key.R, "RETRY");
        }
        foreach (var m in new[] { b.SuccessMain, b.FailedMain, b.TimesUpMain, b.PausedMain })
        {
            m.OnClick.AddListener(dialogs.Btn_Main);
            Bind(m, Platform.Input.Key.M, "MENU");
        }
        b.Next.OnClick.AddListener(() => Next(dialogs));
        Bind(b.Next, Platform.Input.Key.N, "NEXT");
        b.LiftOk.OnClick.AddListener(dialogs.lift_message_Button);
        Bind(b.LiftOk, Platform.Input.Key.Enter, "OK");
        b.Controls.OnClick.AddListener(() =>
        {
            l.dialogmission.SetActive(false);
            l.DirectionPanal.SetActive(true);
        });
        b.PlayFromControls.OnClick.AddListener(dialogs.PlayGame);
        l.animbt.SetActive(false);
        l.dialogmission.SetActive(false);
        animbt.SetActive(false);

        StartLoading.OnClick.AddListener(c.startanimbt);
        Bind(StartLoading, StartLoadingKey);
        Camera.OnClick.AddListener(c.camset);
        Bind(Camera, CameraKey);
        switch (c)
        {
            case CarController cc:
                Action[] ops = [cc.liftupanim2ndfloor, cc.liftupanim3rdfloor, cc.liftupanim4rthfloor, cc.liftupanim5thfloor, cc.liftupanim6thdfloor];
                for (int i = 0; i < 5; i++) Lift[i].OnClick.AddListener(ops[i]);
                break;
            case CarController1 c1:
                Lift[0].OnClick.AddListener(c1.liftupanim);
                Label(Lift[0], "LIFT UP  [1]");
                break;
            case CarControllerold co:
                Lift[0].OnClick.AddListener(co.liftupanim);
                Label(Lift[0], "TO DECK  [1]");
                Lift[1].OnClick.AddListener(() => co.liftupanim2ndfloor(null));
                Label(Lift[1], "LIFT UP  [2]");
                break;
        }
        for (int i = 0; i < 5; i++) Bind(Lift[i], LiftKeys[i]);
        var hint = Root.AddComponent<LiftHint>();
        hint.controller = c;
        hint.text = Hint;
        hint.pill = Root.Transform.Find("LiftHintPill")?.Entity;
        hint.buttons = animbt2;
    }

    /// <summary>The briefing's start button closes it and starts the level's clock, then shows the trailer start, or
    /// begins the job itself where there is nothing to load.</summary>
    public void WireStart(startmission start, Action? begin = null)
    {
        var b = Level.buttons.Start;
        b.OnClick.AddListener(start.StartMission);
        // the trailer start waits for the briefing to close
        b.OnClick.AddListener(begin ?? (() => animbt.SetActive(true)));
        Bind(b, Platform.Input.Key.Enter);
        KeyBadge(b, "ENTER", (280f - KeyBadgeWidth("ENTER")) / 2f, 74f);
    }

    /// <summary>The next lift level, or the lift level screen after the last; a city job goes back to its screen,
    /// where the next job is now open.</summary>
    void Next(GameDialogs dialogs)
    {
        dialogs.GetComponent<Platform.Audio.AudioSource>()?.PlayOneShot(dialogs.buttonSound);
        if (city != null) dialogs.Engine.Scenes.Load(city.Screen);
        else dialogs.Engine.Scenes.Load(level < LiftRoles.LiftLevelCount ? LiftRoles.SceneOf(level + 1) : LiftRoles.LiftLevels);
    }

    static void Bind(Button b, Key key, string? label = null)
    {
        var k = b.Entity.AddComponent<ButtonKey>();
        k.key = key;
        k.button = b;
        if (label != null) Label(b, $"{label} [{KeyName(key)}]");
    }

    /// <summary>The key printed small at the bottom of a button, inside it.</summary>
    static float KeyBadgeWidth(string key) => 16f + 12f * key.Length;

    static void KeyBadge(Button b, string key, float x, float y)
    {
        float w = KeyBadgeWidth(key);
        var badge = UiBuild.Panel(b.Entity, "KeyBadge", new UiRect(x, y, w, 22f), new Platform.Rendering.Color(0f, 0f, 0f, 0.35f), 8f);
        badge.RaycastTarget = false;
        UiBuild.Label(badge.Entity, "Key", new UiRect(0, 0, w, 22), key, 16, TextAnchor.MiddleCenter, Platform.Rendering.Color.White, bold: true)
            .RaycastTarget = false;
    }

    static string KeyName(Key key) => key == Platform.Input.Key.Enter ? "ENTER" : key.ToString();

    static void Label(Button b, string text)
    {
        var t = b.Transform.Find("Text")?.Entity.GetComponent<Text>();
        if (t != null) t.Value = text;
    }

    static void Message(Entity panel, string text)
    {
        foreach (var t in panel.GetComponentsInChildren<Text>(true))
            if (t.Entity.Name == "Message") t.Value = text;
    }
}
