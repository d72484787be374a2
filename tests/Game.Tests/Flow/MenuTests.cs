/*
 * Covers the main menu: the reset of the lift level keys on each load, the ad calls, the link
 * buttons, the privacy panel, and the exit dialog with its back key. Settings such as
 * BundleIdentifier and the links are stored before the scene is opened, so that the menu finds
 * them when it wakes. Some tests click through the simulated pointer, others call the menu's
 * methods directly. Effects are read from the settings, the opened URLs, the ad calls, the sound
 * count and the active state of entities.
 */
using Game.Flow;
using Platform.Core;
using Platform.Input;
using Platform.Packages.Ads;

namespace Game.Tests.Flow;

public class MenuTests : IDisposable
{
    /// <summary>
    /// Expected car counts, with level n at index n - 1. A block of five repeats three times, so
    /// level 4 and level 9 both expect 6.
    /// </summary>
    static readonly int[] Cars = { 0, 2, 4, 6, 8, 0, 2, 4, 6, 8, 0, 2, 4, 6, 8 };
    /// <summary>
    /// Expected lift counts with the same indexing and the same period of five: level 3 and level 8
    /// both expect 1.
    /// </summary>
    static readonly int[] Lifts = { 0, 2, 1, 0, 2, 0, 2, 1, 0, 2, 0, 2, 1, 0, 2 };

    readonly MenuFlow flow = new();
    Engine Engine => flow.Engine;

    public void Dispose() => flow.Dispose();

    void AssertLiftKeysReset()
    {
        for (int n = 1; n <= 15; n++)
        {
            Assert.Equal(Cars[n - 1], Engine.Settings.GetInt("CarCount_Level" + n));
            Assert.Equal(Lifts[n - 1], Engine.Settings.GetInt("LiftCount_Level" + n));
        }
        Assert.Equal(2, Engine.Settings.GetInt("patterncounter"));
    }

    [Fact]
    public void Every_wake_resets_the_lift_level_keys_and_saves()
    {
        // Fills each key with a value the pattern does not contain, so a key the reset skips is
        // noticed.
        for (int n = 1; n <= 15; n++)
        {
            Engine.Settings.SetInt("CarCount_Level" + n, 99);
            Engine.Settings.SetInt("LiftCount_Level" + n, -1);
        }
        Engine.Settings.SetInt("patterncounter", 7);
        Engine.Scenes.Load("MainMenu");
        // Checked straight after Load with no frame stepped, so the reset has to run while the
        // scene wakes.
        AssertLiftKeysReset();
        Assert.False(Engine.Settings.IsDirty);

        // Repeats the check on a second visit, to show that the reset is not limited to the first
        // load of a run.
        Engine.Settings.SetInt("CarCount_Level4", 1);
        Engine.Settings.SetInt("patterncounter", 0);
        Engine.Scenes.Load("mission");
        Engine.Scenes.Load("MainMenu");
        AssertLiftKeysReset();
    }

    [Fact]
    public void Wake_and_start_ask_for_the_banner_and_the_selection_interstitial()
    {
        Engine.Settings.SetString("BundleIdentifier", "com.test.app");
        flow.Open<MainMenuScene>("MainMenu");
        Assert.Equal("com.test.app", MainMenuScene.BundleIdentifier);
        var kinds = flow.AdCalls.ToList();
        // The order matters as well as the calls: the banner is requested, then shown, and the
        // interstitial follows. Calls after the third are not restricted.
        Assert.Equal((AdCallKind.RequestBanner, "test-banner"), kinds[0]);
        Assert.Equal((AdCallKind.ShowBanner, "test-banner"), kinds[1]);
        Assert.Equal((AdCallKind.ShowInterstitial, "test-selection"), kinds[2]);
    }

    [Fact]
    public void Play_loads_the_next_scene_of_the_build_list_the_chapter_screen()
    {
        flow.Open<MainMenuScene>("MainMenu");
        // The clickable part is the button's second child, so the pointer aims at that child's
        // centre and not at the parent's.
        flow.Click(MenuFlow.CentreOf(Engine.Find("Play")!.Transform.GetChild(1).Entity));
        Assert.Equal("mission", flow.Scene);
        Assert.Contains((AdCallKind.ShowInterstitial, "test-gpend"), flow.AdCalls);
    }

    [Theory]
    [InlineData("MoreApps", "https://example.com/developer")]
    [InlineData("PrivacyPolicy", "https://example.com/privacy")]
    [InlineData("FeedBack", "market://details?id=com.test.app")]
    [InlineData("rateuslink", null)]
    [InlineData("later", null)]
    public void Link_buttons_open_exactly_their_link(string operation, string? url)
    {
        Engine.Settings.SetString("MoreApps", "https://example.com/developer");
        Engine.Settings.SetString("PrivacyPolicy", "https://example.com/privacy");
        Engine.Settings.SetString("BundleIdentifier", "com.test.app");
        var menu = flow.Open<MainMenuScene>("MainMenu");
        // Both start in the state opposite to the one "later" and "rateuslink" leave, so that each
        // change can be seen.
        menu.rateUspanel!.SetActive(true);
        menu.truck!.SetActive(false);
        int clicks = flow.OneShots;

        // The method is looked up by name, so renaming it or making it non-public in MainMenuScene
        // breaks this test at run time and not at compile time.
        typeof(MainMenuScene).GetMethod(operation)!.Invoke(menu, null);

        // Each of these operations plays exactly one sound, including those that open no link.
        Assert.Equal(clicks + 1, flow.OneShots);
        if (url == null) Assert.Empty(Engine.OpenedUrls);
        else Assert.Equal(new[] { url }, Engine.OpenedUrls);
        // Three outcomes are separated here. "FeedBack" and "rateuslink" record the rating,
        // "later" closes the panel without recording it, and the truck comes back after
        // "rateuslink" and "later" but not after "FeedBack".
        bool rated = operation is "FeedBack" or "rateuslink";
        Assert.Equal(rated ? 1 : 0, Engine.Settings.GetInt("RateUsPanelCheck"));
        bool closesPanel = operation is "FeedBack" or "rateuslink" or "later";
        Assert.Equal(!closesPanel, menu.rateUspanel.ActiveSelf);
        Assert.Equal(operation is "rateuslink" or "later", menu.truck.ActiveSelf);
    }

    [Fact]
    public void The_privacy_button_opens_the_panel_whose_button_opens_the_page()
    {
        Engine.Settings.SetString("PrivacyPolicy", "https://example.com/privacy");
        var menu = flow.Open<MainMenuScene>("MainMenu");
        var panel = Engine.FindObjectOfType<privacypolicy>()!;
        flow.Click(MenuFlow.CentreOf(menu.privacy_policy!.Transform.GetChild(1).Entity));
        Assert.True(panel.scrollview!.ActiveSelf);
        Assert.True(panel.crossbt!.ActiveSelf);
        Assert.False(panel.privacyButton!.ActiveSelf);
        // Opening the panel must not open the page yet; only the ReadOnline button inside it does.
        Assert.Empty(Engine.OpenedUrls);

        flow.Click(MenuFlow.CentreOf(Engine.Find("ReadOnline")!.Transform.GetChild(1).Entity));
        Assert.Equal(new[] { "https://example.com/privacy" }, Engine.OpenedUrls);

        panel.OnExitButtonClicked();
        Assert.False(panel.scrollview.ActiveSelf);
        Assert.False(panel.crossbt.ActiveSelf);
        Assert.True(panel.privacyButton.ActiveSelf);
    }

    [Fact]
    public void Feedback_escapes_the_package_identifier_in_the_store_link()
    {
        // Unescaped, the & and = would add a second parameter to the store link. They become %26
        // and %3D, while the dot stays as it is.
        Engine.Settings.SetString("BundleIdentifier", "com.x&referrer=y");
        var menu = flow.Open<MainMenuScene>("MainMenu");
        menu.FeedBack();
        Assert.Equal(["market://details?id=com.x%26referrer%3Dy"], Engine.OpenedUrls);
    }

    [Fact]
    public void Feedback_without_a_package_identifier_opens_nothing_but_still_counts_as_rated()
    {
        // BundleIdentifier is deliberately left unset here, which is the case where no link can be
        // built.
        var menu = flow.Open<MainMenuScene>("MainMenu");
        menu.FeedBack();
        Assert.Empty(Engine.OpenedUrls);
        Assert.Equal(1, Engine.Settings.GetInt("RateUsPanelCheck"));
    }

    /// <summary>
    /// The buttons that vanish while the exit dialog is open and return together when it closes.
    /// </summary>
    Entity[] MenuButtons(MainMenuScene m) => new[] { m.play!, m.moreapps!, m.feedback!, m.exitbt!, m.privacy_policy! };

    [Fact]
    public void Exit_opens_the_dialog_no_closes_it_and_yes_quits()
    {
        var menu = flow.Open<MainMenuScene>("MainMenu");
        menu.Exit();
        Assert.True(menu.dialogexit!.ActiveSelf);
        Assert.All(MenuButtons(menu), b => Assert.False(b.ActiveSelf));
        // nothing else shows or answers behind it: rate, game modes, settings, the showroom's controls
        Assert.NotEmpty(menu.besideMenu);
        // Any button the engine still finds must sit below the dialog; the entity name is the
        // failure message and points to the one that does not.
        Assert.All(Engine.FindObjectsOfType<Platform.UI.Button>(), b => Assert.True(b.Transform.IsChildOf(menu.dialogexit.Transform), b.Entity.Name));

        // Switched on behind the dialog to show that No closes the rating panel as well.
        menu.rateUspanel!.SetActive(true);
        flow.Click(MenuFlow.CentreOf(Engine.Find("No")!.Transform.GetChild(1).Entity));
        Assert.False(menu.dialogexit.ActiveSelf);
        Assert.False(menu.rateUspanel.ActiveSelf);
        Assert.All(MenuButtons(menu), b => Assert.True(b.ActiveSelf));
        Assert.All(menu.besideMenu, e => Assert.True(e.ActiveSelf));
        Assert.False(Engine.QuitRequested);

        // No has closed the dialog, so it is opened again before Yes is tried.
        menu.Exit();
        flow.Click(MenuFlow.CentreOf(Engine.Find("Yes")!.Transform.GetChild(1).Entity));
        Assert.True(Engine.QuitRequested);
    }

    [Theory]
    [InlineData("android")]
    [InlineData("desktop")]
    public void The_first_back_key_press_of_the_run_only_arms_the_dialog(string platform)
    {
        // The platform is chosen when the engine is built, so this test needs its own flow beside
        // the one in the field.
        using var f = new MenuFlow(platform);
        f.Open<MainMenuScene>("MainMenu");
        var menu = f.Engine.FindObjectOfType<MainMenuScene>()!;
        f.PressKey(Key.Escape);
        Assert.Equal(1, f.OneShots);
        Assert.False(menu.dialogexit!.ActiveSelf);
        // The flag is static and so outlives the scene's objects, which is how the arming carries
        // over to the next visit.
        Assert.True(MainMenuScene.ads);
        // Lets the key up so that the later press is a new one and not a key still held.
        f.ReleaseKey(Key.Escape);

        // the arming lasts the run: a later visit opens the dialog on the first press
        f.Open<MainMenuScene>("MainMenu");
        // The reload creates a new menu object, so the old reference must not be used for the
        // checks that follow.
        menu = f.Engine.FindObjectOfType<MainMenuScene>()!;
        f.PressKey(Key.Escape);
        Assert.True(menu.dialogexit!.ActiveSelf);
        Assert.False(menu.play!.ActiveSelf);
        Assert.Equal("MainMenu", f.Scene);
    }
}
