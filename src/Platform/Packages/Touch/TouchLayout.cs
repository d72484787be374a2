/*
 * Lays out touch pads and a stick at fixed canvas coordinates and wires each to a named button or
 * axis. The two Build…Controls methods make a canvas, fill it through Button, AxisButton and
 * Joystick, then switch the canvas on or off. Button and AxisButton share Pad for the panel and
 * label, and add the component that does the input work. Nothing is kept here between calls: the
 * running state lives in the components and in the engine's TouchControls, which sums the axis
 * contributions.
 */
using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.UI;
using KeyCode = Platform.Input.Key;

namespace Platform.Packages.Touch;

/// <summary>
/// Builds the standard on-screen control sets as UI entity trees for scene builders, each control labelled with its
/// key. The canvas is enabled only where <see cref="TouchControls.ShowOnScreen"/> holds (the phone build); elsewhere
/// it is built disabled, and the keys still work.
/// </summary>
public static class TouchLayout
{
    public const string Horizontal = "Horizontal", Vertical = "Vertical", Handbrake = "Handbrake";
    /// <summary>
    /// TouchJoystick and TouchButton start with some of these same names as their defaults, so a
    /// rename here does not reach a control that is created without this builder.
    /// </summary>
    public const string JetHorizontal = "Horizontalz", JetVertical = "Verticalz", Engine = "Engine",
        SpeedUp = "Speedup", SpeedDown = "Speeddown", Fire1 = "Fire1", Fire2 = "Fire2", CamSwitch = "Camswitch";

    static Color Face => new(0.05f, 0.07f, 0.1f, 0.45f);
    static Color Rim => new(1f, 1f, 1f, 0.18f);

    /// <summary>Steer left/right ("Horizontal" −1/+1 on A/D), accelerator and brake ("Vertical" +1/−1 on W/S) and the
    /// hand brake (button "Handbrake" on Space).</summary>
    public static Canvas BuildCarControls(Core.Engine engine, string name = "KarCanvas", int sortOrder = 5)
    {
        return engine.Build(() =>
        {
            var canvas = UiBuild.Canvas(engine, name, sortOrder);
            var root = canvas.Entity;
            // Both steering pads feed one axis and their values are summed, so holding A and D
            // together gives -1 + 1 = 0.
            AxisButton(root, "Steer Left", new UiRect(30, 560, 130, 130), Horizontal, -1f, "Left", KeyCode.A);
            AxisButton(root, "Steer Right", new UiRect(180, 560, 130, 130), Horizontal, 1f, "Right", KeyCode.D);
            Button(root, "Hand Brake", new UiRect(840, 600, 130, 90), Handbrake, "Hand brake", KeyCode.Space);
            AxisButton(root, "Brake", new UiRect(990, 590, 120, 100), Vertical, -1f, "Brake", KeyCode.S);
            AxisButton(root, "Accelerator", new UiRect(1130, 510, 120, 180), Vertical, 1f, "Gas", KeyCode.W);
            // Only the canvas component is switched, not the entity, so the controls beneath still
            // get enabled and go on answering their keys where nothing is drawn.
            canvas.Enabled = engine.TouchControls.ShowOnScreen;
            return canvas;
        });
    }

    /// <summary>The stick ("Horizontalz"/"Verticalz" on W/A/S/D), "Speedup" (E), "Speeddown" (Q), "Fire1" (Space),
    /// "Fire2" (X), "Camswitch" (C) and the "Engine" axis (+1 on R, −1 on F).</summary>
    public static Canvas BuildJetControls(Core.Engine engine, string name = "AircraftCanvas", int sortOrder = 5)
    {
        return engine.Build(() =>
        {
            var canvas = UiBuild.Canvas(engine, name, sortOrder);
            var root = canvas.Entity;
            // Keys go in as up, down, left, right, hence W, S, A, D. The 240-unit base gives a
            // handle travel of 240 / 3 = 80.
            Joystick(root, "Joystick", new UiRect(40, 440, 240, 240), JetHorizontal, JetVertical,
                KeyCode.W, KeyCode.S, KeyCode.A, KeyCode.D);
            Button(root, "Speed Up", new UiRect(1140, 480, 120, 90), SpeedUp, "Speed +", KeyCode.E);
            Button(root, "Speed Down", new UiRect(1140, 590, 120, 90), SpeedDown, "Speed -", KeyCode.Q);
            Button(root, "Fire 2", new UiRect(1005, 480, 120, 90), Fire2, "Fire 2", KeyCode.X);
            Button(root, "Fire 1", new UiRect(1005, 590, 120, 90), Fire1, "Fire 1", KeyCode.Space);
            // The axis holds +1 or -1 only while a pad or its key is held and falls back to 0 on
            // release, so a reader sees a momentary command, not a lasting on/off state.
            AxisButton(root, "Engine On", new UiRect(870, 480, 120, 90), Engine, 1f, "Engine on", KeyCode.R);
            AxisButton(root, "Engine Off", new UiRect(870, 590, 120, 90), Engine, -1f, "Engine off", KeyCode.F);
            Button(root, "Cam Switch", new UiRect(1140, 20, 120, 70), CamSwitch, "View", KeyCode.C);
            canvas.Enabled = engine.TouchControls.ShowOnScreen;
            return canvas;
        });
    }

    public static TouchButton Button(Entity parent, string name, UiRect rect, string buttonName, string caption, KeyCode? key)
    {
        return parent.Engine.Build(() =>
        {
            var label = Pad(parent, name, rect, out var e);
            var b = e.AddComponent<TouchButton>();
            // The name comes before Key because the Key setter binds to the current name when the
            // control is active; the other order would bind the default button first and then move
            // the key.
            b.ButtonName = buttonName;
            b.Caption = caption;
            b.KeyLabel = label;
            b.Key = key;
            // Needed when key is null: the Key setter then sees no change and returns before it
            // refreshes the label.
            label.Value = LabelFor(caption, key);
            return b;
        });
    }

    public static TouchAxisButton AxisButton(Entity parent, string name, UiRect rect, string axis, float value, string caption, KeyCode? key)
    {
        return parent.Engine.Build(() =>
        {
            var label = Pad(parent, name, rect, out var e);
            var b = e.AddComponent<TouchAxisButton>();
            b.AxisName = axis;
            b.Value = value;
            // Key is a plain field here, unlike on TouchButton: it binds nothing, and
            // TouchControls polls it each frame for registered buttons. The caption and label
            // fields don't redraw either, so the text is written below.
            b.Key = key;
            b.Caption = caption;
            b.KeyLabel = label;
            label.Value = LabelFor(caption, key);
            return b;
        });
    }

    /// <summary>A round base with a "Handle" knob; the radius is a third of the base's width.</summary>
    public static TouchJoystick Joystick(Entity parent, string name, UiRect rect, string horizontalAxis, string verticalAxis,
        KeyCode? up = null, KeyCode? down = null, KeyCode? left = null, KeyCode? right = null)
    {
        return parent.Engine.Build(() =>
        {
            var engine = parent.Engine;
            // A corner radius of half the width makes a circle only if the rectangle is square.
            var bg = UiBuild.Panel(parent, name, rect, Face, rect.Width * 0.5f);
            var e = bg.Entity;
            var ring = UiBuild.Panel(e, "Ring", new UiRect(rect.Width * 0.15f, rect.Height * 0.15f, rect.Width * 0.7f, rect.Height * 0.7f), Rim, rect.Width * 0.35f);
            // Leaves presses to the base, whose entity carries the TouchJoystick.
            ring.RaycastTarget = false;
            float knob = rect.Width * 0.36f;
            var handle = engine.CreateEntity("Handle", e).AddComponent<RectTransform>();
            // Anchored at the centre because TouchJoystick writes the handle's position as an
            // offset from the base's centre, with zero as rest.
            handle.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(knob, knob));
            var hi = handle.Entity.AddComponent<Image>();
            hi.Color = new Color(1f, 1f, 1f, 0.7f);
            hi.CornerRadius = knob * 0.5f;
            // Ordered up, left, down, right so that the usual keys read "WASD"; a missing key adds
            // nothing.
            string keys = KeyName(up) + KeyName(left) + KeyName(down) + KeyName(right);
            var label = UiBuild.Label(e, "Text", new UiRect(0, rect.Height + 2, rect.Width, 28),
                keys.Length > 0 ? $"Stick [{keys}]" : "Stick", 18, TextAnchor.MiddleCenter, Color.White, bold: true);
            label.ShadowColor = new Color(0f, 0f, 0f, 0.6f);
            var j = e.AddComponent<TouchJoystick>();
            // The joystick binds its keys in OnEnable from these plain fields, so a name or key
            // assigned after that is not picked up until it is enabled again.
            j.HorizontalAxis = horizontalAxis;
            j.VerticalAxis = verticalAxis;
            j.Radius = rect.Width / 3f;
            j.Handle = handle;
            j.UpKey = up; j.DownKey = down; j.LeftKey = left; j.RightKey = right;
            return j;
        });
    }

    /// <summary>
    /// Returns the label still empty and hands out the panel's entity, so the caller adds its
    /// control there and fills in the text.
    /// </summary>
    static Text Pad(Entity parent, string name, UiRect rect, out Entity e)
    {
        var img = UiBuild.Panel(parent, name, rect, Face, 14f);
        e = img.Entity;
        var label = UiBuild.Label(e, "Text", new UiRect(0, 0, rect.Width, rect.Height), "", 20, TextAnchor.MiddleCenter, Color.White, bold: true);
        label.RectTransform!.Stretch(4, 4, 4, 4);
        label.ShadowColor = new Color(0f, 0f, 0f, 0.6f);
        return label;
    }

    public static string LabelFor(string caption, KeyCode? key)
    {
        // Empty for both null and None, which leaves the caption alone. "Gas" with W gives "Gas"
        // above "[W]"; an empty caption gives just "[W]". The button components call this too, so
        // their refreshed labels match the built ones.
        string k = KeyName(key);
        if (k.Length == 0) return caption;
        return caption.Length == 0 ? $"[{k}]" : $"{caption}\n[{k}]";
    }

    /// <summary>A short name of the key for labels; "" for none.</summary>
    public static string KeyName(KeyCode? key) => key switch
    {
        null or KeyCode.None => "",
        >= KeyCode.A and <= KeyCode.Z => ((char)('A' + (key.Value - KeyCode.A))).ToString(),
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (key.Value - KeyCode.Alpha0))).ToString(),
        KeyCode.UpArrow => "Up",
        KeyCode.DownArrow => "Down",
        KeyCode.LeftArrow => "Left",
        KeyCode.RightArrow => "Right",
        KeyCode.LeftControl or KeyCode.RightControl => "Ctrl",
        KeyCode.LeftShift or KeyCode.RightShift => "Shift",
        KeyCode.LeftAlt or KeyCode.RightAlt => "Alt",
        KeyCode.Escape => "Esc",
        _ => key.Value.ToString(),
    };
}
