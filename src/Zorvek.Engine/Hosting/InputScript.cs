using System.Globalization;
using System.Numerics;

namespace Zorvek.Engine.Hosting;

/// <summary>
/// Input played into a host frame by frame, for reproducible demos, tests and bug reports.
/// Text form, one event per line, <c>#</c> starts a comment:
/// <code>
/// 120 key Up            # press a key (Up Down Left Right Escape Enter Space Tab A…Z Digit0…Digit9 …; Shift+Tab)
/// 200 swipe 90 120      # a one-finger swipe from the screen centre: angle in degrees (0 right, 90 up), length in pixels
/// 300 click 640 360     # a mouse click at a point of the UI reference space (top-left origin; 1280×720 at 16:9)
/// 310 tap 640 360       # a touch tap at a reference-space point
/// 320 type hello        # characters typed, as into a text field
/// 330 pad A             # a gamepad button: A B X Y, Start, Select, Up Down Left Right (the D-pad)
/// </code>
/// Frames count from 1 (the first frame the host runs). Each event expands into the per-frame input
/// it stands for (a swipe is a touch that begins, moves over several frames and ends).
/// </summary>
public sealed class InputScript
{
    /// <summary>Frames a scripted swipe takes from touch-down to lift.</summary>
    public const int SwipeFrames = 6;

    private readonly List<ScriptAction> _actions = new();
    private int _next;
    private bool _sorted = true;

    public int Count => _actions.Count;
    public int LastFrame { get; private set; }

    public static InputScript Parse(string text)
    {
        var script = new InputScript();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            try { script.AddLine(parts, line); }
            catch (FormatException e) { throw new FormatException($"input script line {n + 1}: {e.Message} (\"{line}\")"); }
        }
        return script;
    }

    public static InputScript Load(string path)
    {
#pragma warning disable RS0030 // the script is a file the player names on the command line (--input)
        if (!File.Exists(path)) throw new FileNotFoundException($"input script not found: {path}", path);
        return Parse(File.ReadAllText(path));
#pragma warning restore RS0030
    }

    private void AddLine(string[] p, string line)
    {
        if (p.Length < 2) throw new FormatException("expected '<frame> <event> …'");
        int frame = ParseInt(p[0], "frame");
        if (frame < 1) throw new FormatException("frames count from 1");
        switch (p[1].ToLowerInvariant())
        {
            case "key":
                Need(p, 3);
                bool shift = p[2].StartsWith("shift+", StringComparison.OrdinalIgnoreCase);
                if (shift) p[2] = p[2][6..];
                if (p[2].Length == 0 || !Enum.TryParse<Engine.Key>(p[2], true, out var key) || !Enum.IsDefined(key) || char.IsDigit(p[2][0]) || key is Engine.Key.None or Engine.Key.Count) throw new FormatException($"unknown key '{p[2]}'");
                Key(frame, key, shift);
                break;
            case "swipe":
                Need(p, 4);
                Swipe(frame, ParseFloat(p[2], "angle"), ParseFloat(p[3], "length"));
                break;
            case "click":
                Need(p, 4);
                Click(frame, new Vector2(ParseFloat(p[2], "x"), ParseFloat(p[3], "y")));
                break;
            case "tap":
                Need(p, 4);
                Tap(frame, new Vector2(ParseFloat(p[2], "x"), ParseFloat(p[3], "y")));
                break;
            case "pad":
                Need(p, 3);
                Pad(frame, ParseButton(p[2]));
                break;
            case "type":
                Need(p, 3);
                Type(frame, line[(line.IndexOf(p[1], StringComparison.Ordinal) + p[1].Length)..].Trim());
                break;
            default:
                throw new FormatException($"unknown event '{p[1]}' (key, swipe, click, tap, type, pad)");
        }
    }

    /// <summary>A gamepad button by its face letter, its D-pad direction or its own name.</summary>
    public static GamepadButton ParseButton(string name)
    {
        var b = name.ToLowerInvariant() switch
        {
            "a" => GamepadButton.FaceDown,
            "b" => GamepadButton.FaceRight,
            "x" => GamepadButton.FaceLeft,
            "y" => GamepadButton.FaceUp,
            "up" => GamepadButton.DpadUp,
            "down" => GamepadButton.DpadDown,
            "left" => GamepadButton.DpadLeft,
            "right" => GamepadButton.DpadRight,
            _ => GamepadButton.None,
        };
        if (b != GamepadButton.None) return b;
        foreach (var v in Enum.GetValues<GamepadButton>())
            if (v is not (GamepadButton.None or GamepadButton.Count) && string.Equals(v.ToString(), name, StringComparison.OrdinalIgnoreCase)) return v;
        throw new FormatException($"unknown gamepad button '{name}'");
    }

    private static void Need(string[] p, int n) { if (p.Length < n) throw new FormatException($"'{p[1]}' needs {n - 2} argument(s)"); }
    private static int ParseInt(string s, string what) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new FormatException($"bad {what} '{s}'");
    private static float ParseFloat(string s, string what) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : throw new FormatException($"bad {what} '{s}'");

    // ---- building in code -------------------------------------------------------------------

    /// <summary>A key pressed, then released next frame; with <paramref name="shift"/> a shift key
    /// is held down over it.</summary>
    public InputScript Key(int frame, Engine.Key key, bool shift = false)
    {
        if (shift) Add(new ScriptAction(frame, ScriptActionKind.KeyPress, key: Engine.Key.LeftShift));
        Add(new ScriptAction(frame, ScriptActionKind.KeyPress, key: key));
        Add(new ScriptAction(frame + 1, ScriptActionKind.KeyRelease, key: key));
        if (shift) Add(new ScriptAction(frame + 1, ScriptActionKind.KeyRelease, key: Engine.Key.LeftShift));
        return this;
    }

    /// <summary>A gamepad button pressed, then released next frame.</summary>
    public InputScript Pad(int frame, GamepadButton button)
    {
        Add(new ScriptAction(frame, ScriptActionKind.PadPress, button: button));
        Add(new ScriptAction(frame + 1, ScriptActionKind.PadRelease, button: button));
        return this;
    }

    /// <summary>A swipe from the screen centre; the angle in degrees (0 right, 90 up), the length in
    /// screen pixels.</summary>
    public InputScript Swipe(int frame, float angleDegrees, float length)
    {
        float a = angleDegrees * MathF.PI / 180f;
        DetMath.SinCos(a, out float sin, out float cos);
        var delta = new Vector2(cos, sin) * length;
        for (int i = 0; i <= SwipeFrames; i++)
        {
            var phase = i == 0 ? TouchPhase.Began : i == SwipeFrames ? TouchPhase.Ended : TouchPhase.Moved;
            float t = i == 0 ? 0 : Math.Min(1f, i / (float)(SwipeFrames - 1));
            Add(new ScriptAction(frame + i, ScriptActionKind.TouchFromCentre, phase: phase, point: delta * t));
        }
        return this;
    }

    /// <summary>A mouse click (press, then release next frame) at a reference-space point.</summary>
    public InputScript Click(int frame, Vector2 reference)
    {
        Add(new ScriptAction(frame, ScriptActionKind.MouseDown, point: reference));
        Add(new ScriptAction(frame + 1, ScriptActionKind.MouseUp, point: reference));
        return this;
    }

    /// <summary>A touch that begins and ends at a reference-space point.</summary>
    public InputScript Tap(int frame, Vector2 reference)
    {
        Add(new ScriptAction(frame, ScriptActionKind.TouchAtReference, phase: TouchPhase.Began, point: reference));
        Add(new ScriptAction(frame + 1, ScriptActionKind.TouchAtReference, phase: TouchPhase.Ended, point: reference));
        return this;
    }

    public InputScript Type(int frame, string text)
    {
        Add(new ScriptAction(frame, ScriptActionKind.Type, text: text));
        return this;
    }

    private void Add(ScriptAction a)
    {
        if (_actions.Count > 0 && a.Frame < _actions[^1].Frame) _sorted = false;
        _actions.Add(a);
        LastFrame = Math.Max(LastFrame, a.Frame);
    }

    /// <summary>Applies this frame's events to the input state (after the device's own input).</summary>
    /// <summary>The script pressed F11 in the frame last applied: the host toggles full screen, as
    /// it does for the key on the keyboard (which the window reads itself).</summary>
    public bool FullscreenToggled { get; private set; }

    public void Apply(int frame, InputState input, ScreenInfo screen)
    {
        FullscreenToggled = false;
        if (!_sorted)
        {
            // Stable by frame: events of one frame keep their written order.
            var ordered = _actions.Select((a, i) => (a, i)).OrderBy(t => t.a.Frame).ThenBy(t => t.i).Select(t => t.a).ToList();
            _actions.Clear(); _actions.AddRange(ordered);
            _sorted = true;
        }
        while (_next < _actions.Count && _actions[_next].Frame < frame) _next++;
        var box = UICanvasScale.For(screen.Width, screen.Height);
        var centre = new Vector2(screen.Width * 0.5f, screen.Height * 0.5f);
        for (int i = _next; i < _actions.Count && _actions[i].Frame == frame; i++)
        {
            var a = _actions[i];
            switch (a.Kind)
            {
                case ScriptActionKind.KeyPress:
                    input.PressKey(a.Key);
                    if (a.Key == Engine.Key.F11) FullscreenToggled = true;
                    break;
                case ScriptActionKind.KeyRelease: input.ReleaseKey(a.Key); break;
                case ScriptActionKind.PadPress: input.PressButton(a.Button); break;
                case ScriptActionKind.PadRelease: input.ReleaseButton(a.Button); break;
                case ScriptActionKind.TouchFromCentre:
                    input.SetTouch(0, new Touch { FingerId = 0, Phase = a.Phase, Position = centre + a.Point });
                    break;
                case ScriptActionKind.TouchAtReference:
                    input.SetTouch(0, new Touch { FingerId = 0, Phase = a.Phase, Position = ToScreen(box, screen, a.Point) });
                    break;
                case ScriptActionKind.MouseDown: input.SetMouse(ToScreen(box, screen, a.Point), held: true, pressed: true, released: false); break;
                case ScriptActionKind.MouseUp: input.SetMouse(ToScreen(box, screen, a.Point), held: false, pressed: false, released: true); break;
                case ScriptActionKind.Type: foreach (var c in a.Text!) input.Type(c); break;
            }
        }
    }

    /// <summary>Reference space (top-left origin) to screen pixels (bottom-left origin).</summary>
    public static Vector2 ToScreen(UICanvasScale box, ScreenInfo screen, Vector2 reference)
    {
        var w = box.ToWindow(reference);
        return new Vector2(w.X, screen.Height - w.Y);
    }
}

internal enum ScriptActionKind { KeyPress, KeyRelease, PadPress, PadRelease, TouchFromCentre, TouchAtReference, MouseDown, MouseUp, Type }

internal readonly struct ScriptAction
{
    public ScriptAction(int frame, ScriptActionKind kind, Key key = Engine.Key.None, TouchPhase phase = TouchPhase.Began, Vector2 point = default, string? text = null, GamepadButton button = GamepadButton.None)
    {
        Frame = frame; Kind = kind; Key = key; Phase = phase; Point = point; Text = text; Button = button;
    }
    public GamepadButton Button { get; }
    public int Frame { get; }
    public ScriptActionKind Kind { get; }
    public Key Key { get; }
    public TouchPhase Phase { get; }
    public Vector2 Point { get; }
    public string? Text { get; }
}
