/*
 * Checks how the menus answer the player: a locked tile shakes and explains itself, the exit
 * dialog hides the colour picker, a held button sinks, and showroom paint is kept per vehicle.
 * Each test loads a scene by name and steps a few frames before it measures anything, then acts
 * through fed pointer input or the menu's own objects. Rest positions and sound counts are taken
 * before the action, since the assertions compare against them afterwards.
 */
using System.Numerics;
using Game.Flow;
using Game.Scenes;
using Platform.Core;
using Platform.Rendering;
using Platform.UI;

namespace Game.Tests.Flow;

public class FeedbackTests : IDisposable
{
    readonly MenuFlow flow = new();
    public void Dispose() => flow.Dispose();

    /// <summary>
    /// Throws when no Toast exists, so it is read only after ToastShown has been asserted.
    /// </summary>
    Text ToastText => flow.Engine.FindObjectOfType<Toast>()!.text!;
    bool ToastShown => flow.Engine.Find("ToastStrip") != null;

    [Theory]
    [InlineData("mission", "Chapter3", "FINISH CHAPTER 2 TO OPEN CHAPTER 3")]
    [InlineData("LevelSelection", "Level4", "FINISH LEVEL 3 TO OPEN LEVEL 4")]
    [InlineData("LevelSelection 1", "Level8", "FINISH LEVEL 7 TO OPEN LEVEL 8")]
    public void A_locked_tile_shakes_says_what_opens_it_and_loads_nothing(string scene, string tile, string message)
    {
        flow.Engine.Scenes.Load(scene);
        flow.Engine.Step(2);
        var face = flow.Engine.Find(tile)!;
        var rt = face.GetComponent<RectTransform>()!;
        // Taken before the click because the shake moves this same position; the exact comparison
        // later requires the shake to end where it began.
        var home = rt.AnchoredPosition;
        Assert.False(ToastShown);
        int sounds = flow.OneShots;

        flow.Click(MenuFlow.CentreOf(face));
        Assert.True(face.GetComponent<LockedFeedback>()!.IsShaking);
        // Click has run only two frames by now, so the tile is still displaced.
        Assert.NotEqual(home, rt.AnchoredPosition);
        Assert.True(ToastShown);
        Assert.Equal(message, ToastText.Value);
        Assert.True(flow.OneShots > sounds);

        // The shake must be over within 0.6 s, while the toast gets 3 s more to disappear.
        flow.Engine.RunFor(0.6);
        Assert.Equal(home, rt.AnchoredPosition);
        flow.Engine.RunFor(3);
        Assert.False(ToastShown);
        Assert.Equal(scene, flow.Scene);
    }

    [Fact]
    public void An_open_tile_does_not_refuse()
    {
        flow.Engine.Scenes.Load("mission");
        flow.Engine.Step(2);
        flow.Click(MenuFlow.CentreOf(flow.Engine.Find("Chapter1")!));
        Assert.False(ToastShown);
        flow.Engine.Step(2);
        Assert.Equal("LevelSelection", flow.Scene);
    }

    /// <summary>
    /// Counts the textured entries of the GUI draw list. The test below takes them all as the
    /// picker's, so another textured GUI element on the main menu would break its expectation of
    /// zero.
    /// </summary>
    static int PickerDraws(Engine e)
    {
        int n = 0;
        var list = e.Gui.DrawList;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Texture != null) n++;
        return n;
    }

    [Fact]
    public void The_exit_dialog_hides_the_colour_picker_and_a_menu_button_sinks_while_pressed()
    {
        var e = flow.Engine;
        e.Scenes.Load("MainMenu");
        e.Step(3);
        Assert.True(PickerDraws(e) > 0);

        var exit = e.Find("Exit")!.Transform.Find("Face")!.Entity;
        var rt = exit.GetComponent<RectTransform>()!;
        var up = rt.AnchoredPosition;
        // Press and release are fed separately instead of through Click, so the sunken position
        // can be read while the pointer is down.
        e.Input.FeedPointer(MenuFlow.CentreOf(exit), true);
        e.Step(1);
        Assert.Equal(up + new Vector2(0, Game.Scenes.UI.MenuLook.PressDepth), rt.AnchoredPosition);
        e.Input.FeedPointer(MenuFlow.CentreOf(exit), false);
        e.Step(2);
        Assert.Equal(up, rt.AnchoredPosition);

        // The same release that lets the button rise also opens the dialog.
        Assert.True(e.Find("ExitDialog")!.ActiveSelf);
        Assert.Equal(0, PickerDraws(e));
        flow.Click(MenuFlow.CentreOf(e.Find("ExitDialog")!.Transform.Find("Card/No")!.Entity.Transform.Find("Face")!.Entity));
        e.Step(1);
        // A dialog that Find no longer returns counts as closed too.
        Assert.False(e.Find("ExitDialog")?.ActiveSelf ?? false);
        Assert.True(PickerDraws(e) > 0);
    }

    [Fact]
    public void The_showroom_paint_is_kept_per_vehicle_and_the_level_cars_wear_it()
    {
        var e = flow.Engine;
        e.Scenes.Load("MainMenu");
        e.Step(2);
        var menu = e.FindObjectOfType<MainMenu>()!;
        var red = new Color(1f, 0f, 0f);
        menu.bodyActiveUI!.Entity.SetActive(true);
        menu.colorPicker!.setColor = red;
        // Sets by hand what a click in the picker would leave behind; the following frame applies
        // and stores the colour.
        menu.colorPicker.clickDown = true;
        e.Step(1);
        Assert.Equal("#FF0000", e.Settings.GetString("ph.paint.patrol-car.body"));
        Assert.Equal("", e.Settings.GetString("ph.paint.police-jeep.body"));

        // Passing through another scene gives a new MainMenu, whose materials must get the colour
        // back from the settings.
        e.Scenes.Load("Splash");
        e.Step(1);
        e.Scenes.Load("MainMenu");
        e.Step(2);
        var again = e.FindObjectOfType<MainMenu>()!;
        Assert.Equal(red, again.vehicleSetting[0].bodyMat!.Color);
        Assert.NotEqual(red, again.vehicleSetting[1].bodyMat!.Color);

        // This car is built by the prefab code and not taken from the menu's vehicle list, so its
        // red hull shows that the paint also reaches cars outside the showroom.
        var car = Game.Scenes.Prefabs.VehiclePrefabs.PoliceCar(e, "Car", Vector3.Zero, Quaternion.Identity);
        var hull = car.Transform.Find("Body/Paint")!.Entity.GetComponent<MeshRenderer>()!;
        Assert.Equal(red, hull.Material!.Color);
    }
}
