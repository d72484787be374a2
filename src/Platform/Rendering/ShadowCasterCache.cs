using System.Numerics;
using System.Runtime.InteropServices;

namespace Platform.Rendering;

/// <summary>
/// Splits a shadow map's casters (<see cref="RenderList.Shadows"/>) into still ones, which a host keeps in a map of
/// their own drawn again only when they change, and moving ones, which it draws over a copy of that map every frame.
/// A caster counts as still once its pose has held for <see cref="StillFrames"/> frames; the kept map is valid while
/// the still casters are exactly those it was drawn from (renderer, sub-mesh, mesh version, pose) under the same box.
/// </summary>
public sealed class ShadowCasterCache
{
    public const int StillFrames = 30;
    const int ForgetFrames = 300;

    struct Track
    {
        public Matrix4x4 World;
        public long Since, Seen;
    }

    struct Drawn : IEquatable<Drawn>
    {
        public Renderer Renderer;
        public Mesh Mesh;
        public int SubMesh, MeshVersion;
        public Matrix4x4 World;

        public readonly bool Equals(Drawn o) =>
            ReferenceEquals(Renderer, o.Renderer) && ReferenceEquals(Mesh, o.Mesh) && SubMesh == o.SubMesh
            && MeshVersion == o.MeshVersion && World == o.World;
    }

    readonly Dictionary<Renderer, Track> tracks = new(ReferenceEqualityComparer.Instance);
    readonly List<Renderer> forget = new();
    bool[] still = new bool[64];
    Drawn[] kept = new Drawn[64], current = new Drawn[64];
    int keptCount = -1, currentCount, movingCount;
    long frame;

    /// <summary>Per caster of the last <see cref="Update"/>: whether it is in the kept map.</summary>
    public ReadOnlySpan<bool> Still => still;
    /// <summary>Casters of the last <see cref="Update"/> that are not in the kept map.</summary>
    public int MovingCount => movingCount;
    /// <summary>The kept map holds exactly the still casters of the last <see cref="Update"/>.</summary>
    public bool KeptMatches { get; private set; }

    /// <summary>Sorts this frame's casters; <paramref name="sameBox"/>: the sun's box is the one the kept map was drawn in.</summary>
    public void Update(ReadOnlySpan<RenderItem> casters, bool sameBox)
    {
        frame++;
        if (still.Length < casters.Length)
        {
            int n = Math.Max(casters.Length, still.Length * 2);
            still = new bool[n];
            current = new Drawn[n];
        }
        currentCount = movingCount = 0;
        for (int i = 0; i < casters.Length; i++)
        {
            ref readonly var c = ref casters[i];
            ref var t = ref CollectionsMarshal.GetValueRefOrAddDefault(tracks, c.Renderer, out bool known);
            if (!known || t.World != c.World)
            {
                t.World = c.World;
                t.Since = frame;
            }
            t.Seen = frame;
            bool s = frame - t.Since >= StillFrames;
            still[i] = s;
            if (!s)
            {
                movingCount++;
                continue;
            }
            current[currentCount++] = new Drawn
            {
                Renderer = c.Renderer, Mesh = c.Mesh, SubMesh = c.SubMesh, MeshVersion = c.Mesh.Version, World = c.World,
            };
        }
        KeptMatches = sameBox && keptCount == currentCount && current.AsSpan(0, currentCount).SequenceEqual(kept.AsSpan(0, keptCount));
        if (frame % ForgetFrames == 0) Forget();
    }

    /// <summary>The still casters of the last <see cref="Update"/> are now in the kept map.</summary>
    public void Kept()
    {
        (kept, current) = (current, kept);
        keptCount = currentCount;
        if (current.Length < kept.Length) current = new Drawn[kept.Length];
        Array.Clear(current);
        KeptMatches = true;
    }

    /// <summary>The kept map no longer holds anything (no map drawn this frame, or it was lost).</summary>
    public void Invalidate()
    {
        Array.Clear(kept);
        keptCount = -1;
        KeptMatches = false;
    }

    void Forget()
    {
        forget.Clear();
        foreach (var (r, t) in tracks)
            if (frame - t.Seen > ForgetFrames) forget.Add(r);
        foreach (var r in forget) tracks.Remove(r);
        forget.Clear();
    }
}
