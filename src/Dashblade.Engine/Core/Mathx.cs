using System.Numerics;

namespace Dashblade.Engine.Core;

/// <summary>Math helpers in the game's conventions: clamped interpolation, NaN-free normalising,
/// degrees, Euler angles applied z, x, then y.</summary>
public static class Mathx
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    public static float InverseLerp(float a, float b, float v) => MathF.Abs(b - a) < 1e-12f ? 0f : Clamp01((v - a) / (b - a));
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Clamp01(t));
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, Clamp01(t));
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Clamp01(t));
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Lerp(a, b, Clamp01(t)));
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current; float len = d.Length();
        return len <= maxDelta || len < 1e-9f ? target : current + d / len * maxDelta;
    }
    public static float SmoothStep(float a, float b, float t) { t = Clamp01(t); t = t * t * (3 - 2 * t); return a + (b - a) * t; }
    public static float PingPong(float t, float length) { t %= 2 * length; if (t < 0) t += 2 * length; return length - MathF.Abs(t - length); }
    public static float Repeat(float t, float length) => t - MathF.Floor(t / length) * length;

    /// <summary>Normalises; a vector shorter than 1e-5 gives zero (never NaN).</summary>
    public static Vector3 Normalize(Vector3 v)
    {
        float len = v.Length();
        return len < 1e-5f ? Vector3.Zero : v / len;
    }
    public static Vector2 Normalize(Vector2 v)
    {
        float len = v.Length();
        return len < 1e-5f ? Vector2.Zero : v / len;
    }

    /// <summary>A flat direction: normalised difference, then y set to 0, not normalised again.</summary>
    public static Vector3 FlatDirection(Vector3 from, Vector3 to)
    {
        var d = Normalize(to - from);
        d.Y = 0;
        return d;
    }

    public static float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);
    public static Vector3 WithY(this Vector3 v, float y) => new(v.X, y, v.Z);

    /// <summary>Rotation from Euler degrees: z, then x, then y (a positive x pitches down, a positive y turns clockwise from above).</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Deg2Rad, x * Deg2Rad, z * Deg2Rad);
    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);

    /// <summary>Euler degrees (each 0..360) of a rotation, inverse of <see cref="Euler(float,float,float)"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Matrix elements of the rotation (row-vector convention of System.Numerics).
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        // m23 term: sin(pitch) = -(2(yz - wx)) for R = Ry * Rx * Rz acting on column vectors.
        float sinX = 2f * (w * x - y * z);
        sinX = Clamp(sinX, -1f, 1f);
        float ex, ey, ez;
        if (MathF.Abs(sinX) > 0.99999f)
        {
            ex = MathF.CopySign(MathF.PI / 2, sinX);
            ey = MathF.Atan2(-(2f * (x * z - w * y)), 1f - 2f * (y * y + z * z));
            ez = 0;
        }
        else
        {
            ex = MathF.Asin(sinX);
            ey = MathF.Atan2(2f * (x * z + w * y), 1f - 2f * (x * x + y * y));
            ez = MathF.Atan2(2f * (x * y + w * z), 1f - 2f * (x * x + z * z));
        }
        return new Vector3(Wrap360(ex * Rad2Deg), Wrap360(ey * Rad2Deg), Wrap360(ez * Rad2Deg));
    }

    public static float Wrap360(float deg)
    {
        deg %= 360f;
        if (deg < 0) deg += 360f;
        if (deg >= 359.9995f) deg = 0;
        return deg;
    }

    /// <summary>Signed difference a to b in degrees, -180..180.</summary>
    public static float DeltaAngle(float a, float b)
    {
        float d = Repeat(b - a, 360f);
        return d > 180f ? d - 360f : d;
    }

    /// <summary>Rotation that looks along <paramref name="forward"/> with the given up (rest pose looks along +z).</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Normalize(forward);
        if (f == Vector3.Zero) return Quaternion.Identity;
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-10f) r = Vector3.Cross(MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Columns: right, up, forward -> rotation matrix (row-vector layout for System.Numerics).
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    public static Quaternion AngleAxis(float degrees, Vector3 axis) => Quaternion.CreateFromAxisAngle(Normalize(axis), degrees * Deg2Rad);
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(dot) * Rad2Deg;
    }
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle < 1e-4f) return to;
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }
    /// <summary>Angle in degrees between two vectors, 0..180.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        float d = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (d < 1e-15f) return 0;
        return MathF.Acos(Clamp(Vector3.Dot(a, b) / d, -1, 1)) * Rad2Deg;
    }
}
