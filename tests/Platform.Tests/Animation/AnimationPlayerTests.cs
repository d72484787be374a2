/*
 * Tests the animation player by stepping an engine and reading where the animated entity stands.
 * Slide makes clips that move one metre per second, so the x position doubles as the clip time in
 * seconds. Rig puts such clips on a player, and the tests then play, stop, reverse or reposition
 * them through the player and its named states. EventLog sits on the same entity and records the
 * calls made by clip events. A default engine step is a sixtieth of a second, which turns the
 * frame counts into times.
 */
using System.Collections;
using System.Numerics;
using Platform.Animation;
using Platform.Core;
using LegacyAnimation = Platform.Animation.Animation;

namespace Platform.Tests.Animation;

/// <summary>
/// Covers playback, wrap modes, direct changes to a state's time, and events. Positions are
/// expected in metres equal to clip seconds, so a change to Slide's speed would alter nearly all
/// the numbers below.
/// </summary>
public class AnimationPlayerTests
{
    /// <summary>Moves the entity along x from 0 to the clip's length in metres, one metre per second.</summary>
    static AnimationClip Slide(string name, float length = 1f, WrapMode wrap = WrapMode.Default) =>
        new AnimationClip(name) { WrapMode = wrap }.Position("", (0f, Vector3.Zero), (length, new Vector3(length, 0, 0)));

    /// <summary>
    /// Clips are added but not started: a test has to call Play itself.
    /// </summary>
    static (Engine engine, LegacyAnimation anim) Rig(params AnimationClip[] clips)
    {
        var engine = TestEngine.Create();
        var anim = engine.CreateEntity("ramp").AddComponent<LegacyAnimation>();
        foreach (var c in clips) anim.AddClip(c);
        return (engine, anim);
    }

    /// <summary>
    /// With the clips from Slide this equals the clip time that was last posed.
    /// </summary>
    static float X(LegacyAnimation a) => a.Transform.LocalPosition.X;

    /// <summary>
    /// Receives animation events, which find their method by name, private ones included. The
    /// parameter type selects what is passed: nothing, the string, float or int argument, or the
    /// whole event.
    /// </summary>
    public sealed class EventLog : Behaviour
    {
        public readonly List<string> Calls = new();
        public float Time0 => Engine.Time.GameTime;
        void Hit() => Calls.Add($"Hit@{Engine.Time.GameTime:0.00}");
        void Say(string text) => Calls.Add("Say:" + text);
        public void Amount(float f) => Calls.Add($"Amount:{f}");
        void Count(int n) => Calls.Add($"Count:{n}");
        void Whole(AnimationEvent e) => Calls.Add("Whole:" + e.FunctionName);
    }

    /// <summary>
    /// 75 frames are 1.25 s into a 1 s clip: Loop starts over and stands at 0.25, PingPong has
    /// turned back to 0.75. After 150 frames, 2.5 s, PingPong is on its second way forward at 0.5.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Loop, 75, 0.25f, true)]
    [InlineData(WrapMode.PingPong, 75, 0.75f, true)]
    [InlineData(WrapMode.PingPong, 150, 0.5f, true)]
    [InlineData(WrapMode.ClampForever, 90, 1f, true)]
    [InlineData(WrapMode.Once, 90, 1f, false)]
    [InlineData(WrapMode.Default, 90, 1f, false)]
    [InlineData(WrapMode.Once, 30, 0.5f, true)]
    public void Wrap_mode_decides_the_pose_past_the_end(WrapMode wrap, int frames, float x, bool playing)
    {
        var (engine, anim) = Rig(Slide("slide", 1f, wrap));
        Assert.True(anim.Play("slide"));
        engine.Step(frames);
        Assert.Equal(x, X(anim), 3);
        Assert.Equal(playing, anim.IsPlaying("slide"));
        var state = anim["slide"]!;
        if (wrap == WrapMode.ClampForever) Assert.Equal(1.5f, state.NormalizedTime, 3); // runs on past the end
        if (!playing) Assert.Equal(0f, state.Time); // a finished clip rewinds
    }

    [Fact]
    public void Play_stops_the_others_and_stop_rewinds_without_moving()
    {
        // Clips of 2 s, so that neither ends by itself within the frames stepped here.
        var (engine, anim) = Rig(Slide("open", 2f), Slide("close", 2f));
        Assert.False(anim.IsPlaying());
        anim.Play("open");
        engine.Step(30);
        Assert.True(anim.IsPlaying("open"));
        anim.Play("close");
        Assert.False(anim.IsPlaying("open"));
        // Starting another clip rewinds the one it stops, just as Stop does.
        Assert.Equal(0f, anim["open"]!.Time);
        Assert.True(anim.IsPlaying("close"));
        engine.Step(30);
        float x = X(anim);
        Assert.Equal(0.5f, x, 3);

        anim.Play("close"); // already playing: goes on
        engine.Step(6);
        // 36 frames since the clip started make 0.6 s; a restart by the second Play would have
        // left it at 0.1.
        Assert.Equal(0.6f, X(anim), 3);
        anim.Stop();
        Assert.False(anim.IsPlaying());
        Assert.Equal(0f, anim["close"]!.Time);
        engine.Step(10);
        Assert.Equal(0.6f, X(anim), 3); // the pose stays

        // An unknown name is reported by the return value, not by an exception.
        Assert.False(anim.Play("missing"));
    }

    [Fact]
    public void Default_clip_plays_when_enabled()
    {
        var engine = TestEngine.Create();
        var clip = Slide("idle", 1f, WrapMode.Loop);
        // The player gets its clip and is disabled inside the build callback, so it has not
        // started the clip by the time the callback's result is returned.
        var anim = engine.Build(() =>
        {
            var a = engine.CreateEntity("fan").AddComponent<LegacyAnimation>();
            a.Clip = clip;
            a.Enabled = false;
            return a;
        });
        Assert.False(anim.IsPlaying());
        anim.Enabled = true;
        Assert.True(anim.IsPlaying("idle"));
        // Assigning Clip also registers it under its own name, so it can be looked up and counts
        // as one clip without AddClip.
        Assert.Same(clip, anim.GetClip("idle"));
        Assert.Equal(1, anim.GetClipCount());

        anim.Enabled = false;
        engine.Step(30);
        // No frame ran between enabling and disabling, so the time is still exactly zero after 30
        // frames.
        Assert.Equal(0f, anim["idle"]!.Time); // a disabled player does not advance
    }

    [Fact]
    public void Setting_normalised_time_poses_at_once()
    {
        var (_, anim) = Rig(Slide("gear", 2f, WrapMode.ClampForever));
        anim.Play("gear");
        // A quarter of 2 s is 0.5 s, and the entity stands at 0.5 m without an engine step, since
        // setting the time of a playing state poses it.
        anim["gear"]!.NormalizedTime = 0.25f;
        Assert.Equal(0.5f, X(anim), 4);
        anim["gear"]!.Time = 1.5f;
        Assert.Equal(1.5f, X(anim), 4);
        Assert.Equal(0.75f, anim["gear"]!.NormalizedTime, 4);

        // a stopped state keeps a time set on it for the next play, without posing yet
        anim.Stop();
        anim["gear"]!.NormalizedTime = 1f;
        Assert.Equal(1.5f, X(anim), 4);
        anim.Play("gear");
        // Sample applies the time kept by the stopped state straight away; no frame is stepped, so
        // the pose is exactly the end at 2 m.
        anim.Sample();
        Assert.Equal(2f, X(anim), 4);
    }

    /// <summary>Plays a stretch of the entity's clip: from a frame at 24 per second for some seconds.</summary>
    public sealed class StretchPlayer : Behaviour
    {
        public void PlayFrom(int frame, float seconds)
        {
            var anim = GetComponent<LegacyAnimation>()!;
            // Play has to come before the time is set: only a playing state poses at once, and a
            // stopped one would leave the entity where it was until the next sample.
            anim.Play("Take 001");
            anim["Take 001"]!.Time = frame / 24f;
            anim["Take 001"]!.Speed = 1f;
            // The stop is left to a routine, so this method returns with the clip still playing.
            StartRoutine(StopAfter(seconds));
        }

        IEnumerator StopAfter(float seconds)
        {
            yield return new WaitSeconds(seconds);
            // Stop rewinds the state but leaves the entity in its last pose, which is what holds
            // the end of the stretch.
            GetComponent<LegacyAnimation>()!.Stop();
        }
    }

    [Fact]
    public void A_stretch_played_from_a_frame_stops_there_and_holds_its_pose()
    {
        var (engine, anim) = Rig(Slide("Take 001", 18f));
        var player = anim.Entity.AddComponent<StretchPlayer>();

        // Frame 420 at 24 per second is 17.5 s, inside the 18 s clip, and so 17.5 m.
        player.PlayFrom(420, 0f); // pose at frame 420 and stop
        engine.Step(3);
        Assert.False(anim.IsPlaying());
        Assert.Equal(17.5f, X(anim), 2);

        player.PlayFrom(0, 2f);
        Assert.Equal(0f, X(anim), 4);
        // Three seconds of frames for a stretch of two, so the routine has stopped the clip well
        // before the check. One decimal leaves room for the stop to land a frame late.
        engine.Step(180);
        Assert.False(anim.IsPlaying());
        Assert.Equal(2f, X(anim), 1);
    }

    [Fact]
    public void Time_scale_zero_freezes_animation()
    {
        var (engine, anim) = Rig(Slide("slide", 4f));
        anim.Play("slide");
        engine.Step(30);
        float x = X(anim);
        engine.Time.TimeScale = 0f;
        engine.Step(120);
        // Compared exactly, as no clip time at all may pass at scale zero. The clip still counts
        // as playing, which lets it go on when the scale is raised again.
        Assert.Equal(x, X(anim));
        Assert.True(anim.IsPlaying("slide"));
        engine.Time.TimeScale = 2f;
        engine.Step(15);
        // 15 frames are 0.25 s, doubled by the time scale to 0.5 s of clip time.
        Assert.Equal(x + 0.5f, X(anim), 3);
    }

    [Fact]
    public void Events_fire_once_per_pass_even_when_a_frame_skips_over_them()
    {
        var clip = Slide("spin", 1f, WrapMode.Loop);
        clip.AddEvent(0.5f, "Hit");
        var (engine, anim) = Rig(clip);
        var log = anim.Entity.AddComponent<EventLog>();
        anim.Play("spin");
        engine.Step(16, 0.2); // 3.2 s in frames of 0.2 s: passes at 0.5, 1.5, 2.5
        Assert.Equal(3, log.Calls.Count);
        // The event is set at 0.5 but is called in the frame that passes it, which ends at 0.6.
        Assert.Equal("Hit@0.60", log.Calls[0]);

        // one long frame over two passes fires both
        log.Calls.Clear();
        // Raises the limit on a frame's length, so that the 2 s frame below counts in full.
        engine.Time.MaximumDeltaTime = 10f;
        engine.Frame(2.0); // 3.2 -> 5.2: passes at 3.5 and 4.5
        Assert.Equal(2, log.Calls.Count);
    }

    [Theory]
    [InlineData(WrapMode.Once, 3.0, 1)]         // fires on the way, not again once stopped
    [InlineData(WrapMode.ClampForever, 3.0, 1)] // holding the end fires nothing more
    [InlineData(WrapMode.PingPong, 1.9, 2)]     // forward at 0.25, back at 1.75
    [InlineData(WrapMode.Loop, 2.1, 2)]         // 0.25 and 1.25; 2.25 is not reached
    public void Events_follow_the_wrap_mode(WrapMode wrap, double seconds, int expected)
    {
        // The event lies off the middle, so the forward and backward passes of PingPong come at
        // different distances from the turn.
        var clip = Slide("s", 1f, wrap);
        clip.AddEvent(0.25f, "Hit");
        var (engine, anim) = Rig(clip);
        var log = anim.Entity.AddComponent<EventLog>();
        anim.Play("s");
        engine.RunFor(seconds);
        Assert.Equal(expected, log.Calls.Count);
    }

    [Fact]
    public void Events_at_the_start_and_end_fire_with_their_arguments()
    {
        // Events exactly at 0 and at the clip's length must fire too, although the clip stops on
        // reaching its end.
        var clip = Slide("s", 1f);
        clip.AddEvent(new AnimationEvent { Time = 0f, FunctionName = "Say", StringParameter = "go" });
        clip.AddEvent(new AnimationEvent { Time = 0.5f, FunctionName = "Amount", FloatParameter = 2.5f });
        // Shares its time with the event before it; the expected list has the two in the order
        // they were added.
        clip.AddEvent(new AnimationEvent { Time = 0.5f, FunctionName = "Count", IntParameter = 7 });
        clip.AddEvent(new AnimationEvent { Time = 1f, FunctionName = "Whole" });
        // No method has this name. The event is reported in the engine's log and does not keep the
        // one at 1 s from firing, even though it was added after that one.
        clip.AddEvent(0.7f, "Nobody");
        var (engine, anim) = Rig(clip);
        var log = anim.Entity.AddComponent<EventLog>();
        anim.Play("s");
        engine.Step(90);
        Assert.Equal(new[] { "Say:go", "Amount:2.5", "Count:7", "Whole:Whole" }, log.Calls);
        Assert.Contains(engine.Log.Recent, l => l.Contains("Nobody"));
    }

    [Fact]
    public void Reversed_play_runs_back_from_the_end_and_passes_events_backwards()
    {
        // a landing gear: clamped forever, played forwards to retract, backwards to extend
        var clip = Slide("gear", 1f, WrapMode.ClampForever);
        clip.AddEvent(0.5f, "Hit");
        var (engine, anim) = Rig(clip);
        var log = anim.Entity.AddComponent<EventLog>();
        var state = anim["gear"]!;
        anim.Play("gear");
        // 48 frames bring the clip to 0.8 s, past the event once.
        engine.Step(48);
        Assert.Single(log.Calls);
        state.Speed = -1f; // reverse from where it is
        // One second backwards from 0.8 s leads to -0.2 s, passing the event a second time. The
        // clamp holds the pose at the start while the time runs on below zero, and the clip still
        // counts as playing.
        engine.Step(60);
        Assert.True(state.NormalizedTime < 0f);
        Assert.True(anim.IsPlaying("gear"));
        Assert.Equal(0f, X(anim), 4);
        Assert.Equal(2, log.Calls.Count);

        // Jumping from below zero to the end skips over the event without firing it. The third
        // call comes from the 40 frames that follow, which run back from 1 s to about 0.33 s.
        state.NormalizedTime = 1f;
        Assert.Equal(1f, X(anim), 4);
        engine.Step(40);
        Assert.Equal(3, log.Calls.Count);
    }
}
