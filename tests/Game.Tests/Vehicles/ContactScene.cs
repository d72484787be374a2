using System.Numerics;
using Game.Mission;
using Platform.Core;
using Platform.Physics;

namespace Game.Tests.Vehicles;

/// <summary>Small physics scenes for the contact-driven behaviours: one physics step per frame.</summary>
static class ContactScene
{
    public const float Step = Time.DefaultFixedDeltaTime;

    /// <summary>The main camera entity with the dialogs, as every level scene has it.</summary>
    public static Entity MainCamera(Engine engine)
    {
        var cam = engine.CreateEntity("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<GameDialogs>();
        return cam;
    }

    public static Entity Box(Engine engine, string name, Vector3 position, Vector3 size, string tag = Entity.Untagged,
        bool body = true, bool kinematic = true, bool trigger = false)
    {
        var e = engine.CreateEntity(name);
        e.Tag = tag;
        e.Transform.Position = position;
        var box = e.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        if (body) e.AddComponent<Rigidbody>().IsKinematic = kinematic;
        return e;
    }

    /// <summary>A static trigger volume.</summary>
    public static Entity Zone(Engine engine, string name, Vector3 position, Vector3 size, string tag = Entity.Untagged) =>
        Box(engine, name, position, size, tag, body: false, trigger: true);

    public static void Steps(Engine engine, int steps)
    {
        for (int i = 0; i < steps; i++) engine.Frame(engine.Time.FixedDeltaTime);
    }

    /// <summary>Steps until the condition holds; the number of steps taken.</summary>
    public static int StepUntil(Engine engine, Func<bool> condition, int max = 1000)
    {
        for (int i = 1; i <= max; i++)
        {
            engine.Frame(engine.Time.FixedDeltaTime);
            if (condition()) return i;
        }
        throw new Xunit.Sdk.XunitException($"condition not met in {max} steps");
    }
}
