using Platform.Core;
using Platform.Packages.Flight;
using Platform.Packages.Vehicles;
using Platform.Physics;
using Platform.Rendering;
using Game.Level;
using Game.Mission;

namespace Game.Vehicles;

/// <summary>Prepares the level scene for the level being played: shows, hides, places and freezes the level's
/// vehicles, hands control to the one to drive and points the car follow camera at it.</summary>
public sealed class Carcontrol : Behaviour
{
    public List<Transform> carposition = new();
    public Entity? Trailer1;
    public Entity? Trailer2;
    public Entity? Carlifter;
    public Entity? Carlifter2;
    public Entity? Plane;
    public Entity? Plane1;
    public Entity? Plane2;
    public Entity? Plane_cam_switch;
    public Entity? Colliders;
    public Entity? Colliders1;
    public Entity? AircraftCanvas;
    public Entity? KarCanvas;
    public List<Entity> Objs_swap = new();
    public List<Material> Swap_Mat2 = new();
    public List<Material> Swap1_Mat2 = new();
    public List<Material> Swap2_Mat2 = new();
    public List<Material> Swap3_Mat2 = new();
    public List<Material> Swap4_Mat2 = new();
    public List<Material> Swap5_Mat2 = new();
    public List<Material> Swap6_Mat2 = new();
    public List<Material> Swap7_Mat2 = new();
    public List<Material> Swap8_Mat2 = new();
    public List<Material> Swap9_Mat2 = new();
    public List<Material> Swap10_Mat2 = new();
    public List<Material> Swap11_Mat2 = new();
    public List<Material> Swap12_Mat2 = new();
    public List<Material> Swap13_Mat2 = new();
    public List<Material> Swap14_Mat2 = new();
    public List<Material> Swap15_Mat2 = new();
    public List<Material> Swap16_Mat2 = new();
    public List<Material> Swap17_Mat2 = new();
    public List<Material> Swap18_Mat2 = new();
    public List<Material> Swap19_Mat2 = new();
    public List<Material> Swap20_Mat2 = new();
    public List<Material> Swap21_Mat2 = new();
    public List<Material> Swap22_Mat2 = new();
    public List<Material> Swap23_Mat2 = new();
    public List<Material> Swap24_Mat2 = new();
    public List<Material> Swap25_Mat2 = new();
    public List<Material> Swap26_Mat2 = new();
    public List<Material> Swap27_Mat2 = new();
    public List<Material> Swap28_Mat2 = new();
    public List<Material> Swap29_Mat2 = new();
    public List<Material> Swap30_Mat2 = new();
    public List<Material> Swap31_Mat2 = new();
    public List<Material> Swap32_Mat2 = new();
    public List<Material> Swap33_Mat2 = new();
    public List<Material> Swap34_Mat2 = new();
    public List<Material> Swap35_Mat2 = new();
    public List<Material> Swap36_Mat2 = new();
    public List<Material> Swap37_Mat2 = new();
    public List<Material> Swap38_Mat2 = new();
    public List<Material> Swap39_Mat2 = new();
    public List<Material> Swap40_Mat2 = new();
    public List<Material> Swap41_Mat2 = new();
    public List<Material> Swap42_Mat2 = new();
    public List<Material> Swap43_Mat2 = new();
    public List<Material> Swap44_Mat2 = new();
    public List<Material> Swap45_Mat2 = new();
    public List<Material> Swap46_Mat2 = new();
    public List<Material> Swap47_Mat2 = new();
    public List<Material> Swap48_Mat2 = new();
    public List<Material> Swap49_Mat2 = new();
    public Entity? City2;
    public List<Entity> cars = new();
    public List<Entity> dummycars = new();
    public List<Entity> dummycars1 = new();
    public List<Entity> Parkingmarkpoints = new();
    public int carcount;
    public Entity? arrow;

    protected override void Start()
    {
        Hide(AircraftCanvas);
        SetInput(Trailer1, false);
    }

    public void onupdatecarcontrol()
    {
        int level = Engine.Settings.GetInt("CurrentLevel");
        Log.Info($"Carcontrol: level {level}");
        switch (level)
        {
            case 1:
                Hide(City2);
                Show(arrow);
                Show(Trailer1);
                Show(Marker(0));
                Show(Car(0));
                Control.Drive(Car(0));
                break;
            case 2:
                Hide(City2);
                ShowArrow(Car(1), "Arrow");
                Show(Car(0)); Show(Car(2));
                if (Car(0) is { } level1Car) level1Car.Tag = Entity.Untagged;
                Place(Car(0), 0);
                if (Body(Car(0)) is { } rb2) { rb2.UseGravity = false; rb2.IsKinematic = true; }
                Show(Marker(1));
                Show(Car(1));
                Control.Drive(Car(1), 8.4f, 5f);
                break;
            case 3:
                Show(Car(2));
                Hide(City2);
                SetInput(Trailer1, true);
                Kinematic(Trailer1, false);
                ShowArrow(Trailer1, "Arrow");
                Hide(Carlifter);
                Show(Marker(2));
                Control.Drive(Trailer1, 24f, 15f);
                break;
            case 4:
                Hide(City2);
                ShowArrow(Car(1), "Arrow1");
                Place(Car(1), 1);
                Show(Car(1));
                Place(Car(2), 2);
                SetInput(Car(2), false);
                Hide(Marker(2));
                Show(Marker(3));
                Control.Drive(Car(1), 8.4f, 5f);
                break;
            case 5:
                Hide(City2);
                ShowArrow(Car(0), "Arrow1");
                Show(Car(2)); Show(Car(0));
                Place(Car(0), 0);
                SetInput(Car(0), true);
                Place(Car(2), 2);
                SetInput(Car(2), false);
                Show(Car(7));
                Show(Marker(4));
                Control.Drive(Car(0));
                break;
            case 6:
                ShowArrow(Plane1, "Arrow");
                Hide(Plane); Hide(Plane2); Hide(Car(2));
                Show(Plane_cam_switch);
                Hide(KarCanvas);
                Show(Colliders1); Show(AircraftCanvas);
                FarClip(1500f);
                Show(Plane1);
                Hide(KarCanvas);
                Show(Marker(5));
                Control.Fly(Plane1, 60f, 20f);
                break;
            case 7:
                Hide(Marker(5));
                Show(Marker(6));
                ShowArrow(Car(5), "Arrow");
                Show(Plane); Show(Trailer2);
                Kinematic(Trailer2, true);
                Show(Car(5));
                Hide(Car(2));
                Show(At(dummycars1, 0));
                FreezeHeightOnly(At(dummycars1, 1));
                Control.Drive(Car(5));
                break;
            case 8:
                ShowArrow(Car(6), "Arrow");
                Show(At(dummycars, 3)); Show(Plane); Show(Trailer2);
                Hide(Car(5));
                Show(Car(6));
                Hide(Car(2));
                Kinematic(Trailer2, true);
                Hide(Marker(6));
                Show(Marker(7));
                FreezeHeightOnly(At(dummycars1, 1));
                Control.Drive(Car(6), 8.4f, 5f);
                Controller(Car(6), true);
                break;
            case 9:
                ShowArrow(Trailer2, "Arrow");
                Show(Trailer2); Show(At(dummycars, 3));
                Hide(Car(2));
                Show(At(dummycars, 4));
                Show(Marker(8));
                Hide(Carlifter2);
                Controller(Trailer2, true);
                Control.Drive(Trailer2, 24f, 15f);
                break;
            case 10:
                ShowArrow(Car(9), "Arrow");
                Show(Car(8)); Show(Car(9));
                Hide(Car(2));
                Show(Marker(9));
                Hide(At(dummycars1, 1));
                Show(At(dummycars, 0));
                Control.Drive(Car(9), 8.4f, 5f);
                break;
            case 11:
                ShowArrow(Car(10), "Arrow");
                Hide(Car(2)); Hide(Car(9));
                Show(At(dummycars1, 2)); Show(Car(8));
                Show(Marker(10));
                Show(Car(10));
                Controller(Car(10), true);
                Control.Drive(Car(10));
                break;
            case 12:
                ShowArrow(Car(10), "Arrow1");
                Show(Car(8)); Show(Car(10));
                Place(Car(8), 6);
                Place(Car(10), 5);
                Controller(Car(10), true);
                Hide(Trailer1);
                Show(Marker(11));
                Control.Drive(Car(10));
                break;
            case 13:
                Show(Car(8)); Show(Car(10)); Show(Car(9));
                Place(Car(9), 7);
                Place(Car(8), 6);
                ShowArrow(Car(9), "Arrow1");
                Controller(Car(10), false);
                Show(Marker(12));
                Control.Drive(Car(9));
                break;
            case 14:
                Hide(Carlifter2);
                ShowArrow(Trailer2, "Arrow1");
                Show(At(dummycars, 3)); Show(At(dummycars, 4)); Show(Trailer2);
                Place(Trailer2, 6);
                Controller(Trailer2, true);
                Show(Marker(13));
                Control.Drive(Trailer2, 24f, 15f);
                break;
            case 15:
                ShowArrow(Car(9), "Arrow2");
                Show(Car(9));
                Place(Car(9), 9);
                Show(Marker(14));
                Control.Drive(Car(9));
                break;
            case 16:
                ShowArrow(Car(11), "Arrow");
                Show(Car(11)); Show(At(dummycars1, 0));
                Place(Car(11), 8);
                Controller(Car(11), true);
                Show(Marker(15));
                Control.Drive(Car(11));
                break;
            case 17:
                ShowArrow(Plane1, "Arrow1");
                Hide(Trailer2); Hide(At(dummycars, 1));
                Show(Plane1); Show(Plane_cam_switch);
                Place(Plane1, 10);
                Hide(Plane2); Hide(KarCanvas);
                Show(AircraftCanvas);
                FarClip(1500f);
                Hide(KarCanvas);
                Show(Marker(16));
                Control.Fly(Plane1, 60f, 20f);
                Show(Colliders);
                break;
            case 18:
                ShowArrow(Car(12), "Arrow");
                Place(Car(12), 12);
                Show(At(dummycars, 2)); Show(Car(12));
                Show(Marker(17));
                SetInput(Trailer1, false);
                Control.Drive(Car(12));
                Hide(Carlifter);
                break;
            case 19:
                Show(Car(5));
                if (Car(5) is { } car5 && Marker(17) is { } marker17)
                    car5.Transform.SetPositionAndRotation(marker17.Transform.Position, marker17.Transform.Rotation);
                Controller(Car(5), false);
                ShowArrow(Car(13), "Arrow1");
                Place(Car(13), 14);
                Show(Car(13)); Show(Car(4)); Show(Plane2);
                Show(Marker(18));
                Control.Drive(Car(13));
                break;
            case 20:
                ShowArrow(Trailer1, "Arrow2");
                Show(Trailer1);
                SetInput(Trailer1, true);
                Kinematic(Trailer1, false);
                Hide(Carlifter);
                Show(Plane2);
                Show(Marker(19));
                Place(Trailer1, 13);
                Control.Drive(Trailer1, 24f, 15f);
                break;
        }
    }

    public void onstartcarcontrol() => Control.Drive(Car(carcount));

    public void kardisable() => Control.Still();

    /// <summary>One-way material swap over the scenery in <see cref="Objs_swap"/>; index 11 is left alone.</summary>
    public void Swap()
    {
        Log.Info("Carcontrol: material swap");
        var lists = SwapLists();
        for (int i = 0; i <= 50; i++)
        {
            if (i == 11) continue;
            var renderer = At(Objs_swap, i)?.GetComponent<MeshRenderer>();
            var list = lists[i < 11 ? i : i - 1];
            if (renderer == null || list == null || list.Count == 0) continue;
            if (i == 10 || i == 16 || i == 17) renderer.Materials = list.ToArray();
            else renderer.Material = list[0];
        }
        Log.Info("Carcontrol: material swap done");
    }

    List<Material>?[] SwapLists() => new[]
    {
            Swap_Mat2,
            Swap1_Mat2,
            Swap2_Mat2,
            Swap3_Mat2,
            Swap4_Mat2,
            Swap5_Mat2,
            Swap6_Mat2,
            Swap7_Mat2,
            Swap8_Mat2,
            Swap9_Mat2,
            Swap10_Mat2,
            Swap11_Mat2,
            Swap12_Mat2,
            Swap13_Mat2,
            Swap14_Mat2,
            Swap15_Mat2,
            Swap16_Mat2,
            Swap17_Mat2,
            Swap18_Mat2,
            Swap19_Mat2,
            Swap20_Mat2,
            Swap21_Mat2,
            Swap22_Mat2,
            Swap23_Mat2,
            Swap24_Mat2,
            Swap25_Mat2,
            Swap26_Mat2,
            Swap27_Mat2,
            Swap28_Mat2,
            Swap29_Mat2,
            Swap30_Mat2,
            Swap31_Mat2,
            Swap32_Mat2,
            Swap33_Mat2,
            Swap34_Mat2,
            Swap35_Mat2,
            Swap36_Mat2,
            Swap37_Mat2,
            Swap38_Mat2,
            Swap39_Mat2,
            Swap40_Mat2,
            Swap41_Mat2,
            Swap42_Mat2,
            Swap43_Mat2,
            Swap44_Mat2,
            Swap45_Mat2,
            Swap46_Mat2,
            Swap47_Mat2,
            Swap48_Mat2,
            Swap49_Mat2
    };

    // ---- steps of the level rows; a missing entity is skipped ----

    Entity MainCamera => Engine.FindWithTag(LevelResult.MainCameraTag) ?? Entity;

    LevelControl Control => MainCamera.GetComponent<LevelControl>() ?? MainCamera.AddComponent<LevelControl>();

    Entity? Car(int i) => At(cars, i);
    Entity? Marker(int i) => At(Parkingmarkpoints, i);

    static T? At<T>(List<T>? list, int i) where T : class =>
        list != null && i >= 0 && i < list.Count ? list[i] : null;

    static void Show(Entity? e) => e?.SetActive(true);
    static void Hide(Entity? e) => e?.SetActive(false);

    void ShowArrow(Entity? vehicle, string name)
    {
        var child = vehicle?.Transform.Find(name);
        if (child == null) return;
        arrow = child.Entity;
        arrow.SetActive(true);
    }

    void Place(Entity? vehicle, int point)
    {
        var p = At(carposition, point);
        if (vehicle == null || p == null) return;
        vehicle.Transform.SetPositionAndRotation(p.Position, p.Rotation);
    }

    static Rigidbody? Body(Entity? vehicle) => vehicle?.GetComponent<Rigidbody>();

    static void Kinematic(Entity? vehicle, bool on)
    {
        if (Body(vehicle) is { } rb) rb.IsKinematic = on;
    }

    static void FreezeHeightOnly(Entity? vehicle)
    {
        if (Body(vehicle) is { } rb) rb.Constraints = RigidbodyConstraints.FreezePositionY;
    }

    static void SetInput(Entity? vehicle, bool on)
    {
        if (vehicle?.GetComponent<VehicleController>() is { } vc) vc.InputEnabled = on;
    }

    static void Controller(Entity? vehicle, bool on)
    {
        if (vehicle?.GetComponent<VehicleController>() is { } vc) vc.Enabled = on;
    }

    void FarClip(float metres)
    {
        if (MainCamera.GetComponent<Camera>() is { } cam) cam.FarClipPlane = metres;
    }

}
