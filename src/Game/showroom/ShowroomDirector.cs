/*
 * Keeps one selected index into a list of vehicles; Select is the single place that changes it,
 * giving that vehicle alone its input and re-aiming the follow camera. Update turns key presses
 * into selections, ramp toggles and the orbit switch, and LateUpdate places the camera itself
 * while orbiting. Start picks entry 0, so the list must be filled by then; with an empty list
 * nothing is selected and Current is null.
 */
using Game.Vehicles;
using Platform.Core;
using Platform.Input;
using Platform.Packages.Vehicles;
using Platform.UI;

namespace Game.Showroom;

/// <summary>Hands the controls to one vehicle at a time and points the follow camera at it. Keys 1-6 pick a vehicle,
/// T the transporter truck, R its ramp.</summary>
internal sealed class ShowroomDirector : Behaviour
{
    public readonly List<VehicleController> Vehicles = new();
    public CarFollowCamera? Camera;
    public int Selected { get; private set; } = -1;

    static readonly Key[] Keys = [Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5, Key.Alpha6];
    string hud = "";
    int hudSpeed = int.MinValue, hudSelected = -1;

    protected override void Start()
    {
        Select(0);
        Camera?.Snap();
    }

    public VehicleController? Current => Selected >= 0 && Selected < Vehicles.Count ? Vehicles[Selected] : null;

    public VehicleController? Truck
    {
        get
        {
            foreach (var v in Vehicles) if (v.Preset == VehiclePreset.TransporterTruck) return v;
            return null;
        }
    }

    public void Select(int index)
    {
        // With four vehicles listed, key 6 gives index 5 and returns here, leaving the selection,
        // the inputs and the camera as they were.
        if (index < 0 || index >= Vehicles.Count) return;
        Selected = index;
        for (int i = 0; i < Vehicles.Count; i++) Vehicles[i].InputEnabled = i == index;
        var v = Vehicles[index];
        var (distance, height) = View(v.Preset);
        Camera?.Switch(v.Transform, distance, height);
    }

    public void SelectTruck()
    {
        var t = Truck;
        if (t != null) Select(Vehicles.IndexOf(t));
    }

    static (float distance, float height) View(VehiclePreset p) => p.Name switch
    {
        "CityBus" => (15f, 5.5f),
        "TransporterTruck" => (20f, 8f),
        "Limousine" => (10f, 3.6f),
        "QuadBike" => (6f, 2.6f),
        _ => (8.4f, 3.4f),
    };

    protected override void Update()
    {
        var input = Engine.Input;
        for (int i = 0; i < Keys.Length; i++)
            if (input.GetKeyDown(Keys[i])) Select(i);
        if (input.GetKeyDown(Key.T)) SelectTruck();
        if (input.GetKeyDown(Key.R)) Truck?.GetComponent<TransporterRamp>()?.Toggle();
        if (input.GetKeyDown(Key.V)) Orbiting = !Orbiting;
        // The follow camera must be on exactly when orbiting is off, or both would place the
        // camera. Equal flags therefore mean Orbiting has changed, by key or through its setter,
        // and the block runs once per change.
        if (Camera != null && Camera.Enabled == Orbiting)
        {
            Camera.Enabled = !Orbiting;
            orbitAngle = 35f;
            if (!Orbiting) Camera.Snap();
        }
    }

    /// <summary>V: the camera circles the chosen vehicle slowly, starting at its front corner.</summary>
    public bool Orbiting { get; set; }
    float orbitAngle;

    protected override void LateUpdate()
    {
        var v = Current;
        if (!Orbiting || v == null || Camera == null) return;
        orbitAngle += 12f * Time.DeltaTime;
        var (distance, height) = View(v.Preset);
        // The vehicle's own heading is added, so the circle turns with it; at 12 degrees a second
        // one round takes 30 seconds.
        float a = (v.Transform.EulerAngles.Y + orbitAngle) * MathF.PI / 180f;
        var centre = v.Transform.Position + new System.Numerics.Vector3(0f, 1f, 0f);
        var cam = Camera.Transform;
        cam.Position = centre + new System.Numerics.Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * (distance * 0.85f)
            + new System.Numerics.Vector3(0f, height * 0.45f, 0f);
        cam.LookAt(centre);
    }

    protected override void OnGUI()
    {
        var v = Current;
        if (v == null) return;
        int speed = (int)MathF.Round(v.SpeedKmh);
        // The string is rebuilt only when the rounded speed or the selection changes, but the box
        // is drawn on every call.
        if (speed != hudSpeed || Selected != hudSelected)
        {
            hudSpeed = speed;
            hudSelected = Selected;
            hud = $"{v.Entity.Name}   {speed} km/h\n1-6 vehicle   T truck   R ramp   V look around\narrows/WASD drive   Space hand brake";
        }
        Gui.Box(new UiRect(16f, 16f, 380f, 84f), hud);
    }
}
