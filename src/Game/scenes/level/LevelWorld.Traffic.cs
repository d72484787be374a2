using System.Numerics;
using Platform.Core;
using Platform.Packages.Paths;
using Platform.Physics;
using Platform.Rendering;

namespace Game.Scenes.Level;

internal sealed partial class LevelWorld
{
    /// <summary>Corner radius of the right turns round a block, m (keeps the car's inner side on the road).</summary>
    const float BlockLoopRadius = 10f;
    /// <summary>Cars per block loop: the police station and the truck depot see less traffic.</summary>
    const int CarsPerBlock = 2, CarsPerQuietBlock = 1, CarsPerCity2Block = 1, OuterRingCars = 8;

    /// <summary>Traffic loops: one clockwise round every block of both city grids on the lane beside the block (right
    /// turns only, so no two loops cross at a junction), and one anticlockwise round the main city on the outer lanes.
    /// Corners on the right-hand lane, corner radius, cars on it, speed in m/s, and whether it belongs to City2.</summary>
    static readonly (Vector3[] Corners, float Radius, int Cars, float Speed, bool InCity2)[] TrafficLoops = BuildLoops();

    static (Vector3[] Corners, float Radius, int Cars, float Speed, bool InCity2)[] BuildLoops()
    {
        var loops = new List<(Vector3[], float, int, float, bool)>();
        const float o = LaneOffset;
        void Block(float x0, float z0, float x1, float z1, int cars, bool city2) => loops.Add((
            new[] { V(x0 + o, 0f, z0 + o), V(x0 + o, 0f, z1 - o), V(x1 - o, 0f, z1 - o), V(x1 - o, 0f, z0 + o) },
            BlockLoopRadius, cars, 8f + 0.25f * (loops.Count % 5), city2));
        for (int bx = 0; bx + 1 < RoadLines.Length; bx++)
            for (int bz = 0; bz + 1 < RoadLines.Length; bz++)
            {
                bool quiet = bx == 0 && bz == 0 || bx == 3 && bz == 3; // police station, truck depot
                Block(RoadLines[bx], RoadLines[bz], RoadLines[bx + 1], RoadLines[bz + 1], quiet ? CarsPerQuietBlock : CarsPerBlock, false);
            }
        var zLines = new[] { RoadLines[^1], City2RoadLines[0], City2RoadLines[1] };
        for (int bx = 0; bx + 1 < RoadLines.Length; bx++)
            for (int bz = 0; bz + 1 < zLines.Length; bz++)
                Block(RoadLines[bx], zLines[bz], RoadLines[bx + 1], zLines[bz + 1], CarsPerCity2Block, true);
        float e = RoadLines[^1] + o;
        // tight corners: round the city's corners a car keeps to the outer edge of the junction
        loops.Add((new[] { V(e, 0f, -e), V(e, 0f, e), V(-e, 0f, e), V(-e, 0f, -e) }, 7f, OuterRingCars, 10f, false));
        return loops.ToArray();
    }

    /// <summary>The closed route of traffic loop <paramref name="index"/>.</summary>
    public static List<Vector3> TrafficLoop(int index)
    {
        var loop = TrafficLoops[index];
        var corners = new RouteCorner[loop.Corners.Length];
        for (int i = 0; i < corners.Length; i++) corners[i] = new RouteCorner(loop.Corners[i], loop.Radius);
        return RoutePath.Build(corners, 4f, closed: true);
    }

    public static int TrafficLoopCount => TrafficLoops.Length;

    /// <summary>Whether traffic loop <paramref name="index"/> runs in City2 (shown and hidden with it).</summary>
    public static bool TrafficLoopInCity2(int index) => TrafficLoops[index].InCity2;

    /// <summary>Traffic cars in all: what the loops carry.</summary>
    public static int TrafficCarCount
    {
        get
        {
            int n = 0;
            foreach (var l in TrafficLoops) n += l.Cars;
            return n;
        }
    }

    void Traffic()
    {
        layout.Traffic = engine.CreateEntity("Traffic");
        var city2Traffic = engine.CreateEntity("Traffic", layout.City2);
        int paint = 0;
        for (int l = 0; l < TrafficLoops.Length; l++)
        {
            var loop = TrafficLoops[l];
            var route = TrafficLoop(l);
            for (int c = 0; c < loop.Cars; c++)
            {
                // spread round the loop, the first car of each loop a little way from the loop's start
                int offset = (c * route.Count / loop.Cars + 7 * l) % route.Count;
                var car = engine.CreateEntity("Traffic Car", loop.InCity2 ? city2Traffic : layout.Traffic);
                car.Tag = TrafficTag;
                car.Transform.Position = route[offset];
                int p = paint++ % Palette.CarPaints.Length;
                car.AddComponent<MeshRenderer>().Set(ParkedTemplates[p] ??= ParkedCarMesh(Palette.CarPaints[p]), solidMaterial);
                var body = car.AddComponent<Rigidbody>();
                body.IsKinematic = true;
                body.UseGravity = false;
                body.Mass = 1400f;
                var box = car.AddComponent<BoxCollider>();
                box.Center = V(0f, 0.85f, 0f);
                box.Size = V(1.9f, 1.5f, 4.4f);
                var mover = car.AddComponent<PathMover>();
                // the loop from the car's place on round to it again (copied whole: a loop over the points here would
                // have the runtime recompile this method on the stack in the middle of a load)
                var points = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(route);
                mover.Points.AddRange(points[offset..]);
                mover.Points.AddRange(points[..offset]);
                mover.EndMode = PathEndMode.Loop;
                mover.Speed = loop.Speed;
                mover.MoveInFixedStep = true;
                mover.FaceAlongPath = true;
                mover.TurnSpeed = 180f;
                layout.TrafficCars.Add(mover);
            }
        }
    }
}
