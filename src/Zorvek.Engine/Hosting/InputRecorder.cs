using System.Globalization;
using System.Numerics;
using System.Text;

namespace Zorvek.Engine.Hosting;

/// <summary>
/// Writes down a run's input as an input script (<see cref="InputScript"/>), frame by frame, so it
/// can be played back with <c>--input</c>. Added as the last input source, it sees what the device,
/// any script and any playing program pressed. It keeps key presses (the gamepad's D-pad, A and
/// start buttons as the keys they stand for), mouse clicks and typed text; touches and sticks are
/// not kept. Frames count from 1, the host's first frame.
/// </summary>
public sealed class InputRecorder : IInputSource, IDisposable
{
    /// <summary>Asked after every other source.</summary>
    public const int Order = int.MaxValue;

    private static readonly Key[] s_keys = BuildKeys();
    private static readonly (GamepadButton Button, Key Key)[] s_buttons =
    [
        (GamepadButton.DpadUp, Key.Up), (GamepadButton.FaceDown, Key.Up), (GamepadButton.DpadRight, Key.Right),
        (GamepadButton.DpadDown, Key.Down), (GamepadButton.DpadLeft, Key.Left), (GamepadButton.Start, Key.Enter),
    ];
    private static readonly string[] s_keyNames = BuildKeyNames();

    private readonly TextWriter _out;
    private readonly StringBuilder _line = new(64);
    private int _frame;

    /// <param name="framesBefore">Frames the host ran before the recorder was added, so the
    /// script's frame numbers are the host's.</param>
    public InputRecorder(TextWriter output, string? header = null, int framesBefore = 0)
    {
        _out = output;
        _frame = framesBefore;
        _out.WriteLine("# recorded input; play back with --input");
        if (header != null) _out.WriteLine("# " + header);
    }

    /// <summary>A recorder writing to a new file (folders created).</summary>
    public static InputRecorder ToFile(string path, string? header = null)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
#pragma warning disable RS0030 // the recording goes to a file the player names on the command line (--record-input)
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        return new InputRecorder(new StreamWriter(full, append: false, new UTF8Encoding(false)), header);
#pragma warning restore RS0030
    }

    public int Frame => _frame;

    public void Feed(InputState input, ScreenInfo screen)
    {
        _frame++;
        for (int i = 0; i < s_keys.Length; i++)
        {
            var key = s_keys[i];
            bool pressed = input.GetKeyDown(key);
            for (int b = 0; !pressed && b < s_buttons.Length; b++)
                pressed = s_buttons[b].Key == key && input.GetButtonDown(s_buttons[b].Button);
            if (pressed) Write("key ", s_keyNames[(int)key]);
        }
        if (input.MousePressed)
        {
            var box = UICanvasScale.For(screen.Width, screen.Height);
            var at = box.ToReference(new Vector2(input.MousePosition.X, screen.Height - input.MousePosition.Y));
            _line.Clear();
            _line.Append(_frame).Append(" click ")
                .Append(MathF.Round(at.X, 1).ToString(CultureInfo.InvariantCulture)).Append(' ')
                .Append(MathF.Round(at.Y, 1).ToString(CultureInfo.InvariantCulture));
            _out.WriteLine(_line);
        }
        // A script line ends at "#" and is trimmed, so such text cannot be written down whole.
        var typed = input.TypedText;
        if (typed.Length > 0 && typed.IndexOf('#') < 0 && typed.Trim().Length == typed.Length) Write("type ", typed);
    }

    private void Write(string what, string arg)
    {
        _line.Clear();
        _line.Append(_frame).Append(' ').Append(what).Append(arg);
        _out.WriteLine(_line);
    }

    public void Dispose() => _out.Dispose();

    private static Key[] BuildKeys()
    {
        var keys = new List<Key>();
        foreach (var k in Enum.GetValues<Key>()) if (k is not (Key.None or Key.Count)) keys.Add(k);
        return keys.ToArray();
    }

    private static string[] BuildKeyNames()
    {
        var names = new string[(int)Key.Count + 1];
        foreach (var k in Enum.GetValues<Key>()) names[(int)k] = k.ToString();
        return names;
    }
}
