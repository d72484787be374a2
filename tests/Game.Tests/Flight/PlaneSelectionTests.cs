/*
 * Drives the plane selection screen as a player would, with clicks and keys through a MenuFlow
 * that owns the engine. Tests open a scene, send input, step once where a scene change has to take
 * effect, and then check the visible entities, the stored choice and the active scene.
 */
using Game.Flow;
using Game.Scenes.Flying;
using Game.Tests.Flow;
using Platform.Core;
using Platform.Input;

namespace Game.Tests.Flight;

public sealed class PlaneSelectionTests : IDisposable
{
    readonly MenuFlow flow = new();
    Engine Engine => flow.Engine;

    public void Dispose() => flow.Dispose();

    [Fact]
    public void The_flight_row_of_the_game_modes_panel_opens_the_plane_selection()
    {
        flow.Open<MainMenuScene>("MainMenu");
        flow.Click(MenuFlow.CentreOf(Engine.Find("Modes")!.Transform.GetChild(1).Entity));
        var row = Engine.Find("ModesPanel")!.Transform.Find("Card/Flight")!.GetChild(1).Entity;
        flow.Click(MenuFlow.CentreOf(row));
        Engine.Step(1);
        Assert.Equal(PlaneSelectionScene.Name, flow.Scene);
        // The flying scene has to come directly after the selection in the scene order, and this
        // pins that order.
        Assert.Equal(FlyingScene.Name, Engine.Scenes.NameOf(Engine.Scenes.ActiveIndex + 1));
    }

    [Fact]
    public void Next_wraps_on_the_last_plane_and_play_flies_the_shown_one()
    {
        var screen = flow.Open<HorseSelection1>(PlaneSelectionScene.Name);
        Assert.Equal(6, screen.levelOpen);
        Assert.True(screen.GOList[0].ActiveSelf);
        Assert.True(screen.play!.ActiveSelf);
        Assert.False(screen.locks!.ActiveSelf);
        // Runs up to and including the length, so the last press goes past the end: with three
        // planes the indexes are 1, 2, 0.
        for (int i = 1; i <= screen.GOList.Length; i++)
        {
            flow.PressKey(Key.RightArrow);
            // Without the release the next round would not be a new key press.
            flow.ReleaseKey(Key.RightArrow);
            int shown = i % screen.GOList.Length;
            Assert.Equal(shown, screen._currentID);
            Assert.Equal(shown, Engine.Settings.GetInt(HorseSelection1.SelectedHorse));
            Assert.Single(screen.GOList, e => e.ActiveSelf);
            Assert.True(screen.play.ActiveSelf);
        }
        flow.PressKey(Key.LeftArrow);
        Assert.Equal(screen.GOList.Length - 1, screen._currentID);
        screen.ButtonNexLevel();
        Engine.Step(1);
        Assert.Equal(screen.GOList.Length - 1, HorseSelection1.PlaneSelected);
        Assert.Equal(FlyingScene.Name, flow.Scene);
        // Follows the choice through the scene change, to the plane the flight goal actually uses.
        Assert.Equal("Sport", Engine.FindObjectOfType<Game.Flying.FlightGoal>()!.Plane!.Name);
    }

    [Fact]
    public void A_plane_beyond_the_open_count_shows_the_lock_instead_of_play()
    {
        var screen = flow.Open<HorseSelection1>(PlaneSelectionScene.Name);
        // With one plane open only index 0 is playable, so index 2 must show the lock.
        screen.levelOpen = 1;
        screen.ShowID(2);
        Assert.True(screen.locks!.ActiveSelf);
        Assert.False(screen.play!.ActiveSelf);
        // A negative index must not become the current one: the screen is on 2 afterwards and
        // still locked.
        screen.ShowID(-1);
        Assert.Equal(2, screen._currentID);
        Assert.True(screen.locks.ActiveSelf);
    }

    [Fact]
    public void Back_returns_to_the_main_menu()
    {
        flow.Open<HorseSelection1>(PlaneSelectionScene.Name);
        flow.PressKey(Key.Escape);
        flow.ReleaseKey(Key.Escape);
        Engine.Step(1);
        Assert.Equal("MainMenu", flow.Scene);
    }
}
