using System.Numerics;
using Engine;

namespace FrameWork;

/// <summary>Copy-and-modify and swizzle helpers on vectors; each returns a new value.</summary>
public static class Vector
{
    public static Vector3 WithX(this Vector3 v, float x) => new(x, v.Y, v.Z);
    public static Vector3 WithY(this Vector3 v, float y) => new(v.X, y, v.Z);
    public static Vector3 WithZ(this Vector3 v, float z) => new(v.X, v.Y, z);
    public static Vector3 AddX(this Vector3 v, float x) => new(v.X + x, v.Y, v.Z);
    public static Vector3 AddY(this Vector3 v, float y) => new(v.X, v.Y + y, v.Z);
    public static Vector3 AddZ(this Vector3 v, float z) => new(v.X, v.Y, v.Z + z);
    public static Vector3 XXX(this Vector3 v) => new(v.X, v.X, v.X);
    public static Vector3 YYY(this Vector3 v) => new(v.Y, v.Y, v.Y);
    public static Vector3 ZZZ(this Vector3 v) => new(v.Z, v.Z, v.Z);
    public static Vector2 XZ(this Vector3 v) => new(v.X, v.Z);
    public static Vector2 XY(this Vector3 v) => new(v.X, v.Y);
    public static Vector2 YZ(this Vector3 v) => new(v.Y, v.Z);
    public static Vector3 X(this Vector3 v) => new(v.X, 0f, 0f);
    public static Vector3 Y(this Vector3 v) => new(0f, v.Y, 0f);
    public static Vector3 Z(this Vector3 v) => new(0f, 0f, v.Z);

    /// <summary>Component-wise approximate equality (relative 1e-6, with a floor of 8 subnormal steps).</summary>
    public static bool Approximately(this Vector3 v, Vector3 other) =>
        Approximately(v.X, other.X) && Approximately(v.Y, other.Y) && Approximately(v.Z, other.Z);

    public static Vector2 ToVector2(this Vector2Int v) => new(v.X, v.Y);

    /// <summary>Equal within a millionth of the larger magnitude, with a floor of eight times the smallest positive float.</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
