using System.Numerics;
using Game.Cameras;
using Platform.Maths;
using Platform.Packages.Flight;

namespace Game.Tests.JetMissions;

/// <summary>
/// Flies a jet mission the way a player would with the stick, the engine lever and the fire button: engine on, take
/// off, then for each target in turn (the nearest live one) fly at it at attack height, fire while the weapons hold a
/// lock, break off when close and come round for the next. Call <see cref="Control"/> before each frame.
/// </summary>
internal sealed class MissionPilot
{
    readonly PlayerController player;
    readonly JetFlightController jet;
    readonly JetWeapons weapons;
    readonly IReadOnlyList<FlightTarget> targets;
    FlightTarget? current;
    float breakUntil = -1f;
    float clock;

    public string Phase { get; private set; } = "takeoff";
    public float LowestAttackHeight { get; private set; } = float.MaxValue;

    public MissionPilot(PlayerController player, JetWeapons weapons, IReadOnlyList<FlightTarget> targets)
    {
        this.player = player;
        jet = player.flight!;
        this.weapons = weapons;
        this.targets = targets;
        // the pilot works the controls itself; the controller still runs the engine lever
        player.Active = false;
        player.Engine(1f);
    }

    public void Control(float dt)
    {
        clock += dt;
        var t = jet.Transform;
        Vector3 p = t.Position;
        if (Phase == "takeoff")
        {
            jet.TurnControl = 0f;
            jet.AxisControl = new Vector2(0f, jet.CurrentSpeed >= jet.LiftOffSpeed ? 0.6f : 0f);
            weapons.Firing = false;
            if (p.Y > 40f) Phase = "attack";
            return;
        }

        if (current == null || current.IsDestroyed) current = Nearest(p);
        if (current == null)
        {
            Level(p, 100f, t.Forward);
            weapons.Firing = false;
            return;
        }

        Vector3 at = current.Transform.Position;
        Vector3 d = at - p;
        float flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        bool air = at.Y > 20f;
        float attackY = air ? at.Y + 15f : at.Y + 70f;
        if (Phase == "attack" && flat < 260f)
        {
            Phase = "break";
            breakUntil = clock + 6f;
        }
        if (Phase == "break" && clock > breakUntil) Phase = "attack";

        if (Phase == "break")
        {
            // straight on and up, away from the target, then round again
            Level(p, 110f, t.Forward);
            weapons.Firing = false;
            return;
        }
        float wantY = flat > 1400f ? 110f : attackY;
        Steer(p, at, wantY);
        LowestAttackHeight = MathF.Min(LowestAttackHeight, p.Y);
        weapons.Firing = weapons.LockedTarget != null && flat < 1000f;
    }

    FlightTarget? Nearest(Vector3 p)
    {
        FlightTarget? best = null;
        float bestD = float.MaxValue;
        foreach (var target in targets)
        {
            if (target.IsDestroyed) continue;
            float dist = Vector3.DistanceSquared(target.Transform.Position, p);
            if (dist < bestD) { bestD = dist; best = target; }
        }
        return best;
    }

    void Level(Vector3 p, float wantY, Vector3 forward) => Steer(p, p + new Vector3(forward.X, 0f, forward.Z) * 500f, wantY);

    void Steer(Vector3 p, Vector3 goal, float wantY)
    {
        var t = jet.Transform;
        Vector3 d = goal - p;
        float want = MathF.Atan2(d.X, d.Z) * Mathx.Rad2Deg;
        float have = MathF.Atan2(t.Forward.X, t.Forward.Z) * Mathx.Rad2Deg;
        jet.TurnControl = Math.Clamp(Mathx.DeltaAngle(have, want) / 25f, -1f, 1f);
        float climb = Math.Clamp((wantY - p.Y) * 0.4f, -12f, 12f);
        jet.AxisControl = new Vector2(0f, Math.Clamp((climb - jet.Velocity.Y) * 0.15f, -1f, 1f));
    }
}
