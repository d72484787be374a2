using Platform.Core;
using Platform.Input;

namespace Platform.Packages.Touch;

/// <summary>
/// The engine's on-screen controls service: sums what the controls feeding one named axis publish (clamped to −1..1)
/// and hands the sum to <see cref="InputState.SetVirtualAxis"/>, and reads the keys bound to live axis buttons in the
/// input phase of each frame, so a key counts from the same frame on as a touch does.
/// <para>On-screen controls are drawn only on the phone build (<see cref="ShowOnScreen"/>: the engine's platform is
/// "android"). Elsewhere their canvas is built but disabled: nothing is drawn and no pointer reaches them, while the
/// controls stay live so their keys still drive them.</para>
/// </summary>
public sealed class TouchControls : IEngineSystem
{
    sealed class AxisSum(string name)
    {
        public readonly string Name = name;
        public readonly List<object> Owners = new();
        public readonly List<float> Values = new();
    }

    readonly Engine engine;
    readonly Dictionary<string, AxisSum> axes = new();
    readonly List<TouchAxisButton> keyed = new();

    internal TouchControls(Engine engine)
    {
        this.engine = engine;
        engine.Input.FrameBegan += PollKeys;
    }

    public bool ShowOnScreen => string.Equals(engine.Options.Platform, "android", StringComparison.OrdinalIgnoreCase);

    /// <summary>The summed value the controls currently publish on <paramref name="axis"/>.</summary>
    public float AxisValue(string axis) => axes.TryGetValue(axis, out var s) ? Sum(s) : 0f;

    /// <summary>Sets what <paramref name="owner"/> contributes to the named axis and republishes the axis.</summary>
    public void SetContribution(object owner, string axis, float value)
    {
        if (string.IsNullOrEmpty(axis)) return;
        if (!axes.TryGetValue(axis, out var s)) axes.Add(axis, s = new AxisSum(axis));
        int i = s.Owners.IndexOf(owner);
        if (i < 0)
        {
            if (value == 0f) { Publish(s); return; }
            s.Owners.Add(owner);
            s.Values.Add(value);
        }
        else s.Values[i] = value;
        Publish(s);
    }

    /// <summary>Drops what <paramref name="owner"/> contributes to the named axis.</summary>
    public void RemoveContribution(object owner, string axis)
    {
        if (string.IsNullOrEmpty(axis) || !axes.TryGetValue(axis, out var s)) return;
        int i = s.Owners.IndexOf(owner);
        if (i < 0) return;
        s.Owners.RemoveAt(i);
        s.Values.RemoveAt(i);
        Publish(s);
    }

    internal void Register(TouchAxisButton b)
    {
        if (!keyed.Contains(b)) keyed.Add(b);
    }

    internal void Unregister(TouchAxisButton b) => keyed.Remove(b);

    void PollKeys()
    {
        for (int i = 0; i < keyed.Count; i++) keyed[i].PollKey(engine.Input);
    }

    void Publish(AxisSum s) => engine.Input.SetVirtualAxis(s.Name, Sum(s));

    static float Sum(AxisSum s)
    {
        float v = 0f;
        for (int i = 0; i < s.Values.Count; i++) v += s.Values[i];
        return Math.Clamp(v, -1f, 1f);
    }

    public void SceneUnloading()
    {
        foreach (var s in axes.Values)
        {
            s.Owners.Clear();
            s.Values.Clear();
            Publish(s);
        }
    }
}
