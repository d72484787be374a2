using System.Numerics;

namespace Platform.Rendering;

/// <summary>What draws in one call: the same mesh (the shared primitive of a kind, or one generated mesh and sub-mesh),
/// texture, lighting, winding and queue. Items of one key differ only in pose and colour.</summary>
public readonly struct DrawKey : IEquatable<DrawKey>
{
    public readonly PrimitiveType? Primitive;
    /// <summary>The generated mesh; null for a primitive.</summary>
    public readonly Mesh? Mesh;
    public readonly int SubMesh;
    public readonly Texture2D? Texture;
    public readonly Vector2 TextureOffset, TextureScale;
    public readonly bool Unlit;
    /// <summary>The world matrix mirrors (negative determinant), which turns the winding over.</summary>
    public readonly bool Mirrored;
    public readonly int Queue;

    public DrawKey(Mesh mesh, int subMesh, Material? material, bool mirrored)
    {
        Primitive = mesh.Primitive;
        Mesh = Primitive == null ? mesh : null;
        SubMesh = Primitive == null ? subMesh : 0;
        Mirrored = mirrored;
        if (material != null)
        {
            Texture = material.MainTexture;
            TextureOffset = Texture != null ? material.MainTextureOffset : Vector2.Zero;
            TextureScale = Texture != null ? material.MainTextureScale : Vector2.One;
            Unlit = material.IsUnlit;
            Queue = material.RenderQueue;
        }
        else
        {
            Texture = null; TextureOffset = Vector2.Zero; TextureScale = Vector2.One; Unlit = false; Queue = 0;
        }
    }

    public bool Equals(DrawKey o) =>
        Primitive == o.Primitive && ReferenceEquals(Mesh, o.Mesh) && SubMesh == o.SubMesh && ReferenceEquals(Texture, o.Texture)
        && TextureOffset == o.TextureOffset && TextureScale == o.TextureScale && Unlit == o.Unlit && Mirrored == o.Mirrored
        && Queue == o.Queue;

    public override bool Equals(object? obj) => obj is DrawKey k && Equals(k);

    public override int GetHashCode() => HashCode.Combine(Primitive, Mesh, SubMesh, Texture, TextureOffset, TextureScale,
        (Unlit ? 1 : 0) | (Mirrored ? 2 : 0), Queue);
}

/// <summary>One mesh to draw: its world matrix (left-handed, row vectors) and colour.</summary>
public struct RenderItem
{
    public Matrix4x4 World;
    public Color Color;
    public Mesh Mesh;
    public int SubMesh;
    public Material? Material;
    public Renderer Renderer;
    /// <summary>Squared distance from the camera to the centre of the renderer's bounds.</summary>
    public float DistanceSquared;
    internal int Order;
    internal DrawKey Key;
    internal int Batch;
}

/// <summary>A run of items sharing a <see cref="DrawKey"/>.</summary>
public readonly record struct RenderBatch(DrawKey Key, int Start, int Count);

/// <summary>
/// Turns the shown renderers into what the host draws for one camera: opaque items grouped by draw key (a batch per
/// mesh kind, texture and winding, in first-seen order by queue), transparent items sorted back to front with equal
/// neighbours merged, and the planar shadows of casters. Items outside the camera's view are left out. The arrays are
/// reused, so a steady scene builds its list without allocating.
/// </summary>
public sealed class RenderList
{
    public const float ShadowLift = 0.02f;
    /// <summary>Renderers whose bounds' half-diagonal is under this (metres) count as detail for
    /// <see cref="RenderWorld.DetailDistance"/>.</summary>
    public const float DetailSize = 3f;
    const float ShadowFlatten = 0.001f;

    readonly Material fallback = new(Color.White, "Default");
    readonly Dictionary<DrawKey, int> batchOf = new();
    readonly Comparison<RenderItem> backToFront = BackToFront;

    RenderItem[] scratch = new RenderItem[64];
    RenderItem[] opaque = new RenderItem[64], transparent = new RenderItem[64], shadows = new RenderItem[64];
    RenderBatch[] opaqueBatches = new RenderBatch[16], transparentBatches = new RenderBatch[16], shadowBatches = new RenderBatch[16];
    int[] batchCount = new int[16], batchStart = new int[16], batchOrder = new int[16];
    DrawKey[] batchKeys = new DrawKey[16];
    int opaqueCount, transparentCount, shadowCount, opaqueBatchCount, transparentBatchCount, shadowBatchCount;

    public ReadOnlySpan<RenderItem> Opaque => opaque.AsSpan(0, opaqueCount);
    public ReadOnlySpan<RenderItem> Transparent => transparent.AsSpan(0, transparentCount);
    public ReadOnlySpan<RenderItem> Shadows => shadows.AsSpan(0, shadowCount);
    public ReadOnlySpan<RenderBatch> OpaqueBatches => opaqueBatches.AsSpan(0, opaqueBatchCount);
    public ReadOnlySpan<RenderBatch> TransparentBatches => transparentBatches.AsSpan(0, transparentBatchCount);
    public ReadOnlySpan<RenderBatch> ShadowBatches => shadowBatches.AsSpan(0, shadowBatchCount);

    /// <summary>Renderers left out because their bounds are outside the view or beyond the draw distance.</summary>
    public int Culled { get; private set; }

    /// <summary>The host draws shadows from a shadow map: <see cref="Shadows"/> then holds the casters near the camera
    /// as they are (for the map's depth pass), not their planar projections.</summary>
    public bool ShadowMapped { get; set; }

    /// <summary>How far from the camera shadows are drawn (the scene's shadow distance within the far plane).</summary>
    public float ShadowRange { get; private set; }

    /// <summary>The largest half-width of the shadow map's box around <see cref="ShadowFocus"/>.</summary>
    public float ShadowMapRadius { get; set; } = 50f;
    /// <summary>The half-width of the shadow map's box of the last build: half the shadow range, at most
    /// <see cref="ShadowMapRadius"/>.</summary>
    public float ShadowBoxRadius { get; private set; }
    /// <summary>The grid (metres) the shadow map's box centre snaps to across the ground, 0 for none: a box that stays
    /// put over many frames (the camera's height snaps too) lets the host keep what the still casters drew into the map.</summary>
    public float ShadowFocusStep { get; set; }
    /// <summary>The middle of the shadow map's box: on the ground ahead of the camera, so the box covers what it sees.</summary>
    public Vector3 ShadowFocus { get; private set; }

    /// <summary>The light whose direction the shadows follow; null when no shadows are drawn.</summary>
    public Light? ShadowLight { get; private set; }

    public Camera? Camera { get; private set; }

    public void Clear()
    {
        Array.Clear(opaque, 0, opaqueCount);
        Array.Clear(transparent, 0, transparentCount);
        Array.Clear(shadows, 0, shadowCount);
        opaqueCount = transparentCount = shadowCount = 0;
        opaqueBatchCount = transparentBatchCount = shadowBatchCount = 0;
        Culled = 0;
        ShadowLight = null;
        Camera = null;
    }

    /// <summary>Builds the lists for a camera drawing into a view of the given aspect (width over height).</summary>
    public void Build(RenderWorld world, Camera camera, float aspect)
    {
        Clear();
        Camera = camera;
        var settings = world.Settings;
        Matrix4x4 viewProjection = camera.ViewMatrix * camera.ProjectionMatrix(aspect);
        Span<Plane> frustum = stackalloc Plane[6];
        FrustumPlanes(viewProjection, frustum);
        Vector3 eye = camera.Transform.Position;
        float drawDistance = world.DrawDistance, detailDistance = world.DetailDistance;

        var sun = world.Sun;
        Vector3 lightDir = sun != null ? Vector3.Normalize(sun.Direction) : Vector3.Zero;
        bool shadowsOn = settings.Shadows && world.ShadowsAllowed && sun != null && sun.CastsShadows && lightDir.Y < -0.05f;
        Matrix4x4 planar = shadowsOn ? Planar(lightDir, settings.ShadowPlaneHeight + ShadowLift) : Matrix4x4.Identity;
        float shadowRange = MathF.Min(settings.ShadowDistance, camera.FarClipPlane);
        ShadowRange = shadowRange;
        if (shadowsOn) ShadowLight = sun;
        bool mapped = ShadowMapped;
        if (mapped)
        {
            ShadowBoxRadius = MathF.Min(shadowRange * 0.5f, ShadowMapRadius);
            var ahead = Vector3.Transform(Vector3.UnitZ, camera.Transform.Rotation);
            ahead.Y = 0f;
            ahead = ahead.LengthSquared() > 1e-8f ? Vector3.Normalize(ahead) : Vector3.UnitZ;
            var focus = eye + ahead * ShadowBoxRadius * 0.6f;
            float step = ShadowFocusStep;
            if (step > 0f) focus = new Vector3(MathF.Round(focus.X / step), MathF.Round(focus.Y / step), MathF.Round(focus.Z / step)) * step;
            ShadowFocus = focus;
        }

        int scratchCount = 0, order = 0;
        var renderers = world.Renderers;
        for (int r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            if (!renderer.TryGetDrawData(out var mesh, out var m)) continue;
            if (mesh.Primitive == null && mesh.VertexCount == 0) continue;
            Bounds b = renderer.Bounds;
            bool mirrored = Determinant3(m) < 0f;
            int subMeshes = mesh.Primitive == null ? mesh.SubMeshCount : 1;

            // something lying on or under the shadow plane casts nothing onto it (a ground would darken itself); a
            // shadow map takes every caster in range, whose shadow may fall on anything
            // (for the map: what lies within the box's reach, tall things a little further for their long shadows)
            float reach = mapped ? ShadowBoxRadius * 1.45f + b.Extents.Length() + b.Extents.Y : shadowRange;
            if (shadowsOn && renderer.CastShadows && (mapped || b.Max.Y > settings.ShadowPlaneHeight + ShadowLift)
                && Vector3.DistanceSquared(b.Center, mapped ? ShadowFocus : eye) <= reach * reach
                && (mapped || Visible(frustum, ShadowBounds(b, lightDir, settings.ShadowPlaneHeight + ShadowLift))))
            {
                Matrix4x4 sm = mapped ? m : m * planar;
                for (int s = 0; s < subMeshes; s++)
                {
                    Grow(ref shadows, shadowCount + 1);
                    shadows[shadowCount++] = new RenderItem
                    {
                        World = sm, Color = settings.ShadowColor, Mesh = mesh, SubMesh = s, Renderer = renderer,
                        Order = order++, Key = new DrawKey(mesh, s, null, mirrored),
                    };
                }
            }

            if (!Visible(frustum, b) || Beyond(b, eye, b.Extents.Length() < DetailSize ? MathF.Min(drawDistance, detailDistance) : drawDistance))
            {
                Culled++;
                continue;
            }
            float dist2 = Vector3.DistanceSquared(b.Center, eye);
            var materials = renderer.Materials;
            int passes = Math.Max(1, materials.Length);
            for (int i = 0; i < passes; i++)
            {
                var mat = materials.Length > 0 ? materials[i] ?? fallback : fallback;
                int sub = Math.Min(i, subMeshes - 1);
                var item = new RenderItem
                {
                    World = m, Color = mat.Color, Mesh = mesh, SubMesh = sub, Material = mat, Renderer = renderer,
                    DistanceSquared = dist2, Order = order++, Key = new DrawKey(mesh, sub, mat, mirrored),
                };
                if (mat.IsTransparent)
                {
                    Grow(ref transparent, transparentCount + 1);
                    transparent[transparentCount++] = item;
                }
                else
                {
                    Grow(ref scratch, scratchCount + 1);
                    scratch[scratchCount++] = item;
                }
            }
        }

        opaqueCount = scratchCount;
        Grow(ref opaque, opaqueCount);
        opaqueBatchCount = Group(scratch, scratchCount, opaque, ref opaqueBatches);
        Array.Clear(scratch, 0, scratchCount);

        if (shadowCount > 0)
        {
            Grow(ref scratch, shadowCount);
            Array.Copy(shadows, scratch, shadowCount);
            shadowBatchCount = Group(scratch, shadowCount, shadows, ref shadowBatches);
            Array.Clear(scratch, 0, shadowCount);
        }

        if (transparentCount > 0)
        {
            transparent.AsSpan(0, transparentCount).Sort(backToFront);
            transparentBatchCount = Runs(transparent, transparentCount, ref transparentBatches);
        }
    }

    /// <summary>Groups items by key into <paramref name="output"/>, keeping first-seen order of keys within a queue and
    /// of items within a key.</summary>
    int Group(RenderItem[] input, int count, RenderItem[] output, ref RenderBatch[] batches)
    {
        batchOf.Clear();
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            ref var item = ref input[i];
            if (!batchOf.TryGetValue(item.Key, out int bi))
            {
                bi = n++;
                batchOf.Add(item.Key, bi);
                Grow(ref batchCount, n);
                Grow(ref batchKeys, n);
                batchCount[bi] = 0;
                batchKeys[bi] = item.Key;
            }
            item.Batch = bi;
            batchCount[bi]++;
        }

        // batches in order of queue, then first seen (a stable insertion sort of their indices)
        Grow(ref batchStart, n);
        Grow(ref batchOrder, n);
        var sorted = batchOrder;
        for (int i = 0; i < n; i++)
        {
            int j = i;
            while (j > 0 && batchKeys[sorted[j - 1]].Queue > batchKeys[i].Queue) { sorted[j] = sorted[j - 1]; j--; }
            sorted[j] = i;
        }
        Grow(ref batches, n);
        int start = 0;
        for (int k = 0; k < n; k++)
        {
            int bi = sorted[k];
            batchStart[bi] = start;
            batches[k] = new RenderBatch(batchKeys[bi], start, batchCount[bi]);
            start += batchCount[bi];
        }
        for (int i = 0; i < count; i++)
        {
            ref var item = ref input[i];
            output[batchStart[item.Batch]++] = item;
        }
        Array.Clear(batchKeys, 0, n);
        return n;
    }

    static int Runs(RenderItem[] items, int count, ref RenderBatch[] batches)
    {
        int n = 0, start = 0;
        for (int i = 1; i <= count; i++)
        {
            if (i < count && items[i].Key.Equals(items[start].Key)) continue;
            Grow(ref batches, n + 1);
            batches[n++] = new RenderBatch(items[start].Key, start, i - start);
            start = i;
        }
        return n;
    }

    static int BackToFront(RenderItem a, RenderItem b)
    {
        int q = a.Key.Queue.CompareTo(b.Key.Queue);
        if (q != 0) return q;
        int d = b.DistanceSquared.CompareTo(a.DistanceSquared);
        return d != 0 ? d : a.Order.CompareTo(b.Order);
    }

    /// <summary>Flattens geometry onto the plane y = <paramref name="height"/> along the light direction (row vectors).
    /// The vertical is squashed, not removed, so the matrix stays invertible.</summary>
    public static Matrix4x4 Planar(Vector3 lightDirection, float height)
    {
        float kx = -lightDirection.X / lightDirection.Y, kz = -lightDirection.Z / lightDirection.Y;
        return new Matrix4x4(
            1, 0, 0, 0,
            kx, ShadowFlatten, kz, 0,
            0, 0, 1, 0,
            -kx * height, height, -kz * height, 1);
    }

    static Bounds ShadowBounds(Bounds b, Vector3 l, float height)
    {
        float kx = -l.X / l.Y, kz = -l.Z / l.Y;
        Vector3 min = b.Min, max = b.Max;
        var box = new Bounds(new Vector3(min.X + kx * (min.Y - height), height, min.Z + kz * (min.Y - height)), Vector3.Zero);
        box.Encapsulate(new Vector3(min.X + kx * (max.Y - height), height, min.Z + kz * (max.Y - height)));
        box.Encapsulate(new Vector3(max.X + kx * (min.Y - height), height, max.Z + kz * (min.Y - height)));
        box.Encapsulate(new Vector3(max.X + kx * (max.Y - height), height, max.Z + kz * (max.Y - height)));
        return box;
    }

    static float Determinant3(in Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);

    /// <summary>The six inward planes of a view-projection matrix (row vectors, depth 0 to 1).</summary>
    public static void FrustumPlanes(in Matrix4x4 m, Span<Plane> planes)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = new Plane(c4 + c1);
        planes[1] = new Plane(c4 - c1);
        planes[2] = new Plane(c4 + c2);
        planes[3] = new Plane(c4 - c2);
        planes[4] = new Plane(c3);
        planes[5] = new Plane(c4 - c3);
    }

    /// <summary>The box's nearest point is farther than <paramref name="distance"/> from <paramref name="eye"/>.</summary>
    static bool Beyond(in Bounds b, Vector3 eye, float distance)
    {
        if (float.IsPositiveInfinity(distance)) return false;
        var gap = Vector3.Max(Vector3.Abs(eye - b.Center) - b.Extents, Vector3.Zero);
        return gap.LengthSquared() > distance * distance;
    }

    /// <summary>False when the box lies wholly outside one of the planes.</summary>
    public static bool Visible(ReadOnlySpan<Plane> planes, Bounds b)
    {
        foreach (var p in planes)
        {
            float reach = MathF.Abs(p.Normal.X) * b.Extents.X + MathF.Abs(p.Normal.Y) * b.Extents.Y + MathF.Abs(p.Normal.Z) * b.Extents.Z;
            if (Vector3.Dot(p.Normal, b.Center) + p.D + reach < 0f) return false;
        }
        return true;
    }

    static void Grow<T>(ref T[] array, int needed)
    {
        if (array.Length >= needed) return;
        Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }
}
