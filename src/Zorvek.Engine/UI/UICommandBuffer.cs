namespace Zorvek.Engine;

/// <summary>A reusable, growing array of draw commands: cleared each frame, grown only when a frame
/// needs more than any before it.</summary>
internal sealed class UICommandBuffer
{
    private UIDrawCommand[] _items;

    public UICommandBuffer(int capacity) => _items = new UIDrawCommand[capacity];

    public int Count { get; private set; }
    public ReadOnlySpan<UIDrawCommand> Span => new(_items, 0, Count);

    public void Clear()
    {
        // Drop references to textures and strings so they can be collected.
        Array.Clear(_items, 0, Count);
        Count = 0;
    }

    public void Add(in UIDrawCommand command)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = command;
    }

    public void AddRect(RectF rect, Color color, float roundness = 0, float rotation = 0)
    {
        if (color.A <= 0) return;
        Add(new UIDrawCommand { Kind = UIDrawKind.Rect, Rect = rect, Color = color, Thickness = roundness, Rotation = rotation });
    }

    /// <summary>A rounded outline, <paramref name="thickness"/> reference pixels wide, inside the rect.</summary>
    public void AddRoundedOutline(RectF rect, Color color, float roundness, float thickness, float rotation = 0)
    {
        if (color.A <= 0 || thickness <= 0) return;
        Add(new UIDrawCommand { Kind = UIDrawKind.RoundedOutline, Rect = rect, Color = color, Thickness = thickness, Roundness = roundness, Rotation = rotation });
    }

    public void AddText(RectF lineBox, string text, float fontSize, Color color, TextAlign align, float rotation = 0)
    {
        if (color.A <= 0 || text.Length == 0) return;
        Add(new UIDrawCommand { Kind = UIDrawKind.Text, Rect = lineBox, Text = text, FontSize = fontSize, Color = color, Align = align, Rotation = rotation });
    }
}
