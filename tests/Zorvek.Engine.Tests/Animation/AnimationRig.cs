/*
 * Gives the animation tests a small runtime to play clips in. The constructor connects the
 * captured log, builds root, body and arm, and puts the player and the EventRecorder on the root.
 * Frames then ticks the runtime, and tests read the arm's position, the recorder's calls or the
 * log.
 */
using System.Numerics;
using Zorvek.Engine.Animation;

namespace Zorvek.Engine.Tests.Animation;

/// <summary>A figure with a body and an arm under a root that carries the player and an event recorder.</summary>
internal sealed class AnimationRig
{
    /// <summary>
    /// The default step; 60 of them make one second of real time.
    /// </summary>
    public const float Frame = 1f / 60f;

    public readonly Runtime Runtime = new();
    public readonly CaptureLogSink Log = new();
    public readonly SceneObject Root;
    public readonly SceneObject Body;
    public readonly SceneObject Arm;
    public readonly AnimationPlayer Player;
    public readonly EventRecorder Recorder;

    public AnimationRig()
    {
        // Added before any object exists, so messages from the set-up are captured too.
        Runtime.Log.AddSink(Log);
        Root = Runtime.CreateObject("root");
        Body = Runtime.CreateObject("body", Root.Transform);
        // The names "body" and "arm_l" form the path in MoveClip; rename them together.
        Arm = Runtime.CreateObject("arm_l", Body.Transform);
        Player = Root.AddComponent<AnimationPlayer>();
        Recorder = Root.AddComponent<EventRecorder>();
    }

    /// <summary>
    /// Passes real time; the runtime's TimeScale turns it into game time. A count of 0 does
    /// nothing.
    /// </summary>
    public void Frames(int count, float realDelta = Frame)
    {
        for (int i = 0; i < count; i++) Runtime.Tick(realDelta);
    }

    /// <summary>Moves body/arm_l along x from 0 to 10 over one second.</summary>
    public static AnimationClip MoveClip(string name = "move", WrapMode wrap = WrapMode.Once)
        => new AnimationClip(name, wrap).Add(AnimationTrack.LocalPosition("body/arm_l", Keyframe.At(0f, Vector3.Zero), Keyframe.At(1f, new Vector3(10, 0, 0))));

    public float ArmX => Arm.Transform.LocalPosition.X;
}

/// <summary>Receives animation events and writes down what arrived.</summary>
internal sealed class EventRecorder : Component
{
    public readonly List<string> Calls = new();
    public Action<EventRecorder, string>? OnCall;

    /// <summary>
    /// Writes the call down first, so OnCall already finds it in the list and clips started there
    /// record after it.
    /// </summary>
    private void Record(string call)
    {
        Calls.Add(call);
        OnCall?.Invoke(this, call);
    }

    /// <summary>
    /// Clips name these handlers by string, so renaming one breaks events without a compile error.
    /// </summary>
    public void A() => Record("A");
    public void B() => Record("B");
    public void C() => Record("C");
    /// <summary>
    /// Private on purpose: a test checks that events reach non-public methods.
    /// </summary>
    private void Hidden() => Record("Hidden");
    public void Named(string text) => Record("Named:" + text);
    public void Amount(float value) => Record("Amount:" + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public void Counted(int value) => Record("Counted:" + value);
    public void Whole(AnimationEvent e) => Record("Whole:" + e.Time.ToString(System.Globalization.CultureInfo.InvariantCulture));
    /// <summary>
    /// Throws before anything is recorded, so the call never appears in Calls.
    /// </summary>
    public void Throws() => throw new InvalidOperationException("handler broke");
}
