/*
 * Checks a handful of small, unrelated behaviours: a filling ring, a bullet, spinning parts, a
 * siren, a loading bar and an animator state behaviour. Each test creates its own engine, adds the
 * behaviour to a fresh entity and advances time in known amounts, so the expected values follow
 * from rate times elapsed time. Several tests change the time scale or use fixed step lengths,
 * because they depend on whether a behaviour counts game time or real time.
 */
using System.Numerics;
using Game.Cameras;
using Game.Tests.Vehicles;
using Platform.Animation;
using Platform.Audio;
using Platform.Core;
using Platform.Maths;
using Platform.UI;

namespace Game.Tests.Cameras;

public class SmallBehaviourTests
{
    [Fact]
    public void The_spinner_with_time_2_fills_in_2_s_and_restarts_from_empty()
    {
        using var engine = TestEngine.Create();
        // A stopped game and a partly filled ring are the starting state, so the values after one
        // step can only come from the spinner's start-up.
        engine.Time.TimeScale = 0f;
        var image = UiBuild.Panel(UiBuild.Canvas(engine).Entity, "Ring", new UiRect(0, 0, 10, 10));
        image.FillAmount = 0.7f;
        var spinner = image.Entity.AddComponent<SpinnerScript>();
        spinner.circularSilder = image;
        spinner.time = 2f;

        // the start-up runs the game again and empties the ring (its first frame still ran at the old scale)
        engine.Step(1, 0.1);
        Assert.Equal(1f, engine.Time.TimeScale);
        Assert.Equal(0f, image.FillAmount);
        // Each 0.1 s step adds 0.1 / 2 = 0.05, so 10 steps give 0.5 and 9 more give 0.95.
        engine.Step(10, 0.1);
        Assert.Equal(0.5f, image.FillAmount, 4);
        engine.Step(9, 0.1);
        Assert.Equal(0.95f, image.FillAmount, 4);
        // The 20th step would reach 1, and the ring drops to exactly 0 in that same frame, so a
        // full ring is not seen after a step.
        engine.Step(1, 0.1);
        Assert.Equal(0f, image.FillAmount);
        engine.Step(1, 0.1);
        Assert.Equal(0.05f, image.FillAmount, 4);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_bullet_lives_exactly_2_s_of_real_time_and_moves_only_in_game_time(float timeScale)
    {
        using var engine = TestEngine.Create();
        var e = engine.CreateEntity("Bullet");
        // A heading of 90 degrees turns the forward axis to +x, so travel shows in X and Z must
        // stay 0.
        e.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        var bullet = e.AddComponent<Bullet>();
        // steps of 1/8 s add up exactly
        const double dt = 0.125;
        engine.Step(1, dt);
        float born = bullet.startTime;
        // The scale changes after the birth frame, so birth is the same in both cases and only the
        // flight differs.
        engine.Time.TimeScale = timeScale;
        var at = e.Transform.Position;

        // 15 steps of 0.125 s make 1.875 s, just short of the limit. At 0.8 units a second the
        // bullet has moved 1.5 units at scale 1 and none at scale 0.
        engine.Step(15, dt);
        Assert.False(e.IsDestroyed);
        Assert.Equal(1.875f, engine.Time.RealtimeSinceStartup - born, 4);
        var moved = e.Transform.Position - at;
        Assert.Equal(0.8f * 1.875f * timeScale, moved.X, 3);
        Assert.Equal(0f, moved.Z, 3);

        // the frame in which 2 s have passed ends it
        engine.Step(1, dt);
        Assert.True(e.IsDestroyed);
    }

    [Theory]
    [InlineData(true, 90f, 0f)]
    [InlineData(false, 0f, 90f)]
    public void Fans_turn_about_local_x_and_rotors_about_local_y(bool fan, float x, float y)
    {
        using var engine = TestEngine.Create();
        var e = engine.CreateEntity("Spinner");
        if (fan) e.AddComponent<rotationfan>().RotationSpeed = 45f;
        else e.AddComponent<Rotationn>().RotationL = 45f;
        engine.RunFor(2.0);
        var want = Rotations.Euler(x, y, 0f);
        // A quaternion and its negative are the same rotation, hence the absolute value; 0.9999
        // allows an error of about 1.6 degrees. The expected 90 degrees are 45 a second for 2 s.
        Assert.True(MathF.Abs(Quaternion.Dot(want, e.Transform.LocalRotation)) > 0.9999f, $"{e.Transform.LocalEulerAngles}");
    }

    [Theory]
    [InlineData("alarm", true)]
    [InlineData("Player", false)]
    public void The_siren_starts_when_the_vehicle_touches_an_alarm_entity(string tag, bool siren)
    {
        using var engine = TestEngine.Create();
        var car = ContactScene.Box(engine, "Police Car", Vector3.Zero, new Vector3(2f, 1f, 4f));
        var source = car.AddComponent<AudioSource>();
        source.Clip = engine.Audio.Sounds.Get("siren");
        source.Loop = true;
        // The source starts disabled, and its being enabled is the sign that the siren was
        // started.
        source.Enabled = false;
        car.AddComponent<alarm_script>();
        // The box falls onto the standing car, so the touch comes from a real physics contact; 120
        // steps leave time for the fall.
        ContactScene.Box(engine, "Dropped", new Vector3(0f, 2f, 0f), Vector3.One, tag, kinematic: false);
        ContactScene.Steps(engine, 120);
        Assert.Equal(siren, source.Enabled);
    }

    [Fact]
    public void The_loading_bar_gains_a_tenth_a_second_for_10_s_and_a_missing_bar_does_nothing()
    {
        using var engine = TestEngine.Create();
        var canvas = UiBuild.Canvas(engine).Entity;
        var slider = UiBuild.Slider(canvas, "Bar", new UiRect(0, 0, 100, 10));
        slider.Value = 0f;
        canvas.AddComponent<DemoSlider>().loading = slider.Entity;
        // This component has no bar assigned and is updated for the whole 15 s, so a null bar must
        // be tolerated on every frame.
        engine.CreateEntity("Empty").AddComponent<DemoSlider>();
        engine.RunFor(5.0);
        Assert.Equal(0.5f, slider.Value, 2);
        // At 15 s a rate of 0.1 would give 1.5, but the bar must stand at 1.
        engine.RunFor(10.0);
        Assert.Equal(1f, slider.Value, 2);
    }

    [Fact]
    public void Leaving_the_animator_state_clears_the_interaction_flags()
    {
        using var engine = TestEngine.Create();
        var controller = new AnimatorController();
        var fight = controller.AddState("Fight", new AnimationClip("Fight"));
        var idle = controller.AddState("Idle", new AnimationClip("Idle"));
        fight.AddBehaviour(new ResetVariablesInteraction());
        controller.AddParameter("done", AnimatorParameterType.Trigger);
        controller.AddTransition(fight, idle, AnimatorCondition.If("done"));
        var animator = engine.CreateEntity("Fighter").AddComponent<Animator>();
        animator.Controller = controller;
        string[] flags = ["ataca", "mate", "interact", "noInitiativeWin", "noInitiativeLose", "initiativeWin", "initiativeLose"];
        engine.Step(2);
        // The flags are set while Fight is active and must survive two frames there, which shows
        // that leaving the state clears them and staying in it does not.
        foreach (var f in flags) animator.SetBool(f, true);
        // This one is not in the behaviour's list and must keep its value, so clearing every
        // parameter would be wrong.
        animator.SetBool("other", true);
        engine.Step(2);
        Assert.All(flags, f => Assert.True(animator.GetBool(f)));

        animator.SetTrigger("done");
        engine.Step(2);
        Assert.Equal("Idle", animator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.All(flags, f => Assert.False(animator.GetBool(f)));
        Assert.True(animator.GetBool("other"));
    }
}
