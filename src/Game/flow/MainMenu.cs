/*
 * Runs the showroom by keeping small pieces of state that Update turns into motion and colour
 * every frame. Start hands each vehicle's body and ring materials to VehiclePaint, under the
 * vehicle's name. ShowVehicle switches the active entity, while the door and light toggles only
 * flip a mode that Update applies to the current vehicle. Update also paints from the colour
 * picker, then reads the pointer and turns this entity around vehicleRoot. The picker's clickDown
 * flag ties these steps together: it saves the colour and blocks the drag before Update clears it.
 */
using System.Numerics;
using Platform.Core;
using Platform.Input;
using Platform.Maths;
using Platform.Rendering;
using Platform.UI;

namespace Game.Flow;

/// <summary>One vehicle of the showroom: its entity, the materials the picker recolours, lights and doors.</summary>
internal sealed class VehicleSetting
{
    public string name = "";
    public Entity? vehicle;
    public Material? ringMat;
    public Material? bodyMat;
    public Entity? lights;
    /// <summary>Euler angles of the left door when open; the right door opens the opposite way.</summary>
    public Vector3 doorAxle;
    public Transform? leftDoor;
    public Transform? rightDoor;
}

/// <summary>
/// The showroom: one vehicle shown at a time, body or wheels recoloured from the colour picker, doors and lights
/// switched, and the camera (this entity) orbiting the vehicle, dragged by the pointer.
/// </summary>
internal sealed class MainMenu : Behaviour
{
    public Transform? vehicleRoot;
    public ColorPicker? colorPicker;
    public float cameraRotateSpeed = 5f;
    public Text? carNameUI;
    public Image? bodyActiveUI;
    public Image? wheelActiveUI;
    public VehicleSetting[] vehicleSetting = Array.Empty<VehicleSetting>();
    /// <summary>
    /// Angle turned around the vehicle per frame, eased between the drag speed and the idle drift;
    /// it is not multiplied by the frame time.
    /// </summary>
    public float x;
    public int currentVehicle;
    public int currentVehicleNumber;
    public int DoorsMode;
    public int LightsMode;

    Camera? mainCamera;
    /// <summary>
    /// Starts at -1, which no shown vehicle has, so the first Update builds the label.
    /// </summary>
    int shownNumber = -1;
    string carName = "";

    protected override void Start()
    {
        mainCamera = Engine.FindWithTag(RenderWorld.MainCameraTag)?.GetComponent<Camera>();
        foreach (var v in vehicleSetting)
        {
            VehiclePaint.Apply(Engine, v.name, false, v.bodyMat);
            VehiclePaint.Apply(Engine, v.name, true, v.ringMat);
        }
    }

    public void NextVehicle() => ShowVehicle(currentVehicleNumber + 1);
    public void PreviousVehicle() => ShowVehicle(currentVehicleNumber - 1);

    void ShowVehicle(int number)
    {
        if (wheelActiveUI != null)
        {
            wheelActiveUI.Entity.SetActive(false);
            bodyActiveUI?.Entity.SetActive(false);
        }
        int count = vehicleSetting.Length;
        if (count == 0) return;
        // Wraps at both ends: with 5 vehicles, 5 becomes 0 and -1 becomes 4.
        currentVehicleNumber = (int)Mathx.Repeat(number, count);
        // Repeat can return the length itself for a value just below a multiple of it
        if (currentVehicleNumber >= count) currentVehicleNumber = 0;
        for (int i = 0; i < count; i++) vehicleSetting[i].vehicle?.SetActive(i == currentVehicleNumber);
        currentVehicle = currentVehicleNumber;
    }

    public void CarDoors() => DoorsMode = DoorsMode == 0 ? 1 : 0;
    public void CarLights() => LightsMode = LightsMode == 0 ? 1 : 0;

    public void ActiveWheelColor(Image image) => image?.Entity.SetActive(true);
    public void ActiveBodyColor(Image image) => image?.Entity.SetActive(true);

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (currentVehicleNumber >= 0 && currentVehicleNumber < vehicleSetting.Length)
        {
            var s = vehicleSetting[currentVehicleNumber];
            // The modes belong to the screen and not to a vehicle, so a newly shown vehicle takes
            // over the current door and light state. Each door eases from its present rotation, so
            // a toggle in mid-swing turns it back from where it is.
            var open = DoorsMode == 1;
            if (s.leftDoor != null)
                s.leftDoor.LocalRotation = Rotations.Lerp(s.leftDoor.LocalRotation, open ? Rotations.Euler(s.doorAxle) : Quaternion.Identity, 5f * dt);
            if (s.rightDoor != null)
                s.rightDoor.LocalRotation = Rotations.Lerp(s.rightDoor.LocalRotation, open ? Rotations.Euler(-s.doorAxle) : Quaternion.Identity, 5f * dt);

            if (colorPicker != null)
            {
                // The wheel marker is tested first, so the ring takes the colour if both markers
                // are active. With neither active the picker changes nothing.
                if (wheelActiveUI != null && wheelActiveUI.Entity.ActiveInHierarchy)
                {
                    s.ringMat?.SetColor(Material.ColorProperty, colorPicker.setColor);
                    // The material follows the picker each frame, but the colour is remembered
                    // only while clickDown is set.
                    if (colorPicker.clickDown) VehiclePaint.Remember(Engine, s.name, true, colorPicker.setColor);
                }
                else if (bodyActiveUI != null && bodyActiveUI.Entity.ActiveInHierarchy)
                {
                    s.bodyMat?.SetColor(Material.ColorProperty, colorPicker.setColor);
                    if (colorPicker.clickDown) VehiclePaint.Remember(Engine, s.name, false, colorPicker.setColor);
                }
            }

            s.lights?.SetActive(LightsMode != 0);
        }

        if (carNameUI != null)
        {
            if (shownNumber != currentVehicleNumber)
            {
                shownNumber = currentVehicleNumber;
                carName = "CAR " + (currentVehicleNumber + 1);
            }
            carNameUI.Value = carName;
        }

        bool picking = colorPicker != null && colorPicker.clickDown;
        if (Input.GetMouseButton(MouseButton.Left) && !picking)
        {
            // The clamp limits a fast pointer: at the default speed of 5 the target stays within
            // -10 to 10 per frame.
            x = Mathx.Lerp(x, Math.Clamp(Input.GetAxis("Mouse X"), -2f, 2f) * cameraRotateSpeed, 5f * dt);
            if (mainCamera != null)
            {
                float fov = Math.Clamp(mainCamera.FieldOfView, 50f, 60f);
                mainCamera.FieldOfView = Mathx.Lerp(fov, 50f, dt);
            }
        }
        else
        {
            // Without a drag the orbit settles at a slow drift, 5 * 0.02 = 0.1 per frame by
            // default, and the view widens back towards 60.
            x = Mathx.Lerp(x, cameraRotateSpeed * 0.02f, 10f * dt);
            if (mainCamera != null) mainCamera.FieldOfView = Mathx.Lerp(mainCamera.FieldOfView, 60f, dt);
            // Also reached while the button is held on the picker, so the flag lasts until the end
            // of this Update at the latest and must be set again to keep blocking the drag.
            // Clearing it earlier would lose the save above.
            if (colorPicker != null) colorPicker.clickDown = false;
        }

        if (vehicleRoot != null) Transform.RotateAround(vehicleRoot.Position, Vector3.UnitY, x);
    }
}
