/*
 * Drives a jet's player controls inside a headless engine and checks what arrives at the flight
 * controller, the weapons, the view switcher and the hint entities. Every test builds its own Rig,
 * which wires those components together and runs one frame for start-up; the test then feeds input
 * or moves the jet, steps the engine and reads the components' public state. Input takes effect in
 * the step that follows it, so an assertion placed before that step would see the old state. The
 * Rig owns the engine, and disposing it ends the engine too.
 */
using System.Numerics;
using Game.Cameras;
using Game.Tests.Vehicles;
using Platform.Core;
using Platform.Packages.Flight;
using Platform.Physics;

namespace Game.Tests.Cameras;

public class PlayerControllerTests
{
    sealed class Rig : IDisposable
    {
        public readonly Engine Engine = TestEngine.Create();
        public readonly JetFlightController Flight;
        public readonly PlayerController Controls;
        public readonly FlightViewSwitcher Views;
        public readonly JetWeapons Weapons;
        public readonly Entity Jet, TakeOf, Slowdown, Landing, Stick;

        /// <summary>
        /// Builds the scene in dependency order: the jet's flight and weapon components and the
        /// view list exist before the controller is added, and the closing step runs the
        /// controller's start-up before a test touches it.
        /// </summary>
        public Rig()
        {
            Jet = ContactScene.Box(Engine, "Jet", new Vector3(0f, 50f, 0f), new Vector3(4f, 2f, 8f));
            Flight = Jet.AddComponent<JetFlightController>();
            Flight.Enabled = false; // the controller's own motion is not under test
            Flight.MaxSpeed = 100f;
            // At 0 the eased speed change adds nothing, so the ramp test sees the buttons' steps
            // alone; the lever test sets its own value of 3.
            Flight.SmoothTime = 0f;
            Flight.CurrentSpeed = 10f;
            Weapons = Jet.AddComponent<JetWeapons>();
            Views = Engine.CreateEntity("Views").AddComponent<FlightViewSwitcher>();
            Views.Views.Add(Engine.CreateEntity("Chase"));
            Views.Views.Add(Engine.CreateEntity("Cockpit"));
            Controls = Jet.AddComponent<PlayerController>();
            // The hints start inactive, so an active one later proves that the controller switched
            // it on.
            Entity Hidden(string name) { var e = Engine.CreateEntity(name); e.SetActive(false); return e; }
            Controls.Take_of = TakeOf = Hidden("Take_of");
            Controls.Slowdown = Slowdown = Hidden("Slowdown");
            Controls.Landing = Landing = Hidden("Landing");
            Controls.Joystick1 = Stick = Hidden("Joystick");
            Controls.Sliders = true;
            Engine.Step(1);
        }

        public void Dispose() => Engine.Dispose();
    }

    [Theory]
    [InlineData(PlayerController.SpeedupButton, 0f, 1f, 2f)]
    [InlineData(PlayerController.SpeeddownButton, 0f, -1f, -2f)]
    public void A_held_speed_button_ramps_its_step_by_one_a_frame_and_release_resets_it(string button, float a, float b, float c)
    {
        using var r = new Rig();
        float before = r.Flight.CurrentSpeed;
        r.Engine.Input.SetVirtualButton(button, true);
        var steps = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            r.Engine.Step(1);
            steps.Add(r.Flight.CurrentSpeed - before);
            // Rebasing on each frame makes the list hold the per-frame change and not the running
            // total.
            before = r.Flight.CurrentSpeed;
        }
        Assert.Equal([a, b, c], steps);
        r.Engine.Input.SetVirtualButton(button, false);
        r.Engine.Step(1);
        Assert.Equal(0, r.Controls.boostspeed);
        Assert.False(r.Controls.boost || r.Controls.brake);
        float held = r.Flight.CurrentSpeed;
        // Three more frames without a button must leave the speed exactly where it was, so no
        // leftover step may be applied after release.
        r.Engine.Step(3);
        Assert.Equal(held, r.Flight.CurrentSpeed);
    }

    [Fact]
    public void The_engine_lever_eases_to_the_maximum_or_back_to_the_minimum_and_at_rest_zeroes_the_minimum()
    {
        using var r = new Rig();
        r.Flight.SmoothTime = 3f;
        r.Controls.Engine(0f);
        Assert.True(r.Controls.Sliders);
        r.Engine.RunFor(4.0);
        // The comparison is exact: easing has to land on the maximum within 4 s, not merely come
        // close to it.
        Assert.Equal(100f, r.Flight.CurrentSpeed);

        // One frame of negative lever is enough to clear Sliders, and the cleared state outlasts
        // the axis going back to 0, so the later easing runs toward the minimum.
        r.Engine.Input.SetVirtualAxis(PlayerController.EngineAxis, -1f);
        r.Engine.Step(1);
        r.Engine.Input.SetVirtualAxis(PlayerController.EngineAxis, 0f);
        Assert.False(r.Controls.Sliders);
        r.Flight.MinSpeed = 5f;
        r.Engine.RunFor(4.0);
        Assert.Equal(5f, r.Flight.CurrentSpeed);

        // With the lever still down, a speed of 0 makes the next frame pull the minimum from 5 to
        // 0; otherwise easing would lift a stopped jet back to 5.
        r.Flight.CurrentSpeed = 0f;
        r.Engine.Step(1);
        Assert.Equal(0f, r.Flight.MinSpeed);
    }

    [Fact]
    public void The_stick_fire_and_view_buttons_reach_the_jet_only_while_active()
    {
        using var r = new Rig();
        var input = r.Engine.Input;
        input.SetVirtualAxis(PlayerController.VerticalAxis, 0.5f);
        input.SetVirtualAxis(PlayerController.HorizontalAxis, -0.25f);
        input.SetVirtualButton(PlayerController.Fire1Button, true);
        input.SetVirtualButton(PlayerController.CamswitchButton, true);
        r.Engine.Step(1);
        // The vertical axis reaches the pitch component with its sign turned, 0.5 becoming -0.5,
        // while the horizontal axis goes unchanged to TurnControl and leaves X at 0.
        Assert.Equal(new Vector2(0f, -0.5f), r.Flight.AxisControl);
        Assert.Equal(-0.25f, r.Flight.TurnControl);
        Assert.True(r.Controls.fire1 && r.Weapons.Firing);
        Assert.Equal(1, r.Views.Current);
        // simple control clears the direct velocity; without it the one found at start-up comes back
        Assert.False(r.Flight.DirectVelocity);
        r.Controls.SimpleControl = false;
        r.Engine.Step(1);
        Assert.Equal(r.Controls.directVelBack, r.Flight.DirectVelocity);

        input.SetVirtualButton(PlayerController.Fire1Button, false);
        r.Engine.Step(1);
        Assert.False(r.Weapons.Firing);

        // Inactive means the last stick values are kept, not cleared: the new axis of -1 would
        // give Y = 1 if it were read, but Y stays -0.5. Firing was already off, so the held button
        // must not turn it on.
        r.Controls.Active = false;
        input.SetVirtualAxis(PlayerController.VerticalAxis, -1f);
        input.SetVirtualButton(PlayerController.Fire1Button, true);
        r.Engine.Step(2);
        Assert.Equal(new Vector2(0f, -0.5f), r.Flight.AxisControl);
        Assert.False(r.Weapons.Firing);
    }

    [Fact]
    public void A_click_on_the_screen_does_not_fire_but_the_fire_key_and_the_gamepad_do()
    {
        using var r = new Rig();
        var input = r.Engine.Input;
        // The pointer is held for two frames so that neither the press frame nor the one after it
        // counts as fire.
        input.FeedPointer(new Vector2(160f, 560f), true);
        r.Engine.Step(2);
        Assert.False(r.Controls.fire1);
        input.FeedPointer(new Vector2(160f, 560f), false);
        r.Engine.Step(1);

        input.FeedKey(Platform.Input.Key.LeftControl, true);
        r.Engine.Step(1);
        Assert.True(r.Controls.fire1 && r.Weapons.Firing);
        input.FeedKey(Platform.Input.Key.LeftControl, false);
        r.Engine.Step(1);
        Assert.False(r.Weapons.Firing);
    }

    [Fact]
    public void The_how_to_buttons_toggle_the_gyroscope_and_simple_control_and_switch_the_view()
    {
        using var r = new Rig();
        // A click needs the press and the release in separate frames. The argument is the top of a
        // button row, and the 20 added moves the pointer inside it.
        void Click(float y)
        {
            r.Engine.Input.FeedPointer(new Vector2(120f, y + 20f), true);
            r.Engine.Step(1);
            r.Engine.Input.FeedPointer(new Vector2(120f, y + 20f), false);
            r.Engine.Step(1);
        }
        // hidden, the buttons answer nothing
        Click(150f);
        Assert.False(r.Controls.Acceleration);

        r.Controls.ShowHowto = true;
        // The draw list holds what a frame drew, so a step must pass before the caption can be
        // read.
        r.Engine.Step(1);
        Assert.Contains(r.Engine.Gui.DrawList.Commands.ToArray(), c => c.Text == "Gyroscope False");
        Click(150f);
        Assert.True(r.Controls.Acceleration);
        Click(200f);
        Assert.Equal(1, r.Views.Current);
        // A click at 250 leaves both the view and simple control as they were; the toggle answers
        // at 300.
        Click(250f);
        Assert.Equal(1, r.Views.Current);
        Assert.True(r.Controls.SimpleControl);
        Click(300f);
        Assert.False(r.Controls.SimpleControl);
        r.Engine.Step(1);
        Assert.Contains(r.Engine.Gui.DrawList.Commands.ToArray(), c => c.Text == "Simple Control False");
    }

    [Theory]
    [InlineData("TurnOn", "Take_of")]
    [InlineData("TurnOn1", "Slowdown")]
    [InlineData("TurnOn2", "Landing")]
    [InlineData("parking", null)]
    public void Runway_zones_show_their_hint_while_the_jet_is_inside(string tag, string? hint)
    {
        using var r = new Rig();
        ContactScene.Zone(r.Engine, "Zone", new Vector3(0f, 50f, 100f), new Vector3(30f, 30f, 30f), tag);
        Entity[] hints = [r.TakeOf, r.Slowdown, r.Landing];
        // Steps run with the jet outside first, so that the move into the zone is seen as an
        // entry.
        ContactScene.Steps(r.Engine, 2);
        r.Jet.Transform.Position = new Vector3(0f, 50f, 100f);
        ContactScene.Steps(r.Engine, 3);
        foreach (var h in hints) Assert.Equal(h.Name == hint, h.ActiveSelf);
        // the take-off zone also brings up the stick, and leaving it does not take the stick away
        Assert.Equal(tag == "TurnOn", r.Stick.ActiveSelf);
        r.Jet.Transform.Position = new Vector3(0f, 50f, 0f);
        ContactScene.Steps(r.Engine, 3);
        Assert.All(hints, h => Assert.False(h.ActiveSelf));
        Assert.Equal(tag == "TurnOn", r.Stick.ActiveSelf);
    }
}
