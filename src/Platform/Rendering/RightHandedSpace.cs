using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// The mirror that carries our left-handed world (x right, y up, z forward) into a right-handed one whose cameras
/// look along -z, as OpenGL-style renderers expect: z changes sign. Points and directions mirror, rotations keep
/// their visual sense, matrices become S·M·S with S = diag(1, 1, -1), and triangles turn their winding over so a
/// clockwise front face stays in front. Matrices stay in row-vector form.
/// </summary>
public static class RightHandedSpace
{
    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    public static Quaternion Rotation(Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);

    /// <summary>S·M·S: the entries where exactly one of row and column is z change sign.</summary>
    public static Matrix4x4 Matrix(in Matrix4x4 m) => new(
        m.M11, m.M12, -m.M13, m.M14,
        m.M21, m.M22, -m.M23, m.M24,
        -m.M31, -m.M32, m.M33, -m.M34,
        m.M41, m.M42, -m.M43, m.M44);

    /// <summary>Eye, target one unit ahead, and up of a camera pose.</summary>
    public static void Camera(Vector3 position, Quaternion rotation, out Vector3 eye, out Vector3 target, out Vector3 up)
    {
        eye = Point(position);
        target = eye + Point(Vector3.Transform(Vector3.UnitZ, rotation));
        up = Point(Vector3.Transform(Vector3.UnitY, rotation));
    }

    /// <summary>Mirrored positions (or normals) as packed x, y, z floats.</summary>
    public static void Points(ReadOnlySpan<Vector3> source, Span<float> xyz)
    {
        for (int i = 0; i < source.Length; i++)
        {
            xyz[3 * i] = source[i].X;
            xyz[3 * i + 1] = source[i].Y;
            xyz[3 * i + 2] = -source[i].Z;
        }
    }

    /// <summary>Triangle indices with the winding turned over (second and third corner swapped).</summary>
    public static void Triangles(ReadOnlySpan<int> source, Span<ushort> indices)
    {
        for (int i = 0; i + 2 < source.Length; i += 3)
        {
            indices[i] = (ushort)source[i];
            indices[i + 1] = (ushort)source[i + 2];
            indices[i + 2] = (ushort)source[i + 1];
        }
    }
}
