using System.Numerics;
using Game.Scenes.Prefabs;
using Platform.Core;
using Platform.Maths;

namespace Game.Vehicles;

/// <summary>The transporter's rear ramp: lowered it slopes from the deck's end to just above the ground; stowed it
/// slides in under the deck.</summary>
internal sealed class TransporterRamp : Behaviour
{
    public Transform? Ramp;
    bool lowered;

    public bool Lowered
    {
        get => lowered;
        set { lowered = value; Pose(); }
    }

    public void Toggle() => Lowered = !Lowered;

    protected override void Awake() => Pose();

    void Pose()
    {
        if (Ramp == null) return;
        float top = VehiclePrefabs.DeckTop, bottom = 0.05f, run = VehiclePrefabs.RampRun, thick = 0.2f;
        if (lowered)
        {
            float angle = MathF.Atan2(top - bottom, run);
            // the box's top face runs from the deck's rear edge down to the ground
            Vector3 topMid = new(0f, (top + bottom) / 2f, VehiclePrefabs.DeckRearZ - run / 2f);
            // pitched nose up: rises toward the deck
            Vector3 down = new(0f, -MathF.Cos(angle), MathF.Sin(angle));
            Ramp.LocalPosition = topMid + down * (thick / 2f);
            Ramp.LocalRotation = Rotations.Euler(-angle * Mathx.Rad2Deg, 0f, 0f);
        }
        else
        {
            Ramp.LocalPosition = new Vector3(0f, top - 0.45f, (VehiclePrefabs.DeckFrontZ + VehiclePrefabs.DeckRearZ) / 2f - 0.6f);
            Ramp.LocalRotation = Quaternion.Identity;
        }
    }
}
