using Game.Flow;
using Game.Level;
using Game.Mission;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;

namespace Game.Vehicles;

/// <summary>The destination marker of the main game's levels: fills a bar while an accepted vehicle stays inside and,
/// when it is full, asks for the level's success and removes itself.</summary>
internal sealed class CarDetection : Behaviour
{
    /// <summary>A full bar takes this many physics steps of stay (a step of 0.005).</summary>
    public const int StaysToFill = 200;
    public const float FillStep = 1f / StaysToFill;

    public Entity? Background;
    public Entity? Foreground;
    public bool loopcheck;

    // counted in whole steps: adding 0.005f two hundred times stays just below 1 in single precision
    int stays;

    /// <summary>Parking progress, 0 to 1 (also the fill amount of <see cref="Foreground"/>'s image).</summary>
    public float Fill => stays * FillStep;

    /// <summary>Success requests made by this marker (each reaches the dialogs when they are there).</summary>
    internal int SuccessRequests { get; private set; }

    protected override void Start() => loopcheck = true;

    static bool Accepted(Collider other)
    {
        var e = other.Entity;
        return e.Name is "parkcol(Clone)" or "CityBus(Clone)" or "TruckBody(Clone)" || e.Tag == "Player";
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Accepted(other)) return;
        Foreground?.SetActive(true);
        Background?.SetActive(true);
        SetStays(0);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!Accepted(other)) return;
        SetStays(stays + 1);
        if (stays < StaysToFill) return;

        Foreground?.SetActive(false);
        Background?.SetActive(false);
        int level = Engine.Settings.GetInt(Progress.CurrentLevel);
        if (level >= 1 && level <= 25 && loopcheck)
        {
            if (LevelRows.Of(level) is { AnyVehicleWins: true }) success();
            // the trailing blank is part of the name checked here
            if (other.Entity.Name == "parkcol(Clone) " || other.Entity.Tag == "Player") success();
        }
        Entity.SetActive(false);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!Accepted(other)) return;
        SetStays(0);
        Engine.FindWithTag(RenderWorld.MainCameraTag)?.SetActive(true);
        Foreground?.SetActive(false);
        Background?.SetActive(false);
    }

    public void success()
    {
        SuccessRequests++;
        LevelResult.Succeed(Engine);
    }

    void SetStays(int n)
    {
        stays = Math.Min(n, StaysToFill);
        if (Foreground?.GetComponent<Image>() is { } image) image.FillAmount = Fill;
    }
}
