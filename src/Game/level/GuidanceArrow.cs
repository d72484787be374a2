using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.Rendering;

namespace Game.Level;

/// <summary>
/// A chevron above the vehicle that points the way to the level's destination: along the level's route a little
/// ahead of the vehicle, straight at the marker on the last stretch or where there is no route. It turns about the
/// vertical only and bobs gently.
/// </summary>
internal sealed class GuidanceArrow : Behaviour
{
    /// <summary>How far ahead along the route the arrow aims, m.</summary>
    public float LookAhead = 22f;
    /// <summary>Beyond this distance from the route the arrow searches the whole route again, m.</summary>
    public float OffRoute = 40f;
    public float BobHeight = 0.2f;
    /// <summary>The chevron's nose is raised by this much, so that the chase camera behind and above sees its face.</summary>
    public float Tilt = 32f;

    /// <summary>Where the arrow aims now (world).</summary>
    public Vector3 Aim { get; private set; }

    Transform? destination;
    IReadOnlyList<Vector3>? route;
    int index = -1;
    Vector3 rest;
    bool resolved;

    protected override void Awake() => rest = Transform.LocalPosition;

    protected override void OnEnable() => resolved = false;

    void Resolve()
    {
        resolved = true;
        var guide = FindWithTag(RenderWorld.MainCameraTag)?.GetComponent<LevelGuide>();
        if (guide == null) return;
        int level = guide.Level;
        destination = guide.Destination(level);
        route = guide.Route(level);
        index = -1;
    }

    protected override void LateUpdate()
    {
        if (!resolved) Resolve();
        var vehicle = Transform.Parent;
        Vector3 from = vehicle != null ? vehicle.Position : Transform.Position;
        Aim = NextAim(from);

        Transform.LocalPosition = rest + new Vector3(0f, BobHeight * MathF.Sin(Time.GameTime * 3f), 0f);
        Vector3 d = Aim - Transform.Position;
        d.Y = 0f;
        if (d.LengthSquared() > 1e-4f)
            Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(d), Vector3.UnitY) * Rotations.Euler(-Tilt, 0f, 0f);
    }

    Vector3 NextAim(Vector3 from)
    {
        Vector3 goal = destination != null ? destination.Position : from + Transform.Forward;
        var r = route;
        if (r == null || r.Count < 2) return goal;

        if (index < 0 || Flat(r[index] - from) > OffRoute * OffRoute) index = Nearest(r, from);
        // move on while the next point is nearer
        while (index + 1 < r.Count && Flat(r[index + 1] - from) <= Flat(r[index] - from)) index++;
        // nearly there: the marker itself
        if (Flat(goal - from) < LookAhead * LookAhead) return goal;
        int k = index;
        float reach = LookAhead * LookAhead;
        while (k + 1 < r.Count && Flat(r[k] - from) < reach) k++;
        return r[k];
    }

    static int Nearest(IReadOnlyList<Vector3> r, Vector3 p)
    {
        int best = 0;
        float bd = float.MaxValue;
        for (int i = 0; i < r.Count; i++)
        {
            float d = Flat(r[i] - p);
            if (d < bd) { bd = d; best = i; }
        }
        return best;
    }

    static float Flat(Vector3 v) => v.X * v.X + v.Z * v.Z;
}
