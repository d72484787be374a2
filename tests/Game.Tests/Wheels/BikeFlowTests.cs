/*
 * Drives the bike screens through a MenuFlow by opening scenes, clicking entity centres and
 * pressing keys, then reads back the scene name, the settings and the state of the scene's
 * components. xUnit makes a new instance of the class for each test case, so each case has its own
 * flow, which Dispose ends. The settings carry the state from one screen to the next: the chosen
 * bike and the number of open courses. A scene change takes effect in a later Engine.Step, so the
 * scene name is read only after stepping.
 */
using Game.Flow;
using Game.Scenes.Bikes;
using Game.Tests.Flow;
using Platform.Core;
using Platform.Input;
using Platform.UI;

namespace Game.Tests.Wheels;

/// <summary>The bike mode from the main menu: the carousel, the course screen and their loads.</summary>
public class BikeFlowTests : IDisposable
{
    readonly MenuFlow flow = new();
    Engine Engine => flow.Engine;

    public void Dispose() => flow.Dispose();

    /// <summary>
    /// Turns a missing entity into an exception that names it, so a click on an absent button tells
    /// which one was not there.
    /// </summary>
    Entity Shown(string name) => Engine.Find(name) ?? throw new InvalidOperationException($"no {name} shown");

    [Fact]
    public void TheModesRowOpensTheCarousel()
    {
        flow.Open<MainMenuScene>(SceneNames.MainMenu);
        flow.Click(MenuFlow.CentreOf(Shown("Modes")));
        flow.Click(MenuFlow.CentreOf(Shown("Bikes")));
        Engine.Step(1);
        Assert.Equal(SceneNames.HorseSelection, flow.Scene);
        // the carousel sits right before the course screen, so its next loads index + 1
        Assert.Equal(Engine.Scenes.IndexOf(SceneNames.HorseSelection) + 1, Engine.Scenes.IndexOf(SceneNames.HorselevelSelection));
    }

    [Fact]
    public void CarouselWrapsStoresTheChoiceAndLeadsOnAndBack()
    {
        var sel = flow.Open<HorseSelection>(SceneNames.HorseSelection);
        Assert.Equal(0, Engine.Settings.GetInt(HorseSelection.SelectedHorse));
        // Positions in GOList match the stored values, 0 for the first bike and 1 for the second,
        // and only the selected entry is active.
        var (moto, quad) = (sel.GOList[0], sel.GOList[1]);
        Assert.True(moto.ActiveSelf);
        flow.PressKey(Key.RightArrow);
        Assert.Equal(1, Engine.Settings.GetInt(HorseSelection.SelectedHorse));
        Assert.True(quad.ActiveSelf && !moto.ActiveSelf);
        // With two entries the index wraps both ways: next from 1 gives 0, and previous from 0
        // gives 1.
        sel.ShowNext();
        Assert.Equal((0, true, false), (sel._currentID, moto.ActiveSelf, quad.ActiveSelf));
        sel.ShowPrevious();
        Assert.Equal(1, sel._currentID);
        flow.Click(MenuFlow.CentreOf(Shown("Play")));
        Engine.Step(1);
        Assert.Equal(SceneNames.HorselevelSelection, flow.Scene);
        // The choice has to outlive the carousel, since the course scene picks its bike by this
        // key.
        Assert.Equal(1, Engine.Settings.GetInt(HorseSelection.SelectedHorse));

        flow.Open<HorseSelection>(SceneNames.HorseSelection);
        flow.Click(MenuFlow.CentreOf(Shown("Back")));
        Engine.Step(1);
        Assert.Equal(SceneNames.MainMenu, flow.Scene);
    }

    /// <summary>
    /// The count is held between 1 and 4, so a stored 0 still opens one course and a stored 9 opens
    /// four. The corrected count is also written back under the same key.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 2)]
    [InlineData(4, 4)]
    [InlineData(9, 4)]
    public void CourseScreenOpensAsManyCoursesAsTheKeySays(int stored, int open)
    {
        Engine.Settings.SetInt(HorselevelSelection.OpenKey, stored);
        var sel = flow.Open<HorselevelSelection>(SceneNames.HorselevelSelection);
        Engine.Step(1);
        Assert.Equal(open, sel.levelOpen);
        Assert.Equal(open, Engine.Settings.GetInt(HorselevelSelection.OpenKey));
        for (int i = 0; i < 4; i++)
        {
            // A card is either clickable or shows its first child. With two open, cards 0 and 1
            // have enabled buttons, while cards 2 and 3 show the child.
            var card = sel.levelsContent[i];
            Assert.Equal(i < open, card.GetComponent<Button>()!.Enabled);
            Assert.Equal(i >= open, card.Transform.GetChild(0).Entity.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(0, "Horse1")]
    [InlineData(1, "Horse2")]
    [InlineData(2, "Horse3")]
    [InlineData(3, "level2")]
    public void CourseCardsLoadTheirCourses(int card, string scene)
    {
        // Opens all four courses first, because a locked card ignores the click and the scene
        // would not change.
        Engine.Settings.SetInt(HorselevelSelection.OpenKey, 4);
        var sel = flow.Open<HorselevelSelection>(SceneNames.HorselevelSelection);
        Engine.Step(1);
        flow.Click(MenuFlow.CentreOf(sel.levelsContent[card]));
        Engine.Step(1);
        Assert.Equal(scene, flow.Scene);
    }

    [Fact]
    public void LockedCardsDoNothingAndBackGoesToTheMenu()
    {
        var sel = flow.Open<HorselevelSelection>(SceneNames.HorselevelSelection);
        Engine.Step(1);
        // No open count is stored in this test; it relies on the third card being locked by
        // default.
        flow.Click(MenuFlow.CentreOf(sel.levelsContent[2]));
        Engine.Step(1);
        Assert.Equal(SceneNames.HorselevelSelection, flow.Scene);
        flow.PressKey(Key.Back);
        flow.ReleaseKey(Key.Back);
        Engine.Step(1);
        Assert.Equal(SceneNames.MainMenu, flow.Scene);
    }

    [Fact]
    public void FinishingACourseOpensTheNextAndTheMainGameKeepsItsProgress()
    {
        // Both keys belong to the main game. LevelOpen is read again at the end to show that a
        // finished bike course leaves it at 3.
        Engine.Settings.SetInt("CurrentLevel", 3);
        Engine.Settings.SetInt("LevelOpen", 3);
        Engine.Scenes.Load(SceneNames.Horse2);
        Engine.Step(3);
        var course = Engine.FindObjectOfType<Game.Courses.BikeCourse>()!;
        course.StartCourse();
        course.ReachedFinish();
        Assert.False(course.finished, "the gates come first");
        Assert.Equal($"GATE 1 / {course.gates.Count}", course.gateText!.Value);
        course.GatePassed(course.gates[0]);
        Assert.Equal($"GATE 2 / {course.gates.Count}", course.gateText.Value);
        // The loop begins with gates[0], which was passed above, so this also shows that a
        // repeated gate does not upset the count.
        foreach (var g in course.gates) course.GatePassed(g);
        Assert.Equal("FINISH!", course.gateText.Value);
        course.ReachedFinish();
        Assert.True(course.finished);
        // Horse2 is course 2, and finishing it opens one more: 2 + 1 = 3.
        Assert.Equal(3, Engine.Settings.GetInt(HorselevelSelection.OpenKey));
        Assert.Equal(3, Engine.Settings.GetInt("LevelOpen"));
        Assert.True(Engine.Find("success")!.ActiveSelf);
        flow.Click(MenuFlow.CentreOf(Shown("Next")));
        Engine.Step(1);
        Assert.Equal(SceneNames.Horse3, flow.Scene);
    }
}
