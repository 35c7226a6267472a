namespace Zorvek.Engine.Tests.UI;

public class CanvasScaleTests
{
    // Window (pixels) → canvas (reference units) and scale: the shorter side relative to 16:9 keeps
    // the design size, the longer one grows; nothing is left over as bars.
    [Theory]
    [InlineData(1280, 720, 1280f, 720f, 1f)]
    [InlineData(1024, 768, 1280f, 960f, 0.8f)]
    [InlineData(1920, 1080, 1280f, 720f, 1.5f)]
    [InlineData(2560, 1080, 1706.667f, 720f, 1.5f)]
    [InlineData(3440, 1440, 1720f, 720f, 2f)]
    [InlineData(800, 800, 1280f, 1280f, 0.625f)]
    [InlineData(0, 0, 1280f, 720f, 1f)] // a minimised window lays out as 16:9
    public void The_canvas_fills_the_window_and_keeps_the_design_size_on_its_shorter_side(int w, int h, float cw, float ch, float scale)
    {
        var c = UICanvasScale.For(w, h);
        Assert.Equal(cw, c.Width, 2);
        Assert.Equal(ch, c.Height, 2);
        Assert.Equal(scale, c.Scale, 4);
        if (w > 0) Assert.Equal(new System.Numerics.Vector2(w, h), c.ToWindow(new System.Numerics.Vector2(c.Width, c.Height)), new Vector2Comparer(0.01f));
    }

    // High-DPI: the same window at twice the pixels lays out the same canvas at twice the scale, so
    // the UI is drawn with twice the detail at the same apparent size.
    [Theory]
    [InlineData(1280, 720, 2f)]
    [InlineData(1024, 768, 1.5f)]
    [InlineData(2560, 1080, 1.25f)]
    public void A_high_dpi_framebuffer_gets_the_same_canvas_at_its_scale_factor(int w, int h, float factor)
    {
        var logical = UICanvasScale.For(w, h);
        var pixels = UICanvasScale.For((int)(w * factor), (int)(h * factor));
        Assert.Equal(logical.Width, pixels.Width, 1);
        Assert.Equal(logical.Height, pixels.Height, 1);
        Assert.Equal(logical.Scale * factor, pixels.Scale, 3);
    }
}
