using System.Numerics;
using Game.Flight;
using Platform.Core;
using Platform.Physics;
using Engine = Platform.Core.Engine;

namespace Game.Tests.Flight;

/// <summary>Small aircraft trees for the parts: a root with a gravity-free, undamped body (so a step's change of
/// velocity is the parts' force over the mass) and parts on children.</summary>
static class FlightParts
{
    public const float Step = Time.DefaultFixedDeltaTime;

    public static Entity Root(Engine engine, float mass = 100f, Vector3? inertia = null)
    {
        var root = engine.CreateEntity("Aircraft");
        var body = root.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.UseGravity = false;
        body.Drag = 0f;
        body.AngularDrag = 0f;
        body.MaxAngularVelocity = 100f;
        body.InertiaTensor = inertia ?? new Vector3(50f);
        body.CenterOfMass = Vector3.Zero;
        return root;
    }

    /// <summary>A rectangular wing entity of the given span and chord, its centre at <paramref name="at"/>.</summary>
    public static Wing Wing(Engine engine, Entity root, Vector3 at, float span, float chord, bool mirrored = false)
    {
        var e = engine.CreateEntity(mirrored ? "Wing Left" : "Wing Right", root.Transform);
        e.Transform.LocalPosition = at;
        e.Transform.LocalScale = new Vector3(mirrored ? -span : span, 1f, chord);
        if (mirrored) e.AddComponent<MirrorWing>();
        return e.AddComponent<Wing>();
    }

    /// <summary>Builds the tree, then runs one frame so that everything has started.</summary>
    public static T Build<T>(Engine engine, Func<T> build)
    {
        var r = engine.Build(build);
        engine.Step(1);
        return r;
    }

    /// <summary>The body's velocity and angular velocity change over exactly one physics step with the given motion.</summary>
    public static (Vector3 Dv, Vector3 Dw) OneStep(Engine engine, Rigidbody body, Vector3 velocity, Vector3 angular = default)
    {
        body.Velocity = velocity;
        body.AngularVelocity = angular;
        engine.Step(1, Step);
        return (body.Velocity - velocity, body.AngularVelocity - angular);
    }
}
