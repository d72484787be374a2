using System.Numerics;
using Game.Level;
using Game.Mission;
using Game.Scenes.Level;
using Game.Scenes;
using Game.Vehicles;
using Platform.Core;
using Platform.Packages.Flight;
using Platform.Packages.Vehicles;

namespace Game.Tests.Level;

/// <summary>The real level scene loaded through the build list for one level, with the handles a test needs.</summary>
internal sealed class LevelSceneRig : IDisposable
{
    public Engine Engine { get; }
    public int Level { get; }
    public Entity MainCamera { get; }
    public Carcontrol Hub { get; }
    public GameDialogs Dialogs { get; }
    public Start_game Start { get; }
    public CarFollowCamera CarCamera { get; }
    public LevelGuide Guide { get; }
    /// <summary>The distance readout beside the timer.</summary>
    public Platform.UI.Text DistanceText { get; }

    public LevelSceneRig(int level)
    {
        Level = level;
        Engine = TestEngine.Create();
        BuildList.Register(Engine);
        Engine.Settings.SetInt("CurrentLevel", level);
        Engine.Scenes.Load(level <= 5 ? "Final" : "final");
        Engine.Step(2);
        MainCamera = Engine.FindWithTag("MainCamera")!;
        Hub = MainCamera.GetComponent<Carcontrol>()!;
        Dialogs = MainCamera.GetComponent<GameDialogs>()!;
        CarCamera = MainCamera.GetComponent<CarFollowCamera>()!;
        Guide = MainCamera.GetComponent<LevelGuide>()!;
        Start = Engine.FindObjectOfType<Start_game>()!;
        DistanceText = Engine.FindObjectsOfType<Platform.UI.Text>(includeInactive: true).Single(t => t.Entity.Name == "Distance");
    }

    public bool Flying => Level is 6 or 17;

    /// <summary>What the level hands to the player: the jet in the flying levels, else what the car camera follows.</summary>
    public Entity PlayerVehicle => Flying ? Hub.Plane1! : CarCamera.Target!.Entity;

    public Entity Marker => Hub.Parkingmarkpoints[Level - 1];

    public VehicleController? Controller => PlayerVehicle.GetComponent<VehicleController>();
    public JetFlightController? Jet => PlayerVehicle.GetComponent<JetFlightController>();

    public bool Succeeded => Dialogs.success is { ActiveSelf: true };
    public bool Failed => Dialogs.failed is { ActiveSelf: true } || Dialogs.timesup is { ActiveSelf: true };

    /// <summary>Flat distance from the player's vehicle to its marker, m.</summary>
    public float DistanceToMarker
    {
        get
        {
            var d = Marker.Transform.Position - PlayerVehicle.Transform.Position;
            return MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        }
    }

    public void Dispose() => Engine.Dispose();
}
