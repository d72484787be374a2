/*
 * Puts together one playable jet mission in code: world, targets, armed jet, camera, mission logic
 * and UI. Control runs from Build through BuildAll, which makes the targets and the jet first
 * because the camera followers, the weapons and the mission run are handed references to them.
 * Wire then joins the UI to the dialogs, the timer and the run, so it needs all of these to exist.
 * The number is the mission's place in the catalogue counted from 1, and it picks the goals, the
 * time limit, the unlock rule and the caption. The finished pieces are collected in Built and kept
 * in Result.
 */
using System.Numerics;
using Game.Cameras;
using Game.JetMissions;
using Game.Level;
using Game.Mission;
using Game.Scenes.Level;
using Game.Scenes.Prefabs;
using Game.Scenes.UI;
using Platform.Audio;
using Platform.Core;
using Platform.Packages.Flight;
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;
using static Game.Scenes.SceneKit;

namespace Game.Scenes.Jet;

/// <summary>
/// One of the ten jet missions: the fighter on its airstrip with its controls, rockets and crash rule, the mission's
/// targets in the base, on the coast or at sea, the main camera with the dialogs, the timer (held until the start
/// button), the chase camera and the mission run, and the level UI's HUD and panels with the typewriter briefing.
/// </summary>
internal sealed class JetMissionScene(int number) : SceneBuilder
{
    public int Number => number;
    /// <summary>
    /// Null until the callback passed to engine.Build has finished, so code that reads it must run
    /// after the scene is built.
    /// </summary>
    public Built? Result { get; private set; }

    /// <summary>
    /// Direct references to the pieces, so a caller need not search the scene for them. Because the
    /// fields are required, the compiler rejects a BuildAll that leaves one out.
    /// </summary>
    public sealed class Built
    {
        public required Entity Jet, MainCamera;
        public required JetFlightController Flight;
        public required PlayerController Player;
        public required JetWeapons Weapons;
        public required PlaneFail Crash;
        public required JetMissionRun Run;
        public required GameDialogs Dialogs;
        public required TimeController Timer;
        public required Missions Typewriter;
        public required LevelUi Ui;
        public required List<FlightTarget> Targets;
        public required Entity Fire;
    }

    public override void Build(Engine engine) => engine.Build(() => Result = BuildAll(engine));

    Built BuildAll(Engine engine)
    {
        // The catalogue list is indexed from 0, so mission 1 reads entry 0. A number below 1 or
        // past the end of the list throws here, before anything has been created.
        var mission = JetMissionCatalogue.All[number - 1];
        JetMissionWorld.Build(engine, mission.Where);
        var targets = Targets(engine, mission);
        var (jet, fire) = Jet(engine);

        var camera = MainCamera(engine, 60f, 2600f);
        var main = camera.Entity;
        camera.ClearFlags = CameraClearFlags.Sky;
        main.AddComponent<AudioListener>();
        main.AddComponent<AudioSource>();
        var dialogs = main.AddComponent<GameDialogs>();
        // a mission's success opens the next mission, never main-game levels by whatever "CurrentLevel" holds
        dialogs.unlockRule = (store, _) => JetMissionCatalogue.Completed(store, number);
        var timer = main.AddComponent<TimeController>();
        timer.Enabled = false;
        // The limit is written into every slot, so whichever valid index the timer reads, this
        // mission's time comes out. The length is the scene count but at least 13; with 5 scenes
        // there are still 13 slots.
        timer.timeToCompleteLevels = new int[Math.Max(engine.Scenes.Count, 13)];
        Array.Fill(timer.timeToCompleteLevels, mission.TimeLimit);
        // Two followers sit on the same camera with the same target. This one starts disabled so
        // that only the chase camera below moves the view while the player flies.
        var smooth = main.AddComponent<SmoothFollow>();
        smooth.target = jet.Transform;
        smooth.distance = 22f;
        smooth.height = 7f;
        smooth.Enabled = false;
        var chase = main.AddComponent<JetChaseCamera>();
        chase.Target = jet.Transform;
        chase.Distance = 19f;
        chase.Height = 5.5f;
        // the player flies the jet from the start; the dialogs hand the view to the smooth follow camera
        main.AddComponent<LevelControl>().Fly(jet);

        var run = main.AddComponent<JetMissionRun>();
        run.Number = number;
        // The run and the weapons each fill their own list from the same FlightTarget objects.
        // Both copies are taken now, so a target created after this point would be missing from
        // them.
        run.Targets.AddRange(targets);
        run.Player = jet.GetComponent<PlayerController>();
        run.Weapons = jet.GetComponent<JetWeapons>();
        run.buttonSound = engine.Audio.Sounds.Get("click");
        run.Weapons!.Targets.AddRange(targets);

        var ui = LevelUi.Build(engine);
        var typewriter = Wire(engine, ui, dialogs, timer, run, jet);

        return new Built
        {
            Jet = jet, MainCamera = main, Flight = jet.GetComponent<JetFlightController>()!, Player = run.Player!, Weapons = run.Weapons,
            Crash = jet.GetComponent<PlaneFail>()!, Run = run, Dialogs = dialogs, Timer = timer, Typewriter = typewriter, Ui = ui,
            Targets = targets, Fire = fire,
        };
    }

    /// <summary>
    /// Places every target the mission's goals ask for and returns them in creation order. The
    /// three counters run on across goals, so kinds that share an area do not start again at the
    /// first spot: after 3 tanks, 2 trucks take ground spots 3 and 4.
    /// </summary>
    static List<FlightTarget> Targets(Engine engine, JetMissionCatalogue.Mission mission)
    {
        var root = engine.CreateEntity("Targets").Transform;
        var make = new JetTargets(engine);
        int ground = 0, sea = 0, air = 0;
        var centre = JetMissionWorld.AreaCentre(mission.Where);
        foreach (var goal in mission.Goals)
        {
            for (int k = 0; k < goal.Count; k++)
            {
                // Worked out before the switch advances a counter, so it depends on the targets
                // already placed. With one ground and one sea target behind it, the next gets 53 +
                // 71 = 124 degrees.
                float heading = (ground * 53f + sea * 71f + air * 97f) % 360f;
                // Arguments are evaluated left to right, so air++ changes what the later terms of
                // the same line see. The first helicopter takes X from air = 0, which is -200,
                // then Y and Z from air = 1, which are 45 and 60. Reordering the terms would move
                // the helicopters.
                Vector3 at = goal.Kind switch
                {
                    JetMissionCatalogue.Warship => JetMissionWorld.SeaSpot(sea++),
                    JetMissionCatalogue.Helicopter => centre + new Vector3(-200f + (air++ % 4) * 130f, 35f + (air % 2) * 10f, 60f * (air % 3)),
                    JetMissionCatalogue.Jet => centre + new Vector3(0f, 140f + (air++ % 3) * 30f, 0f),
                    _ => JetMissionWorld.GroundSpot(mission.Where, ground++),
                };
                // Jets share one circuit centre, and for them the heading is the starting angle on
                // the circle. The counter has already been advanced, so the first two aircraft, if
                // both are jets, get 90 and 180 degrees and heights of 140 and 170.
                if (goal.Kind == JetMissionCatalogue.Jet) heading = air * 90f;
                make.Make(goal.Kind, at, heading, root);
            }
        }
        return make.All;
    }

    /// <summary>
    /// Instantiates the fighter and adds what a mission needs on top of the prefab. The prefab must
    /// contain children named "Wing Collider" and "Cockpit Camera"; a missing one ends in a null
    /// reference here. BuildAll later fetches the components added here with GetComponent.
    /// </summary>
    static (Entity Jet, Entity Fire) Jet(Engine engine)
    {
        var start = JetMissionWorld.JetStart;
        var jet = engine.Instantiate(FighterJet.Prefab, start + new Vector3(0f, Aircraft.GroundClearance, 0f), Quaternion.Identity);
        jet.Name = "Player Jet";
        jet.Transform.Find("Wing Collider")!.Entity.Tag = "Plane";
        var flight = jet.GetComponent<JetFlightController>()!;
        // The jet begins at rest on the strip, so its minimum speed has to be zero.
        flight.MinSpeed = 0f;

        var fire = engine.CreateEntity("sideFireJoy", jet.Transform);
        var flame = new Material(Color.FromHex(0xFF7A1A), "Fire") { Shader = "Unlit/Color" };
        var smoke = new Material(Color.FromHex(0x3A3A3A, 0.8f), "Smoke");
        Part(engine, "Flame", fire.Transform, PrimitiveType.Cube, new(-2.6f, 1.2f, -0.6f), new(1.4f, 2f, 1.4f), flame);
        Part(engine, "Flame", fire.Transform, PrimitiveType.Cube, new(2.6f, 1.2f, -0.6f), new(1.4f, 2f, 1.4f), flame);
        Part(engine, "Flame", fire.Transform, PrimitiveType.Cube, new(0f, 1.2f, -4.8f), new(1.6f, 2.2f, 1.6f), flame);
        Part(engine, "Smoke", fire.Transform, PrimitiveType.Cube, new(0f, 4f, -2f), new(5f, 3f, 5f), smoke);
        fire.SetActive(false);
        jet.AddComponent<PlaneFail>().sideFireJoy = fire;

        var views = jet.AddComponent<FlightViewSwitcher>();
        views.Views.Add(engine.CreateEntity("Chase View", jet.Transform));
        views.Views.Add(jet.Transform.Find("Cockpit Camera")!.Entity);

        var weapons = jet.AddComponent<JetWeapons>();
        weapons.Projectile = Rocket;
        // Emptied first, so the list holds exactly the fighter's muzzles and no entries that were
        // there before.
        weapons.Muzzles.Clear();
        weapons.Muzzles.AddRange(FighterJet.Muzzles);

        var player = jet.AddComponent<PlayerController>();
        player.SimpleControl = true;
        return (jet, fire);
    }

    /// <summary>The jet's rocket: a white body with a glowing tail.</summary>
    internal static readonly Prefab Rocket = new("Rocket", static engine =>
    {
        // The rocket points along +Z: the upright cylinder is tipped 90 degrees about X to lie
        // along that axis, and the flame sits behind it at Z = -1.3.
        var e = engine.CreateEntity("Rocket");
        Part(engine, "Body", e.Transform, PrimitiveType.Cylinder, Vector3.Zero, new(0.35f, 1.1f, 0.35f), RocketBody)
            .Transform.LocalEulerAngles = new(90f, 0f, 0f);
        Part(engine, "Flame", e.Transform, PrimitiveType.Sphere, new(0f, 0f, -1.3f), new(0.6f, 0.6f, 1.6f), RocketFlame);
        var p = e.AddComponent<FlightProjectile>();
        p.LifeTime = 5f;
        return e;
    });

    /// <summary>
    /// These two materials are declared below Rocket, and static fields are initialised in textual
    /// order. That works because the prefab's lambda reads them when it runs, not when it is
    /// created.
    /// </summary>
    static readonly Material RocketBody = new(Color.FromHex(0xE8E8E8), "RocketBody");
    static readonly Material RocketFlame = new(Color.FromHex(0xFFC23D), "RocketFlame") { Shader = "Unlit/Color" };

    /// <summary>
    /// Hands the UI's panels and texts to the components that drive them, adapts the shared level
    /// UI to flying, and connects the buttons. Returns the typewriter, which BuildAll stores in
    /// Built.
    /// </summary>
    Missions Wire(Engine engine, LevelUi ui, GameDialogs dialogs, TimeController timer, JetMissionRun run, Entity jet)
    {
        dialogs.success = ui.success;
        dialogs.failed = ui.failed;
        dialogs.timesup = ui.timesup;
        dialogs.gameover = ui.gameover;
        dialogs.paused = ui.paused;
        dialogs.DirectionPanal = ui.DirectionPanal;
        dialogs.DialogMission = ui.DialogMission;
        dialogs.mobilecontrols = ui.mobilecontrols;
        dialogs.btn_Paused = ui.btn_Paused;
        dialogs.timebg = ui.timebg;
        dialogs.PlaneCanvas = ui.AircraftCanvas;

        timer.timeTM = ui.timeTM;
        timer.buttonPaused = ui.btn_Paused;
        timer.GameControls = ui.mobilecontrols;

        // the flight controls, no driving controls or zoom
        ui.KarCanvas.SetActive(false);
        ui.zoomSprite.SetActive(false);
        ui.AircraftCanvas.SetActive(true);
        ui.Plane_cam_switch.SetActive(true);

        // the briefing: the mission number and the typed objective
        ui.levelCaption.Value = "JET MISSION " + number + " OF " + JetMissionCatalogue.Count;
        // Cleared because the typewriter made below is given this same text as its output.
        ui.statementtxt.Value = "";
        ui.animbt.SetActive(false);
        ui.dialogmission.SetActive(true);
        run.Briefing = ui.dialogmission;
        Retitle(ui.success, "LEVEL COMPLETE", "MISSION COMPLETE");
        Retitle(ui.success, "Delivered safely. Great driving!", "Every target destroyed. Great flying!");
        Retitle(ui.failed, "LEVEL FAILED", "MISSION FAILED");
        Retitle(ui.failed, "The mission failed. Give it another go!", "Your jet went down. Give it another go!");

        var holder = engine.CreateEntity("Missions");
        var source = holder.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        var typewriter = holder.AddComponent<Missions>();
        typewriter.missionTextMesh = ui.statementtxt;
        typewriter.audioSource = source;
        typewriter.clip = engine.Audio.Sounds.Get("click");

        // the target count, the lock and the runway hint over the flight controls
        var hud = UiBuild.Canvas(engine, "MissionHud", 8).Entity;
        // As a child of the controls holder, the count and the lock text disappear whenever the
        // controls are hidden. The count panel ends at 92 + 44 = 136, just above the runway hints,
        // which start at 150.
        hud.Transform.SetParent(ui.mobilecontrols.Transform, false);
        var countBg = UiBuild.Panel(hud, "Targets", new UiRect(290, 92, 700, 44), LevelLook.HudFill, 22f);
        countBg.RaycastTarget = false;
        var count = UiBuild.Label(countBg.Entity, "Count", new UiRect(0, 0, 700, 44), "", MenuLook.SmallSize, TextAnchor.MiddleCenter, MenuLook.Gold,
            bold: true);
        count.ShadowColor = MenuLook.TextShadow;
        run.CountText = count;
        var lockText = UiBuild.Label(hud, "Lock", new UiRect(310, 650, 540, 40), "", MenuLook.SmallSize + 2, TextAnchor.MiddleCenter,
            Color.FromHex(0xFF5A4E), bold: true);
        lockText.ShadowColor = MenuLook.TextShadow;
        run.LockText = lockText;
        JetHints.Attach(engine, ui.mobilecontrols, jet.GetComponent<PlayerController>()!, ui.AircraftCanvas);

        var b = ui.buttons;
        b.Pause.OnClick.AddListener(timer.Pasue);
        dialogs.BindResumeButton(b.Resume, LevelUi.ResumeDelay);
        b.Resume.OnClick.AddListener(() => ui.AircraftCanvas.SetActive(true));
        b.Start.OnClick.AddListener(run.StartMission);
        b.Controls.OnClick.AddListener(() =>
        {
            ui.dialogmission.SetActive(false);
            ui.DirectionPanal.SetActive(true);
        });
        b.PlayFromControls.OnClick.AddListener(dialogs.PlayGame);
        b.Next.OnClick.AddListener(run.NextMission);
        // The restart buttons share the dialogs' handler, while the main buttons below go through
        // the run to the mission selection.
        foreach (var r in new[] { b.SuccessRestart, b.FailedRestart, b.TimesUpRestart, b.GameOverRestart, b.PausedRestart })
            r.OnClick.AddListener(dialogs.Btn_Restart);
        foreach (var m in new[] { b.SuccessMain, b.FailedMain, b.TimesUpMain, b.GameOverMain, b.PausedMain })
            m.OnClick.AddListener(run.BackToSelection);
        return typewriter;
    }

    /// <summary>
    /// Searches inactive children too, since a panel may be hidden while the scene is built. Only a
    /// text equal to the whole of from is changed; if the level UI's wording is edited, nothing
    /// matches and the old text stays without any error.
    /// </summary>
    static void Retitle(Entity panel, string from, string to)
    {
        foreach (var t in panel.GetComponentsInChildren<Text>(true))
            if (t.Value == from) t.Value = to;
    }
}
