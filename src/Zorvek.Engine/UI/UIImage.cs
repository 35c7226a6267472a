namespace Zorvek.Engine;

/// <summary>A filled rectangle, optionally textured and with rounded corners.</summary>
public sealed class UIImage : UIWidget
{
    private float _roundness;

    public Color Color { get; set; } = Color.White;
    public Texture2D? Texture { get; set; }

    /// <summary>Corner rounding, 0 (square) to 1 (the short side fully round).</summary>
    public float Roundness
    {
        get => _roundness;
        set => _roundness = value >= 0 && value <= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "roundness must be within 0..1");
    }

    /// <summary>The button whose state tints this image, if any.</summary>
    internal UIButton? TintedBy;

    internal override void Draw(in UIDrawContext ctx)
    {
        var c = Color;
        if (TintedBy is { } button && ReferenceEquals(button.TargetImage, this) && button.IsActiveAndEnabled) c *= button.CurrentTint;
        c = ctx.Fade(c);
        if (c.A <= 0) return;
        ctx.Buffer.Add(new UIDrawCommand
        {
            Kind = Texture == null ? UIDrawKind.Rect : UIDrawKind.Texture,
            Rect = ctx.Rect,
            Color = c,
            Texture = Texture,
            Rotation = ctx.Rotation,
            Thickness = _roundness,
        });
    }
}
