/*
 * Detects that the transporter truck has stayed in the zone long enough and then ends the level.
 * Each trigger stay adds one to a count that drives the bar, and leaving or entering sets it back
 * to zero, so only an unbroken stay fills it. A full count in a lift scene switches to the
 * scripted camera and starts Completion, which finds the loading controller on the main camera,
 * freezes its truck and trailer, waits, and reports success.
 */
using System.Collections;
using Game.Cameras;
using Game.Flow;
using Game.Mission;
using Platform.Audio;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;

namespace Game.Vehicles;

/// <summary>The delivery zone of the lift levels: fills a bar while the transporter truck stays inside, then freezes
/// the truck, shows the truck view for 15 s and asks for success.</summary>
internal sealed class CarDetection1 : Behaviour
{
    public const string TruckName = "Truck_Color02(Clone)";
    public const int StaysToFill = CarDetection.StaysToFill;

    public Entity? Background, Foreground;
    public Entity? cambutton;
    public AudioSource? audioSource;
    public AudioClip? carParkedAudio;
    public bool loopcheck;

    /// <summary>
    /// Whole steps from 0 to StaysToFill; 50 of the 200 give a Fill of about 0.25.
    /// </summary>
    int stays;

    public float Fill => stays * CarDetection.FillStep;

    protected override void Start() => loopcheck = true;

    static bool Accepted(Collider other) => other.Entity.Name == TruckName;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Accepted(other)) return;
        ShowBar(true);
        SetStays(0);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!Accepted(other)) return;
        SetStays(stays + 1);
        if (stays < StaysToFill) return;
        ShowBar(false);
        if (!LiftRoles.InLiftRange(Engine.Scenes.ActiveIndex)) return;
        audioSource?.PlayOneShot(carParkedAudio, 0.5f);
        // Stays go on arriving while the truck stands here with a full count, so this flag lets
        // Completion start a single time.
        if (!loopcheck) return;
        Game.Level.LevelControl.Of(Engine)?.Cinematic();
        StartRoutine(nameof(Completion));
        loopcheck = false;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!Accepted(other)) return;
        SetStays(0);
        ShowBar(false);
    }

    public IEnumerator Completion()
    {
        var main = Engine.FindWithTag(RenderWorld.MainCameraTag);
        main?.GetComponent<SmoothFollow>()?.Truck();
        var loader = main?.GetComponent<LoadingController>();
        Freeze(loader?.Truck);
        Freeze(loader?.Trailer);
        yield return new WaitSeconds(15f);
        cambutton?.SetActive(false);
        LevelResult.Succeed(Engine);
    }

    /// <summary>
    /// Searches upwards from the entity, inactive parents included, because the body may sit above
    /// the entity the controller refers to.
    /// </summary>
    static void Freeze(Entity? e)
    {
        var rb = e?.GetComponentInParent<Rigidbody>(includeInactive: true);
        if (rb != null) rb.IsKinematic = true;
    }

    void ShowBar(bool show)
    {
        Foreground?.SetActive(show);
        Background?.SetActive(show);
    }

    void SetStays(int n)
    {
        // The cap keeps Fill from passing 1 and leaves the count at the full mark on later stays.
        stays = Math.Min(n, StaysToFill);
        if (Foreground?.GetComponent<Image>() is { } image) image.FillAmount = Fill;
    }
}
