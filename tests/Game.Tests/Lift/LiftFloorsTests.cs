/*
 * Tests the lift cabin, the trailer copies and the sliding door on hand-built entities, without a
 * level scene. Cabin() builds the shared setup, and tests then call a floor method and step the
 * engine at 60 steps a second. With a speed of 2 m/s, each expected height follows from the number
 * of steps. The cabin's startpos matters most: it changes on arrival, and both a new choice and
 * down() go by it.
 */
using System.Numerics;
using Game.Flow;
using Game.Mission;
using Game.Vehicles;
using Platform.Core;

namespace Game.Tests.Lift;

/// <summary>The multi-storey lift cabin, its volume, and the trailer copies.</summary>
public class LiftFloorsTests : IDisposable
{
    readonly Engine engine = TestEngine.Create();
    public void Dispose() => engine.Dispose();

    /// <summary>A building with the ground floor at 0 and floor points 2.25 m apart from 3 m up (floor 5 at 12 m); the
    /// cabin on the ground floor.</summary>
    check Cabin()
    {
        // The floor lists and GroundIndex belong together: entries below GroundIndex are the upper
        // floors, at 3 + 2.25 * i metres, and the entry at GroundIndex is the ground at 0. Floor 5
        // is entry 4, so 3 + 9 = 12 m.
        var building = engine.CreateEntity("Building");
        var cab = engine.CreateEntity("Cabin", building.Transform);
        cab.Tag = MainScript.CabinTag;
        var lift = cab.AddComponent<check>();
        for (int i = 0; i <= check.GroundIndex; i++)
        {
            var p = engine.CreateEntity($"liftpos[{i}]", building.Transform);
            p.Transform.LocalPosition = new Vector3(0f, i == check.GroundIndex ? 0f : 3f + 2.25f * i, 0f);
            lift.liftpos.Add(p.Transform);
            lift.doorcols.Add(engine.CreateEntity($"doorcols[{i}]"));
        }
        // Start and end are the same point, so the cabin rests until a floor is chosen.
        lift.startpos = lift.liftpos[check.GroundIndex];
        lift.endpos = lift.startpos;
        var main = engine.CreateEntity("Main Camera");
        main.Tag = "MainCamera";
        var dialogs = main.AddComponent<GameDialogs>();
        dialogs.mobilecontrols = engine.CreateEntity("mobilecontrols");
        // One step lets the new components start before a test uses the cabin.
        engine.Step(1);
        return lift;
    }

    [Fact]
    public void Floor_5_from_the_ground_12_m_below_takes_6_s_at_2_m_per_s_and_ends_there()
    {
        var lift = Cabin();
        lift.level5();
        Assert.False(LevelResult.Dialogs(engine)!.mobilecontrols!.ActiveSelf);
        Assert.True(lift.doorcols[4].ActiveSelf);
        // Just the chosen floor's door collider is left on.
        Assert.Equal(1, lift.doorcols.Count(d => d.ActiveSelf));
        engine.Step(60 * 3);
        Assert.Equal(6f, lift.Transform.Position.Y, 0.1f);
        // 150 more steps make 5.5 s in all, hence 11 m.
        engine.Step(60 * 5 / 2);
        Assert.Equal(11f, lift.Transform.Position.Y, 0.1f);
        // inside the last metre it keeps riding at 2 m/s
        engine.Step(18);
        Assert.Equal(11.6f, lift.Transform.Position.Y, 0.1f);
        // At 11.6 m the ride is not over, so startpos is still the ground; it moves to floor 5
        // once the cabin gets there.
        Assert.Same(lift.liftpos[check.GroundIndex], lift.startpos);
        engine.Step(12);
        Assert.Equal(12f, lift.Transform.Position.Y, 0.01f);
        Assert.Same(lift.liftpos[4], lift.startpos);
    }

    [Fact]
    public void A_floor_chosen_mid_ride_starts_again_from_the_floor_last_reached()
    {
        var lift = Cabin();
        lift.level7();
        engine.Step(60 * 4);
        float mid = lift.Transform.Position.Y;
        Assert.Equal(8f, mid, 0.1f);
        // Floor 7 was not reached, so startpos is still the ground and the cabin jumps from 8 m
        // back to 0. The 7.5 m to floor 3 then take 3.75 s, within the four seconds stepped below.
        lift.level3();
        engine.Step(1);
        Assert.InRange(lift.Transform.Position.Y, 0f, 0.1f);
        engine.Step(60 * 4);
        Assert.Equal(7.5f, lift.Transform.Position.Y, 0.01f);
        Assert.Same(lift.liftpos[2], lift.startpos);
    }

    [Fact]
    public void Leaving_the_cabin_volume_sends_the_cabin_back_which_stays_when_it_has_arrived()
    {
        var lift = Cabin();
        lift.level2();
        engine.Step(60 * 4);
        Assert.Equal(5.25f, lift.Transform.Position.Y, 0.01f);
        // down() heads for startpos, which became floor 2 on arrival, so the cabin has nowhere to
        // go.
        lift.down();
        engine.Step(60);
        Assert.Equal(5.25f, lift.Transform.Position.Y, 0.01f);
    }

    [Theory]
    [InlineData(2, true, false)]
    [InlineData(3, true, true)]
    [InlineData(4, true, false)]
    [InlineData(5, false, false)]
    [InlineData(20, true, true)]
    public void The_trailer_copies_follow_the_level(int level, bool car, bool bike)
    {
        engine.Settings.SetInt(Progress.CurrentLevel, level);
        var t = engine.CreateEntity("Trailer").AddComponent<trailerhandler>();
        t.ParkedCarDum = engine.CreateEntity("car");
        t.ParkedBikeDum = engine.CreateEntity("bike");
        // Both copies start hidden, so one that is active after the step was shown by the handler.
        t.ParkedCarDum.SetActive(false);
        t.ParkedBikeDum.SetActive(false);
        engine.Step(1);
        Assert.Equal((car, bike), (t.ParkedCarDum.ActiveSelf, t.ParkedBikeDum.ActiveSelf));
    }

    [Fact]
    public void A_sliding_door_opens_at_2_m_per_s_and_closes_back()
    {
        var a = engine.CreateEntity("a");
        var b = engine.CreateEntity("b");
        b.Transform.Position = new Vector3(4f, 0f, 0f);
        var door = engine.CreateEntity("door").AddComponent<DoorOpen>();
        door.startpos1 = a.Transform;
        door.endpos1 = b.Transform;
        door.open();
        engine.Step(60);
        Assert.Equal(2f, door.Transform.Position.X, 0.1f);
        // The 4 m take 2 s, or 120 steps; 130 in all leave a margin, and closing gets the same.
        engine.Step(70);
        Assert.Equal(4f, door.Transform.Position.X, 0.01f);
        door.close();
        engine.Step(130);
        Assert.Equal(0f, door.Transform.Position.X, 0.01f);
    }
}
