using System.Numerics;

namespace Zorvek.Engine.Tests.UI;

/// <summary>The keyboard and gamepad focus over a panel's controls.</summary>
public class FocusNavigationTests
{
    // A panel laid out as
    //      A   B   C        (row at y 100)
    //      D       E        (row at y 250; D is lower by 10, still the same row)
    //          F            (row at y 400, wide)
    private sealed class Panel
    {
        public readonly UIScene S = new();
        public readonly List<string> Clicks = new();
        public readonly FocusScope Scope;
        public readonly SceneObject Root;
        public readonly Dictionary<string, UIButton> B = new();

        public Panel(int sortOrder = 0)
        {
            var canvas = S.Canvas(sortOrder);
            Root = S.Node(canvas, "panel", 0, 0, 1280, 720);
            Scope = Root.AddComponent<FocusScope>();
            Add("A", 100, 100); Add("B", 300, 100); Add("C", 500, 100);
            Add("D", 100, 260); Add("E", 500, 250);
            B["F"] = S.Button(Root, "F", 200, 400, 400, 60, Clicks);
            S.Frame();
        }

        private void Add(string name, float x, float y) => B[name] = S.Button(Root, name, x, y, 120, 60, Clicks);

        public string Focused => S.UI.Selected?.SceneObject.Name ?? "-";
        public void Pad(GamepadButton b)
        {
            S.Rt.Input.PressButton(b);
            S.Frame();
            S.Rt.Input.ReleaseButton(b);
        }
    }

    private static Key KeyOf(char c) => c switch { 'U' => Key.Up, 'D' => Key.Down, 'L' => Key.Left, 'R' => Key.Right, _ => Key.Tab };

    [Theory]
    // start, keys (U D L R arrows, T Tab, S Shift+Tab), where the focus ends
    [InlineData("A", "R", "B")]
    [InlineData("A", "RR", "C")]
    [InlineData("A", "RRR", "C")]      // no wrapping at the edge
    [InlineData("A", "D", "D")]
    [InlineData("B", "D", "F")]        // straight below beats the nearer ones to the sides
    [InlineData("D", "R", "E")]        // D sits 10 lower: the same row
    [InlineData("F", "U", "B")]
    [InlineData("E", "L", "D")]
    [InlineData("A", "TTTTT", "F")]    // reading order: A B C, then D E, then F
    [InlineData("F", "T", "A")]        // Tab wraps
    [InlineData("A", "S", "F")]        // Shift+Tab goes back, wrapping
    [InlineData("E", "SS", "C")]
    public void Arrows_move_to_the_nearest_control_that_way_and_Tab_follows_reading_order(string start, string keys, string end)
    {
        var p = new Panel();
        p.S.UI.Select(p.B[start]);
        foreach (char k in keys)
        {
            if (k == 'S') { p.S.Rt.Input.PressKey(Key.LeftShift); p.S.Key(Key.Tab); p.S.Rt.Input.ReleaseKey(Key.LeftShift); }
            else p.S.Key(KeyOf(k));
        }
        Assert.Equal(end, p.Focused);
    }

    [Fact]
    public void The_d_pad_and_the_stick_move_like_the_arrows_and_an_explicit_order_comes_first()
    {
        var p = new Panel();
        p.S.UI.Select(p.B["A"]);
        p.Pad(GamepadButton.DpadRight);
        Assert.Equal("B", p.Focused);
        p.S.Rt.Input.SetAxis(GamepadAxis.LeftY, -1f); // a push down counts once while held
        p.S.Frame();
        p.S.Frame();
        Assert.Equal("F", p.Focused);
        p.S.Rt.Input.SetAxis(GamepadAxis.LeftY, 0f);
        p.S.Frame();

        p.B["E"].NavigationOrder = 1;
        p.B["C"].NavigationOrder = 2;
        p.S.UI.Select(p.B["F"]);
        var order = new List<string>();
        for (int i = 0; i < 6; i++) { p.S.Key(Key.Tab); order.Add(p.Focused); }
        Assert.Equal(["E", "C", "A", "B", "D", "F"], order);
    }

    [Fact]
    public void The_focus_starts_on_the_main_action_and_follows_it_until_the_player_moves_it()
    {
        var p = new Panel();
        Assert.Equal("A", p.Focused); // no main action: the first in order
        p.Scope.DefaultSelection = p.B["E"];
        p.S.Frame();
        Assert.Equal("E", p.Focused);

        // A main action that is not taking input yet (a button still dead while its panel slides
        // in) gets the focus once it comes alive.
        p.B["E"].Interactable = false;
        p.S.Frame();
        Assert.Equal("A", p.Focused);
        p.B["E"].Interactable = true;
        p.S.Frame();
        Assert.Equal("E", p.Focused);

        p.S.Key(Key.Left);
        Assert.Equal("D", p.Focused);
        p.S.Frame();
        Assert.Equal("D", p.Focused); // moved by the player: it stays
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_Space_and_A_press_the_focused_button_only(Key key)
    {
        var p = new Panel();
        p.S.UI.Select(p.B["C"]);
        p.S.Key(key);
        p.Pad(GamepadButton.FaceDown);
        Assert.Equal(["C", "C"], p.Clicks);

        p.B["C"].Interactable = false; // a dead button is not focused, so nothing is pressed
        p.S.Frame();
        p.S.Key(key);
        Assert.Equal(["C", "C", "A"], p.Clicks);
    }

    [Fact]
    public void The_top_panel_has_the_focus_and_gives_it_back_when_its_controls_go_dead()
    {
        var below = new Panel();
        var s = below.S;
        var top = s.Canvas(5, "top");
        var over = s.Node(top, "over", 0, 0, 1280, 720);
        over.AddComponent<FocusScope>();
        var clicks = new List<string>();
        var ok = s.Button(over, "OK", 600, 600, 100, 50, clicks);
        // A canvas with controls but no scope (a HUD) is never focused.
        var hud = s.Canvas(9, "hud");
        s.Button(s.Node(hud, "bar", 0, 0, 1280, 100), "Pause", 1200, 10, 60, 60, clicks);
        s.Frame();
        Assert.Equal("OK", below.Focused);

        s.Key(Key.Up);                 // nothing of the panel below is reachable
        Assert.Equal("OK", below.Focused);
        s.Key(Key.Enter);
        Assert.Equal(["OK"], clicks);

        ok.Interactable = false;
        s.Frame();
        Assert.Equal("A", below.Focused);
        over.SetActive(false);
        s.Frame();
        Assert.Equal("A", below.Focused);
    }

    [Fact]
    public void A_focused_slider_moves_by_left_and_right_and_a_switch_flips_on_enter()
    {
        var s = new UIScene();
        var canvas = s.Canvas();
        var root = s.Node(canvas, "panel", 0, 0, 1280, 720);
        root.AddComponent<FocusScope>();
        var volume = s.Node(root, "volume", 100, 100, 300, 20).AddComponent<UISlider>();
        var notif = s.Node(root, "switch", 100, 200, 80, 30).AddComponent(new UISlider { WholeNumbers = true });
        var releases = new List<float>();
        volume.OnRelease.AddListener(releases.Add);
        volume.Value = 0.5f;
        s.Frame();
        Assert.Same(volume, s.UI.Selected);

        s.Key(Key.Right);
        s.Key(Key.Right);
        s.Key(Key.Left);
        Assert.Equal(0.6f, volume.Value, 4);
        Assert.Equal(3, releases.Count); // each step is a let-go, so its sound plays
        for (int i = 0; i < 12; i++) s.Key(Key.Right);
        Assert.Equal(1f, volume.Value);
        Assert.Same(volume, s.UI.Selected); // Right at the end stays on the slider

        s.Key(Key.Down);
        Assert.Same(notif, s.UI.Selected);
        s.Key(Key.Enter);
        Assert.Equal(1f, notif.Value);
        s.Key(Key.Enter);
        Assert.Equal(0f, notif.Value);
    }

    [Fact]
    public void A_focused_field_takes_the_typing_and_enter_goes_on_to_the_next_control()
    {
        var s = new UIScene();
        s.Rt.Host.MeasureText = static (text, size) => text.Length * 10f;
        var canvas = s.Canvas();
        var root = s.Node(canvas, "panel", 0, 0, 1280, 720);
        var scope = root.AddComponent<FocusScope>();
        var nameObj = s.Node(root, "name", 100, 100, 400, 50);
        nameObj.AddComponent<UIImage>();
        var field = nameObj.AddComponent<UIInputField>();
        var clicks = new List<string>();
        var send = s.Button(root, "send", 100, 200, 200, 60, clicks);
        scope.DefaultSelection = field;
        var ends = new List<string>();
        field.OnEndEdit.AddListener(ends.Add);
        s.Frame();
        Assert.True(field.IsFocused);
        Assert.True(s.UI.WantsKeyboard);

        s.Type("ab c");
        s.Key(Key.Space);           // a space typed, not a press
        s.Key(Key.Left);            // the caret, not the focus
        Assert.Same(field, s.UI.Selected);
        Assert.Equal("ab c", field.Text);
        Assert.Empty(clicks);

        s.Key(Key.Enter);
        Assert.Equal(["ab c"], ends);
        Assert.Same(send, s.UI.Selected);
        Assert.False(s.UI.WantsKeyboard);
        s.Key(Key.Enter);
        Assert.Equal(["send"], clicks);

        s.Key(Key.Up);              // back on the field: typing again
        Assert.True(field.IsFocused);
    }

    [Fact]
    public void The_mouse_moves_the_focus_by_hovering_or_clicking_but_a_resting_mouse_does_not()
    {
        var p = new Panel();
        p.S.Hover(p.S.At(360, 130));          // over B
        Assert.Equal("B", p.Focused);
        p.S.Key(Key.Right);
        Assert.Equal("C", p.Focused);
        p.S.Hover(p.S.At(360, 130));          // still over B, not moved
        Assert.Equal("C", p.Focused);
        p.S.Click(p.S.At(160, 290));          // D
        Assert.Equal("D", p.Focused);
        Assert.Equal(["D"], p.Clicks);
    }

    [Fact]
    public void The_ring_is_drawn_around_the_focused_control_over_it_and_locked_navigation_keeps_it()
    {
        var p = new Panel();
        p.S.UI.FocusRingPulse = false;
        p.S.UI.Select(p.B["B"]);
        var ring = p.S.Draw().Where(c => c.Kind == UIDrawKind.RoundedOutline).ToList();
        Assert.Equal(2, ring.Count); // a dark edge, then the ring
        var single = ring[1];
        Assert.True(single.Rect.X < 300 && single.Rect.Right > 420 && single.Rect.Y < 100 && single.Rect.Bottom > 160);
        Assert.Equal(1f, single.Color.A);

        p.S.UI.NavigationLocked = true;
        p.S.Key(Key.Right);
        p.S.Key(Key.Enter);
        Assert.Equal("B", p.Focused);
        Assert.Empty(p.Clicks);
    }

    [Fact]
    public void A_press_in_the_first_moments_after_a_panel_takes_the_focus_is_not_taken()
    {
        var p = new Panel();
        p.S.UI.SubmitDelay = 0.25f;
        var top = p.S.Canvas(5, "top");
        var over = p.S.Node(top, "over", 0, 0, 1280, 720);
        over.AddComponent<FocusScope>();
        var clicks = new List<string>();
        p.S.Button(over, "Revive", 600, 600, 100, 50, clicks);
        p.S.Frame();
        p.S.Key(Key.Enter);
        p.Pad(GamepadButton.FaceDown);
        Assert.Empty(clicks);
        Assert.Equal("Revive", p.Focused);
        for (int i = 0; i < 15; i++) p.S.Frame();
        p.S.Key(Key.Enter);
        Assert.Equal(["Revive"], clicks);
    }
}
