using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

public sealed partial class PhysicsWorld
{
    const int WheelIterations = 4;

    readonly List<Rigidbody> wheelGroups = new();
    int wheelStamp;
    Action<TimeStep>? preSubStep;

    /// <summary>Ground probes the wheels have cast since the world was made.</summary>
    internal int WheelRaycasts { get; private set; }

    /// <summary>A braked vehicle slower than this, m/s and rad/s, for <see cref="RestTime"/> goes to sleep.</summary>
    const float RestSpeed = 0.05f, RestSpin = 0.05f, RestTime = 0.5f;
    /// <summary>Ground moving faster than this, m/s or rad/s, wakes a vehicle asleep on it.</summary>
    const float GroundWakeSpeed = 0.01f;

    /// <summary>Once per step, before the solver: find each wheel's body and ground, and share out the body's weight.
    /// A vehicle asleep keeps what its wheels found when it went to sleep and casts no rays until something could have
    /// changed it: a new command to a wheel, its body moved or woken, its ground moving or gone.</summary>
    void PrepareWheels(float dt)
    {
        if (preSubStep == null)
        {
            preSubStep = WheelSubstep;
            world.PreSubStep += ts => preSubStep(ts);
        }
        wheelStamp++;
        wheelGroups.Clear();
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            w.body = null;
            if (!w.IsActiveAndEnabled) continue;
            Rigidbody? rb = null;
            for (var t = w.Transform; t != null && rb == null; t = t.Parent)
            {
                var comps = t.Entity.Components; // indexed: a foreach over the interface would allocate
                for (int k = 0; k < comps.Count; k++)
                    if (comps[k] is Rigidbody { registered: true, body: not null } r) { rb = r; break; }
            }
            if (rb == null) { w.grounded = false; w.extension = w.SuspensionDistance; w.probed = false; continue; }
            w.body = rb;
            if (rb.wheelStamp != wheelStamp)
            {
                rb.wheelStamp = wheelStamp;
                rb.wheels.Clear();
                wheelGroups.Add(rb);
            }
            rb.wheels.Add(w);
        }
        for (int gi = 0; gi < wheelGroups.Count; gi++)
        {
            var rb = wheelGroups[gi];
            var b = rb.body!;
            if (rb.sleepRuleBody != b || rb.sleepPending)
            {
                // only the rest rule below puts a vehicle to sleep: Jitter's own would stop one rolling slowly
                rb.sleepRuleBody = b;
                rb.sleepPending = false;
                b.DeactivationThreshold = (0f, 0f);
                b.DeactivationTime = TimeSpan.FromSeconds(1);
                rb.restTime = 0f;
            }
            if (Resting(rb, b)) continue;
            foreach (var w in rb.wheels) Probe(w, b);
            ShareWeight(rb);
            if (!b.IsActive && !rb.IsKinematic)
            {
                // Jitter knows nothing of what the wheels stand on: wake the body for new commands and moving ground
                foreach (var w in rb.wheels)
                    if (w.MotorTorque != 0f || w.BrakeTorque != w.lastBrake || w.SteerAngle != w.lastSteer
                        || w.grounded != w.lastGrounded || MathF.Abs(w.extension - w.lastExtension) > 1e-3f
                        || GroundBody(w) is { IsActive: true, MotionType: not MotionType.Static })
                    {
                        b.SetActivationState(true);
                        break;
                    }
            }
            foreach (var w in rb.wheels)
            {
                w.lastBrake = w.BrakeTorque; w.lastSteer = w.SteerAngle;
                w.lastGrounded = w.grounded; w.lastExtension = w.extension;
            }
            rb.probedPosition = b.Position;
            rb.probedOrientation = b.Orientation;
            if (b.IsActive && !rb.IsKinematic) RestRule(rb, b, dt);
        }
    }

    /// <summary>Hub, axes and ground of one wheel at the body's pose now.</summary>
    void Probe(WheelCollider w, JRigidBody b)
    {
        var wt = w.Transform;
        Vector3 hub = wt.TransformPoint(w.Center);
        Vector3 down = -wt.Up;
        Quaternion inv = Quaternion.Conjugate(b.Orientation);
        w.hubLocal = Vector3.Transform(hub - (Vector3)b.Position, inv);
        w.downLocal = Vector3.Transform(down, inv);
        w.forwardLocal = Vector3.Transform(w.WorldForward(), inv);
        w.probed = true;

        float reach = MathF.Max(w.SuspensionDistance, 0f) + MathF.Max(w.Radius, 0f);
        WheelRaycasts++;
        if (Raycast(hub, down, out var hit, reach, w.LayerMask, QueryTriggerInteraction.Ignore, b))
        {
            w.grounded = true;
            w.groundPoint = hit.Point;
            w.groundNormal = hit.Normal;
            w.groundCollider = hit.Collider;
            w.extension = Math.Clamp(hit.Distance - w.Radius, 0f, w.SuspensionDistance);
            if (GroundBody(w) is { } gb)
            {
                w.groundPosition = gb.Position;
                w.groundOrientation = gb.Orientation;
            }
        }
        else
        {
            w.grounded = false;
            w.groundCollider = null;
            w.extension = w.SuspensionDistance;
            w.load = 0f;
        }
    }

    /// <summary>True when the body sleeps where its wheels were last probed and nothing that could wake it changed:
    /// what they found then still holds, so this step needs no rays.</summary>
    static bool Resting(Rigidbody rb, JRigidBody b)
    {
        if (b.IsActive || rb.IsKinematic) return false;
        if (b.Position != rb.probedPosition || b.Orientation != rb.probedOrientation) return false;
        foreach (var w in rb.wheels)
        {
            if (!w.probed) return false;
            if (w.MotorTorque != 0f || w.BrakeTorque != w.lastBrake || w.SteerAngle != w.lastSteer) return false;
            if (!w.grounded) continue;
            var c = w.groundCollider;
            if (c == null || !c.registered) return false;
            var gb = GroundBody(w);
            if (gb == null || !gb.IsValid) return false;
            // moved since (a static collider set somewhere else, a deck carried off) or moving now
            if (gb.Position != w.groundPosition || gb.Orientation != w.groundOrientation) return false;
            if (gb.MotionType != MotionType.Static && Moving(gb, GroundWakeSpeed, GroundWakeSpeed)) return false;
        }
        return true;
    }

    static bool Moving(JRigidBody b, float speed, float spin) =>
        ((Vector3)b.Velocity).LengthSquared() > speed * speed || ((Vector3)b.AngularVelocity).LengthSquared() > spin * spin;

    /// <summary>A vehicle whose wheels are all braked and none driven, on the ground, that has kept still for
    /// <see cref="RestTime"/> (and so has all it touches) goes to sleep.</summary>
    static void RestRule(Rigidbody rb, JRigidBody b, float dt)
    {
        bool braked = true, grounded = false;
        foreach (var w in rb.wheels)
        {
            if (w.MotorTorque != 0f || !(w.BrakeTorque > 0f)) { braked = false; break; }
            grounded |= w.grounded;
        }
        if (!braked || !grounded || Moving(b, RestSpeed, RestSpin) || !IslandStill(b)) { rb.restTime = 0f; return; }
        rb.restTime += dt;
        if (rb.restTime < RestTime) return;
        // Jitter puts the island to sleep in this step by its own rule, which now takes any speed at once; the next
        // step sets it back
        rb.sleepPending = true;
        b.DeactivationThreshold = (float.MaxValue, float.MaxValue);
        b.DeactivationTime = TimeSpan.Zero;
    }

    static bool IslandStill(JRigidBody b)
    {
        var bodies = b.Island.Bodies;
        if (bodies.Count <= 1) return true; // the vehicle alone: no enumerator to make
        foreach (var other in bodies)
            if (other.MotionType != MotionType.Static && Moving(other, RestSpeed, RestSpin)) return false;
        return true;
    }

    /// <summary>Each wheel's sprung mass: the least-squares split of the body's mass that puts their centre under the
    /// centre of mass.</summary>
    static void ShareWeight(Rigidbody rb)
    {
        var ws = rb.wheels;
        int n = ws.Count;
        float mass = rb.Mass;
        double s1 = n, sx = 0, sz = 0, sxx = 0, sxz = 0, szz = 0;
        foreach (var w in ws)
        {
            double x = w.hubLocal.X, z = w.hubLocal.Z;
            sx += x; sz += z; sxx += x * x; sxz += x * z; szz += z * z;
        }
        // regularised normal equations of [1 x z] * lambda = (m, 0, 0)
        double eps = 1e-6 * (1 + sxx + szz);
        double a = s1 + eps, b = sx, c = sz, d = sxx + eps, e = sxz, f = szz + eps;
        double det = a * (d * f - e * e) - b * (b * f - e * c) + c * (b * e - d * c);
        double l0 = mass / (double)n, l1 = 0, l2 = 0;
        if (Math.Abs(det) > 1e-12)
        {
            l0 = mass * (d * f - e * e) / det;
            l1 = mass * -(b * f - c * e) / det;
            l2 = mass * (b * e - c * d) / det;
        }
        double total = 0;
        foreach (var w in ws)
        {
            double share = Math.Max(0, l0 + l1 * w.hubLocal.X + l2 * w.hubLocal.Z);
            w.sprungMass = (float)share;
            total += share;
        }
        if (total <= 1e-9) { foreach (var w in ws) w.sprungMass = mass / n; return; }
        float k = (float)(mass / total);
        foreach (var w in ws) w.sprungMass *= k;
    }

    /// <summary>Suspension and tyre impulses, solved at the start of every substep against the velocity the body will
    /// have after this substep's gravity, so that static grip cancels it exactly.</summary>
    void WheelSubstep(TimeStep ts)
    {
        if (!CollectStats) { SolveWheels(ts); return; }
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        SolveWheels(ts);
        stats.WheelTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
    }

    void SolveWheels(TimeStep ts)
    {
        float h = ts.SubstepDt;
        float g = ((Vector3)world.Gravity).Length();
        for (int gi = 0; gi < wheelGroups.Count; gi++)
        {
            var rb = wheelGroups[gi];
            var body = rb.body;
            if (body == null || !body.IsValid || rb.IsKinematic || !body.IsActive)
            {
                foreach (var w in rb.wheels) SpinFree(w, h);
                continue;
            }
            ref RigidBodyData data = ref body.Data;
            Vector3 v = data.Velocity + data.DeltaVelocity;
            Vector3 av = data.AngularVelocity + data.DeltaAngularVelocity;
            Vector3 pos = data.Position;
            Quaternion rot = data.Orientation;
            Vector3 invMass = data.InverseMassVector;
            JSymmetricMatrix invI = data.InverseInertiaWorld;

            // suspension
            foreach (var w in rb.wheels)
            {
                w.contact = false;
                w.warmFriction = w.accumulatedFriction;
                w.accumulatedFriction = Vector3.Zero;
                w.brakeImpulse = 0f;
                if (!w.grounded) { SpinFree(w, h); w.load = 0f; continue; }
                Vector3 hub = pos + Vector3.Transform(w.hubLocal, rot);
                Vector3 down = Vector3.Transform(w.downLocal, rot);
                Vector3 n = w.groundNormal;
                float facing = Vector3.Dot(down, n);
                if (facing > -0.05f) { SpinFree(w, h); w.load = 0f; continue; }
                float t = Vector3.Dot(w.groundPoint - hub, n) / facing;
                float travel = w.SuspensionDistance;
                float ext = t - w.Radius;
                if (ext > travel + 1e-3f) { SpinFree(w, h); w.load = 0f; continue; }
                ext = Math.Clamp(ext, 0f, travel);
                w.extension = ext;
                Vector3 up = -down;
                Vector3 centre = hub + down * ext;
                Vector3 r = centre - pos;
                Vector3 vGround = GroundVelocity(w, centre);
                float compression = -Vector3.Dot(v + Vector3.Cross(av, r) - vGround, up);
                var spring = w.SuspensionSpring;
                float force = w.sprungMass * g + spring.Spring * (Math.Clamp(spring.TargetPosition, 0f, 1f) * travel - ext)
                              + spring.Damper * compression;
                force = MathF.Max(force, 0f);
                w.load = force;
                w.contact = force > 0f;
                w.centre = centre;
                Vector3 jn = up * (force * h);
                v += invMass * jn;
                av += JVector.Transform(Vector3.Cross(r, jn), invI);
                PushGround(w, -jn, centre);
                if (!w.contact) SpinFree(w, h);
            }

            // tyres: block Gauss-Seidel over the wheels, each wheel's spin and brake solved exactly; started from the
            // last substep's impulses, as the wheels of one body pull on each other and four sweeps alone leave a
            // driven tyre creeping
            foreach (var w in rb.wheels)
            {
                if (!w.contact || w.warmFriction == Vector3.Zero) continue;
                Vector3 j = w.warmFriction;
                w.accumulatedFriction = j;
                v += invMass * j;
                av += JVector.Transform(Vector3.Cross(w.centre - pos, j), invI);
            }
            // what does not change over the sweeps: the tyre's axes, lever, masses along them, spin and grip limits
            foreach (var w in rb.wheels)
            {
                if (!w.contact) continue;
                ref var k = ref w.solve;
                Vector3 n = w.groundNormal;
                Vector3 f = Vector3.Transform(w.forwardLocal, rot);
                f -= Vector3.Dot(f, n) * n;
                k.Valid = f.LengthSquared() >= 1e-10f;
                if (!k.Valid) continue;
                f = Vector3.Normalize(f);
                k.F = f;
                k.S = Vector3.Cross(n, f);
                Vector3 r = w.centre - pos;
                k.R = r;
                k.GroundVelocity = GroundVelocity(w, w.centre);
                // velocity change at the tyre along one axis per unit impulse along another
                Vector3 rf = Vector3.Cross(r, f), rs = Vector3.Cross(r, k.S);
                Vector3 af = JVector.Transform(rf, invI), asd = JVector.Transform(rs, invI);
                k.Af = af; k.As = asd;
                k.Mf = invMass * f; k.Ms = invMass * k.S;
                k.Kf = MathF.Max(Vector3.Dot(k.Mf, f) + Vector3.Dot(af, rf), 1e-9f);
                k.Ks = MathF.Max(Vector3.Dot(k.Ms, k.S) + Vector3.Dot(asd, rs), 1e-9f);
                // how a push along one direction moves the tyre along the other (through yaw and roll)
                k.Kfs = Vector3.Dot(k.Mf, k.S) + Vector3.Dot(af, rs);
                k.Jf = k.Js = 0f;
                k.Radius = MathF.Max(w.Radius, 1e-3f);
                k.Inertia = w.SpinInertia;
                k.W0 = w.angularVelocity + w.MotorTorque / k.Inertia * h;
                // grip at the slip the tyre had at the end of the last substep
                float muF = w.ForwardFriction.Evaluate(w.forwardSlip);
                float muS = w.SidewaysFriction.Evaluate(w.sidewaysSlip);
                k.LimF = MathF.Max(muF, 0f) * w.load * h;
                k.LimS = MathF.Max(muS, 0f) * w.load * h;
                k.LimB = (MathF.Max(w.BrakeTorque, 0f) + MathF.Max(w.RollingResistance, 0f) * w.load * k.Radius) * h;
            }
            for (int it = 0; it < WheelIterations; it++)
            {
                foreach (var w in rb.wheels)
                {
                    if (!w.contact) continue;
                    ref var k = ref w.solve;
                    if (!k.Valid) continue;
                    Vector3 f = k.F, s = k.S, r = k.R;
                    float kf = k.Kf, ks = k.Ks, kfs = k.Kfs;

                    // take this wheel's impulse out, then solve it afresh: the first sweep takes out the warm start
                    // as it is, later ones their own impulse along the tyre's axes, through the masses along them
                    float vf, vs;
                    if (it == 0)
                    {
                        Vector3 old = w.accumulatedFriction;
                        if (old != Vector3.Zero)
                        {
                            v -= invMass * old;
                            av -= JVector.Transform(Vector3.Cross(r, old), invI);
                        }
                        Vector3 vc = v + Vector3.Cross(av, r) - k.GroundVelocity;
                        vf = Vector3.Dot(vc, f);
                        vs = Vector3.Dot(vc, s);
                    }
                    else
                    {
                        Vector3 vc = v + Vector3.Cross(av, r) - k.GroundVelocity;
                        vf = Vector3.Dot(vc, f) - (kf * k.Jf + kfs * k.Js);
                        vs = Vector3.Dot(vc, s) - (kfs * k.Jf + ks * k.Js);
                    }
                    float radius = k.Radius, inertia = k.Inertia, w0 = k.W0;
                    float limF = k.LimF, limS = k.LimS, limB = k.LimB;

                    // wheel held still by the brake and the tyre gripping both ways
                    Solve2(kf, kfs, ks, -vf, -vs, out float jf, out float js);
                    float jb = -inertia * w0 + jf * radius;
                    if (MathF.Abs(jb) > limB)
                    {
                        // the brake slips: the wheel turns, the tyre rolls without slip
                        jb = MathF.CopySign(limB, jb);
                        Solve2(kf + radius * radius / inertia, kfs, ks, (w0 + jb / inertia) * radius - vf, -vs, out jf, out js);
                    }
                    float ef = limF > 0f ? jf / limF : float.PositiveInfinity;
                    float es = limS > 0f ? js / limS : float.PositiveInfinity;
                    float e2 = ef * ef + es * es;
                    if (e2 > 1f || float.IsNaN(e2))
                    {
                        float scale = float.IsInfinity(e2) || float.IsNaN(e2) ? 0f : 1f / MathF.Sqrt(e2);
                        jf *= scale;
                        js *= scale;
                        jb = Math.Clamp(-inertia * w0 + jf * radius, -limB, limB);
                    }
                    w.brakeImpulse = jb;
                    w.spinAfter = w0 + (jb - jf * radius) / inertia;
                    // the first sweep puts the whole impulse in, later ones the change
                    float df = it == 0 ? jf : jf - k.Jf, ds = it == 0 ? js : js - k.Js;
                    v += k.Mf * df + k.Ms * ds;
                    av += k.Af * df + k.As * ds;
                    k.Jf = jf;
                    k.Js = js;
                }
            }
            foreach (var w in rb.wheels)
            {
                if (!w.contact) continue;
                w.angularVelocity = w.spinAfter;
                ref var k = ref w.solve;
                if (k.Valid)
                {
                    w.accumulatedFriction = k.F * k.Jf + k.S * k.Js;
                    Slip(w, k.F, k.S, v, av, pos);
                }
                PushGround(w, -w.accumulatedFriction, w.centre);
            }
            data = ref body.Data;
            data.Velocity = v - (Vector3)data.DeltaVelocity;
            data.AngularVelocity = av - (Vector3)data.DeltaAngularVelocity;
        }
    }

    /// <summary>The tyre's slip after the solve: what the next substep's grip is read at, and what the hit reports.</summary>
    static void Slip(WheelCollider w, Vector3 f, Vector3 s, Vector3 v, Vector3 av, Vector3 pos)
    {
        // the ground's velocity is read afresh: the wheels before this one pushed it
        Vector3 vc = v + Vector3.Cross(av, w.centre - pos) - GroundVelocity(w, w.centre);
        float vf = Vector3.Dot(vc, f), vs = Vector3.Dot(vc, s);
        float speed = MathF.Max(MathF.Abs(vf), 1f);
        w.forwardSlip = (w.angularVelocity * MathF.Max(w.Radius, 1e-3f) - vf) / speed;
        w.sidewaysSlip = vs / speed;
    }

    /// <summary>[a b; b c] (x, y) = (p, q) for a symmetric positive definite block.</summary>
    static void Solve2(float a, float b, float c, float p, float q, out float x, out float y)
    {
        float det = a * c - b * b;
        if (det <= 1e-12f * a * c) { x = p / a; y = q / c; return; }
        x = (p * c - b * q) / det;
        y = (a * q - b * p) / det;
    }

    static Vector3 GroundVelocity(WheelCollider w, Vector3 point)
    {
        var gb = GroundBody(w);
        if (gb == null || gb.MotionType == MotionType.Static) return Vector3.Zero;
        return (Vector3)gb.Velocity + Vector3.Cross(gb.AngularVelocity, point - (Vector3)gb.Position);
    }

    static JRigidBody? GroundBody(WheelCollider w)
    {
        var c = w.groundCollider;
        if (c == null) return null;
        return c.attached?.body ?? c.staticBody;
    }

    static void PushGround(WheelCollider w, Vector3 impulse, Vector3 point)
    {
        var gb = GroundBody(w);
        if (gb == null || gb.MotionType != MotionType.Dynamic || !gb.IsValid) return;
        gb.ApplyImpulse(impulse, point);
    }

    /// <summary>A wheel off the ground: the motor spins it, the brake and a little air drag slow it.</summary>
    static void SpinFree(WheelCollider w, float h)
    {
        float inertia = w.SpinInertia;
        float spin = w.angularVelocity + w.MotorTorque / inertia * h;
        float brake = MathF.Max(w.BrakeTorque, 0f) / inertia * h;
        spin = MathF.Abs(spin) <= brake ? 0f : spin - MathF.CopySign(brake, spin);
        w.angularVelocity = spin * (1f - 0.2f * h);
        w.contact = false;
        w.forwardSlip = w.sidewaysSlip = 0f;
    }

    void AfterWheels(float dt)
    {
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (!w.IsActiveAndEnabled) continue;
            if (w.body?.body is { IsActive: false }) w.angularVelocity = 0f;
            w.spinAngle = (w.spinAngle + w.angularVelocity * dt) % (2f * MathF.PI);
        }
    }
}
