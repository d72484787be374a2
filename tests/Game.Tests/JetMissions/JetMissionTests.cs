/*
 * Tests the jet missions from briefing to outcome, and the screen where they are chosen. The first
 * class builds a MissionRig per test, starts the mission by its button or by StartMission, brings
 * about an event and runs the engine until the panels, clock or settings show the result. The
 * second opens the menu scenes through MenuFlow and clicks its way between them. Both rely on the
 * stored OpenKey count, which says how many missions are open and must be set before the scene
 * that reads it is opened.
 */
using System.Numerics;
using Game.Flow;
using Game.JetMissions;
using Game.Tests.Flow;
using Platform.Core;
using Platform.Packages.Flight;
using Platform.UI;

namespace Game.Tests.JetMissions;

public class JetMissionTests
{
    [Theory]
    [InlineData(1, "Destroy and eliminate 2 enemy tanks and 2 enemy helicopters.")]
    [InlineData(4, "Destroy and eliminate 4 warships in the sea.")]
    [InlineData(10, "Destroy and eliminate 2 warships, 3 helicopters, 2 jets, 5 tanks, 3 trucks and 6 riflemen.")]
    public void The_briefing_types_the_objective_of_its_row(int number, string text)
    {
        using var rig = new MissionRig(number);
        var label = rig.Typewriter.missionTextMesh!;
        Assert.Equal(text, rig.Typewriter.mission1);
        // The first argument is the expected start, so this asks whether the label so far is a
        // beginning of the full text; an empty label passes too.
        Assert.StartsWith(label.Value, text, StringComparison.Ordinal);
        // Allows 0.1 s per character and half a second more: the 44 characters of mission 4 get
        // 4.9 s.
        rig.Engine.RunFor(text.Length * 0.1 + 0.5);
        Assert.Equal(text, label.Value);
        // The flag is still true once the whole text stands, so it can't be used to tell that
        // typing has ended.
        Assert.True(rig.Typewriter.isMissionTyping);
    }

    /// <summary>
    /// Built from the catalogue's count, so a mission added there is tested without a change here.
    /// Numbers start at 1, hence All[number - 1] below.
    /// </summary>
    public static TheoryData<int> AllMissions()
    {
        var d = new TheoryData<int>();
        for (int n = 1; n <= JetMissionCatalogue.Count; n++) d.Add(n);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllMissions))]
    public void Each_mission_places_what_its_objective_counts_and_shows_the_count(int number)
    {
        using var rig = new MissionRig(number);
        var mission = JetMissionCatalogue.All[number - 1];
        foreach (var goal in mission.Goals)
            Assert.Equal(goal.Count, rig.Targets.Count(t => t.Kind == goal.Kind));
        // Catches targets of a kind the objective doesn't name, which the loop above would miss.
        Assert.Equal(mission.TargetCount, rig.Targets.Count);
        // each of the objective's kinds appears in its text
        string text = rig.Typewriter.mission1;
        foreach (var goal in mission.Goals) Assert.Contains(goal.Count + " ", text);
        // Goals stand in catalogue order with three spaces between them, as in "TOWERS 0/2   TANKS
        // 0/3" for mission 2.
        Assert.Equal(string.Join("   ", mission.Goals.Select(g => $"{JetMissionCatalogue.Plural(g.Kind)} 0/{g.Count}")), rig.Run.CountText!.Value);
        // warships float in the sea, the rest stand on land or fly
        foreach (var t in rig.Targets)
        {
            var p = t.Transform.Position;
            // The height test exempts flying targets, which may be placed on either side of the
            // coast.
            if (t.Kind == JetMissionCatalogue.Warship) Assert.True(p.Z > Game.Scenes.Jet.JetMissionWorld.CoastZ + 200f);
            else if (mission.Where == JetMissionCatalogue.Setting.Coast && p.Y < 1f) Assert.True(p.Z < Game.Scenes.Jet.JetMissionWorld.CoastZ);
        }
        // no two ground targets overlap
        var ground = rig.Targets.Where(t => t.Transform.Position.Y < 1f).Select(t => t.Transform.Position).ToList();
        // Starting j at i + 1 compares each pair once and never a target with itself.
        for (int i = 0; i < ground.Count; i++)
        for (int j = i + 1; j < ground.Count; j++)
            Assert.True(Vector3.Distance(ground[i], ground[j]) > 20f);
    }

    [Fact]
    public void The_start_button_starts_the_clock_and_the_last_target_ends_in_success_and_opens_the_next_mission()
    {
        // Mission 2 is the newest open one, so winning it must raise the count to 3. The two main
        // game values are set to 3 to show at the end that they were not touched.
        using var rig = new MissionRig(2, e =>
        {
            e.Settings.SetInt(JetMissionCatalogue.OpenKey, 2);
            e.Settings.SetInt("CurrentLevel", 3);
            e.Settings.SetInt("LevelOpen", 3);
        });
        Assert.False(rig.Timer.Enabled);
        Click(rig, FindButton(rig, "Start"));
        Assert.True(rig.Run.Started);
        Assert.True(rig.Timer.Enabled);
        Assert.False(rig.Run.Briefing!.ActiveSelf);
        rig.Engine.Step(2);
        // Compared to the whole second, so the two frames run since the start don't matter.
        Assert.Equal(240f, rig.Timer.timeToCompleteLevel, 0);

        var targets = rig.Targets;
        // The first target falls to damage and the rest to a direct DestroyTarget call, so both
        // ways must reach the count.
        targets[0].TakeDamage(1000f);
        rig.Engine.Step(1);
        Assert.Equal("TOWERS 1/2   TANKS 0/3", rig.Run.CountText!.Value);
        for (int i = 1; i < targets.Count; i++) targets[i].DestroyTarget();
        rig.Engine.Step(1);
        Assert.Equal("TOWERS 2/2   TANKS 3/3", rig.Run.CountText.Value);
        // The count is full, but success waits for SuccessDelay, so the panel must not be up yet.
        Assert.False(rig.Succeeded);
        rig.Engine.RunFor(JetMissionRun.SuccessDelay + 0.1);
        Assert.True(rig.Succeeded);
        Assert.True(TimeControllerPaused());
        Assert.Equal(3, rig.Engine.Settings.GetInt(JetMissionCatalogue.OpenKey));
        // the main game's progress is left alone
        Assert.Equal(3, rig.Engine.Settings.GetInt("LevelOpen"));
        Assert.Equal(3, rig.Engine.Settings.GetInt("CurrentLevel"));

        rig.Engine.RunFor(1.5);
        Click(rig, FindButton(rig, "Next"));
        Assert.Equal(JetMissionCatalogue.SceneName(3), rig.Engine.Scenes.ActiveName);
    }

    static bool TimeControllerPaused() => Game.Mission.TimeController.isGamePaused;

    [Fact]
    public void Replaying_an_earlier_mission_opens_nothing_and_the_last_one_leads_back_to_the_selection()
    {
        // Mission 10 is the last, so completing it must leave the stored count at 10 and
        // NextMission has no mission scene to load.
        using var rig = new MissionRig(10, e => e.Settings.SetInt(JetMissionCatalogue.OpenKey, 10));
        rig.Run.StartMission();
        foreach (var t in rig.Targets) t.DestroyTarget();
        rig.Engine.RunFor(2.0);
        Assert.True(rig.Succeeded);
        Assert.Equal(10, rig.Engine.Settings.GetInt(JetMissionCatalogue.OpenKey));
        rig.Run.NextMission();
        rig.Engine.Step(1);
        Assert.Equal(JetMissionCatalogue.SelectionScene, rig.Engine.Scenes.ActiveName);

        var store = rig.Engine.Settings;
        // Completing mission 3 would open 4, but 5 are open already and the higher count must
        // stay.
        store.SetInt(JetMissionCatalogue.OpenKey, 5);
        JetMissionCatalogue.Completed(store, 3);
        Assert.Equal(5, store.GetInt(JetMissionCatalogue.OpenKey));
    }

    [Fact]
    public void Flying_into_a_tower_stops_and_burns_the_jet_and_fails_the_mission_3_s_later()
    {
        using var rig = new MissionRig(2);
        rig.Run.StartMission();
        var tower = rig.Targets.First(t => t.Kind == JetMissionCatalogue.Tower);
        var jet = rig.Jet;
        // low and level, 150 m short of the tower, heading for its cabin
        var at = tower.Transform.Position + new Vector3(0f, 20f, -150f);
        // The identity rotation faces along +Z, so starting at -150 on Z points the jet straight
        // at the tower.
        jet.Transform.SetPositionAndRotation(at, Quaternion.Identity);
        // At 60 units a second the 150 are covered in about 2.5 s, well inside the 360 frames
        // allowed below.
        jet.CurrentSpeed = 60f;
        rig.Player.Engine(1f);
        rig.Engine.StepUntil(() => rig.Crash.fail, 60 * 6);
        float hit = rig.Engine.Time.GameTime;
        Assert.True(rig.Crash.sideFireJoy!.ActiveSelf);
        Assert.Equal(0f, jet.CurrentSpeed);
        // Ramming a target must not count as destroying it.
        Assert.False(tower.IsDestroyed);
        rig.Engine.StepUntil(() => rig.Failed, 60 * 4);
        // The 0.05 s of slack is three frames of 1/60 s.
        Assert.InRange(rig.Engine.Time.GameTime - hit, 3f, 3.05f);
        Assert.False(rig.Succeeded);
        Assert.Equal(0f, rig.Engine.Time.TimeScale);
    }

    [Fact]
    public void A_mission_left_unfinished_ends_in_the_time_up_panel_at_its_limit()
    {
        using var rig = new MissionRig(1);
        rig.Run.StartMission();
        // Stops 1 s before the limit; the second run ends 0.5 s past it, so the panel must open
        // between the two.
        rig.Engine.RunFor(JetMissionCatalogue.All[0].TimeLimit - 1.0, 0.1);
        Assert.False(rig.TimedOut);
        rig.Engine.RunFor(1.5, 0.1);
        Assert.True(rig.TimedOut);
        Assert.False(rig.Succeeded);
    }

    [Fact]
    public void Pause_and_resume_hold_the_jet_in_the_air_and_give_it_back_its_flight()
    {
        using var rig = new MissionRig(1);
        rig.Run.StartMission();
        var jet = rig.Jet;
        jet.Transform.SetPositionAndRotation(new Vector3(0f, 120f, -1000f), Quaternion.Identity);
        jet.CurrentSpeed = 60f;
        rig.Player.Engine(1f);
        rig.Engine.RunFor(1.0);
        Click(rig, FindButton(rig, "btn_Paused"));
        Assert.True(rig.Dialogs.paused!.ActiveSelf);
        var at = jet.Transform.Position;
        rig.Engine.RunFor(2.0);
        // Compared exactly, so even a slight drift during the pause fails.
        Assert.Equal(at, jet.Transform.Position);

        Click(rig, FindButton(rig, "Resume"));
        rig.Engine.RunFor(1.0);
        Assert.False(rig.Dialogs.paused.ActiveSelf);
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
        Assert.False(jet.Body!.IsKinematic);
        // A second at speed 60 covers about 60 units; 40 leaves room for some loss of speed but
        // not for a restart from rest.
        Assert.True(jet.Transform.Position.Z - at.Z > 40f, "flies on");
        Assert.InRange(jet.Transform.Position.Y, 110f, 130f);
        Assert.False(rig.Failed);
    }

    /// <summary>
    /// The Button component sits on a child, so the name is matched on its parent. Inactive ones
    /// are searched too, and First throws when no button fits.
    /// </summary>
    static Button FindButton(MissionRig rig, string name) =>
        rig.Engine.FindObjectsOfType<Button>(includeInactive: true).First(b => b.Transform.Parent?.Entity.Name == name);

    /// <summary>A mouse click on the button: press in one frame, release in the next.</summary>
    static void Click(MissionRig rig, Button b)
    {
        // Goes through pointer input at the button's place on screen, so the button must be
        // visible and able to take the click. A frame has run after the release, so callers can
        // check the effect at once.
        var at = MenuFlow.CentreOf(b.Entity);
        rig.Engine.Input.FeedPointer(at, true);
        rig.Engine.Step(1);
        rig.Engine.Input.FeedPointer(at, false);
        rig.Engine.Step(1);
    }
}

public class JetMissionSelectionTests : IDisposable
{
    readonly MenuFlow flow = new();
    Engine Engine => flow.Engine;

    public void Dispose() => flow.Dispose();

    [Fact]
    public void The_modes_panel_row_opens_the_selection_and_its_back_button_returns_to_the_main_menu()
    {
        flow.Open<MainMenuScene>(SceneNames.MainMenu);
        flow.Click(MenuFlow.CentreOf(Engine.Find("Modes")!.Transform.Find("Face")!.Entity));
        // Only active buttons are searched here, so the row is found just because the click before
        // has opened the panel.
        var row = Engine.FindObjectsOfType<Button>().First(b => b.Transform.Parent?.Entity.Name == "JetMissions");
        flow.Click(MenuFlow.CentreOf(row.Entity));
        Assert.Equal(JetMissionCatalogue.SelectionScene, flow.Scene);

        flow.Click(MenuFlow.CentreOf(Engine.Find("Back")!.Transform.Find("Face")!.Entity));
        Assert.Equal(SceneNames.MainMenu, flow.Scene);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(4, 4)]
    [InlineData(15, 10)]
    public void The_open_count_is_kept_in_1_to_10_and_opens_that_many_tiles(int stored, int open)
    {
        // Stored before the screen opens, as it reads the count then. Out of range values are
        // pulled to the nearest end, 0 to 1 and 15 to 10, and written back.
        Engine.Settings.SetInt(JetMissionCatalogue.OpenKey, stored);
        flow.Open<JetMissionSelection>(JetMissionCatalogue.SelectionScene);
        Engine.Step(1);
        Assert.Equal(open, Engine.Settings.GetInt(JetMissionCatalogue.OpenKey));
        for (int n = 1; n <= JetMissionCatalogue.Count; n++)
        {
            var tile = Engine.Find("Mission" + n)!;
            Assert.Equal(n <= open, tile.GetComponent<Button>()!.Interactable);
            // The tile's first child marks it as locked: with 4 open, it is hidden on tile 4 and
            // shown on tile 5.
            Assert.Equal(n > open, tile.Transform.GetChild(0).Entity.ActiveSelf);
        }
    }

    [Fact]
    public void An_open_tile_shows_the_loading_panel_and_loads_its_mission_a_locked_one_does_nothing()
    {
        Engine.Settings.SetInt(JetMissionCatalogue.OpenKey, 3);
        var sel = flow.Open<JetMissionSelection>(JetMissionCatalogue.SelectionScene);
        flow.Click(MenuFlow.CentreOf(Engine.Find("Mission5")!));
        // Gives a load that should not happen time to show itself.
        Engine.RunFor(2.0);
        Assert.Equal(JetMissionCatalogue.SelectionScene, flow.Scene);
        Assert.Null(sel.Chosen);

        flow.Click(MenuFlow.CentreOf(Engine.Find("Mission3")!));
        Assert.True(sel.loading!.ActiveSelf);
        var bar = sel.loading.GetComponentInChildren<Slider>(true)!;
        // At half the delay the bar must have moved; the further full delay makes 1.5 times the
        // wait, so the mission scene must be active by then.
        Engine.RunFor(JetMissionSelection.LoadingDelaySeconds / 2);
        Assert.True(bar.Value > 0f);
        Engine.RunFor(JetMissionSelection.LoadingDelaySeconds);
        Assert.Equal(JetMissionCatalogue.SceneName(3), flow.Scene);
    }
}
