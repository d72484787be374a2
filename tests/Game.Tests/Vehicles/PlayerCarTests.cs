/*
 * Puts a parking sensor and a gate through short physics scenes and checks what they show, count
 * and leave switched on. Build lays out a bay, a hidden panel with a fill bar and a car, and
 * returns them in a Rig; the test then advances the engine, mostly through ContactScene, and reads
 * the results. The bar gains 0.3 per second of game time, so a full one takes about 3.33 s, and
 * the step counts in the parking tests rest on that rate.
 */
using System.Numerics;
using Game.Vehicles;
using Platform.Animation;
using Platform.Core;
using Platform.UI;

namespace Game.Tests.Vehicles;

public class PlayerCarTests
{
    sealed class Rig
    {
        public required Entity Car, Bay, Panel, Arrow;
        public required PlayerCar Sensor;
        public required Image Fill;
    }

    /// <summary>
    /// By default the car stands in a bay tagged LC_Tag from the first step. With inside false it
    /// starts at x = -30, well clear of the bay's edge at x = -2.
    /// </summary>
    static Rig Build(Engine engine, int level = 3, string bayTag = "LC_Tag", bool inside = true)
    {
        engine.Settings.SetInt("CurrentLevel", level);
        ContactScene.MainCamera(engine);
        var bay = ContactScene.Zone(engine, "Bay", Vector3.Zero, new Vector3(4f, 3f, 6f), bayTag);
        var panel = engine.CreateEntity("ParkingImage");
        var fill = engine.CreateEntity("Fill", panel).AddComponent<Image>();
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0f; // authored empty in the scene
        // Hidden at first, so the panel turning active marks the step on which the sensor noticed
        // the bay.
        panel.SetActive(false);
        var car = ContactScene.Box(engine, "PoliceCar", inside ? Vector3.Zero : new Vector3(-30f, 0f, 0f), new Vector3(1.8f, 1f, 4f), "Player");
        var arrow = engine.CreateEntity("Arrow", car);
        arrow.SetActive(false);
        var sensor = car.AddComponent<PlayerCar>();
        sensor.ParkingImage = panel;
        sensor.Arrow = arrow;
        sensor.fillimg = fill;
        return new Rig { Car = car, Bay = bay, Panel = panel, Arrow = arrow, Sensor = sensor, Fill = fill };
    }

    /// <summary>
    /// The same fill at three physics rates, because its length must follow game time and not the
    /// number of steps: about 167 steps at 0.02, 333 at 0.01 and 83 at 0.04.
    /// </summary>
    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.01f)]
    [InlineData(0.04f)]
    public void Bar_fills_by_game_time_then_slows_the_game_and_asks_for_success_once(float fixedStep)
    {
        using var engine = TestEngine.Create();
        engine.Time.FixedDeltaTime = fixedStep;
        var r = Build(engine);

        ContactScene.StepUntil(engine, () => r.Panel.ActiveSelf, 5);
        Assert.True(r.Sensor.Isparked);
        float entered = engine.Time.GameTime;

        ContactScene.StepUntil(engine, () => engine.Time.TimeScale != 1f, 1000);
        float took = engine.Time.GameTime - entered;

        // The bar can only become full on a step, so one step either way is allowed: 3.31 to 3.35
        // s at 0.02.
        Assert.InRange(took, 1f / 0.3f - fixedStep, 1f / 0.3f + fixedStep);
        Assert.Equal(0.1f, engine.Time.TimeScale);
        Assert.False(r.Sensor.Isparked);
        Assert.False(r.Panel.ActiveSelf);
        Assert.Equal(1f, r.Fill.FillAmount);
        Assert.Equal(1, r.Sensor.SuccessRequests);

        // The car still stands in the bay, so a repeated request would show up here.
        ContactScene.Steps(engine, 100);
        Assert.Equal(1, r.Sensor.SuccessRequests);
        Assert.Equal(0.1f, engine.Time.TimeScale);
    }

    [Fact]
    public void Leaving_the_bay_empties_the_bar_and_a_new_stay_starts_over()
    {
        using var engine = TestEngine.Create();
        var r = Build(engine);
        ContactScene.StepUntil(engine, () => r.Panel.ActiveSelf, 5);
        ContactScene.Steps(engine, 100); // 2 s
        // One step is worth 0.006, so three decimals also catch a single step too many or too few.
        Assert.Equal(0.6f, r.Fill.FillAmount, 3);

        r.Car.Transform.Position = new Vector3(-30f, 0f, 0f);
        ContactScene.StepUntil(engine, () => !r.Panel.ActiveSelf, 5);
        Assert.Equal(0f, r.Fill.FillAmount);
        Assert.False(r.Sensor.Isparked);

        r.Car.Transform.Position = Vector3.Zero;
        ContactScene.StepUntil(engine, () => r.Panel.ActiveSelf, 5);
        // From empty, 3 s reach only 0.9; a bar that had kept its 0.6 would be full after 1.33 s.
        ContactScene.Steps(engine, 150); // 3 s: not yet full again
        Assert.Equal(1f, engine.Time.TimeScale);
        Assert.Equal(0, r.Sensor.SuccessRequests);
        // The last 0.1 needs about 17 steps, so 30 leave some room.
        ContactScene.StepUntil(engine, () => r.Sensor.SuccessRequests == 1, 30);
    }

    [Fact]
    public void Bar_holds_while_its_panel_is_hidden()
    {
        using var engine = TestEngine.Create();
        var r = Build(engine);
        ContactScene.StepUntil(engine, () => r.Panel.ActiveSelf, 5);
        ContactScene.Steps(engine, 50);
        float held = r.Fill.FillAmount;

        r.Panel.SetActive(false);
        // 200 steps are 4 s, longer than a whole fill, with the car still in the bay.
        ContactScene.Steps(engine, 200);

        Assert.Equal(held, r.Fill.FillAmount);
        Assert.Equal(0, r.Sensor.SuccessRequests);
    }

    [Fact]
    public void Other_volumes_do_nothing()
    {
        using var engine = TestEngine.Create();
        var r = Build(engine, bayTag: "parking");
        // 5 s would fill the bar if the tag were ignored.
        ContactScene.Steps(engine, 250);
        Assert.False(r.Panel.ActiveSelf);
        Assert.False(r.Sensor.Isparked);
        Assert.Equal(0f, r.Fill.FillAmount);
    }

    /// <summary>
    /// The car starts outside the bay and the arrow inactive, so the bay plays no part in the
    /// result.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    public void Guidance_arrow_is_shown_at_start_up_in_level_1_only(int level, bool shown)
    {
        using var engine = TestEngine.Create();
        var r = Build(engine, level, inside: false);
        engine.Step(1);
        Assert.Equal(shown, r.Arrow.ActiveSelf);
    }
}

public class GateControllerTests
{
    [Theory]
    [InlineData("fails", true)]
    [InlineData("Player", false)]
    [InlineData(Entity.Untagged, false)]
    public void Gate_opens_for_fails_objects_and_stays_open(string tag, bool opens)
    {
        using var engine = TestEngine.Create();
        var zone = ContactScene.Zone(engine, "GateZone", Vector3.Zero, new Vector3(4f, 3f, 4f));
        var gate = engine.CreateEntity("Gate").AddComponent<Animator>();
        zone.AddComponent<GateController>().Gate = gate;
        var mover = ContactScene.Box(engine, "Mover", Vector3.Zero, Vector3.One, tag);

        ContactScene.Steps(engine, 5);
        Assert.Equal(opens, gate.GetBool("Open"));

        // Leaving must not change the flag either way: an opened gate stays open, and one that
        // ignored the mover stays shut.
        mover.Transform.Position = new Vector3(-30f, 0f, 0f);
        ContactScene.Steps(engine, 5);
        Assert.Equal(opens, gate.GetBool("Open"));
    }
}
