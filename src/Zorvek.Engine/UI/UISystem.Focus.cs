using System.Numerics;

namespace Zorvek.Engine;

/// <summary>
/// The keyboard and gamepad focus. Each input pass collects the controls that take input now under
/// a <see cref="FocusScope"/>; the focus lives in the top-most scope among them. The arrow keys,
/// the D-pad and the left stick move it to the nearest control in that direction, Tab / Shift+Tab
/// through the Tab order (wrapping), Enter, Space and the gamepad's A press the focused control,
/// Left / Right move a focused slider. A focused text field takes the typing. Moving the mouse over
/// a control, or clicking it, moves the focus there too.
/// </summary>
public sealed partial class UISystem
{
    private readonly List<NavEntry> _navs = new(64);
    private NavEntry[] _order = new NavEntry[32];
    private UISelectable? _selected;
    private FocusScope? _scope;
    // Until the player moves the focus, it follows the scope's default as that comes and goes.
    private bool _focusMoved;
    private Vector2 _lastMouse;
    private Direction _stickLast;
    private double _scopeSince;

    private enum Direction { None, Up, Down, Left, Right }

    /// <summary>The focused control, or null.</summary>
    public UISelectable? Selected => _selected;

    /// <summary>Enter, Space or A pressed a control this frame; game code reading the same keys
    /// leaves them alone.</summary>
    public bool SubmittedThisFrame { get; private set; }

    /// <summary>The focus ring: its colour, its gap around the control in reference pixels, and
    /// whether it pulses (off for players who want less motion).</summary>
    public Color FocusRingColor { get; set; } = new(1f, 0.79f, 0.24f);
    public float FocusRingWidth { get; set; } = 6f;
    public Color FocusRingEdgeColor { get; set; } = new(0.04f, 0.05f, 0.09f, 0.6f);
    public bool FocusRingPulse { get; set; } = true;

    /// <summary>Real seconds after a panel takes the focus during which Enter, Space and A press
    /// nothing: a press that soon was meant for what came before (A mashed as the jump when the
    /// game-over panel comes up must not buy a revive).</summary>
    public float SubmitDelay { get; set; }

    /// <summary>While true the focus stays where it is and no key moves or presses it (a control
    /// waiting for the player's next key, as when rebinding).</summary>
    public bool NavigationLocked { get; set; }

    /// <summary>Moves the focus to a control of the focused panel (or nowhere).</summary>
    public void Select(UISelectable? selectable)
    {
        _focusMoved = selectable != null;
        SetSelected(selectable);
    }

    private void SetSelected(UISelectable? selectable)
    {
        if (ReferenceEquals(selectable, _selected)) return;
        var previous = _selected;
        _selected = selectable;
        if (previous != null)
        {
            previous.IsSelected = false;
            if (previous is UIInputField && ReferenceEquals(_focused, previous)) SetFocus(null);
        }
        if (selectable == null) return;
        selectable.IsSelected = true;
        // A focused field takes the typing.
        if (selectable is UIInputField field && selectable.IsActiveAndEnabled) SetFocus(field);
    }

    /// <summary>The keys of this frame on the focus; runs after the pointer pass.</summary>
    private void Navigate(InputState input, UISelectable? hover, UISelectable? clicked)
    {
        SubmittedThisFrame = false;
        var stick = StickPushed(input);
        var scope = TopScope();
        if (!ReferenceEquals(scope, _scope))
        {
            _scope = scope;
            _scopeSince = _runtime.Time.UnscaledTime;
            _focusMoved = false;
            SetSelected(null);
        }
        if (scope == null) { SetSelected(null); return; }

        if (_selected != null && IndexOf(_selected) < 0) { SetSelected(null); _focusMoved = false; }
        var preferred = scope.DefaultSelection;
        if (!_focusMoved && preferred != null && IndexOf(preferred) >= 0) SetSelected(preferred);
        if (_selected == null) SetSelected(FirstInOrder());

        var mouse = input.MousePosition;
        bool mouseMoved = mouse != _lastMouse;
        _lastMouse = mouse;
        if (NavigationLocked) return;
        if (clicked != null && IndexOf(clicked) >= 0) Select(clicked);
        else if (mouseMoved && hover != null && !ReferenceEquals(hover, _selected) && IndexOf(hover) >= 0) Select(hover);

        if (_selected == null || NavigationLocked) return;
        bool editing = _focused != null && ReferenceEquals(_focused, _selected);

        if (input.GetKeyDown(Key.Tab)) { Select(Step(input.ShiftHeld ? -1 : 1)); return; }

        var dir = Direction.None;
        if (input.GetKeyDown(Key.Up) || input.GetButtonDown(GamepadButton.DpadUp) || stick == Direction.Up) dir = Direction.Up;
        else if (input.GetKeyDown(Key.Down) || input.GetButtonDown(GamepadButton.DpadDown) || stick == Direction.Down) dir = Direction.Down;
        else if (input.GetButtonDown(GamepadButton.DpadLeft) || stick == Direction.Left || (!editing && input.GetKeyDown(Key.Left))) dir = Direction.Left;
        else if (input.GetButtonDown(GamepadButton.DpadRight) || stick == Direction.Right || (!editing && input.GetKeyDown(Key.Right))) dir = Direction.Right;
        if (dir is Direction.Left or Direction.Right && _selected.Adjust(dir == Direction.Left ? -1 : 1)) return;
        if (dir != Direction.None)
        {
            var next = Nearest(dir);
            if (next != null) Select(next);
            return;
        }

        bool submit = input.GetKeyDown(Key.Enter) || input.GetButtonDown(GamepadButton.FaceDown) || (!editing && input.GetKeyDown(Key.Space));
        if (!submit || _runtime.Time.UnscaledTime - _scopeSince < SubmitDelay) return;
        SubmittedThisFrame = true;
        // Enter in a text field ends its edit (the field saw it first) and goes on to the next control.
        if (_selected is UIInputField) Select(Step(1));
        else _selected.Submit();
    }

    /// <summary>The scope of the last live control in draw order: the panel on top.</summary>
    private FocusScope? TopScope() => _navs.Count == 0 ? null : _navs[^1].Scope;

    private int IndexOf(UISelectable s)
    {
        for (int i = 0; i < _navs.Count; i++)
            if (ReferenceEquals(_navs[i].Selectable, s) && ReferenceEquals(_navs[i].Scope, _scope)) return i;
        return -1;
    }

    /// <summary>The focused panel's controls in Tab order, into <see cref="_order"/>; returns the count.</summary>
    private int BuildOrder()
    {
        int n = 0;
        for (int i = 0; i < _navs.Count; i++)
        {
            if (!ReferenceEquals(_navs[i].Scope, _scope)) continue;
            if (n == _order.Length) Array.Resize(ref _order, n * 2);
            // Insertion sort: a handful of controls, and only when a key asks for the order.
            var e = _navs[i];
            int j = n - 1;
            while (j >= 0 && TabBefore(e, _order[j])) { _order[j + 1] = _order[j]; j--; }
            _order[j + 1] = e;
            n++;
        }
        return n;
    }

    /// <summary>Explicit orders first, lowest first; then reading order: rows top to bottom (two
    /// controls share a row when their centres are within half the shorter one's height), left to
    /// right along a row.</summary>
    internal static bool TabBefore(in NavEntry a, in NavEntry b)
    {
        int oa = a.Selectable.NavigationOrder, ob = b.Selectable.NavigationOrder;
        if (oa > 0 || ob > 0)
        {
            if (oa > 0 && ob > 0) return oa < ob;
            return oa > 0;
        }
        var ca = a.Rect.Center; var cb = b.Rect.Center;
        float rowTolerance = MathF.Min(a.Rect.Height, b.Rect.Height) * 0.5f;
        if (MathF.Abs(ca.Y - cb.Y) > rowTolerance) return ca.Y < cb.Y;
        return ca.X < cb.X;
    }

    private UISelectable? FirstInOrder() => BuildOrder() > 0 ? _order[0].Selectable : null;

    private UISelectable? Step(int delta)
    {
        int n = BuildOrder();
        if (n == 0) return null;
        int at = -1;
        for (int i = 0; i < n; i++) if (ReferenceEquals(_order[i].Selectable, _selected)) { at = i; break; }
        if (at < 0) return _order[0].Selectable;
        return _order[((at + delta) % n + n) % n].Selectable;
    }

    /// <summary>The nearest control of the focused panel whose centre lies that way from the
    /// focused one's, outside its row (or column): distance along the way plus twice the distance across it, so a control
    /// straight ahead beats a closer one off to the side. Null when there is none (no wrapping).</summary>
    private UISelectable? Nearest(Direction dir)
    {
        int at = IndexOf(_selected!);
        if (at < 0) return null;
        var current = _navs[at].Rect;
        var from = current.Center;
        var way = dir switch
        {
            Direction.Up => new Vector2(0, -1),
            Direction.Down => new Vector2(0, 1),
            Direction.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        UISelectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _navs.Count; i++)
        {
            var e = _navs[i];
            if (i == at || !ReferenceEquals(e.Scope, _scope)) continue;
            var d = e.Rect.Center - from;
            float along = DetMath.Dot(d, way);
            // Not in the same row (or column): that way by more than half the smaller one's size.
            bool vertical = way.X == 0;
            float half = 0.5f * (vertical ? MathF.Min(e.Rect.Height, current.Height) : MathF.Min(e.Rect.Width, current.Width));
            if (along <= MathF.Max(half, 1f)) continue;
            float across = MathF.Abs(d.X * way.Y - d.Y * way.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = e.Selectable; }
        }
        return best;
    }

    private Direction StickPushed(InputState input)
    {
        const float threshold = 0.6f;
        float x = input.GetAxis(GamepadAxis.LeftX), y = input.GetAxis(GamepadAxis.LeftY);
        var now = Direction.None;
        if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) >= threshold)
            now = MathF.Abs(y) >= MathF.Abs(x) ? (y > 0 ? Direction.Up : Direction.Down) : (x > 0 ? Direction.Right : Direction.Left);
        var pushed = now != _stickLast ? now : Direction.None;
        _stickLast = now;
        return pushed;
    }

    /// <summary>A soft glow just behind the focused control, drawn before it.</summary>
    private void DrawFocusRing(in UIDrawContext ctx, UISelectable selectable)
    {
        var rect = RingRect(ctx, selectable).Inflate(FocusRingWidth * 0.5f * ctx.Scale.X, FocusRingWidth * 0.5f * ctx.Scale.Y);
        var c = selectable.FocusRingColor ?? FocusRingColor;
        ctx.Buffer.AddRect(rect, ctx.Fade(c with { A = c.A * 0.3f * RingAlpha(ctx.Time) }), selectable.FocusRingRoundness, ctx.Rotation);
    }

    /// <summary>The ring itself, drawn over the control and everything on it, so nothing hides it.</summary>
    private void DrawFocusRingOver(in UIDrawContext ctx, UISelectable selectable)
    {
        var c = selectable.FocusRingColor ?? FocusRingColor;
        float width = FocusRingWidth * 0.6f * MathF.Max(ctx.Scale.X, ctx.Scale.Y);
        var rect = RingRect(ctx, selectable);
        // A dark edge round the outside keeps the ring readable on light ground (sand, sky).
        float edge = width * 0.5f;
        ctx.Buffer.AddRoundedOutline(rect.Inflate(edge, edge), ctx.Fade(FocusRingEdgeColor), selectable.FocusRingRoundness, edge * 1.5f, ctx.Rotation);
        ctx.Buffer.AddRoundedOutline(rect, ctx.Fade(c with { A = c.A * RingAlpha(ctx.Time) }), selectable.FocusRingRoundness, width, ctx.Rotation);
    }

    private RectF RingRect(in UIDrawContext ctx, UISelectable selectable)
    {
        float gap = FocusRingWidth * MathF.Max(ctx.Scale.X, ctx.Scale.Y);
        return selectable.HitRect(ctx).Inflate(gap, gap);
    }

    private float RingAlpha(double time) => FocusRingPulse ? 0.8f + 0.2f * DetMath.Sin((float)(time * 5.0)) : 1f;
}

/// <summary>A control the focus can reach this frame: its panel and where it sits.</summary>
internal readonly record struct NavEntry(UISelectable Selectable, FocusScope Scope, RectF Rect);
