using Platform.Core;
using Platform.Input;
using Platform.Packages.Flight;
using Platform.Packages.Touch;
using Platform.Packages.Vehicles;

namespace Game.Settings;

/// <summary>One key the player can rebind: stored under "ph.keys.&lt;Id&gt;".</summary>
internal readonly record struct KeySlot(string Id, string Label, Key Default, bool Drive, bool Flight);

/// <summary>
/// The player's keys for driving, the bikes and flight. The stored keys reach every reader: the "Horizontal" and
/// "Vertical" axes, the hand brake, the jet's speed and view keys and the on-screen controls, whose labels follow.
/// A key used by two slots that are live at the same time is a conflict (shown, still stored). The on-screen controls'
/// key hints follow the bindings and the control-hints setting.
/// </summary>
internal static class KeyBindings
{
    public const string KeyPrefix = "ph.keys.";

    // driving and the bikes use the arrows and the second keys; the jet's stick takes the second keys too
    public static readonly KeySlot[] Slots =
    {
        new("forward", "FORWARD", Key.UpArrow, true, false),
        new("forward.alt", "FORWARD", Key.W, true, true),
        new("back", "BRAKE / REVERSE", Key.DownArrow, true, false),
        new("back.alt", "BRAKE / REVERSE", Key.S, true, true),
        new("left", "STEER LEFT", Key.LeftArrow, true, false),
        new("left.alt", "STEER LEFT", Key.A, true, true),
        new("right", "STEER RIGHT", Key.RightArrow, true, false),
        new("right.alt", "STEER RIGHT", Key.D, true, true),
        new("handbrake", "HAND BRAKE", Key.Space, true, false),
        new("speedUp", "SPEED UP", Key.E, false, true),
        new("speedDown", "SPEED DOWN", Key.Q, false, true),
        new("view", "CHANGE VIEW", Key.C, false, true),
        new("fire1", "FIRE 1", Key.Space, false, true),
        new("fire2", "FIRE 2", Key.X, false, true),
    };

    /// <summary>Keys that keep their own meaning: the back key and the screenshot key.</summary>
    public static bool Reserved(Key k) => k is Key.None or Key.Escape or Key.F12;

    public static int IndexOf(string id)
    {
        for (int i = 0; i < Slots.Length; i++)
            if (Slots[i].Id == id) return i;
        return -1;
    }

    public static Key Get(Engine e, string id)
    {
        int i = IndexOf(id);
        if (i < 0) return Key.None;
        var slot = Slots[i];
        string s = e.Settings.GetString(KeyPrefix + id);
        return s.Length > 0 && Enum.TryParse<Key>(s, out var k) && Enum.IsDefined(k) && !Reserved(k) ? k : slot.Default;
    }

    public static bool Set(Engine e, string id, Key key)
    {
        if (IndexOf(id) < 0 || Reserved(key)) return false;
        e.Settings.SetString(KeyPrefix + id, key.ToString());
        Apply(e);
        return true;
    }

    public static void ResetAll(Engine e)
    {
        foreach (var s in Slots) e.Settings.DeleteKey(KeyPrefix + s.Id);
        Apply(e);
    }

    /// <summary>Whether slot <paramref name="index"/> shares its key with another slot live at the same time.</summary>
    public static bool Conflicts(Engine e, int index)
    {
        var a = Slots[index];
        var k = Get(e, a.Id);
        for (int i = 0; i < Slots.Length; i++)
        {
            if (i == index) continue;
            var b = Slots[i];
            if (((a.Drive && b.Drive) || (a.Flight && b.Flight)) && Get(e, b.Id) == k) return true;
        }
        return false;
    }

    /// <summary>Puts the stored keys into the input axes and buttons and into the live scene's controls.</summary>
    public static void Apply(Engine e)
    {
        var input = e.Input;
        bool hints = PlayerSettings.ControlHints(e);
        if (input.FindAxis("Horizontal") is { } h)
        {
            h.Positive = Get(e, "right"); h.AltPositive = Get(e, "right.alt");
            h.Negative = Get(e, "left"); h.AltNegative = Get(e, "left.alt");
        }
        if (input.FindAxis("Vertical") is { } v)
        {
            v.Positive = Get(e, "forward"); v.AltPositive = Get(e, "forward.alt");
            v.Negative = Get(e, "back"); v.AltNegative = Get(e, "back.alt");
        }
        if (input.FindButton(VehicleController.HandbrakeButton) is { } hb)
        {
            hb.Keys.Clear();
            hb.Keys.Add(Get(e, "handbrake"));
        }
        foreach (var jet in e.FindObjectsOfType<JetFlightController>(true))
        {
            jet.SpeedUpKey = Get(e, "speedUp");
            jet.SpeedDownKey = Get(e, "speedDown");
        }
        foreach (var sw in e.FindObjectsOfType<FlightViewSwitcher>(true)) sw.Key = Get(e, "view");
        foreach (var b in e.FindObjectsOfType<TouchButton>(true))
        {
            string? id = b.ButtonName switch
            {
                TouchLayout.Handbrake => "handbrake",
                TouchLayout.SpeedUp => "speedUp",
                TouchLayout.SpeedDown => "speedDown",
                TouchLayout.CamSwitch => "view",
                TouchLayout.Fire1 => "fire1",
                TouchLayout.Fire2 => "fire2",
                _ => null,
            };
            if (id != null) b.Key = Get(e, id);
            Label(b.KeyLabel, b.Caption, b.Key, hints);
        }
        foreach (var b in e.FindObjectsOfType<TouchAxisButton>(true))
        {
            string? id = (b.AxisName, b.Value > 0f) switch
            {
                (TouchLayout.Horizontal, true) => "right.alt",
                (TouchLayout.Horizontal, false) => "left.alt",
                (TouchLayout.Vertical, true) => "forward.alt",
                (TouchLayout.Vertical, false) => "back.alt",
                _ => null,
            };
            if (id != null) b.Key = Get(e, id);
            Label(b.KeyLabel, b.Caption, b.Key, hints);
        }
        foreach (var j in e.FindObjectsOfType<TouchJoystick>(true))
        {
            j.UpKey = Get(e, "forward.alt");
            j.DownKey = Get(e, "back.alt");
            j.LeftKey = Get(e, "left.alt");
            j.RightKey = Get(e, "right.alt");
            if (j.Entity.Transform.Find("Text")?.Entity.GetComponent<Platform.UI.Text>() is { } t)
            {
                string keys = TouchLayout.KeyName(j.UpKey) + TouchLayout.KeyName(j.LeftKey) + TouchLayout.KeyName(j.DownKey) + TouchLayout.KeyName(j.RightKey);
                t.Value = hints && keys.Length > 0 ? $"Stick [{keys}]" : "Stick";
            }
        }
    }

    // the on-screen controls print their key unless the player turned the hints off
    static void Label(Platform.UI.Text? label, string caption, Key? key, bool hints)
    {
        if (label != null) label.Value = hints ? TouchLayout.LabelFor(caption, key) : caption;
    }

    /// <summary>Applies the keys now and after every scene load.</summary>
    public static void Attach(Engine e)
    {
        Apply(e);
        e.Scenes.SceneLoaded += _ => Apply(e);
    }
}
