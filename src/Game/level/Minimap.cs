using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.UI;

namespace Game.Level;

/// <summary>
/// A round map in a corner of the screen, centred on the vehicle and turned with it, so that up on the map is where
/// the vehicle heads, as on the screen behind it: the level's route (the part already driven dimmer), the destination
/// (held at the rim with a ring while it is off the map), the vehicle as a triangle pointing up and a north tick on
/// the rim. Painted into one texture of its own a few times a second; the image on the same entity shows it.
/// </summary>
internal sealed class Minimap : Behaviour
{
    public const int Size = 176;

    /// <summary>Ground metres per texture pixel.</summary>
    public float MetresPerPixel = 1.4f;
    public float RefreshSeconds = 1f / 15f;
    /// <summary>What the map is centred on; the guidance decides it.</summary>
    public Transform? Vehicle;
    public Transform? Destination;

    public static readonly Color Background = new(0.07f, 0.09f, 0.13f, 0.9f);
    public static readonly Color Rim = new(1f, 1f, 1f, 0.55f);
    public static readonly Color North = Color.FromHex(0xFF5A4E);
    public static readonly Color RouteEdge = new(0.02f, 0.1f, 0.18f, 1f);
    public static readonly Color RouteAhead = Color.FromHex(0x4FC3F7);
    public static readonly Color RouteDriven = new(0.31f, 0.76f, 0.97f, 0.35f);
    public static readonly Color Marker = Color.FromHex(0xFFB300);
    public static readonly Color VehicleFill = Color.White;
    public static readonly Color VehicleEdge = new(0.05f, 0.05f, 0.08f, 1f);

    public Texture2D Texture { get; } = new(Size, Size, "Minimap") { FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };

    internal readonly RouteProgress Progress = new();
    readonly byte[] clear = new byte[Size * Size * 4];
    float wait;
    // the frame of the last paint: the vehicle's place and its heading's axes on the ground
    Vector3 centre;
    Vector2 ahead = Vector2.UnitY, right = Vector2.UnitX;

    public void SetRoute(IReadOnlyList<Vector3>? route, Transform? destination)
    {
        Destination = destination;
        Progress.SetRoute(route, destination?.Position);
        wait = 0f;
    }

    protected override void Awake()
    {
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float dx = x + 0.5f - Size / 2f, dy = y + 0.5f - Size / 2f;
                // a round map, its edge softened by a pixel
                float r = MathF.Sqrt(dx * dx + dy * dy);
                var c = r > Size / 2f - 2.5f ? Rim : Background;
                float a = Math.Clamp(Size / 2f - r, 0f, 1f) * c.A;
                int i = (y * Size + x) * 4;
                clear[i] = c.R8; clear[i + 1] = c.G8; clear[i + 2] = c.B8;
                clear[i + 3] = (byte)MathF.Round(a * 255f);
            }
        if (GetComponent<Image>() is { } image) image.Texture = Texture;
    }

    protected override void LateUpdate()
    {
        wait -= Time.UnscaledDeltaTime;
        if (wait > 0f) return;
        wait = RefreshSeconds;
        Paint();
    }

    /// <summary>Paints the map now.</summary>
    public void Paint()
    {
        var px = Texture.Pixels!;
        Buffer.BlockCopy(clear, 0, px, 0, clear.Length);
        if (Vehicle == null || Vehicle.Entity.IsDestroyed) { Texture.Apply(); return; }
        centre = Vehicle.Position;
        Vector3 f = Vehicle.Forward;
        Vector2 h = new(f.X, f.Z);
        ahead = h.LengthSquared() > 1e-6f ? Vector2.Normalize(h) : Vector2.UnitY;
        right = new Vector2(ahead.Y, -ahead.X);
        Progress.Update(centre);

        var pts = Progress.Points;
        float along = Progress.Along, walked = 0f;
        for (int pass = 0; pass < 2; pass++)
        {
            // a dark edge under the whole route first, then the route itself
            walked = 0f;
            for (int i = 0; i + 1 < pts.Length; i++)
            {
                Vector2 a = ToMap(pts[i]), b = ToMap(pts[i + 1]);
                float len = Vector3.Distance(pts[i] with { Y = 0f }, pts[i + 1] with { Y = 0f });
                if (pass == 0) Line(px, a, b, 3.6f, RouteEdge);
                else if (walked + len <= along) Line(px, a, b, 2f, RouteDriven);
                else if (walked >= along) Line(px, a, b, 2.6f, RouteAhead);
                else
                {
                    Vector2 split = Vector2.Lerp(a, b, len > 1e-4f ? (along - walked) / len : 0f);
                    Line(px, a, split, 2f, RouteDriven);
                    Line(px, split, b, 2.6f, RouteAhead);
                }
                walked += len;
            }
        }

        Vector2 o = new(Size / 2f);
        float rim = Size / 2f - 9f;
        if (Destination != null && !Destination.Entity.IsDestroyed)
        {
            Vector2 m = ToMap(Destination.Position);
            Vector2 d = m - o;
            if (d.Length() > rim)
            {
                m = o + Vector2.Normalize(d) * rim;
                Disc(px, m, 7f, VehicleEdge);
                Disc(px, m, 5.5f, Marker);
                Disc(px, m, 2.5f, VehicleEdge);
            }
            else
            {
                Disc(px, m, 6.5f, VehicleEdge);
                Disc(px, m, 5f, Marker);
            }
        }

        // north on the rim
        Vector2 n = new(Vector2.Dot(Vector2.UnitY, right), Vector2.Dot(Vector2.UnitY, ahead));
        Vector2 tip = o + n * (Size / 2f - 3f), foot = o + n * (Size / 2f - 15f), across = new Vector2(n.Y, -n.X) * 5f;
        Triangle(px, tip, foot + across, foot - across, North);

        Triangle(px, o + new Vector2(0f, 10f), o + new Vector2(7f, -6f), o + new Vector2(-7f, -6f), VehicleEdge);
        Triangle(px, o + new Vector2(0f, 7.5f), o + new Vector2(4.8f, -4.2f), o + new Vector2(-4.8f, -4.2f), VehicleFill);
        Texture.Apply();
    }

    /// <summary>Texture coordinates (x right, y up from the bottom row) of a world point, as the last paint placed it:
    /// the vehicle in the middle, its heading up.</summary>
    public Vector2 ToMap(Vector3 world)
    {
        Vector2 d = new(world.X - centre.X, world.Z - centre.Z);
        return new Vector2(Size / 2f + Vector2.Dot(d, right) / MetresPerPixel, Size / 2f + Vector2.Dot(d, ahead) / MetresPerPixel);
    }

    static void Line(byte[] px, Vector2 a, Vector2 b, float radius, Color c)
    {
        float pad = radius + 1f;
        if (MathF.Max(a.X, b.X) < -pad || MathF.Min(a.X, b.X) > Size + pad
            || MathF.Max(a.Y, b.Y) < -pad || MathF.Min(a.Y, b.Y) > Size + pad) return;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, b.X) - pad)), x1 = Math.Min(Size - 1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + pad));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - pad)), y1 = Math.Min(Size - 1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + pad));
        Vector2 e = b - a;
        float l2 = MathF.Max(e.LengthSquared(), 1e-6f);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                Vector2 p = new(x + 0.5f, y + 0.5f);
                float t = Math.Clamp(Vector2.Dot(p - a, e) / l2, 0f, 1f);
                float d = Vector2.Distance(p, a + e * t);
                Blend(px, x, y, c, Math.Clamp(radius + 0.5f - d, 0f, 1f));
            }
    }

    static void Disc(byte[] px, Vector2 centre, float radius, Color c)
    {
        int x0 = Math.Max(0, (int)(centre.X - radius - 1)), x1 = Math.Min(Size - 1, (int)(centre.X + radius + 1));
        int y0 = Math.Max(0, (int)(centre.Y - radius - 1)), y1 = Math.Min(Size - 1, (int)(centre.Y + radius + 1));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre);
                Blend(px, x, y, c, Math.Clamp(radius + 0.5f - d, 0f, 1f));
            }
    }

    static void Triangle(byte[] px, Vector2 a, Vector2 b, Vector2 c, Color col)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X)))), x1 = Math.Min(Size - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y)))), y1 = Math.Min(Size - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        float area = Cross(b - a, c - a);
        if (MathF.Abs(area) < 1e-5f) return;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                Vector2 p = new(x + 0.5f, y + 0.5f);
                float w0 = Cross(b - a, p - a) / area, w1 = Cross(c - b, p - b) / area, w2 = Cross(a - c, p - c) / area;
                if (w0 >= 0f && w1 >= 0f && w2 >= 0f) Blend(px, x, y, col, 1f);
            }
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    static void Blend(byte[] px, int x, int y, Color c, float coverage)
    {
        float a = c.A * coverage;
        if (a <= 0f) return;
        int i = ((Size - 1 - y) * Size + x) * 4; // the pixel array runs from the top row
        float keep = 1f - a;
        px[i] = (byte)(px[i] * keep + c.R8 * a);
        px[i + 1] = (byte)(px[i + 1] * keep + c.G8 * a);
        px[i + 2] = (byte)(px[i + 2] * keep + c.B8 * a);
        px[i + 3] = (byte)MathF.Min(255f, px[i + 3] + 255f * a * (1f - px[i + 3] / 255f) + 0.5f);
    }
}
