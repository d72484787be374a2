using System.Numerics;

namespace Game.Scenes.Level;

/// <summary>A corner of a route: the point where two straight legs meet, rounded off with <see cref="Radius"/>.</summary>
internal readonly record struct RouteCorner(Vector3 Point, float Radius = 0f)
{
    public static implicit operator RouteCorner(Vector3 p) => new(p);
}

/// <summary>Turns a polyline of corners into evenly spaced points with rounded corners.</summary>
internal static class RoutePath
{
    /// <summary>Points along the legs at most <paramref name="spacing"/> apart; each inner corner becomes a circular arc
    /// of its radius (shrunk to fit when the legs are too short). The first and last corners are kept exactly.</summary>
    public static List<Vector3> Build(IReadOnlyList<RouteCorner> corners, float spacing = 6f, bool closed = false)
    {
        int n = corners.Count;
        var outPts = new List<Vector3>();
        if (n == 0) return outPts;
        if (n == 1) { outPts.Add(corners[0].Point); return outPts; }

        // each corner becomes (entry point, arc points..., exit point)
        var entries = new Vector3[n];
        var exits = new Vector3[n];
        var arcs = new List<Vector3>[n];
        for (int i = 0; i < n; i++)
        {
            Vector3 p = corners[i].Point;
            entries[i] = exits[i] = p;
            arcs[i] = new List<Vector3>();
            bool inner = closed || (i > 0 && i < n - 1);
            if (!inner || corners[i].Radius <= 0f) continue;
            Vector3 prev = corners[(i - 1 + n) % n].Point, next = corners[(i + 1) % n].Point;
            Vector3 a = prev - p, b = next - p;
            float la = a.Length(), lb = b.Length();
            if (la < 1e-4f || lb < 1e-4f) continue;
            a /= la; b /= lb;
            float cos = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
            float theta = MathF.Acos(cos); // angle between the legs at the corner
            if (theta > MathF.PI - 1e-3f) continue; // straight on
            float half = theta / 2f;
            float r = corners[i].Radius;
            float t = r / MathF.Tan(half); // distance from the corner to the tangent points
            // a leg is shared with the neighbouring corner's arc unless that corner is an end of an open route
            bool prevRounds = closed || (i - 1 > 0 && corners[i - 1].Radius > 0f);
            bool nextRounds = closed || (i + 1 < n - 1 && corners[i + 1].Radius > 0f);
            float tMax = MathF.Min(prevRounds ? la / 2f : la, nextRounds ? lb / 2f : lb);
            if (t > tMax) { t = tMax; r = t * MathF.Tan(half); }
            Vector3 p0 = p + a * t, p1 = p + b * t;
            Vector3 bis = Vector3.Normalize(a + b);
            Vector3 centre = p + bis * (r / MathF.Sin(half));
            entries[i] = p0;
            exits[i] = p1;
            Vector3 u = p0 - centre, v = p1 - centre;
            float sweep = MathF.PI - theta;
            int steps = Math.Max(2, (int)MathF.Ceiling(sweep * r / (spacing * 0.5f)));
            for (int k = 1; k < steps; k++)
            {
                float s = (float)k / steps;
                // spherical interpolation of the two radii keeps the points on the arc
                float w0 = MathF.Sin((1 - s) * sweep) / MathF.Sin(sweep), w1 = MathF.Sin(s * sweep) / MathF.Sin(sweep);
                arcs[i].Add(centre + u * w0 + v * w1);
            }
        }

        void Leg(Vector3 from, Vector3 to)
        {
            float len = Vector3.Distance(from, to);
            if (len < 1e-4f) return;
            int steps = Math.Max(1, (int)MathF.Ceiling(len / spacing));
            for (int k = 1; k <= steps; k++) outPts.Add(Vector3.Lerp(from, to, (float)k / steps));
        }

        outPts.Add(closed ? exits[0] : corners[0].Point);
        for (int i = 0; i < n; i++)
        {
            int j = i + 1;
            if (j == n)
            {
                if (!closed) break;
                j = 0;
            }
            Leg(exits[i], entries[j]);
            outPts.AddRange(arcs[j]);
            if (j == 0) break; // the loop closes on its first point
            if (entries[j] != exits[j]) outPts.Add(exits[j]);
        }
        if (closed && outPts.Count > 1 && Vector3.DistanceSquared(outPts[^1], outPts[0]) < 1e-6f) outPts.RemoveAt(outPts.Count - 1);
        return outPts;
    }

    public static List<Vector3> Build(float spacing, params RouteCorner[] corners) => Build(corners, spacing);
}
