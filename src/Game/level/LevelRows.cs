namespace Game.Level;

/// <summary>What a step of a level's set-up acts on: one of the hub's entities, or an entry of one of its lists.</summary>
internal enum LevelThing
{
    City2, Arrow, Trailer1, Trailer2, Plane, Plane1, Plane2, PlaneCamSwitch, Colliders, Colliders1,
    AircraftCanvas, KarCanvas, Carlifter, Carlifter2, Car, Marker, Dummy, Dummy1, Camera,
}

/// <summary>A step of a level's set-up.</summary>
internal enum LevelOp
{
    Show, Hide,
    /// <summary>Shows the vehicle's child <see cref="LevelStep.Name"/> and makes it the current arrow.</summary>
    Arrow,
    /// <summary>Takes the pose of placement point <see cref="LevelStep.Point"/>.</summary>
    Place,
    /// <summary>Takes the pose of marker <see cref="LevelStep.Point"/>.</summary>
    PlaceAtMarker,
    InputOn, InputOff, ControllerOn, ControllerOff, KinematicOn, KinematicOff,
    /// <summary>Only the height is frozen.</summary>
    FreezeHeight,
    /// <summary>Rides as cargo: untagged, no gravity, kinematic.</summary>
    Cargo,
    /// <summary>The main camera's far clip, <see cref="LevelStep.A"/> m.</summary>
    FarClip,
    Drive, Fly,
}

/// <summary>One step: an operation on a thing, with the operation's values.</summary>
internal readonly record struct LevelStep(LevelOp Op, LevelThing Thing, int Index = 0, int Point = 0, float? A = null, float? B = null, string? Name = null);

/// <summary>A level: the marker it is won in, whether any vehicle the markers accept wins it, and its set-up.</summary>
internal sealed record LevelRow(int Marker, bool AnyVehicleWins, LevelStep[] Steps);

/// <summary>
/// The twenty levels of the main game as data, index = level - 1: the set-up the level hub applies (read in order,
/// each step sets one state, a missing entity is skipped), the destination marker the guidance and the level scene
/// use, and the marker rule. The flying levels are 6 and 17.
/// </summary>
internal static class LevelRows
{
    static readonly LevelThing City2 = LevelThing.City2, WiredArrow = LevelThing.Arrow, Trailer1 = LevelThing.Trailer1,
        Trailer2 = LevelThing.Trailer2, Plane = LevelThing.Plane, Plane1 = LevelThing.Plane1, Plane2 = LevelThing.Plane2,
        PlaneCamSwitch = LevelThing.PlaneCamSwitch, Colliders = LevelThing.Colliders, Colliders1 = LevelThing.Colliders1,
        AircraftCanvas = LevelThing.AircraftCanvas, KarCanvas = LevelThing.KarCanvas, Carlifter = LevelThing.Carlifter,
        Carlifter2 = LevelThing.Carlifter2;

    public static readonly LevelRow[] All =
    {
        /* 1 */ Row(0, false, Hide(City2), Show(WiredArrow), Show(Trailer1), Show(Marker(0)), Show(Car(0)), Drive(Car(0))),
        /* 2 */ Row(1, false, Hide(City2), Arrow(Car(1), "Arrow"), Show(Car(0)), Show(Car(2)), Step(LevelOp.Cargo, Car(0)),
                    Place(Car(0), 0), Show(Marker(1)), Show(Car(1)), Drive(Car(1), 8.4f, 5f)),
        /* 3 */ Row(2, false, Show(Car(2)), Hide(City2), Step(LevelOp.KinematicOff, Trailer1), Arrow(Trailer1, "Arrow"),
                    Hide(Carlifter), Show(Marker(2)), Drive(Trailer1, 24f, 15f)),
        /* 4 */ Row(3, false, Hide(City2), Arrow(Car(1), "Arrow1"), Place(Car(1), 1), Show(Car(1)), Place(Car(2), 2),
                    Step(LevelOp.InputOff, Car(2)), Hide(Marker(2)), Show(Marker(3)), Drive(Car(1), 8.4f, 5f)),
        /* 5 */ Row(4, true, Hide(City2), Arrow(Car(0), "Arrow1"), Show(Car(2)), Show(Car(0)), Place(Car(0), 0),
                    Place(Car(2), 2), Step(LevelOp.InputOff, Car(2)), Show(Car(7)), Show(Marker(4)), Drive(Car(0))),
        /* 6 */ Row(5, false, Arrow(Plane1, "Arrow"), Hide(Plane), Hide(Plane2), Hide(Car(2)), Show(PlaneCamSwitch),
                    Hide(KarCanvas), Show(Colliders1), Show(AircraftCanvas), FarClip(1500f), Show(Plane1), Show(Marker(5)),
                    Fly(Plane1, 60f, 20f)),
        /* 7 */ Row(6, true, Hide(Marker(5)), Show(Marker(6)), Arrow(Car(5), "Arrow"), Show(Plane), Show(Trailer2),
                    Step(LevelOp.KinematicOn, Trailer2), Show(Car(5)), Hide(Car(2)), Show(Dummy1(0)),
                    Step(LevelOp.FreezeHeight, Dummy1(1)), Drive(Car(5))),
        /* 8 */ Row(7, false, Arrow(Car(6), "Arrow"), Show(Dummy(3)), Show(Plane), Show(Trailer2), Hide(Car(5)), Show(Car(6)),
                    Hide(Car(2)), Step(LevelOp.KinematicOn, Trailer2), Hide(Marker(6)), Show(Marker(7)),
                    Step(LevelOp.FreezeHeight, Dummy1(1)), Drive(Car(6), 8.4f, 5f), Step(LevelOp.ControllerOn, Car(6))),
        /* 9 */ Row(8, false, Arrow(Trailer2, "Arrow"), Show(Trailer2), Show(Dummy(3)), Hide(Car(2)), Show(Dummy(4)),
                    Show(Marker(8)), Hide(Carlifter2), Step(LevelOp.ControllerOn, Trailer2), Drive(Trailer2, 24f, 15f)),
        /* 10 */ Row(9, false, Arrow(Car(9), "Arrow"), Show(Car(8)), Show(Car(9)), Hide(Car(2)), Show(Marker(9)),
                    Hide(Dummy1(1)), Show(Dummy(0)), Drive(Car(9), 8.4f, 5f)),
        /* 11 */ Row(10, true, Arrow(Car(10), "Arrow"), Hide(Car(2)), Hide(Car(9)), Show(Dummy1(2)), Show(Car(8)),
                    Show(Marker(10)), Show(Car(10)), Step(LevelOp.ControllerOn, Car(10)), Drive(Car(10))),
        /* 12 */ Row(11, true, Arrow(Car(10), "Arrow1"), Show(Car(8)), Show(Car(10)), Place(Car(8), 6), Place(Car(10), 5),
                    Step(LevelOp.ControllerOn, Car(10)), Hide(Trailer1), Show(Marker(11)), Drive(Car(10))),
        /* 13 */ Row(12, false, Show(Car(8)), Show(Car(10)), Show(Car(9)), Place(Car(9), 7), Place(Car(8), 6),
                    Arrow(Car(9), "Arrow1"), Step(LevelOp.ControllerOff, Car(10)), Show(Marker(12)), Drive(Car(9))),
        /* 14 */ Row(13, false, Hide(Carlifter2), Arrow(Trailer2, "Arrow1"), Show(Dummy(3)), Show(Dummy(4)), Show(Trailer2),
                    Place(Trailer2, 6), Step(LevelOp.ControllerOn, Trailer2), Show(Marker(13)), Drive(Trailer2, 24f, 15f)),
        /* 15 */ Row(14, false, Arrow(Car(9), "Arrow2"), Show(Car(9)), Place(Car(9), 9), Show(Marker(14)), Drive(Car(9))),
        /* 16 */ Row(15, true, Arrow(Car(11), "Arrow"), Show(Car(11)), Show(Dummy1(0)), Place(Car(11), 8),
                    Step(LevelOp.ControllerOn, Car(11)), Show(Marker(15)), Drive(Car(11))),
        /* 17 */ Row(16, false, Arrow(Plane1, "Arrow1"), Hide(Trailer2), Hide(Dummy(1)), Show(Plane1), Show(PlaneCamSwitch),
                    Place(Plane1, 10), Hide(Plane2), Hide(KarCanvas), Show(AircraftCanvas), FarClip(1500f), Show(Marker(16)),
                    Fly(Plane1, 60f, 20f), Show(Colliders)),
        /* 18 */ Row(17, true, Arrow(Car(12), "Arrow"), Place(Car(12), 12), Show(Dummy(2)), Show(Car(12)), Show(Marker(17)),
                    Step(LevelOp.InputOff, Trailer1), Drive(Car(12)), Hide(Carlifter)),
        /* 19 */ Row(18, false, Show(Car(5)), new LevelStep(LevelOp.PlaceAtMarker, LevelThing.Car, 5, Point: 17),
                    Step(LevelOp.ControllerOff, Car(5)), Arrow(Car(13), "Arrow1"), Place(Car(13), 14), Show(Car(13)),
                    Show(Car(4)), Show(Plane2), Show(Marker(18)), Drive(Car(13))),
        /* 20 */ Row(19, false, Arrow(Trailer1, "Arrow2"), Show(Trailer1), Step(LevelOp.KinematicOff, Trailer1),
                    Hide(Carlifter), Show(Plane2), Show(Marker(19)), Place(Trailer1, 13), Drive(Trailer1, 24f, 15f)),
    };

    /// <summary>The row of a level, or null outside 1 to 20.</summary>
    public static LevelRow? Of(int level) => level >= 1 && level <= All.Length ? All[level - 1] : null;

    // ---- the table's vocabulary ----

    static LevelRow Row(int marker, bool anyVehicleWins, params LevelStep[] steps) => new(marker, anyVehicleWins, steps);

    static (LevelThing, int) Car(int i) => (LevelThing.Car, i);
    static (LevelThing, int) Marker(int i) => (LevelThing.Marker, i);
    static (LevelThing, int) Dummy(int i) => (LevelThing.Dummy, i);
    static (LevelThing, int) Dummy1(int i) => (LevelThing.Dummy1, i);

    static LevelStep Step(LevelOp op, LevelThing thing) => new(op, thing);
    static LevelStep Step(LevelOp op, (LevelThing Thing, int Index) item) => new(op, item.Thing, item.Index);
    static LevelStep Show(LevelThing thing) => Step(LevelOp.Show, thing);
    static LevelStep Show((LevelThing, int) item) => Step(LevelOp.Show, item);
    static LevelStep Hide(LevelThing thing) => Step(LevelOp.Hide, thing);
    static LevelStep Hide((LevelThing, int) item) => Step(LevelOp.Hide, item);
    static LevelStep Arrow(LevelThing vehicle, string name) => new(LevelOp.Arrow, vehicle, Name: name);
    static LevelStep Arrow((LevelThing Thing, int Index) car, string name) => new(LevelOp.Arrow, car.Thing, car.Index, Name: name);
    static LevelStep Place(LevelThing vehicle, int point) => new(LevelOp.Place, vehicle, Point: point);
    static LevelStep Place((LevelThing Thing, int Index) car, int point) => new(LevelOp.Place, car.Thing, car.Index, point);
    static LevelStep FarClip(float metres) => new(LevelOp.FarClip, LevelThing.Camera, A: metres);
    static LevelStep Drive(LevelThing vehicle, float? distance = null, float? height = null) =>
        new(LevelOp.Drive, vehicle, A: distance, B: height);
    static LevelStep Drive((LevelThing Thing, int Index) car, float? distance = null, float? height = null) =>
        new(LevelOp.Drive, car.Thing, car.Index, A: distance, B: height);
    static LevelStep Fly(LevelThing plane, float distance, float height) => new(LevelOp.Fly, plane, A: distance, B: height);
}
