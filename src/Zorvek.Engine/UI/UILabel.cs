using System.Numerics;

namespace Zorvek.Engine;

/// <summary>One line of text, centred vertically in its rect and aligned across it. The text is
/// drawn as given: shape Persian text (<c>PersianShaper</c>) before setting it.</summary>
public sealed class UILabel : UIWidget
{
    private string _text = string.Empty;
    private float _fontSize = 24;

    public UILabel() => RaycastTarget = false;

    /// <summary>The text in display order; null reads back as empty.</summary>
    public string Text { get => _text; set => _text = value ?? string.Empty; }

    /// <summary>Text height in reference pixels.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "font size must be positive");
    }

    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Draws a copy of the text behind it, moved by <see cref="ShadowOffset"/>.</summary>
    public bool Shadow { get; set; }
    public Color ShadowColor { get; set; } = new(0, 0, 0, 0.5f);
    /// <summary>In reference pixels, y down.</summary>
    public Vector2 ShadowOffset { get; set; } = new(2, 2);

    internal override void Draw(in UIDrawContext ctx)
    {
        if (_text.Length == 0) return;
        var line = LineBox(ctx.Rect, _fontSize * ctx.Scale.Y);
        if (Shadow)
        {
            var shadow = line with { X = line.X + ShadowOffset.X * ctx.Scale.X, Y = line.Y + ShadowOffset.Y * ctx.Scale.Y };
            ctx.Buffer.AddText(shadow, _text, line.Height, ctx.Fade(ShadowColor), Align, ctx.Rotation);
        }
        ctx.Buffer.AddText(line, _text, line.Height, ctx.Fade(Color), Align, ctx.Rotation);
    }

    /// <summary>A line <paramref name="size"/> tall, centred vertically in <paramref name="rect"/>.</summary>
    internal static RectF LineBox(RectF rect, float size) => new(rect.X, rect.Y + (rect.Height - size) * 0.5f, rect.Width, size);
}
