using System.Numerics;

namespace Game.Level;

/// <summary>
/// Where a vehicle is along a level's route, on the ground plane: the route is a polyline ending at the destination,
/// the vehicle's place on it is its nearest point, searched a few segments around the last one so that a road that
/// comes back near itself does not make it jump, and over the whole route when the vehicle has left it. Allocates
/// only when given a new route.
/// </summary>
internal sealed class RouteProgress
{
    /// <summary>Farther than this from the route, the whole route is searched again, m.</summary>
    public float OffRoute = 40f;

    Vector3[] points = [];
    float[] start = [];
    int segment;
    bool placed;

    /// <summary>Length of the route, m (0 without one).</summary>
    public float Length { get; private set; }
    /// <summary>Distance along the route of the vehicle's nearest point on it, m.</summary>
    public float Along { get; private set; }
    /// <summary>Distance from the vehicle to the route, on the ground, m.</summary>
    public float Off { get; private set; }
    /// <summary>What is left to drive: along the rest of the route, plus the way back onto it.</summary>
    public float Remaining => MathF.Max(0f, Length - Along) + Off;
    public bool HasRoute => points.Length >= 2;
    public ReadOnlySpan<Vector3> Points => points;

    /// <summary>The route to follow; the destination is added as its last point when the route stops short of it.</summary>
    public void SetRoute(IReadOnlyList<Vector3>? route, Vector3? destination)
    {
        int n = route?.Count ?? 0;
        bool add = destination is { } d && (n == 0 || Flat(route![n - 1] - d) > 1f);
        points = new Vector3[n + (add ? 1 : 0)];
        for (int i = 0; i < n; i++) points[i] = route![i];
        if (add) points[^1] = destination!.Value;
        start = new float[points.Length];
        Length = 0f;
        for (int i = 1; i < points.Length; i++)
        {
            Length += MathF.Sqrt(Flat(points[i] - points[i - 1]));
            start[i] = Length;
        }
        segment = 0;
        placed = false;
        Along = Off = 0f;
    }

    public void Update(Vector3 position)
    {
        if (points.Length == 0) { Along = Off = 0f; return; }
        if (points.Length == 1) { Along = 0f; Off = MathF.Sqrt(Flat(points[0] - position)); return; }
        int segments = points.Length - 1;
        int from = placed ? Math.Max(0, segment - 1) : 0, to = placed ? Math.Min(segments - 1, segment + 6) : segments - 1;
        Nearest(position, from, to, out int best, out float t, out float d2);
        if (placed && d2 > OffRoute * OffRoute) Nearest(position, 0, segments - 1, out best, out t, out d2);
        placed = true;
        segment = best;
        Along = start[best] + t * MathF.Sqrt(Flat(points[best + 1] - points[best]));
        Off = MathF.Sqrt(d2);
    }

    /// <summary>The point of the route at a distance along it (clamped to its ends).</summary>
    public Vector3 PointAt(float along)
    {
        if (points.Length == 0) return Vector3.Zero;
        if (along <= 0f || points.Length == 1) return points[0];
        if (along >= Length) return points[^1];
        int i = Math.Max(segment, 0);
        while (i > 0 && start[i] > along) i--;
        while (i + 1 < points.Length - 1 && start[i + 1] <= along) i++;
        float len = start[i + 1] - start[i];
        float k = len > 1e-5f ? (along - start[i]) / len : 0f;
        return Vector3.Lerp(points[i], points[i + 1], k);
    }

    void Nearest(Vector3 p, int from, int to, out int best, out float bestT, out float bestD2)
    {
        best = from; bestT = 0f; bestD2 = float.MaxValue;
        for (int i = from; i <= to; i++)
        {
            Vector3 a = points[i], b = points[i + 1];
            float ex = b.X - a.X, ez = b.Z - a.Z, px = p.X - a.X, pz = p.Z - a.Z;
            float l2 = ex * ex + ez * ez;
            float t = l2 > 1e-8f ? Math.Clamp((px * ex + pz * ez) / l2, 0f, 1f) : 0f;
            float dx = px - t * ex, dz = pz - t * ez, d2 = dx * dx + dz * dz;
            // ties go to the later segment: at a corner the vehicle has reached the next leg
            if (d2 <= bestD2 + 1e-6f) { best = i; bestT = t; bestD2 = d2; }
        }
    }

    static float Flat(Vector3 v) => v.X * v.X + v.Z * v.Z;
}
