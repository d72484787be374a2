/*
 * Checks how an InputController turns its source, be it a manual value, a named axis or button, or
 * a field read by reflection, into axis and button values. The fixture builds one engine with an
 * Owner behaviour, and Attached binds a controller to that owner before it is queried. Tests set
 * the source, step the engine where key input is involved, then compare the returned values and
 * the logged warnings.
 */
using System.Numerics;
using Game.Flight;
using Platform.Core;
using Platform.Input;

namespace Game.Tests.Flight;

public sealed class InputControllerTests : IDisposable
{
    readonly Platform.Core.Engine engine = TestEngine.Create();
    /// <summary>
    /// Collects warning messages in order. xUnit constructs the class anew for each test case, so
    /// the list starts empty and can be compared as a whole.
    /// </summary>
    readonly List<string> warnings = new();
    readonly Owner owner;

    /// <summary>
    /// Supplies the fields that reflected bindings look up by name, one for each supported type,
    /// and a string for the unsupported case.
    /// </summary>
    sealed class Owner : Behaviour
    {
        public Vector2 Published2;
        public Vector3 Published3;
        public float PublishedFloat;
        public bool PublishedButton;
        public string Other = "x";
    }

    public InputControllerTests()
    {
        // Other log levels are dropped, so ordinary messages cannot upset the exact comparisons of
        // warnings.
        engine.Log.AddSink((level, m) => { if (level == LogLevel.Warning) warnings.Add(m); });
        owner = engine.Build(() => engine.CreateEntity("Owner").AddComponent<Owner>());
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Binds the controller to the owner and returns it, so construction and attachment fit in one
    /// expression.
    /// </summary>
    InputController Attached(InputController c)
    {
        c.Attach(owner);
        return c;
    }

    [Fact]
    public void Manual_input_is_kept_in_range_and_warns_outside_manual_mode()
    {
        var manual = Attached(new InputController { Source = InputSource.Manual });
        manual.SetManualInputMinusOneToOne(2f);
        Assert.Equal(1f, manual.ManualInput);
        Assert.Equal(1f, manual.GetAxisInput());
        Assert.Empty(warnings);

        // Key.T is never pressed here, so the axis reads 0 and any manual value leaking into it
        // would show.
        engine.Input.AddAxis("Test").Positive = Key.T;
        var named = Attached(new InputController("Test"));
        // The value is still clamped and stored in the wrong mode; the call warns but does not
        // refuse.
        named.SetManualInputMinusOneToOne(2f);
        Assert.Equal(1f, named.ManualInput);
        Assert.Equal(["InputController - Setting manual input when not in manual input mode."], warnings);
        // the binding still reads its own source
        Assert.Equal(0f, named.GetAxisInput());
    }

    /// <summary>
    /// Columns are field name, vector element, inversion and expected reading. PublishedFloat holds
    /// -0.75, so inversion gives 0.75; a field name that does not exist reads 0 and does not throw.
    /// </summary>
    public static TheoryData<string, int, bool, float> Published => new()
    {
        { nameof(Owner.Published2), 1, true, -1f },   // the y element, clamped, then negated
        { nameof(Owner.Published2), 0, false, 0.25f },
        { nameof(Owner.Published3), 2, false, -0.5f },
        { nameof(Owner.PublishedFloat), 0, true, 0.75f },
        { nameof(Owner.Other), 0, false, 0f },        // a field of another type reads 0
        { "Missing", 0, false, 0f },
    };

    [Theory]
    [MemberData(nameof(Published))]
    public void Reflected_axes_read_the_named_published_value(string field, int element, bool invert, float expected)
    {
        // The y value of 3 is outside the axis range on purpose: clamped to 1 and then inverted,
        // it reads -1.
        owner.Published2 = new Vector2(0.25f, 3f);
        owner.Published3 = new Vector3(0.1f, 0.2f, -0.5f);
        owner.PublishedFloat = -0.75f;
        // Both vector settings get the same element, and the type of the named field decides which
        // one applies.
        var c = Attached(new InputController
        {
            Source = InputSource.Reflected, ReflectedComponent = owner, ReflectedFieldName = field, Invert = invert,
            ReflectedFieldVector2Axis = element, ReflectedFieldVector3Axis = element,
        });
        Assert.Equal(expected, c.GetAxisInput(), 5);
    }

    [Fact]
    public void A_button_held_for_three_frames_is_pressed_only_in_the_first()
    {
        var reflected = Attached(new InputController
        {
            Source = InputSource.Reflected, ReflectedComponent = owner, ReflectedFieldName = nameof(Owner.PublishedButton),
        });
        var named = Attached(new InputController("", "Jump"));
        var pressed = new List<(bool, bool)>();
        owner.PublishedButton = true;
        engine.Input.FeedKey(Key.Space, true);
        for (int frame = 0; frame < 3; frame++)
        {
            engine.Step(1);
            // Each controller is asked once per frame, because the query itself uses up the press.
            pressed.Add((reflected.GetButtonPressed(), named.GetButtonPressed()));
        }
        Assert.Equal([(true, true), (false, false), (false, false)], pressed);
        owner.PublishedButton = false;
        engine.Input.FeedKey(Key.Space, false);
        engine.Step(1);
        Assert.False(reflected.GetButton());
        Assert.False(named.GetButton());
        // a second query in the same frame no longer sees the edge
        owner.PublishedButton = true;
        // No engine step lies between setting the field and this query, so the field is read at
        // the moment of asking.
        Assert.True(reflected.GetButtonPressed());
        Assert.False(reflected.GetButtonPressed());
    }

    [Fact]
    public void An_unconfigured_binding_yields_nothing_and_warns_on_every_query()
    {
        var c = Attached(new InputController());
        Assert.Equal(0f, c.GetAxisInput());
        Assert.False(c.GetButton());
        Assert.False(c.GetButton());
        // Two button queries give two identical warnings: repeats are not suppressed, and the
        // order follows the calls.
        Assert.Equal(
            ["InputController - Trying to get input from InputManager with no axis defined.",
             "InputController - Trying to get input from InputManager with no button defined.",
             "InputController - Trying to get input from InputManager with no button defined."], warnings);
    }

    [Fact]
    public void An_inverted_button_is_held_while_its_source_is_released()
    {
        var c = Attached(new InputController { Source = InputSource.Manual, Invert = true });
        // With nothing pressed, inversion makes the button count as held, and the first query
        // already reports that as a press.
        Assert.True(c.GetButtonPressed());
        c.SetManualInputButtonPressed(true);
        Assert.False(c.GetButton());
    }
}
