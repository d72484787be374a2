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
    public float WingTipWidthZeroToOne = 1f;
    public float WingTipSweep;
    public float WingTipAngle;
    public float CDOverride = 0.045f;
    public float WingArea;
    public float AngleOfAttack;
    public BoxCollider? WingBoxCollider;
    public Vector3 WingRootLeadingEdge, WingRootTrailingEdge, WingTipLeadingEdge, WingTipTrailingEdge;
    public Vector3 RootLiftPosition, TipLiftPosition;
    public float LiftLineChordPosition = 0.75f;
    public Rigidbody? Parent;
    public Aircraft? ParentAircraft;
    public ControlSurface? AttachedControlSurface;
    public PropWash? AttachedPropWash;
    public GroundEffect? AttachedGroundEffect;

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
        UpdateWingGeometry();
        if (Parent != null) ApplyForces(Parent);
    }

    public void UpdateWingGeometry()
    {
        var t = Transform;
        Vector3 p = t.Position, r = t.Right, f = t.Forward, s = t.LocalScale;
        Quaternion q = t.Rotation;
        Vector3 rootCentre = p - r * (s.X * 0.5f);
        Vector3 tipCentre = p + r * (s.X * 0.5f) + f * WingTipSweep;
        WingRootLeadingEdge = rootCentre + f * (s.Z * 0.5f);
        WingRootTrailingEdge = rootCentre - f * (s.Z * 0.5f);
        Vector3 tipLeading = tipCentre + f * (WingTipWidthZeroToOne * s.Z * 0.5f);
        Vector3 tipTrailing = tipCentre - f * (WingTipWidthZeroToOne * s.Z * 0.5f);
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
        Vector3 right = Transform.Right;
        bool mirrored = Transform.LocalScale.X < 0f;
        Vector3 v = body.Velocity, omega = body.AngularVelocity, com = body.WorldCenterOfMass;
        float damping = ParentAircraft != null ? ParentAircraft.RollwiseDamping : 1f;
        Vector3 wash = AttachedPropWash?.PropWashSource != null ? AttachedPropWash.GetPropWash() * AttachedPropWash.PropWashStrength : Vector3.Zero;
        var ground = AttachedGroundEffect;
        Vector3 rayDirection = ground != null ? ground.RayDirection() : Vector3.Zero;
        // the sections' forces at their points add up to one force and one torque about the centre of mass
        Vector3 totalForce = Vector3.Zero, totalTorque = Vector3.Zero;

        for (int i = 0; i < n; i++)
        {
            float a0 = (float)i / n, a1 = (float)(i + 1) / n;
            Vector3 leadingIn = WingRootLeadingEdge + (WingTipLeadingEdge - WingRootLeadingEdge) * a0;
            Vector3 leadingOut = WingRootLeadingEdge + (WingTipLeadingEdge - WingRootLeadingEdge) * a1;
            Vector3 trailingOut = WingRootTrailingEdge + (WingTipTrailingEdge - WingRootTrailingEdge) * a1;
            Vector3 trailingIn = WingRootTrailingEdge + (WingTipTrailingEdge - WingRootTrailingEdge) * a0;
            AttachedControlSurface?.ModifyWingGeometry(i, ref leadingIn, ref leadingOut, ref trailingOut, ref trailingIn);

            Vector3 pIn = trailingIn + (leadingIn - trailingIn) * LiftLineChordPosition;
            Vector3 pOut = trailingOut + (leadingOut - trailingOut) * LiftLineChordPosition;
            Vector3 c = pIn + (pOut - pIn) * 0.5f;
            Vector3 chordVec = (leadingIn + leadingOut) * 0.5f - (trailingIn + trailingOut) * 0.5f;
            float chordLength = chordVec.Length();
            Vector3 chordDir = Vec.SafeNormalize(chordVec);

            Vector3 w = -v;
            Vector3 rot = -Vector3.Cross(omega, c - com) * damping;
            w += rot;
            if (AttachedPropWash != null && (uint)i < (uint)AttachedPropWash.AffectedSections.Length && AttachedPropWash.AffectedSections[i])
                w -= wash;
            w -= right * Vector3.Dot(right, w);
            Vector3 wHat = Vec.SafeNormalize(w);

            float alpha = MathF.Acos(Math.Clamp(Vector3.Dot(chordDir, -wHat), -1f, 1f)) * 57.29578f;
            Vector3 normal = Vec.SafeNormalize(Vector3.Cross(chordDir, Vec.SafeNormalize(pOut - pIn)));
            if (mirrored) normal = -normal;
            if (Vector3.Dot(normal, wHat) < 0f) alpha = -alpha;
            AngleOfAttack = alpha;

            float kL = 1f, kD = 1f;
            ground?.Coefficients(rayDirection, leadingIn, leadingOut, trailingOut, trailingIn, out kL, out kD);

            float area = CalculateArea(leadingIn, leadingOut, trailingOut, trailingIn);
            float speed = w.Length();
            float cl, cd, cm;
            if (Aerofoil != null)
            {
                cl = Aerofoil.CL.Evaluate(alpha);
                cd = Aerofoil.CD.Evaluate(alpha);
                cm = Aerofoil.CM.Evaluate(alpha);
            }
            else
            {
                cl = alpha * 0.017453292f * 6.2831855f;
                cd = CDOverride;
                cm = 0f;
            }
            float q = 0.5f * AirDensity * speed * speed * area;
            float liftMagnitude = q * cl * kL;
            float dragMagnitude = q * cd * kD;
            float moment = cm * 0.645f * speed * speed * area * chordLength;

            Vector3 lift = Vec.SafeNormalize(Vector3.Cross(right, w)) * liftMagnitude;
            Vector3 drag = wHat * dragMagnitude;
            Vector3 torque = Vec.SafeNormalize(Vector3.Cross(chordDir, Vec.SafeNormalize(lift))) * moment;
            if (speed == 0f) continue;
            Vector3 force = lift + drag;
            totalForce += force;
            totalTorque += Vector3.Cross(c - com, force) + torque;
        }
        if (totalForce == Vector3.Zero && totalTorque == Vector3.Zero) return;
        body.AddForce(totalForce);
        body.AddTorque(totalTorque);
    }
}
