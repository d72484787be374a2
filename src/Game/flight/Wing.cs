/*
 * Turns a wing's pose and its body's motion into one force and one torque per physics step.
 * FixedUpdate rebuilds the world-space corners, lift line and area from the transform, then
 * ApplyForces walks the strips from root to tip and sums their loads. A control surface, prop wash
 * and ground effect on the same entity are optional and alter a strip's corners, airflow and
 * coefficients in turn. Wings are also linked: UpdateDownwash reads the area, lift line and last
 * coefficients of the wing named as DownwashSource.
 */
using System.Numerics;
using Platform.Maths;
using Platform.Physics;

namespace Game.Flight;

/// <summary>
/// A lifting surface whose entity transform is its planform: local x scale the span, local z scale the root chord.
/// Every physics step it cuts itself into <see cref="SectionCount"/> spanwise strips and applies each strip's lift,
/// drag and pitching moment, from the strip's own airflow, at the strip's place on the lift line.
/// </summary>
internal sealed class Wing : AircraftAttachment
{
    const float AirDensity = 1.29f;

    public Aerofoil? Aerofoil;
    public int SectionCount = 10;
    /// <summary>
    /// Tip chord as a fraction of the root chord; 1 gives a rectangle, 0 a pointed tip.
    /// </summary>
    public float WingTipWidthZeroToOne = 1f;
    /// <summary>
    /// Distance the tip is moved along the entity's forward axis, so a negative value sweeps the
    /// wing back.
    /// </summary>
    public float WingTipSweep;
    public float WingTipAngle;
    /// <summary>
    /// Drag coefficient used at every angle when no Aerofoil is set; with one, its CD curve is used
    /// instead.
    /// </summary>
    public float CDOverride = 0.045f;
    public float WingArea;
    public float AngleOfAttack;
    public BoxCollider? WingBoxCollider;
    public Vector3 WingRootLeadingEdge, WingRootTrailingEdge, WingTipLeadingEdge, WingTipTrailingEdge;
    public Vector3 RootLiftPosition, TipLiftPosition;
    /// <summary>
    /// Measured from the trailing edge, so 0.75 puts the lift line a quarter chord behind the
    /// leading edge.
    /// </summary>
    public float LiftLineChordPosition = 0.75f;
    public Rigidbody? Parent;
    public Aircraft? ParentAircraft;
    public ControlSurface? AttachedControlSurface;
    public PropWash? AttachedPropWash;
    public GroundEffect? AttachedGroundEffect;
    /// <summary>The wing ahead whose trailing vortices turn this surface's air down (a tailplane's main wing).</summary>
    public Wing? DownwashSource;
    /// <summary>The lift coefficient over the whole wing and its ground-effect drag factor, of the last step.</summary>
    public float LiftCoefficient, InducedFactor = 1f;
    /// <summary>The downwash angle at this surface in radians: the source's 2 CL / (π AR), weakened near the ground as
    /// its induced drag is, and lagging by the time the air takes from the source to here.</summary>
    public float Downwash;

    protected override void Awake()
    {
        WingBoxCollider = GetComponent<BoxCollider>();
        var root = Transform.Root.Entity;
        Parent = root.GetComponent<Rigidbody>();
        ParentAircraft = root.GetComponent<Aircraft>();
        AttachedControlSurface = GetComponent<ControlSurface>();
        AttachedPropWash = GetComponent<PropWash>();
        AttachedGroundEffect = GetComponent<GroundEffect>();
    }

    protected override void FixedUpdate()
    {
        // Must come before the forces, which read these corners and lift positions. It also runs
        // without a rigidbody, so the geometry stays current.
        UpdateWingGeometry();
        if (Parent != null) ApplyForces(Parent);
    }

    public void UpdateWingGeometry()
    {
        var t = Transform;
        Vector3 p = t.Position, r = t.Right, f = t.Forward, s = t.LocalScale;
        Quaternion q = t.Rotation;
        // The root lies half a span against the right axis and the tip half a span along it. A
        // negative x scale swaps the two sides, which makes the mirrored wing.
        Vector3 rootCentre = p - r * (s.X * 0.5f);
        Vector3 tipCentre = p + r * (s.X * 0.5f) + f * WingTipSweep;
        WingRootLeadingEdge = rootCentre + f * (s.Z * 0.5f);
        WingRootTrailingEdge = rootCentre - f * (s.Z * 0.5f);
        Vector3 tipLeading = tipCentre + f * (WingTipWidthZeroToOne * s.Z * 0.5f);
        Vector3 tipTrailing = tipCentre - f * (WingTipWidthZeroToOne * s.Z * 0.5f);
        // The twist turns the tip chord about the entity's own right axis through the chord's
        // centre, so it changes the tip's angle without moving its midpoint.
        Vector3 tipChord = Vector3.Transform(tipLeading - tipTrailing,
            Rotations.AngleAxis(WingTipAngle, Vector3.Transform(Vector3.UnitX, q)));
        WingTipLeadingEdge = tipCentre + tipChord * 0.5f;
        WingTipTrailingEdge = tipCentre - tipChord * 0.5f;
        RootLiftPosition = WingRootTrailingEdge + (WingRootLeadingEdge - WingRootTrailingEdge) * LiftLineChordPosition;
        TipLiftPosition = WingTipTrailingEdge + (WingTipLeadingEdge - WingTipTrailingEdge) * LiftLineChordPosition;
        WingArea = CalculateArea(WingRootLeadingEdge, WingTipLeadingEdge, WingTipTrailingEdge, WingRootTrailingEdge);
    }

    /// <summary>Area of the quadrilateral a-b-c-d by Brahmagupta's formula (exact for trapezoids with equal legs and
    /// for rectangles).</summary>
    public static float CalculateArea(Vector3 pointA, Vector3 pointB, Vector3 pointC, Vector3 pointD)
    {
        // A 10 by 2 rectangle has s = 12, so the product is 2 * 10 * 2 * 10 = 400 and the area 20.
        // A collapsed shape can round to a product below zero, which would make the root NaN,
        // hence the test on return.
        float l1 = (pointB - pointA).Length(), l2 = (pointC - pointB).Length();
        float l3 = (pointD - pointC).Length(), l4 = (pointA - pointD).Length();
        float s = (l1 + l2 + l3 + l4) * 0.5f;
        float product = (s - l1) * (s - l2) * (s - l3) * (s - l4);
        return product > 0f ? MathF.Sqrt(product) : 0f;
    }

    void ApplyForces(Rigidbody body)
    {
        int n = SectionCount;
        if (n <= 0) return;
        var t = Transform;
        Vector3 right = t.Right;
        bool mirrored = t.LocalScale.X < 0f;
        Vector3 v = body.Velocity, omega = body.AngularVelocity, com = body.WorldCenterOfMass;
        // Scales only the part of the airflow that comes from the body's rotation, and so how
        // strongly the wing resists turning.
        float damping = ParentAircraft != null ? ParentAircraft.RollwiseDamping : 1f;
        var propWash = AttachedPropWash;
        bool[] washed = propWash?.AffectedSections ?? [];
        Vector3 wash = propWash?.PropWashSource != null ? propWash.GetPropWash() * propWash.PropWashStrength : Vector3.Zero;
        var surface = AttachedControlSurface;
        var ground = AttachedGroundEffect;
        Vector3 rayDirection = Vector3.Zero;
        if (ground != null)
        {
            rayDirection = ground.RayDirection();
            // Called once from the middle of the lift line, before the loop; the strips then only
            // ask for their coefficients. The absolute value is needed because a mirrored wing has
            // a negative x scale.
            ground.CastOnce((RootLiftPosition + TipLiftPosition) * 0.5f, rayDirection, MathF.Abs(t.LocalScale.X) * 0.5f);
        }
        var foil = Aerofoil;
        Vector3 rootLeading = WingRootLeadingEdge, rootTrailing = WingRootTrailingEdge;
        Vector3 leadingSpan = WingTipLeadingEdge - rootLeading, trailingSpan = WingTipTrailingEdge - rootTrailing;
        float liftLine = LiftLineChordPosition;
        // the sections' forces at their points add up to one force and one torque about the centre of mass
        Vector3 totalForce = Vector3.Zero, totalTorque = Vector3.Zero;
        Vector3 up = Parent?.Transform.Up ?? Vector3.UnitY;
        float downwash = UpdateDownwash(v);
        float liftSum = 0f, qSum = 0f, kDSum = 0f, areaSum = 0f;

        for (int i = 0; i < n; i++)
        {
            // Strip i runs between these fractions of the span: with 10 strips, i = 3 covers 0.3
            // to 0.4. Neighbours share an edge, so the strips leave no gap.
            float a0 = (float)i / n, a1 = (float)(i + 1) / n;
            Vector3 leadingIn = rootLeading + leadingSpan * a0;
            Vector3 leadingOut = rootLeading + leadingSpan * a1;
            Vector3 trailingOut = rootTrailing + trailingSpan * a1;
            Vector3 trailingIn = rootTrailing + trailingSpan * a0;
            // Has to precede everything derived from the corners, so that a deflection reaches the
            // chord direction, angle, area and lift point alike.
            surface?.ModifyWingGeometry(i, ref leadingIn, ref leadingOut, ref trailingOut, ref trailingIn);

            Vector3 pIn = trailingIn + (leadingIn - trailingIn) * liftLine;
            Vector3 pOut = trailingOut + (leadingOut - trailingOut) * liftLine;
            Vector3 c = pIn + (pOut - pIn) * 0.5f;
            Vector3 chordVec = (leadingIn + leadingOut) * 0.5f - (trailingIn + trailingOut) * 0.5f;
            float chordLength = chordVec.Length();
            Vector3 chordDir = chordLength > 1e-5f ? chordVec / chordLength : Vector3.Zero;

            Vector3 arm = c - com;
            // Air velocity relative to the strip: the reverse of the body's velocity plus the
            // turning speed at this arm. In a roll the two wing sides therefore meet the air at
            // different angles.
            Vector3 w = -v - Vector3.Cross(omega, arm) * damping;
            if ((uint)i < (uint)washed.Length && washed[i]) w -= wash;
            // Flow along the span is dropped; lift, drag and angle come from the flow across the
            // wing only.
            w -= right * Vector3.Dot(right, w);
            if (downwash != 0f)
            {
                // The body's up with its part along the flow removed, so the step below tilts the
                // air instead of slowing it: 0.05 rad at speed 60 adds 3 downward. The floor on
                // the divisor covers still air.
                Vector3 across = up - w * (Vector3.Dot(up, w) / MathF.Max(w.LengthSquared(), 1e-6f));
                w -= Vec.SafeNormalize(across) * (w.Length() * downwash);
            }
            float speed = w.Length();
            Vector3 wHat = speed > 1e-5f ? w / speed : Vector3.Zero;

            // Degrees between the chord and the oncoming air. Rounding can push the dot product
            // just past 1, where Acos gives NaN, hence the clamp. The result has no sign until the
            // normal is tested below.
            float alpha = MathF.Acos(Math.Clamp(Vector3.Dot(chordDir, -wHat), -1f, 1f)) * 57.29578f;
            Vector3 normal = Vec.SafeNormalize(Vector3.Cross(chordDir, Vec.SafeNormalize(pOut - pIn)));
            // On a mirrored wing the root-to-tip direction is reversed, which flips the cross
            // product; negating it keeps positive angles on the same side for both wings.
            if (mirrored) normal = -normal;
            if (Vector3.Dot(normal, wHat) < 0f) alpha = -alpha;
            // Overwritten by each strip, so after the loop it holds the angle of the outermost
            // one.
            AngleOfAttack = alpha;
            if (speed == 0f) continue;

            float kL = 1f, kD = 1f;
            if (ground != null)
            {
                Vector3 quadCentre = ((leadingIn + trailingIn) * 0.5f + (leadingOut + trailingOut) * 0.5f) * 0.5f;
                float meanChord = ((leadingIn - trailingIn).Length() + (leadingOut - trailingOut).Length()) * 0.5f;
                ground.Coefficients(rayDirection, quadCentre, meanChord, out kL, out kD);
            }

            float area = CalculateArea(leadingIn, leadingOut, trailingOut, trailingIn);
            float cl, cd, cm;
            if (foil != null)
            {
                cl = foil.CL.Evaluate(alpha);
                cd = foil.CD.Evaluate(alpha);
                cm = foil.CM.Evaluate(alpha);
            }
            else
            {
                // Thin-aerofoil slope of 2π per radian with no stall: 5 degrees gives 0.0873 *
                // 6.283 = 0.55.
                cl = alpha * 0.017453292f * 6.2831855f;
                cd = CDOverride;
                cm = 0f;
            }
            // Dynamic pressure times area, so a coefficient times q is a force: speed 50 over area
            // 2 gives 0.5 * 1.29 * 2500 * 2 = 3225. The moment below holds half of AirDensity as
            // the literal 0.645, so the two must change together.
            float q = 0.5f * AirDensity * speed * speed * area;
            liftSum += q * cl * kL;
            qSum += q;
            kDSum += kD * area;
            areaSum += area;
            Vector3 liftDir = Vec.SafeNormalize(Vector3.Cross(right, w));
            Vector3 force = liftDir * (q * cl * kL) + wHat * (q * cd * kD);
            totalForce += force;
            totalTorque += Vector3.Cross(arm, force);
            if (cm != 0f && cl * kL != 0f)
            {
                // the pitching moment turns about the axis across the chord and the lift
                float moment = cm * 0.645f * speed * speed * area * chordLength;
                // The axis follows the side the lift really acts on, so the same cm turns the
                // other way when lift is negative. With no lift there is no such side, and the
                // moment is skipped.
                Vector3 liftHat = cl * kL > 0f ? liftDir : -liftDir;
                totalTorque += Vec.SafeNormalize(Vector3.Cross(chordDir, liftHat)) * moment;
            }
        }
        // Weighted by q, so fast strips count for more, and the ground factor is included. Strips
        // in still air add nothing; if all are skipped the results are 0 and 1.
        LiftCoefficient = qSum > 0f ? liftSum / qSum : 0f;
        InducedFactor = areaSum > 0f ? kDSum / areaSum : 1f;
        if (totalForce == Vector3.Zero && totalTorque == Vector3.Zero) return;
        body.AddForce(totalForce);
        body.AddTorque(totalTorque);
    }

    float UpdateDownwash(Vector3 velocity)
    {
        var source = DownwashSource;
        if (source == null) return Downwash = 0f;
        float halfSpan = MathF.Abs(source.Transform.LocalScale.X);
        // Takes the source as one half of a wing, so the full span is 2b over twice the area: b =
        // 5 and area 10 give 2 * 25 / 10 = 5. An area of 0, as before the source's first step,
        // yields no downwash.
        float aspectRatio = source.WingArea > 0f ? 2f * halfSpan * halfSpan / source.WingArea : 0f;
        float target = aspectRatio > 0f ? 2f * source.LiftCoefficient * source.InducedFactor / (MathF.PI * aspectRatio) : 0f;
        float distance = Vector3.Distance((source.RootLiftPosition + source.TipLiftPosition) * 0.5f, (RootLiftPosition + TipLiftPosition) * 0.5f);
        // Share of the gap closed this step: speed 50 with a 0.02 step over distance 5 gives 0.2.
        // At standstill it is 0 and the old angle stays.
        float k = distance > 0f ? Math.Clamp(velocity.Length() * Time.FixedDeltaTime / distance, 0f, 1f) : 1f;
        Downwash += (target - Downwash) * k;
        return Downwash;
    }
}
