using System.Numerics;

namespace Zorvek.Engine;

/// <summary>
/// The runtime's UI: the canvases, their draw list, hit-testing and pointer and keyboard routing.
/// Each pass walks the enabled canvases by ascending sort order and each canvas's tree in hierarchy
/// order (an object, then its children in child order), so later means on top; hit-testing runs
/// the same order from the top down. Only active objects under an enabled canvas take part.
/// </summary>
public sealed partial class UISystem
{
    private readonly Runtime _runtime;
    private readonly UICommandBuffer _draw = new(256);
    private readonly List<UIHitTarget> _hits = new(64);
    private Canvas[] _canvases = new Canvas[8];
    private int _canvasCount;
    private long _nextCanvasSequence;
    /// <summary>The canvas of the latest walk, so hit-tests agree with what was laid out.</summary>
    private RectF _canvasRect = new(0, 0, UICanvasScale.ReferenceWidth, UICanvasScale.ReferenceHeight);

    internal UISystem(Runtime runtime) => _runtime = runtime;

    /// <summary>What to draw this frame, back to front (rebuilt by <see cref="BuildDrawList"/>).</summary>
    public ReadOnlySpan<UIDrawCommand> DrawList => _draw.Span;

    /// <summary>How the reference space fills the window now.</summary>
    public UICanvasScale CanvasScale => UICanvasScale.For(_runtime.Screen.Width, _runtime.Screen.Height);

    /// <summary>The whole canvas in reference units: 1280×720 at 16:9, wider or taller otherwise.</summary>
    public RectF CanvasRect => CanvasScale.Rect;

    /// <summary>Screen pixels (origin bottom left, y up, as input gives them) to reference space.</summary>
    public Vector2 ScreenToReference(Vector2 screen) =>
        CanvasScale.ToReference(new Vector2(screen.X, _runtime.Screen.Height - screen.Y));

    /// <summary>Reference space to screen pixels (origin bottom left, y up).</summary>
    public Vector2 ReferenceToScreen(Vector2 reference)
    {
        var window = CanvasScale.ToWindow(reference);
        return new Vector2(window.X, _runtime.Screen.Height - window.Y);
    }

    /// <summary>Changes whenever the draw list comes out looking different from the one before: a
    /// widget's text, colour, alpha, rect, rotation, texture, its object turned on or off, an
    /// animation moving it. A backend that keeps the drawn interface in a texture redraws it then.</summary>
    public int DrawListVersion { get; private set; }

    /// <summary>Rebuilds the draw list from the live widgets; the renderer calls it once per frame.</summary>
    public void BuildDrawList()
    {
        Walk(draw: true);
        if (_draw.ChangedSinceLast(CanvasScale)) DrawListVersion++;
    }

    /// <summary>The top widget under a reference-space point: the button, slider or field the hit
    /// belongs to, else the image or label hit; null over nothing or off the canvas.</summary>
    public UIWidget? Raycast(Vector2 reference)
    {
        Walk(draw: false);
        int i = TopAt(reference);
        return i < 0 ? null : _hits[i].Handler ?? _hits[i].Widget;
    }

    // ---- canvases -------------------------------------------------------------------------------

    internal void AddCanvas(Canvas canvas)
    {
        if (canvas.Sequence < 0) canvas.Sequence = _nextCanvasSequence++;
        for (int i = 0; i < _canvasCount; i++) if (ReferenceEquals(_canvases[i], canvas)) return;
        if (_canvasCount == _canvases.Length) Array.Resize(ref _canvases, _canvasCount * 2);
        _canvases[_canvasCount++] = canvas;
    }

    internal void RemoveCanvas(Canvas canvas)
    {
        for (int i = 0; i < _canvasCount; i++)
        {
            if (!ReferenceEquals(_canvases[i], canvas)) continue;
            Array.Copy(_canvases, i + 1, _canvases, i, _canvasCount - i - 1);
            _canvases[--_canvasCount] = null!;
            return;
        }
    }

    /// <summary>Insertion sort by (sort order, first enabled): nearly free when already sorted.</summary>
    private void SortCanvases()
    {
        for (int i = 1; i < _canvasCount; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j])) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) => a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.Sequence < b.Sequence;

    // ---- the tree walk --------------------------------------------------------------------------

    private void Walk(bool draw)
    {
        if (draw) _draw.Clear();
        _hits.Clear();
        _navs.Clear();
        SortCanvases();
        double now = _runtime.Time.UnscaledTime;
        _canvasRect = CanvasRect;
        var root = UIFrame.Root(_canvasRect);
        for (int i = 0; i < _canvasCount; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            Visit(canvas.SceneObject, root, null, false, null, draw, now, isRoot: true);
        }
    }

    private void Visit(SceneObject obj, in UIFrame parent, UISelectable? handler, bool handlerLive, FocusScope? scope, bool draw, double now, bool isRoot)
    {
        if (!obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        UIRect? rect = null;
        UISelectable? selectable = null;
        float alpha = 1;
        bool interactable = true, blocks = true;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas { Enabled: true } when !isRoot:
                    return; // a canvas of its own: drawn in its own pass
                case UIRect r:
                    rect ??= r;
                    break;
                case CanvasGroup { Enabled: true } g:
                    alpha *= g.Alpha;
                    interactable &= g.Interactable;
                    blocks &= g.BlocksRaycasts;
                    break;
                case UISelectable { Enabled: true } s:
                    selectable ??= s;
                    break;
                case FocusScope { Enabled: true } f:
                    scope = f;
                    break;
            }
        }

        var frame = isRoot || rect == null ? parent : rect.Resolve(parent);
        frame.Alpha *= alpha;
        frame.Interactable &= interactable;
        frame.BlocksRaycasts &= blocks;
        if (selectable != null)
        {
            selectable.GroupInteractable = frame.Interactable;
            handler = selectable;
            handlerLive = selectable.IsInteractable;
            if (selectable is UIButton button) _ = button.TargetImage;
            if (handlerLive && scope != null && selectable.Navigable && !selectable.IsDestroyed)
                _navs.Add(new NavEntry(selectable, scope, frame.World));
        }

        var ctx = new UIDrawContext(_draw, frame, now);
        if (draw && selectable != null && ReferenceEquals(selectable, _selected)) DrawFocusRing(ctx, selectable);
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UIWidget { Enabled: true, IsDestroyed: false } widget) continue;
            widget.WorldRect = frame.World;
            widget.WorldScale = ctx.Scale;
            if (draw) widget.Draw(ctx);
            if (frame.BlocksRaycasts && widget.RaycastTarget)
                _hits.Add(new UIHitTarget(widget, widget.HitRect(ctx), frame.Rotation, handler, handlerLive));
        }

        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            Visit(children[i].SceneObject, frame, handler, handlerLive, scope, draw, now, isRoot: false);
        if (draw && selectable != null && ReferenceEquals(selectable, _selected)) DrawFocusRingOver(ctx, selectable);
    }

    /// <summary>Index of the top hit target under the point, or −1. A disabled button still
    /// catches the pointer (it just doesn't react), so a tap on it never reaches what lies below;
    /// only a group that doesn't block raycasts lets the pointer through.</summary>
    private int TopAt(Vector2 reference)
    {
        if (!_canvasRect.Contains(reference)) return -1; // off the window holds nothing
        for (int i = _hits.Count - 1; i >= 0; i--)
            if (_hits[i].Contains(reference)) return i;
        return -1;
    }

    /// <summary>The widget that reacts to a hit: its handler when that can take input now.</summary>
    private UISelectable? LiveHandlerOf(int hit) => hit < 0 || !_hits[hit].HandlerLive ? null : _hits[hit].Handler;
}

/// <summary>One place the pointer can land, in draw order.</summary>
internal readonly record struct UIHitTarget(UIWidget Widget, RectF Rect, float Rotation, UISelectable? Handler, bool HandlerLive)
{
    public bool Contains(Vector2 p)
    {
        if (Rotation != 0)
        {
            // Turn the point back by the rect's rotation about its centre (y down, so clockwise).
            var c = Rect.Center;
            float rad = -Rotation * (MathF.PI / 180f);
            DetMath.SinCos(rad, out float sin, out float cos);
            var d = p - c;
            p = new Vector2(c.X + d.X * cos - d.Y * sin, c.Y + d.X * sin + d.Y * cos);
        }
        return Rect.Contains(p);
    }
}
