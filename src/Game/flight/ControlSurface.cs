using System.Numerics;
using Platform.Animation;
using Platform.Core;
using Platform.Maths;

namespace Game.Flight;

/// <summary>
/// A hinged surface on the rear of some sections of the wing on this entity: its deflection bends those sections'
/// trailing edges about the hinge line, which changes their angle of attack; a visible flap model turns with it.
/// </summary>
internal sealed class ControlSurface : AircraftAttachment
{
    public float MaxDeflectionDegrees = 30f;
    public float RootHingeDistanceFromTrailingEdge = 0.25f;
    public float TipHingeDistanceFromTrailingEdge = 0.25f;
    public bool[] AffectedSections = [];
    public Entity? Model;
    public Vector3 ModelRotationAxis = new(-1f, 0f, 0f);
    public AnimationCurve InputCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public InputController Controller = new();
    public Vector3 WingRootAileronHingePos, WingTipAileronHingePos;
    public Quaternion InitialModelRotation = Quaternion.Identity;
    public float CurrentDeflection;
    /// <summary>Past this deflection the flow leaves the surface's back: each further degree bends the section's
    /// air by <see cref="SeparatedEffectiveness"/> of a degree.</summary>
    public float SeparationDeflectionDegrees = 90f;
    public float SeparatedEffectiveness = 0.4f;

    /// <summary>The deflection the airflow follows, from the surface's <see cref="CurrentDeflection"/>.</summary>
    public float EffectiveDeflection
    {
        get
        {
            float a = MathF.Abs(CurrentDeflection), knee = SeparationDeflectionDegrees;
            if (a <= knee) return CurrentDeflection;
            return MathF.CopySign(knee + (a - knee) * SeparatedEffectiveness, CurrentDeflection);
        }
    }

    protected override void Awake() => Controller.Attach(this);

    protected override void Start()
    {
        ModelRotationAxis = Vec.SafeNormalize(ModelRotationAxis);
        if (Model != null) InitialModelRotation = Model.Transform.LocalRotation;
    }

    protected override void Update()
    {
        float input = Controller.GetAxisInput();
        if (Controllable)
            CurrentDeflection = InputCurve.Evaluate(MathF.Abs(input)) * (input < 0f ? -1f : 1f) * MaxDeflectionDegrees;
        if (Model != null)
            Model.Transform.LocalRotation = InitialModelRotation * Rotations.AngleAxis(CurrentDeflection, ModelRotationAxis);
    }

    public void ModifyWingGeometry(int SectionIndex, ref Vector3 PointA, ref Vector3 PointB, ref Vector3 PointC, ref Vector3 PointD)
    {
        if ((uint)SectionIndex >= (uint)AffectedSections.Length || !AffectedSections[SectionIndex]) return;
        WingRootAileronHingePos = PointD + (PointA - PointD) * RootHingeDistanceFromTrailingEdge;
        WingTipAileronHingePos = PointC + (PointB - PointC) * TipHingeDistanceFromTrailingEdge;
        Vector3 axis = Vec.SafeNormalize(WingTipAileronHingePos - WingRootAileronHingePos);
        Quaternion q = Rotations.AngleAxis(EffectiveDeflection, axis);
        PointD = WingRootAileronHingePos + Vector3.Transform(PointD - WingRootAileronHingePos, q);
        PointC = WingTipAileronHingePos + Vector3.Transform(PointC - WingTipAileronHingePos, q);
    }

    /// <summary>Keeps the edited values in their ranges and sizes the section flags to the wing on this entity.</summary>
    public void ClampEditorValues()
    {
        MaxDeflectionDegrees = Math.Clamp(MaxDeflectionDegrees, 0f, 90f);
        RootHingeDistanceFromTrailingEdge = Math.Clamp(RootHingeDistanceFromTrailingEdge, 0f, 1f);
        TipHingeDistanceFromTrailingEdge = Math.Clamp(TipHingeDistanceFromTrailingEdge, 0f, 1f);
        var wing = GetComponent<Wing>();
        if (wing == null || AffectedSections.Length == wing.SectionCount) return;
        var resized = new bool[Math.Max(wing.SectionCount, 0)];
        Array.Copy(AffectedSections, resized, Math.Min(AffectedSections.Length, resized.Length));
        AffectedSections = resized;
    }
}
