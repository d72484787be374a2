/*
 * Plays lift levels through their controllers without driving a car: one arrival report puts the
 * current car on its bay, a lift button starts the ride, and a second report puts the car on the
 * truck. The order matters, because the same method serves both reports and the controller's state
 * decides which one it is. Waits are set just before and just after a timed event to pin its
 * moment. Levels 7 and 11 cover the two other controller types.
 */
using Game.Flow;
using Game.Scenes.Lift;
using Game.Vehicles;
using Platform.Physics;

namespace Game.Tests.Lift;

/// <summary>The loading controllers in their real scenes, with the two arrival reports made directly.</summary>
public class LoadingControllerTests
{
    /// <summary>The trailer stretch, then the car control starts.</summary>
    static LiftRig Loading(int level)
    {
        var rig = new LiftRig(level);
        rig.StartLoading();
        // The briefing and trailer presses are done by now; shorter waits would report an arrival
        // before the car control has begun.
        rig.Seconds(18.2f);
        return rig;
    }

    /// <summary>The car of the controller reported on its bay, ridden to its deck's height and reported on the truck.</summary>
    static void Deliver(LiftRig rig)
    {
        var c = rig.Controller;
        c.onupdatecarcontrol();
        // Only a CarController with an upper deck car needs the third button; every other case
        // uses the first.
        int button = LiftLevels.UpperDeckCar(c.carcount) && c is CarController ? 2 : 0;
        rig.Ui.Lift[button].Press();
        // Long enough for either deck; the lower deck alone is reached within 15.2 s.
        rig.Seconds(20.5f);
        Assert.True(c.truckparkingpts[c.carcount].ActiveSelf, $"car {c.carcount} heads for the truck");
        c.onupdatecarcontrol();
    }

    [Fact]
    public void Level_1_loads_car_0_on_bay_0_and_car_1_on_bay_1_and_succeeds_15_s_after_the_closing_shot()
    {
        using var rig = Loading(1);
        var c = rig.Controller;
        // Car 0 waits for bay 0, and the truck is held kinematic while it is being loaded.
        Assert.Equal((0, 0), (c.carcount, c.liftcount));
        Assert.True(c.cars[0].ActiveSelf && c.liftparkpts[0].ActiveSelf);
        Assert.True(c.Truck!.GetComponent<Rigidbody>()!.IsKinematic);

        // First report: the car stands on its bay, so the lift buttons come up.
        c.onupdatecarcontrol();
        Assert.True(rig.Ui.animbt2.ActiveSelf && rig.Ui.animbt6.ActiveSelf);
        rig.Ui.Lift[0].Press();
        Assert.False(rig.Ui.animbt2.ActiveSelf);
        rig.Seconds(15.2f);
        // the lower deck's height: the car moves to its deck's rear end, the arrow points to its truck point
        Assert.True(c.truckparkingpts[0].ActiveSelf);
        Assert.InRange(System.Numerics.Vector3.Distance(c.dummycarslift[0].Transform.Position, c.cars[0].Transform.Position), 0f, 0.1f);
        Assert.Same(c.truckparkingpts[0], c.arrow!.GetComponent<TargetPod>()!.arrowTarget);

        // Second report: car 0 disappears, its copy on the truck appears, and both counters move
        // on to car 1 and bay 1.
        c.onupdatecarcontrol();
        Assert.Equal((1, 1), (c.carcount, c.liftcount));
        Assert.False(c.cars[0].ActiveSelf);
        Assert.True(c.dummycartruck[0].ActiveSelf && c.cars[1].ActiveSelf);

        Deliver(rig);
        Assert.Equal(3, c.patterncounter);
        Assert.True(c.LoadingOver);
        // 14.8 s and then 0.4 s more bracket the 15 s closing shot, so success may come neither
        // early nor late.
        rig.Seconds(14.8f);
        Assert.False(rig.Succeeded);
        rig.Seconds(0.4f);
        Assert.True(rig.Succeeded);
    }

    [Fact]
    public void Level_5_releases_the_truck_for_the_delivery_zone_instead_of_the_closing_shot()
    {
        using var rig = Loading(5);
        var c = rig.Controller;
        // The round counter already stands at 2, so a single delivery brings it to 3 and ends the
        // loading.
        Assert.Equal((8, 2, 2), (c.carcount, c.liftcount, c.patterncounter));
        Deliver(rig);
        Assert.Equal((0, 3), (c.liftcount, c.patterncounter));
        Assert.False(c.Truck!.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(rig.Scene.DeliveryZone.ActiveSelf);
        Assert.False(c.cars[8].ActiveSelf);
        Assert.True(c.dummycartruck[8].ActiveSelf);
        Assert.True(rig.Scene.Truck.InputEnabled);
        // Past the 15 s after which level 1 would have succeeded; here loading alone does not win.
        rig.Seconds(20f);
        Assert.False(rig.Succeeded);
    }

    [Fact]
    public void A_wrong_height_shows_the_lift_message_and_the_buttons_and_the_next_press_rides_on_from_there()
    {
        using var rig = Loading(1);
        var c = rig.Controller;
        c.onupdatecarcontrol();
        // the 4.9 m button: 15 s, then the check
        rig.Ui.Lift[3].Press();
        // 14.8 s is just short of the 15 s ride and the next 0.4 s passes it, so the message is
        // tied to the height check at the end.
        rig.Seconds(14.8f);
        Assert.False(rig.Ui.Level.liftmessage.ActiveSelf);
        rig.Seconds(0.4f);
        Assert.True(rig.Ui.Level.liftmessage.ActiveSelf);
        Assert.True(rig.Ui.animbt2.ActiveSelf && rig.Ui.animbt6.ActiveSelf);
        // The flag stays set after a wrong height, and the truck point stays hidden until a later
        // ride ends at the right one.
        Assert.True(c.liftupcheck);
        Assert.Equal(LiftLevels.Heights[3], c.liftobjs[0].Transform.Position.Y, 0.01f);
        Assert.False(c.truckparkingpts[0].ActiveSelf);

        rig.Ui.Level.buttons.LiftOk.Press();
        // This ride starts from the wrong height, not from the ground, and still has to end on the
        // lower deck.
        rig.Ui.Lift[0].Press();
        rig.Seconds(15.2f);
        Assert.True(c.truckparkingpts[0].ActiveSelf);
        Assert.Equal(LiftLevels.LowerDeck, c.liftobjs[0].Transform.Position.Y, 0.01f);
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(3, 4)]
    public void Reports_after_the_end_of_loading_change_nothing(int level, int rounds)
    {
        using var rig = Loading(level);
        var c = rig.Controller;
        Deliver(rig);
        Deliver(rig);
        Assert.Equal(rounds, c.patterncounter);
        // Loading is over here, so two further reports must leave all five values as they were.
        var before = (c.carcount, c.liftcount, c.parkingcount, c.patterncounter, c.liftempty);
        c.onupdatecarcontrol();
        c.onupdatecarcontrol();
        Assert.Equal(before, (c.carcount, c.liftcount, c.parkingcount, c.patterncounter, c.liftempty));
        // The extra reports must not cancel the closing shot that is already running.
        rig.Seconds(15.2f);
        Assert.True(rig.Succeeded);
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(9, false)]
    public void The_bus_barrier_and_enclosure_come_only_in_the_bus_level(int level, bool bus)
    {
        using var rig = Loading(level);
        var c = (CarController)rig.Controller;
        // Both levels start with car 6, so the barrier depends on the level and not on the car.
        Assert.Equal(6, c.carcount);
        c.onupdatecarcontrol();
        Assert.Equal(bus, c.liftbacksidecolBus[c.liftcount].ActiveSelf);
        Assert.Equal(bus, c.liftBox1[c.liftcount].ActiveSelf);
        Assert.False(c.liftbacksidecol[c.liftcount].ActiveSelf);
    }

    [Fact]
    public void The_single_lift_level_loads_three_cars_returns_the_lift_and_succeeds_at_once()
    {
        using var rig = Loading(11);
        var c = Assert.IsType<CarController1>(rig.Controller);
        // Each round needs the lift back down for the next car, which is why the rise is checked
        // anew for every car.
        for (int car = 0; car < 3; car++)
        {
            Assert.Equal(car, c.carcount);
            c.onupdatecarcontrol();
            Assert.True(rig.Ui.animbt2.ActiveSelf);
            Assert.False(rig.Ui.animbt3.ActiveSelf);
            rig.Ui.Lift[0].Press();
            rig.Seconds(1f);
            Assert.True(c.liftobjs[c.liftcount].Transform.Position.Y > 0.5f, "the lift moves in its own level");
            // Together with the second above this gives the ride the same 20.5 s as in Deliver.
            rig.Seconds(19.5f);
            c.onupdatecarcontrol();
        }
        // No time is stepped after the last report, so success must not wait for a closing shot.
        Assert.True(rig.Succeeded);
    }

    [Fact]
    public void The_old_controller_stores_level_7_and_every_ride_reaches_the_truck()
    {
        using var rig = Loading(7);
        var c = Assert.IsType<CarControllerold>(rig.Controller);
        Assert.Equal(7, rig.Engine.Settings.GetInt(Progress.CurrentLevel));
        Assert.Equal((2, 2), (c.carcount, c.liftcount));
        c.onupdatecarcontrol();
        Assert.True(rig.Ui.animbt2.ActiveSelf && rig.Ui.animbt3.ActiveSelf);
        Assert.False(rig.Ui.animbt4.ActiveSelf);
        // The second button is pressed here, and the ride must reach the truck without a wrong
        // height message.
        rig.Ui.Lift[1].Press();
        rig.Seconds(20.5f);
        Assert.True(c.truckparkingpts[2].ActiveSelf);
        Assert.False(rig.Ui.Level.liftmessage.ActiveSelf);
    }

    [Theory]
    [InlineData(1, 0, 0, 0)]
    [InlineData(3, 4, 1, 4)]
    [InlineData(8, 4, 1, 4)]
    [InlineData(15, 8, 2, 8)]
    public void The_level_scene_writes_its_number_so_the_controller_and_briefing_read_it(int level, int car, int bay, int copies)
    {
        // The hook stores 20 before the scene loads, so a right number afterwards can only come
        // from the scene's own write.
        using var rig = new LiftRig(level, e => e.Settings.SetInt(Progress.CurrentLevel, 20));
        Assert.Equal(level, rig.Engine.Settings.GetInt(Progress.CurrentLevel));
        var c = rig.Controller;
        Assert.Equal((car, bay), (c.carcount, c.liftcount));
        // The cars of earlier levels already stand on the truck: starting at car 4 means four
        // copies are shown.
        Assert.Equal(copies, c.dummycartruck.Count(d => d.ActiveSelf));
        Assert.Equal("LIFT LEVEL " + level, rig.Ui.Level.levelCaption.Value);
        Assert.Equal(LiftLevels.MissionIndex(level), Game.Mission.GlobalScripts.CurrLevelIndex);
    }
}
