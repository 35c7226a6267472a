using System.Numerics;

namespace Zorvek.Engine;

/// <summary>
/// Immediate-mode debug overlay: components add to it in <c>OnGUI</c>, the host draws its commands
/// on top of everything and clears it each frame. Everything is in reference space (y down, 1280×720
/// at 16:9). <see cref="Text(string)"/> writes at a running cursor that moves down one line per call.
/// Nothing here allocates; pass strings you keep (build them when the value changes).
/// </summary>
public sealed class DebugOverlay
{
    private readonly UICommandBuffer _commands = new(64);

    public ReadOnlySpan<UIDrawCommand> Commands => _commands.Span;

    /// <summary>Where the cursor returns on <see cref="Clear"/>.</summary>
    public Vector2 Origin { get; set; } = new(8, 8);
    /// <summary>Where the next <see cref="Text(string)"/> line goes.</summary>
    public Vector2 Cursor { get; set; } = new(8, 8);
    public float FontSize { get; set; } = 16;
    /// <summary>Line advance as a multiple of <see cref="FontSize"/>.</summary>
    public float LineSpacing { get; set; } = 1.25f;
    public Color TextColor { get; set; } = Color.White;

    public void Clear()
    {
        _commands.Clear();
        Cursor = Origin;
    }

    public void Box(RectF rect, Color color) => _commands.AddRect(rect, color);

    public void Outline(RectF rect, Color color, float thickness = 1)
    {
        if (color.A <= 0) return;
        _commands.Add(new UIDrawCommand { Kind = UIDrawKind.RectOutline, Rect = rect, Color = color, Thickness = thickness });
    }

    public void Image(RectF rect, Texture2D texture, Color tint)
    {
        ArgumentNullException.ThrowIfNull(texture);
        _commands.Add(new UIDrawCommand { Kind = UIDrawKind.Texture, Rect = rect, Texture = texture, Color = tint });
    }

    /// <summary>A line of text centred vertically in <paramref name="rect"/>.</summary>
    public void Label(RectF rect, string text, float size, Color color, TextAlign align = TextAlign.Left)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!(size > 0)) throw new ArgumentOutOfRangeException(nameof(size), size, "font size must be positive");
        _commands.AddText(UILabel.LineBox(rect, size), text, size, color, align);
    }

    public void Label(RectF rect, string text) => Label(rect, text, FontSize, TextColor);

    /// <summary>A line at (x, y); the cursor moves to the line below it.</summary>
    public void Text(float x, float y, string text)
    {
        Cursor = new Vector2(x, y);
        Text(text);
    }

    /// <summary>A line at the cursor; the cursor moves down one line.</summary>
    public void Text(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var at = Cursor;
        _commands.AddText(new RectF(at.X, at.Y, MathF.Max(0, UICanvasScale.ReferenceWidth - at.X), FontSize), text, FontSize, TextColor, TextAlign.Left);
        Cursor = new Vector2(at.X, at.Y + FontSize * LineSpacing);
    }
}
