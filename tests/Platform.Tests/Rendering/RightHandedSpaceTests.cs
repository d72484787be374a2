/*
 * Checks the change from a left-handed space with +z forward to a right-handed one, which mirrors
 * z. The pose tests take repeatable input from Poses and compare two routes to the same place:
 * transform and then mirror, or mirror first and then use the converted rotation or matrix. The
 * two routes round differently, so they are compared within a tolerance. The camera and mesh tests
 * check what depends on handedness: the right vector and the triangle winding.
 */
using System.Numerics;
using Platform.Maths;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class RightHandedSpaceTests
{
    /// <summary>
    /// The fixed seed gives the same poses on each run. The x scale is F(3) plus or minus 3.5, so
    /// it lies in 0.5..6.5 for even i and -6.5..-0.5 for odd i. It can't reach zero, and odd poses
    /// have a negative determinant.
    /// </summary>
    static IEnumerable<(Vector3 p, Quaternion q, Vector3 scale)> Poses(int n)
    {
        var rng = new Random(7);
        float F(float r) => (float)(rng.NextDouble() * 2 - 1) * r;
        for (int i = 0; i < n; i++)
            yield return (new Vector3(F(50), F(50), F(50)),
                Rotations.Euler(F(180), F(180), F(180)),
                new Vector3(F(3) + (i % 2 == 0 ? 3.5f : -3.5f), F(1) + 2f, F(1) + 2f));
    }

    [Fact]
    public void Mirroring_commutes_with_rotation_and_with_whole_poses()
    {
        foreach (var (p, q, scale) in Poses(500))
        {
            var v = new Vector3(p.Y, p.Z, p.X) * 0.1f;
            Vector3 a = RightHandedSpace.Point(Vector3.Transform(v, q));
            Vector3 b = Vector3.Transform(RightHandedSpace.Point(v), RightHandedSpace.Rotation(q));
            Assert.True(Vector3.Distance(a, b) < 1e-4f);

            // System.Numerics multiplies row vectors from the left, so this scales first, then
            // rotates, then translates.
            Matrix4x4 m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(p);
            Vector3 world = RightHandedSpace.Point(Vector3.Transform(v, m));
            Vector3 viaMirrored = Vector3.Transform(RightHandedSpace.Point(v), RightHandedSpace.Matrix(m));
            Assert.True(Vector3.Distance(world, viaMirrored) < 1e-3f);
            // Mirroring on both sides multiplies the determinant by -1 twice, so a pose that flips
            // its object must still do so after conversion.
            Assert.Equal(MathF.Sign(m.GetDeterminant()), MathF.Sign(RightHandedSpace.Matrix(m).GetDeterminant()));
        }
    }

    [Fact]
    public void Matrix_equals_the_product_with_the_mirror_on_both_sides()
    {
        var s = Matrix4x4.CreateScale(1, 1, -1);
        foreach (var (p, q, scale) in Poses(20))
        {
            Matrix4x4 m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(p);
            m.M14 = 0.25f; m.M34 = -0.5f; // not affine, to reach every entry
            // Entries with exactly one index on the z row or column change sign: M34 goes from
            // -0.5 to 0.5, while M14 stays 0.25 and M33 is negated twice.
            Matrix4x4 expected = s * m * s, got = RightHandedSpace.Matrix(m);
            for (int r = 0; r < 4; r++)
                for (int c = 0; c < 4; c++)
                    Assert.Equal(expected[r, c], got[r, c], 5);
        }
    }

    [Theory]
    // yaw +90 turns forward (+z) to the right (+x); pitch +90 turns it down
    [InlineData(0f, 0f, 0f, 0f, -1f)]
    [InlineData(0f, 90f, 1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, -1f, 0f)]
    [InlineData(0f, 180f, 0f, 0f, 1f)]
    public void A_camera_looks_along_mirrored_forward_with_right_kept(float pitch, float yaw, float x, float y, float z)
    {
        RightHandedSpace.Camera(new Vector3(1, 2, 3), Rotations.Euler(pitch, yaw, 0), out var eye, out var target, out var up);
        Assert.Equal(new Vector3(1, 2, -3), eye);
        // The expected vectors have length 1, so this also pins the target at one unit from the
        // eye.
        Vector3 f = target - eye;
        Assert.True(Vector3.Distance(new Vector3(x, y, z), f) < 1e-5f, $"forward {f}");
        // right-handed: right = forward x up, and it is the mirrored left-handed right
        Vector3 right = Vector3.Cross(f, up);
        // For yaw 90 this is (0, 0, -1), mirrored to (0, 0, 1), which equals (1, 0, 0) x (0, 1,
        // 0). With pitch 90 a fixed world up would be parallel to the view and give a zero cross
        // product.
        Vector3 lhRight = Vector3.Transform(Vector3.UnitX, Rotations.Euler(pitch, yaw, 0));
        Assert.True(Vector3.Distance(RightHandedSpace.Point(lhRight), right) < 1e-5f, $"right {right}");
    }

    [Theory]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Cone)]
    [InlineData(PrimitiveType.Quad)]
    public void Converted_triangles_wind_counter_clockwise_around_their_converted_normals(PrimitiveType kind)
    {
        var mesh = Mesh.Create(kind);
        var xyz = new float[mesh.VertexCount * 3];
        var nxyz = new float[mesh.VertexCount * 3];
        var idx = new ushort[mesh.Triangles.Length];
        // Mirroring one axis negates a cross product relative to the mirrored normal, so points,
        // normals and indices must be converted together.
        RightHandedSpace.Points(mesh.Vertices, xyz);
        RightHandedSpace.Points(mesh.Normals, nxyz);
        RightHandedSpace.Triangles(mesh.Triangles, idx);
        Vector3 P(int i) => new(xyz[3 * i], xyz[3 * i + 1], xyz[3 * i + 2]);
        Vector3 N(int i) => new(nxyz[3 * i], nxyz[3 * i + 1], nxyz[3 * i + 2]);
        for (int i = 0; i < idx.Length; i += 3)
        {
            // right-handed counter-clockwise front face: (b - a) x (c - a) points at the viewer
            var face = Vector3.Cross(P(idx[i + 1]) - P(idx[i]), P(idx[i + 2]) - P(idx[i]));
            // A triangle with almost no area has no usable direction.
            if (face.LengthSquared() < 1e-12f) continue;
            Assert.True(Vector3.Dot(face, N(idx[i]) + N(idx[i + 1]) + N(idx[i + 2])) > 0f, $"triangle {i / 3}");
        }
    }
}
