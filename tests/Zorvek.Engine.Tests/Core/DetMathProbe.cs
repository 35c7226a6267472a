using System.Globalization;
using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Engine.Tests.Core;

/// <summary>Runs every DetMath function over many inputs and hashes the result bits. The test
/// assembly's entry point: <c>dotnet exec Zorvek.Engine.Tests.dll detmath-hash</c> prints the hash,
/// so a test can compare it with the same run under other JIT settings.</summary>
public static class DetMathProbe
{
    public const string Command = "detmath-hash";

    public static int Main(string[] args)
    {
        if (args.Length != 1 || args[0] != Command)
        {
            Console.Error.WriteLine($"usage: Zorvek.Engine.Tests {Command}");
            return 2;
        }
        Console.WriteLine(Hash(20000).ToString("x16", CultureInfo.InvariantCulture));
        return 0;
    }

    public static ulong Hash(int count)
    {
        ulong h = 14695981039346656037UL;
        void F(float f) => h = (h ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
        void V(Vector3 v) { F(v.X); F(v.Y); F(v.Z); }
        void Q(Quaternion q) { F(q.X); F(q.Y); F(q.Z); F(q.W); }

        // A fixed generator of its own, so the inputs are the same in every process.
        uint state = 12345;
        float Next(float range)
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            return (state / (float)uint.MaxValue * 2f - 1f) * range;
        }

        for (int i = 0; i < count; i++)
        {
            float a = Next(1000f), b = Next(10f), c = Next(1f), d = Next(90f);
            F(DetMath.Sin(a)); F(DetMath.Cos(a)); F(DetMath.Tan(b));
            DetMath.SinCos(b, out float s, out float k); F(s); F(k);
            F(DetMath.Atan(b)); F(DetMath.Atan2(b, c)); F(DetMath.Asin(c)); F(DetMath.Acos(c));
            F(DetMath.Exp(d)); F(DetMath.Log(MathF.Abs(a))); F(DetMath.Pow(MathF.Abs(b), c * 8f));
            var u = new Vector3(a, b, c);
            var w = new Vector3(b, c, d);
            V(DetMath.Lerp(u, w, c)); F(DetMath.Length(u)); V(DetMath.Normalize(w)); V(DetMath.Cross(u, w));
            var p = DetMath.FromYawPitchRoll(a, b, c);
            var q = DetMath.FromAxisAngle(DetMath.Normalize(w), b);
            Q(p); Q(q); Q(DetMath.Multiply(p, q)); Q(DetMath.Slerp(p, q, c * 0.5f + 0.5f)); Q(DetMath.Nlerp(p, q, c));
            V(DetMath.Rotate(u, p)); Q(DetMath.LookRotation(w, Vector3.UnitY));
            var m = DetMath.RotationMatrix(p);
            m.M41 = b; m.M42 = c; m.M43 = d; m.M11 *= 1.5f;
            var n = DetMath.Multiply(m, DetMath.RotationZ(b));
            V(DetMath.TransformPoint(u, n)); V(DetMath.TransformNormal(u, n));
            DetMath.Invert(n, out var inv);
            F(inv.M11); F(inv.M23); F(inv.M42); F(inv.M44);
        }
        return h;
    }
}
