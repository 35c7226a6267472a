using System.Numerics;

namespace Zorvek.Engine;

/// <summary>A rectangle in UI reference space (origin top left, y down; see <see cref="UICanvasScale"/>).</summary>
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
}

public enum UIDrawKind { Rect, Texture, Text, RectOutline, RoundedOutline }

public enum TextAlign { Left, Center, Right }

/// <summary>One thing the backend draws for the UI, in order (later on top). Rect is in reference
/// space; the backend maps it to pixels through <see cref="UICanvasScale"/>.</summary>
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
    /// <summary>Corner roundness 0..1 of a <see cref="UIDrawKind.RoundedOutline"/>.</summary>
    public float Roundness;
}

/// <summary>How the UI's reference space fills a window. The design size is 1280×720; the canvas
/// keeps that size on the window's shorter side (relative to 16:9) and grows on the longer one, so a
/// 4:3 window gets a 1280×960 canvas and a 21:9 one about 1680×720. One uniform scale maps the canvas
/// onto the whole window, with no bars: rects anchored to an edge or a corner follow it, and a rect
/// anchored to the centre stays centred.</summary>
public readonly record struct UICanvasScale(float Scale, float Width, float Height)
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    public static UICanvasScale For(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return new UICanvasScale(1f, ReferenceWidth, ReferenceHeight);
        float s = MathF.Min(screenWidth / ReferenceWidth, screenHeight / ReferenceHeight);
        return new UICanvasScale(s, screenWidth / s, screenHeight / s);
    }

    /// <summary>The whole canvas in reference units.</summary>
    public RectF Rect => new(0, 0, Width, Height);

    /// <summary>Window pixels (top-left origin) to reference space.</summary>
    public Vector2 ToReference(Vector2 windowTopLeft) => windowTopLeft / Scale;
    /// <summary>Reference space to window pixels (top-left origin).</summary>
    public Vector2 ToWindow(Vector2 reference) => reference * Scale;

    /// <summary>A reference-space rect in window pixels with its edges on whole pixels: the pixels
    /// whose centres it covers, which is what a rasteriser fills for it anyway.</summary>
    public (int Left, int Top, int Right, int Bottom) SnapToPixels(RectF reference)
    {
        var a = ToWindow(new Vector2(reference.X, reference.Y));
        var b = ToWindow(new Vector2(reference.Right, reference.Bottom));
        return ((int)MathF.Round(a.X), (int)MathF.Round(a.Y), (int)MathF.Round(b.X), (int)MathF.Round(b.Y));
    }
}
