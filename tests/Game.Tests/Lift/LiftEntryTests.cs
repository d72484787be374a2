/*
 * Walks from the main menu to the lift missions, the level screen and a level, and back again with
 * the back key. The chosen mission and level sit in static fields that outlive a single engine, so
 * tests that depend on the mission set it before opening the level screen. Open counts come from
 * the settings instead. The remaining tests cover how both screens turn these values into open
 * buttons and scene names.
 */
using Game.Flow;
using Game.Tests.Flow;
using Platform.Core;
using Platform.Input;

namespace Game.Tests.Lift;

/// <summary>From the main menu into the lift game and back, with clicks and the back key.</summary>
public class LiftEntryTests : IDisposable
{
    readonly MenuFlow flow = new();
    Engine Engine => flow.Engine;

    public void Dispose() => flow.Dispose();

    /// <summary>
    /// The click lands on the button's second child, not on the named entity itself.
    /// </summary>
    void ClickButton(string name) => flow.Click(MenuFlow.CentreOf(Engine.Find(name)!.Transform.GetChild(1).Entity));

    [Fact]
    public void Game_modes_then_the_lift_row_open_the_lift_mission_screen_and_back_returns_to_the_menu()
    {
        flow.Open<MainMenuScene>("MainMenu");
        ClickButton("Modes");
        ClickButton("Lift");
        Assert.Equal(LiftRoles.LiftMissions, flow.Scene);

        flow.PressKey(Key.Escape);
        flow.ReleaseKey(Key.Escape);
        Assert.Equal("MainMenu", flow.Scene);
    }

    [Fact]
    public void Mission_one_then_level_one_loads_level1_and_the_level_screen_back_key_returns_to_the_missions()
    {
        flow.Open<VorMissionSelection>(LiftRoles.LiftMissions);
        // With nothing stored by the test, opening the screen writes 1, so the first mission can
        // be clicked.
        Assert.Equal(1, Engine.Settings.GetInt(Progress.MissionOpen));
        flow.Click(MenuFlow.CentreOf(Engine.Find("Mission1")!));
        Assert.Equal(LiftRoles.LiftLevels, flow.Scene);
        Assert.Equal(1, VorMissionSelection.MissionSelect);

        flow.PressKey(Key.Escape);
        flow.ReleaseKey(Key.Escape);
        Assert.Equal(LiftRoles.LiftMissions, flow.Scene);

        flow.Click(MenuFlow.CentreOf(Engine.Find("Mission1")!));
        flow.Click(MenuFlow.CentreOf(Engine.Find("Level1")!));
        Assert.Equal("level1", flow.Scene);
        Assert.Equal(1, Engine.Settings.GetInt(Progress.CurrentLevel));
    }

    /// <summary>
    /// Mission 1 opens as many buttons as the count, while mission 2 first takes 10 off: 12 leaves
    /// 2, 20 leaves all ten and 10 leaves none.
    /// </summary>
    [Theory]
    // mission, open count, the buttons open
    [InlineData(1, 1, 1)]
    [InlineData(1, 4, 4)]
    [InlineData(2, 20, 10)]
    [InlineData(2, 12, 2)]
    [InlineData(2, 10, 0)]
    public void The_level_screen_opens_the_buttons_below_the_missions_threshold(int mission, int open, int expected)
    {
        Engine.Settings.SetInt(Progress.LevelOpenSelection, open);
        VorMissionSelection.MissionSelect = mission;
        var sel = flow.Open<VorLevelSelection>(LiftRoles.LiftLevels);
        // The buttons are read after one step, once the screen has set them.
        flow.Engine.Step(1);
        int opened = sel.levelsContent.Count(e => e.GetComponent<Platform.UI.Button>()!.Interactable);
        Assert.Equal(expected, opened);
        for (int k = 0; k < 10; k++) Assert.Equal(k >= expected, sel.levelsContent[k].Transform.GetChild(0).Entity.ActiveSelf);
    }

    /// <summary>
    /// The level is button + 5 * (mission - 1), so button 10 of mission 2 gives 10 + 5 = 15. Levels
    /// 6 to 10 can thus be reached from both missions.
    /// </summary>
    [Theory]
    [InlineData(1, "Level1", "level1")]
    [InlineData(1, "Level10", "level10")]
    [InlineData(2, "Level1", "level6")]
    [InlineData(2, "Level10", "level15")]
    public void A_level_button_loads_its_number_plus_five_per_earlier_mission(int mission, string button, string scene)
    {
        VorMissionSelection.MissionSelect = mission;
        var sel = flow.Open<VorLevelSelection>(LiftRoles.LiftLevels);
        sel.OnBtnLevel(button);
        flow.Engine.Step(1);
        Assert.Equal(scene, flow.Scene);
        Assert.Equal(LiftRoles.LevelOf(scene), VorLevelSelection.LevelSelect);
    }

    [Fact]
    public void Without_a_chosen_mission_a_level_button_loads_no_scene()
    {
        VorMissionSelection.MissionSelect = 0;
        var sel = flow.Open<VorLevelSelection>(LiftRoles.LiftLevels);
        sel.OnBtnLevel("Level3");
        flow.Engine.Step(1);
        Assert.Equal(LiftRoles.LiftLevels, flow.Scene);
        // Mission 0 gives 3 + 5 * (0 - 1) = -2. The number is still stored, but no scene loads and
        // the level screen stays.
        Assert.Equal(-2, VorLevelSelection.LevelSelect);
    }

    /// <summary>
    /// The stored count is held between 1 and 2: 0 rises to 1 and 9 falls to 2, which opens the
    /// second mission.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 2)]
    [InlineData(9, 2)]
    public void The_mission_screen_clamps_the_open_missions(int stored, int expected)
    {
        Engine.Settings.SetInt(Progress.MissionOpen, stored);
        var sel = flow.Open<VorMissionSelection>(LiftRoles.LiftMissions);
        Assert.Equal(expected, sel.levelOpen);
        flow.Engine.Step(1);
        Assert.Equal(expected == 2, sel.levelsContent[1].GetComponent<Platform.UI.Button>()!.Interactable);
    }
}
