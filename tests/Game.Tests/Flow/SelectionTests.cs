/*
 * Covers the four level selection screens, one per chapter, from the clamping of the open count on
 * wake to the loading of the play scene. Each chapter has its own component type, so Tiles,
 * Loading and Choose look for whichever is present and let one test run against several scenes.
 * Choosing a level writes CurrentLevel and then loads at once or after a 10 s wait, depending on
 * the chapter and a settings switch. RunFor moves simulated time to just before and just after
 * that limit.
 */
using Game.Flow;
using Platform.Core;
using Platform.Input;
using Platform.Packages.Ads;
using Platform.UI;

namespace Game.Tests.Flow;

public class SelectionTests : IDisposable
{
    readonly MenuFlow flow = new();
    Engine Engine => flow.Engine;

    public void Dispose() => flow.Dispose();

    /// <summary>
    /// A tile counts as open only if its button reacts and its lock badge is hidden, so a screen
    /// that updates just one of the two fails. The badge's child index is passed in by the caller.
    /// </summary>
    static bool IsOpen(Entity tile, int lockChild) =>
        tile.GetComponent<Button>()!.Interactable && !tile.Transform.GetChild(lockChild).Entity.ActiveSelf;

    // stored value (null: absent) -> value after wake
    [Theory]
    [InlineData("LevelSelection", "LevelOpen", null, 1)]
    [InlineData("LevelSelection", "LevelOpen", -3, 1)]
    [InlineData("LevelSelection", "LevelOpen", 3, 3)]
    [InlineData("LevelSelection", "LevelOpen", 4, 4)]
    [InlineData("LevelSelection", "LevelOpen", 5, 5)]
    [InlineData("LevelSelection", "LevelOpen", 9, 5)]
    [InlineData("LevelSelection 1", "LevelOpen2", 5, 5)]
    [InlineData("LevelSelection 1", "LevelOpen2", 7, 6)]
    [InlineData("LevelSelection 2", "LevelOpen3", 0, 1)]
    [InlineData("LevelSelection 2", "LevelOpen3", 6, 5)]
    [InlineData("LevelSelection 3", "LevelOpen4", 3, 3)]
    [InlineData("LevelSelection 3", "LevelOpen4", 4, 4)]
    [InlineData("LevelSelection 3", "LevelOpen4", 12, 4)]
    public void Wake_clamps_the_open_count_saves_and_unlocks_exactly_that_many_tiles(string scene, string key, int? stored, int expected)
    {
        // A null row leaves the key absent, so the minimum of 1 has to come from the screen.
        if (stored is int v) Engine.Settings.SetInt(key, v);
        Engine.Scenes.Load(scene);
        // Read before any frame is stepped: clamping and saving both belong to the load itself.
        // Stored values of 9 and -3 in chapter 1 become 5 and 1.
        Assert.Equal(expected, Engine.Settings.GetInt(key));
        Assert.False(Engine.Settings.IsDirty);

        Engine.Step(1);
        var tiles = Tiles();
        // The expected tile counts are 5, 6, 5 and 4 for chapters 1 to 4.
        Assert.Equal(scene == "LevelSelection 1" ? 6 : scene == "LevelSelection 3" ? 4 : 5, tiles.Length);
        for (int i = 0; i < tiles.Length; i++) Assert.Equal(i < expected, IsOpen(tiles[i], 0));
    }

    // the screen of the loaded scene, whichever chapter it is
    Entity[] Tiles() =>
        Engine.FindObjectOfType<LevelSelection>()?.levelsContent ?? Engine.FindObjectOfType<LevelSelection2>()?.levelsContent
        ?? Engine.FindObjectOfType<LevelSelection3>()?.levelsContent ?? Engine.FindObjectOfType<LevelSelection4>()!.levelsContent;

    /// <summary>
    /// Tries the screens in chapter order and takes the first one found; with none loaded, the last
    /// lookup throws.
    /// </summary>
    Entity Loading() =>
        Engine.FindObjectOfType<LevelSelection>()?.loading ?? Engine.FindObjectOfType<LevelSelection2>()?.loading
        ?? Engine.FindObjectOfType<LevelSelection3>()?.loading ?? Engine.FindObjectOfType<LevelSelection4>()!.loading!;

    /// <summary>
    /// Calls ChangeScene on the screen that exists; the lookups that find nothing are skipped by
    /// the null checks.
    /// </summary>
    void Choose(string level)
    {
        Engine.FindObjectOfType<LevelSelection>()?.ChangeScene(level);
        Engine.FindObjectOfType<LevelSelection2>()?.ChangeScene(level);
        Engine.FindObjectOfType<LevelSelection3>()?.ChangeScene(level);
        Engine.FindObjectOfType<LevelSelection4>()?.ChangeScene(level);
    }

    [Fact]
    public void CurrentLevel_gets_its_first_value_only_when_absent()
    {
        Assert.False(Engine.Settings.HasKey("CurrentLevel"));
        flow.Open<LevelSelection3>("LevelSelection 2");
        // The chapter 3 screen also starts at 1 and not at its own first level.
        Assert.Equal(1, Engine.Settings.GetInt("CurrentLevel"));

        Engine.Settings.SetInt("CurrentLevel", 14);
        flow.Open<LevelSelection>("LevelSelection");
        Assert.Equal(14, Engine.Settings.GetInt("CurrentLevel"));
    }

    [Theory]
    [InlineData("LevelSelection", "LevelOpen", 5, 2, 3, "Final")]
    [InlineData("LevelSelection 1", "LevelOpen2", 6, 5, 11, "final")]
    [InlineData("LevelSelection 1", "LevelOpen2", 1, 0, 6, "final")]
    public void Clicking_an_open_tile_writes_and_saves_the_level_and_loads_the_level_scene_at_once(string scene, string key, int open,
        int tile, int level, string levelScene)
    {
        Engine.Settings.SetInt(key, open);
        Engine.Scenes.Load(scene);
        Engine.Step(1);
        var tiles = Tiles();

        // The level is the chapter's first level plus the tile index: tile 2 of chapter 1 is level
        // 3, and tile 5 of chapter 2 is 6 + 5 = 11.
        flow.Click(MenuFlow.CentreOf(tiles[tile]));

        // The scene is checked right after the two frames of the click, so chapters 1 and 2 must
        // not wait while the delay switch is unset.
        Assert.Equal(levelScene, flow.Scene);
        Assert.Equal(level, Engine.Settings.GetInt("CurrentLevel"));
        Assert.False(Engine.Settings.IsDirty);
        Assert.Contains((AdCallKind.ShowInterstitial, "test-gpend"), flow.AdCalls);
    }

    [Fact]
    public void A_locked_tile_does_not_react_to_the_mouse()
    {
        var sel = flow.Open<LevelSelection>("LevelSelection");
        // Nothing is stored, so only one level is open and the tile at index 1 is locked.
        flow.Click(MenuFlow.CentreOf(sel.levelsContent[1]));
        Assert.Equal("LevelSelection", flow.Scene);
        // This 1 is the first value written when the screen opened, not the result of the click.
        Assert.Equal(1, Engine.Settings.GetInt("CurrentLevel"));
        Assert.False(sel.loading!.ActiveSelf);
    }

    [Fact]
    public void With_the_delay_switch_chapter_1_shows_the_large_banner_and_waits_10_s_with_the_bar_filling()
    {
        // Stored before the scene opens, because without this switch chapter 1 loads its level
        // immediately.
        Engine.Settings.SetInt("EnableDelayForLevelSelectionLoadingPanel", 1);
        Engine.Settings.SetInt("LevelOpen", 3);
        var sel = flow.Open<LevelSelection>("LevelSelection");

        sel.ChangeScene("3");
        Assert.True(sel.loading!.ActiveSelf);
        Assert.False(sel.bg!.ActiveSelf);
        Assert.False(sel.scroll!.ActiveSelf);
        Assert.False(sel.btns!.ActiveSelf);
        // Single also fails on a second banner request, so the large banner must be the only one
        // asked for.
        var bannerRequest = Assert.Single(Engine.Ads.Calls, c => c.Kind == AdCallKind.RequestBanner);
        Assert.Equal(AdPosition.TopLeft, bannerRequest.Position);
        Assert.True(LevelSelection.loadcheck);
        Assert.Equal("3", LevelSelection.levelLoaded);

        Engine.RunFor(5f);
        Assert.Equal("LevelSelection", flow.Scene);
        // The bar gains about 0.09 per second, so 5 s give roughly 0.45.
        Assert.InRange(sel.loadingSlider!.Value, 0.43f, 0.47f);
        // This makes 9.9 s since the choice, still short of the limit; the next 0.2 s pass it.
        Engine.RunFor(4.9f);
        Assert.Equal("LevelSelection", flow.Scene);
        Engine.RunFor(0.2f);
        Assert.Equal("Final", flow.Scene);
        Assert.Equal(3, Engine.Settings.GetInt("CurrentLevel"));
    }

    [Theory]
    [InlineData("LevelSelection 2", "14", "final")]
    [InlineData("LevelSelection 2", "18", "final")]
    [InlineData("LevelSelection 3", "20", "final")]
    public void Chapters_3_and_4_always_wait_10_s_and_ask_for_no_ads(string scene, string level, string levelScene)
    {
        Engine.Scenes.Load(scene);
        Engine.Step(1);
        // Level 18 lies above chapter 3's own range of 12 to 16, and its screen is still expected
        // to load the play scene for it.
        Choose(level);
        Engine.RunFor(9.9f);
        Assert.Equal(scene, flow.Scene);
        Engine.RunFor(0.2f);
        Assert.Equal(levelScene, flow.Scene);
        // Unlike chapters 1 and 2, these screens leave the list of ad calls empty from opening to
        // loading.
        Assert.Empty(Engine.Ads.Calls);
    }

    [Theory]
    [InlineData("LevelSelection", "0")]
    [InlineData("LevelSelection", "6")]
    [InlineData("LevelSelection 1", "12")]
    [InlineData("LevelSelection 3", "16")]
    [InlineData("LevelSelection", "three")]
    public void A_level_outside_the_screen_is_written_but_loads_nothing(string scene, string level)
    {
        Engine.Scenes.Load(scene);
        Engine.Step(1);
        Choose(level);
        // Runs past the 10 s wait, so a delayed load would have shown itself by now.
        Engine.RunFor(11f);
        Assert.Equal(scene, flow.Scene);
        // Text that is not a number, such as "three", is stored as 0; a number outside the
        // screen's range is stored unchanged.
        Assert.Equal(int.TryParse(level, out int n) ? n : 0, Engine.Settings.GetInt("CurrentLevel"));
        // The loading panel stays up, since nothing takes it down after a choice that leads
        // nowhere.
        Assert.True(Loading().ActiveSelf);
    }

    [Fact]
    public void After_the_first_choice_the_bar_of_a_later_visit_fills_from_the_start()
    {
        var sel = flow.Open<LevelSelection4>("LevelSelection 3");
        Engine.RunFor(1f);
        // Before any choice has been made in the run, time passing does not move the bar.
        Assert.Equal(0f, sel.loadingSlider!.Value);
        sel.ChangeScene("17");
        Engine.RunFor(10.5f);
        Assert.Equal("final", flow.Scene);

        var again = flow.Open<LevelSelection4>("LevelSelection 3");
        Engine.RunFor(2f);
        // No level is chosen on this visit, yet the bar moves: 2 s at about 0.09 per second give
        // 0.18. It must start from zero and not from where the first visit ended.
        Assert.InRange(again.loadingSlider!.Value, 0.17f, 0.19f);
    }

    [Theory]
    [InlineData("LevelSelection")]
    [InlineData("LevelSelection 1")]
    [InlineData("LevelSelection 3")]
    public void The_back_key_and_the_back_button_lead_to_the_chapter_screen(string scene)
    {
        Engine.Scenes.Load(scene);
        Engine.Step(1);
        flow.PressKey(Key.Escape);
        // The press alone must not leave the screen; the release does.
        Assert.Equal(scene, flow.Scene);
        flow.ReleaseKey(Key.Escape);
        Assert.Equal("mission", flow.Scene);

        // The key has already left the screen, so the scene is loaded again to try the on-screen
        // button.
        Engine.Scenes.Load(scene);
        Engine.Step(1);
        var back = Engine.Find("Back")!.Transform.GetChild(1).Entity;
        flow.Click(MenuFlow.CentreOf(back));
        Assert.Equal("mission", flow.Scene);
    }

    [Fact]
    public void Off_the_phone_the_back_key_only_clicks()
    {
        using var desktop = new MenuFlow("desktop");
        desktop.Open<LevelSelection2>("LevelSelection 1");
        desktop.PressKey(Key.Escape);
        desktop.Engine.Input.FeedKey(Key.Escape, false);
        desktop.Engine.Step(1);
        // Press and release together make a single click sound.
        Assert.Equal(1, desktop.OneShots);
        // Thirty more frames give a late scene change the chance to appear before the scene is
        // checked.
        desktop.Engine.Step(30);
        Assert.Equal("LevelSelection 1", desktop.Scene);
    }
}
