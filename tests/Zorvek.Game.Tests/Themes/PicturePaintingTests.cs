using Zorvek.Engine;
using Zorvek.Game.Authoring;

namespace Zorvek.Game.Tests.Themes;

/// <summary>The pictures painted on workers at start: a painter that fails (a mistake in a theme
/// file it reads) must not end the game from a worker thread, nor keep the others from painting;
/// its fault is met again by whoever asks for the picture on the main thread.</summary>
public class PicturePaintingTests
{
    [Fact]
    public void A_failing_picture_neither_escapes_the_workers_nor_stops_the_others()
    {
        var broken = new Lazy<Texture2D>(() => throw new FormatException("beach.theme:5: sky.tint wants a colour"));
        int painted = 0;
        Func<Texture2D> good = () =>
        {
            Interlocked.Increment(ref painted);
            return new Texture2D("good", 1, 1);
        };

        PicturePainting.PaintSideBySide([good, () => broken.Value, good, good]);

        Assert.Equal(3, painted);
        var fault = Assert.Throws<FormatException>(() => broken.Value);
        Assert.StartsWith("beach.theme:5:", fault.Message, StringComparison.Ordinal);
    }
}
