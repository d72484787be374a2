/*
 * Guards the order of the build list and the rules that depend on a scene's index. Moving a scene
 * can take it out of the lift range, where the truck and lift would stop acting, so the places are
 * checked by name against that range. Further tests run the two mission screen behaviours on their
 * own and check the index, city and back target they lead to. MenuFlow supplies the engine with
 * the registered scenes and the key input.
 */
using Game.Flow;
using Game.Mission;
using Game.Scenes;
using Game.Tests.Flow;
using Game.Vehicles;
using Platform.Core;

namespace Game.Tests.Lift;

/// <summary>The lift block of the build list and the rules keyed to build indices given to the scenes that play them.</summary>
public class LiftBuildListTests : IDisposable
{
    readonly MenuFlow flow = new();
    Engine Engine => flow.Engine;
    public void Dispose() => flow.Dispose();

    [Fact]
    public void The_lift_scenes_follow_the_main_flow_and_sit_inside_the_lift_range()
    {
        var s = Engine.Scenes;
        // The level screen must follow the mission screen directly, and that one must follow
        // "final".
        Assert.Equal(s.IndexOf("final") + 1, s.IndexOf(LiftRoles.LiftMissions));
        Assert.Equal(s.IndexOf(LiftRoles.LiftMissions) + 1, s.IndexOf(LiftRoles.LiftLevels));
        for (int n = 1; n <= LiftRoles.LiftLevelCount; n++)
        {
            int i = s.IndexOf(LiftRoles.SceneOf(n));
            Assert.True(LiftRoles.InLiftRange(i), $"level{n} at {i}");
        }
        // the city screens and scenes, whose truck and lift act only in the lift range
        foreach (var city in new[] { "MissionTwoSelection", "The City 2", "MissionThreeSelection", "The City 3" })
            Assert.True(LiftRoles.InLiftRange(s.IndexOf(city)), $"{city} at {s.IndexOf(city)}");
        foreach (var role in new[] { LiftRoles.BusLevel, LiftRoles.SingleLiftLevel, LiftRoles.OldLiftLevel })
            Assert.True(s.IndexOf(role) >= 0, role);
        // the main flow keeps its places
        Assert.Equal((0, 1, 2), (s.IndexOf("Splash"), s.IndexOf("MainMenu"), s.IndexOf("mission")));
    }

    /// <summary>
    /// Both ends belong to the range: 2 and 40 act, while 1 and 41 do not.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(40, true)]
    [InlineData(41, false)]
    public void Lift_motion_and_the_delivery_zone_act_only_at_indices_2_to_40(int index, bool acts) =>
        Assert.Equal(acts, LiftRoles.InLiftRange(index));

    /// <summary>
    /// The index is the button number plus 4 for city 2 and plus 9 for city 3, so button 6 of the
    /// latter gives 15.
    /// </summary>
    [Theory]
    [InlineData(typeof(MissionTwoSelection), "Tank2", 1, 5, "The City 2")]
    [InlineData(typeof(MissionThreeSelection), "Tank3", 1, 10, "The City 3")]
    [InlineData(typeof(MissionThreeSelection), "Tank3", 6, 15, "The City 3")]
    public void The_mission_screens_set_the_level_index_and_load_their_city(Type screen, string key, int button, int index, string scene)
    {
        Engine.Settings.SetInt(key, 9);
        // An empty scene is enough under the city's name, as the test compares just the name and
        // the index.
        Engine.Scenes.Add(scene, static () => new EmptyScene());
        var holder = Engine.CreateEntity("screen");
        var sel = holder.AddComponent((MissionScreen)Activator.CreateInstance(screen)!);
        // This step lets the screen start, which cuts the stored 9 to 5. It has to run before the
        // button method is called.
        Engine.Step(1);
        Assert.Equal(5, Engine.Settings.GetInt(key));
        // The screen is known here only as a Type, so its button method is found by name through
        // reflection.
        screen.GetMethod("OnBtnLevel" + button)!.Invoke(sel, null);
        Engine.Step(1);
        Assert.Equal(index, GlobalScripts.CurrLevelIndex);
        Assert.Equal(scene, Engine.Scenes.ActiveName);
    }

    [Theory]
    [InlineData(typeof(MissionTwoSelection), "MainMenu")]
    [InlineData(typeof(MissionThreeSelection), LiftRoles.LiftMissions)]
    public void The_mission_screens_back_keys_go_to_the_scenes_playing_indices_1_and_4(Type screen, string scene)
    {
        Engine.Scenes.Load("MainMenu");
        Engine.Step(1);
        // The behaviour gets a scene of its own, so that the back key has a scene to leave.
        Engine.Scenes.Add("Screen", () => new OneBehaviourScene(screen));
        Engine.Scenes.Load("Screen");
        Engine.Step(1);
        flow.PressKey(Platform.Input.Key.Escape);
        flow.ReleaseKey(Platform.Input.Key.Escape);
        Assert.Equal(scene, Engine.Scenes.ActiveName);
    }

    sealed class EmptyScene : SceneBuilder
    {
        public override void Build(Engine engine) { }
    }

    sealed class OneBehaviourScene(Type type) : SceneBuilder
    {
        public override void Build(Engine engine) => engine.CreateEntity("screen").AddComponent((Behaviour)Activator.CreateInstance(type)!);
    }
}
