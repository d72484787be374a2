/*
 * Checks how audio sources keep time, state and loudness, without listening to any output. Rig
 * puts a source with a generated clip into an engine; tests call Play, Pause, Stop or PlayOneShot
 * and step the engine, at 60 frames to the second. A source's own clip and its one-shots are
 * tracked apart: State and Time describe the own clip, while IsPlaying is also true as long as a
 * one-shot sounds. The later tests read engine.Audio.Gain, which combines volume, group, distance
 * and mute.
 */
using System.Numerics;
using Platform.Audio;
using Platform.Core;

namespace Platform.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// At 1000 samples per second the array length sets the duration: 0.25 s is 250 samples. The
    /// tests use the length and not the sound.
    /// </summary>
    static AudioClip Silence(float seconds, string name = "tone") =>
        new(name, new float[(int)(seconds * 1000)], 1000);

    static (Engine engine, AudioSource source) Rig(float clipSeconds = 1f)
    {
        var engine = TestEngine.Create();
        // The source goes live before it has a clip, so nothing starts by itself and a test
        // decides when to call Play.
        var source = engine.CreateEntity("speaker").AddComponent<AudioSource>();
        source.Clip = Silence(clipSeconds);
        return (engine, source);
    }

    /// <summary>Frames at 60 Hz until the source stops, from the frame after Play.</summary>
    static int FramesUntilStopped(Engine engine, AudioSource source, int limit = 1000)
    {
        // Counts from 1 and returns the first frame after which nothing sounds, one-shots
        // included; -1 means that the limit was reached.
        for (int f = 1; f <= limit; f++)
        {
            engine.Step();
            if (!source.IsPlaying) return f;
        }
        return -1;
    }

    /// <summary>
    /// The expected frames are seconds / pitch x 60: 1 s at pitch 2 gives 30, and 0.25 s at pitch 1
    /// gives 15.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 60)]
    [InlineData(1f, 2f, 30)]
    [InlineData(1f, 0.5f, 120)]
    [InlineData(0.25f, 1f, 15)]
    public void Clip_plays_for_its_length_over_pitch_in_game_time(float seconds, float pitch, int frames)
    {
        var (engine, source) = Rig(seconds);
        source.Pitch = pitch;
        engine.Step();
        source.Play();
        Assert.True(source.IsPlaying);
        // the frame the clip starts in does not count; the host begins to sound it after that frame
        int stoppedAfter = FramesUntilStopped(engine, source);
        // One extra frame is accepted because the frame in which the clip starts adds no playing
        // time.
        Assert.InRange(stoppedAfter, frames, frames + 1);
        // A clip that runs out ends as Finished, while Stop or disabling the source gives Stopped;
        // in both cases Time reads 0.
        Assert.Equal(AudioPlayState.Finished, source.State);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void Time_reads_seconds_into_the_clip_and_pauses_hold_it()
    {
        var (engine, source) = Rig(2f);
        source.Play();
        // called between frames it counts as started in the next frame, which the host does not hear yet
        engine.Step(31);
        Assert.Equal(0.5f, source.Time, 3);

        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.Equal(AudioPlayState.Paused, source.State);
        // A whole second passes while paused, and Time must not move.
        engine.Step(60);
        Assert.Equal(0.5f, source.Time, 3);

        source.UnPause();
        // Resuming has no silent first frame as Play has: 30 frames add the full 0.5 s.
        engine.Step(30);
        Assert.True(source.IsPlaying);
        Assert.Equal(1f, source.Time, 3);

        // Unlike Pause, Stop gives up the position.
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void Looping_clip_keeps_playing_and_wraps_its_time()
    {
        var (engine, source) = Rig(1f);
        source.Loop = true;
        source.Play();
        engine.Step(1 + 150); // 2.5 s
        Assert.True(source.IsPlaying);
        // Time wraps at the clip's length: 2.5 s into a 1 s loop reads 0.5.
        Assert.Equal(0.5f, source.Time, 3);
    }

    [Fact]
    public void Time_scale_zero_pauses_playback_and_one_shots()
    {
        var (engine, source) = Rig(1f);
        source.Play();
        source.PlayOneShot(Silence(0.5f, "blip"));
        // The first of the 13 frames does not count, so both sounds have run 12 frames, or 0.2 s.
        engine.Step(13);
        float t = source.Time;
        engine.Time.TimeScale = 0f;
        // These 600 frames would be 10 s at normal speed, far more than either sound has left.
        engine.Step(600);
        Assert.Equal(t, source.Time);
        Assert.True(source.IsPlaying);
        Assert.Equal(1, engine.Audio.OneShotCount);

        engine.Time.TimeScale = 1f;
        // The own clip has 60 - 12 = 48 frames left, with one frame of slack. The shorter one-shot
        // ends earlier and does not affect the count.
        Assert.InRange(FramesUntilStopped(engine, source), 47, 48);
        Assert.Equal(0, engine.Audio.OneShotCount);
    }

    [Fact]
    public void Disabled_source_does_not_play_and_disabling_stops_it()
    {
        var (engine, source) = Rig(1f);
        source.Enabled = false;
        source.Play();
        source.PlayOneShot(Silence(1f));
        Assert.False(source.IsPlaying);
        Assert.Equal(0, engine.Audio.OneShotCount);
        // A disabled source is taken out of the system's list, not just silenced.
        Assert.DoesNotContain(source, engine.Audio.Sources);

        // Switched off so that enabling the source does not start the clip, which leaves the start
        // to the Play call below.
        source.PlayOnAwake = false;
        source.Enabled = true;
        source.Play();
        source.PlayOneShot(Silence(1f));
        engine.Step(10);
        // Deactivating the entity acts like disabling the source: the own clip and the one-shots
        // end at once, before another step.
        source.Entity.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Equal(AudioPlayState.Stopped, source.State);
        Assert.Equal(0, engine.Audio.OneShotCount);
        engine.Step(10);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void Play_on_awake_starts_whenever_the_source_becomes_live()
    {
        var engine = TestEngine.Create();
        var clip = Silence(1f);
        // Building in the callback lets the source be disabled before it goes live, so play on
        // awake, which is on by default, has not fired yet.
        var source = engine.Build(() =>
        {
            var s = engine.CreateEntity("siren").AddComponent<AudioSource>();
            s.Clip = clip;
            s.Loop = true;
            s.Enabled = false;
            return s;
        });
        Assert.False(source.IsPlaying);
        source.Enabled = true; // as a siren switched on by a collision
        Assert.True(source.IsPlaying);
        // The serial goes up by one with a start, which reveals a restart even though IsPlaying is
        // true before and after it.
        int serial = source.PlaySerial;
        source.Enabled = false;
        source.Enabled = true;
        Assert.True(source.IsPlaying);
        Assert.Equal(serial + 1, source.PlaySerial);
    }

    [Fact]
    public void One_shots_are_tracked_apart_from_the_own_clip()
    {
        var (engine, source) = Rig(1f);
        var blip = Silence(0.25f, "blip");
        source.PlayOneShot(blip, 0.5f);
        // This step sets the two one-shots one frame apart, so that they can be seen to end
        // separately.
        engine.Step();
        source.PlayOneShot(blip);
        Assert.True(source.IsPlaying);
        Assert.Equal(AudioPlayState.Stopped, source.State); // the own clip was never started
        Assert.Equal(2, engine.Audio.OneShotCount);
        var first = engine.Audio.GetOneShot(0);
        var second = engine.Audio.GetOneShot(1);
        Assert.True(second.Id > first.Id);
        Assert.Equal(0.5f, first.VolumeScale);
        Assert.Same(blip, first.Clip);

        // each starts to advance in the frame after its call: the first from frame 1, the second from frame 2
        engine.Step(15); // the first has run 15 frames (0.25 s): gone; the second 14: still sounding
        Assert.Equal(1, engine.Audio.OneShotCount);
        // The list closes up when an entry ends: the second one-shot moves from index 1 to 0, so
        // Id and not the index identifies a sound.
        Assert.Equal(second.Id, engine.Audio.GetOneShot(0).Id);
        Assert.True(source.IsPlaying);
        // The fifteenth frame of the second one-shot, which ends its 0.25 s.
        engine.Step();
        Assert.Equal(0, engine.Audio.OneShotCount);
        Assert.False(source.IsPlaying);

        // a stop ends one-shots too; a one-shot does not restart the own clip
        source.Play();
        source.PlayOneShot(blip);
        int stops = source.StopSerial;
        source.Stop();
        Assert.Equal(0, engine.Audio.OneShotCount);
        // One Stop call raises the serial by one, although it ended both the own clip and a
        // one-shot.
        Assert.Equal(stops + 1, source.StopSerial);
    }

    [Fact]
    public void Destroyed_source_leaves_the_system()
    {
        var (engine, source) = Rig(1f);
        source.Play();
        source.PlayOneShot(Silence(1f));
        engine.Destroy(source.Entity);
        // The list is checked after a step, by which time the destroyed source and its one-shot
        // must be gone.
        engine.Step();
        Assert.Empty(engine.Audio.Sources);
        Assert.Equal(0, engine.Audio.OneShotCount);
    }

    [Fact]
    public void Changing_the_clip_stops_the_old_one()
    {
        var (engine, source) = Rig(1f);
        source.Play();
        engine.Step(5);
        // Assigning another clip stops playback and rewinds immediately, without waiting for a
        // step; Play has to be called again.
        source.Clip = Silence(2f, "other");
        Assert.Equal(AudioPlayState.Stopped, source.State);
        Assert.Equal(0f, source.Time);
        source.Play();
        // About 1.5 s: past the end of the old 1 s clip but within the new 2 s one, so the new
        // length must be in force.
        engine.Step(90);
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// Gain mixes 1 and the distance gain by the blend. At 10 m the distance gain is 0.1, so a
    /// blend of 0.5 gives 0.5 + 0.05 = 0.55.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 1f)]     // 2D: distance ignored
    [InlineData(1f, 0.5f, 1f)]    // inside the minimum distance
    [InlineData(1f, 10f, 0.1f)]   // inverse distance
    [InlineData(0.5f, 10f, 0.55f)]
    [InlineData(1f, 5000f, 0.002f)] // no quieter beyond the maximum distance (500)
    public void Spatial_sources_fade_with_distance_to_the_listener(float blend, float distance, float expected)
    {
        var engine = TestEngine.Create();
        // The listener stays at the origin, so the source's z is its distance.
        engine.CreateEntity("camera").AddComponent<AudioListener>();
        var source = engine.CreateEntity("car").AddComponent<AudioSource>();
        source.Transform.Position = new Vector3(0, 0, distance);
        source.SpatialBlend = blend;
        Assert.Equal(expected, engine.Audio.Gain(source), 4);
        source.Volume = 0.5f;
        // The source's own volume multiplies the distance gain, and a scale of 1 as second
        // argument leaves the result unchanged.
        Assert.Equal(expected * 0.5f, engine.Audio.Gain(source, 1f), 4);
        source.Mute = true;
        Assert.Equal(0f, engine.Audio.Gain(source));
    }

    [Theory]
    [InlineData(false, 0.4f)] // effects: master 0.5 x effects 0.8
    [InlineData(true, 0.125f)] // music: master 0.5 x music 0.25
    public void A_source_is_heard_at_the_overall_volume_times_its_groups(bool music, float expected)
    {
        var engine = TestEngine.Create();
        var source = engine.CreateEntity("s").AddComponent<AudioSource>();
        // Selects which group volume is multiplied with the overall one; the other group has no
        // effect on this source.
        source.IsMusic = music;
        engine.Audio.Volume = 0.5f;
        engine.Audio.MusicVolume = 0.25f;
        engine.Audio.EffectsVolume = 0.8f;
        Assert.Equal(expected, engine.Audio.Gain(source), 4);
        // A group volume that is not a number counts as 1, so the overall 0.5 remains, for music
        // and effects alike.
        engine.Audio.EffectsVolume = engine.Audio.MusicVolume = float.NaN;
        Assert.Equal(0.5f, engine.Audio.Gain(source), 4);
    }

    [Fact]
    public void Volume_and_pitch_are_clamped()
    {
        var (_, source) = Rig();
        // Volume is capped at 1, and pitch is held between 0 and 3. A negative pitch becomes 0, so
        // a clip does not run backwards.
        source.Volume = 10f;
        Assert.Equal(1f, source.Volume);
        source.Pitch = -1f;
        Assert.Equal(0f, source.Pitch);
        source.Pitch = 9f;
        Assert.Equal(3f, source.Pitch);
    }
}
