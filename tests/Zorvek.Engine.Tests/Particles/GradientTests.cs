/*
 * Checks how a Gradient turns a time from 0 to 1 into a colour: blending between keys, holding
 * them in fixed mode, and refusing bad keys at construction.
 */
namespace Zorvek.Engine.Tests.Particles;

public class GradientTests
{
    /// <summary>
    /// Colour and alpha have different key times on purpose. At 0.8, red to black is (0.8 - 0.5) /
    /// 0.5 = 0.6 done, so R is 0.4, while alpha is (0.8 - 0.6) / 0.4 = 0.5 done.
    /// </summary>
    private static readonly Gradient Fire = new(
        [new(Color.Yellow, 0f), new(Color.Red, 0.5f), new(Color.Black, 1f)],
        [new(1f, 0f), new(1f, 0.6f), new(0f, 1f)]);

    [Theory]
    [InlineData(-1f, 1f, 0.92f, 1f)]   // clamped to the start
    [InlineData(0f, 1f, 0.92f, 1f)]
    [InlineData(0.25f, 1f, 0.46f, 1f)]  // halfway yellow → red
    [InlineData(0.5f, 1f, 0f, 1f)]
    [InlineData(0.8f, 0.4f, 0f, 0.5f)]  // alpha keys blend on their own times
    [InlineData(1f, 0f, 0f, 0f)]
    [InlineData(2f, 0f, 0f, 0f)]
    public void Blends_colour_and_alpha_keys_separately(float t, float r, float g, float a)
    {
        var c = Fire.Evaluate(t);
        Assert.Equal(r, c.R, 3);
        Assert.Equal(g, c.G, 3);
        Assert.Equal(a, c.A, 3);
    }

    [Fact]
    public void Fixed_mode_holds_each_key()
    {
        var g = new Gradient([new(Color.Red, 0f), new(Color.Blue, 0.5f)], [new(1f, 0f)], GradientMode.Fixed);
        Assert.Equal(Color.Red, g.Evaluate(0.49f));
        // A key takes over exactly at its own time; just before it the earlier colour holds
        // unblended.
        Assert.Equal(Color.Blue, g.Evaluate(0.5f));
    }

    [Fact]
    public void Keys_outside_zero_to_one_or_missing_are_refused()
    {
        // Each case breaks one thing only, so the exception can be traced to that rule.
        Assert.Throws<ArgumentException>(() => new Gradient([new(Color.Red, 1.5f)], [new(1f, 0f)]));
        Assert.Throws<ArgumentException>(() => new Gradient([], [new(1f, 0f)]));
        Assert.Throws<ArgumentException>(() => new Gradient([new(Color.Red, 0f)], []));
    }

    [Fact]
    public void Between_blends_two_colours_with_their_alpha()
    {
        var g = Gradient.Between(Color.White, Color.Black.WithAlpha(0f));
        var mid = g.Evaluate(0.5f);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), mid);
    }
}
