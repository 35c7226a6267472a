using Zorvek.Engine.Animation;

namespace Zorvek.Engine.Tests.Animation;

/// <summary>A figure readied before it is first shown (a pooled copy, parked): its first play mid-run
/// makes nothing.</summary>
public class FirstPlayTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_prepared_copy_plays_the_first_time_allocating_nothing(bool glowingEye)
    {
        // One copy of the figure has played before, as the first enemy of a kind has.
        var (earlier, earlierCounter, _) = Figure(glowingEye);
        earlier.Player.Play("first");
        earlier.Frames(90);
        Assert.Equal(2, earlierCounter.Steps);

        var (rig, counter, eye) = Figure(glowingEye);
        rig.Frames(2);
        rig.Player.Prepare(samplePoses: glowingEye);

        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Player.Play("first");
        rig.Frames(90);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(2, counter.Steps);
        Assert.True(rig.ArmX > 0f);
        if (glowingEye) Assert.NotEqual(Color.Black, eye.Material.Color);
        Assert.Equal(0, bytes);
    }

    private static (AnimationRig Rig, StepCounter Counter, MeshRenderer Eye) Figure(bool glowingEye)
    {
        var rig = new AnimationRig();
        var counter = rig.Root.AddComponent<StepCounter>();
        var eye = rig.Runtime.CreateObject("eye", rig.Arm.Transform).AddComponent<MeshRenderer>();
        var clip = AnimationRig.MoveClip("first", WrapMode.Loop).AddEvent(0.5f, nameof(StepCounter.CountFirstPlayStep));
        // A colour of the eye's own: the renderer makes its own material the first time it is set.
        if (glowingEye)
            clip.Add(AnimationTrack.Color<MeshRenderer>("body/arm_l/eye", static (r, c) => r.Material.Color = c,
                Keyframe.At(0f, Color.Black), Keyframe.At(1f, Color.White)));
        rig.Player.AddClip(clip);
        return (rig, counter, eye);
    }

    private sealed class StepCounter : Component
    {
        public int Steps;
        public void CountFirstPlayStep() => Steps++;
    }
}
