/*
 * Checks the two camera helpers of the flight package by stepping a test engine and reading entity
 * state. The switcher test drives one FlightViewSwitcher by key, virtual button and direct call in
 * turn, so each check depends on the view left by the one before. The chase test compares a
 * JetChaseCamera with positions worked out from the jet's heading, first at rest and then after a
 * turn.
 */
using System.Numerics;
using Platform.Core;
using Platform.Input;
using Platform.Packages.Flight;

namespace Platform.Tests.Packages.Flight;

public class FlightViewTests
{
    [Fact]
    public void The_switcher_cycles_its_views_on_the_key_the_button_and_calls()
    {
        var engine = TestEngine.Create();
        var views = new List<Entity>();
        var sw = engine.Build(() =>
        {
            for (int i = 0; i < 3; i++) views.Add(engine.CreateEntity("View" + i));
            var s = engine.CreateEntity("Switcher").AddComponent<FlightViewSwitcher>();
            s.Views.AddRange(views);
            return s;
        });
        // Reads the flags anew at each call, so it reflects the latest step.
        bool[] Active() => views.Select(v => v.ActiveSelf).ToArray();

        engine.Step(1);
        Assert.Equal(new[] { true, false, false }, Active());

        engine.Input.FeedKey(Key.C, true);
        engine.Step(1);
        engine.Input.FeedKey(Key.C, false);
        engine.Step(3);
        Assert.Equal(1, sw.Current);
        Assert.Equal(new[] { false, true, false }, Active());

        // Held for three steps but expected to advance once, from view 1 to view 2: the press
        // counts, not the holding.
        engine.Input.SetVirtualButton(FlightViewSwitcher.SwitchButton, true);
        engine.Step(3);
        engine.Input.SetVirtualButton(FlightViewSwitcher.SwitchButton, false);
        engine.Step(1);
        Assert.Equal(new[] { false, false, true }, Active());

        // Wraps from the last view to the first, and takes effect without a step.
        sw.Next();
        Assert.Equal(new[] { true, false, false }, Active());

        sw.InputEnabled = false;
        engine.Input.FeedKey(Key.C, true);
        engine.Step(1);
        Assert.Equal(0, sw.Current);
    }

    [Fact]
    public void The_chase_camera_settles_behind_and_above_the_jet_and_looks_ahead()
    {
        var engine = TestEngine.Create();
        var (jet, cam) = engine.Build(() =>
        {
            var j = engine.CreateEntity("Jet");
            j.Transform.Position = new Vector3(10f, 50f, 0f);
            j.Transform.EulerAngles = new Vector3(0f, 90f, 0f); // heading east
            var c = engine.CreateEntity("Cam").AddComponent<JetChaseCamera>();
            c.Target = j.Transform;
            c.Distance = 20f;
            c.Height = 6f;
            return (j, c);
        });
        engine.Step(1);
        // East is +X, so 20 behind x = 10 is -10, and 6 above 50 is 56. One step is enough, so the
        // camera starts in place.
        Assert.True(Vector3.Distance(new Vector3(-10f, 56f, 0f), cam.Transform.Position) < 1e-3f, $"{cam.Transform.Position}");

        // a turn to the north: the camera swings round behind it
        jet.Transform.EulerAngles = Vector3.Zero;
        engine.Step(1);
        Assert.True(Vector3.Distance(new Vector3(-10f, 56f, 0f), cam.Transform.Position) > 0.5f);
        engine.RunFor(3f);
        // Facing north (+Z), behind is z = -20. The wider tolerance leaves room for an eased
        // approach.
        Assert.True(Vector3.Distance(new Vector3(10f, 56f, -20f), cam.Transform.Position) < 0.05f, $"{cam.Transform.Position}");
        Assert.True(cam.Transform.Forward.Z > 0.9f);
    }
}
