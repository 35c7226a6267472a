using System.Globalization;
using Zorvek.Engine;
using Zorvek.Game.Authoring.Enemies.Flyers;
using Zorvek.Game.Authoring.Enemies.Walkers;

namespace Zorvek.Game.Authoring.Enemies.Figures;

/// <summary>
/// A motion written as arithmetic over the cycle's phase <c>p</c> (0 to 1): numbers, <c>+ - * /</c>,
/// brackets and the wave functions of the figures. Evaluated in single floats in the order written,
/// as the same sum in code would be, so a figure moves to the bit as its code did. A figure may also
/// name values of its own (a pose's input, the values worked out above a line), read from a list.
/// </summary>
public sealed class MotionExpression
{
    private readonly Node _root;

    private MotionExpression(Node root, string text)
    {
        _root = root;
        Text = text;
    }

    public string Text { get; }

    /// <summary>The value at phase <paramref name="p"/>.</summary>
    public float At(float p)
    {
        ReadOnlySpan<float> values = [p];
        return _root.Eval(values);
    }

    /// <summary>The value with the named values at <paramref name="values"/>, in the order of the
    /// names it was read with.</summary>
    public float At(ReadOnlySpan<float> values) => _root.Eval(values);

    /// <summary>Whether it is a number alone (no phase in it).</summary>
    public bool IsConstant => _root is Number;

    /// <summary>The wave functions, with the number of arguments each takes (fewest, most).</summary>
    public static readonly IReadOnlyDictionary<string, (int Min, int Max)> Functions = new Dictionary<string, (int, int)>
    {
        ["sin"] = (1, 3),   // sin(p, beats, lag): beats whole turns a cycle, lag in cycles of the wave
        ["cos"] = (1, 3),
        ["beat"] = (1, 4),  // beat(p, beats, lag, down): a wing beat, up 1 to down −1, the downstroke quicker
        ["pulse"] = (3, 3), // pulse(p, start, end): a single smooth pulse 0 → 1 → 0 over [start, end]
        ["smooth"] = (1, 1),
        ["lift"] = (1, 3),  // lift(p, beats, lag): a foot's rise, 0 while it slides back, up to 1 as it swings forward
        ["ease"] = (3, 3),  // ease(u, from, to): 0 before from, easing to 1 at to
        ["bump"] = (3, 3),  // bump(u, from, to): half a sine wave over [from, to], 0 outside it
        ["wrap"] = (1, 1),  // wrap(u): u less its whole part, back into 0 to 1
        ["dart"] = (1, 1),  // dart(p): still, a quick lunge at 0.45 of the cycle, a slow drift back
        ["sinr"] = (1, 1),  // sinr(a), cosr(a): of an angle in radians
        ["cosr"] = (1, 1),
        ["pow"] = (2, 2),   // pow(a, b): a to the power b
        ["max"] = (2, 2),
        ["clamp"] = (3, 3), // clamp(u, low, high)
        ["window"] = (5, 5), // window(u, a, b, c, d): 0 outside a to d, 1 from b to c, smooth ramps between
        ["hump"] = (3, 3),  // hump(u, centre, half): a cosine hump 1 at centre, 0 from half away
    };

    /// <summary>Named numbers a sum may use.</summary>
    public static readonly IReadOnlyDictionary<string, float> Constants = new Dictionary<string, float>
    {
        ["pi"] = MathF.PI,
        ["tau"] = MathF.Tau,
    };

    /// <summary>Reads <paramref name="text"/>; a mistake is a <see cref="FormatException"/> saying what is wrong.</summary>
    public static MotionExpression Parse(string text) => Parse(text, ["p"]);

    /// <summary>Reads <paramref name="text"/>, whose values are <paramref name="names"/> (read by
    /// <see cref="At(ReadOnlySpan{float})"/> in that order).</summary>
    public static MotionExpression Parse(string text, IReadOnlyList<string> names)
    {
        var p = new Parser(text, names);
        var node = p.Sum();
        p.End();
        return new MotionExpression(node, text);
    }

    private abstract class Node
    {
        public abstract float Eval(ReadOnlySpan<float> v);
    }

    private sealed class Number(float value) : Node
    {
        public override float Eval(ReadOnlySpan<float> v) => value;
    }

    private sealed class Named(int index) : Node
    {
        public override float Eval(ReadOnlySpan<float> v) => v[index];
    }

    private sealed class Negate(Node a) : Node
    {
        public override float Eval(ReadOnlySpan<float> v) => -a.Eval(v);
    }

    private sealed class Binary(char op, Node a, Node b) : Node
    {
        public override float Eval(ReadOnlySpan<float> v)
        {
            float x = a.Eval(v), y = b.Eval(v);
            return op switch { '+' => x + y, '-' => x - y, '*' => x * y, _ => x / y };
        }
    }

    private sealed class Call(string name, Node[] args) : Node
    {
        public override float Eval(ReadOnlySpan<float> v)
        {
            float a0 = Arg(v, 0, 0f), a1 = Arg(v, 1, 0f), a2 = Arg(v, 2, 0f);
            return name switch
            {
                "sin" => Cycle.Sin(a0, (int)Arg(v, 1, 1f), a2),
                "cos" => Cycle.Cos(a0, (int)Arg(v, 1, 1f), a2),
                "beat" => Cycle.Beat(a0, (int)Arg(v, 1, 1f), a2, Arg(v, 3, 0.4f)),
                "pulse" => Cycle.Pulse(a0, a1, a2),
                "smooth" => Cycle.Smooth(a0),
                "lift" => Cycle.Lift(a0, (int)Arg(v, 1, 1f), a2),
                "ease" => Gait.Ease(a0, a1, a2),
                "bump" => Gait.Bump(a0, a1, a2),
                "wrap" => Cycle.Wrap(a0),
                "dart" => Cycle.Dart(a0),
                "sinr" => DetMath.Sin(a0),
                "cosr" => DetMath.Cos(a0),
                "pow" => DetMath.Pow(a0, a1),
                "max" => MathF.Max(a0, a1),
                "clamp" => Math.Clamp(a0, a1, a2),
                "window" => Window(a0, a1, a2, Arg(v, 3, 0f), Arg(v, 4, 0f)),
                _ => Hump(a0, a1, a2),
            };
        }

        private float Arg(ReadOnlySpan<float> v, int i, float missing) => i < args.Length ? args[i].Eval(v) : missing;

        private static float Window(float t, float a, float b, float c, float d)
        {
            if (t <= a || t >= d) return 0f;
            if (t < b) return Cycle.Smooth((t - a) / (b - a));
            if (t > c) return Cycle.Smooth((d - t) / (d - c));
            return 1f;
        }

        private static float Hump(float t, float centre, float half)
        {
            float x = (t - centre) / half;
            return x <= -1f || x >= 1f ? 0f : 0.5f + 0.5f * DetMath.Cos(MathF.PI * x);
        }
    }

    private sealed class Parser(string text, IReadOnlyList<string> names)
    {
        private int _at;

        public Node Sum()
        {
            var left = Product();
            while (Peek() is '+' or '-')
            {
                char op = text[_at++];
                left = new Binary(op, left, Product());
            }
            return left;
        }

        private Node Product()
        {
            var left = Unary();
            while (Peek() is '*' or '/')
            {
                char op = text[_at++];
                left = new Binary(op, left, Unary());
            }
            return left;
        }

        private Node Unary()
        {
            if (Peek() == '-')
            {
                _at++;
                // A signed number is the number itself, as a literal in code is.
                if (Peek() is >= '0' and <= '9' or '.') return new Number(-ReadNumber());
                return new Negate(Unary());
            }
            return Atom();
        }

        private Node Atom()
        {
            char c = Peek();
            if (c == '(')
            {
                _at++;
                var inner = Sum();
                Expect(')');
                return inner;
            }
            if (c is >= '0' and <= '9' or '.') return new Number(ReadNumber());
            if (char.IsAsciiLetter(c))
            {
                int start = _at;
                while (_at < text.Length && char.IsAsciiLetter(text[_at])) _at++;
                var name = text[start.._at];
                for (int i = names.Count - 1; i >= 0; i--)
                    if (names[i] == name) return new Named(i);
                if (Constants.TryGetValue(name, out float constant)) return new Number(constant);
                if (!Functions.TryGetValue(name, out var arity))
                    throw new FormatException($"'{name}' is neither {string.Join(", ", names)} nor a function ({string.Join(' ', Functions.Keys)})");
                Expect('(');
                var args = new List<Node> { Sum() };
                while (Peek() == ',')
                {
                    _at++;
                    args.Add(Sum());
                }
                Expect(')');
                if (args.Count < arity.Min || args.Count > arity.Max)
                    throw new FormatException($"{name} takes {arity.Min} to {arity.Max} values, not {args.Count}");
                return new Call(name, [.. args]);
            }
            throw new FormatException(_at >= text.Length ? "the sum ends too soon" : $"'{text[_at..]}' is not a number, p or a function");
        }

        private float ReadNumber()
        {
            SkipSpaces();
            int start = _at;
            while (_at < text.Length && (char.IsAsciiDigit(text[_at]) || text[_at] == '.')) _at++;
            var s = text[start.._at];
            if (!float.TryParse(s, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float v))
                throw new FormatException($"'{s}' is not a number");
            return v;
        }

        private void Expect(char c)
        {
            if (Peek() != c) throw new FormatException(_at >= text.Length ? $"a '{c}' is missing at the end" : $"a '{c}' is wanted before '{text[_at..]}'");
            _at++;
        }

        public void End()
        {
            if (Peek() != '\0') throw new FormatException($"'{text[_at..]}' is left over");
        }

        private char Peek()
        {
            SkipSpaces();
            return _at < text.Length ? text[_at] : '\0';
        }

        private void SkipSpaces()
        {
            while (_at < text.Length && text[_at] == ' ') _at++;
        }
    }
}
