using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Ui;

/// <summary>Keeps its rect as wide as its label's text plus <see cref="_padding"/> on each side, so
/// a plate drawn on the rect fits the line in either label language. Measures again only when the
/// text changes.</summary>
public sealed class FitToText : Component
{
    public UILabel? _label;
    public float _padding = 24f;
    private string? _measured;

    protected override void LateUpdate()
    {
        if (_label == null || ReferenceEquals(_label.Text, _measured)) return;
        _measured = _label.Text;
        var rect = GetComponent<UIRect>();
        if (rect == null) return;
        float width = Runtime.Host.MeasureText(_label.Text, _label.FontSize) + 2f * _padding;
        rect.SizeDelta = rect.SizeDelta with { X = width };
    }
}
