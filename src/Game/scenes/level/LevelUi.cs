using Game.Mission;
using Platform.Core;
using Platform.UI;

namespace Game.Scenes.Level;

/// <summary>The level scene's screen UI: the in-level HUD, the briefing and every dialog panel, with their buttons
/// bound to the dialogs, the timer and the mission start.</summary>
public sealed class LevelUi
{
    public required Entity Root;
    // in-level HUD
    public required Entity mobilecontrols, btn_Paused, timebg, zoomSprite;
    public required Text timeTM;
    // on-screen driving and flight controls (touch layouts), shown per level by the hub
    public required Entity KarCanvas, AircraftCanvas, Plane_cam_switch;
    // briefing
    public required Entity dialogmission, animationstopbt, animbt;
    public required Text statementtxt;
    // result and pause panels
    public required Entity success, failed, timesup, gameover, paused, congratulations, DiagetHealth, GetMoreNitros,
        rateUspanel, liftmessage, DirectionPanal, DialogMission, Outer;

    /// <summary>Creates the canvases and panels (all hidden but the HUD parts the scene shows at start).</summary>
    public static LevelUi Build(Engine engine) => throw new NotImplementedException();

    /// <summary>Sets the panel fields of the behaviours and binds every button to its operation.</summary>
    public void Wire(GameDialogs dialogs, TimeController timer, Start_game start, GamePlayerScript player) =>
        throw new NotImplementedException();
}
