/*
 * Places the rendering camera at a world-space offset from the aircraft, then moves it at the
 * horizontal velocity the aircraft had at that moment, turned to face it. Reposition takes this
 * snapshot when the view is enabled and again after the reset time; FixedUpdate advances the point
 * and writes it to the camera.
 */
using System.Numerics;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;

namespace Game.Flight;

/// <summary>The fly-by view: the rendering camera is placed ahead of the aircraft, drifts along its ground track
/// and watches it go by; it is placed afresh every <see cref="ResetTimeSeconds"/>.</summary>
internal sealed class VelocityCam : AircraftCamera
{
    public Vector3 StartOffset = new(10f, 10f, 20f);
    public float ResetTimeSeconds = 15f;
    public Aircraft? TargetAeroplane;
    public Vector3 CurrentPosition;
    public Vector3 Velocity;
    public float CurrentTime;

    Camera? template, rendering;
    Rigidbody? body;

    protected override void Start()
    {
        template = GetComponent<Camera>();
        if (template != null) template.Enabled = false;
        TargetAeroplane = Transform.Root.Entity.GetComponent<Aircraft>();
        body = TargetAeroplane?.GetComponent<Rigidbody>();
    }

    public override void OnCameraEnabled() => Reposition();

    public void Reposition()
    {
        // Repeats the lookups of Start, so the method also works when called before it.
        TargetAeroplane ??= Transform.Root.Entity.GetComponent<Aircraft>();
        if (TargetAeroplane == null) return;
        body ??= TargetAeroplane.GetComponent<Rigidbody>();
        CurrentPosition = TargetAeroplane.Transform.Position + StartOffset;
        Vector3 v = body?.Velocity ?? Vector3.Zero;
        // Without the vertical part the camera keeps its height while the aircraft climbs or
        // dives; with no body it stands still.
        Velocity = new Vector3(v.X, 0f, v.Z);
        CurrentTime = 0f;
    }

    protected override void FixedUpdate()
    {
        if (!CameraActive || TargetAeroplane == null) return;
        if (CurrentTime > ResetTimeSeconds) Reposition();
        CurrentTime += Time.FixedDeltaTime;
        CurrentPosition += Velocity * Time.FixedDeltaTime;
        var target = FlightView.Rendering(this, ref rendering);
        // Timer and drift have already advanced, so a step without a rendering camera doesn't hold
        // up the fly-by.
        if (target == null) return;
        target.Transform.Position = CurrentPosition;
        target.Transform.LookAt(TargetAeroplane.Transform.Position, Vector3.UnitY);
        if (template != null) FlightView.Copy(template, target, pose: false);
    }
}
