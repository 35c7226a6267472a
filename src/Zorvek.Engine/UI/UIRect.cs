using System.Numerics;

namespace Zorvek.Engine;

/// <summary>
/// Where a UI object sits, relative to its parent's rect (the parent object's UIRect, or the whole
/// canvas's whole reference space under a <see cref="Canvas"/>, see <see cref="UICanvasScale"/>). Every UI object has one; widgets add it
/// when missing. The object's <see cref="Transform"/> gives the parenting only: its position and
/// scale are not used by the UI.
/// <para>All values are in reference pixels with the origin at the top left and y DOWN:</para>
/// <list type="bullet">
/// <item><see cref="AnchorMin"/>/<see cref="AnchorMax"/> (0..1) mark two points in the parent rect,
/// (0,0) its top-left corner, (1,1) its bottom-right. Equal anchors pin the rect to a point; apart,
/// the rect stretches with the parent.</item>
/// <item>The size is the anchors' span plus <see cref="SizeDelta"/>.</item>
/// <item><see cref="Pivot"/> (0..1, in the rect itself) is the point placed at the anchor reference
/// point (the anchors' span at the pivot's fraction) plus <see cref="AnchoredPosition"/>; a positive
/// y moves the rect down.</item>
/// <item><see cref="LocalScale"/> scales the rect about its pivot, and everything below it.</item>
/// <item><see cref="Rotation"/> turns this object's drawing and hit area about the rect's centre
/// (degrees, clockwise on screen); it does not carry to children.</item>
/// </list>
/// </summary>
public sealed class UIRect : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _localScale = Vector2.One;
    private float _rotation;

    public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = Unit(value, nameof(AnchorMin)); }
    public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = Unit(value, nameof(AnchorMax)); }
    public Vector2 Pivot { get => _pivot; set => _pivot = Unit(value, nameof(Pivot)); }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => _anchoredPosition = Finite(value, nameof(AnchoredPosition)); }
    public Vector2 SizeDelta { get => _sizeDelta; set => _sizeDelta = Finite(value, nameof(SizeDelta)); }
    public Vector2 LocalScale { get => _localScale; set => _localScale = Finite(value, nameof(LocalScale)); }
    public float Rotation
    {
        get => _rotation;
        set => _rotation = float.IsFinite(value) ? value : throw new ArgumentException("rotation must be a finite number", nameof(value));
    }

    /// <summary>The resolved rect in reference space, through the parent chain and its scales.</summary>
    public RectF Rect => ComputeFrame(UIFrame.Root(Runtime.UI.CanvasRect)).World;

    /// <summary>Sets both anchors.</summary>
    public UIRect SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
        return this;
    }

    /// <summary>Fills the parent rect exactly, less <paramref name="inset"/> on every side.</summary>
    public UIRect Stretch(float inset = 0)
    {
        SetAnchors(Vector2.Zero, Vector2.One);
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2 * inset, -2 * inset);
        return this;
    }

    /// <summary>Pins a fixed-size rect: its <paramref name="pivot"/> point sits at the parent's
    /// <paramref name="anchor"/> point plus <paramref name="position"/>.</summary>
    public UIRect Place(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        SetAnchors(anchor, anchor);
        Pivot = pivot;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>This rect laid out inside <paramref name="parent"/>.</summary>
    internal UIFrame Resolve(in UIFrame parent)
    {
        var p = parent.Local;
        float minX = p.X + _anchorMin.X * p.Width, maxX = p.X + _anchorMax.X * p.Width;
        float minY = p.Y + _anchorMin.Y * p.Height, maxY = p.Y + _anchorMax.Y * p.Height;
        float w = maxX - minX + _sizeDelta.X, h = maxY - minY + _sizeDelta.Y;
        var pivotPoint = new Vector2(
            minX + (maxX - minX) * _pivot.X + _anchoredPosition.X,
            minY + (maxY - minY) * _pivot.Y + _anchoredPosition.Y);
        var frame = parent;
        frame.Local = new RectF(pivotPoint.X - _pivot.X * w, pivotPoint.Y - _pivot.Y * h, w, h);
        // Scaling about the pivot: the pivot keeps its place, the rest shrinks or grows towards it.
        frame.Offset = parent.Offset + parent.Scale * pivotPoint * (Vector2.One - _localScale);
        frame.Scale = parent.Scale * _localScale;
        frame.Rotation = _rotation;
        frame.World = frame.ToWorld(frame.Local);
        return frame;
    }

    /// <summary>Walks up the parents; the UI system's tree walk does the same top-down.</summary>
    internal UIFrame ComputeFrame(in UIFrame root) => IsCanvasRoot(SceneObject) ? root : Resolve(FrameAbove(Transform.Parent, root));

    private static UIFrame FrameAbove(Transform? parent, in UIFrame root)
    {
        for (var t = parent; t != null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if (IsCanvasRoot(obj)) return root;
            var rect = obj.GetComponent<UIRect>();
            if (rect != null) return rect.ComputeFrame(root);
        }
        return root;
    }

    internal static bool IsCanvasRoot(SceneObject obj) => obj.GetComponent<Canvas>() is { Enabled: true };

    private static Vector2 Unit(Vector2 v, string name)
    {
        if (!(v.X >= 0 && v.X <= 1 && v.Y >= 0 && v.Y <= 1))
            throw new ArgumentOutOfRangeException(name, v, $"{name} components must be within 0..1");
        return v;
    }

    private static Vector2 Finite(Vector2 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) throw new ArgumentException($"{name} must be finite", name);
        return v;
    }
}

/// <summary>One node's resolved layout during a walk: its rect in its own layout space, the map
/// from that space to reference space (world = Offset + Scale × local), and what its canvas groups
/// say.</summary>
internal struct UIFrame
{
    public RectF Local;
    public Vector2 Scale;
    public Vector2 Offset;
    public RectF World;
    public float Rotation;
    public float Alpha;
    public bool Interactable;
    public bool BlocksRaycasts;

    /// <summary>A canvas's own frame: the whole canvas (<see cref="UICanvasScale.Rect"/>).</summary>
    public static UIFrame Root(RectF canvas) => new()
    {
        Local = canvas,
        World = canvas,
        Scale = Vector2.One,
        Alpha = 1,
        Interactable = true,
        BlocksRaycasts = true,
    };

    public readonly RectF ToWorld(RectF r)
    {
        float x0 = Offset.X + Scale.X * r.X, x1 = Offset.X + Scale.X * r.Right;
        float y0 = Offset.Y + Scale.Y * r.Y, y1 = Offset.Y + Scale.Y * r.Bottom;
        return new RectF(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
    }
}
