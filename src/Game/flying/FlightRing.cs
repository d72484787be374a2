using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Game.Flying;

/// <summary>One ring of the course: passed when the aircraft's centre crosses the ring's plane inside its radius,
/// in the direction the ring faces. The ring lights up while it is the next one to fly through.</summary>
internal sealed class FlightRing : Behaviour
{
    public float Radius = 15f;
    public Material? Idle, Next, Passed;

    readonly List<MeshRenderer> segments = new();
    bool wasNext, wasPassed;

    internal bool IsNext, IsPassed;

    protected override void Start()
    {
        Entity.GetComponentsInChildren(false, segments);
        Paint();
    }

    protected override void Update()
    {
        if (IsNext != wasNext || IsPassed != wasPassed) Paint();
    }

    void Paint()
    {
        wasNext = IsNext;
        wasPassed = IsPassed;
        var m = IsPassed ? Passed : IsNext ? Next : Idle;
        if (m == null) return;
        foreach (var s in segments) s.SharedMaterial = m;
    }

    /// <summary>Whether the segment from <paramref name="from"/> to <paramref name="to"/> goes through the ring forwards.</summary>
    internal bool Crossed(Vector3 from, Vector3 to)
    {
        Vector3 n = Transform.Forward, c = Transform.Position;
        float a = Vector3.Dot(from - c, n), b = Vector3.Dot(to - c, n);
        if (!(a < 0f && b >= 0f)) return false;
        float t = a / (a - b);
        Vector3 hit = from + (to - from) * t;
        return (hit - c).Length() <= Radius;
    }
}
