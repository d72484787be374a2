/*
 * Tests how Missions types its text into a label one character at a time with a click sound, and
 * in which scenes it does so. The engine holds fourteen scenes made by one builder, so they differ
 * in build index alone, and each load stores the new label and script in the test's fields. Frames
 * are stepped with explicit lengths to make the typing rhythm exact.
 */
using Game.Mission;
using Platform.Audio;
using Platform.Core;
using Platform.UI;

namespace Game.Tests.Mission;

public class MissionsTypewriterTests : IDisposable
{
    readonly Engine engine = TestEngine.Create();
    Missions missions = null!;
    Text label = null!;

    public MissionsTypewriterTests()
    {
        for (int i = 0; i <= 13; i++) engine.Scenes.Add("jet" + i, () => new Scene(this));
    }

    public void Dispose() => engine.Dispose();

    sealed class Scene(MissionsTypewriterTests t) : SceneBuilder
    {
        public override void Build(Engine engine)
        {
            var labelEntity = engine.CreateEntity("missionTextMesh");
            // Inactive at first, so an active label shows that typing has begun, and an inactive
            // one that the scene was skipped.
            labelEntity.SetActive(false);
            t.label = labelEntity.AddComponent<Text>();
            var holder = engine.CreateEntity("Missions");
            var source = holder.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            t.missions = holder.AddComponent<Missions>();
            t.missions.missionTextMesh = t.label;
            t.missions.audioSource = source;
            // Five samples at 1000 per second last 5 ms, less than the shortest frame with a
            // length used below.
            t.missions.clip = new AudioClip("type", new float[5], 1000);
        }
    }

    int clicks;

    /// <summary>
    /// Counts frames in which a click sounds, not the clicks themselves. The two agree because a 5
    /// ms click is over before the next 10 ms frame and characters are 100 ms apart; longer clips
    /// would be counted more than once.
    /// </summary>
    void CountClicks() => clicks = engine.Audio.OneShotCount > 0 ? clicks + 1 : clicks;

    [Theory]
    [InlineData(3, "Destroy and eliminate 2 enemy tanks and 2 enemy helicopters.")]
    [InlineData(6, "Destroy and eliminate 4 warships in the sea.")]
    [InlineData(12, "Destroy and eliminate 2 warships, 3 helicopters, 2 jets, 5 tanks, 3 trucks and 6 riflemen.")]
    public void The_mission_text_is_typed_one_character_every_tenth_of_a_second_with_a_click(int buildIndex, string text)
    {
        engine.Scenes.Load(buildIndex);
        engine.Step();
        Assert.True(label.Entity.ActiveSelf);
        Assert.Equal(text, missions.mission1);

        // frames of 0.01 s: the 5 ms click sounds in exactly one frame per character
        for (int i = 0; i < text.Length * 12 + 20; i++)
        {
            engine.Step(1, 0.01);
            CountClicks();
            int typed = label.Value.Length;
            // Checked in each frame, so a skipped, doubled or misplaced character fails at once
            // and not only at the end.
            Assert.Equal(text[..typed], label.Value);
        }
        Assert.Equal(text, label.Value);
        // The flag stays true after the last character; it does not tell whether typing is still
        // going on.
        Assert.True(missions.isMissionTyping);
        Assert.Equal(text.Length, missions.l);
        // one click per character and one for the step that finds the end
        Assert.Equal(text.Length + 1, clicks);
        // Three more seconds must add nothing to a finished text.
        engine.Step(300, 0.01);
        Assert.Equal(text, label.Value);
    }

    [Fact]
    public void Ten_frames_of_a_tenth_each_type_ten_characters()
    {
        engine.Scenes.Load(4);
        // A frame of zero length lets the script start without using up typing time, so the ten
        // frames that follow give exactly ten characters.
        engine.Step(1, 0.0);
        engine.Step(10, 0.1);
        Assert.Equal("Destroy an", label.Value);
    }

    /// <summary>
    /// 2 and 13 lie directly beside the typed scenes 3 and 12 tested above; ten seconds leave ample
    /// time for a stray character to appear.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(13)]
    [InlineData(0)]
    public void Other_scenes_type_nothing(int buildIndex)
    {
        engine.Scenes.Load(buildIndex);
        engine.Step(100, 0.1);
        Assert.False(label.Entity.ActiveSelf);
        Assert.Equal("", label.Value);
        Assert.Equal("", missions.mission1);
    }

    [Fact]
    public void The_second_text_goes_on_from_where_the_first_stopped()
    {
        // Scene 0 types nothing by itself, which leaves the label and the typing position free for
        // the texts set here.
        engine.Scenes.Load(0);
        engine.Step();
        missions.mission1 = "abc";
        missions.mission2 = "0123456";
        missions.StartMissionMessage(0.1f, "abc");
        engine.Step(10, 0.1);
        Assert.Equal("abc", label.Value);
        missions.StartMissionMessage();
        engine.Step(10, 0.1);
        // The position is kept between messages: after the three characters of "abc", the second
        // text starts at its index 3, so "012" is left out and "3456" is appended.
        Assert.Equal("abc3456", label.Value);
        Assert.True(missions.isMissionTyping);
    }
}
