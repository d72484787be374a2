/*
 * Exercises Start_game: the briefing text per level, the timed camera shots of the intro, and the
 * start of the mission. Build adds the briefing dialog, the buttons and four shot targets to the
 * fixture's level scene and wires them to the script. On start-up the script goes straight to the
 * open briefing, so the intro tests first put the scene back into its intro state, then start a
 * shot routine by name and step to just before and just after each change. Times count in frames,
 * 60 to the second.
 */
using System.Numerics;
using Game.Mission;
using Platform.Audio;
using Platform.Core;
using Platform.UI;

namespace Game.Tests.Mission;

public class MissionStartTests : IDisposable
{
    /// <summary>
    /// Set on the text before the script runs, so that levels without a briefing can be recognised
    /// by its survival.
    /// </summary>
    const string Authored = "authored briefing";

    readonly MissionFixture f = new();
    Start_game start = null!;
    Text statement = null!;
    Entity dialog = null!, stopButton = null!, animButton = null!;
    Transform cam = null!, cam1 = null!, cam2 = null!, cam3 = null!, truckCam = null!;
    AudioSource introAudio = null!;
    AudioClip metal = null!;

    public MissionStartTests() => f.Extra = Build;

    public void Dispose() => f.Dispose();

    void Build(MissionFixture x)
    {
        var e = x.Engine;
        dialog = e.CreateEntity("dialogmission");
        dialog.SetActive(false);
        // The text is a child of the dialog, so it is visible only while the dialog is active; its
        // value can be read either way.
        statement = e.CreateEntity("statementtxt", dialog).AddComponent<Text>();
        statement.Value = Authored;
        stopButton = e.CreateEntity("animationstopbt");
        animButton = e.CreateEntity("animbt");
        animButton.SetActive(false);
        cam = e.CreateEntity("cam").Transform;
        cam1 = e.CreateEntity("cam1").Transform;
        cam2 = e.CreateEntity("cam2").Transform;
        cam3 = e.CreateEntity("cam3").Transform;
        truckCam = e.CreateEntity("truck_cam3").Transform;
        // The truck target is set on SmoothFollow, unlike the four targets below, which belong to
        // Start_game.
        x.Smooth.truck_cam3 = truckCam;
        // 500 samples at 1000 per second give a 0.5 s clank, shorter than the time between shots,
        // so two clanks do not overlap.
        metal = new AudioClip("metal", new float[500], 1000);
        var holder = e.CreateEntity("Start_game");
        introAudio = holder.AddComponent<AudioSource>();
        introAudio.PlayOnAwake = false;
        start = holder.AddComponent<Start_game>();
        start.dialogmission = dialog;
        start.statementtxt = statement;
        start.animationstopbt = stopButton;
        start.animbt = animButton;
        (start.cam, start.cam1, start.cam2, start.cam3) = (cam, cam1, cam2, cam3);
        start.metalsound = metal;
        start.audio = introAudio;
    }

    /// <summary>
    /// Compares the follow settings, not the camera's position, so a shot can be checked even while
    /// SmoothFollow is disabled. The target must be the very same transform, as all targets share
    /// one position.
    /// </summary>
    void Shot(Transform target, float distance, float height)
    {
        Assert.Same(target, f.Smooth.target);
        Assert.Equal(distance, f.Smooth.distance);
        Assert.Equal(height, f.Smooth.height);
    }

    /// <summary>
    /// Levels 1 to 20 have a text, with 7 and 8 sharing one; 0, 21 and -3 fall outside and keep the
    /// authored text.
    /// </summary>
    public static IEnumerable<object[]> Briefings() =>
    [
        [1, "Park the Police Car on the Truck and dont Bump into traffic"],
        [2, "Park the quad bike on the truck. Hurry Up!"],
        [3, "Drive Safe !! , Speed thrills but kills"],
        [4, "Park the Quad Bike into the Police Cargo Plane."],
        [5, "Park the Police Car into the Police Cargo Plane. Authorities are waiting!"],
        [6, "Fly the Jet to the HQ City Airstrip. "],
        [7, "Hurry up & load these vehicles in truck safely!!!"],
        [8, "Hurry up & load these vehicles in truck safely!!!"],
        [9, "Be Safe on the Road!!! Reach the parking area in time!"],
        [10, "Be on top of your duty, So Transport cars to the Police station safely & in time!!!"],
        [11, "Transport Vehicles to the Police station safely & in time!"],
        [12, "Good Work! Now park vehicles back on the truck we gotta transfer them back to HQ."],
        [13, "Hurry UP!! . Be Fast but be Safe.."],
        [14, "Back to the Airport now ...!"],
        [15, "Good work! Now its time to take off to the old City be carefull during flight..!!!"],
        [16, "Mind the Air Traffic , There are other planes flying on this route . !!!"],
        [17, "Parking is quite a challange, be aware of the time you reach !!!"],
        [18, "Safely drive & park it to destination !!!!!"],
        [19, "Try driving safe & secure as there is alot of traffic on the way!!! Reach parking area in time!!"],
        [20, "We are almost Done back to the Police Parking Compound!!"],
        [0, Authored],
        [21, Authored],
        [-3, Authored],
    ];

    [Theory]
    [MemberData(nameof(Briefings))]
    public void The_briefing_shows_the_levels_instruction(int level, string text)
    {
        f.Load(level);
        f.Step();
        Assert.Equal(text, statement.Value);
        Assert.True(dialog.ActiveSelf);
    }

    [Fact]
    public void Start_up_ends_on_the_first_shot_with_the_briefing_open_and_no_intro_running()
    {
        f.Load(4);
        f.Step();
        Shot(cam, 10f, 5f);
        Assert.False(f.Smooth.Enabled);
        Assert.True(dialog.ActiveSelf);
        Assert.False(stopButton.ActiveSelf);

        // the 13 s wait of the first shot was stopped
        f.Step(60 * 30);
        // Thirty seconds exceed the 13 s of the first shot. Had that wait survived, the target
        // would have moved on to cam1 by now.
        Shot(cam, 10f, 5f);
        // The countdown waits for the player to start the mission, however long the briefing stays
        // open.
        Assert.False(f.Timer.Enabled);
    }

    [Fact]
    public void The_first_and_second_shots_run_in_game_time_and_end_in_the_briefing()
    {
        f.Load(4);
        f.Step();
        // Start-up has already ended in the briefing. The dialog, stop button and camera are
        // turned back, so that the checks at the end show what the routine did and not what
        // start-up left behind.
        dialog.SetActive(false);
        stopButton.SetActive(true);
        f.Smooth.Enabled = true;
        start.StartRoutine(nameof(Start_game.displayfirstcam));
        // 775 frames are about 12.9 s, still the first shot; ten more make about 13.1 s, and the
        // second shot has begun.
        f.Step(60 * 13 - 5);
        Shot(cam, 10f, 5f);
        f.Step(10);
        Shot(cam1, 10f, 5f);
        Assert.False(dialog.ActiveSelf);
        // The second shot lasts no longer than these 10 s; the briefing must be open by now, about
        // 23 s after the routine began.
        f.Step(60 * 10);
        Assert.True(dialog.ActiveSelf);
        Assert.False(stopButton.ActiveSelf);
        Assert.False(f.Smooth.Enabled);
    }

    [Fact]
    public void The_third_and_fourth_shots_clank_three_times_and_open_the_briefing()
    {
        f.Load(4);
        f.Step();
        dialog.SetActive(false);
        stopButton.SetActive(true);
        f.Smooth.Enabled = true;
        int clanks = 0;
        start.StartRoutine(nameof(Start_game.displaythirdcam));
        // Counted before any frame runs, so the first clank must sound as the routine starts.
        clanks += f.Engine.Audio.OneShotCount;
        Shot(cam2, 9.51f, 2.87f);
        // 121 frames are one more than 2 s, enough for the change to the fourth shot; the next 121
        // frames bring the briefing.
        f.Step(121);
        Shot(cam3, 9.51f, 2.87f);
        Assert.False(dialog.ActiveSelf);
        // the first clank has ended, the second sounds
        Assert.Equal(1, f.Engine.Audio.OneShotCount);
        f.Step(121);
        Assert.True(dialog.ActiveSelf);
        Assert.False(stopButton.ActiveSelf);
        Assert.False(f.Smooth.Enabled);
        Assert.Equal(1, clanks);
        // the 0.5 s clip of the second shot has ended; the last one sounds now
        Assert.Equal(1, f.Engine.Audio.OneShotCount);
        // With a single one-shot sounding, index 0 must be the clank played as the briefing
        // opened.
        Assert.Same(metal, f.Engine.Audio.GetOneShot(0).Clip);
    }

    [Fact]
    public void The_truck_shot_waits_15_seconds_then_silences_the_intro_and_offers_the_intro_button()
    {
        f.Load(4);
        f.Step();
        // 30000 samples at 1000 per second last 30 s, and the clip loops, so silence after 15 s
        // can only come from the routine stopping it.
        introAudio.Clip = new AudioClip("trailer", new float[30000], 1000);
        introAudio.Loop = true;
        introAudio.Play();
        start.StartRoutine(nameof(Start_game.displayfirst));
        // 895 frames are about 14.9 s and the intro must still play; ten more pass the 15 s mark.
        f.Step(60 * 15 - 5);
        Assert.True(introAudio.IsPlaying);
        Assert.False(animButton.ActiveSelf);
        f.Step(10);
        Assert.False(introAudio.IsPlaying);
        Assert.Null(introAudio.Clip);
        Assert.False(introAudio.Loop);
        // The target is the truck transform set on SmoothFollow, framed from farther and higher
        // than the other shots.
        Shot(truckCam, 25.23f, 15f);
        Assert.True(animButton.ActiveSelf);
    }

    [Fact]
    public void Start_mission_closes_the_briefing_starts_the_countdown_and_shows_the_controls()
    {
        f.Load(4);
        f.Step();
        f.Dialogs.ClearUI();
        start.startmission();
        f.Step(60);
        Assert.False(dialog.ActiveSelf);
        Assert.True(f.Timer.Enabled);
        // Sixty frames take one second off the 300 s limit, which shows that counting began with
        // the first frame after the call.
        Assert.Equal(300f - 1f, f.Timer.timeToCompleteLevel, 0.001f);
        Assert.True(f.MobileControls.ActiveSelf);
        Assert.True(f.BtnPaused.ActiveSelf);
        Assert.True(f.TimeBg.ActiveSelf);

        // Turned off first so that the next check has something to prove: kardisable switches the
        // follow camera on, whatever its name suggests.
        f.Follow.Enabled = false;
        start.kardisable();
        Assert.True(f.Follow.Enabled);
        animButton.SetActive(true);
        start.hideanimbt();
        Assert.False(animButton.ActiveSelf);
    }
}
