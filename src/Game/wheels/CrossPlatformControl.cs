/*
 * Awake collects the scene's vehicles and picks the input rig; a coroutine begun in Start then
 * fills the drop-down and leaves the starting bike switched on. SwichVehicles later reads the
 * drop-down's value as an index into the same vehicles list, so options and list must keep one
 * order. Update lets a key toggle the camera's follow flag.
 */
using System.Collections;
using Game.Cameras;
using Game.Wheels.WheelsSystem;
using Platform.Core;
using Platform.Input;
using Platform.UI;

namespace Game.Wheels;

/// <summary>
/// Keyboard or on-screen bike controls by platform, and the drop-down of the scene's bikes: the one chosen is
/// active and followed by the camera.
/// </summary>
internal sealed class CrossPlatformControl : Behaviour
{
    public bool _isMobile;
    /// <summary>
    /// Static copy of _isMobile, readable without an instance; it keeps its value until
    /// ResetStatics or the next Awake.
    /// </summary>
    public static bool isMobile;
    public Entity? pcInput, mobileInput;
    public List<Vehicle> vehicles = new();
    public VehicleSwitch? vehicleSwitch;
    public Dropdown? vehiclesData;
    public CameraControl? cameraControl;

    internal static void ResetStatics() => isMobile = false;

    protected override void Awake()
    {
        cameraControl = FindObjectOfType<CameraControl>();
        vehicles = Engine.FindObjectsOfType<Vehicle>();
        vehiclesData?.Options.Clear();
        _isMobile = isMobile = Engine.Options.Platform == "android";
        pcInput?.SetActive(!isMobile);
        mobileInput?.SetActive(isMobile);
    }

    protected override void Start() => StartRoutine(FillOptions());

    IEnumerator FillOptions()
    {
        yield return Wait.EndOfFrame;
        bool anyMoto = false;
        foreach (var v in vehicles)
        {
            // One option per list entry, in list order and without skipping, so option i stays
            // vehicles[i].
            vehiclesData?.Options.Add(v.Name);
            if (v.Name == "MotocrossBikeTemplate") anyMoto = true;
            else v.Entity.SetActive(false);
        }
        // Without a motocross bike the loop above has switched every vehicle off, so the quad is
        // switched back on.
        if (!anyMoto)
            foreach (var v in vehicles)
                if (v.Name == "SportQuadTemplate") v.Entity.SetActive(true);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.C) && cameraControl != null) cameraControl.isFollow = !cameraControl.isFollow;
    }

    public void SwichVehicles()
    {
        if (vehiclesData == null) return;
        int i = vehiclesData.Value;
        if (i < 0 || i >= vehicles.Count) return;
        vehicleSwitch?.SwitchVehicle(vehicles[i]);
        for (int j = 0; j < vehicles.Count; j++) ActivateVehicle(j == i, vehicles[j].Entity);
    }

    public static void ActivateVehicle(bool on, Entity vehicle) => vehicle.SetActive(on);
}
