using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Ui;

/// <summary>A number and its unit ("8 s", "1 toman") side by side and centred as one, in reading
/// order: the number on the left in English, on the right in Persian. Lays the two out again only
/// when a text or the label language changes.</summary>
public sealed class NumberWithUnit : Component
{
    public UILabel? _number, _unit;
    public float _gap = 8f;
    private string? _lastNumber, _lastUnit;
    private LabelLanguage _lastLanguage;

    protected override void LateUpdate()
    {
        if (_number == null || _unit == null) return;
        if (ReferenceEquals(_number.Text, _lastNumber) && ReferenceEquals(_unit.Text, _lastUnit) && _lastLanguage == UiText.Language) return;
        _lastNumber = _number.Text;
        _lastUnit = _unit.Text;
        _lastLanguage = UiText.Language;

        var measure = Runtime.Host.MeasureText;
        float numberWidth = measure(_number.Text, _number.FontSize), unitWidth = measure(_unit.Text, _unit.FontSize);
        float x = -(numberWidth + _gap + unitWidth) * 0.5f;
        bool rightToLeft = UiText.Language == LabelLanguage.Persian;
        var (first, firstWidth, second, secondWidth) = rightToLeft ? (_unit, unitWidth, _number, numberWidth) : (_number, numberWidth, _unit, unitWidth);
        Place(first, x, firstWidth);
        Place(second, x + firstWidth + _gap, secondWidth);
    }

    private static void Place(UILabel label, float left, float width)
    {
        var rect = label.GetComponent<UIRect>()!;
        rect.AnchoredPosition = new Vector2(left + width * 0.5f, rect.AnchoredPosition.Y);
        rect.SizeDelta = new Vector2(width + 6f, rect.SizeDelta.Y);
    }
}
