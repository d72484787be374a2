using Game.Wheels.WheelsSystem;
using Platform.Core;
using Platform.Physics;

namespace Game.Courses;

/// <summary>A gate of a course, or its finish: counts when the frame of a bike passes through it.</summary>
internal sealed class CourseGate : Behaviour
{
    public BikeCourse? course;
    public bool isFinish;

    protected override void OnTriggerEnter(Collider other)
    {
        if (course == null) return;
        var body = other.AttachedRigidbody;
        if (body == null || body.Entity.GetComponent<Vehicle>() == null) return;
        if (isFinish) course.ReachedFinish();
        else course.GatePassed(this);
    }
}
