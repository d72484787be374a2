using System.Numerics;
using Platform.Core;
using Platform.Maths;

namespace Game.Courses;

/// <summary>A chevron over the ridden bike that points at the next gate, then at the finish.</summary>
internal sealed class CourseArrow : Behaviour
{
    public BikeCourse? course;
    public Transform? finish;
    public float height = 2.6f;

    protected override void LateUpdate()
    {
        var bike = course?.Ridden;
        if (course == null || bike == null || course.finished) { SetShown(false); return; }
        var next = course.nextGate < course.gates.Count ? course.gates[course.nextGate].Transform : finish;
        if (next == null) { SetShown(false); return; }
        SetShown(course.started);
        Vector3 p = bike.Transform.Position + new Vector3(0f, height + 0.15f * MathF.Sin(Time.GameTime * 4f), 0f);
        Vector3 to = next.Position - bike.Transform.Position;
        to.Y = 0f;
        var t = Transform;
        t.Position = p;
        // nose raised, so the camera behind and above sees the chevron, not its tip
        if (to.LengthSquared() > 0.01f) t.Rotation = Rotations.LookRotation(Vector3.Normalize(to)) * Rotations.Euler(-35f, 0f, 0f);
    }

    void SetShown(bool on)
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).Entity is { } child && child.ActiveSelf != on) child.SetActive(on);
    }
}
