/*
 * Checks curve sampling and clip length. A curve holds its end values outside its keys, and
 * between two keys the left one picks linear, step or eased interpolation. Shape is one curve
 * shared by the theory's cases, which only read it.
 */
using Zorvek.Engine.Animation;

namespace Zorvek.Engine.Tests.Animation;

public class CurveTests
{
    // 0 →(linear) 10 →(step) 20 →(ease) 30
    private static readonly Curve Shape = new(
        Keyframe.At(0f, 0f), Keyframe.Step(1f, 10f), Keyframe.Ease(2f, 20f), Keyframe.At(3f, 30f));

    [Theory]
    [InlineData(-1f, 0f)]       // before the first key: its value holds
    [InlineData(0.5f, 5f)]      // linear
    [InlineData(1f, 10f)]
    [InlineData(1.99f, 10f)]    // step holds up to the next key
    [InlineData(2f, 20f)]
    [InlineData(2.25f, 21.5625f)] // smoothstep of 0.25 is 0.15625
    [InlineData(2.5f, 25f)]
    [InlineData(3f, 30f)]
    [InlineData(9f, 30f)]       // after the last key: its value holds
    public void Evaluates_each_kind_of_segment(float time, float expected)
        => Assert.Equal(expected, Shape.Evaluate(time), 4);

    [Fact]
    public void Keys_are_sorted_and_equal_times_make_a_jump()
    {
        // The keys arrive out of order, and the two at time 1 keep the order given: 5 ends the
        // segment on the left, so 0.5 reads 2.5, while 100 is the value from time 1 on.
        var curve = new Curve(Keyframe.At(1f, 5f), Keyframe.At(0f, 0f), Keyframe.At(1f, 100f), Keyframe.At(2f, 100f));

        Assert.Equal(2.5f, curve.Evaluate(0.5f), 4);
        Assert.Equal(100f, curve.Evaluate(1f), 4);
        Assert.Equal(2f, curve.Length);
    }

    [Fact]
    public void Bad_keys_are_refused()
    {
        Assert.Throws<ArgumentException>(() => new Curve());
        Assert.Throws<ArgumentException>(() => new Curve(Keyframe.At(float.NaN, 1f)));
    }

    [Fact]
    public void Clip_length_comes_from_the_latest_key_or_event_unless_set()
    {
        var clip = AnimationRig.MoveClip();
        Assert.Equal(1f, clip.Length);
        clip.AddEvent(1.5f, "A");
        Assert.Equal(1.5f, clip.Length);
        // A length set by hand wins even when it cuts off content: 0.75 stands although an event
        // sits at 1.5.
        clip.Length = 0.75f;
        Assert.Equal(0.75f, clip.Length);
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.Length = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationEvent(-0.1f, "A"));
    }
}
