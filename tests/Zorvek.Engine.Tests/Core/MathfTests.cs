using Zorvek.Engine;

namespace Zorvek.Engine.Tests.Core;

public class MathfTests
{
    [Theory]
    [InlineData(10f, 350f, -20f)]  // the short way round crosses 0
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(-720f, 90f, 90f)]
    public void DeltaAngle_takes_the_short_way(float from, float to, float expected) =>
        Assert.Equal(expected, Mathf.DeltaAngle(from, to), 4);

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(9f, 10f, 3f, 10f)] // never overshoots
    [InlineData(5f, -5f, 2f, 3f)]
    public void MoveTowards_steps_without_overshoot(float from, float to, float step, float expected) =>
        Assert.Equal(expected, Mathf.MoveTowards(from, to, step), 4);

    [Fact]
    public void Repeat_and_PingPong_wrap_negative_and_large_values()
    {
        Assert.Equal(1f, Mathf.Repeat(-2f, 3f), 4);
        Assert.Equal(0.5f, Mathf.Repeat(6.5f, 3f), 4);
        Assert.Equal(1f, Mathf.PingPong(3f, 2f), 4);
        Assert.Equal(2f, Mathf.PingPong(2f, 2f), 4);
    }
}
