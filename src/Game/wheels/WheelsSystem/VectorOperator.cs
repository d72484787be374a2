using System.Numerics;
using Platform.Core;

namespace Game.Wheels.WheelsSystem;

/// <summary>World points to and from coordinates along a transform's unit axes (its scale is ignored).</summary>
internal static class VectorOperator
{
    public static Vector3 getLocalPosition(Vector3 point, Transform frame)
    {
        Vector3 d = point - frame.Position;
        return new Vector3(Vector3.Dot(d, frame.Right), Vector3.Dot(d, frame.Up), Vector3.Dot(d, frame.Forward));
    }

    public static Vector3 getWordPosition(Vector3 local, Transform frame) =>
        frame.Position + local.X * frame.Right + local.Y * frame.Up + local.Z * frame.Forward;
}
