using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Ui;

// The painters of the controls icons: an arrow (for the swipes; turned by its widget), a gamepad,
// a keyboard and a crossed-out speaker (muted). All white glyphs.
public static partial class IconTextures
{
    private static readonly Lazy<Texture2D> s_arrow = new(() => Paint("icon-arrow", Arrow));
    private static readonly Lazy<Texture2D> s_gamepad = new(() => Paint("icon-gamepad", Gamepad));
    private static readonly Lazy<Texture2D> s_keyboard = new(() => Paint("icon-keyboard", Keyboard));
    private static readonly Lazy<Texture2D> s_mute = new(() => Paint("icon-mute", Mute));

    /// <summary>An arrow pointing up.</summary>
    public static Texture2D ArrowIcon => s_arrow.Value;
    public static Texture2D GamepadIcon => s_gamepad.Value;
    public static Texture2D KeyboardIcon => s_keyboard.Value;
    public static Texture2D MuteIcon => s_mute.Value;

    private static Color Arrow(Vector2 p)
    {
        float shaft = Sd.Segment(p, new(0.5f, 0.18f), new(0.5f, 0.72f), 0.07f);
        float head = Sd.Polygon(p, [new(0.22f, 0.56f), new(0.5f, 0.86f), new(0.78f, 0.56f)]) - 0.02f;
        return Glyph(MathF.Min(shaft, head));
    }

    // A rounded pad with two grips, a cross on the left and two buttons on the right, cut out.
    private static Color Gamepad(Vector2 p)
    {
        float body = MathF.Min(Sd.Box(p, new(0.5f, 0.52f), new(0.34f, 0.16f), 0.12f),
            MathF.Min(Sd.Circle(p, new(0.26f, 0.36f), 0.13f), Sd.Circle(p, new(0.74f, 0.36f), 0.13f)));
        float cross = MathF.Min(Sd.Box(p, new(0.3f, 0.5f), new(0.09f, 0.03f)), Sd.Box(p, new(0.3f, 0.5f), new(0.03f, 0.09f)));
        float buttons = MathF.Min(Sd.Circle(p, new(0.66f, 0.46f), 0.04f), Sd.Circle(p, new(0.75f, 0.56f), 0.04f));
        return Glyph(MathF.Max(body, -MathF.Min(cross, buttons)));
    }

    // A keyboard: a rounded board with three rows of keys and a space bar cut out.
    private static Color Keyboard(Vector2 p)
    {
        float board = Sd.Box(p, new(0.5f, 0.5f), new(0.4f, 0.24f), 0.05f);
        float keys = Sd.Box(p, new(0.5f, 0.33f), new(0.2f, 0.035f), 0.01f);
        for (int row = 0; row < 2; row++)
            for (int col = 0; col < 5; col++)
                keys = MathF.Min(keys, Sd.Box(p, new(0.22f + col * 0.14f, 0.6f - row * 0.12f), new(0.045f, 0.035f), 0.01f));
        return Glyph(MathF.Max(board, -keys));
    }

    // The speaker of the sound icon with a cross where its waves were.
    private static Color Mute(Vector2 p)
    {
        float speaker = MathF.Min(Sd.Box(p, new(0.22f, 0.5f), new(0.08f, 0.12f), 0.02f),
            Sd.Polygon(p, [new(0.26f, 0.38f), new(0.5f, 0.18f), new(0.5f, 0.82f), new(0.26f, 0.62f)]) - 0.01f);
        float cross = MathF.Min(Sd.Segment(p, new(0.6f, 0.36f), new(0.86f, 0.64f), 0.05f), Sd.Segment(p, new(0.6f, 0.64f), new(0.86f, 0.36f), 0.05f));
        return Glyph(MathF.Min(speaker, cross));
    }
}
