using Game.Flow;
using Game.Mission;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;
using Platform.UI;

namespace Game.Vehicles;

/// <summary>Sits on a driven car and watches the parking bays tagged "LC_Tag": the bar fills by game time and a full
/// bar slows the game to a tenth and asks for success.</summary>
internal sealed class PlayerCar : Behaviour
{
    public const string BayTag = "LC_Tag";
    /// <summary>Bar per second of game time in a bay (about 3.3 s from empty to full).</summary>
    public const float FillRate = 0.3f;

    public Entity? ParkingImage;
    public Entity? Arrow;
    public Image? fillimg;
    public bool Isparked;

    float fill;

    /// <summary>The bar, 0 to 1 (the fill amount of <see cref="fillimg"/>).</summary>
    public float Fill
    {
        get => fillimg?.FillAmount ?? fill;
        private set
        {
            fill = Mathx.Clamp01(value);
            if (fillimg != null) fillimg.FillAmount = fill;
        }
    }

    internal int SuccessRequests { get; private set; }

    protected override void Start()
    {
        Isparked = false;
        if (Engine.Settings.GetInt(Progress.CurrentLevel) == 1) Arrow?.SetActive(true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Entity.Tag != BayTag) return;
        Isparked = true;
        ParkingImage?.SetActive(true);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.Entity.Tag != BayTag || !Isparked) return;
        if (ParkingImage != null && !ParkingImage.ActiveInHierarchy) return;
        Fill += Time.DeltaTime * FillRate;
        if (Fill < 1f) return;
        Isparked = false;
        ParkingImage?.SetActive(false);
        Time.TimeScale = 0.1f;
        Level_Complete();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Entity.Tag != BayTag) return;
        Fill = 0f;
        ParkingImage?.SetActive(false);
        Isparked = false;
    }

    public void Level_Complete()
    {
        SuccessRequests++;
        LevelResult.Succeed(Engine);
    }
}
