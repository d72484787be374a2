using System.Numerics;
using Game.Flight;
using Game.Mission;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;

namespace Game.Flying;

/// <summary>
/// The flying scene's goal: take off, fly through the rings in order, land on the runway and stop there. It starts
/// the countdown when the briefing's start button is pressed, shows the current objective and opens the success
/// dialog once the aircraft stands still on the runway with every ring passed.
/// </summary>
internal sealed class FlightGoal : Behaviour
{
    public enum Stage { Briefing, TakeOff, Rings, Land, Done, Failed }

    public Aircraft? Plane;
    public FlightRing[] Rings = [];
    /// <summary>The runway's centre, half width (x) and half length (z); it runs along world z.</summary>
    public Vector3 RunwayCentre;
    public Vector2 RunwayHalfSize;
    public float LiftOffHeight = 4f;
    public Text? Objective;
    public Entity? Briefing;
    public ControlManager? Manager;

    public Stage Current = Stage.Briefing;
    public int NextRing;
    public float LiftOffDistance = -1f;

    Rigidbody? body;
    WheelCollider[] wheels = [];
    Vector3 lastPosition, rollStart;
    float stillTime;
    bool rolling;
    string? shown;

    protected override void Start()
    {
        // the flying level starts here: the control manager activates the chosen aircraft and its controls
        Manager?.AwakePlane();
        if (Plane == null) return;
        // the one owner of who is flown: the pause freezes this aircraft and the resume lets it fly on
        Game.Level.LevelControl.Of(Engine)?.Fly(Plane.Entity);
        body = Plane.GetComponent<Rigidbody>();
        wheels = Plane.Entity.GetComponentsInChildren<WheelCollider>(true).ToArray();
        lastPosition = Plane.Transform.Position;
        Show("Start the engine, take off, fly through the rings and land on the runway.");
    }

    /// <summary>The briefing's start button: hides it and starts the clock.</summary>
    public void Begin()
    {
        if (Current != Stage.Briefing) return;
        Briefing?.SetActive(false);
        var main = FindWithTag(RenderWorld.MainCameraTag);
        if (main?.GetComponent<TimeController>() is { } timer) timer.Enabled = true;
        main?.GetComponent<GameDialogs>()?.ShowUI();
        Current = Stage.TakeOff;
        for (int i = 0; i < Rings.Length; i++) Rings[i].IsNext = false;
        Show("Hold I to start the engine, throttle up (R) and take off.");
    }

    public void Crash()
    {
        if (Current is Stage.Done) return;
        Current = Stage.Failed;
        Show("Crashed.");
    }

    bool AnyWheelDown
    {
        get
        {
            foreach (var w in wheels)
                if (w.IsActiveAndEnabled && w.IsGrounded) return true;
            return false;
        }
    }

    internal bool OnRunway(Vector3 p) =>
        MathF.Abs(p.X - RunwayCentre.X) <= RunwayHalfSize.X && MathF.Abs(p.Z - RunwayCentre.Z) <= RunwayHalfSize.Y;

    protected override void FixedUpdate()
    {
        if (Plane == null || body == null) return;
        Vector3 p = Plane.Transform.Position;
        switch (Current)
        {
            case Stage.TakeOff:
                if (!rolling && body.Velocity.Length() > 1f) { rolling = true; rollStart = p; }
                if (rolling && !AnyWheelDown && LiftOffDistance < 0f) LiftOffDistance = Horizontal(p - rollStart);
                if (!AnyWheelDown && p.Y - RunwayCentre.Y > LiftOffHeight + 2f)
                {
                    Current = Rings.Length > 0 ? Stage.Rings : Stage.Land;
                    MarkNext();
                }
                break;
            case Stage.Rings:
                if (NextRing < Rings.Length && Rings[NextRing].Crossed(lastPosition, p))
                {
                    Rings[NextRing].IsNext = false;
                    Rings[NextRing].IsPassed = true;
                    NextRing++;
                    if (NextRing >= Rings.Length) Current = Stage.Land;
                    MarkNext();
                }
                break;
            case Stage.Land:
                bool allDown = true;
                foreach (var w in wheels)
                    if (w.IsActiveAndEnabled && !w.IsGrounded) allDown = false;
                if (allDown && AnyWheelDown && OnRunway(p) && body.Velocity.Length() < 0.5f) stillTime += Time.FixedDeltaTime;
                else stillTime = 0f;
                if (stillTime >= 1f)
                {
                    Current = Stage.Done;
                    Show("Landed. Well flown!");
                    FindWithTag(RenderWorld.MainCameraTag)?.GetComponent<GameDialogs>()?.Dia_Success();
                }
                break;
        }
        lastPosition = p;
    }

    void MarkNext()
    {
        if (NextRing < Rings.Length)
        {
            Rings[NextRing].IsNext = true;
            Show(RingText(NextRing + 1, Rings.Length));
        }
        else Show("Land on the runway and stop.");
    }

    static readonly string[] ringTexts = new string[32];

    static string RingText(int n, int count)
    {
        if (n < ringTexts.Length) return ringTexts[n] ??= $"Fly through ring {n} of {count}.";
        return $"Fly through ring {n} of {count}.";
    }

    static float Horizontal(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    void Show(string text)
    {
        if (ReferenceEquals(text, shown)) return;
        shown = text;
        if (Objective != null) Objective.Value = text;
    }
}
