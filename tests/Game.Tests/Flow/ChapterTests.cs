/*
 * Exercises the chapter screen, scene "mission", and the Tank1 setting that decides how many of
 * its four cards are open. A test that depends on Tank1 stores it before opening the scene,
 * because the clamp and the card states are expected after the single frame MenuFlow.Open steps.
 * Input is fed through MenuFlow, and results are read from the settings, the card entities, the
 * active scene and the recorded ad calls. xUnit builds a new instance per test case, so settings
 * written by one case do not reach the next.
 */
using Game.Flow;
using Platform.Core;
using Platform.Input;
using Platform.Packages.Ads;
using Platform.UI;

namespace Game.Tests.Flow;

public class ChapterTests : IDisposable
{
    readonly MenuFlow flow = new();
    Engine Engine => flow.Engine;

    public void Dispose() => flow.Dispose();

    // "Tank1" stored (null: absent) -> open chapters
    [Theory]
    [InlineData(null, 1)]
    [InlineData(0, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    [InlineData(7, 4)]
    public void Tank1_is_clamped_and_opens_that_many_chapter_cards(int? tank, int open)
    {
        // A null row skips the write, so the key stays absent and the screen itself has to supply
        // the 1.
        if (tank is int t) Engine.Settings.SetInt("Tank1", t);
        var sel = flow.Open<MissionOneSelection>("mission");
        Assert.Equal(open, Engine.Settings.GetInt("Tank1"));
        Assert.Equal(open, sel.MissionsLength);
        for (int i = 0; i < 4; i++)
        {
            var card = sel.levelsContent[i];
            // With two chapters open, cards 0 and 1 are clickable and cards 2 and 3 are not.
            Assert.Equal(i < open, card.GetComponent<Button>()!.Interactable);
            // the lock badge is the card's second child
            Assert.Equal(i >= open, card.Transform.GetChild(1).Entity.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(0, "LevelSelection")]
    [InlineData(1, "LevelSelection 1")]
    [InlineData(2, "LevelSelection 2")]
    [InlineData(3, "LevelSelection 3")]
    public void A_click_on_an_open_chapter_shows_the_selection_interstitial_and_loads_its_screen(int chapter, string scene)
    {
        Engine.Settings.SetInt("Tank1", 4);
        var sel = flow.Open<MissionOneSelection>("mission");
        flow.Click(MenuFlow.CentreOf(sel.levelsContent[chapter]));
        // Click steps just two frames, so the load has to happen within them.
        Assert.Equal(scene, flow.Scene);
        Assert.Contains((AdCallKind.ShowInterstitial, "test-selection"), flow.AdCalls);
    }

    [Fact]
    public void UnlockAll_then_the_chapter_screen_still_opens_only_the_chapters_Tank1_counts()
    {
        // Tank1 stays at 2 through UnlockAll, which writes the level keys checked below; the third
        // card therefore remains locked.
        Engine.Settings.SetInt("Tank1", 2);
        var menu = flow.Open<MainMenuScene>("MainMenu");
        menu.UnlockAll();
        Assert.Equal(4, Engine.Settings.GetInt("LevelOpen4"));
        Assert.Equal(20, Engine.Settings.GetInt("CurrentLevel"));
        var sel = flow.Open<MissionOneSelection>("mission");
        Assert.Equal(2, sel.MissionsLength);
        Assert.False(sel.levelsContent[2].GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void Back_key_and_back_button_return_to_the_main_menu()
    {
        flow.Open<MissionOneSelection>("mission");
        flow.PressKey(Key.Escape);
        // Press and release are both fed before the check, so the test does not fix which of them
        // triggers the return.
        flow.ReleaseKey(Key.Escape);
        Assert.Equal("MainMenu", flow.Scene);

        var sel = flow.Open<MissionOneSelection>("mission");
        sel.OnBtnBack();
        Engine.Step(1);
        Assert.Equal("MainMenu", flow.Scene);
    }

    [Fact]
    public void The_alert_message_shows_and_hides()
    {
        var sel = flow.Open<MissionOneSelection>("mission");
        Assert.False(sel._AlertMessage!.ActiveSelf);
        sel.ShowAlertMessage(true);
        Assert.True(sel._AlertMessage.ActiveSelf);
        sel.ShowAlertMessage(false);
        Assert.False(sel._AlertMessage.ActiveSelf);
    }
}
