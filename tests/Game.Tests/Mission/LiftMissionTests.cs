/*
 * Exercises startmission: the text chosen from GlobalScripts.CurrLevelIndex, the delayed opening
 * of the mission panel, and the two ways the countdown gets enabled. The constructor's hook adds
 * the panel, the text and the script to the fixture's level scene, so start, panel and text are
 * usable after f.Load. Routines are started by name and then advanced with f.Step, at 60 frames
 * per second of game time.
 */
using Game.Mission;
using Platform.Audio;
using Platform.Core;
using Platform.UI;

namespace Game.Tests.Mission;

public class LiftMissionTests : IDisposable
{
    /// <summary>
    /// Placed in the text before the script runs; finding it unchanged proves that an index without
    /// a mission text writes nothing.
    /// </summary>
    const string Authored = "authored";

    readonly MissionFixture f = new();
    startmission start = null!;
    Entity panel = null!;
    Text text = null!;

    public LiftMissionTests() => f.Extra = x =>
    {
        panel = x.Engine.CreateEntity("missionDialoge");
        panel.SetActive(false);
        text = x.Engine.CreateEntity("statementtxt").AddComponent<Text>();
        text.Value = Authored;
        var holder = x.Engine.CreateEntity("startmission");
        holder.AddComponent<AudioSource>().PlayOnAwake = false;
        start = holder.AddComponent<startmission>();
        start.missionDialoge = panel;
        start.statementtxt = text;
        // 100 samples at 1000 per second last 0.1 s, so the click is still sounding when the test
        // counts one-shots straight after the call.
        start.btnsound = new AudioClip("click", new float[100], 1000);
    };

    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData(0, "Plant the bomb on tank")]
    [InlineData(1, "Park Two Cars on Truck")]
    [InlineData(2, "Follow Arrow, Drive Truck to Destination")]
    [InlineData(7, "Follow Arrow, Drive Truck to Destination")]
    [InlineData(12, "Follow Arrow, Drive Truck to Destination")]
    [InlineData(3, "Park Two Cars on Parking Destination")]
    [InlineData(4, "Park Two Cars on Parking Destination")]
    [InlineData(5, "Park Two Jeep on Truck")]
    [InlineData(6, "Park Two Jeep on Truck")]
    [InlineData(8, "Park Two Jeep on Parking Destination")]
    [InlineData(9, "Park Two Jeep on Parking Destination")]
    [InlineData(10, "Park Two Limo on Truck")]
    [InlineData(11, "Park Two Limo on Truck")]
    [InlineData(13, "Park Two Limo on Parking Destination")]
    [InlineData(14, "Park Two Limo on Parking Destination")]
    [InlineData(15, Authored)]
    [InlineData(-1, Authored)]
    public void The_mission_panel_shows_the_chosen_levels_text_after_two_and_a_half_seconds(int index, string expected)
    {
        // The static index picks the text here, not the level passed to f.Load, which stays 1 for
        // all rows. It is set before the load so that it is in place whenever the script reads it.
        GlobalScripts.CurrLevelIndex = index;
        f.Load(1);
        f.Step();
        start.StartRoutine(nameof(startmission.missionstart));
        // No frame has run since the routine started, so the text must be in place before the
        // wait, not after it.
        Assert.Equal(expected, text.Value);
        // 60 * 5 / 2 is 150 frames, or 2.5 s. The panel must still be closed after 147 frames and
        // open after 152, which leaves a few frames of tolerance on either side.
        f.Step(60 * 5 / 2 - 3);
        Assert.False(panel.ActiveSelf);
        f.Step(5);
        Assert.True(panel.ActiveSelf);
    }

    [Fact]
    public void Start_mission_clicks_closes_the_panel_starts_the_countdown_and_takes_the_car_camera_off()
    {
        f.Load(1);
        f.Step();
        // Opened by hand because missionstart is not run here; otherwise the check that the click
        // closes the panel would pass without it.
        panel.SetActive(true);
        f.Dialogs.ClearUI();
        start.StartMission();
        Assert.Equal(1, f.Engine.Audio.OneShotCount);
        Assert.False(panel.ActiveSelf);
        Assert.True(f.Timer.Enabled);
        Assert.True(f.MobileControls.ActiveSelf);
        Assert.False(f.Follow.Enabled);
    }

    [Fact]
    public void The_mission_routine_enables_the_countdown_one_frame_later()
    {
        f.Load(1);
        f.Step();
        // Starting a routine runs it up to its first yield at once. The timer is still off at that
        // point and comes on with the next frame.
        start.StartRoutine(nameof(startmission.mission));
        Assert.False(f.Timer.Enabled);
        f.Step();
        Assert.True(f.Timer.Enabled);
    }
}
