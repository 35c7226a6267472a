/*
 * Checks DetMath from three sides: how close it comes to exact values, which bits it returns, and
 * whether its rotations and matrices agree with System.Numerics. The accuracy tests take the
 * platform's double functions as exact and count errors in float ulps, through MaxUlpError for
 * ranges of one argument and Ulps for single results. The bit tests pin chosen results and the
 * hash from DetMathProbe, then run that probe in child processes under other JIT settings and
 * expect the same hash. The Near overloads compare vectors, quaternions and matrices within a
 * tolerance, so a change in the last bit passes them and shows only in the bit tests.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Engine.Tests.Core;

public class DetMathTests
{
    // ---- accuracy against the platform's double functions ---------------------------------------

    /// <summary>The largest error over <paramref name="count"/> evenly spread inputs, in units of the
    /// float ulp at the exact (double) value.</summary>
    private static double MaxUlpError(float from, float to, int count, Func<float, float> ours, Func<double, double> exact)
    {
        // Both ends are included, so count + 1 inputs are tried. For sin on [-100, 100] with
        // 400,000 steps the inputs lie about 0.0005 apart.
        double worst = 0;
        for (int i = 0; i <= count; i++)
        {
            float x = from + (to - from) * i / count;
            // The exact function gets the rounded float x, not the ideal grid point, so rounding
            // in the grid is not counted as an error of the function under test.
            double e = exact(x);
            float ef = (float)e;
            // Zero and non-finite values give no usable unit: the gap above 0 is the smallest
            // subnormal, which would blow up a tiny error, and infinity minus infinity is NaN.
            // Such points are left to the special-case tests.
            if (!float.IsFinite(ef) || ef == 0f) continue;
            // The unit is the gap from |ef| to the next float up, for example 2^-23 for values
            // from 1 to just under 2. A correctly rounded result is then at most half a unit off.
            double ulp = MathF.BitIncrement(MathF.Abs(ef)) - MathF.Abs(ef);
            // Math.Max passes NaN on, so one NaN from our function makes worst NaN, and the
            // caller's check against the bound fails.
            worst = Math.Max(worst, Math.Abs(ours(x) - e) / ulp);
        }
        return worst;
    }

    /// <summary>
    /// The ranges keep the exact value representable: tan stops short of its pole near 1.5708, exp
    /// ends at e^88, about 1.7e38 and below the float maximum of 3.4e38, and log starts above zero.
    /// </summary>
    public static TheoryData<string, float, float, double> Ranges => new()
    {
        // name, from, to, bound in ulps
        { "sin", -100f, 100f, 1.0 },
        { "sin", -1e5f, 1e5f, 1.0 },
        { "cos", -100f, 100f, 1.0 },
        { "cos", -1e5f, 1e5f, 1.0 },
        { "tan", -1.5f, 1.5f, 1.0 },
        { "atan", -1000f, 1000f, 1.0 },
        { "asin", -1f, 1f, 1.0 },
        { "acos", -1f, 1f, 1.0 },
        { "exp", -87f, 88f, 1.0 },
        { "log", 1e-30f, 1e30f, 1.0 },
    };

    /// <summary>
    /// The casts in the first switch arm give the tuple its type; without them the method groups in
    /// the other arms would have no delegate type to convert to.
    /// </summary>
    [Theory]
    [MemberData(nameof(Ranges))]
    public void One_argument_functions_stay_within_a_float_ulp_of_the_exact_value(string name, float from, float to, double bound)
    {
        (Func<float, float> ours, Func<double, double> exact) = name switch
        {
            "sin" => ((Func<float, float>)DetMath.Sin, (Func<double, double>)Math.Sin),
            "cos" => (DetMath.Cos, Math.Cos),
            "tan" => (DetMath.Tan, Math.Tan),
            "atan" => (DetMath.Atan, Math.Atan),
            "asin" => (DetMath.Asin, Math.Asin),
            "acos" => (DetMath.Acos, Math.Acos),
            "exp" => (DetMath.Exp, Math.Exp),
            "log" => (DetMath.Log, Math.Log),
            _ => throw new ArgumentException(name),
        };
        double worst = MaxUlpError(from, to, 400_000, ours, exact);
        Assert.True(worst <= bound, $"{name} on [{from}, {to}]: {worst:F3} ulps");
    }

    [Fact]
    public void Atan2_and_Pow_stay_within_a_float_ulp_over_a_grid()
    {
        double atan2 = 0, pow = 0;
        // The grid has 601 × 601 points and includes both axes and the origin, where Ulps demands
        // equality if the exact angle is 0.
        for (int i = -300; i <= 300; i++)
        {
            for (int j = -300; j <= 300; j++)
            {
                float y = i * 0.37f, x = j * 0.23f;
                atan2 = Math.Max(atan2, Ulps(DetMath.Atan2(y, x), Math.Atan2(y, x)));
                // Adding 301 keeps the base positive, from 0.05 to 30.05, with exponents from -6
                // to 6, so each power is real and within float range.
                float b = (i + 301) * 0.05f, e = j * 0.02f;
                pow = Math.Max(pow, Ulps(DetMath.Pow(b, e), Math.Pow(b, e)));
            }
        }
        Assert.True(atan2 <= 1.0, $"atan2: {atan2:F3} ulps");
        Assert.True(pow <= 1.0, $"pow: {pow:F3} ulps");
    }

    private static double Ulps(float ours, double exact)
    {
        float ef = (float)exact;
        // With no usable unit, only an equal result passes. An expected NaN gives infinity, since
        // NaN equals nothing, while -0 and 0 count as equal here.
        if (ef == 0f || !float.IsFinite(ef)) return ours == ef ? 0 : double.PositiveInfinity;
        return Math.Abs(ours - exact) / (MathF.BitIncrement(MathF.Abs(ef)) - MathF.Abs(ef));
    }

    /// <summary>
    /// Comparing bits rather than values tells -0 from 0: atan2(-3, +∞) must be -0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(float.PositiveInfinity, float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity, float.NegativeInfinity)]
    [InlineData(3f, float.NegativeInfinity)]
    [InlineData(-3f, float.PositiveInfinity)]
    [InlineData(float.NaN, 1f)]
    public void Atan2_gives_the_C_answers_for_zeros_infinities_and_NaN(float y, float x) =>
        Assert.Equal(BitConverter.SingleToInt32Bits((float)Math.Atan2(y, x)), BitConverter.SingleToInt32Bits(DetMath.Atan2(y, x)));

    /// <summary>
    /// Calls the theory above as a plain method. The sign of a zero x picks the half-plane:
    /// atan2(0, 0) is 0, but atan2(0, -0) is π.
    /// </summary>
    [Fact]
    public void Atan2_keeps_the_signs_of_zeros()
    {
        // (InlineData cannot tell −0 from +0.)
        foreach (float y in new[] { 0f, -0f, 1f, -1f })
            foreach (float x in new[] { 0f, -0f })
                Atan2_gives_the_C_answers_for_zeros_infinities_and_NaN(y, x);
        Atan2_gives_the_C_answers_for_zeros_infinities_and_NaN(-0f, 5f);
        Atan2_gives_the_C_answers_for_zeros_infinities_and_NaN(0f, -5f);
    }

    [Theory]
    [InlineData(2f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(1f, float.NaN)]
    [InlineData(-2f, 3f)]
    [InlineData(-2f, 2f)]
    [InlineData(-2f, 0.5f)]
    [InlineData(0f, -1f)]
    [InlineData(-0f, -3f)]
    [InlineData(-0f, 3f)]
    [InlineData(0.5f, float.PositiveInfinity)]
    [InlineData(2f, float.NegativeInfinity)]
    [InlineData(-1f, float.PositiveInfinity)]
    [InlineData(float.PositiveInfinity, -2f)]
    [InlineData(float.NegativeInfinity, 3f)]
    [InlineData(10f, 40f)]
    [InlineData(10f, -50f)]
    public void Pow_gives_the_C_answers_for_the_special_cases(float x, float y)
    {
        // Narrowing the double to float supplies the float limits: 10^40 becomes infinity and
        // 10^-50 becomes 0, though both are ordinary doubles.
        float expected = (float)Math.Pow(x, y), actual = DetMath.Pow(x, y);
        // NaN has many bit patterns, so any NaN will do, as for (-2)^0.5. Other results must match
        // in each bit, including the sign in (-0)^3 = -0.
        if (float.IsNaN(expected)) Assert.True(float.IsNaN(actual));
        else Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(actual));
    }

    [Fact]
    public void Non_finite_angles_and_out_of_range_arguments_give_NaN()
    {
        Assert.True(float.IsNaN(DetMath.Sin(float.PositiveInfinity)));
        Assert.True(float.IsNaN(DetMath.Cos(float.NaN)));
        Assert.True(float.IsNaN(DetMath.Asin(1.0001f)));
        Assert.True(float.IsNaN(DetMath.Acos(-1.0001f)));
        Assert.True(float.IsNaN(DetMath.Log(-1f)));
        Assert.Equal(float.NegativeInfinity, DetMath.Log(0f));
        Assert.Equal(float.PositiveInfinity, DetMath.Exp(100f));
        Assert.Equal(0f, DetMath.Exp(-200f));
        Assert.Equal(-0f, DetMath.Sin(-0f));
        // The equality check before this cannot see the sign, because 0 and -0 compare equal.
        Assert.True(float.IsNegative(DetMath.Sin(-0f)));
    }

    // ---- the bits themselves --------------------------------------------------------------------

    // The exact results pinned: a change to the math (a coefficient, the order of two operations)
    // changes a run's outcome and shows here first. Each is also the correctly rounded float.
    [Theory]
    [InlineData("sin", 1f, 0f, 0x3F576AA4)]
    [InlineData("sin", 1000f, 0f, 0x3F53AE61)]
    [InlineData("sin", 3.1415927f, 0f, 0xB3BBBD2E)]
    [InlineData("cos", 1f, 0f, 0x3F0A5140)]
    [InlineData("cos", -250.5f, 0f, 0x3F2D41A7)]
    [InlineData("tan", 0.5f, 0f, 0x3F0BDA7B)]
    [InlineData("atan", 2f, 0f, 0x3F8DB70D)]
    [InlineData("atan2", 1f, -2f, 0x402B6374)]
    [InlineData("atan2", -0.3f, 0.7f, 0xBECF4DFB)]
    [InlineData("asin", 0.5f, 0f, 0x3F060A92)]
    [InlineData("acos", -0.25f, 0f, 0x3FE967AE)]
    [InlineData("exp", 1f, 0f, 0x402DF854)]
    [InlineData("exp", -10.5f, 0f, 0x37E6FE13)]
    [InlineData("log", 10f, 0f, 0x40135D8E)]
    [InlineData("pow", 2f, 0.5f, 0x3FB504F3)]
    [InlineData("pow", 0.9f, 37.5f, 0x3C9D92DB)]
    public void Results_have_fixed_bits(string name, float x, float y, uint bits)
    {
        // Functions of one argument ignore y, which their rows give as 0. The row for
        // sin(3.1415927) is negative because that float lies about 8.7e-8 above π.
        float r = name switch
        {
            "sin" => DetMath.Sin(x),
            "cos" => DetMath.Cos(x),
            "tan" => DetMath.Tan(x),
            "atan" => DetMath.Atan(x),
            "atan2" => DetMath.Atan2(x, y),
            "asin" => DetMath.Asin(x),
            "acos" => DetMath.Acos(x),
            "exp" => DetMath.Exp(x),
            "log" => DetMath.Log(x),
            "pow" => DetMath.Pow(x, y),
            _ => throw new ArgumentException(name),
        };
        // Compared as hex text so that a failure shows the bits in the same form as the rows.
        Assert.Equal($"{bits:X8}", $"{BitConverter.SingleToUInt32Bits(r):X8}");
    }

    /// <summary>
    /// The hash depends on the count of 20000 and on the order of calls in DetMathProbe.Hash, so
    /// adding a function there changes this value even when the math stays the same.
    /// </summary>
    [Fact]
    public void The_hash_over_every_function_is_fixed()
    {
        // Printed by `dotnet exec Zorvek.Engine.Tests.dll detmath-hash`.
        Assert.Equal("d878154b8925a691", DetMathProbe.Hash(20000).ToString("x16", CultureInfo.InvariantCulture));
    }

    [Fact]
    public void The_same_bits_come_out_with_vector_instructions_FMA_and_tiering_off()
    {
        // The count must equal the one in DetMathProbe.Main, or the child processes would hash
        // different inputs.
        string expected = DetMathProbe.Hash(20000).ToString("x16", CultureInfo.InvariantCulture);
        var settings = new (string Name, string Value)[][]
        {
            [("DOTNET_EnableAVX2", "0")],
            [("DOTNET_EnableHWIntrinsic", "0")],
            [("DOTNET_TieredCompilation", "0")],
        };
        // The runtime reads these settings as it starts, so each set needs a process of its own.
        foreach (var env in settings)
        {
            // The name is added to both sides only so that a failed comparison tells which setting
            // caused it.
            string name = string.Join(",", env.Select(e => $"{e.Name}={e.Value}"));
            Assert.Equal(expected + " " + name, RunProbe(env) + " " + name);
        }
    }

    private static string RunProbe((string Name, string Value)[] env)
    {
        // The dotnet command line sets DOTNET_HOST_PATH to the host that is running; otherwise the
        // one on the PATH is used.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(dotnet, ["exec", typeof(DetMathProbe).Assembly.Location, DetMathProbe.Command])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Environment begins as a copy of this process's variables, so the child differs only in
        // the settings given.
        foreach (var (name, value) in env) start.Environment[name] = value;
        using var process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd();
        string error = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(60_000), "the probe did not finish");
        // The exit code can be read only once the process has ended, hence after the wait. The
        // probe returns 2 when its arguments are wrong.
        Assert.True(process.ExitCode == 0, $"the probe failed ({process.ExitCode}): {error}");
        // Trim removes the newline that the probe's WriteLine adds, which would otherwise spoil
        // the string comparison.
        return output.Trim();
    }

    // ---- vectors, rotations and matrices against System.Numerics --------------------------------

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance * MathF.Max(1f, expected.Length()), $"{expected} vs {actual}");

    private static void Near(Quaternion expected, Quaternion actual, float tolerance = 1e-5f)
    {
        float d = MathF.Min((expected - actual).Length(), (expected + actual).Length()); // q and −q are one rotation
        Assert.True(d <= tolerance, $"{expected} vs {actual}");
    }

    /// <summary>
    /// The tolerance is absolute for elements up to 1 in size and relative above: an expected 50
    /// may be off by 0.005. A NaN element fails.
    /// </summary>
    private static void Near(Matrix4x4 expected, Matrix4x4 actual, float tolerance = 1e-4f)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) <= tolerance * MathF.Max(1f, MathF.Abs(expected[r, c])), $"[{r},{c}] {expected[r, c]} vs {actual[r, c]}");
    }

    /// <summary>
    /// Besides the identity, the rows hold a half turn, a pitch close to straight up, and angles
    /// beyond a full turn.
    /// </summary>
    public static TheoryData<float, float, float> Angles => new()
    {
        { 0f, 0f, 0f }, { 0.3f, -1.2f, 2.5f }, { MathF.PI, 0.5f, -0.5f }, { -2.9f, 1.5f, 0.01f }, { 10f, -7f, 3f },
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void Rotations_agree_with_System_Numerics(float yaw, float pitch, float roll)
    {
        // The fixed 1 in Y keeps the axis from having zero length when yaw and roll are both 0.
        var axis = Vector3.Normalize(new Vector3(roll, 1f, yaw));
        var p = DetMath.FromYawPitchRoll(yaw, pitch, roll);
        var q = DetMath.FromAxisAngle(axis, pitch);
        Near(Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll), p);
        Near(Quaternion.CreateFromAxisAngle(axis, pitch), q);
        Near(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, yaw), DetMath.FromAngleZ(yaw));
        Near(p * q, DetMath.Multiply(p, q));
        Near(Quaternion.Inverse(p), DetMath.Inverse(p));
        Near(Quaternion.Normalize(p * 3f), DetMath.Normalize(p * 3f));
        var v = new Vector3(1.5f, -2f, 0.25f);
        Near(Vector3.Transform(v, p), DetMath.Rotate(v, p));
        foreach (float t in new[] { 0f, 0.25f, 0.5f, 1f })
        {
            Near(Quaternion.Slerp(p, q, t), DetMath.Slerp(p, q, t), 1e-4f);
            Near(Quaternion.Normalize(Quaternion.Lerp(p, q, t)), DetMath.Nlerp(p, q, t));
        }
        // Forward is -Z. Looking along it loses the roll in p, so look is compared by its
        // direction and with CreateWorld, not with p itself.
        var forward = DetMath.Rotate(-Vector3.UnitZ, p);
        var look = DetMath.LookRotation(forward, Vector3.UnitY);
        Near(forward, DetMath.Rotate(-Vector3.UnitZ, look));
        Near(Quaternion.CreateFromRotationMatrix(Matrix4x4.CreateWorld(Vector3.Zero, forward, Vector3.UnitY)), look);
    }

    [Theory]
    [MemberData(nameof(Angles))]
    public void Matrices_agree_with_System_Numerics(float yaw, float pitch, float roll)
    {
        // The quaternion comes from System.Numerics, so an error in DetMath's own rotations cannot
        // hide one in its matrices.
        var q = Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll);
        var a = DetMath.RotationMatrix(q);
        Near(Matrix4x4.CreateFromQuaternion(q), a);
        // Uneven scaling and a translation make this more than a rotation, so an inverse that
        // merely transposed would fail.
        a.M11 *= 2f; a.M22 *= 0.5f; a.M41 = 3f; a.M42 = -4f; a.M43 = yaw;
        var b = Matrix4x4.CreateScale(1f, 2f, 3f) * Matrix4x4.CreateRotationZ(roll) * Matrix4x4.CreateTranslation(pitch, 1f, -1f);
        Near(Matrix4x4.CreateRotationZ(roll), DetMath.RotationZ(roll));
        // Matrix products depend on order, so this also fixes which argument is applied first.
        Near(a * b, DetMath.Multiply(a, b));
        Assert.True(Matrix4x4.Invert(a, out var expectedInverse));
        Assert.True(DetMath.Invert(a, out var inverse));
        Near(expectedInverse, inverse);
        Near(Matrix4x4.Identity, DetMath.Multiply(a, inverse));
        var v = new Vector3(-1f, 0.5f, 2f);
        // A point takes the translation and a normal does not. In the row of zero angles v becomes
        // (1, -3.75, 2) as a point and (-2, 0.25, 2) as a normal.
        Near(Vector3.Transform(v, a), DetMath.TransformPoint(v, a));
        Near(Vector3.TransformNormal(v, a), DetMath.TransformNormal(v, a));
    }

    [Fact]
    public void A_singular_matrix_does_not_invert()
    {
        // A scale of 0 in Y makes the determinant 0. Invert must then return false and leave NaN
        // in the result, as Matrix4x4.Invert does.
        var flat = Matrix4x4.CreateScale(1f, 0f, 1f);
        Assert.False(DetMath.Invert(flat, out var inverse));
        Assert.True(float.IsNaN(inverse.M11));
    }

    [Fact]
    public void Lerp_is_a_plus_b_minus_a_times_t_in_each_component()
    {
        var a = new Vector3(0.1f, -3f, 1e7f);
        var b = new Vector3(0.7f, 5f, -1e7f);
        // Values of t outside 0 to 1 must extrapolate: at 1.7, Y is -3 + 8 × 1.7 = 10.6. Equality
        // is exact, so a formula such as a(1 - t) + bt could fail by rounding alone.
        foreach (float t in new[] { -0.5f, 0f, 0.3f, 1f, 1.7f })
        {
            var r = DetMath.Lerp(a, b, t);
            Assert.Equal(a.X + (b.X - a.X) * t, r.X);
            Assert.Equal(a.Y + (b.Y - a.Y) * t, r.Y);
            Assert.Equal(a.Z + (b.Z - a.Z) * t, r.Z);
            var r2 = DetMath.Lerp(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), t);
            Assert.Equal(new Vector2(r.X, r.Y), r2);
        }
        // At t = 2 the unclamped formula would give Y = 13; Mathf.Lerp must stop at b.
        Assert.Equal(b, Mathf.Lerp(a, b, 2f)); // clamped
    }
}
