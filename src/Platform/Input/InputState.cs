using System.Numerics;

namespace Platform.Input;

/// <summary>
/// Keyboard, pointer, gamepad and named-axis state for one frame. The host feeds raw events between frames
/// (<see cref="FeedKey"/>, <see cref="FeedPointer(Vector2, bool)"/>, ...); <see cref="BeginFrame"/> turns what was fed
/// into this frame's state. Presses and releases are queued: a key or button pressed and released between two frames
/// reads as pressed this frame and released this frame, and as held during that frame.
/// Pointer positions are in screen units: the 1280x720 reference screen, origin top-left, y down.
/// </summary>
public sealed class InputState
{
    const int KeyCount = (int)Key.Pause + 1;
    const int MouseButtonCount = 3;
    /// <summary>Screen units of mouse travel per unit of "Mouse X" / "Mouse Y".</summary>
    public const float MouseAxisScale = 0.1f;
    public const float ScrollAxisScale = 0.1f;

    public static readonly Vector2 ScreenSize = new(1280f, 720f);

    readonly Edges keys = new(KeyCount), mouse = new(MouseButtonCount);

    Vector2 fedPosition, fedPressPosition, fedReleasePosition, fedMouseDelta;
    float fedScroll;
    bool fedPointerSeen;

    GamepadState fedPad, pad;
    GamepadButtons fedPadPressed, fedPadReleased, padPressed, padReleased;

    bool tapEndPending;
    Vector2 tapEndPosition;

    readonly Dictionary<string, InputAxis> axes = new();
    readonly List<InputAxis> axisList = new();
    readonly Dictionary<string, InputButton> buttons = new();
    readonly List<InputButton> buttonList = new();

    int frame;
    bool inInputPhase;

    public InputState()
    {
        var h = AddAxis("Horizontal");
        h.Positive = Key.RightArrow; h.Negative = Key.LeftArrow; h.AltPositive = Key.D; h.AltNegative = Key.A;
        h.Analog.Add(new(AnalogSource.LeftStickX, 1f, 0.19f));
        h.Analog.Add(new(AnalogSource.DPadX));
        var v = AddAxis("Vertical");
        v.Positive = Key.UpArrow; v.Negative = Key.DownArrow; v.AltPositive = Key.W; v.AltNegative = Key.S;
        v.Analog.Add(new(AnalogSource.LeftStickY, 1f, 0.19f));
        v.Analog.Add(new(AnalogSource.DPadY));
        v.Analog.Add(new(AnalogSource.Triggers, 1f, 0.05f));
        var mx = AddAxis("Mouse X");
        mx.Analog.Add(new(AnalogSource.MouseX, MouseAxisScale));
        mx.Analog.Add(new(AnalogSource.RightStickX, 1f, 0.19f));
        var my = AddAxis("Mouse Y");
        my.Analog.Add(new(AnalogSource.MouseY, MouseAxisScale));
        my.Analog.Add(new(AnalogSource.RightStickY, 1f, 0.19f));
        AddAxis("Mouse ScrollWheel").Analog.Add(new(AnalogSource.ScrollWheel, ScrollAxisScale));

        AddButton("Fire1", GamepadButtons.South, MouseButton.Left, Key.LeftControl);
        AddButton("Fire2", GamepadButtons.East, MouseButton.Right, Key.LeftAlt);
        AddButton("Fire3", GamepadButtons.West, MouseButton.Middle, Key.LeftShift);
        AddButton("Jump", GamepadButtons.North, null, Key.Space);
        AddButton("Submit", GamepadButtons.South, null, Key.Enter, Key.KeypadEnter);
        AddButton("Cancel", GamepadButtons.East, null, Key.Escape);
    }

    /// <summary>Frames begun so far.</summary>
    public int FrameCount => frame;

    /// <summary>Raised at the end of <see cref="BeginFrame"/>, while this frame's input is fresh (pointer event
    /// dispatch runs here, before any behaviour's update).</summary>
    internal event Action? FrameBegan;

    // ---- feeding (host, tests) ----

    public void FeedKey(Key key, bool down)
    {
        if ((uint)key < KeyCount && key != Key.None) keys.Feed((int)key, down);
    }

    /// <summary>A press taken from an event queue: a key already held was released and pressed again. Follow it with
    /// <see cref="FeedKey"/> for the key's current state, so a press and release between two frames still counts.</summary>
    public void FeedKeyPress(Key key)
    {
        if ((uint)key >= KeyCount || key == Key.None) return;
        if (keys.Fed((int)key)) keys.Feed((int)key, false);
        keys.Feed((int)key, true);
    }

    /// <summary>Moves the pointer.</summary>
    public void FeedPointer(Vector2 position)
    {
        fedPosition = position;
        fedPointerSeen = true;
    }

    /// <summary>Moves the pointer and sets the primary (left) button.</summary>
    public void FeedPointer(Vector2 position, bool down)
    {
        FeedPointer(position);
        FeedMouseButton(MouseButton.Left, down);
    }

    /// <summary>Sets a mouse button at the last fed pointer position.</summary>
    public void FeedMouseButton(MouseButton button, bool down)
    {
        int b = (int)button;
        if ((uint)b >= MouseButtonCount) return;
        bool was = mouse.Fed(b);
        mouse.Feed(b, down);
        if (b != 0 || was == down) return;
        if (down) fedPressPosition = fedPosition;
        else fedReleasePosition = fedPosition;
    }

    /// <summary>Wheel notches, positive away from the user.</summary>
    public void FeedScroll(float notches) => fedScroll += notches;

    /// <summary>Pointer travel in screen units (y down); accumulates until the next frame.</summary>
    public void FeedMouseDelta(Vector2 delta) => fedMouseDelta += delta;

    public void FeedGamepad(in GamepadState state)
    {
        var before = fedPad.Connected ? fedPad.Buttons : GamepadButtons.None;
        var now = state.Connected ? state.Buttons : GamepadButtons.None;
        fedPadPressed |= now & ~before;
        fedPadReleased |= before & ~now;
        fedPad = state;
    }

    /// <summary>Lets go of every key and button (the window lost focus).</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < KeyCount; i++) keys.Feed(i, false);
        for (int i = 0; i < MouseButtonCount; i++) FeedMouseButton((MouseButton)i, false);
        var p = fedPad; p.Buttons = GamepadButtons.None; p.LeftStick = p.RightStick = default; p.LeftTrigger = p.RightTrigger = 0f;
        FeedGamepad(p);
    }

    // ---- the frame ----

    internal void BeginFrame(float unscaledDeltaTime)
    {
        frame++;
        keys.Take();
        mouse.Take();

        PreviousPointerPosition = PointerPosition;
        if (fedPointerSeen) PointerPosition = fedPosition;
        PressPosition = mouse.Down(0) ? fedPressPosition : PointerPosition;
        ReleasePosition = mouse.Up(0) ? fedReleasePosition : PointerPosition;
        MouseDelta = fedMouseDelta; fedMouseDelta = default;
        ScrollDelta = fedScroll; fedScroll = 0f;

        pad = fedPad;
        padPressed = fedPadPressed; padReleased = fedPadReleased;
        fedPadPressed = fedPadReleased = GamepadButtons.None;

        UpdateTouch();

        bool any = false, anyDown = false;
        for (int i = 1; i < KeyCount; i++) { any |= keys.HeldOrDown(i); anyDown |= keys.Down(i); }
        for (int i = 0; i < MouseButtonCount; i++) { any |= mouse.HeldOrDown(i); anyDown |= mouse.Down(i); }
        AnyKey = any; AnyKeyDown = anyDown;

        float dt = unscaledDeltaTime > 0f ? unscaledDeltaTime : 0f;
        for (int i = 0; i < axisList.Count; i++) axisList[i].Update(this, dt);
        for (int i = 0; i < buttonList.Count; i++) buttonList[i].Update(this);

        inInputPhase = true;
        try { FrameBegan?.Invoke(); }
        finally { inInputPhase = false; }
    }

    void UpdateTouch()
    {
        bool pressed = mouse.Down(0), released = mouse.Up(0), held = mouse.Held(0);
        var delta = PointerPosition - PreviousPointerPosition;
        if (pressed)
        {
            // a tap within one frame begins now and ends next frame, so touch readers see both phases
            tapEndPending = released && !held;
            tapEndPosition = ReleasePosition;
            primaryTouch = new Touch(0, PressPosition, default, TouchPhase.Began, 1);
            TouchCount = 1;
        }
        else if (tapEndPending)
        {
            tapEndPending = false;
            primaryTouch = new Touch(0, tapEndPosition, default, TouchPhase.Ended, 1);
            TouchCount = 1;
        }
        else if (held)
        {
            primaryTouch = new Touch(0, PointerPosition, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, 1);
            TouchCount = 1;
        }
        else if (released)
        {
            primaryTouch = new Touch(0, ReleasePosition, delta, TouchPhase.Ended, 1);
            TouchCount = 1;
        }
        else TouchCount = 0;
    }

    // ---- keys ----

    /// <summary>Held now, or pressed during this frame.</summary>
    public bool GetKey(Key key) => (uint)key < KeyCount && keys.HeldOrDown((int)key);
    public bool GetKeyDown(Key key) => (uint)key < KeyCount && keys.Down((int)key);
    public bool GetKeyUp(Key key) => (uint)key < KeyCount && keys.Up((int)key);
    public bool AnyKey { get; private set; }
    public bool AnyKeyDown { get; private set; }

    /// <summary>The device back key (Escape on a desktop) went down this frame.</summary>
    public bool BackPressed => GetKeyDown(Key.Back);
    /// <summary>The device back key came up this frame.</summary>
    public bool BackReleased => GetKeyUp(Key.Back);

    // ---- pointer ----

    public bool GetMouseButton(MouseButton b) => (uint)b < MouseButtonCount && mouse.HeldOrDown((int)b);
    public bool GetMouseButtonDown(MouseButton b) => (uint)b < MouseButtonCount && mouse.Down((int)b);
    public bool GetMouseButtonUp(MouseButton b) => (uint)b < MouseButtonCount && mouse.Up((int)b);
    public bool GetMouseButton(int b) => GetMouseButton((MouseButton)b);
    public bool GetMouseButtonDown(int b) => GetMouseButtonDown((MouseButton)b);
    public bool GetMouseButtonUp(int b) => GetMouseButtonUp((MouseButton)b);

    /// <summary>Whether the primary button is still held after this frame's events (a tap within the frame is not).</summary>
    public bool PointerHeldAtEnd => mouse.Held(0);
    /// <summary>Whether the primary button was held at the end of the previous frame.</summary>
    public bool PointerHeldBefore => mouse.HeldBefore(0);

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PreviousPointerPosition { get; private set; }
    /// <summary>Where the primary button went down this frame (the pointer position when it did not).</summary>
    public Vector2 PressPosition { get; private set; }
    /// <summary>Where the primary button came up this frame (the pointer position when it did not).</summary>
    public Vector2 ReleasePosition { get; private set; }
    /// <summary>The pointer with the origin at the bottom-left corner and y up.</summary>
    public Vector2 PointerPositionFromBottom => new(PointerPosition.X, ScreenSize.Y - PointerPosition.Y);
    /// <summary>Pointer travel this frame in screen units, y down.</summary>
    public Vector2 MouseDelta { get; private set; }
    /// <summary>Wheel notches this frame, positive away from the user.</summary>
    public float ScrollDelta { get; private set; }

    // ---- touch: the pointer is the primary touch ----

    Touch primaryTouch;
    public int TouchCount { get; private set; }

    public Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index));
        return primaryTouch;
    }

    // ---- gamepad ----

    public bool GamepadConnected => pad.Connected;
    public GamepadState Gamepad => pad;
    public bool GetGamepadButton(GamepadButtons b) => pad.Connected && (pad.Buttons & b) != 0 || (padPressed & b) != 0;
    public bool GetGamepadButtonDown(GamepadButtons b) => (padPressed & b) != 0;
    public bool GetGamepadButtonUp(GamepadButtons b) => (padReleased & b) != 0;

    internal float ReadAnalog(AnalogSource s)
    {
        if (s <= AnalogSource.ScrollWheel)
            return s switch
            {
                AnalogSource.MouseX => MouseDelta.X,
                AnalogSource.MouseY => -MouseDelta.Y,
                _ => ScrollDelta,
            };
        if (!pad.Connected) return 0f;
        return s switch
        {
            AnalogSource.LeftStickX => pad.LeftStick.X,
            AnalogSource.LeftStickY => pad.LeftStick.Y,
            AnalogSource.RightStickX => pad.RightStick.X,
            AnalogSource.RightStickY => pad.RightStick.Y,
            AnalogSource.Triggers => pad.RightTrigger - pad.LeftTrigger,
            AnalogSource.LeftTrigger => pad.LeftTrigger,
            AnalogSource.RightTrigger => pad.RightTrigger,
            AnalogSource.DPadX => Dir(GamepadButtons.DPadRight, GamepadButtons.DPadLeft),
            AnalogSource.DPadY => Dir(GamepadButtons.DPadUp, GamepadButtons.DPadDown),
            _ => 0f,
        };
    }

    float Dir(GamepadButtons pos, GamepadButtons neg) =>
        ((pad.Buttons & pos) != 0 ? 1f : 0f) - ((pad.Buttons & neg) != 0 ? 1f : 0f);

    // ---- named axes and buttons ----

    /// <summary>Adds a named axis, or returns the existing one of that name to configure further.</summary>
    public InputAxis AddAxis(string name)
    {
        if (axes.TryGetValue(name, out var a)) return a;
        a = new InputAxis(name);
        axes.Add(name, a);
        axisList.Add(a);
        return a;
    }

    public InputAxis? FindAxis(string name) => axes.GetValueOrDefault(name);
    public bool HasAxis(string name) => axes.ContainsKey(name);

    /// <summary>The smoothed value of a named axis; 0 for a name nobody registered.</summary>
    public float GetAxis(string name) => axes.TryGetValue(name, out var a) ? a.Value : 0f;
    public float GetAxisRaw(string name) => axes.TryGetValue(name, out var a) ? a.RawValue : 0f;

    /// <summary>An on-screen control's value for the named axis (registers the axis when new).</summary>
    public void SetVirtualAxis(string name, float value) => AddAxis(name).VirtualValue = value;

    public void ResetAxes()
    {
        foreach (var a in axisList) a.Reset();
    }

    public InputButton AddButton(string name)
    {
        if (buttons.TryGetValue(name, out var b)) return b;
        b = new InputButton(name);
        buttons.Add(name, b);
        buttonList.Add(b);
        return b;
    }

    InputButton AddButton(string name, GamepadButtons pad, MouseButton? m, params Key[] ks)
    {
        var b = AddButton(name);
        b.Gamepad = pad;
        if (m.HasValue) b.MouseButtons.Add(m.Value);
        b.Keys.AddRange(ks);
        return b;
    }

    public InputButton? FindButton(string name) => buttons.GetValueOrDefault(name);
    public bool HasButton(string name) => buttons.ContainsKey(name);

    public bool GetButton(string name) =>
        buttons.TryGetValue(name, out var b) && (b.held || b.virtualHeld || b.virtualPressedFrame == frame);

    public bool GetButtonDown(string name) =>
        buttons.TryGetValue(name, out var b) && (b.down || b.virtualPressedFrame == frame);

    public bool GetButtonUp(string name) =>
        buttons.TryGetValue(name, out var b) && (b.up || b.virtualReleasedFrame == frame);

    /// <summary>
    /// An on-screen control holds or lets go of the named button (registers the button when new). A change made
    /// during pointer dispatch counts for this frame; one made later in a frame, or between frames, counts for the
    /// next frame, so every reader sees each press exactly once.
    /// </summary>
    public void SetVirtualButton(string name, bool down)
    {
        var b = AddButton(name);
        if (b.virtualHeld == down) return;
        b.virtualHeld = down;
        int at = inInputPhase ? frame : frame + 1;
        if (down) b.virtualPressedFrame = at;
        else b.virtualReleasedFrame = at;
    }

    /// <summary>Press state of a set of keys or buttons: what was fed since the last frame and what it made of it.</summary>
    sealed class Edges(int n)
    {
        readonly bool[] fed = new bool[n], fedPressed = new bool[n], fedReleased = new bool[n];
        readonly bool[] held = new bool[n], before = new bool[n], down = new bool[n], up = new bool[n];

        public bool Fed(int i) => fed[i];

        public void Feed(int i, bool isDown)
        {
            if (fed[i] == isDown) return;
            fed[i] = isDown;
            if (isDown) fedPressed[i] = true;
            else fedReleased[i] = true;
        }

        public void Take()
        {
            Array.Copy(held, before, held.Length);
            Array.Copy(fed, held, fed.Length);
            Array.Copy(fedPressed, down, fed.Length);
            Array.Copy(fedReleased, up, fed.Length);
            Array.Clear(fedPressed);
            Array.Clear(fedReleased);
        }

        public bool Held(int i) => held[i];
        public bool HeldBefore(int i) => before[i];
        public bool HeldOrDown(int i) => held[i] || down[i];
        public bool Down(int i) => down[i];
        public bool Up(int i) => up[i];
    }
}
