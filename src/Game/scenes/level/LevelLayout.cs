using System.Numerics;
using Platform.Core;
using Platform.Packages.Paths;

namespace Game.Scenes.Level;

/// <summary>
/// The named points of the level scene's world, as empty entities under the "Layout" root, and the world's root
/// entities that levels show and hide. Field names follow the level hub's fields they feed.
/// </summary>
/// <remarks>
/// Vehicles by index of <see cref="cars"/> (start pose = the scene pose of that vehicle):
/// <code>
///  k  vehicle          start                                   driven in level
///  0  police car       police station compound (= position[0])  1, 5
///  1  quad bike        west of downtown, road z=0 (= position[1]) 2, 4
///  2  police jeep      Trailer1 deck, front slot (carposition[2]) cargo in 2-5 (input off)
///  3  police car       police compound, bay D                   spare
///  4  city bus         City2, bus stop on road z=270             parked in 19
///  5  police jeep      airport apron, by the cargo plane         7 (then parked on marker 17 in 19)
///  6  limousine        airport apron, by the cargo plane         8
///  7  quad bike        inside the cargo plane, front (marker 3)  parked in 5
///  8  police car       airport apron, west row                   shown 10-13
///  9  police car       airport apron, west row                   10, 13, 15
/// 10  police jeep      airport apron, west row                   11, 12
/// 11  limousine        airport perimeter road, south end          16
/// 12  police jeep      truck depot, beside Carlifter              18
/// 13  police car       south-west city, road x=-180               19
/// </code>
/// Destination markers (<see cref="Parkingmarkpoints"/>, index = level - 1):
/// <code>
///  0  L1   Trailer1 deck, middle slot (depot)          10  L11  police compound, bay B
///  1  L2   Trailer1 deck, rear slot (depot)            11  L12  Trailer2 deck, front slot (apron)
///  2  L3   airport apron, truck stop by the apron gate 12  L13  Trailer2 deck, middle slot (apron)
///  3  L4   cargo plane bay, front                      13  L14  airport apron truck stop
///  4  L5   cargo plane bay, rear                       14  L15  cargo plane bay, rear
///  5  L6   HQ city airstrip                            15  L16  perimeter road, north end
///  6  L7   Trailer2 deck, front slot (apron)           16  L17  jet parking stand, runway south end
///  7  L8   Trailer2 deck, middle slot (apron)          17  L18  City2 car park, bay 4
///  8  L9   City2 truck parking area                    18  L19  City2 car park, bay 5 (next to 17)
///  9  L10  police compound, bay A                      19  L20  Police Parking Compound, truck bay 2
/// </code>
/// Points on a truck deck are placed for the truck standing at its home spot; <see cref="Trailer1Deck"/> and
/// <see cref="Trailer2Deck"/> list them so the level set-up can parent them to the truck (keeping world pose) when
/// the truck is placed elsewhere.
/// </remarks>
internal sealed class LevelLayout
{
    public const int CarPositionCount = 15;
    public const int MarkerCount = 20;
    public const int CarCount = 14;

    /// <summary>The "Layout" root.</summary>
    public Entity Root = null!;

    /// <summary>Placement points of the level hub (see the table in the class remarks for what stands where).</summary>
    public readonly Transform[] carposition = new Transform[CarPositionCount];
    /// <summary>Where each level's destination marker stands; index = level - 1.</summary>
    public readonly Transform[] Parkingmarkpoints = new Transform[MarkerCount];
    /// <summary>Spawn points of the level start: [0] level 1 police car, [1] level 2 quad bike.</summary>
    public readonly Transform[] position = new Transform[2];
    /// <summary>Start pose of each vehicle of the hub's car list.</summary>
    public readonly Transform[] cars = new Transform[CarCount];
    /// <summary>Static copies of delivered vehicles.</summary>
    public readonly Transform[] dummycars = new Transform[5];
    public readonly Transform[] dummycars1 = new Transform[3];

    /// <summary>Transporter truck home spots: Trailer1 at the city truck depot, Trailer2 on the airport apron.</summary>
    public Transform Trailer1 = null!, Trailer2 = null!;
    /// <summary>The flown jet's start on the airport runway (south end, facing north) and the second aircraft's stand.</summary>
    public Transform Plane1 = null!, Plane2 = null!;
    /// <summary>Intro camera targets: police station, truck depot, cargo plane, runway, and the apron truck view.</summary>
    public Transform cam = null!, cam1 = null!, cam2 = null!, cam3 = null!, truck_cam3 = null!;

    /// <summary>Points riding on each truck's deck at its home spot.</summary>
    public readonly List<Transform> Trailer1Deck = new(), Trailer2Deck = new();

    /// <summary>Ground routes from each level's start to its marker along the roads, keyed by level (1 to 20; the
    /// flying levels 6 and 17 have none). Truck routes follow the road centre, car routes the right-hand lane.</summary>
    public readonly Dictionary<int, IReadOnlyList<Vector3>> Waypoints = new();

    // world roots
    public Entity World = null!;
    public Entity City2 = null!;
    public Entity Plane = null!;
    public Entity Carlifter = null!, Carlifter2 = null!;
    /// <summary>Collider sets of the flying levels 17 and 6; inactive until a level shows them.</summary>
    public Entity Colliders = null!, Colliders1 = null!;
    public Entity Traffic = null!;
    public readonly List<PathMover> TrafficCars = new();
    /// <summary>Where the parked cars stand (on the ground, in the middle of each).</summary>
    public readonly List<Vector3> ParkedCars = new();
}
