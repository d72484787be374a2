/*
 * Clicks through the menus to the two city screens and checks which tiles are open and what they
 * load. The MenuFlow field owns the engine, and the helpers turn an entity name into a click at
 * its centre. Open counts are written to the settings before a screen is opened, since the screen
 * takes its tiles from them. The loaded city is then checked by scene name, level index and
 * caption.
 */
using Game.Flow;
using Game.Mission;
using Game.Scenes.Lift;
using Game.Tests.Flow;
using Platform.Core;
using Platform.UI;

namespace Game.Tests.Lift;

/// <summary>The two city screens: reached from the lift mission screen, their job tiles open by "Tank2"/"Tank3" and
/// load the city with the tile's level index.</summary>
public class CityScreensTests : IDisposable
{
    readonly MenuFlow flow = new();
    Engine Engine => flow.Engine;
    public void Dispose() => flow.Dispose();

    /// <summary>
    /// Menu buttons are clicked at the centre of their second child, while tiles are clicked at
    /// their own centre.
    /// </summary>
    void ClickButton(string name) => flow.Click(MenuFlow.CentreOf(Engine.Find(name)!.Transform.GetChild(1).Entity));
    void ClickTile(string name) => flow.Click(MenuFlow.CentreOf(Engine.Find(name)!));

    [Fact]
    public void Main_menu_game_modes_lift_game_the_city_2_and_its_first_job_plays_the_city()
    {
        flow.Open<MainMenuScene>("MainMenu");
        ClickButton("Modes");
        ClickButton("Lift");
        Assert.Equal(LiftRoles.LiftMissions, flow.Scene);
        ClickButton("City2");
        Assert.Equal(CityJobs.CityTwoScreen, flow.Scene);
        ClickTile("Level1");
        Engine.Step(1);
        Assert.Equal("The City 2", flow.Scene);
        Assert.Equal(5, GlobalScripts.CurrLevelIndex);
    }

    /// <summary>
    /// A stored 0 still opens the first tile and 9 opens just five, so the sixth tile stays locked
    /// in these rows.
    /// </summary>
    [Theory]
    // screen, stored open count, the tiles open
    [InlineData(CityJobs.CityTwoScreen, "Tank2", 0, 1)]
    [InlineData(CityJobs.CityTwoScreen, "Tank2", 3, 3)]
    [InlineData(CityJobs.CityThreeScreen, "Tank3", 9, 5)]
    public void A_city_screen_opens_as_many_tiles_as_its_key_says(string screen, string key, int stored, int open)
    {
        Engine.Settings.SetInt(key, stored);
        var sel = flow.Open<MissionScreen>(screen);
        Engine.Step(1);
        Assert.Equal(6, sel.levelsContent.Length);
        for (int k = 0; k < 6; k++)
        {
            Assert.Equal(k < open, sel.levelsContent[k].GetComponent<Button>()!.Interactable);
            // The tile's first child is shown while the tile is locked, the reverse of
            // Interactable.
            Assert.Equal(k >= open, sel.levelsContent[k].Transform.GetChild(0).Entity.ActiveSelf);
        }
    }

    /// <summary>
    /// The index is the tile number plus 4 in city 2 and plus 9 in city 3: Level4 gives 8 and
    /// Level3 gives 12.
    /// </summary>
    [Theory]
    // screen, tile, level index, city scene
    [InlineData(CityJobs.CityTwoScreen, "Level4", 8, "The City 2")]
    [InlineData(CityJobs.CityThreeScreen, "Level3", 12, "The City 3")]
    public void An_open_tile_loads_its_city_with_its_level_index(string screen, string tile, int index, string scene)
    {
        Engine.Settings.SetInt(screen == CityJobs.CityTwoScreen ? Progress.Tank2 : Progress.Tank3, 5);
        flow.Open<MissionScreen>(screen);
        Engine.Step(1);
        ClickTile(tile);
        Engine.Step(1);
        Assert.Equal(scene, flow.Scene);
        Assert.Equal(index, GlobalScripts.CurrLevelIndex);
        var built = Engine.FindWithTag("MainCamera")!.GetComponent<LiftLevelHandles>()!.Scene!;
        Assert.Equal(CityJobs.Of(scene == "The City 2" ? 2 : 3, index).Caption, built.Ui.Level.levelCaption.Value);
    }

    [Fact]
    public void A_locked_tile_loads_nothing()
    {
        // No open count is stored here, so Level2 is still locked and the click must leave the
        // screen as it is.
        flow.Open<MissionScreen>(CityJobs.CityThreeScreen);
        Engine.Step(1);
        ClickTile("Level2");
        Assert.Equal(CityJobs.CityThreeScreen, flow.Scene);
    }
}
