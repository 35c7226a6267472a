using System.Numerics;

namespace Zorvek.Engine;

/// <summary>Something on a UI object that draws or takes the pointer. It sits next to the
/// object's <see cref="UIRect"/> (added when missing) and draws when its object is active under
/// an enabled <see cref="Canvas"/>.</summary>
public abstract class UIWidget : Component
{
    private UIRect? _layout;

    private protected UIWidget() { }

    /// <summary>The object's rect component.</summary>
    public UIRect Layout
    {
        get
        {
            if (_layout is { IsDestroyed: false }) return _layout;
            return _layout = GetComponent<UIRect>() ?? SceneObject.AddComponent(new UIRect());
        }
    }

    /// <summary>The resolved rect in reference space.</summary>
    public RectF Rect => Layout.Rect;

    /// <summary>Whether the pointer can land on this widget (and so stops at it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The resolved rect as of the last UI pass (input or draw).</summary>
    internal RectF WorldRect;

    /// <summary>Where the widget stood on screen at the last UI pass, in reference space: where a
    /// pointer lands on it.</summary>
    public RectF ReferenceRect => WorldRect;
    /// <summary>The scale from its layout space to reference space, as of the last UI pass.</summary>
    internal Vector2 WorldScale = Vector2.One;

    protected internal override void Awake() => _ = Layout;

    /// <summary>Adds this widget's commands; called in hierarchy order.</summary>
    internal virtual void Draw(in UIDrawContext ctx) { }

    /// <summary>The area the pointer hits, given the widget's resolved rect.</summary>
    internal virtual RectF HitRect(in UIDrawContext ctx) => ctx.Rect;
}

/// <summary>A widget that reacts to the pointer: buttons, sliders, input fields. Images and labels
/// on it or below it pass their hits up to it. A selectable that is not interactable (itself or
/// through a <see cref="CanvasGroup"/>) lets the pointer through to what lies underneath.</summary>
public abstract class UISelectable : UIWidget
{
    private protected UISelectable() { }

    public bool Interactable { get; set; } = true;

    /// <summary>What the canvas groups above say, as of the last UI pass.</summary>
    internal bool GroupInteractable = true;

    /// <summary>Interactable itself and through every canvas group above it.</summary>
    public bool IsInteractable => Interactable && GroupInteractable;

    /// <summary>The mouse is over it (desktop only).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>The pointer went down on it and has not been released yet.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>While pressed: whether the pointer is over it now.</summary>
    public bool IsPointerInside { get; internal set; }

    /// <summary>It has the keyboard and gamepad focus (the ring is drawn around it).</summary>
    public bool IsSelected { get; internal set; }

    /// <summary>Whether the keyboard and gamepad can move the focus onto it.</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>Its place in its panel's Tab order: controls with an order (1, 2, …) come first,
    /// lowest first; the others (0) follow in reading order, top to bottom, left to right.</summary>
    public int NavigationOrder { get; set; }

    /// <summary>Its own focus ring colour (for a control the colour of the usual ring), or null.</summary>
    public Color? FocusRingColor { get; set; }

    /// <summary>Corner rounding of its focus ring, 0..1 (as for a rect).</summary>
    public float FocusRingRoundness { get; set; } = 0.5f;

    /// <summary>Enter, Space or the gamepad's A on it; true when it did something.</summary>
    internal virtual bool Submit() => false;

    /// <summary>Left (−1) or Right (+1) on it; true when it used the key (a slider moves).</summary>
    internal virtual bool Adjust(int direction) => false;

    internal virtual void PointerDown(Vector2 reference) { }
    internal virtual void PointerDrag(Vector2 reference) { }
    internal virtual void PointerUp(Vector2 reference) { }
    internal virtual void PointerClick() { }

    protected internal override void OnDisable() => Runtime.UI.Forget(this);
}

/// <summary>What a widget needs to draw itself: where the commands go, its resolved rect, the
/// accumulated scale (for text sizes), the canvas-group opacity and its rotation.</summary>
internal readonly struct UIDrawContext(UICommandBuffer buffer, in UIFrame frame, double time)
{
    public readonly UICommandBuffer Buffer = buffer;
    public readonly RectF Rect = frame.World;
    public readonly Vector2 Scale = new(MathF.Abs(frame.Scale.X), MathF.Abs(frame.Scale.Y));
    public readonly float Alpha = frame.Alpha;
    public readonly float Rotation = frame.Rotation;
    /// <summary>Unscaled seconds, for blinking carets.</summary>
    public readonly double Time = time;

    public Color Fade(Color c) => c with { A = c.A * Alpha };
}
