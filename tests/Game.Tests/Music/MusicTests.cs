/*
 * Checks which music track a scene gets, that the four generated tracks loop cleanly, and how the
 * player crossfades, obeys the volume settings and survives scene loads. xUnit builds a new
 * instance for each test case, so each case has its own engine and player. The constructor sets up
 * scenes, settings and clips before it attaches the player, and Dispose clears the process-wide
 * state again. A test loads a scene, advances time with Step or RunFor, and then reads the source
 * and its fade through Playing.
 */
using Game.Music;
using Game.Scenes;
using Game.Settings;
using PatrolHauler.Testing;
using Platform.Audio;
using Platform.Core;

namespace Game.Tests.Music;

public class MusicTests : IDisposable
{
    readonly Engine engine;
    readonly MusicPlayer player;

    public MusicTests()
    {
        engine = TestEngine.Create();
        BuildList.Register(engine);
        PlayerSettings.Attach(engine);
        // The clips are made on a background thread; waiting here, before the player exists, keeps
        // the fade timings below from depending on how fast that thread is.
        MusicLibrary.WaitAll();
        player = MusicPlayer.Attach(engine);
    }

    public void Dispose()
    {
        engine.Dispose();
        // Statics outlive the engine, so they are cleared here or the next test would start with
        // this one's state.
        GameStatics.ResetAll();
    }

    [Theory]
    [InlineData("Splash", MusicTracks.Menu)]
    [InlineData("MainMenu", MusicTracks.Menu)]
    [InlineData("mission", MusicTracks.Menu)]
    [InlineData("LevelSelection 3", MusicTracks.Menu)]
    [InlineData("VorLevelSelection", MusicTracks.Menu)]
    [InlineData("MissionTwoSelection", MusicTracks.Menu)]
    [InlineData("JetMissions", MusicTracks.Menu)]
    [InlineData("PlaneSelection", MusicTracks.Menu)]
    [InlineData("HorseSelection", MusicTracks.Menu)]
    [InlineData("HorselevelSelection", MusicTracks.Menu)]
    [InlineData("Showroom", MusicTracks.Menu)]
    [InlineData("Final", MusicTracks.Drive)]
    [InlineData("final", MusicTracks.Drive)]
    [InlineData("level1", MusicTracks.Drive)]
    [InlineData("level15", MusicTracks.Drive)]
    [InlineData("The City 3", MusicTracks.Drive)]
    [InlineData("Demo", MusicTracks.Drive)]
    [InlineData("Flying", MusicTracks.Flight)]
    [InlineData("JetMission10", MusicTracks.Flight)]
    [InlineData("Horse1", MusicTracks.Bike)]
    [InlineData("Horse3", MusicTracks.Bike)]
    public void Each_scene_plays_its_kind_of_track(string scene, string track)
    {
        // Guards the row itself: a misspelled scene name could still be given some track, and the
        // row would then prove nothing about a real scene.
        Assert.True(engine.Scenes.IndexOf(scene) >= 0, $"{scene} is not in the build list");
        Assert.Equal(track, MusicTracks.ForScene(scene));
    }

    [Theory]
    [InlineData(MusicTracks.Menu)]
    [InlineData(MusicTracks.Drive)]
    [InlineData(MusicTracks.Flight)]
    [InlineData(MusicTracks.Bike)]
    public void Track_loops_seamlessly_at_its_level(string name)
    {
        Assert.True(MusicLibrary.TryGet(name, out var clip));
        Assert.Equal(name, clip.Name);
        Assert.True(clip.Loopable);
        Assert.InRange(clip.Length, 10f, 40f);
        // The level is compared as the clip's highest sample against the peak set for the track,
        // to three decimals.
        Assert.Equal(MusicTracks.Peak(name), clip.Peak(), 3);
        // Fault returns null when it finds nothing wrong where the end of the clip meets its
        // start.
        Assert.Null(LoopSeam.Fault(clip));
        // the background thread made what the calling thread makes
        Assert.True(clip.Data.SequenceEqual(MusicLibrary.Make(name).Data));
    }

    /// <summary>
    /// Turns a null source into a failure that names the track, so callers can use the result
    /// without a null check. The fade runs from 0 to 1 and is separate from the source's volume.
    /// </summary>
    AudioSource Playing(string track, out float fade) =>
        player.SourceOf(track, out fade) ?? throw new Xunit.Sdk.XunitException($"{track} is not playing");

    [Fact]
    public void Scene_change_crossfades_to_the_new_kind_and_a_scene_of_the_same_kind_keeps_the_loop()
    {
        engine.Scenes.Load("MainMenu");
        // The new scene is picked up during a frame, so one step is enough to start the fade but
        // not to get far into it.
        engine.Step(1);
        var menu = Playing(MusicTracks.Menu, out float fade);
        Assert.InRange(fade, 0.001f, 0.05f); // fades in
        engine.RunFor(MusicPlayer.FadeSeconds);
        Playing(MusicTracks.Menu, out fade);
        Assert.Equal(1f, fade);
        Assert.Equal(1f, menu.Volume);
        Assert.True(menu.IsMusic && menu.Loop);

        // another menu screen: the same loop goes on
        int serial = menu.PlaySerial;
        engine.Scenes.Load("mission");
        engine.Step(30);
        Assert.Same(menu, Playing(MusicTracks.Menu, out fade));
        // The same source object could still have been started over; an unchanged play serial
        // shows that it was not.
        Assert.Equal((1f, serial), (fade, menu.PlaySerial));

        engine.Scenes.Load("Demo");
        engine.Step(1);
        // halfway, both sound at equal power; the game's pause does not hold the fade
        engine.Time.TimeScale = 0f;
        engine.RunFor(MusicPlayer.FadeSeconds / 2);
        var drive = Playing(MusicTracks.Drive, out float up);
        Playing(MusicTracks.Menu, out float down);
        Assert.InRange(up, 0.4f, 0.65f);
        Assert.InRange(down, 0.35f, 0.6f);
        // Equal power means the squares of the two volumes add up to 1. With both fades near one
        // half, each volume is near 0.707, and 0.5 + 0.5 = 1.
        Assert.Equal(1f, drive.Volume * drive.Volume + menu.Volume * menu.Volume, 2);
        // Half a fade has already run, so a whole one more goes well past the end. The old source
        // must then be stopped, not merely silent.
        engine.RunFor(MusicPlayer.FadeSeconds);
        Assert.Null(player.SourceOf(MusicTracks.Menu, out _));
        Assert.Equal(AudioPlayState.Stopped, menu.State);
        Playing(MusicTracks.Drive, out fade);
        Assert.Equal(1f, fade);
        Assert.Single(engine.Audio.Sources, s => s.IsMusic && s.IsPlaying);
    }

    [Fact]
    public void Going_back_mid_fade_turns_the_old_track_up_again_without_restarting_it()
    {
        engine.Scenes.Load("MainMenu");
        // The extra 0.1 s covers the frame in which the scene is noticed, so the fade is surely
        // complete.
        engine.RunFor(MusicPlayer.FadeSeconds + 0.1);
        var menu = Playing(MusicTracks.Menu, out _);
        int serial = menu.PlaySerial;
        engine.Scenes.Load("Demo");
        engine.RunFor(0.5);
        engine.Scenes.Load("MainMenu");
        engine.Step(1);
        Playing(MusicTracks.Menu, out float low);
        // Proves the menu track had really been turned down before the return; otherwise the
        // unchanged serial below would say nothing about a reversed fade.
        Assert.True(low < 0.9f);
        engine.RunFor(MusicPlayer.FadeSeconds);
        Assert.Same(menu, Playing(MusicTracks.Menu, out float fade));
        Assert.Equal((1f, serial), (fade, menu.PlaySerial));
        Assert.Null(player.SourceOf(MusicTracks.Drive, out _));
    }

    [Fact]
    public void Music_is_heard_at_the_master_and_music_volumes_live_and_not_at_the_effects_volume()
    {
        engine.Scenes.Load("MainMenu");
        engine.RunFor(MusicPlayer.FadeSeconds + 0.1);
        var menu = Playing(MusicTracks.Menu, out _);
        Assert.Equal(0.8f, engine.Audio.Gain(menu), 4); // the default music volume
        PlayerSettings.SetVolume(engine, PlayerSettings.MasterVolumeKey, 0.5f);
        PlayerSettings.SetVolume(engine, PlayerSettings.MusicVolumeKey, 0.4f);
        PlayerSettings.SetVolume(engine, PlayerSettings.EffectsVolumeKey, 0f);
        // The gain is master times music, 0.5 * 0.4 = 0.2. Effects at 0 would silence it if that
        // volume counted, and no frame is stepped in between, so the change must act at once.
        Assert.Equal(0.2f, engine.Audio.Gain(menu), 4);
        PlayerSettings.SetVolume(engine, PlayerSettings.MusicVolumeKey, 0f);
        Assert.Equal(0f, engine.Audio.Gain(menu));
    }

    [Fact]
    public void Player_lives_across_scene_loads()
    {
        engine.Scenes.Load("MainMenu");
        engine.Step(1);
        engine.Scenes.Load("LevelSelection");
        engine.Step(1);
        Assert.False(player.IsDestroyed);
        // Finding the very same component under the entity's name rules out a player that was
        // destroyed and built anew by the load.
        Assert.Same(player, engine.Find(MusicPlayer.EntityName)!.GetComponent<MusicPlayer>());
        Assert.Equal(MusicTracks.Menu, player.Wanted);
    }
}
