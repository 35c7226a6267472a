using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>Marks a piece of the screen the message box must not cover: a panel's card, a control,
/// the tutorial's card. Each marker counts while its object is on screen.</summary>
public sealed class KeepClear : Component
{
    private static readonly List<KeepClear> s_live = [];

    /// <summary>The widget whose rect is kept clear.</summary>
    public UIWidget? _widget;

    /// <summary>The markers on screen now.</summary>
    public static IReadOnlyList<KeepClear> Live => s_live;

    /// <summary>The kept rect in reference space, or null for a marker without a widget.</summary>
    public RectF? Area => _widget?.GetComponent<UIRect>()?.Rect;

    protected override void OnEnable() => s_live.Add(this);
    protected override void OnDisable() => s_live.Remove(this);
}
