/*
 * Turns interface commands into raylib calls, in list order, so later commands cover earlier ones.
 * Draw hands each command to DrawOne, which scales its rectangle to window pixels, sets up any
 * rotation and picks the call for its kind. Bounds repeats that geometry without drawing, and
 * InterfaceLayer uses it to choose which tiles to lay over the scene. A change to where DrawOne
 * paints therefore needs a matching change in Bounds, or painted pixels may be left out.
 */
using System.Numerics;
using Zorvek.Engine.Raylib.Rendering;
using Zorvek.Engine.Raylib.Text;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Zorvek.Engine.Raylib.UI;

/// <summary>Draws UI commands (reference space) into the window's pixels through the canvas scale: rects
/// (rounded when asked), outlines, textures and text, each optionally rotated about its centre.</summary>
internal sealed class UIPainter
{
    private const int RoundSegments = 8;
    private readonly RaylibFont _font;
    private readonly TextureCache _textures;

    public UIPainter(RaylibFont font, TextureCache textures)
    {
        _font = font;
        _textures = textures;
    }

    public void Draw(ReadOnlySpan<UIDrawCommand> commands, UICanvasScale box)
    {
        for (int i = 0; i < commands.Length; i++) DrawOne(in commands[i], box);
    }

    /// <summary>The window pixels a command can touch, generously (glyph overhangs, outline widths,
    /// rotation): left, top, right, bottom.</summary>
    public (float L, float T, float R, float B) Bounds(in UIDrawCommand c, UICanvasScale box)
    {
        var a = box.ToWindow(new Vector2(c.Rect.X, c.Rect.Y));
        float w = c.Rect.Width * box.Scale, h = c.Rect.Height * box.Scale;
        float l = a.X, t = a.Y, r = a.X + w, b = a.Y + h;
        if (c.Kind == UIDrawKind.Text && !string.IsNullOrEmpty(c.Text))
        {
            // The same product DrawOne passes to the font, so the measured width matches the drawn
            // one.
            float size = c.FontSize * box.Scale;
            int lines = 1;
            foreach (char ch in c.Text) if (ch == '\n') lines++;
            // Must equal the block height in RaylibFont.Draw, whose line step is also 1.2 sizes:
            // two lines at size 20 take 20 + 24 = 44 pixels.
            float tw = _font.Measure(c.Text, size), th = size * (1 + (lines - 1) * 1.2f);
            float x = c.Align switch { TextAlign.Center => l + (w - tw) * 0.5f, TextAlign.Right => r - tw, _ => l };
            float y = t + (h - th) * 0.5f;
            // Text is not clipped to its rectangle, so the area is the union of both; a long
            // centred line sticks out on the left and right.
            l = MathF.Min(l, x); r = MathF.Max(r, x + tw); t = MathF.Min(t, y); b = MathF.Max(b, y + th);
            float pad = size * 0.5f;
            l -= pad; t -= pad; r += pad; b += pad;
        }
        else if (c.Kind == UIDrawKind.RectOutline)
        {
            float pad = MathF.Max(1f, c.Thickness * box.Scale);
            l -= pad; t -= pad; r += pad; b += pad;
        }
        if (c.Rotation != 0f)
        {
            // Any turn of the box stays inside the circle through its corners.
            float cx = (l + r) * 0.5f, cy = (t + b) * 0.5f;
            // Taken after padding, so the padding turns with the box: 30 by 40 pixels gives a
            // radius of 25.
            float radius = 0.5f * MathF.Sqrt((r - l) * (r - l) + (b - t) * (b - t));
            l = cx - radius; r = cx + radius; t = cy - radius; b = cy + radius;
        }
        // The extra pixel leaves room for rounding, such as the text origin that RaylibFont.Draw
        // rounds to whole pixels.
        return (l - 1f, t - 1f, r + 1f, b + 1f);
    }

    private void DrawOne(in UIDrawCommand c, UICanvasScale box)
    {
        var topLeft = box.ToWindow(new Vector2(c.Rect.X, c.Rect.Y));
        float w = c.Rect.Width * box.Scale, h = c.Rect.Height * box.Scale;
        bool rotated = c.Rotation != 0f;
        RL.Rectangle r;
        if (rotated)
        {
            // Positive degrees turn clockwise on a y-down screen.
            RL.Rlgl.PushMatrix();
            // The origin moves to the rectangle's centre before the turn, which is why the
            // rectangle below starts at minus half its size.
            RL.Rlgl.Translatef(topLeft.X + w * 0.5f, topLeft.Y + h * 0.5f, 0);
            RL.Rlgl.Rotatef(c.Rotation, 0, 0, 1);
            r = new RL.Rectangle(-w * 0.5f, -h * 0.5f, w, h);
        }
        else if (c.Kind == UIDrawKind.Rect)
        {
            // Whole window pixels: the same pixels the rasteriser fills for the exact edges, and the
            // interface's change check counts a plain rect by them.
            var (left, top, right, bottom) = box.SnapToPixels(c.Rect);
            r = new RL.Rectangle(left, top, right - left, bottom - top);
        }
        else r = new RL.Rectangle(topLeft.X, topLeft.Y, w, h);

        var color = c.Color.ToRaylib();
        switch (c.Kind)
        {
            case UIDrawKind.Rect:
                // For a filled rectangle Thickness carries the corner roundness, from 0 to 1, and
                // is not scaled; the outline kinds read it as a line width.
                FillRect(r, c.Thickness, color);
                break;
            case UIDrawKind.RectOutline:
                // At least one pixel wide: a thickness of 1 at scale 0.5 would otherwise be half a
                // pixel.
                DrawRectangleLinesEx(r, MathF.Max(1f, c.Thickness * box.Scale), color);
                break;
            case UIDrawKind.RoundedOutline:
                DrawRectangleRoundedLinesEx(r, Math.Clamp(c.Roundness, 0f, 1f), RoundSegments, MathF.Max(1f, c.Thickness * box.Scale), color);
                break;
            case UIDrawKind.Texture:
                // Without a texture the command still shows, as a square-cornered fill in its
                // colour.
                if (c.Texture == null) { FillRect(r, 0, color); break; }
                var tex = _textures.Get(c.Texture);
                DrawTexturePro(tex, new RL.Rectangle(0, 0, tex.Width, tex.Height), r, Vector2.Zero, 0, color);
                break;
            case UIDrawKind.Text:
                if (!string.IsNullOrEmpty(c.Text)) _font.Draw(c.Text, r, c.FontSize * box.Scale, c.Align, color);
                break;
        }
        // Balances the push above; the cases leave by break, not return, so that this is reached
        // and the turn does not carry over to later commands.
        if (rotated) RL.Rlgl.PopMatrix();
    }

    private static void FillRect(RL.Rectangle r, float roundness, RL.Color color)
    {
        // Zero or less draws square corners, and values above 1 count as 1.
        if (roundness > 0f) DrawRectangleRounded(r, Math.Min(roundness, 1f), RoundSegments, color);
        else DrawRectangleRec(r, color);
    }
}
