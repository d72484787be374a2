using System.Numerics;
using Game.Cameras;
using Platform.Maths;
using Platform.Packages.Flight;

namespace Game.Tests.Level;

/// <summary>
/// Flies the jet through its controller's inputs the way a player with the stick and the speed keys would: take off
/// along the runway, climb to cruise height, steer for a point in line with the destination's runway, descend on the
/// approach, cut the speed over the touchdown point and roll to a stop. Call <see cref="Control"/> before each frame.
/// </summary>
public sealed class JetPilot
{
    readonly JetFlightController jet;
    readonly PlayerController? controls;
    readonly Vector3 approach, touchdown;
    readonly float cruiseHeight;
    public string Phase { get; private set; } = "takeoff";
    public float TopHeight { get; private set; }

    /// <param name="runwayHeading">Unit direction of the landing roll on the destination runway.</param>
    public JetPilot(JetFlightController jet, Vector3 touchdown, Vector3 runwayHeading, float approachLength = 900f, float cruiseHeight = 120f)
    {
        this.jet = jet;
        this.touchdown = touchdown;
        this.cruiseHeight = cruiseHeight;
        approach = touchdown - runwayHeading * approachLength;
        jet.InputEnabled = false;
        // a jet with on-screen controls: the pilot works the stick itself and the engine lever through them
        controls = jet.GetComponent<PlayerController>();
        if (controls != null) controls.Active = false;
    }

    public void Control()
    {
        var t = jet.Transform;
        Vector3 p = t.Position;
        TopHeight = MathF.Max(TopHeight, p.Y);
        Vector3 toTouch = touchdown - p;
        float flatToTouch = MathF.Sqrt(toTouch.X * toTouch.X + toTouch.Z * toTouch.Z);

        if (Phase == "takeoff" && p.Y > 25f) Phase = "cruise";
        if (Phase == "cruise" && Flat(approach - p) < 150f * 150f) Phase = "approach";
        // over the touchdown point (or past it): speed off, it settles and rolls out
        bool past = Vector3.Dot(toTouch, touchdown - approach) < 0f;
        if (Phase == "approach" && (flatToTouch < 12f || past)) Phase = "landing";

        Vector3 goal = Phase is "takeoff" or "cruise" ? approach : touchdown;
        float wantY = Phase switch
        {
            "takeoff" or "cruise" => cruiseHeight,
            // a straight glide from the approach point down to just above the runway
            "approach" => Mathx.Lerp(3f, cruiseHeight, Mathx.Clamp01((flatToTouch - 150f) / (MathF.Sqrt(Flat(touchdown - approach)) - 150f))),
            _ => 0f,
        };

        // heading toward the goal
        Vector3 d = goal - p;
        float want = MathF.Atan2(d.X, d.Z) * Mathx.Rad2Deg;
        float have = MathF.Atan2(t.Forward.X, t.Forward.Z) * Mathx.Rad2Deg;
        float err = Mathx.DeltaAngle(have, want);
        jet.TurnControl = Phase == "takeoff" && p.Y < 10f ? 0f : Math.Clamp(err / 25f, -1f, 1f);

        // climb rate toward the wanted height, pitch toward the climb rate
        float climb = Math.Clamp((wantY - p.Y) * 0.4f, -10f, 12f);
        float pitch = Math.Clamp((climb - jet.Velocity.Y) * 0.15f, -1f, 1f);
        jet.AxisControl = new Vector2(0f, Phase == "landing" ? -0.2f : pitch);

        bool slow = Phase == "landing";
        if (controls != null) controls.Engine(slow ? -1f : 1f);
        else
        {
            jet.EaseToMax = !slow;
            jet.EaseToMin = slow;
        }
    }

    static float Flat(Vector3 v) => v.X * v.X + v.Z * v.Z;
}
