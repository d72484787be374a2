/*
 * Checks how a position tween runs over time: delay, easing, finish event, restart, enabling and
 * time scale. Make builds an engine with a panel on a canvas and returns the tween with the
 * RectTransform it moves; the last test uses a plain entity instead. Time passes only through
 * engine.Step, and the expected values rest on 60 steps to a second.
 */
using System.Numerics;
using Platform.Core;
using Platform.Packages.Tween;
using Platform.UI;

namespace Platform.Tests.Packages.Tween;

public class PositionTweenTests
{
    /// <summary>
    /// The ends differ only in X, by 600, so a fraction f of the way is X = -400 + 600 × f, while Y
    /// has to stay at 100.
    /// </summary>
    static readonly Vector2 From = new(-400f, 100f), To = new(200f, 100f);

    static (Engine engine, PositionTween tween, RectTransform rect) Make(Ease ease = Ease.Linear, float duration = 1f,
        float delay = 0f, bool playOnEnable = true)
    {
        var engine = TestEngine.Create();
        var (tween, rect) = engine.Build(() =>
        {
            var canvas = engine.CreateEntity("Canvas");
            canvas.AddComponent<Canvas>();
            var e = engine.CreateEntity("Panel", canvas);
            var r = e.AddComponent<RectTransform>();
            var t = e.AddComponent<PositionTween>();
            // The settings are made inside the Build delegate. When playOnEnable is true, the
            // panel already stands at From once Make returns, before any step.
            t.From = From; t.To = To; t.Duration = duration; t.Delay = delay; t.Ease = ease; t.PlayOnEnable = playOnEnable;
            return (t, r);
        });
        return (engine, tween, rect);
    }

    [Fact]
    public void Reaches_To_exactly_at_the_end_of_the_duration_after_the_delay_and_reports_once()
    {
        // OutBack runs past the target on its way, so landing exactly on To shows that the end
        // value is set and not merely approached.
        var (engine, tween, rect) = Make(Ease.OutBack, duration: 0.5f, delay: 0.25f);
        int finished = 0;
        tween.Finished += () => finished++;
        Assert.Equal(From, rect.AnchoredPosition);

        engine.Step(15); // the delay
        Assert.Equal(From, rect.AnchoredPosition);
        // The delay takes 15 steps and the move 30, so 15 + 29 is one step short of the end and
        // the tween must still be playing.
        engine.Step(29);
        Assert.NotEqual(To, rect.AnchoredPosition);
        Assert.True(tween.IsPlaying);
        engine.Step(1);
        Assert.Equal(To, rect.AnchoredPosition);
        Assert.False(tween.IsPlaying);
        // Half a second more would show a second Finished call or a drift away from To.
        engine.Step(30);
        Assert.Equal(To, rect.AnchoredPosition);
        Assert.Equal(1, finished);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    public void The_midpoint_follows_the_easing(Ease ease, float fraction)
    {
        // Half of the one-second run is t = 0.5: InQuad gives 0.5² = 0.25, so X = -400 + 150 =
        // -250, and OutQuad mirrors it at 0.75.
        var (engine, _, rect) = Make(ease, duration: 1f);
        engine.Step(30);
        Assert.Equal(From.X + (To.X - From.X) * fraction, rect.AnchoredPosition.X, 0.01);
        Assert.Equal(100f, rect.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Out_back_overshoots_the_target_before_settling()
    {
        Assert.True(PositionTween.Evaluate(Ease.OutBack, 0.7f) > 1f);
        Assert.Equal(1f, PositionTween.Evaluate(Ease.OutBack, 1f), 5);
        Assert.Equal(0f, PositionTween.Evaluate(Ease.OutBack, 0f), 5);
    }

    [Fact]
    public void Restart_goes_back_to_the_beginning_and_enabling_replays()
    {
        var (engine, tween, rect) = Make(duration: 1f);
        // 75 steps are 15 past the end, so Restart is tried on a tween that has finished, not on
        // one still under way.
        engine.Step(75);
        Assert.Equal(To, rect.AnchoredPosition);

        tween.Restart();
        // Read without a step: Restart itself must put the panel back, or it would show at the end
        // position for a frame.
        Assert.Equal(From, rect.AnchoredPosition);
        engine.Step(30);
        Assert.Equal(-100f, rect.AnchoredPosition.X, 2);

        tween.Enabled = false;
        engine.Step(5);
        tween.Enabled = true; // plays on enable: from the beginning
        Assert.Equal(From, rect.AnchoredPosition);
        engine.Step(60);
        Assert.Equal(To, rect.AnchoredPosition);
    }

    [Fact]
    public void Without_play_on_enable_it_waits_for_play()
    {
        var (engine, tween, rect) = Make(playOnEnable: false);
        // This point lies off the path between From and To, so a single write by the waiting tween
        // would show.
        rect.AnchoredPosition = new Vector2(5f, 5f);
        engine.Step(30);
        Assert.Equal(new Vector2(5f, 5f), rect.AnchoredPosition);
        tween.Play();
        engine.Step(60);
        Assert.Equal(To, rect.AnchoredPosition);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void At_time_scale_0_it_moves_only_on_unscaled_time(bool ignoreTimeScale, bool moves)
    {
        var (engine, tween, rect) = Make(duration: 1f);
        tween.IgnoreTimeScale = ignoreTimeScale;
        engine.Time.TimeScale = 0f;
        // On unscaled time 30 steps are half the run, X = -100. The 40 steps below bring the total
        // to 70, past the 60 needed, so the tween has ended; on scaled time no time has passed and
        // it is still playing.
        engine.Step(30);
        if (moves) Assert.Equal(-100f, rect.AnchoredPosition.X, 2);
        else Assert.Equal(From, rect.AnchoredPosition);
        engine.Step(40);
        Assert.Equal(moves, !tween.IsPlaying);
    }

    [Fact]
    public void On_a_plain_entity_it_moves_the_local_position()
    {
        var engine = TestEngine.Create();
        var tween = engine.Build(() =>
        {
            // Without a RectTransform the tween writes the local position, and Z takes part
            // through FromZ and ToZ: halfway between -5 and 5 is 0.
            var t = engine.CreateEntity("base1").AddComponent<PositionTween>();
            t.From = new Vector2(0f, 2f); t.To = new Vector2(10f, 2f); t.FromZ = -5f; t.ToZ = 5f;
            t.Duration = 1f; t.Ease = Ease.Linear;
            return t;
        });
        engine.Step(30);
        Assert.True(Vector3.Distance(new Vector3(5f, 2f, 0f), tween.Transform.LocalPosition) < 1e-3f);
        engine.Step(30);
        Assert.Equal(new Vector3(10f, 2f, 5f), tween.Transform.LocalPosition);
    }
}
