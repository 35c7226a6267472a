using System.Globalization;
using Zorvek.Game.Authoring.Enemies.Flyers;
using Zorvek.Game.Authoring.Enemies.Walkers;

namespace Zorvek.Game.Authoring.Enemies.Figures;

/// <summary>
/// A motion written as arithmetic over the cycle's phase <c>p</c> (0 to 1): numbers, <c>+ - * /</c>,
/// brackets and the wave functions of the figures. Evaluated in single floats in the order written,
/// as the same sum in code would be, so a figure moves to the bit as its code did.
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
    public float At(float p) => _root.Eval(p);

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
    };

    /// <summary>Reads <paramref name="text"/>; a mistake is a <see cref="FormatException"/> saying what is wrong.</summary>
    public static MotionExpression Parse(string text)
    {
        var p = new Parser(text);
        var node = p.Sum();
        p.End();
        return new MotionExpression(node, text);
    }

    private abstract class Node
    {
        public abstract float Eval(float p);
    }

    private sealed class Number(float value) : Node
    {
        public override float Eval(float p) => value;
    }

    private sealed class Phase : Node
    {
        public override float Eval(float p) => p;
    }

    private sealed class Negate(Node a) : Node
    {
        public override float Eval(float p) => -a.Eval(p);
    }

    private sealed class Binary(char op, Node a, Node b) : Node
    {
        public override float Eval(float p)
        {
            float x = a.Eval(p), y = b.Eval(p);
            return op switch { '+' => x + y, '-' => x - y, '*' => x * y, _ => x / y };
        }
    }

    private sealed class Call(string name, Node[] args) : Node
    {
        public override float Eval(float p)
        {
            float A(int i, float missing) => i < args.Length ? args[i].Eval(p) : missing;
            return name switch
            {
                "sin" => Cycle.Sin(A(0, 0f), (int)A(1, 1f), A(2, 0f)),
                "cos" => Cycle.Cos(A(0, 0f), (int)A(1, 1f), A(2, 0f)),
                "beat" => Cycle.Beat(A(0, 0f), (int)A(1, 1f), A(2, 0f), A(3, 0.4f)),
                "pulse" => Cycle.Pulse(A(0, 0f), A(1, 0f), A(2, 0f)),
                "smooth" => Cycle.Smooth(A(0, 0f)),
                "lift" => Cycle.Lift(A(0, 0f), (int)A(1, 1f), A(2, 0f)),
                "ease" => Gait.Ease(A(0, 0f), A(1, 0f), A(2, 0f)),
                "bump" => Gait.Bump(A(0, 0f), A(1, 0f), A(2, 0f)),
                "wrap" => Cycle.Wrap(A(0, 0f)),
                _ => Cycle.Dart(A(0, 0f)),
            };
        }
    }

    private sealed class Parser(string text)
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
                if (name == "p") return new Phase();
                if (!Functions.TryGetValue(name, out var arity))
                    throw new FormatException($"'{name}' is neither p nor a function ({string.Join(' ', Functions.Keys)})");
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
