using Platform.Core;
using Platform.Physics;

namespace Game.Flight;

/// <summary>On a direct child of the aircraft's root: puts the body's centre of mass at this entity.</summary>
internal sealed class CenterOfGravity : AircraftAttachment
{
    public Entity? Parent;

    Rigidbody? body;

    protected override void Start()
    {
        Parent = Transform.Root.Entity;
        body = Parent.GetComponent<Rigidbody>();
    }

    protected override void Update()
    {
        if (body != null) body.CenterOfMass = Transform.LocalPosition;
    }
}
