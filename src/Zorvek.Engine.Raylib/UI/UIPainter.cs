using System.Numerics;
using Zorvek.Engine.Raylib.Rendering;
using Zorvek.Engine.Raylib.Text;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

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
            RL.Rlgl.Translatef(topLeft.X + w * 0.5f, topLeft.Y + h * 0.5f, 0);
            RL.Rlgl.Rotatef(c.Rotation, 0, 0, 1);
            r = new RL.Rectangle(-w * 0.5f, -h * 0.5f, w, h);
        }
        else r = new RL.Rectangle(topLeft.X, topLeft.Y, w, h);

        var color = c.Color.ToRaylib();
        switch (c.Kind)
        {
            case UIDrawKind.Rect:
                FillRect(r, c.Thickness, color);
                break;
            case UIDrawKind.RectOutline:
                DrawRectangleLinesEx(r, MathF.Max(1f, c.Thickness * box.Scale), color);
                break;
            case UIDrawKind.RoundedOutline:
                DrawRectangleRoundedLinesEx(r, Math.Clamp(c.Roundness, 0f, 1f), RoundSegments, MathF.Max(1f, c.Thickness * box.Scale), color);
                break;
            case UIDrawKind.Texture:
                if (c.Texture == null) { FillRect(r, 0, color); break; }
                var tex = _textures.Get(c.Texture);
                DrawTexturePro(tex, new RL.Rectangle(0, 0, tex.Width, tex.Height), r, Vector2.Zero, 0, color);
                break;
            case UIDrawKind.Text:
                if (!string.IsNullOrEmpty(c.Text)) _font.Draw(c.Text, r, c.FontSize * box.Scale, c.Align, color);
                break;
        }
        if (rotated) RL.Rlgl.PopMatrix();
    }

    private static void FillRect(RL.Rectangle r, float roundness, RL.Color color)
    {
        if (roundness > 0f) DrawRectangleRounded(r, Math.Min(roundness, 1f), RoundSegments, color);
        else DrawRectangleRec(r, color);
    }
}
