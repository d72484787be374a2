using System.Numerics;
using Game.Scenes.Prefabs;
using Platform.Rendering;

namespace Game.Scenes.Level;

internal sealed partial class LevelWorld
{
    /// <summary>Parked cars stand this far from the road's centre line, against the kerb.</summary>
    public const float ParkedOffset = 6.7f;
    /// <summary>No parked car within this distance of a level's route (a turning truck swings its trailer wide); beside a
    /// traffic lane they stand at the kerb, clear of the passing cars by most of a metre.</summary>
    public const float ParkedRouteClearance = 9.5f;
    /// <summary>Least distance from a parked car's middle to a traffic lane's centre line, m.</summary>
    const float TrafficKerbClearance = 2.2f;
    public static readonly Vector3 ParkedCarSize = new(1.9f, 1.45f, 4.4f);

    /// <summary>Cars parked along the kerbs of the city grids, solid, merged into the districts' scenery, on stretches no
    /// level's route uses.</summary>
    readonly record struct ParkedCar(Vector3 At, Quaternion Rotation, int Paint);

    // the kerbs, the routes and the loops never change: where the cars stand, and their meshes, are found once per process
    static readonly ParkedCar[]?[] Placed = new ParkedCar[]?[1];
    static readonly Mesh?[] ParkedTemplates = new Mesh?[Palette.CarPaints.Length];

    void ParkedCars(District main, District city2)
    {
        var placed = Placed[0] ??= PlaceParkedCars();
        float hi = RoadLines[^1];
        foreach (var car in placed)
        {
            var d = car.At.Z > hi + Half ? city2 : main;
            d.Solid.Append(ParkedTemplates[car.Paint] ??= ParkedCarMesh(Palette.CarPaints[car.Paint]), car.At, car.Rotation);
            var half = Vector3.Abs(Vector3.Transform(ParkedCarSize, car.Rotation)) / 2f;
            d.Collide(car.At + new Vector3(-half.X, 0.15f, -half.Z), car.At + new Vector3(half.X, ParkedCarSize.Y, half.Z));
            layout.ParkedCars.Add(car.At);
        }
    }

    ParkedCar[] PlaceParkedCars()
    {
        var cars = new List<ParkedCar>();
        var routes = new List<IReadOnlyList<Vector3>>(layout.Waypoints.Values);
        var loops = new List<IReadOnlyList<Vector3>>();
        for (int i = 0; i < TrafficLoopCount; i++) loops.Add(TrafficLoop(i));
        var rng = new Random(23);
        var crossZ = new float[RoadLines.Length + City2RoadLines.Length];
        RoadLines.CopyTo(crossZ, 0);
        City2RoadLines.CopyTo(crossZ, RoadLines.Length);

        void Street(Vector3 from, Vector3 to)
        {
            var along = Vector3.Normalize(to - from);
            var right = new Vector3(along.Z, 0f, -along.X);
            float length = Vector3.Distance(from, to);
            // right-hand traffic: a car on the right of the line faces along it, on the left against it
            foreach (float side in new[] { 1f, -1f })
                for (float s = 4f; s < length - 4f; s += 7.2f)
                {
                    if (rng.NextDouble() < 0.45) continue;
                    var at = from + along * s + right * (side * ParkedOffset);
                    if (Near(routes, at, ParkedRouteClearance) || Near(loops, at, TrafficKerbClearance)) continue;
                    var facing = side > 0 ? along : -along;
                    var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(facing.X, facing.Z));
                    cars.Add(new ParkedCar(at, rotation, rng.Next(Palette.CarPaints.Length)));
                }
        }

        float gap = Half + CornerCut + 2f;
        // streets along z between the crossings, and along x
        foreach (float x in RoadLines)
            for (int i = 0; i + 1 < crossZ.Length; i++)
                Street(V(x, RoadY, crossZ[i] + gap), V(x, RoadY, crossZ[i + 1] - gap));
        foreach (float z in crossZ)
            for (int i = 0; i + 1 < RoadLines.Length; i++)
                Street(V(RoadLines[i] + gap, RoadY, z), V(RoadLines[i + 1] - gap, RoadY, z));
        return cars.ToArray();
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static bool Near(List<IReadOnlyList<Vector3>> paths, Vector3 p, float distance)
    {
        float d2 = distance * distance;
        foreach (var path in paths)
            for (int i = 0; i + 1 < path.Count; i++)
            {
                if (MathF.Abs(path[i].X - p.X) > 40f || MathF.Abs(path[i].Z - p.Z) > 40f) continue; // points are a few metres apart
                Vector2 a = new(path[i].X, path[i].Z), b = new(path[i + 1].X, path[i + 1].Z), q = new(p.X, p.Z);
                var ab = b - a;
                float t = ab.LengthSquared() > 1e-6f ? Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
                if (Vector2.DistanceSquared(a + ab * t, q) < d2) return true;
            }
        return false;
    }

    /// <summary>A parked saloon in one colour, origin on the ground under its middle, +z forward.</summary>
    static Mesh ParkedCarMesh(Color paint)
    {
        var k = new BodyKit();
        k.Hull(-2.15f, 2.15f, 0.34f, 0.92f, 0.92f, 0.44f, 0.74f, [-1.33f, 1.33f], nose: 0.5f, tail: 0.25f, color: paint, innerHw: 0.6f);
        k.Cabin(-1.45f, -0.95f, 0.3f, 0.9f, 0.92f, 1.4f, 0.86f, 0.7f, paint);
        k.Bumpers(-2.15f, 2.15f, 0.46f, 0.92f, 0.18f);
        foreach (float z in new[] { -1.33f, 1.33f })
            foreach (float x in new[] { -0.78f, 0.78f })
                k.Trim.Tube(V(x, 0.33f, z), Vector3.UnitX, 0.33f, 0.24f, 7, Palette.Tyre);
        foreach (float x in new[] { -0.62f, 0.62f })
        {
            k.Trim.Polygon([V(x - 0.17f, 0.73f, 2.166f), V(x - 0.17f, 0.83f, 2.166f), V(x + 0.17f, 0.83f, 2.166f), V(x + 0.17f, 0.73f, 2.166f)],
                Vector3.UnitZ, Palette.Lamp);
            k.Trim.Polygon([V(x - 0.16f, 0.75f, -2.166f), V(x - 0.16f, 0.85f, -2.166f), V(x + 0.16f, 0.85f, -2.166f), V(x + 0.16f, 0.75f, -2.166f)],
                -Vector3.UnitZ, Palette.Red);
        }
        return k.Trim.TakeMeshes()[0];
    }
}
