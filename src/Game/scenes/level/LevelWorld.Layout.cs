/*
 * Creates the named marker entities that say where vehicles, targets and cameras stand, and builds
 * the routes between them. Layout creates the root, then works group by group: Group sets the
 * shared parent field and the Point overloads create entities under it, whose transforms go into
 * the arrays of layout. Several markers copy earlier ones, so the groups must keep their order.
 * Routes comes last, because it reads the finished markers as the start and end of its paths.
 */
using System.Numerics;
using Platform.Core;

namespace Game.Scenes.Level;

internal sealed partial class LevelWorld
{
    // right turns at junctions keep clear of the corner lamps with 16 m, left turns and trucks take 20 m
    const float RightTurn = 16f, LeftTurn = 20f, TruckTurn = 20f;

    /// <summary>
    /// Parent of the markers being created. It is null until the first Group call, and a Point call
    /// goes under whichever group was opened last.
    /// </summary>
    Entity group = null!;

    Transform Point(string name, Vector3 position, float yaw)
    {
        var e = engine.CreateEntity(name, group);
        e.Transform.Position = position;
        e.Transform.Rotation = Yaw(yaw);
        return e.Transform;
    }

    /// <summary>
    /// Takes the pose as it is at this moment, so the source must already exist, and moving it
    /// afterwards does not move the copy.
    /// </summary>
    Transform Point(string name, Transform copyOf)
    {
        var e = engine.CreateEntity(name, group);
        e.Transform.Position = copyOf.Position;
        e.Transform.Rotation = copyOf.Rotation;
        return e.Transform;
    }

    /// <summary>
    /// Needs layout.Root, which is why Layout creates the root before anything else.
    /// </summary>
    void Group(string name) => group = engine.CreateEntity(name, layout.Root);

    /// <summary>
    /// The slot is an offset in the truck's own frame, turned by its yaw before being added. At yaw
    /// 180 a slot 3 m ahead of the truck's origin therefore ends up 3 m towards lower z.
    /// </summary>
    static Vector3 OnTruck(Vector3 truckPos, float truckYaw, Vector3 slot) => truckPos + Vector3.Transform(slot, Yaw(truckYaw));

    static Vector3 InPlane(float bayZ) => CargoPlanePos + Vector3.Transform(V(0f, BayFloor, bayZ), Yaw(CargoPlaneYaw));

    /// <summary>Bay of the cargo plane: the quad bike at the front, a car behind it.</summary>
    const float PlaneBayFront = 5.5f, PlaneBayRear = -3f;

    void Layout()
    {
        layout.Root = engine.CreateEntity("Layout");
        var t1 = Trailer1Home;
        var t2 = Trailer2Home;
        Vector3 T1(Vector3 slot) => OnTruck(t1, Trailer1Yaw, slot);
        Vector3 T2(Vector3 slot) => OnTruck(t2, Trailer2Yaw, slot);
        var compoundBay = new Vector3[5];
        // Bays are numbered from CompoundBayA towards -x.
        for (int k = 0; k < 5; k++) compoundBay[k] = CompoundBayA + V(-k * CompoundBayPitch, 0f, 0f);
        Vector3 CarParkBay(int k) => CarParkFirstBay + V(k * CarParkPitch, 0f, 0f);

        Group("Trucks");
        layout.Trailer1 = Point("Trailer1", t1, Trailer1Yaw);
        layout.Trailer2 = Point("Trailer2", t2, Trailer2Yaw);
        Group("Aircraft");
        layout.Plane1 = Point("Plane1", V(RunwayX, 0f, RunwayZ0 + 20f), 0f);
        layout.Plane2 = Point("Plane2", V(440f, 0f, 100f), 180f);

        Group("carposition");
        var cp = layout.carposition;
        // vehicles on a deck face the truck's rear so that they can drive off over the lifter
        cp[0] = Point("carposition[0]", T1(TruckDeck.Middle), Trailer1Yaw + 180f);
        cp[1] = Point("carposition[1]", T1(TruckDeck.Rear), Trailer1Yaw + 180f);
        // Unlike the two slots before it, this one keeps the trailer's own heading. The marker
        // cars[2] copies it later.
        cp[2] = Point("carposition[2]", T1(TruckDeck.Front), Trailer1Yaw);
        cp[3] = Point("carposition[3]", compoundBay[3], 0f);
        cp[4] = Point("carposition[4]", V(-130f, 0f, 275f), -90f);
        // This marker and carposition[7] use the same bays as Parkingmarkpoints[10] and [9] but
        // are turned by 180 degrees, so a car parked there nose first starts out facing the way it
        // came in.
        cp[5] = Point("carposition[5]", compoundBay[1], 180f);
        cp[6] = Point("carposition[6]", TruckBay1, 90f);
        cp[7] = Point("carposition[7]", compoundBay[0], 180f);
        cp[8] = Point("carposition[8]", V(PerimeterX + 2.5f, 0f, -440f), 0f);
        cp[9] = Point("carposition[9]", V(285f, 0f, 130f), 90f);
        cp[10] = Point("carposition[10]", V(HqStripX, 0f, HqStripZ1 - 25f), 180f);
        // Plane1 must already be set, so the Aircraft group has to stay ahead of this one.
        cp[11] = Point("carposition[11]", layout.Plane1);
        cp[12] = Point("carposition[12]", V(140f, 0f, 118f), 0f);
        cp[13] = Point("carposition[13]", ApronTruckStop, -90f);
        cp[14] = Point("carposition[14]", V(-176f, 0f, -40f), 0f);
        // Markers standing on a trailer are listed by hand, here and after the later groups. A new
        // marker placed through T1 or T2, or copied from one, needs adding to the matching list as
        // well.
        layout.Trailer1Deck.AddRange(new[] { cp[0], cp[1], cp[2] });

        Group("Parkingmarkpoints");
        var m = layout.Parkingmarkpoints;
        // Same slot as carposition[0] but without the half turn: a car drives up over the lifter
        // facing the truck's front and later leaves facing its rear.
        m[0] = Point("Parkingmarkpoints[0]", T1(TruckDeck.Middle), Trailer1Yaw);
        m[1] = Point("Parkingmarkpoints[1]", T1(TruckDeck.Rear), Trailer1Yaw);
        m[2] = Point("Parkingmarkpoints[2]", ApronTruckStop, -90f);
        m[3] = Point("Parkingmarkpoints[3]", InPlane(PlaneBayFront), CargoPlaneYaw);
        m[4] = Point("Parkingmarkpoints[4]", InPlane(PlaneBayRear), CargoPlaneYaw);
        m[5] = Point("Parkingmarkpoints[5]", V(HqStripX, 0f, 2700f), 0f);
        m[6] = Point("Parkingmarkpoints[6]", T2(TruckDeck.Front), Trailer2Yaw);
        m[7] = Point("Parkingmarkpoints[7]", T2(TruckDeck.Middle), Trailer2Yaw);
        m[8] = Point("Parkingmarkpoints[8]", TruckParkingBay, -90f);
        m[9] = Point("Parkingmarkpoints[9]", compoundBay[0], 0f);
        m[10] = Point("Parkingmarkpoints[10]", compoundBay[1], 0f);
        m[11] = Point("Parkingmarkpoints[11]", T2(TruckDeck.Front), Trailer2Yaw);
        // The same deck slots as entries 6 and 7, kept as separate entities because routes 12 and
        // 13 end at these indices.
        m[12] = Point("Parkingmarkpoints[12]", T2(TruckDeck.Middle), Trailer2Yaw);
        m[13] = Point("Parkingmarkpoints[13]", ApronTruckStop, -90f);
        m[14] = Point("Parkingmarkpoints[14]", InPlane(PlaneBayRear), CargoPlaneYaw);
        m[15] = Point("Parkingmarkpoints[15]", V(PerimeterX + 2.5f, 0f, 440f), 0f);
        m[16] = Point("Parkingmarkpoints[16]", V(RunwayX, 0f, -500f), 180f);
        m[17] = Point("Parkingmarkpoints[17]", CarParkBay(5), 0f);
        // Bay 5 is centred on x = -67.5 + 5 * 3.5 = -50. The next target takes bay 6, at -46.5,
        // and dummycars[2] stands in bay 4, at -53.5.
        m[18] = Point("Parkingmarkpoints[18]", CarParkBay(6), 0f);
        m[19] = Point("Parkingmarkpoints[19]", TruckBay2, -90f);
        layout.Trailer1Deck.AddRange(new[] { m[0], m[1] });
        layout.Trailer2Deck.AddRange(new[] { m[6], m[7], m[11], m[12] });

        Group("position");
        layout.position[0] = Point("position[0]", V(-125f, 0f, -122f), 90f);
        layout.position[1] = Point("position[1]", V(-136f, 0f, -4f), 90f);

        Group("cars");
        var c = layout.cars;
        // Much of this group copies markers from position, carposition and Parkingmarkpoints, so
        // those three must be filled first.
        c[0] = Point("cars[0]", layout.position[0]);
        c[1] = Point("cars[1]", layout.position[1]);
        c[2] = Point("cars[2]", cp[2]);
        c[3] = Point("cars[3]", cp[3]);
        c[4] = Point("cars[4]", cp[4]);
        c[5] = Point("cars[5]", V(395f, 0f, 30f), 0f);
        c[6] = Point("cars[6]", V(405f, 0f, 30f), 0f);
        c[7] = Point("cars[7]", m[3]);
        c[8] = Point("cars[8]", V(290f, 0f, -64f), -90f);
        c[9] = Point("cars[9]", V(290f, 0f, -40f), -90f);
        c[10] = Point("cars[10]", V(290f, 0f, -52f), -90f);
        c[11] = Point("cars[11]", cp[8]);
        c[12] = Point("cars[12]", cp[12]);
        c[13] = Point("cars[13]", cp[14]);
        layout.Trailer1Deck.Add(c[2]);

        Group("dummycars");
        var dc = layout.dummycars;
        dc[0] = Point("dummycars[0]", compoundBay[2], 0f);
        dc[1] = Point("dummycars[1]", V(RunwayX, 0f, -510f), 0f);
        dc[2] = Point("dummycars[2]", CarParkBay(4), 0f);
        dc[3] = Point("dummycars[3]", T2(TruckDeck.Front), Trailer2Yaw);
        dc[4] = Point("dummycars[4]", T2(TruckDeck.Middle), Trailer2Yaw);
        layout.Trailer2Deck.AddRange(new[] { dc[3], dc[4] });
        var dc1 = layout.dummycars1;
        dc1[0] = Point("dummycars1[0]", V(350f, 0f, -110f), 0f);
        dc1[1] = Point("dummycars1[1]", V(350f, 0f, 125f), -90f);
        dc1[2] = Point("dummycars1[2]", compoundBay[0], 0f);

        Group("Cameras");
        layout.cam = Point("cam", CompoundCentre + V(3f, 1f, 7f), 0f);
        // These camera points take the position of a truck or plane raised by a few metres, with
        // offsets along world axes, not turned by the yaw.
        layout.cam1 = Point("cam1", t1 + V(0f, 1.5f, 0f), Trailer1Yaw);
        layout.cam2 = Point("cam2", CargoPlanePos + V(0f, 3f, 0f), CargoPlaneYaw);
        layout.cam3 = Point("cam3", layout.Plane1.Position + V(0f, 2f, 0f), 0f);
        layout.truck_cam3 = Point("truck_cam3", t2 + V(0f, 1.5f, 0f), Trailer2Yaw);

        Routes(compoundBay, cp, m);
    }

    /// <summary>
    /// Path w[n] ends at the spot of Parkingmarkpoints[n - 1]; w[1], for instance, ends at m[0].
    /// Entries 0, 6 and 17 are not built here, and the targets that would belong to 6 and 17 lie on
    /// the two runways. Keep the two arrays in step when adding or moving a target.
    /// </summary>
    void Routes(Vector3[] bay, Transform[] cp, Transform[] m)
    {
        var w = layout.Waypoints;
        // The lifter is followed from the deck outwards: the deck's rear end, the platform at the
        // same height, then the ramp down to y = 0. Going back means a smaller local z, so the
        // lengths are subtracted.
        var deckT1Rear = OnTruck(Trailer1Home, Trailer1Yaw, V(0f, TruckDeck.Height, TruckDeck.RearEnd));
        var liftT1Top = OnTruck(Trailer1Home, Trailer1Yaw, V(0f, TruckDeck.Height, TruckDeck.RearEnd - TruckDeck.LifterPlatformLength));
        var liftT1Foot = OnTruck(Trailer1Home, Trailer1Yaw, V(0f, 0f, TruckDeck.RearEnd - TruckDeck.LifterPlatformLength - TruckDeck.LifterRampLength));
        var deckT2Rear = OnTruck(Trailer2Home, Trailer2Yaw, V(0f, TruckDeck.Height, TruckDeck.RearEnd));
        var liftT2Top = OnTruck(Trailer2Home, Trailer2Yaw, V(0f, TruckDeck.Height, TruckDeck.RearEnd - TruckDeck.LifterPlatformLength));
        var liftT2Foot = OnTruck(Trailer2Home, Trailer2Yaw, V(0f, 0f, TruckDeck.RearEnd - TruckDeck.LifterPlatformLength - TruckDeck.LifterRampLength));
        var rampFoot = CargoPlanePos + Vector3.Transform(V(0f, 0f, BayRear - PlaneRampLength), Yaw(CargoPlaneYaw));
        var bayRear = CargoPlanePos + Vector3.Transform(V(0f, BayFloor, BayRear), Yaw(CargoPlaneYaw));
        // Paths to and from Trailer1 run along its own x, so vehicles are lined up with the lifter
        // before they reach it.
        float x1 = Trailer1Home.X;
        float planeZ = CargoPlanePos.Z;

        // R makes a corner on the ground with a turning radius, while P keeps the height of its
        // point, which the lifter, ramp and deck points need.
        RouteCorner R(float x, float z, float radius) => new(V(x, 0f, z), radius);
        RouteCorner P(Vector3 p) => new(p);

        // from the compound gate through the city to the depot, up the lifter onto Trailer1
        var toDepot = new[] { R(x1, 86f, 10f), P(liftT1Foot), P(liftT1Top), P(deckT1Rear) };
        // Cars keep 4 m to the right of the road's centre line: x = -86 is the northbound side of
        // the road at -90, and z = 86 the eastbound side of the one at 90. On the city roads
        // trucks follow the centre lines themselves, such as x = 180 or z = 0.
        w[1] = RoutePath.Build(6f, Concat(new[] { P(layout.position[0].Position), R(-86f, -122f, 10f), R(-86f, 86f, RightTurn) }, toDepot, P(m[0].Position)));
        // Ends in the rear slot, behind the middle slot used by w[1], so that car must be aboard
        // first or this one would block its way.
        w[2] = RoutePath.Build(6f, Concat(new[] { P(layout.position[1].Position), R(94f, -4f, LeftTurn), R(94f, 86f, RightTurn) }, toDepot, P(m[1].Position)));
        // Trailer1 from the depot out north, round the city's east edge, down the airport road to the apron
        var toApronStop = new[] { R(180f, 0f, TruckTurn), R(340f, 0f, TruckTurn), R(340f, 40f, TruckTurn), P(ApronTruckStop) };
        w[3] = RoutePath.Build(6f, Concat(new[] { P(Trailer1Home), R(x1, 180f, TruckTurn), R(180f, 180f, TruckTurn) }, toApronStop));
        // off Trailer1 over the lifter, to the airport and up the cargo plane's ramp
        var depotToPlane = new[]
        {
            P(deckT1Rear), P(liftT1Top), P(liftT1Foot), R(x1, 86f, 10f), R(176f, 86f, RightTurn), R(176f, -4f, LeftTurn),
            R(345f, -4f, 12f), R(345f, planeZ, 10f), P(rampFoot), P(bayRear),
        };
        // The car in the rear slot leaves first, since it stands between the middle one and the
        // lifter. It takes the front of the plane's bay, which leaves the rear free for w[5].
        w[4] = RoutePath.Build(6f, Concat(new[] { P(cp[1].Position) }, depotToPlane, P(m[3].Position)));
        w[5] = RoutePath.Build(6f, Concat(new[] { P(cp[0].Position) }, depotToPlane, P(m[4].Position)));
        // apron vehicles onto Trailer2 over its lifter
        var ontoT2 = new[] { P(liftT2Foot), P(liftT2Top), P(deckT2Rear) };
        // Fills the front slot before w[8] fills the middle one, as both come aboard over the
        // rear.
        w[7] = RoutePath.Build(6f, Concat(new[] { P(layout.cars[5].Position), R(395f, Trailer2Home.Z, 12f) }, ontoT2, P(m[6].Position)));
        w[8] = RoutePath.Build(6f, Concat(new[] { P(layout.cars[6].Position), R(405f, Trailer2Home.Z, 12f) }, ontoT2, P(m[7].Position)));
        // Trailer2 from the apron to the City2 truck parking area
        w[9] = RoutePath.Build(6f, P(Trailer2Home), R(280f, Trailer2Home.Z, TruckTurn), R(280f, 0f, TruckTurn), R(180f, 0f, TruckTurn),
            R(180f, TruckParkingBay.Z, TruckTurn), P(TruckParkingBay));
        // apron to the police compound
        RouteCorner[] ApronToCompound(Vector3 start, Vector3 bayCentre) => new[]
        {
            P(start), R(275f, start.Z, 8f), R(275f, 4f, 8f), R(-94f, 4f, LeftTurn), R(-94f, -130f, 8f), R(bayCentre.X, -130f, 6f), P(bayCentre),
        };
        // Leaves along the car's own z to x = 275, so cars[9] at (290, -40) first heads for (275,
        // -40). Arrivals pass the bays along z = -130 and departures in CompoundToT2 use z = -124.
        w[10] = RoutePath.Build(ApronToCompound(layout.cars[9].Position, bay[0]), 6f);
        w[11] = RoutePath.Build(ApronToCompound(layout.cars[10].Position, bay[1]), 6f);
        // compound back to the apron onto Trailer2
        RouteCorner[] CompoundToT2(Vector3 start, Vector3 target) => Concat(new[]
        {
            P(start), R(start.X, -124f, 6f), R(-86f, -124f, 10f), R(-86f, -4f, RightTurn), R(375f, -4f, 10f), R(375f, Trailer2Home.Z, 10f),
        }, ontoT2, P(target));
        w[12] = RoutePath.Build(CompoundToT2(cp[5].Position, m[11].Position), 6f);
        w[13] = RoutePath.Build(CompoundToT2(cp[7].Position, m[12].Position), 6f);
        // Trailer2 from the compound's truck bay back to the apron
        w[14] = RoutePath.Build(6f, Concat(new[] { P(TruckBay1), R(-90f, TruckBay1.Z, TruckTurn), R(-90f, 0f, TruckTurn) }, toApronStop));
        // terminal to the cargo plane
        w[15] = RoutePath.Build(6f, P(cp[9].Position), R(315f, 130f, 8f), R(315f, planeZ, 8f), P(rampFoot), P(bayRear), P(m[14].Position));
        // the perimeter road beside the runway
        w[16] = RoutePath.Build(6f, P(cp[8].Position), P(m[15].Position));
        // depot to the City2 car park
        w[18] = RoutePath.Build(6f, P(cp[12].Position), R(140f, 184f, 10f), R(4f, 184f, RightTurn), R(4f, 274f, LeftTurn),
            R(m[17].Position.X, 274f, 6f), P(m[17].Position));
        // south-west city, through downtown traffic, to the car park
        w[19] = RoutePath.Build(6f, P(cp[14].Position), R(-176f, -4f, RightTurn), R(-86f, -4f, LeftTurn), R(-86f, 266f, RightTurn),
            R(m[18].Position.X, 266f, 8f), P(m[18].Position));
        // Trailer1 from the apron back to the Police Parking Compound
        w[20] = RoutePath.Build(6f, P(ApronTruckStop), R(280f, ApronTruckStop.Z, TruckTurn), R(280f, 0f, TruckTurn), R(-90f, 0f, TruckTurn),
            R(-90f, TruckBay2.Z, TruckTurn), P(TruckBay2));
    }

    /// <summary>
    /// Copies the parts into a new array and leaves them unchanged, which lets toDepot,
    /// depotToPlane, toApronStop and ontoT2 serve several routes. The tail may be left out, as for
    /// w[3], where the middle part already holds the end point.
    /// </summary>
    static RouteCorner[] Concat(RouteCorner[] head, RouteCorner[] middle, params RouteCorner[] tail)
    {
        var all = new RouteCorner[head.Length + middle.Length + tail.Length];
        head.CopyTo(all, 0);
        middle.CopyTo(all, head.Length);
        tail.CopyTo(all, head.Length + middle.Length);
        return all;
    }
}
