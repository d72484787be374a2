using Game.Cameras;
using Platform.Core;
using Platform.Packages.Flight;
using Platform.Packages.Vehicles;
using Platform.Physics;
using Platform.Rendering;

namespace Game.Level;

/// <summary>What the main camera shows: the car follow camera, the jet chase camera, the scripted
/// <see cref="SmoothFollow"/>, or nothing moving (the pause).</summary>
internal enum LevelView { None, Drive, Fly, Cinematic, Still }

/// <summary>
/// The one owner of who the player controls and which of the main camera's views is on. Sits on the main camera
/// entity; every operation that hands the keys or the view over calls it, and it enables exactly one of the car
/// follow, jet chase and smooth follow cameras (none while <see cref="LevelView.Still"/>).
/// </summary>
/// <remarks>
/// The smooth follow camera keeps what the mission start leaves on it (the first intro shot, distance 10, height 5)
/// until a result dialog opens: <see cref="Cinematic"/> with <c>onVehicle</c> then aims it at the held vehicle, so the
/// dialogs show the vehicle rather than the intro's first shot. The first frame snaps the play camera behind its
/// target instead of gliding in from the scene origin.
/// </remarks>
internal sealed class LevelControl : Behaviour
{
    /// <summary>Distance and height of the smooth follow view of a flown vehicle, m.</summary>
    public const float FlyViewDistance = 30f, FlyViewHeight = 10f;

    Transform? vehicle;
    bool snapped;

    /// <summary>The driven or flown vehicle, or null before a level hands one over.</summary>
    public Transform? Vehicle => vehicle != null && !vehicle.Entity.IsDestroyed ? vehicle : null;

    /// <summary>The controller of the driven vehicle; null while flying or before a level hands one over.</summary>
    public VehicleController? Driven { get; private set; }

    /// <summary>The view on now.</summary>
    public LevelView View { get; private set; }

    /// <summary>The view that <see cref="Play"/> gives back: flying or driving.</summary>
    public LevelView PlayView { get; private set; } = LevelView.Drive;

    /// <summary>The body of the held vehicle, which the pause freezes.</summary>
    public Rigidbody? VehicleBody => Vehicle?.Entity.GetComponentInParent<Rigidbody>(includeInactive: true);

    CarFollowCamera? CarCamera => GetComponent<CarFollowCamera>();
    JetChaseCamera? JetCamera => GetComponent<JetChaseCamera>();
    SmoothFollow? Smooth => GetComponent<SmoothFollow>();

    /// <summary>The owner on the scene's main camera, added there on first use; null without a main camera.</summary>
    public static LevelControl? Of(Engine engine)
    {
        var main = engine.FindWithTag(RenderWorld.MainCameraTag);
        if (main == null) return null;
        return main.GetComponent<LevelControl>() ?? main.AddComponent<LevelControl>();
    }

    /// <summary>The player drives <paramref name="driven"/>: its keys on, the car follow camera behind it (distance and
    /// height change only when given).</summary>
    public void Drive(Entity? driven, float? distance = null, float? height = null)
    {
        if (driven == null) return;
        vehicle = driven.Transform;
        Driven = driven.GetComponent<VehicleController>();
        if (Driven != null) Driven.InputEnabled = true;
        Aim(driven, distance, height);
        PlayView = LevelView.Drive;
        Show(LevelView.Drive);
    }

    /// <summary>The player flies <paramref name="plane"/> behind the jet chase camera; no car obeys the keys.</summary>
    public void Fly(Entity? plane, float? distance = null, float? height = null)
    {
        if (plane == null) return;
        vehicle = plane.Transform;
        Driven = null;
        Aim(plane, distance, height);
        if (JetCamera is { } jet) jet.Target = plane.Transform;
        PlayView = LevelView.Fly;
        Show(LevelView.Fly);
    }

    /// <summary>The scripted smooth follow view. For the intro it shows what the script aims it at; with
    /// <paramref name="onVehicle"/> (the result dialogs) it first takes the held vehicle as its target, at the play
    /// camera's distance and height when driving, further back when flying.</summary>
    public void Cinematic(bool onVehicle = false)
    {
        if (onVehicle && View != LevelView.Cinematic && Smooth is { } smooth && Vehicle is { } held)
        {
            var car = PlayView == LevelView.Drive ? CarCamera : null;
            smooth.target = held;
            smooth.distance = car?.Distance ?? FlyViewDistance;
            smooth.height = car?.Height ?? FlyViewHeight;
        }
        Show(LevelView.Cinematic);
    }

    /// <summary>No camera moves (the pause).</summary>
    public void Still() => Show(LevelView.Still);

    /// <summary>Back to the play view: driving or flying the held vehicle.</summary>
    public void Play() => Show(PlayView);

    void Aim(Entity target, float? distance, float? height)
    {
        var cam = CarCamera;
        if (cam == null) return;
        cam.Target = target.Transform;
        if (distance is { } d) cam.Distance = d;
        if (height is { } h) cam.Height = h;
    }

    void Show(LevelView view)
    {
        View = view;
        SetEnabled(CarCamera, view == LevelView.Drive);
        SetEnabled(JetCamera, view == LevelView.Fly);
        SetEnabled(Smooth, view == LevelView.Cinematic);
    }

    static void SetEnabled(Behaviour? b, bool on)
    {
        if (b != null) b.Enabled = on;
    }

    protected override void Update()
    {
        if (snapped) return;
        snapped = true;
        if (CarCamera is { Enabled: true } car) car.Snap();
        if (JetCamera is { Enabled: true } jet) jet.Snap();
    }
}
