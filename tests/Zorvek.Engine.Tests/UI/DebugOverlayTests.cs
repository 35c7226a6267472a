/*
 * Checks the immediate-mode overlay by reading back its command list, first called directly, then
 * filled by a component's OnGUI through Runtime.RunGui.
 */
namespace Zorvek.Engine.Tests.UI;

public class DebugOverlayTests
{
    [Fact]
    public void Text_lines_run_down_from_the_cursor_and_clear_resets_it()
    {
        // The line step is 16 × 1.25 = 20, which takes y from 8 to 28 and from 100 to 120.
        var gui = new DebugOverlay { FontSize = 16, LineSpacing = 1.25f };
        gui.Text("fps");
        gui.Text("speed");
        // Giving a position also moves the cursor, so the next plain Text lands at (600, 120).
        gui.Text(600, 100, "seed");
        gui.Text("chunk");
        gui.Box(new RectF(0, 0, 50, 50), Color.Red);

        var cmds = gui.Commands.ToArray();
        Assert.Equal(new[] { (8f, 8f), (8f, 28f), (600f, 100f), (600f, 120f) },
            cmds.Take(4).Select(c => (c.Rect.X, c.Rect.Y)).ToArray());
        Assert.Equal(UIDrawKind.Rect, cmds[4].Kind);

        gui.Clear();
        Assert.Equal(0, gui.Commands.Length);
        gui.Text("again");
        Assert.Equal(8f, gui.Commands[0].Rect.Y);
    }

    [Fact]
    public void Components_draw_into_the_overlay_in_the_gui_pass()
    {
        var rt = new Runtime();
        rt.CreateObject("hud").AddComponent<Hud>();
        rt.Tick(1 / 60f);
        var gui = new DebugOverlay();

        rt.RunGui(gui);

        var label = Assert.Single(gui.Commands.ToArray());
        Assert.Equal("score 12", label.Text);
        // The top is 100 + (40 - 20) / 2 = 110.
        Assert.Equal(110f, label.Rect.Y); // a 20 px line centred in the 100..140 box
    }

    private sealed class Hud : Component
    {
        private const string Score = "score 12";
        protected internal override void OnGUI(DebugOverlay gui) => gui.Label(new RectF(10, 100, 200, 40), Score, 20, Color.White);
    }
}
