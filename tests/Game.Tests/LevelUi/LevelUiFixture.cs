using System.Numerics;
using Game.Ads;
using Game.Cameras;
using Game.Mission;
using Game.Scenes.Level;
using Platform.Audio;
using Platform.Core;
using Platform.Packages.Vehicles;
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;

namespace Game.Tests.LevelUiTests;

/// <summary>
/// A level scene reduced to what the screen UI talks to: the tagged main camera with the dialogs, the (disabled)
/// timer and both ground cameras following one vehicle, the mission start and player script, and the level UI built
/// and wired as the level scene does. Build list: "MainMenu", "mission", "Final", "final".
/// </summary>
internal sealed class LevelUiFixture : IDisposable
{
    public const int FinalIndex = 2, FinalLowerIndex = 3;

    public readonly Engine Engine;
    public LevelUi Ui = null!;
    public GameDialogs Dialogs = null!;
    public TimeController Timer = null!;
    public Start_game Start = null!;
    public GamePlayerScript Player = null!;
    public CarFollowCamera Follow = null!;
    public SmoothFollow Smooth = null!;
    /// <summary>Counts the level scene's builds, to tell a reload.</summary>
    public int Builds;

    public LevelUiFixture(Action<EngineOptions>? options = null)
    {
        Engine = Fixtures.FlowScenes.CreateEngine(BuildLevel, options);
    }

    public void Dispose() => Engine.Dispose();

    public LevelUiFixture Load(int level, int index = FinalIndex)
    {
        Engine.Settings.SetInt("CurrentLevel", level);
        Engine.Scenes.Load(index);
        Engine.Step(2);
        return this;
    }

    public void Step(int frames = 1) => Engine.Step(frames);

    /// <summary>Presses and releases the pointer at the centre of the button as drawn on the canvas.</summary>
    public void Click(Button b)
    {
        var p = Centre(b);
        Engine.Input.FeedPointer(p, true);
        Engine.Step(1);
        Engine.Input.FeedPointer(p, false);
        Engine.Step(1);
    }

    public static Vector2 Centre(Button b) => b.Entity.GetComponent<RectTransform>()!.GetCanvasRect().Center;

    /// <summary>The start button, as a player opens the level.</summary>
    public void StartMission() => Click(Ui.buttons.Start);

    void BuildLevel(Engine engine)
    {
        Builds++;
        var vehicle = engine.CreateEntity("PoliceCar");
        vehicle.Transform.Position = new Vector3(0, 0.5f, 0);
        vehicle.AddComponent<Rigidbody>().UseGravity = false;

        var cam = engine.CreateEntity("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        cam.AddComponent<AudioSource>().PlayOnAwake = false;
        Smooth = cam.AddComponent<SmoothFollow>();
        Smooth.Enabled = false;
        Follow = cam.AddComponent<CarFollowCamera>();
        Follow.Target = vehicle.Transform;
        Dialogs = cam.AddComponent<GameDialogs>();
        Timer = cam.AddComponent<TimeController>();
        Timer.Enabled = false;

        var game = engine.CreateEntity("GameManager");
        Start = game.AddComponent<Start_game>();
        Player = game.AddComponent<GamePlayerScript>();

        Ui = LevelUi.Build(engine);
        Ui.Wire(Dialogs, Timer, Start, Player);
    }
}
