using System.Numerics;
using Platform.Core;
using Platform.Packages.Paths;
using Platform.Packages.Vehicles;
using Platform.Physics;

namespace Game.Level;

/// <summary>
/// Drives the traffic as careful drivers would. Each car looks along its own loop ahead of it and slows for, stops
/// behind and waits for whatever stands there: the player's vehicle, another traffic car, any other vehicle. Where its
/// loop meets the way the player is about to take (the level's route ahead of the player's vehicle, and the line the
/// vehicle is moving along) it gives way, unless it can be through well before the player gets there; a car already
/// in that way clears it, and a car the player follows in its lane keeps ahead. A car held for long out of the
/// player's sight is moved quietly to a free place on its loop. Touching traffic still fails the level (the cars carry
/// a fail zone).
/// </summary>
internal sealed class TrafficGuard : Behaviour
{
    public List<PathMover> Traffic = new();
    /// <summary>Every vehicle of the scene: the ones not driven stand in the traffic's way like any obstacle.</summary>
    public List<VehicleController> Vehicles = new();

    /// <summary>Half the length and width of a traffic car, m.</summary>
    public const float CarHalfLength = 2.2f, CarHalfWidth = 0.95f;
    /// <summary>Planned braking and pulling away, m/s²; a car may stop as hard as <see cref="HardBrake"/>.</summary>
    public float Brake = 4.5f, Accelerate = 2.5f, HardBrake = 12f;
    /// <summary>Room kept in front of a car that waits, m.</summary>
    public float StandOff = 2.5f;
    /// <summary>Extra room a car keeps before the player's way when it holds back, m.</summary>
    public float WayStandOff = 2f;
    /// <summary>How far a car moves over towards the kerb for an oncoming player's vehicle, m, and how fast, m/s.</summary>
    public float PullOver = 2.2f, PullRate = 1.2f;
    /// <summary>Where the cars parked at the kerbs stand (a car does not pull over into them).</summary>
    public List<Vector3> Parked = new();
    /// <summary>Side room kept from the player's vehicle and from other vehicles as they pass, m.</summary>
    public float PlayerRoom = 0.7f, VehicleRoom = 0.3f;
    /// <summary>The player's way ahead is watched this far, plus what the vehicle covers in <see cref="Foresight"/> s.</summary>
    public float WayAhead = 24f, Foresight = 3.5f;
    /// <summary>Extra width of the player's way for a driver who does not keep to the line, m.</summary>
    public float Slop = 0.8f;
    /// <summary>A car enters the player's way only when it will be out of it this many seconds before the player arrives.</summary>
    public float Margin = 1.5f;
    /// <summary>Seconds the player's vehicle stands before the cars stop giving way to its route.</summary>
    public float Patience = 2f;
    /// <summary>Fastest a car goes to keep ahead of the player, m/s.</summary>
    public float MaxSpeed = 19f;
    /// <summary>After this many seconds held, a car farther than <see cref="OutOfSight"/> m from the player and the
    /// camera is moved on.</summary>
    public float RespawnAfter = 12f, OutOfSight = 80f;

    /// <summary>Times a held car was moved on.</summary>
    public int Respawns { get; private set; }

    const int MaxWay = 96;
    const float Step = 2f;

    LevelControl? control;
    LevelGuide? guide;
    readonly RouteProgress progress = new();
    IReadOnlyList<Vector3>? routeSet;

    float[] cruise = [], speed = [], held = [], offset = [], pullHold = [];
    Vector3[][] lane = [];
    int[] blocker = [];
    Vector3[] carPos = [], carFwd = [];
    bool[] live = [];

    VehicleController?[] footprintOf = [];
    Vector3[] footprint = []; // per vehicle: (centre z, half length, half width) in the vehicle's frame

    // the player's way: points, directions, distance ahead of the vehicle's front, width
    readonly Vector3[] wayPos = new Vector3[MaxWay], wayDir = new Vector3[MaxWay];
    readonly float[] wayAlong = new float[MaxWay], wayWidth = new float[MaxWay];
    int wayCount;
    Vector2 wayMin, wayMax;

    Transform? player;
    Vector3 pPos, pFwd, pVel;
    float pSpeed, pHalfLength, pHalfWidth, pCentreZ, pStill;

    protected override void Start()
    {
        control = GetComponent<LevelControl>();
        guide = GetComponent<LevelGuide>();
        Prepare();
    }

    void Prepare()
    {
        int n = Traffic.Count;
        cruise = new float[n];
        speed = new float[n];
        held = new float[n];
        blocker = new int[n];
        carPos = new Vector3[n];
        carFwd = new Vector3[n];
        live = new bool[n];
        offset = new float[n];
        pullHold = new float[n];
        lane = new Vector3[n][];
        for (int i = 0; i < n; i++)
        {
            speed[i] = cruise[i] = Traffic[i].Speed;
            lane[i] = Traffic[i].Points.ToArray();
        }
        footprintOf = new VehicleController?[Vehicles.Count];
        footprint = new Vector3[Vehicles.Count];
        for (int v = 0; v < Vehicles.Count; v++)
        {
            footprintOf[v] = Vehicles[v];
            footprint[v] = Footprint(Vehicles[v]);
        }
    }

    protected override void FixedUpdate()
    {
        if (cruise.Length != Traffic.Count || footprint.Length != Vehicles.Count) Prepare();
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        ReadPlayer();
        BuildWay();
        int n = Traffic.Count;
        for (int i = 0; i < n; i++)
        {
            var m = Traffic[i];
            live[i] = m.Entity.ActiveInHierarchy && m.Count > 1;
            if (!live[i]) continue;
            carPos[i] = m.Transform.Position;
            carFwd[i] = Flat(m.Transform.Forward);
        }
        // a mover switched off is held by someone else: it stands where it is put, in the others' way
        for (int i = 0; i < n; i++)
            if (live[i] && Traffic[i].Enabled)
            {
                Drive(i, dt);
                Pull(i, dt);
            }
    }

    /// <summary>Moves the car over towards the kerb while the player's vehicle comes the other way along its road (a
    /// truck takes the middle of the road, a driver may stray over the line), and back into its lane after.</summary>
    void Pull(int i, float dt)
    {
        var m = Traffic[i];
        float want = 0f;
        if (player != null)
        {
            Vector3 rel = pPos - carPos[i];
            float ahead = rel.X * carFwd[i].X + rel.Z * carFwd[i].Z;
            float side = rel.X * carFwd[i].Z - rel.Z * carFwd[i].X;
            bool oncoming = Vector3.Dot(pFwd, carFwd[i]) < -0.5f;
            if (oncoming && ahead > -pHalfLength - CarHalfLength && ahead < 40f + pHalfLength && side < 1f && side > -9f)
                want = PullOver;
        }
        if (want > 0f && KerbTaken(i)) want = 0f;
        // once moved over, it stays over a moment: no weaving while the vehicle passes
        if (want > 0f) pullHold[i] = 1.5f;
        else if (pullHold[i] > 0f) { pullHold[i] -= dt; want = offset[i] > 0f ? PullOver : 0f; }
        float o = offset[i];
        if (o == 0f && want == 0f) return;
        float rate = PullRate * Math.Clamp(speed[i] / 4f, 0.5f, 1f) * dt;
        float was = o;
        o = want > o ? MathF.Min(want, o + rate) : MathF.Max(want, o - rate);
        offset[i] = o;
        // a car that waits edges over where it stands
        if (m.IsPaused && o != was)
        {
            Vector3 f = carFwd[i];
            m.Transform.Position += new Vector3(f.Z, 0f, -f.X) * (o - was);
            carPos[i] = m.Transform.Position;
        }
        // the next stretch of the loop, shifted to the right: the car steers over along it
        var pts = m.Points;
        var basePts = lane[i];
        int n = pts.Count, k0 = m.CurrentWaypoint;
        // the point it is heading for now stays put: moving that one would turn the car sideways
        for (int a = 1; a < 9; a++)
        {
            int k = (k0 + a) % n;
            Vector3 dir = basePts[(k + 1) % n] - basePts[(k - 1 + n) % n];
            dir.Y = 0f;
            float l = dir.Length();
            Vector3 right = l > 1e-4f ? new Vector3(dir.Z, 0f, -dir.X) / l : Vector3.Zero;
            float ok = o + (want - o) * MathF.Min(1f, a / 4f);
            pts[k] = basePts[k] + right * ok;
        }
    }

    /// <summary>Whether a parked car stands at the kerb a little way ahead of car <paramref name="i"/>.</summary>
    bool KerbTaken(int i)
    {
        Vector3 c = carPos[i], f = carFwd[i];
        for (int k = 0; k < Parked.Count; k++)
        {
            Vector3 d = Parked[k] - c;
            if (MathF.Abs(d.X) > 30f || MathF.Abs(d.Z) > 30f) continue;
            float ahead = d.X * f.X + d.Z * f.Z, side = d.X * f.Z - d.Z * f.X;
            if (ahead > -6f && ahead < 25f && side > 0f && side < 5f) return true;
        }
        return false;
    }

    void ReadPlayer()
    {
        player = control is { View: LevelView.Drive } ? control.Vehicle : null;
        if (player == null) return;
        pPos = player.Position;
        pFwd = Flat(player.Forward);
        var body = control!.VehicleBody;
        pVel = body != null ? body.Velocity with { Y = 0f } : Vector3.Zero;
        pSpeed = pVel.Length();
        pStill = pSpeed < 0.6f ? pStill + Time.DeltaTime : 0f;
        var f = new Vector3(0f, 2.25f, 1f);
        var driven = control.Driven;
        for (int v = 0; v < footprintOf.Length; v++)
            if (footprintOf[v] == driven) { f = footprint[v]; break; }
        pCentreZ = f.X;
        pHalfLength = f.Y;
        pHalfWidth = f.Z;
    }

    /// <summary>The stretch of the level's route ahead of the player's vehicle, and the line it is moving along.</summary>
    void BuildWay()
    {
        wayCount = 0;
        if (player == null) return;
        float baseWidth = pHalfWidth + CarHalfWidth + PlayerRoom + Slop;
        // a long vehicle's rear cuts inside a bend by about (wheelbase)² × curvature / 2
        float wheelbase = 1.2f * pHalfLength;
        var route = guide?.Route(guide.Level);
        if (!ReferenceEquals(route, routeSet))
        {
            routeSet = route;
            progress.SetRoute(route, null);
        }
        if (progress.HasRoute)
        {
            progress.Update(pPos);
            if (progress.Off < 12f)
            {
                float front = progress.Along + pHalfLength + pCentreZ;
                float to = MathF.Min(progress.Length, front + WayAhead + Foresight * pSpeed);
                for (float a = progress.Along - pHalfLength + pCentreZ; a <= to && wayCount < MaxWay - 16; a += Step)
                {
                    Vector3 p = progress.PointAt(a);
                    // the bend from a vehicle length ahead to a few lengths behind: a long vehicle swings its nose
                    // wide for a while after a turn
                    float span = MathF.Max(4f, pHalfLength), behind = 3f * span;
                    Vector3 back = Flat(p - progress.PointAt(a - behind)), ahead = Flat(progress.PointAt(a + span) - p);
                    Vector3 dir = Flat(p - progress.PointAt(a - 2f)) + Flat(progress.PointAt(a + 2f) - p);
                    dir = Flat(dir);
                    float bend = back != Vector3.Zero && ahead != Vector3.Zero
                        ? MathF.Acos(Math.Clamp(Vector3.Dot(back, ahead), -1f, 1f)) / (span + behind) * 2f : 0f;
                    // the rear cuts inside, the nose swings out, and a driver takes a bend loosely
                    Add(p, dir, a - front, baseWidth + MathF.Min(6f, bend * (wheelbase * wheelbase * 0.5f + 40f)));
                }
            }
        }
        if (pSpeed > 1f)
        {
            // where the body and the nose are heading now, whatever the route says
            Vector3 dir = pVel / pSpeed, nose = pPos + pFwd * (pCentreZ + pHalfLength);
            for (float t = 0.4f; t <= 2.41f && wayCount < MaxWay - 1; t += 0.4f)
            {
                Add(pPos + pVel * t, dir, pSpeed * t - pHalfLength, baseWidth);
                Add(nose + pVel * t, dir, pSpeed * t, baseWidth);
            }
        }
        if (wayCount == 0) return;
        wayMin = new Vector2(float.MaxValue);
        wayMax = new Vector2(float.MinValue);
        for (int k = 0; k < wayCount; k++)
        {
            float w = wayWidth[k];
            wayMin = Vector2.Min(wayMin, new Vector2(wayPos[k].X - w, wayPos[k].Z - w));
            wayMax = Vector2.Max(wayMax, new Vector2(wayPos[k].X + w, wayPos[k].Z + w));
        }
    }

    void Add(Vector3 p, Vector3 dir, float along, float width)
    {
        wayPos[wayCount] = p;
        wayDir[wayCount] = dir;
        wayAlong[wayCount] = along;
        wayWidth[wayCount] = width;
        wayCount++;
    }

    void Drive(int i, float dt)
    {
        var m = Traffic[i];
        float v = speed[i];
        float look = CarHalfLength + StandOff + v * v / (2f * Brake) + 10f;
        float free = float.MaxValue, target = cruise[i];
        blocker[i] = -1;

        bool nearWay = wayCount > 0 && carPos[i].X > wayMin.X - look && carPos[i].X < wayMax.X + look
                       && carPos[i].Z > wayMin.Y - look && carPos[i].Z < wayMax.Y + look;
        bool inWay = nearWay && InWay(carPos[i], out _);
        bool wayDecided = false;

        // walk the loop ahead of the car; past a crossing of the player's way, on to where the car would be out of it
        Vector3 q = carPos[i];
        int next = m.CurrentWaypoint;
        float s = 0f, until = look, crossing = -1f;
        int guard = 0;
        while (s < until && guard++ < 96)
        {
            Vector3 target3 = m.GetPoint(next);
            Vector3 d = target3 - q;
            float len = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            if (len < 1e-3f) { next = (next + 1) % m.Count; continue; }
            Vector3 dir = d / len;
            float stepLen = MathF.Min(Step, len);
            q += dir * stepLen;
            s += stepLen;
            if (stepLen >= len) next = (next + 1) % m.Count;

            if (crossing >= 0f)
            {
                // going through: the way out must be clear of the player's vehicle (never stop in the box)
                if (player != null && NearBody(q, pPos, pFwd, pCentreZ, pHalfLength, pHalfWidth, CarHalfWidth + PlayerRoom + 1.5f))
                {
                    free = MathF.Min(free, crossing - CarHalfLength);
                    break;
                }
                if (!InWay(q, out _) && s > crossing + 2f * CarHalfLength) break;
                continue;
            }

            float obstacle = Obstacle(i, q, s);
            if (obstacle < free) free = obstacle;
            if (free < float.MaxValue) break;

            if (nearWay && !wayDecided && InWay(q, out int k))
            {
                wayDecided = true;
                if (GiveWay(i, v, s, dir, k, inWay, ref free, ref target) && !inWay)
                {
                    crossing = s;
                    until = s + 40f;
                }
                if (free < float.MaxValue) break;
            }
        }

        float want = target;
        if (free < float.MaxValue) want = MathF.Min(want, MathF.Sqrt(2f * Brake * MathF.Max(0f, free - StandOff)));
        v = want < v ? MathF.Max(want, v - HardBrake * dt) : MathF.Min(want, v + Accelerate * dt);
        if (free < float.MaxValue && free - StandOff < 0.3f && want < 0.5f) v = 0f;
        speed[i] = v;
        m.Speed = v;
        if (v < 0.05f)
        {
            if (!m.IsPaused) m.Pause();
            held[i] += dt;
            if (held[i] > RespawnAfter) Respawn(i);
        }
        else
        {
            if (m.IsPaused) m.Resume();
            held[i] = 0f;
        }
    }

    /// <summary>Room from the car's front to what stands on its loop at <paramref name="q"/>, m; MaxValue when clear.</summary>
    float Obstacle(int i, Vector3 q, float s)
    {
        float front = s - CarHalfLength;
        if (player != null && NearBody(q, pPos, pFwd, pCentreZ, pHalfLength, pHalfWidth, CarHalfWidth + PlayerRoom))
            return front;
        for (int j = 0; j < Traffic.Count; j++)
        {
            if (j == i || !live[j]) continue;
            Vector3 c = carPos[j];
            if (MathF.Abs(c.X - q.X) > 6f || MathF.Abs(c.Z - q.Z) > 6f) continue;
            if (!NearBody(q, c, carFwd[j], 0f, CarHalfLength, CarHalfWidth, CarHalfWidth + 0.4f)) continue;
            // two cars that see each other (where loops meet): the one first in the list goes
            if (blocker[j] == i && j > i) continue;
            blocker[i] = j;
            return front - 0.5f;
        }
        for (int v = 0; v < footprintOf.Length; v++)
        {
            var vc = footprintOf[v];
            if (vc == null || vc.Entity.IsDestroyed || !vc.Entity.ActiveInHierarchy || control?.Driven == vc && player != null) continue;
            var t = vc.Transform;
            Vector3 c = t.Position;
            var f = footprint[v];
            float reach = f.Y + MathF.Abs(f.X) + 3f;
            if (MathF.Abs(c.X - q.X) > reach || MathF.Abs(c.Z - q.Z) > reach) continue;
            if (NearBody(q, c, Flat(t.Forward), f.X, f.Y, f.Z, CarHalfWidth + VehicleRoom)) return front;
        }
        return float.MaxValue;
    }

    /// <summary>Where the car's loop meets the player's way (<paramref name="k"/> the way's point there, <paramref name="s"/>
    /// the car's distance to it): go, hold back before it, or hurry on.</summary>
    /// <returns>Whether the car crosses it (rather than keeping ahead of the vehicle in its lane or holding back).</returns>
    bool GiveWay(int i, float v, float s, Vector3 dir, int k, bool inWay, ref float free, ref float target)
    {
        float theirs = wayAlong[k];
        bool sameWay = Vector3.Dot(dir, wayDir[k]) > 0.7f;
        // in the player's lane ahead of the vehicle (or merging well ahead of it): keep ahead
        if (sameWay && (inWay || theirs - s >= 6f + 1.5f * pSpeed))
        {
            if (theirs - s < 50f) target = MathF.Max(target, MathF.Min(MaxSpeed, pSpeed + 2f));
            return false;
        }
        // coming the other way along it (past a turning vehicle's swinging nose, say): wait until it has gone by, also
        // when already in it (driving on would meet the vehicle; it edges over to the kerb instead)
        bool oncoming = Vector3.Dot(dir, wayDir[k]) < -0.5f;
        if (oncoming && pStill < Patience)
        {
            if (!inWay) free = MathF.Min(free, s - CarHalfLength - WayStandOff);
            else free = MathF.Min(free, s - CarHalfLength);
            return false;
        }
        // already in the way: clear it
        if (inWay)
        {
            target = MathF.Max(target, 10f);
            return true;
        }
        float through = (s + CarHalfLength + 2f * wayWidth[k]) / MathF.Max(v, 3f);
        // a slow vehicle may speed up; one that stands waiting lets the traffic go (as far as the way out is clear of it)
        float arrives = pStill >= Patience ? float.MaxValue : theirs / MathF.Max(pSpeed, 3f);
        if ((theirs > 4f || pStill >= Patience) && arrives > through + Margin) return true;
        // too late to stop short of it: go on through
        if (s - CarHalfLength < v * v / (2f * HardBrake)) { target = MathF.Max(target, 10f); return true; }
        free = MathF.Min(free, s - CarHalfLength - WayStandOff);
        return false;
    }

    bool InWay(Vector3 p, out int k)
    {
        for (k = 0; k < wayCount; k++)
        {
            float dx = p.X - wayPos[k].X, dz = p.Z - wayPos[k].Z, w = wayWidth[k];
            if (dx * dx + dz * dz < w * w) return true;
        }
        k = -1;
        return false;
    }

    /// <summary>Whether a car's centre at <paramref name="q"/> comes within <paramref name="room"/> of a body at
    /// <paramref name="centre"/> facing <paramref name="forward"/> (a capsule round its long axis).</summary>
    static bool NearBody(Vector3 q, Vector3 centre, Vector3 forward, float centreZ, float halfLength, float halfWidth, float room)
    {
        float ax = MathF.Max(0f, halfLength - halfWidth), r = halfWidth + room;
        Vector3 mid = centre + forward * centreZ;
        float dx = q.X - mid.X, dz = q.Z - mid.Z;
        float along = Math.Clamp(dx * forward.X + dz * forward.Z, -ax, ax);
        float ex = dx - forward.X * along, ez = dz - forward.Z * along;
        return ex * ex + ez * ez < r * r;
    }

    /// <summary>Moves a held car to a place of its loop far from the player, the camera and the other cars, and out of
    /// the player's way; it stays where it is when there is none.</summary>
    void Respawn(int i)
    {
        var m = Traffic[i];
        Vector3 eye = Transform.Position;
        if (!Far(carPos[i], eye) || player != null && !Far(carPos[i], pPos)) return;
        int n = m.Points.Count;
        if (n < 2) return;
        int start = (m.CurrentWaypoint + n / 2) % n;
        for (int step = 0; step < n; step += 2)
        {
            int k = (start + step) % n;
            Vector3 p = lane[i][k];
            if (!Far(p, eye) || player != null && !Far(p, pPos) || InWay(p, out _)) continue;
            bool crowded = false;
            for (int j = 0; j < Traffic.Count && !crowded; j++)
                crowded = j != i && live[j] && Vector3.DistanceSquared(carPos[j], p) < 30f * 30f;
            if (crowded) continue;
            // the loop starts over from that point: rotate the points in place so that it comes first
            var basePts = lane[i];
            Array.Reverse(basePts, 0, k);
            Array.Reverse(basePts, k, n - k);
            Array.Reverse(basePts);
            for (int b = 0; b < n; b++) m.Points[b] = basePts[b];
            offset[i] = 0f;
            m.Restart();
            m.Resume();
            carPos[i] = m.Transform.Position;
            carFwd[i] = Flat(m.Transform.Forward);
            held[i] = 0f;
            speed[i] = cruise[i];
            m.Speed = cruise[i];
            Respawns++;
            return;
        }
        held[i] = 0f;
    }

    bool Far(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a with { Y = 0f }, b with { Y = 0f }) > OutOfSight * OutOfSight;

    /// <summary>The vehicle's solid boxes seen from above, in its own frame: (centre z, half length, half width).</summary>
    static Vector3 Footprint(VehicleController vc)
    {
        var body = vc.Body;
        var inv = vc.Transform;
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (var box in vc.Entity.GetComponentsInChildren<BoxCollider>(includeInactive: true))
        {
            if (box.IsTrigger || body != null && box.AttachedRigidbody != body) continue;
            var bt = box.Transform;
            for (int c = 0; c < 8; c++)
            {
                var corner = box.Center + box.Size * 0.5f * new Vector3((c & 1) == 0 ? -1 : 1, (c & 2) == 0 ? -1 : 1, (c & 4) == 0 ? -1 : 1);
                var local = inv.InverseTransformPoint(bt.TransformPoint(corner));
                minX = MathF.Min(minX, local.X); maxX = MathF.Max(maxX, local.X);
                minZ = MathF.Min(minZ, local.Z); maxZ = MathF.Max(maxZ, local.Z);
            }
        }
        if (minX > maxX) return new Vector3(0f, 2.25f, 1f);
        return new Vector3((minZ + maxZ) / 2f, (maxZ - minZ) / 2f, MathF.Max(MathF.Abs(minX), MathF.Abs(maxX)));
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        float l = v.Length();
        return l > 1e-6f ? v / l : Vector3.Zero;
    }
}
