using Game.Flight;
using Platform.Core;
using Platform.UI;

namespace Game.Flying;

/// <summary>The HUD's state line under the aircraft's own lines (engine, throttle, gear, brakes) and the stall
/// warning, which shows while the stall horn sounds so that it is seen without sound too.</summary>
internal sealed class FlightHud : Behaviour
{
    public Text? State;
    public Entity? Stall;
    public ThrottleLever? Throttle;

    Aircraft? plane;
    StallWarner? horn;
    LandingGear? gear;
    Game.Flight.Engine? engine;
    int shownKey = -1;
    // one text per state shown, kept for the process: a later flight through the same states allocates nothing
    static readonly Dictionary<int, string> lines = new();

    internal static void ResetStatics() => lines.Clear();

    protected override void Update()
    {
        if (plane == null || !plane.IsActiveAndEnabled)
        {
            plane = Aircraft.Aircraft_Instance;
            if (plane == null) return;
            horn = plane.Entity.GetComponentInChildren<StallWarner>();
            gear = plane.GetComponent<LandingGear>();
            engine = plane.AircraftEngines.Length > 0 ? plane.AircraftEngines[0] : null;
        }
        Stall?.SetActive(horn is { Sounding: true });
        if (State == null) return;
        int throttle = (int)MathF.Round((Throttle?.Value ?? 0f) * 100f);
        int engineState = engine == null ? 0 : (int)engine.CurrentEngineState;
        bool down = gear == null || gear.GearDown;
        bool braking = Input.GetButton(Scenes.Flying.PlaneBuilder.Brake);
        int key = throttle | engineState << 8 | (down ? 1 << 10 : 0) | (braking ? 1 << 11 : 0);
        if (key == shownKey) return;
        shownKey = key;
        if (!lines.TryGetValue(key, out var line))
        {
            string e = engineState switch { 2 => "Engine on", 1 => "Starting", _ => "Engine off" };
            line = $"{e} · Thr {throttle}% · Gear {(down ? "down" : "up")}{(braking ? " · Brakes" : "")}";
            lines[key] = line;
        }
        State.Value = line;
    }
}
