using System.Numerics;
using Platform.Maths;

namespace Game.Scenes.Bikes;

/// <summary>One course: where the bikes start, the ridden line, the gates in order, the finish, the clock and the
/// shape of the ground.</summary>
internal sealed class CourseLayout
{
    public required int Number;
    public required string Title, Statement;
    public required int TimeLimit;
    public required Vector3 Start;
    public required float StartYaw;
    /// <summary>The line a rider follows, start to finish, on the ground.</summary>
    public required Vector3[] Route;
    public required Vector3[] Gates;
    public required Vector3 Finish;
    public required float TrackWidth;
    /// <summary>Bounds of the ground: x from, x to, z from, z to.</summary>
    public required (float X0, float X1, float Z0, float Z1) Area;
    /// <summary>Height of the ground at (x, z); null for flat ground.</summary>
    public Func<float, float, float>? Height;
    /// <summary>Jump ramps: foot on the ground, direction uphill (flat), width, length, height.</summary>
    public (Vector3 Foot, Vector3 Uphill, float Width, float Length, float Rise)[] Ramps = [];
    public bool City;

    public float GroundAt(float x, float z) => Height?.Invoke(x, z) ?? 0f;

    public static CourseLayout For(int course) => course switch
    {
        1 => DirtTrack(),
        2 => HillClimb(),
        _ => CityLoop(),
    };

    /// <summary>Out along a straight with a jump, round a wide bend, back along the other straight over a second jump.</summary>
    static CourseLayout DirtTrack()
    {
        var route = new List<Vector3> { new(0, 0, 0), new(0, 0, 40), new(0, 0, 70) };
        for (int i = 1; i <= 11; i++)
        {
            float a = MathF.PI * i / 12f;
            route.Add(new Vector3(30f - 30f * MathF.Cos(a), 0f, 70f + 30f * MathF.Sin(a)));
        }
        route.AddRange([new(60, 0, 70), new(60, 0, 40), new(60, 0, -6)]);
        return new CourseLayout
        {
            Number = 1,
            Title = "DIRT TRACK",
            Statement = "Ride the dirt track: clear both jumps, pass the three gates and cross the finish line.",
            TimeLimit = 120,
            Start = new Vector3(0f, 0f, -6f),
            StartYaw = 0f,
            Route = route.ToArray(),
            Gates = [new(0, 0, 62), new(30, 0, 100), new(60, 0, 64)],
            Finish = new Vector3(60f, 0f, 8f),
            TrackWidth = 13f,
            Area = (-30f, 90f, -25f, 125f),
            Ramps =
            [
                (new Vector3(0, 0, 26), Vector3.UnitZ, 6f, 6f, 0.9f),
                (new Vector3(60, 0, 48), -Vector3.UnitZ, 6f, 6f, 0.9f),
            ],
        };
    }

    /// <summary>A valley road over two hills.</summary>
    static CourseLayout HillClimb()
    {
        static float RoadX(float z) => 14f * MathF.Sin(z * MathF.PI / 130f);
        static float Hill(float z) => 9f * MathF.Pow(MathF.Sin(z * MathF.PI / 130f), 2f);
        static float H(float x, float z)
        {
            float off = MathF.Abs(x - RoadX(Math.Clamp(z, 0f, 260f))) - 8f;
            float bank = off > 0f ? off * 0.45f : 0f;
            return Hill(Math.Clamp(z, 0f, 260f)) + MathF.Min(bank, 14f);
        }
        var route = new List<Vector3>();
        for (float z = 0f; z <= 256f; z += 8f) route.Add(new Vector3(RoadX(z), Hill(z), z));
        Vector3 At(float z) => new(RoadX(z), Hill(z), z);
        return new CourseLayout
        {
            Number = 2,
            Title = "HILL CLIMB",
            Statement = "Climb over both hills on the valley road, pass the three gates and reach the finish.",
            TimeLimit = 150,
            Start = new Vector3(0f, 0f, -8f),
            StartYaw = 0f,
            Route = route.ToArray(),
            Gates = [At(65f), At(130f), At(195f)],
            Finish = At(250f),
            TrackWidth = 12f,
            Area = (-50f, 50f, -30f, 290f),
            Height = H,
        };
    }

    /// <summary>Once round a city block and back over the start line.</summary>
    static CourseLayout CityLoop()
    {
        var route = new List<Vector3> { new(0, 0, 4) };
        void Corner(Vector3 c, float fromDeg)
        {
            for (int i = 0; i <= 6; i++)
            {
                float a = (fromDeg - 90f * i / 6f) * MathF.PI / 180f;
                route.Add(c + 8f * new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)));
            }
        }
        route.Add(new(0, 0, 88));
        Corner(new Vector3(8, 0, 92), 180f);
        route.Add(new(72, 0, 100));
        Corner(new Vector3(72, 0, 92), 90f);
        route.Add(new(80, 0, 8));
        Corner(new Vector3(72, 0, 8), 0f);
        route.Add(new(8, 0, 0));
        Corner(new Vector3(8, 0, 8), -90f);
        route.Add(new(0, 0, 34));
        return new CourseLayout
        {
            Number = 3,
            Title = "CITY LOOP",
            Statement = "Ride once round the city block: pass the three gates and cross the start line again.",
            TimeLimit = 150,
            Start = new Vector3(0f, 0f, 4f),
            StartYaw = 0f,
            Route = route.ToArray(),
            Gates = [new(40, 0, 100), new(80, 0, 50), new(40, 0, 0)],
            Finish = new Vector3(0f, 0f, 26f),
            TrackWidth = 12f,
            Area = (-40f, 120f, -40f, 140f),
            City = true,
        };
    }

    /// <summary>Heading (degrees about y) of the route at its point nearest to <paramref name="p"/>.</summary>
    public float HeadingAt(Vector3 p)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < Route.Length - 1; i++)
        {
            float d = Vector3.DistanceSquared(Route[i], p);
            if (d < bestD) { bestD = d; best = i; }
        }
        Vector3 dir = Route[Math.Min(best + 1, Route.Length - 1)] - Route[best];
        return MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI;
    }
}
