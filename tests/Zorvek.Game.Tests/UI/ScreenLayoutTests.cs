/*
 * Sets the screen or monitor size of a headless session, lets the layout run, and compares
 * rectangles in the UI's reference units. HUD and menu rectangles come straight from their
 * widgets, while the runner's is built by projecting its cubes through the camera into the same
 * units. The window-size test works differently: it swaps the host's resize hook for a recorder
 * and clicks through the choices. That test also replaces the shared game settings, which it must
 * put back.
 */
using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Hosting;
using static Zorvek.Game.UIController;

namespace Zorvek.Game.Tests.UI;

/// <summary>The game at the window shapes players have, from 4:3 to 21:9: the HUD's pieces in the
/// screen's corners and apart, the runner clear of the main menu, and window sizes that fit the
/// monitor.</summary>
public class ScreenLayoutTests
{
    /// <summary>
    /// The size is written after the session is built, so callers must run frames before they read
    /// any rectangle.
    /// </summary>
    private static GameSession SessionAt(int width, int height)
    {
        var s = new GameSession();
        s.Runtime.Screen.Width = width;
        s.Runtime.Screen.Height = height;
        return s;
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: with a
    /// ending at 100 and b starting at 100, b.X &lt; a.Right is false.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void The_hud_pieces_sit_in_the_screens_corners_and_never_overlap(int width, int height)
    {
        using var s = SessionAt(width, height);
        s.WaitForMainMenu();
        var hud = UIHud._instance_!;
        s.Host.PressKey(Key.Enter);
        s.WaitUntil(() => s.UI._upUIPanel == UIPanel.hud, 240);
        s.Host.RunFrames(30); // the top bar has slid down
        // All three power-up pieces are switched on together, so the crowded HUD is the one
        // measured.
        hud._magnet!.SetActive(true);
        hud._shield!.SetActive(true);
        hud._doubleCoin!.SetActive(true);

        var canvas = s.Runtime.UI.CanvasRect;
        var top = hud._coinTxt!.Transform.Parent!.Parent!; // the bar holding the corner pieces
        RectF Piece(string name) => Find(top, name).GetComponent<UIRect>()!.Rect;
        // Order matters here, because the corner checks below pick coins, mission and pause by
        // index 0, 2 and 3. The mission's track and icon are joined into one rectangle, so those
        // two may touch each other.
        var pieces = new (string Name, RectF Rect)[]
        {
            ("coins", Piece("Coins")),
            ("distance", Piece("Distance")),
            ("mission", Piece("MissionTrack").Union(Find(top, "MissionIcon").GetComponent<UIRect>()!.Rect)),
            ("pause", hud._pauseBttn!.GetComponent<UIRect>()!.Rect),
            ("magnet", hud._magnet.GetComponent<UIRect>()!.Rect),
            ("shield", hud._shield.GetComponent<UIRect>()!.Rect),
            ("double coin", hud._doubleCoin.GetComponent<UIRect>()!.Rect),
        };
        foreach (var (name, r) in pieces)
            Assert.True(r.X >= canvas.X && r.Y >= canvas.Y && r.Right <= canvas.Right && r.Bottom <= canvas.Bottom, $"{name} {r} leaves the screen {canvas}");
        // Starting j at i + 1 tests each pair once and never a piece against itself: seven pieces
        // give 21 pairs.
        for (int i = 0; i < pieces.Length; i++)
            for (int j = i + 1; j < pieces.Length; j++)
                Assert.False(Overlap(pieces[i].Rect, pieces[j].Rect), $"{pieces[i].Name} {pieces[i].Rect} overlaps {pieces[j].Name} {pieces[j].Rect} at {width}x{height}");

        // Corners follow the window's corners, whatever its shape.
        Assert.InRange(pieces[0].Rect.X - canvas.X, 0f, 40f);
        Assert.InRange(canvas.Right - pieces[3].Rect.Right, 0f, 40f);
        Assert.InRange(MathF.Abs(pieces[2].Rect.Center.X - canvas.Center.X), 0f, 30f);
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void The_runner_stands_clear_of_the_main_menus_widgets(int width, int height)
    {
        using var s = SessionAt(width, height);
        s.WaitForMainMenu();
        s.Host.RunFrames(30);
        var runner = RunnerBox(s);
        var canvas = s.Runtime.UI.CanvasRect;
        Assert.True(runner.X > canvas.X && runner.Right < canvas.Right && runner.Y > canvas.Y && runner.Bottom < canvas.Bottom,
            $"the runner {runner} is not wholly on the screen {canvas}");

        var panel = s.UI._mainMenu!._panel!;
        var widgets = new List<UIWidget>();
        panel.GetComponentsInChildren(widgets);
        int seen = 0;
        foreach (var w in widgets)
        {
            // An empty label still has a rectangle but draws nothing, so it may lie over the
            // runner.
            if (!w.IsActiveAndEnabled || w is UILabel { Text.Length: 0 }) continue;
            seen++;
            var r = w.GetComponent<UIRect>()!.Rect;
            Assert.False(Overlap(r, runner), $"{w.SceneObject.Name} {r} covers the runner {runner} at {width}x{height}");
        }
        // Without this count the loop would pass on an empty menu, having compared nothing.
        Assert.True(seen > 10, "the menu widgets were found");
    }

    // The screen box (reference units) of every cube of the runner's figure.
    private static RectF RunnerBox(GameSession s)
    {
        var camera = Camera.MainOf(s.Runtime)!;
        var renderers = new List<MeshRenderer>();
        RunnerHandler._instance_!.SceneObject.GetComponentsInChildren(renderers);
        Assert.NotEmpty(renderers);
        // The bounds start inside out, so the first corner projected sets all four of them.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var r in renderers)
        {
            var m = r.Transform.LocalToWorld;
            for (int c = 0; c < 8; c++)
            {
                // The three low bits of c choose the corner of a unit cube centred on its origin:
                // c = 5, binary 101, gives (0.5, -0.5, 0.5). The matrix then carries the cube's
                // own scale and turn into the world.
                var corner = new Vector3((c & 1) - 0.5f, ((c >> 1) & 1) - 0.5f, ((c >> 2) & 1) - 0.5f);
                var screen = camera.WorldToScreenPoint(Vector3.Transform(corner, m));
                var p = s.Runtime.UI.ScreenToReference(new Vector2(screen.X, screen.Y));
                x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
                x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
            }
        }
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Searches depth first, the root included, and takes the first match. It throws when the name
    /// is missing, so a renamed scene object is reported by name and not as a null reference.
    /// </summary>
    private static SceneObject Find(Transform root, string name)
    {
        if (root.SceneObject.Name == name) return root.SceneObject;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var hit = TryFind(root.GetChild(i), name);
            if (hit != null) return hit;
        }
        throw new InvalidOperationException($"no {name} under {root.SceneObject.Name}");
    }

    /// <summary>
    /// Returns null on a miss so that the search can go on to the next branch.
    /// </summary>
    private static SceneObject? TryFind(Transform t, string name)
    {
        if (t.SceneObject.Name == name) return t.SceneObject;
        for (int i = 0; i < t.ChildCount; i++)
            if (TryFind(t.GetChild(i), name) is { } hit) return hit;
        return null;
    }

    // The window-size button on monitors of several sizes: it shows the saved size as it fits, and
    // steps only through sizes that fit (and the monitor's own).
    [Theory]
    [InlineData(1366, 768, "2560x1440", "1365 × 768")]
    [InlineData(1920, 1080, "2560x1440", "1920 × 1080")]
    [InlineData(1280, 1024, "1600x900", "1280 × 720")]
    [InlineData(2560, 1080, "1280x720", "1280 × 720")]
    [InlineData(1024, 768, "1920x1080", "1024 × 576")]
    public void The_window_size_button_offers_only_sizes_that_fit_the_monitor(int monitorW, int monitorH, string saved, string shown)
    {
        // The settings are static and outlive the session, so they are kept here and restored even
        // when an assertion fails.
        var before = GameConfig.Settings;
        try
        {
            using var s = new GameSession();
            s.Runtime.Host.MonitorWidth = monitorW;
            s.Runtime.Host.MonitorHeight = monitorH;
            var settings = GameSettings.Load(s.DataFolder, SettingsOverrides.None, _ => null, s.Runtime.Log);
            settings.Set(SettingKeys.WindowSize, saved, s.Runtime.Log);
            GameConfig.Apply(settings);
            var asked = new List<(int W, int H)>();
            s.Runtime.Host.SetWindowSize = (w, h) => asked.Add((w, h));
            s.WaitForMainMenu();
            s.UI.OnSettingUp();
            s.WaitUntil(() => s.UI._upUIPanel == UIPanel.settings, 120);
            s.Host.RunFrames(20);
            var view = s.UI._setting!;
            // The saved size is shrunk in its own proportions: 2560x1440 on a 1366x768 monitor
            // scales by 768/1440, the tighter side, to 1365 × 768.
            Assert.Equal(shown, view._windowSizeTxt!.Text);

            var offered = view.OfferedWindowSizes;
            // One click more than there are sizes goes right round the list and repeats one, which
            // Distinct removes below.
            for (int i = 0; i < offered.Count + 1; i++)
            {
                view._windowSizeBttn!.Click();
                s.Host.RunFrame();
            }
            Assert.All(asked, a => Assert.True(WindowFit.Fits(a.W, a.H, monitorW, monitorH), $"{a} asked on a {monitorW}x{monitorH} monitor"));
            // Both lists are sorted by area because the clicks start from whichever size was
            // showing, not from the head of the list.
            Assert.Equal(offered.OrderBy(o => o.Width * o.Height).ToList(), asked.Distinct().OrderBy(o => o.W * o.H).Select(a => (a.W, a.H)).ToList());
            Assert.Contains((monitorW, monitorH), asked);
        }
        finally
        {
            GameConfig.Apply(before);
        }
    }
}
