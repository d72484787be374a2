/*
 * Builds the level scene shared by the mission tests and drives the engine through it. The
 * constructor registers BuildLevel with the engine; Load stores the level number and loads a
 * scene, and building the level scene fills the public fields and wires the dialogs and the timer
 * to the same entities. Extra runs at the end of that build, so a test can add objects or override
 * settings before the first frame. Step then advances the frames. The fields refer to the level
 * scene built last, so references copied from them before another Load are outdated.
 */
using System.Numerics;
using Game.Ads;
using Game.Cameras;
using Game.Level;
using Game.Mission;
using Game.Vehicles;
using Platform.Animation;
using Platform.Audio;
using Platform.Core;
using Platform.Packages.Vehicles;
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;

namespace Game.Tests.Mission;

/// <summary>
/// A small level scene: the main camera entity with the dialogs, the (disabled) timer, both ground cameras and the
/// hub (when asked for), the dialog panels and in-level UI as plain entities, an "Outer" entity with a disabled animator and one
/// vehicle the car follow camera follows. Build list: "MainMenu", "mission", "Final", "final".
/// </summary>
internal sealed class MissionFixture : IDisposable
{
    /// <summary>
    /// Positions in the build list. LevelIndex is also the slot TimeController reads from its table
    /// of limits, so a test that supplies its own table puts the value for this scene at index 2.
    /// </summary>
    public const int MainMenuIndex = 0, ChapterIndex = 1, LevelIndex = 2;

    public readonly Engine Engine;
    /// <summary>Runs inside the level scene's build, after the standard entities exist.</summary>
    public Action<MissionFixture>? Extra;

    public Entity Camera = null!;
    public GameDialogs Dialogs = null!;
    public TimeController Timer = null!;
    public SmoothFollow Smooth = null!;
    public CarFollowCamera Follow = null!;
    public LevelControl Control = null!;
    /// <summary>
    /// Null unless the fixture was created with withHub, even after a load.
    /// </summary>
    public Carcontrol? Hub;
    readonly bool withHub;
    public AudioSource CameraAudio = null!;
    public Camera CameraComponent = null!;
    public Text TimeText = null!;
    public Entity Vehicle = null!;
    public Rigidbody VehicleBody = null!;
    public Entity Outer = null!;
    public Animator OuterAnimator = null!;
    public Entity Success = null!, Failed = null!, TimesUp = null!, GameOver = null!, Paused = null!;
    public Entity Congratulations = null!, DiagetHealth = null!, GetMoreNitros = null!, RateUs = null!, LiftMessage = null!;
    public Entity DirectionPanal = null!, DialogMission = null!;
    public Entity MobileControls = null!, BtnPaused = null!, TimeBg = null!, PlaneCanvas = null!, ZoomSprite = null!;
    public Entity GameControls = null!, ButtonPaused = null!;

    /// <summary>
    /// Extra may be passed here or assigned later, because it is read when the level scene is
    /// built; it has to be set before Load. withHub is fixed for the life of the fixture.
    /// </summary>
    public MissionFixture(Action<MissionFixture>? extra = null, bool withHub = false)
    {
        Extra = extra;
        this.withHub = withHub;
        // BuildLevel is handed over as a delegate and does its work when the level scene is built,
        // not at this point.
        Engine = Fixtures.FlowScenes.CreateEngine(BuildLevel);
    }

    public void Dispose() => Engine.Dispose();

    /// <summary>
    /// The level number goes into the settings before the scene loads, so scripts in the new scene
    /// find it when they start. Returning the fixture allows the call to be chained.
    /// </summary>
    public MissionFixture Load(int currentLevel, int sceneIndex = LevelIndex)
    {
        Engine.Settings.SetInt("CurrentLevel", currentLevel);
        Engine.Scenes.Load(sceneIndex);
        return this;
    }

    public void Step(int frames = 1) => Engine.Step(frames);

    /// <summary>
    /// Sets the starting state explicitly, so that a test can tell a panel that was opened from one
    /// that was visible all along.
    /// </summary>
    Entity Panel(string name, bool active)
    {
        var e = Engine.CreateEntity(name);
        e.SetActive(active);
        return e;
    }

    void BuildLevel(Engine engine)
    {
        Vehicle = engine.CreateEntity("PoliceCar");
        Vehicle.Transform.Position = new Vector3(0, 0.5f, 0);
        VehicleBody = Vehicle.AddComponent<Rigidbody>();
        // There is no ground in this scene; without gravity the car keeps its place however many
        // frames a test steps.
        VehicleBody.UseGravity = false;

        Camera = engine.CreateEntity("Main Camera");
        Camera.Tag = "MainCamera";
        CameraComponent = Camera.AddComponent<Camera>();
        CameraAudio = Camera.AddComponent<AudioSource>();
        CameraAudio.PlayOnAwake = false;
        Smooth = Camera.AddComponent<SmoothFollow>();
        // Starts off while the car follow camera below stays on, so the two cameras on this entity
        // do not both begin enabled.
        Smooth.Enabled = false;
        Follow = Camera.AddComponent<CarFollowCamera>();
        Control = Camera.AddComponent<LevelControl>();
        // Makes the police car the driven vehicle before any frame runs, so the follow camera and
        // the pause logic have a vehicle to act on.
        Control.Drive(Vehicle);
        if (withHub) Hub = Camera.AddComponent<Carcontrol>();
        Dialogs = Camera.AddComponent<GameDialogs>();
        Timer = Camera.AddComponent<TimeController>();
        // Switched off during the build, before a first frame can count. Tests enable it
        // themselves or check that the mission start does, so leaving it on would make those
        // checks meaningless.
        Timer.Enabled = false;

        Success = Panel("success", false);
        Failed = Panel("failed", false);
        TimesUp = Panel("timesup", false);
        GameOver = Panel("gameover", false);
        Paused = Panel("paused", false);
        Congratulations = Panel("congratulations", false);
        DiagetHealth = Panel("DiagetHealth", false);
        GetMoreNitros = Panel("GetMoreNitros", false);
        RateUs = Panel("rateUspanel", false);
        LiftMessage = Panel("liftmessage", false);
        DirectionPanal = Panel("DirectionPanal", true);
        DialogMission = Panel("DialogMission", false);
        MobileControls = Panel("mobilecontrols", true);
        BtnPaused = Panel("btn_Paused", true);
        TimeBg = Panel("timebg", true);
        PlaneCanvas = Panel("PlaneCanvas", true);
        ZoomSprite = Panel("zoomSprite", true);
        GameControls = Panel("GameControls", true);
        // The same entity under a second name: dialogs use BtnPaused and the timer uses
        // ButtonPaused, so a change made by one is seen by the other.
        ButtonPaused = BtnPaused;

        Outer = engine.CreateEntity("Outer");
        OuterAnimator = Outer.AddComponent<Animator>();
        // Left off so that a test can see whether something enabled it.
        OuterAnimator.Enabled = false;

        var timeText = engine.CreateEntity("timeTM");
        TimeText = timeText.AddComponent<Text>();

        Dialogs.success = Success;
        Dialogs.failed = Failed;
        Dialogs.timesup = TimesUp;
        Dialogs.gameover = GameOver;
        Dialogs.paused = Paused;
        Dialogs.congratulations = Congratulations;
        Dialogs.DiagetHealth = DiagetHealth;
        Dialogs.GetMoreNitros = GetMoreNitros;
        Dialogs.rateUspanel = RateUs;
        Dialogs.liftmessage = LiftMessage;
        Dialogs.DirectionPanal = DirectionPanal;
        Dialogs.DialogMission = DialogMission;
        Dialogs.mobilecontrols = MobileControls;
        Dialogs.btn_Paused = BtnPaused;
        Dialogs.timebg = TimeBg;
        Dialogs.PlaneCanvas = PlaneCanvas;
        Dialogs.zoomSprite = ZoomSprite;

        // The timer shares the pause button and zoom sprite with the dialogs but has GameControls
        // to itself.
        Timer.timeTM = TimeText;
        Timer.buttonPaused = ButtonPaused;
        Timer.zoomSprite = ZoomSprite;
        Timer.GameControls = GameControls;

        // Has to stay last: hooks rely on the standard entities and may overwrite values set
        // above, such as the timer's table of limits.
        Extra?.Invoke(this);
    }
}
