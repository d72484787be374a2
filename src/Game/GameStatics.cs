using Game.Ads;
using Game.Cameras;
using Game.Flight;
using Game.Flying;
using Game.Flow;
using Game.Mission;
using NoxAdSdk;

namespace Game;

/// <summary>
/// Every type of the game that keeps process-wide mutable statics, each with the method that puts them back to their
/// start values, and <see cref="ResetAll"/>, the one reset of them all (a fresh engine in the same process, tests).
/// A type with a new mutable static adds one line to <see cref="Entries"/>; <c>GameStaticsTests</c> fails for a
/// mutable static that no entry resets.
/// </summary>
internal static class GameStatics
{
    /// <summary>Owner and reset, in reset order.</summary>
    internal static readonly (Type Owner, Action Reset)[] Entries =
    [
        (typeof(AdsHost), AdsHost.ResetStatics),
        (typeof(AdIDs), AdIDs.ResetStatics),
        (typeof(OrvellAds), OrvellAds.ResetStatics),
        (typeof(BrisvaneAds), BrisvaneAds.ResetStatics),
        (typeof(UtilsNoxSdk), UtilsNoxSdk.ResetStatics),
        (typeof(NetworkHandler), NetworkHandler.ResetStatics),
        (typeof(GameStartScript), GameStartScript.ResetStatics),
        (typeof(NativeAdScene), NativeAdScene.ResetStatics),
        (typeof(MiniADdIconBase<MiniADdIcon_script>), MiniADdIcon_script.ResetStatics),
        (typeof(MiniADdIconBase<MiniADdIcon2_script>), MiniADdIcon2_script.ResetStatics),
        (typeof(MiniADdIconBase<MiniADdIcon3_script>), MiniADdIcon3_script.ResetStatics),
        (typeof(MiniADdIconBase<MiniADdIcon4_script>), MiniADdIcon4_script.ResetStatics),
        (typeof(MiniADdIconBase<MiniADdIcon5_script>), MiniADdIcon5_script.ResetStatics),
        (typeof(ShowLoadingPanel), ShowLoadingPanel.ResetStatics),
        (typeof(LevelSelectionScreen<LevelSelection>), LevelSelection.ResetStatics),
        (typeof(LevelSelectionScreen<LevelSelection2>), LevelSelection2.ResetStatics),
        (typeof(LevelSelectionScreen<LevelSelection3>), LevelSelection3.ResetStatics),
        (typeof(LevelSelectionScreen<LevelSelection4>), LevelSelection4.ResetStatics),
        (typeof(MainMenuScene), MainMenuScene.ResetStatics),
        (typeof(VorMissionSelection), VorMissionSelection.ResetStatics),
        (typeof(VorLevelSelection), VorLevelSelection.ResetStatics),
        (typeof(TimeController), TimeController.ResetStatics),
        (typeof(GlobalScripts), GlobalScripts.ResetStatics),
        (typeof(SmoothFollow), SmoothFollow.ResetStatics),
        (typeof(Game.Settings.PlayerSettings), Game.Settings.PlayerSettings.ResetStatics),
        (typeof(ModalDialog), ModalDialog.ResetStatics),
        (typeof(HorseSelection1), HorseSelection1.ResetStatics),
        (typeof(ControlManager), ControlManager.ResetStatics),
        (typeof(Aircraft), Aircraft.ResetStatics),
        (typeof(FlightHud), FlightHud.ResetStatics),
        (typeof(Game.Wheels.VehicleInput), Game.Wheels.VehicleInput.ResetStatics),
        (typeof(Game.Wheels.CrossPlatformControl), Game.Wheels.CrossPlatformControl.ResetStatics),
        (typeof(InputOutput), InputOutput.ResetStatics),
        (typeof(Game.Wheels.WheelsSystem.Vehicle), Game.Wheels.WheelsSystem.Vehicle.ResetStatics),
        // first: it waits for a build ahead under way, which would fill the caches the next two clear
        (typeof(Game.Scenes.Level.WorldAhead), Game.Scenes.Level.WorldAhead.ResetStatics),
        (typeof(Game.Scenes.Level.LevelWorld), Game.Scenes.Level.LevelWorld.ResetStatics),
        (typeof(Game.Scenes.Prefabs.BodyKit), Game.Scenes.Prefabs.BodyKit.ResetStatics),
    ];

    /// <summary>Puts every registered static back to its start value.</summary>
    public static void ResetAll()
    {
        foreach (var (_, reset) in Entries) reset();
    }
}
