using System.Numerics;

namespace Zorvek.Engine;

/// <summary>A rectangle in UI reference space (1280×720, origin top left, y down).</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>The smallest rectangle holding both.</summary>
    public RectF Union(RectF other)
    {
        float x = MathF.Min(X, other.X), y = MathF.Min(Y, other.Y);
        return new RectF(x, y, MathF.Max(Right, other.Right) - x, MathF.Max(Bottom, other.Bottom) - y);
    }

    /// <summary>The rectangle grown by <paramref name="dx"/> on the left and right and
    /// <paramref name="dy"/> on the top and bottom (negative shrinks).</summary>
    public RectF Inflate(float dx, float dy) => new(X - dx, Y - dy, Width + 2 * dx, Height + 2 * dy);

    /// <summary>The full reference space, 1280×720.</summary>
    public static RectF Reference => new(0, 0, UILetterbox.ReferenceWidth, UILetterbox.ReferenceHeight);
}

public enum UIDrawKind { Rect, Texture, Text, RectOutline }

public enum TextAlign { Left, Center, Right }

/// <summary>One thing the backend draws for the UI, in order (later on top). Rect is in reference
/// space; the backend maps it through the letterbox (<see cref="UILetterbox"/>).</summary>
public struct UIDrawCommand
{
    public UIDrawKind Kind;
    public RectF Rect;
    public Color Color;
    public Texture2D? Texture;
    /// <summary>Already shaped for display (visual order). For <see cref="UIDrawKind.Text"/> the
    /// rect is the line box: the line's top at <c>Rect.Y</c>, <c>Rect.Height</c> equal to
    /// <see cref="FontSize"/>; <see cref="Align"/> places the line across <c>Rect.Width</c>.</summary>
    public string? Text;
    /// <summary>Text height in reference pixels (already multiplied by the UI scale).</summary>
    public float FontSize;
    public TextAlign Align;
    /// <summary>Rotation in degrees about the rect's centre (clockwise on screen).</summary>
    public float Rotation;
    /// <summary>Outline thickness for <see cref="UIDrawKind.RectOutline"/>, corner roundness 0..1 for rects.</summary>
    public float Thickness;
}

/// <summary>How the 1280×720 reference space sits in a window: uniform scale, centred, bars on the
/// long sides.</summary>
public readonly record struct UILetterbox(float Scale, float OffsetX, float OffsetY)
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    public static UILetterbox For(int screenWidth, int screenHeight)
    {
        float s = MathF.Min(screenWidth / ReferenceWidth, screenHeight / ReferenceHeight);
        if (s <= 0) s = 1;
        return new UILetterbox(s, (screenWidth - ReferenceWidth * s) * 0.5f, (screenHeight - ReferenceHeight * s) * 0.5f);
    }

    /// <summary>Window pixels (top-left origin) to reference space.</summary>
    public Vector2 ToReference(Vector2 windowTopLeft) => new((windowTopLeft.X - OffsetX) / Scale, (windowTopLeft.Y - OffsetY) / Scale);
    /// <summary>Reference space to window pixels (top-left origin).</summary>
    public Vector2 ToWindow(Vector2 reference) => new(reference.X * Scale + OffsetX, reference.Y * Scale + OffsetY);

    /// <summary>A reference-space rect in window pixels with its edges on whole pixels: the pixels
    /// whose centres it covers, which is what a rasteriser fills for it anyway.</summary>
    public (int Left, int Top, int Right, int Bottom) SnapToPixels(RectF reference)
    {
        var a = ToWindow(new Vector2(reference.X, reference.Y));
        var b = ToWindow(new Vector2(reference.Right, reference.Bottom));
        return ((int)MathF.Round(a.X), (int)MathF.Round(a.Y), (int)MathF.Round(b.X), (int)MathF.Round(b.Y));
    }
}
