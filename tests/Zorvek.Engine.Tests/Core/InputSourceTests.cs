/*
 * Tests the input sources that a runtime asks each frame, and the recorder, which is itself such a
 * source. Sources with a lower order number go first and write into the same InputState, so later
 * ones see their presses. The recorder test drives a host with keys, a pad button, a click and
 * text, then checks the written script and parses it back.
 */
using System.Numerics;
using Zorvek.Engine.Hosting;

namespace Zorvek.Engine.Tests.Core;

public class InputSourceTests
{
    /// <summary>
    /// Notes whether Up is already down before pressing its own key, so the log shows both the
    /// calling order and what earlier sources did. Key.None makes it a mere observer.
    /// </summary>
    private sealed class Presser(Key key, List<string> seen, string name) : IInputSource
    {
        public void Feed(InputState input, ScreenInfo screen)
        {
            seen.Add($"{name}:{input.GetKeyDown(Key.Up)}");
            if (key != Key.None) input.PressKey(key);
        }
    }

    [Fact]
    public void Sources_are_asked_each_frame_in_order_and_what_they_press_reaches_the_frame()
    {
        var host = new HeadlessHost();
        var seen = new List<string>();
        host.Runtime.AddInputSource(new Presser(Key.None, seen, "late"), 5);
        host.Runtime.AddInputSource(new Presser(Key.Up, seen, "early"), -5);
        var removed = new Presser(Key.None, seen, "gone");
        host.Runtime.AddInputSource(removed);
        host.Runtime.RemoveInputSource(removed);
        host.RunFrame();
        // The later source already sees the earlier one's press; the frame was cleared after.
        Assert.Equal(["early:False", "late:True"], seen);
        Assert.False(host.Runtime.Input.GetKeyDown(Key.Up));
    }

    [Fact]
    public void The_recorder_writes_keys_pads_clicks_and_text_as_a_script_that_plays_back()
    {
        var text = new StringWriter();
        var host = new HeadlessHost(options: new HostOptions { WindowWidth = 1600, WindowHeight = 720 });
        host.Runtime.AddInputSource(new InputRecorder(text), InputRecorder.Order);
        host.PressKey(Key.Enter);
        host.RunFrame();
        // Nothing is pressed in this frame; it leaves no line but still counts, so the pad press
        // lands on frame 3.
        host.RunFrame();
        host.Runtime.AddInputSource(new PadPress(), 0);
        host.RunFrame();
        host.Click(640, 360);
        host.Type("ab");
        host.RunFrames(2);
        // This text contains #, the script's comment sign, and no type event for it is expected
        // below.
        host.Type("no#te");
        host.RunFrame();

        var lines = text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => !l.StartsWith('#')).ToList();
        Assert.Equal(["1 key Enter", "3 key Up", "4 click 640 360", "4 type ab"], lines);
        var script = InputScript.Parse(text.ToString());
        // The two keys and the click give two events each and the text gives one, so 7.
        Assert.Equal(4 * 2 - 1, script.Count); // a key and a click are a press and a release each
    }

    // The gamepad's A button, pressed once, stands for the Up key.
    private sealed class PadPress : IInputSource
    {
        /// <summary>
        /// The source stays registered for later frames; the flag limits it to one press.
        /// </summary>
        private bool _done;
        public void Feed(InputState input, ScreenInfo screen)
        {
            if (_done) return;
            _done = true;
            input.PressButton(GamepadButton.FaceDown);
        }
    }
}
