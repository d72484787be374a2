/*
 * Tests playing a stretch of one long clip, given a start frame and a length in seconds. The
 * fixture builds a clip whose x equals its play time in seconds, so the position tells where
 * playback stands. Engine steps then move the clock past the expected stop.
 */
using System.Numerics;
using Game.Mission;
using Platform.Animation;
using Platform.Core;
using LegacyAnimation = Platform.Animation.Animation;

namespace Game.Tests.Mission;

public class AnimationSpecificTests : IDisposable
{
    readonly Engine engine = TestEngine.Create();
    readonly Entity truck;
    readonly LegacyAnimation anim;
    readonly Animation_specific player;

    public AnimationSpecificTests()
    {
        truck = engine.CreateEntity("Truck");
        // x runs from 0 to 100 over 100 s: the pose shows the play time
        var clip = new AnimationClip("Take 001");
        clip.SetCurve("", AnimatedProperty.PositionX, AnimationCurve.Linear(0f, 0f, 100f, 100f));
        anim = truck.AddComponent<LegacyAnimation>();
        // Automatic play is off, so any movement comes from the call under test.
        anim.PlayAutomatically = false;
        anim.AddClip(clip, "Take 001");
        player = truck.AddComponent<Animation_specific>();
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void A_stretch_starts_at_its_frame_at_24_per_second_and_stops_after_its_seconds()
    {
        // Frame 240 at 24 per second is 10 s into the clip, so x starts at 10 and should stop near
        // 13.
        player.animplayspecificframe(240, 3);
        Assert.Same(anim, player.anims);
        Assert.True(anim.IsPlaying("Take 001"));
        Assert.Equal(10f, truck.Transform.LocalPosition.X, 0.001f);

        engine.Step(60);
        Assert.Equal(11f, truck.Transform.LocalPosition.X, 0.05f);
        // 175 frames are about 2.92 s, still inside the stretch; ten more make 3.08 s and pass its
        // end.
        engine.Step(115);
        Assert.True(anim.IsPlaying("Take 001"));
        engine.Step(10);
        Assert.False(anim.IsPlaying());
        float x = truck.Transform.LocalPosition.X;
        Assert.InRange(x, 12.9f, 13.1f);
        // The pose must hold where it stopped, not spring back or run on.
        engine.Step(60);
        Assert.Equal(x, truck.Transform.LocalPosition.X);
    }

    [Fact]
    public void A_new_stretch_is_not_cut_short_by_the_previous_stop_time()
    {
        player.animplayspecificframe(0, 2);
        engine.Step(60);
        player.animplayspecificframe(480, 5);
        // 150 frames after the first call are 2.5 s, past its stop at 2 s, yet the second stretch
        // must still be playing. It ends 5 s after its own start, and the next 220 frames bring it
        // to about 5.17 s.
        engine.Step(90);
        Assert.True(anim.IsPlaying("Take 001"));
        engine.Step(220);
        Assert.False(anim.IsPlaying());
    }

    [Fact]
    public void Without_the_clip_nothing_plays()
    {
        anim.RemoveClip("Take 001");
        player.animplayspecificframe(0, 1);
        engine.Step(60);
        Assert.False(anim.IsPlaying());
    }
}
