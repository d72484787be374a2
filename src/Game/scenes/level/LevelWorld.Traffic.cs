using System.Numerics;
using Platform.Core;
using Platform.Packages.Paths;
using Platform.Physics;
using Platform.Rendering;

namespace Game.Scenes.Level;

internal sealed partial class LevelWorld
{
    /// <summary>Traffic loops (clockwise ones keep to right turns, the outer one runs anticlockwise): corners on the
    /// right-hand lane, corner radius, cars on it, speed in m/s, and whether the loop belongs to City2.</summary>
    static readonly (Vector3[] Corners, float Radius, int Cars, float Speed, bool InCity2)[] TrafficLoops =
    {
        // inner ring round downtown, clockwise
        (new[] { V(-86f, 0f, -86f), V(-86f, 0f, 86f), V(86f, 0f, 86f), V(86f, 0f, -86f) }, 14f, 2, 9f, false),
        // outer ring along the city edge, anticlockwise
        (new[] { V(184f, 0f, -184f), V(184f, 0f, 184f), V(-184f, 0f, 184f), V(-184f, 0f, -184f) }, 18f, 2, 10f, false),
        // City2 ring, clockwise
        (new[] { V(-86f, 0f, 274f), V(-86f, 0f, 356f), V(86f, 0f, 356f), V(86f, 0f, 274f) }, 14f, 1, 8f, true),
    };

    /// <summary>The closed route of traffic loop <paramref name="index"/>.</summary>
    public static List<Vector3> TrafficLoop(int index)
    {
        var loop = TrafficLoops[index];
        var corners = new RouteCorner[loop.Corners.Length];
        for (int i = 0; i < corners.Length; i++) corners[i] = new RouteCorner(loop.Corners[i], loop.Radius);
        return RoutePath.Build(corners, 4f, closed: true);
    }

    public static int TrafficLoopCount => TrafficLoops.Length;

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
                int offset = c * route.Count / loop.Cars;
                var car = engine.CreateEntity("Traffic Car", loop.InCity2 ? city2Traffic : layout.Traffic);
                car.Tag = TrafficTag;
                car.Transform.Position = route[offset];
                car.AddComponent<MeshRenderer>().Set(CarMesh(Palette.CarPaints[paint++ % Palette.CarPaints.Length]), solidMaterial);
                var body = car.AddComponent<Rigidbody>();
                body.IsKinematic = true;
                body.UseGravity = false;
                body.Mass = 1400f;
                var box = car.AddComponent<BoxCollider>();
                box.Center = V(0f, 0.85f, 0f);
                box.Size = V(1.9f, 1.5f, 4.4f);
                var mover = car.AddComponent<PathMover>();
                for (int k = 0; k < route.Count; k++) mover.Points.Add(route[(offset + k) % route.Count]);
                mover.EndMode = PathEndMode.Loop;
                mover.Speed = loop.Speed;
                mover.MoveInFixedStep = true;
                mover.FaceAlongPath = true;
                mover.TurnSpeed = 180f;
                layout.TrafficCars.Add(mover);
            }
        }
    }

    readonly Dictionary<Color, Mesh> carMeshes = new();

    /// <summary>A small saloon, origin on the ground under its middle, +z forward.</summary>
    Mesh CarMesh(Color paint)
    {
        if (carMeshes.TryGetValue(paint, out var mesh)) return mesh;
        var b = new MeshBatch("Traffic Car");
        b.Box(V(0f, 0.62f, 0f), V(1.86f, 0.62f, 4.3f), paint);
        b.Box(V(0f, 1.18f, -0.3f), V(1.66f, 0.52f, 2.2f), paint);
        b.Box(V(0f, 1.17f, 0.82f), V(1.56f, 0.44f, 0.05f), Palette.Glass);
        b.Box(V(0f, 1.17f, -1.42f), V(1.56f, 0.4f, 0.05f), Palette.Glass);
        b.Box(V(0f, 1.17f, -0.3f), V(1.7f, 0.36f, 1.9f), Palette.Glass);
        b.Box(V(0f, 0.5f, 2.16f), V(1.7f, 0.2f, 0.06f), Palette.Lamp);
        b.Box(V(0f, 0.55f, -2.16f), V(1.7f, 0.16f, 0.06f), Palette.Red);
        foreach (var (x, z) in new[] { (-0.86f, 1.35f), (0.86f, 1.35f), (-0.86f, -1.35f), (0.86f, -1.35f) })
            b.Tube(V(x, 0.34f, z), Vector3.UnitX, 0.34f, 0.28f, 10, Palette.Tyre);
        mesh = b.TakeMeshes()[0];
        carMeshes[paint] = mesh;
        return mesh;
    }
}
