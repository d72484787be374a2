/*
 * Turns one flight control's source into an axis value from -1 to 1 or a button state.
 * GetAxisInput and GetButton switch on Source; the reflected case goes through Bind, which turns
 * the named public member into a compiled delegate and keeps it until the component or the name
 * changes. GetButtonPressed relies on the previous state that GetButton stores to find new
 * presses. Attach has to run before named inputs are read: without an engine they count as 0 or
 * unpressed, and no warning is logged.
 */
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Platform.Core;

namespace Game.Flight;

/// <summary>
/// Where one flight control takes its value from: a named input axis or button, a value published by another
/// component (an on-screen control, the tilt reader), or a value set from code. The owner attaches it to itself at
/// wake-up so that named inputs and warnings reach its engine.
/// </summary>
internal sealed class InputController
{
    public InputSource Source = InputSource.InputManager;
    public bool Invert;
    public string AxisName = "";
    public string ButtonName = "";
    public object? ReflectedComponent;
    public int ReflectedComponentIndex;
    public int ReflectedFieldIndex;
    public int ReflectedFieldVector2Axis;
    public int ReflectedFieldVector3Axis;
    public Type? ReflectedFieldType;
    public string ReflectedFieldName = "";
    public float ManualInput;
    public bool ManualButtonPressed;
    public bool ButtonPressedLastFrame;
    public bool ButtonWasPressedThisFrame;

    Platform.Core.Engine? engine;

    // the published member, compiled once per (component type, name) so that reading it allocates nothing
    object? boundComponent;
    string? boundName;
    Func<object, float>? readFloat;
    Func<object, Vector2>? readVector2;
    Func<object, Vector3>? readVector3;
    Func<object, bool>? readBool;

    public InputController() { }

    public InputController(string axisName, string buttonName = "", bool invert = false)
    {
        AxisName = axisName;
        ButtonName = buttonName;
        Invert = invert;
    }

    /// <summary>Gives the binding its owner's engine (for named inputs and log lines).</summary>
    public void Attach(Behaviour owner) => engine = owner.Engine;

    public float GetAxisInput()
    {
        float v = 0f;
        switch (Source)
        {
            case InputSource.Manual:
                v = ManualInput;
                break;
            case InputSource.Reflected:
                v = ReadReflectedAxis();
                break;
            default:
                if (AxisName.Length == 0)
                    engine?.Log.Warning("InputController - Trying to get input from InputManager with no axis defined.");
                else if (engine != null) v = engine.Input.GetAxis(AxisName);
                break;
        }
        // Clamping after the switch holds reflected values to the same range as the rest: a
        // published 3 becomes 1, or -1 with Invert set.
        v = Math.Clamp(v, -1f, 1f);
        return Invert ? -v : v;
    }

    /// <summary>
    /// Each call moves the press detection on by one step, so poll an instance once per frame: a
    /// second call while the button is held clears ButtonWasPressedThisFrame again.
    /// </summary>
    public bool GetButton()
    {
        bool state = false;
        switch (Source)
        {
            case InputSource.Manual:
                state = ManualButtonPressed;
                break;
            case InputSource.Reflected:
                Bind();
                state = readBool != null && ReflectedComponent != null && readBool(ReflectedComponent);
                break;
            default:
                if (ButtonName.Length == 0)
                    engine?.Log.Warning("InputController - Trying to get input from InputManager with no button defined.");
                else if (engine != null) state = engine.Input.GetButton(ButtonName);
                break;
        }
        // Inverting comes before the press test, so an inverted button reports its press when the
        // real one is let go.
        state ^= Invert;
        ButtonWasPressedThisFrame = state && !ButtonPressedLastFrame;
        ButtonPressedLastFrame = state;
        return state;
    }

    public bool GetButtonPressed()
    {
        GetButton();
        return ButtonWasPressedThisFrame;
    }

    public void SetInputSource(InputSource source) => Source = source;

    public void SetManualInputButtonPressed(bool pressed) => ManualButtonPressed = pressed;

    public void SetManualInputMinusOneToOne(float v)
    {
        // The value is stored whatever the source is, and takes effect once Source is Manual.
        ManualInput = Math.Clamp(v, -1f, 1f);
        if (Source != InputSource.Manual)
            engine?.Log.Warning("InputController - Setting manual input when not in manual input mode.");
    }

    float ReadReflectedAxis()
    {
        Bind();
        var c = ReflectedComponent;
        if (c == null) return 0f;
        if (readFloat != null) return readFloat(c);
        if (readVector2 != null)
        {
            var v = readVector2(c);
            return ReflectedFieldVector2Axis == 1 ? v.Y : v.X;
        }
        if (readVector3 != null)
        {
            var v = readVector3(c);
            // Index 1 picks Y and 2 picks Z; any other index falls back to X.
            return ReflectedFieldVector3Axis switch { 1 => v.Y, 2 => v.Z, _ => v.X };
        }
        return 0f;
    }

    void Bind()
    {
        // The key is the component instance and the name, so another object of the same type
        // compiles again. A failed lookup is remembered too and not repeated on each read.
        if (ReferenceEquals(boundComponent, ReflectedComponent) && boundName == ReflectedFieldName) return;
        boundComponent = ReflectedComponent;
        boundName = ReflectedFieldName;
        // At most one reader may be set: a leftover one would cast the new component to the old
        // type and throw.
        readFloat = null; readVector2 = null; readVector3 = null; readBool = null;
        if (ReflectedComponent == null || ReflectedFieldName.Length == 0) return;
        var type = ReflectedComponent.GetType();
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        // A public field wins; a property is tried only when no field has the name.
        MemberInfo? member = type.GetField(ReflectedFieldName, flags);
        Type? memberType = (member as FieldInfo)?.FieldType;
        if (member == null && type.GetProperty(ReflectedFieldName, flags) is { CanRead: true } p)
        {
            member = p;
            memberType = p.PropertyType;
        }
        if (member == null) return;
        ReflectedFieldType = memberType;
        // Types must match exactly. An int or double member leaves all four readers null, so the
        // axis reads 0 and the button false before Invert.
        if (memberType == typeof(float)) readFloat = Compile<float>(type, member);
        else if (memberType == typeof(Vector2)) readVector2 = Compile<Vector2>(type, member);
        else if (memberType == typeof(Vector3)) readVector3 = Compile<Vector3>(type, member);
        else if (memberType == typeof(bool)) readBool = Compile<bool>(type, member);
    }

    static Func<object, T> Compile<T>(Type type, MemberInfo member)
    {
        var o = Expression.Parameter(typeof(object), "o");
        // The delegate takes an object, so the component is cast to its runtime type before the
        // member is read.
        var read = Expression.MakeMemberAccess(Expression.Convert(o, type), member);
        return Expression.Lambda<Func<object, T>>(read, o).Compile();
    }
}
