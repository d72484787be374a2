/*
 * Checks the stored player settings, the key bindings and the settings screen by changing them and
 * reading the effect on audio, rendering, ads, input and labels. Each test instance owns a
 * MenuFlow, whose engine they all work on and which Dispose takes down. Most tests call
 * PlayerSettings and KeyBindings directly, while the last one works the screen through clicks,
 * pointer moves and key presses. That one finds its controls by entity name, so the names used
 * here must match those the screen builds.
 */
using System.Numerics;
using Game.Flow;
using Game.Settings;
using Game.Tests.Flow;
using Platform.Core;
using Platform.Input;
using Platform.Packages.Touch;
using Platform.UI;

namespace Game.Tests.Settings;

public class SettingsTests : IDisposable
{
    readonly MenuFlow flow = new();
    Engine E => flow.Engine;
    public void Dispose() => flow.Dispose();

    /// <summary>
    /// Clicks the middle of the control's Face child, so the press goes through the pointer as a
    /// player's would. A holder without that child fails the test with a null reference.
    /// </summary>
    void Press(Entity holder) => flow.Click(MenuFlow.CentreOf(holder.Transform.Find("Face")!.Entity));
    Entity Holder(string name) => E.Find(name)!;
    string Caption(string holder) => Holder(holder).Transform.Find("Face/Text")!.Entity.GetComponent<Text>()!.Value;

    [Fact]
    public void Defaults_suit_a_desktop_and_apply_puts_volumes_fill_and_shadows_into_effect()
    {
        // Nothing has been stored yet, so this puts the defaults into effect.
        PlayerSettings.Apply(E);
        Assert.Equal((1f, 0.8f, 1f), (E.Audio.Volume, E.Audio.MusicVolume, E.Audio.EffectsVolume));
        Assert.False(E.Ads.Fill);
        Assert.True(E.Rendering.ShadowsAllowed);
        Assert.True(E.Rendering.ShadowMapAllowed);
        Assert.Equal(new DisplaySettings(WindowMode.Windowed, 1280, 720, 60, false), PlayerSettings.Display(E));
        Assert.True(PlayerSettings.ControlHints(E));

        PlayerSettings.SetVolume(E, PlayerSettings.EffectsVolumeKey, 0.25f);
        // A NaN must not reach the audio: the master volume is still expected to be 1 further
        // down, next to the 0.25 set for the effects.
        PlayerSettings.SetVolume(E, PlayerSettings.MasterVolumeKey, float.NaN);
        Assert.Equal(float.PositiveInfinity, E.Rendering.DrawDistance);
        // Level 1 keeps shadows but gives up the shadow map and limits the distances; level 0
        // drops shadows as well and shortens the distances to 350 and 150.
        PlayerSettings.SetQuality(E, 1);
        Assert.True(E.Rendering.ShadowsAllowed);
        Assert.False(E.Rendering.ShadowMapAllowed);
        Assert.Equal((600f, 250f), (E.Rendering.DrawDistance, E.Rendering.DetailDistance));
        PlayerSettings.SetQuality(E, 0);
        Assert.Equal((350f, 150f), (E.Rendering.DrawDistance, E.Rendering.DetailDistance));
        PlayerSettings.SetTestAds(E, true);
        Assert.Equal((1f, 0.25f), (E.Audio.Volume, E.Audio.EffectsVolume));
        Assert.False(E.Rendering.ShadowsAllowed);
        Assert.True(E.Ads.Fill);

        PlayerSettings.SetTestAds(E, false);
        Assert.False(E.Ads.Fill);
        // The static flag wins over the stored choice, which was just set to off, as soon as the
        // settings are applied again.
        PlayerSettings.TestAdsForced = true;
        PlayerSettings.Apply(E);
        Assert.True(E.Ads.Fill);
    }

    [Theory]
    [InlineData(100, 100, 1280, 720)] // too small to keep: the remembered size stays
    [InlineData(1600, 900, 1600, 900)]
    public void A_windowed_size_is_remembered_when_it_is_a_usable_one(int w, int h, int keptW, int keptH)
    {
        // 1280 x 720 is also the default, so the first row shows that the refused 100 x 100 left
        // it in place.
        PlayerSettings.RememberWindowSize(E, w, h);
        var d = PlayerSettings.Display(E);
        Assert.Equal((keptW, keptH), (d.Width, d.Height));
    }

    /// <summary>
    /// Sizes are ordered by area. 1366 x 768 is 1,049,088 pixels, which passes 1280 x 800
    /// (1,024,000) and lands on 1680 x 720 (1,209,600). 1500 x 850 is 1,275,000, so the next one up
    /// is 1600 x 900 (1,440,000). From 1920 x 1080 or anything larger the choice wraps round to the
    /// smallest.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1280, 800)]
    [InlineData(1366, 768, 1680, 720)] // by area: 21:9 at 720 is larger than 1366x768
    [InlineData(1500, 850, 1600, 900)] // a size dragged by hand goes on to the next larger offered one
    [InlineData(1920, 1080, 960, 540)] // after the largest, the smallest
    [InlineData(3840, 2160, 960, 540)]
    public void The_window_size_choice_steps_to_the_next_offered_size(int w, int h, int nextW, int nextH)
    {
        PlayerSettings.RememberWindowSize(E, w, h);
        // Read after the size is remembered, so the comparison below counts only what
        // NextWindowSize adds, exactly one.
        int version = PlayerSettings.DisplayVersion;
        PlayerSettings.NextWindowSize(E);
        var d = PlayerSettings.Display(E);
        Assert.Equal((nextW, nextH), (d.Width, d.Height));
        Assert.Equal(version + 1, PlayerSettings.DisplayVersion);
    }

    [Fact]
    public void A_rebound_key_reaches_the_axes_the_hand_brake_and_the_on_screen_labels()
    {
        E.Scenes.Load("Final");
        E.Step(2);
        KeyBindings.Attach(E);
        Assert.True(KeyBindings.Set(E, "forward.alt", Key.I));
        Assert.True(KeyBindings.Set(E, "handbrake", Key.B));
        // Set reports false for a key it will not bind; Escape is the key that closes the settings
        // screen in the last test.
        Assert.False(KeyBindings.Set(E, "left", Key.Escape));

        var v = E.Input.FindAxis("Vertical")!;
        // The ".alt" slot is the axis's second key, so the arrow key in the first slot must stay
        // as it was.
        Assert.Equal((Key.UpArrow, Key.I), (v.Positive, v.AltPositive));
        Assert.Equal(new[] { Key.B }, E.Input.FindButton("Handbrake")!.Keys);
        var gas = E.FindObjectsOfType<TouchAxisButton>(true).Single(b => b.Caption == "Gas");
        Assert.Equal(Key.I, gas.Key);
        // With hints on, the label is the caption and then the bound key in brackets on a second
        // line; with hints off only the caption is left.
        Assert.Equal("Gas\n[I]", gas.KeyLabel!.Value);

        PlayerSettings.SetControlHints(E, false);
        Assert.Equal("Gas", gas.KeyLabel!.Value);

        // a new scene gets the stored keys too
        E.Scenes.Load("Final");
        E.Step(2);
        Assert.Equal(Key.I, E.FindObjectsOfType<TouchAxisButton>(true).Single(b => b.Caption == "Gas").Key);

        KeyBindings.ResetAll(E);
        Assert.Equal(Key.W, E.Input.FindAxis("Vertical")!.AltPositive);
    }

    [Fact]
    public void Conflicts_count_only_slots_live_together()
    {
        // Conflicts takes a slot's index, not its name, so the names are looked up first.
        int handbrake = KeyBindings.IndexOf("handbrake"), fire1 = KeyBindings.IndexOf("fire1"), speedUp = KeyBindings.IndexOf("speedUp");
        // Space is both the hand brake and the jet's fire: never live at once
        Assert.False(KeyBindings.Conflicts(E, handbrake));
        KeyBindings.Set(E, "speedUp", Key.S);
        // S is already the key of back.alt, so both slots must report the clash. The other slot
        // for the same action, back, has a different key and stays clear.
        Assert.True(KeyBindings.Conflicts(E, speedUp));
        Assert.True(KeyBindings.Conflicts(E, KeyBindings.IndexOf("back.alt")));
        Assert.False(KeyBindings.Conflicts(E, KeyBindings.IndexOf("back")));
        KeyBindings.Set(E, "fire1", Key.E);
        Assert.False(KeyBindings.Conflicts(E, fire1));
    }

    [Fact]
    public void The_menu_settings_screen_rebinds_a_key_changes_values_live_and_closes_on_back_without_the_exit_dialog()
    {
        E.Scenes.Load("MainMenu");
        E.Step(2);
        Press(Holder("Settings"));
        var menu = E.FindObjectOfType<SettingsMenu>()!;
        Assert.True(menu.IsOpen);
        // The open screen counts as a modal dialog.
        Assert.True(ModalDialog.AnyOpen(E));

        Assert.Equal("HIGH", Caption("Quality"));
        // One click moves to the next level and wraps from HIGH to LOW, the level at which shadows
        // are off.
        Press(Holder("Quality"));
        Assert.Equal("LOW", Caption("Quality"));
        Assert.False(E.Rendering.ShadowsAllowed);
        Press(Holder("FrameCap"));
        Assert.Equal("120 FPS", Caption("FrameCap"));
        Assert.Equal(120, PlayerSettings.Display(E).FrameCap);
        Assert.Equal("1280 x 720", Caption("WindowSize"));
        Press(Holder("WindowSize"));
        Assert.Equal("1280 x 800", Caption("WindowSize"));
        Assert.Equal((1280, 800), (PlayerSettings.Display(E).Width, PlayerSettings.Display(E).Height));
        // the window dragged to another size while the screen is open
        PlayerSettings.RememberWindowSize(E, 1500, 700);
        // The new size does not come from a click on the screen, so the caption can only catch up
        // when a frame runs.
        E.Step(1);
        Assert.Equal("1500 x 700", Caption("WindowSize"));

        // drag the master volume down to the slider's left end
        var slider = menu.master!;
        var r = slider.GetComponent<RectTransform>()!.GetCanvasRect();
        // Press, move and release each get a frame of their own, since the interface reads the
        // pointer once per frame. The press lands on the slider's middle to take hold of it, and
        // the move ends 40 units beyond its left edge, where the value must stop at 0.
        E.Input.FeedPointer(new Vector2(r.X + r.Width * 0.5f, r.Center.Y), true);
        E.Step(1);
        E.Input.FeedPointer(new Vector2(r.X - 40, r.Center.Y), true);
        E.Step(1);
        E.Input.FeedPointer(new Vector2(r.X - 40, r.Center.Y), false);
        E.Step(1);
        Assert.Equal(0f, E.Audio.Volume);
        Assert.Equal("0%", menu.masterValue!.Value);

        Press(Holder("ControlsTab"));
        Press(Holder("Key-handbrake"));
        // Waiting holds the index of the slot that takes the next key press, and -1 when none
        // does.
        Assert.Equal(KeyBindings.IndexOf("handbrake"), menu.Waiting);
        Assert.Equal("PRESS A KEY", Caption("Key-handbrake"));
        // W is the default of forward.alt, so this binding is accepted and stored but must also
        // bring up the conflict note.
        flow.PressKey(Key.W);
        flow.ReleaseKey(Key.W);
        Assert.Equal(-1, menu.Waiting);
        Assert.Equal("W", Caption("Key-handbrake"));
        // A binding is stored as the key's name under "ph.keys." plus the slot's name.
        Assert.Equal("W", E.Settings.GetString("ph.keys.handbrake"));
        Assert.True(menu.conflictNote!.Entity.ActiveSelf);

        // the back key armed: without the screen taking it this press would open the exit dialog
        MainMenuScene.ads = true;
        flow.PressKey(Key.Escape);
        flow.ReleaseKey(Key.Escape);
        // The screen has to use up the press: it closes, and no exit dialog may appear from the
        // same key.
        Assert.False(menu.IsOpen);
        Assert.Null(E.Find("ExitDialog"));
    }
}
