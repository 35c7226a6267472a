/*
 * Checks how a text script of timed input events is parsed and played. Some tests parse a script
 * and apply chosen frames by hand to an InputState, with ClearFrame called between them to end one
 * frame before the next. Others let a HeadlessHost run the frames, so that keys and swipes reach
 * components and the runtime's host settings through the normal frame.
 */
using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Hosting;

namespace Zorvek.Engine.Tests.Core;

public class InputScriptTests
{
    [Theory]
    [InlineData("10 key Sideways", "unknown key")]
    [InlineData("x key Up", "bad frame")]
    [InlineData("5 swipe 90", "needs 2")]
    [InlineData("5 jump", "unknown event")]
    [InlineData("0 key Up", "count from 1")]
    [InlineData("5 key 5", "unknown key")]          // a number is not a key, though the enum would take it
    [InlineData("5 key Shift+", "unknown key")]
    [InlineData("5 pad Z", "unknown gamepad button")]
    [InlineData("5 pad", "needs 1")]
    public void Bad_lines_are_refused_with_their_line_number(string line, string reason)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse("# demo\n" + line));
        Assert.Contains("line 2", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Gamepad_buttons_press_and_release_and_shift_is_held_over_a_key()
    {
        // Frame 3 holds two events and one Apply must play both. No line releases pad A, so its
        // release on frame 4 has to come from the script itself.
        var script = InputScript.Parse("3 pad A\n3 key Shift+Tab\n4 pad start");
        var input = new InputState();
        var screen = new ScreenInfo { Width = 1280, Height = 720 };
        script.Apply(3, input, screen);
        Assert.True(input.GetButtonDown(GamepadButton.FaceDown) && input.GetButton(GamepadButton.FaceDown));
        Assert.True(input.GetKeyDown(Key.Tab) && input.ShiftHeld);
        input.ClearFrame();
        script.Apply(4, input, screen);
        Assert.True(input.GetButtonUp(GamepadButton.FaceDown));
        Assert.False(input.GetButton(GamepadButton.FaceDown));
        Assert.True(input.GetButtonDown(GamepadButton.Start));
        Assert.False(input.ShiftHeld);
        Assert.Equal(Key.None, input.FirstKeyDown());
    }

    [Fact]
    public void F11_in_a_script_asks_the_host_for_full_screen_and_again_for_the_window()
    {
        var host = new HeadlessHost(options: new HostOptions { Script = InputScript.Parse("3 key F11\n6 key F11\n8 key Up") });
        var asked = new List<bool>();
        // Plays the part of a window by writing the new state back, since the second F11 is
        // expected to ask for the opposite of the first.
        host.Runtime.Host.SetFullscreen = on => { asked.Add(on); host.Runtime.Host.IsFullscreen = on; };
        host.RunFrames(10);
        Assert.Equal([true, false], asked);
    }

    [Fact]
    public void Host_plays_a_swipe_as_a_touch_that_begins_moves_and_ends()
    {
        var host = new HeadlessHost();
        var seen = new List<(TouchPhase, Vector2)>();
        var watcher = host.Runtime.CreateObject("w").AddComponent(new TouchWatcher(seen));
        host.RunFrame();
        host.Swipe(90, 120);
        host.RunFrames(10);
        Assert.Equal(TouchPhase.Began, seen[0].Item1);
        Assert.Equal(TouchPhase.Ended, seen[^1].Item1);
        // End minus start leaves only the movement, wherever the swipe began: 90 degrees and a
        // length of 120 give (0, 120).
        var d = seen[^1].Item2 - seen[0].Item2;
        Assert.Equal(0, d.X, 3);
        Assert.Equal(120, d.Y, 3); // up is +y on screen
    }

    [Fact]
    public void A_click_at_a_reference_point_lands_through_the_canvas_scale()
    {
        var host = new HeadlessHost(options: new HostOptions { WindowWidth = 1920, WindowHeight = 800 });
        // With the scale of 10/9, x 640 becomes about 711.1, and y 360 becomes 400 down from the
        // top, which is 800 - 400 = 400 up from the bottom.
        var script = InputScript.Parse("1 click 640 360\n3 key Escape");
        var input = host.Runtime.Input;
        script.Apply(1, input, host.Runtime.Screen);
        // 720 → 800 scale 10/9 over the whole window (the canvas is 1728 wide).
        Assert.Equal(640 * 800f / 720f, input.MousePosition.X, 2);
        Assert.Equal(800 - 360 * 800f / 720f, input.MousePosition.Y, 2); // bottom-left origin
        Assert.True(input.MousePressed);
        input.ClearFrame();
        script.Apply(3, input, host.Runtime.Screen);
        Assert.True(input.GetKeyDown(Key.Escape));
    }

    private sealed class TouchWatcher : Component
    {
        private readonly List<(TouchPhase, Vector2)> _seen;
        public TouchWatcher(List<(TouchPhase, Vector2)> seen) => _seen = seen;
        protected internal override void Update()
        {
            // Frames without a touch add nothing, so the first and last entries are the touch's
            // own beginning and end.
            if (Input.TouchCount > 0) { var t = Input.GetTouch(0); _seen.Add((t.Phase, t.Position)); }
        }
    }
}
