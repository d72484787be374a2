using Game.Flow;
using Game.Vehicles;
using Platform.Packages.Vehicles;

namespace Game.Scenes.Lift;

/// <summary>
/// The fifteen lift levels' data: three chapters of five, each loading nine cars onto one truck. Level n of a chapter
/// starts at the car and bay of the main menu's reset table; each car has its deck on the truck (even cars but the
/// last on the lower deck, the others on the upper), and a bay's destination height is the deck of the car that rides
/// it in the level.
/// </summary>
internal static class LiftLevels
{
    public const int CarsPerChapter = 9;
    public const int Pattern = 3;

    /// <summary>Deck tops of the truck above the ground, m, and the lift's five heights (buttons 1 to 5).</summary>
    public const float LowerDeck = 1.3f, UpperDeck = 3.7f;
    public static readonly float[] Heights = [LowerDeck, 2.5f, UpperDeck, 4.9f, 6.1f];

    public static readonly int[] CarCount = [0, 2, 4, 6, 8, 0, 2, 4, 6, 8, 0, 2, 4, 6, 8];
    public static readonly int[] LiftCount = [0, 2, 1, 0, 2, 0, 2, 1, 0, 2, 0, 2, 1, 0, 2];

    /// <summary>Which controller a lift level carries.</summary>
    public enum Variant { Standard, SingleLift, Old }

    public static Variant VariantOf(int level) => LiftRoles.SceneOf(level) switch
    {
        LiftRoles.SingleLiftLevel => Variant.SingleLift,
        LiftRoles.OldLiftLevel => Variant.Old,
        _ => Variant.Standard,
    };

    public static int Chapter(int level) => (level - 1) / 5 + 1;

    /// <summary>Police cars in chapters 1 and 3, jeeps in chapter 2.</summary>
    public static VehiclePreset CarPreset(int level) => Chapter(level) == 2 ? VehiclePreset.Jeep : VehiclePreset.PoliceCar;

    public static bool UpperDeckCar(int car) => car % 2 == 1 || car == 8;

    /// <summary>Slot of a car on its deck, 0 at the front.</summary>
    public static int Slot(int car) => UpperDeckCar(car) ? (car == 8 ? 4 : car / 2) : car / 2;

    /// <summary>The cars a level loads, with their bays, from its stored start.</summary>
    public static IEnumerable<(int Car, int Bay)> Loads(int level, Variant variant)
    {
        int car = variant == Variant.SingleLift ? 0 : CarCount[level - 1];
        int bay = variant == Variant.SingleLift ? 0 : LiftCount[level - 1];
        int count = variant == Variant.SingleLift ? 3 * SingleLiftRounds : CarController.TruckLeaves(level) ? 1 : 2;
        for (int i = 0; i < count && car < CarsPerChapter; i++)
        {
            yield return (car, bay);
            car++;
            bay = (bay + 1) % 3;
        }
    }

    /// <summary>Rounds of three cars the single-lift level loads.</summary>
    public const int SingleLiftRounds = 1;

    /// <summary>The deck height each bay is to reach in the level (the lower deck where no car rides it).</summary>
    public static float[] Destinations(int level, Variant variant)
    {
        var d = new[] { LowerDeck, LowerDeck, LowerDeck };
        foreach (var (car, bay) in Loads(level, variant)) d[bay] = UpperDeckCar(car) ? UpperDeck : LowerDeck;
        return d;
    }

    /// <summary>The briefing's mission index for a lift level: "Park Two Cars/Jeep/Limo on Truck" for the loading
    /// levels of chapters 1 to 3, "Follow Arrow, Drive Truck to Destination" for their truck levels.</summary>
    public static int MissionIndex(int level)
    {
        int chapter = Chapter(level);
        bool truck = CarController.TruckLeaves(level);
        return truck ? 5 * (chapter - 1) + 2 : chapter == 1 ? 1 : 5 * (chapter - 1);
    }
}
