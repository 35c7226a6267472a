using System.Numerics;

namespace Zorvek.Engine;

/// <summary>
/// The float math a run is decided by, written with plain IEEE operations (+ − × ÷, square root,
/// floor and comparisons) so that every machine gets the same bits. MathF's trigonometry, Exp and
/// Pow come from the C library, which differs between systems; System.Numerics fuses multiply-adds
/// (and so rounds differently) where the CPU has FMA. Every function here works in double on the
/// way and rounds once at the end: a few float ulps from the exact value at most (the tests state
/// the bounds), and the same result everywhere. No multiply-add is ever fused: C# and the JIT
/// round each operation on its own, and nothing here asks for FusedMultiplyAdd.
/// </summary>
public static class DetMath
{
    private const double HalfPi = 1.57079632679489661923;
    private const double Pi = 3.14159265358979323846;
    private const double TwoOverPi = 0.636619772367581343076;

    // π/2 in three parts: the first two have their low bits zero, so k·part is exact for |k| < 2^20
    // and the reduction x − k·π/2 loses nothing for angles up to about a million radians.
    private const double HalfPi1 = 1.57079632673412561417e+00;
    private const double HalfPi2 = 6.07710050630396597660e-11;
    private const double HalfPi3 = 2.02226624871116645580e-21;

    private const double Ln2Hi = 6.93147180369123816490e-01;
    private const double Ln2Lo = 1.90821492927058770002e-10;
    private const double InvLn2 = 1.44269504088896338700e+00;

    // ---- trigonometry ---------------------------------------------------------------------------

    public static float Sin(float x) => (float)SinD(x);
    public static float Cos(float x) => (float)CosD(x);

    public static void SinCos(float x, out float sin, out float cos)
    {
        double r = Reduce(x, out int q);
        double s = SinPoly(r), c = CosPoly(r);
        switch (q)
        {
            case 0: sin = (float)s; cos = (float)c; break;
            case 1: sin = (float)c; cos = (float)-s; break;
            case 2: sin = (float)-s; cos = (float)-c; break;
            default: sin = (float)-c; cos = (float)s; break;
        }
    }

    public static float Tan(float x)
    {
        double r = Reduce(x, out int q);
        double s = SinPoly(r), c = CosPoly(r);
        return (float)((q & 1) == 0 ? s / c : -c / s);
    }

    public static float Atan(float x) => (float)AtanD(x);

    /// <summary>The angle of (x, y) in (−π, π], with the C library's answers for zeros and infinities.</summary>
    public static float Atan2(float y, float x) => (float)Atan2D(y, x);

    public static float Asin(float x)
    {
        if (!(MathF.Abs(x) <= 1f)) return float.NaN;
        double d = x;
        return (float)Atan2D(d, Math.Sqrt((1.0 - d) * (1.0 + d)));
    }

    public static float Acos(float x)
    {
        if (!(MathF.Abs(x) <= 1f)) return float.NaN;
        double d = x;
        return (float)Atan2D(Math.Sqrt((1.0 - d) * (1.0 + d)), d);
    }

    // ---- exponentials ---------------------------------------------------------------------------

    public static float Exp(float x) => (float)ExpD(x);

    /// <summary>The natural logarithm; NaN below 0, −∞ at 0.</summary>
    public static float Log(float x) => (float)LogD(x);

    /// <summary>x raised to y, with the C library's answers for the special cases (0, 1, ±∞, NaN,
    /// a negative base with a whole exponent).</summary>
    public static float Pow(float x, float y)
    {
        if (y == 0f || x == 1f) return 1f;
        if (float.IsNaN(x) || float.IsNaN(y)) return float.NaN;
        double ay = Math.Abs((double)y);
        bool whole = Math.Floor(ay) == ay;
        bool odd = whole && ay < 9007199254740992.0 && Math.Floor(ay * 0.5) * 2.0 != ay;
        if (x < 0f && !whole && !float.IsInfinity(x)) return float.NaN;
        double ax = Math.Abs((double)x);
        if (float.IsInfinity(y))
        {
            if (ax == 1.0) return 1f;
            return (ax > 1.0) == (y > 0f) ? float.PositiveInfinity : 0f;
        }
        double r;
        if (ax == 0.0) r = y > 0f ? 0.0 : double.PositiveInfinity;
        else if (double.IsInfinity(ax)) r = y > 0f ? double.PositiveInfinity : 0.0;
        else r = ExpD(y * LogD(ax));
        return (float)(x < 0f || (x == 0f && float.IsNegative(x)) ? (odd ? -r : r) : r);
    }

    // ---- interpolation and vectors --------------------------------------------------------------

    /// <summary>a + (b − a)·t, component by component, t not clamped.</summary>
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) =>
        new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);

    /// <summary>a + (b − a)·t, component by component, t not clamped.</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) =>
        new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t);

    public static float Dot(Vector2 a, Vector2 b) => a.X * b.X + a.Y * b.Y;
    public static float Dot(Vector3 a, Vector3 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;
    public static float Length(Vector2 v) => MathF.Sqrt(v.X * v.X + v.Y * v.Y);
    public static float Length(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Y * v.Y + v.Z * v.Z);
    public static float Distance(Vector2 a, Vector2 b) => Length(a - b);
    public static float Distance(Vector3 a, Vector3 b) => Length(a - b);

    public static Vector2 Normalize(Vector2 v)
    {
        float l = Length(v);
        return new(v.X / l, v.Y / l);
    }

    public static Vector3 Normalize(Vector3 v)
    {
        float l = Length(v);
        return new(v.X / l, v.Y / l, v.Z / l);
    }

    public static Vector3 Cross(Vector3 a, Vector3 b) =>
        new(a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);

    // ---- rotations ------------------------------------------------------------------------------

    /// <summary>The product a·b: b's rotation applied first, then a's (as System.Numerics' a * b).</summary>
    public static Quaternion Multiply(Quaternion a, Quaternion b)
    {
        float cx = a.Y * b.Z - a.Z * b.Y;
        float cy = a.Z * b.X - a.X * b.Z;
        float cz = a.X * b.Y - a.Y * b.X;
        float dot = a.X * b.X + a.Y * b.Y + a.Z * b.Z;
        return new Quaternion(
            a.X * b.W + b.X * a.W + cx,
            a.Y * b.W + b.Y * a.W + cy,
            a.Z * b.W + b.Z * a.W + cz,
            a.W * b.W - dot);
    }

    public static Quaternion Normalize(Quaternion q)
    {
        float l = MathF.Sqrt(q.X * q.X + q.Y * q.Y + q.Z * q.Z + q.W * q.W);
        return new Quaternion(q.X / l, q.Y / l, q.Z / l, q.W / l);
    }

    public static Quaternion Inverse(Quaternion q)
    {
        float ls = q.X * q.X + q.Y * q.Y + q.Z * q.Z + q.W * q.W;
        return new Quaternion(-q.X / ls, -q.Y / ls, -q.Z / ls, q.W / ls);
    }

    /// <summary>v turned by the rotation q (as Vector3.Transform(v, q)).</summary>
    public static Vector3 Rotate(Vector3 v, Quaternion q)
    {
        float x2 = q.X + q.X, y2 = q.Y + q.Y, z2 = q.Z + q.Z;
        float wx2 = q.W * x2, wy2 = q.W * y2, wz2 = q.W * z2;
        float xx2 = q.X * x2, xy2 = q.X * y2, xz2 = q.X * z2;
        float yy2 = q.Y * y2, yz2 = q.Y * z2, zz2 = q.Z * z2;
        return new Vector3(
            v.X * (1f - yy2 - zz2) + v.Y * (xy2 - wz2) + v.Z * (xz2 + wy2),
            v.X * (xy2 + wz2) + v.Y * (1f - xx2 - zz2) + v.Z * (yz2 - wx2),
            v.X * (xz2 - wy2) + v.Y * (yz2 + wx2) + v.Z * (1f - xx2 - yy2));
    }

    /// <summary>Roll about Z first, then pitch about X, then yaw about Y (radians), as
    /// Quaternion.CreateFromYawPitchRoll.</summary>
    public static Quaternion FromYawPitchRoll(float yaw, float pitch, float roll)
    {
        SinCos(roll * 0.5f, out float sr, out float cr);
        SinCos(pitch * 0.5f, out float sp, out float cp);
        SinCos(yaw * 0.5f, out float sy, out float cy);
        return new Quaternion(
            cy * sp * cr + sy * cp * sr,
            sy * cp * cr - cy * sp * sr,
            cy * cp * sr - sy * sp * cr,
            cy * cp * cr + sy * sp * sr);
    }

    /// <summary>The turn by <paramref name="angle"/> radians about a unit axis.</summary>
    public static Quaternion FromAxisAngle(Vector3 axis, float angle)
    {
        SinCos(angle * 0.5f, out float s, out float c);
        return new Quaternion(axis.X * s, axis.Y * s, axis.Z * s, c);
    }

    /// <summary>The turn by <paramref name="angle"/> radians about world Z (a 2D rotation).</summary>
    public static Quaternion FromAngleZ(float angle)
    {
        SinCos(angle * 0.5f, out float s, out float c);
        return new Quaternion(0f, 0f, s, c);
    }

    /// <summary>Spherical interpolation the shorter way round, t not clamped (as Quaternion.Slerp).</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t)
    {
        const float epsilon = 1e-6f;
        float cosOmega = a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;
        bool flip = false;
        if (cosOmega < 0f) { flip = true; cosOmega = -cosOmega; }
        float s1, s2;
        if (cosOmega > 1f - epsilon)
        {
            s1 = 1f - t;
            s2 = flip ? -t : t;
        }
        else
        {
            double omega = AcosD(cosOmega);
            double invSin = 1.0 / SinD(omega);
            s1 = (float)(SinD((1.0 - t) * omega) * invSin);
            s2 = (float)(SinD(t * omega) * invSin);
            if (flip) s2 = -s2;
        }
        return new Quaternion(
            s1 * a.X + s2 * b.X,
            s1 * a.Y + s2 * b.Y,
            s1 * a.Z + s2 * b.Z,
            s1 * a.W + s2 * b.W);
    }

    /// <summary>Linear interpolation of rotations the shorter way round, normalised; t not clamped.</summary>
    public static Quaternion Nlerp(Quaternion a, Quaternion b, float t)
    {
        float t1 = 1f - t;
        float dot = a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;
        float s2 = dot >= 0f ? t : -t;
        return Normalize(new Quaternion(
            t1 * a.X + s2 * b.X,
            t1 * a.Y + s2 * b.Y,
            t1 * a.Z + s2 * b.Z,
            t1 * a.W + s2 * b.W));
    }

    /// <summary>The rotation whose forward (−Z) is <paramref name="forward"/> and whose up is as close
    /// to <paramref name="up"/> as it can be; both non-zero and not parallel.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var z = Normalize(-forward);
        var x = Normalize(Cross(up, z));
        var y = Cross(z, x);
        return FromBasis(x, y, z);
    }

    /// <summary>The rotation that turns the world axes onto the orthonormal axes x, y, z (the rows of
    /// a rotation matrix).</summary>
    public static Quaternion FromBasis(Vector3 x, Vector3 y, Vector3 z)
    {
        float trace = x.X + y.Y + z.Z;
        Quaternion q;
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f);
            float inv = 0.5f / s;
            q = new Quaternion((y.Z - z.Y) * inv, (z.X - x.Z) * inv, (x.Y - y.X) * inv, s * 0.5f);
        }
        else if (x.X >= y.Y && x.X >= z.Z)
        {
            float s = MathF.Sqrt(1f + x.X - y.Y - z.Z);
            float inv = 0.5f / s;
            q = new Quaternion(0.5f * s, (x.Y + y.X) * inv, (x.Z + z.X) * inv, (y.Z - z.Y) * inv);
        }
        else if (y.Y > z.Z)
        {
            float s = MathF.Sqrt(1f + y.Y - x.X - z.Z);
            float inv = 0.5f / s;
            q = new Quaternion((y.X + x.Y) * inv, 0.5f * s, (z.Y + y.Z) * inv, (z.X - x.Z) * inv);
        }
        else
        {
            float s = MathF.Sqrt(1f + z.Z - x.X - y.Y);
            float inv = 0.5f / s;
            q = new Quaternion((z.X + x.Z) * inv, (z.Y + y.Z) * inv, 0.5f * s, (x.Y - y.X) * inv);
        }
        return Normalize(q);
    }

    // ---- matrices (row vectors, as System.Numerics) ---------------------------------------------

    /// <summary>The rotation matrix of q (as Matrix4x4.CreateFromQuaternion).</summary>
    public static Matrix4x4 RotationMatrix(Quaternion q)
    {
        float xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z;
        float xy = q.X * q.Y, wz = q.Z * q.W, xz = q.Z * q.X;
        float wy = q.Y * q.W, yz = q.Y * q.Z, wx = q.X * q.W;
        return new Matrix4x4(
            1f - 2f * (yy + zz), 2f * (xy + wz), 2f * (xz - wy), 0f,
            2f * (xy - wz), 1f - 2f * (zz + xx), 2f * (yz + wx), 0f,
            2f * (xz + wy), 2f * (yz - wx), 1f - 2f * (yy + xx), 0f,
            0f, 0f, 0f, 1f);
    }

    /// <summary>The turn by <paramref name="angle"/> radians about Z (as Matrix4x4.CreateRotationZ).</summary>
    public static Matrix4x4 RotationZ(float angle)
    {
        SinCos(angle, out float s, out float c);
        return new Matrix4x4(c, s, 0f, 0f, -s, c, 0f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 0f, 1f);
    }

    /// <summary>a then b: a·b for row vectors (as a * b).</summary>
    public static Matrix4x4 Multiply(in Matrix4x4 a, in Matrix4x4 b) => new(
        a.M11 * b.M11 + a.M12 * b.M21 + a.M13 * b.M31 + a.M14 * b.M41,
        a.M11 * b.M12 + a.M12 * b.M22 + a.M13 * b.M32 + a.M14 * b.M42,
        a.M11 * b.M13 + a.M12 * b.M23 + a.M13 * b.M33 + a.M14 * b.M43,
        a.M11 * b.M14 + a.M12 * b.M24 + a.M13 * b.M34 + a.M14 * b.M44,
        a.M21 * b.M11 + a.M22 * b.M21 + a.M23 * b.M31 + a.M24 * b.M41,
        a.M21 * b.M12 + a.M22 * b.M22 + a.M23 * b.M32 + a.M24 * b.M42,
        a.M21 * b.M13 + a.M22 * b.M23 + a.M23 * b.M33 + a.M24 * b.M43,
        a.M21 * b.M14 + a.M22 * b.M24 + a.M23 * b.M34 + a.M24 * b.M44,
        a.M31 * b.M11 + a.M32 * b.M21 + a.M33 * b.M31 + a.M34 * b.M41,
        a.M31 * b.M12 + a.M32 * b.M22 + a.M33 * b.M32 + a.M34 * b.M42,
        a.M31 * b.M13 + a.M32 * b.M23 + a.M33 * b.M33 + a.M34 * b.M43,
        a.M31 * b.M14 + a.M32 * b.M24 + a.M33 * b.M34 + a.M34 * b.M44,
        a.M41 * b.M11 + a.M42 * b.M21 + a.M43 * b.M31 + a.M44 * b.M41,
        a.M41 * b.M12 + a.M42 * b.M22 + a.M43 * b.M32 + a.M44 * b.M42,
        a.M41 * b.M13 + a.M42 * b.M23 + a.M43 * b.M33 + a.M44 * b.M43,
        a.M41 * b.M14 + a.M42 * b.M24 + a.M43 * b.M34 + a.M44 * b.M44);

    /// <summary>A point through m, translation included (as Vector3.Transform(v, m)).</summary>
    public static Vector3 TransformPoint(Vector3 v, in Matrix4x4 m) => new(
        v.X * m.M11 + v.Y * m.M21 + v.Z * m.M31 + m.M41,
        v.X * m.M12 + v.Y * m.M22 + v.Z * m.M32 + m.M42,
        v.X * m.M13 + v.Y * m.M23 + v.Z * m.M33 + m.M43);

    /// <summary>A direction through m, translation left out (as Vector3.TransformNormal).</summary>
    public static Vector3 TransformNormal(Vector3 v, in Matrix4x4 m) => new(
        v.X * m.M11 + v.Y * m.M21 + v.Z * m.M31,
        v.X * m.M12 + v.Y * m.M22 + v.Z * m.M32,
        v.X * m.M13 + v.Y * m.M23 + v.Z * m.M33);

    /// <summary>The inverse of m by cofactors; false (and NaNs) when m is singular (as Matrix4x4.Invert).</summary>
    public static bool Invert(in Matrix4x4 m, out Matrix4x4 result)
    {
        float a = m.M11, b = m.M12, c = m.M13, d = m.M14;
        float e = m.M21, f = m.M22, g = m.M23, h = m.M24;
        float i = m.M31, j = m.M32, k = m.M33, l = m.M34;
        float mm = m.M41, n = m.M42, o = m.M43, p = m.M44;

        float kp_lo = k * p - l * o, jp_ln = j * p - l * n, jo_kn = j * o - k * n;
        float ip_lm = i * p - l * mm, io_km = i * o - k * mm, in_jm = i * n - j * mm;

        float a11 = f * kp_lo - g * jp_ln + h * jo_kn;
        float a12 = -(e * kp_lo - g * ip_lm + h * io_km);
        float a13 = e * jp_ln - f * ip_lm + h * in_jm;
        float a14 = -(e * jo_kn - f * io_km + g * in_jm);

        float det = a * a11 + b * a12 + c * a13 + d * a14;
        if (MathF.Abs(det) < float.Epsilon)
        {
            result = new Matrix4x4(
                float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN,
                float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN);
            return false;
        }
        float inv = 1f / det;

        float gp_ho = g * p - h * o, fp_hn = f * p - h * n, fo_gn = f * o - g * n;
        float ep_hm = e * p - h * mm, eo_gm = e * o - g * mm, en_fm = e * n - f * mm;
        float gl_hk = g * l - h * k, fl_hj = f * l - h * j, fk_gj = f * k - g * j;
        float el_hi = e * l - h * i, ek_gi = e * k - g * i, ej_fi = e * j - f * i;

        result = new Matrix4x4(
            a11 * inv,
            -(b * kp_lo - c * jp_ln + d * jo_kn) * inv,
            (b * gp_ho - c * fp_hn + d * fo_gn) * inv,
            -(b * gl_hk - c * fl_hj + d * fk_gj) * inv,
            a12 * inv,
            (a * kp_lo - c * ip_lm + d * io_km) * inv,
            -(a * gp_ho - c * ep_hm + d * eo_gm) * inv,
            (a * gl_hk - c * el_hi + d * ek_gi) * inv,
            a13 * inv,
            -(a * jp_ln - b * ip_lm + d * in_jm) * inv,
            (a * fp_hn - b * ep_hm + d * en_fm) * inv,
            -(a * fl_hj - b * el_hi + d * ej_fi) * inv,
            a14 * inv,
            (a * jo_kn - b * io_km + c * in_jm) * inv,
            -(a * fo_gn - b * eo_gm + c * en_fm) * inv,
            (a * fk_gj - b * ek_gi + c * ej_fi) * inv);
        return true;
    }

    // ---- the double kernels ---------------------------------------------------------------------

    /// <summary>x − q·π/2 with q the nearest whole number, and q mod 4.</summary>
    private static double Reduce(double x, out int quadrant)
    {
        double k = Math.Floor(x * TwoOverPi + 0.5);
        double r = x - k * HalfPi1 - k * HalfPi2 - k * HalfPi3;
        // k is whole, so its remainder by 4 is exact.
        quadrant = (int)(k - Math.Floor(k * 0.25) * 4.0);
        return r;
    }

    // Taylor series to the 17th power: below 3e-19 of error on |r| ≤ π/4, well past a float's ulp.
    private static double SinPoly(double r)
    {
        double z = r * r;
        return r * (1.0 + z * (-1.0 / 6 + z * (1.0 / 120 + z * (-1.0 / 5040 + z * (1.0 / 362880
            + z * (-1.0 / 39916800 + z * (1.0 / 6227020800 + z * (-1.0 / 1307674368000 + z * (1.0 / 355687428096000)))))))));
    }

    private static double CosPoly(double r)
    {
        double z = r * r;
        return 1.0 + z * (-0.5 + z * (1.0 / 24 + z * (-1.0 / 720 + z * (1.0 / 40320 + z * (-1.0 / 3628800
            + z * (1.0 / 479001600 + z * (-1.0 / 87178291200 + z * (1.0 / 20922789888000))))))));
    }

    private static double SinD(double x)
    {
        if (!double.IsFinite(x)) return double.NaN;
        double r = Reduce(x, out int q);
        return q switch { 0 => SinPoly(r), 1 => CosPoly(r), 2 => -SinPoly(r), _ => -CosPoly(r) };
    }

    private static double CosD(double x)
    {
        if (!double.IsFinite(x)) return double.NaN;
        double r = Reduce(x, out int q);
        return q switch { 0 => CosPoly(r), 1 => -SinPoly(r), 2 => -CosPoly(r), _ => SinPoly(r) };
    }

    private static double AtanD(double x)
    {
        if (double.IsNaN(x)) return x;
        double ax = Math.Abs(x);
        if (double.IsPositiveInfinity(ax)) return x > 0 ? HalfPi : -HalfPi;
        bool inverted = ax > 1.0;
        double u = inverted ? 1.0 / ax : ax;
        // Two halvings, atan(u) = 2·atan(u / (1 + √(1 + u²))), bring u below tan(π/16) ≈ 0.199.
        u /= 1.0 + Math.Sqrt(1.0 + u * u);
        u /= 1.0 + Math.Sqrt(1.0 + u * u);
        double z = u * u;
        // Taylor series to the 23rd power: error below 1e-18 at u = 0.199.
        double s = u * (1.0 + z * (-1.0 / 3 + z * (1.0 / 5 + z * (-1.0 / 7 + z * (1.0 / 9 + z * (-1.0 / 11
            + z * (1.0 / 13 + z * (-1.0 / 15 + z * (1.0 / 17 + z * (-1.0 / 19 + z * (1.0 / 21 + z * (-1.0 / 23))))))))))));
        double a = 4.0 * s;
        if (inverted) a = HalfPi - a;
        return x < 0 ? -a : a;
    }

    private static double Atan2D(double y, double x)
    {
        if (double.IsNaN(x) || double.IsNaN(y)) return double.NaN;
        bool yNeg = double.IsNegative(y);
        if (y == 0.0)
        {
            // ±0 for x ≥ +0, ±π for x ≤ −0.
            double zero = double.IsNegative(x) ? Pi : 0.0;
            return yNeg ? -zero : zero;
        }
        double a;
        if (double.IsInfinity(x) && double.IsInfinity(y)) a = x > 0 ? 0.25 * Pi : 0.75 * Pi;
        else if (x == 0.0) a = HalfPi;
        else
        {
            a = AtanD(Math.Abs(y) / Math.Abs(x));
            if (x < 0) a = Pi - a;
        }
        return yNeg ? -a : a;
    }

    private static double AcosD(double x) => Atan2D(Math.Sqrt((1.0 - x) * (1.0 + x)), x);

    private static double ExpD(double x)
    {
        if (double.IsNaN(x)) return x;
        if (x > 1000.0) return double.PositiveInfinity;
        if (x < -1000.0) return 0.0;
        double k = Math.Floor(x * InvLn2 + 0.5);
        double r = x - k * Ln2Hi - k * Ln2Lo;
        // Taylor series to the 14th power: error below 1e-18 on |r| ≤ ln2/2.
        double e = 1.0 + r * (1.0 + r * (1.0 / 2 + r * (1.0 / 6 + r * (1.0 / 24 + r * (1.0 / 120 + r * (1.0 / 720
            + r * (1.0 / 5040 + r * (1.0 / 40320 + r * (1.0 / 362880 + r * (1.0 / 3628800 + r * (1.0 / 39916800
            + r * (1.0 / 479001600 + r * (1.0 / 6227020800 + r * (1.0 / 87178291200))))))))))))));
        return ScaleByPowerOfTwo(e, (int)k);
    }

    private static double LogD(double x)
    {
        if (double.IsNaN(x) || x < 0.0) return double.NaN;
        if (x == 0.0) return double.NegativeInfinity;
        if (double.IsPositiveInfinity(x)) return x;
        long bits = BitConverter.DoubleToInt64Bits(x);
        int exponent = (int)((bits >> 52) & 0x7FF);
        if (exponent == 0)
        {
            // Subnormal: lift it into the normal range first.
            bits = BitConverter.DoubleToInt64Bits(x * 18014398509481984.0);
            exponent = (int)((bits >> 52) & 0x7FF) - 54;
        }
        int e = exponent - 1023;
        double m = BitConverter.Int64BitsToDouble((bits & 0x000FFFFFFFFFFFFFL) | 0x3FF0000000000000L);
        if (m > 1.41421356237309504880) { m *= 0.5; e++; }
        // ln m = 2·atanh(s), s = (m − 1)/(m + 1), |s| ≤ 0.172: series to the 23rd power.
        double s = (m - 1.0) / (m + 1.0), z = s * s;
        double lnM = 2.0 * s * (1.0 + z * (1.0 / 3 + z * (1.0 / 5 + z * (1.0 / 7 + z * (1.0 / 9 + z * (1.0 / 11
            + z * (1.0 / 13 + z * (1.0 / 15 + z * (1.0 / 17 + z * (1.0 / 19 + z * (1.0 / 21 + z * (1.0 / 23))))))))))));
        return e * Ln2Hi + (e * Ln2Lo + lnM);
    }

    /// <summary>v·2^k, exact while the result is a normal double (k within ±1500 here, split in two steps).</summary>
    private static double ScaleByPowerOfTwo(double v, int k)
    {
        while (k > 1000) { v *= BitConverter.Int64BitsToDouble((long)(1000 + 1023) << 52); k -= 1000; }
        while (k < -1000) { v *= BitConverter.Int64BitsToDouble((long)(-1000 + 1023) << 52); k += 1000; }
        return v * BitConverter.Int64BitsToDouble((long)(k + 1023) << 52);
    }
}
