namespace Zorvek.Engine.Animation;

/// <summary>A stretch of clip time passed in one advance; the events inside it are due.</summary>
internal readonly record struct EventWindow(float From, float To, bool IncludeFrom)
{
    public bool Forward => To >= From;

    public bool Contains(float t) => Forward
        ? (IncludeFrom ? t >= From : t > From) && t <= To
        : (IncludeFrom ? t <= From : t < From) && t >= To;
}

/// <summary>Where an advance leaves a clip.</summary>
internal readonly record struct StepResult(float Time, int PingPongDirection, bool StartInclusive, bool Finished);

/// <summary>
/// Moves a clip's time by a signed amount through its wrap mode, listing the stretches of time passed
/// so their events fire once per pass, in playback order. A stretch includes its far end; it includes
/// its near end only at the start of a pass (the first advance after Play, a rewind, a loop's restart),
/// so an event exactly at 0 or at the end fires, and fires once.
/// </summary>
internal static class PlaybackStep
{
    /// <summary>More passes than this in one advance are skipped without events (a very short loop
    /// played very fast).</summary>
    public const int MaxPassesPerStep = 64;

    public static StepResult Advance(float time, float length, WrapMode wrap, int pingPong, bool inclusive, float delta, List<EventWindow> windows)
    {
        if (delta == 0f || !float.IsFinite(delta)) return new(time, pingPong, inclusive, false);
        if (length <= 0f)
        {
            // Nothing to travel: the events at 0 are due once, then Once finishes and the rest hold.
            if (inclusive) windows.Add(new EventWindow(0f, 0f, true));
            return new(0f, pingPong, false, wrap == WrapMode.Once);
        }

        // Float steps that add up to the length (60 × 1/60) land within round-off of it: call that the end.
        float snap = MathF.Min(1e-5f, length * 1e-4f);
        int direction = MathF.Sign(delta) * (wrap == WrapMode.PingPong ? pingPong : 1);
        float remaining = MathF.Abs(delta);
        time = Math.Clamp(time, 0f, length);

        for (int pass = 0; remaining > 0f; pass++)
        {
            if (pass == MaxPassesPerStep) break;
            if (direction > 0)
            {
                float target = time + remaining;
                if (target < length - snap)
                {
                    windows.Add(new EventWindow(time, target, inclusive));
                    return new(target, pingPong, false, false);
                }
                windows.Add(new EventWindow(time, length, inclusive));
                remaining -= length - time;
                time = length;
            }
            else
            {
                float target = time - remaining;
                if (target > snap)
                {
                    windows.Add(new EventWindow(time, target, inclusive));
                    return new(target, pingPong, false, false);
                }
                windows.Add(new EventWindow(time, 0f, inclusive));
                remaining -= time;
                time = 0f;
            }

            inclusive = false;
            switch (wrap)
            {
                case WrapMode.Once:
                    return new(time, pingPong, false, true);
                case WrapMode.ClampForever:
                    return new(time, pingPong, false, false);
                case WrapMode.Loop:
                    // A new pass from the other end; its first events are due.
                    time = direction > 0 ? 0f : length;
                    inclusive = true;
                    break;
                default: // PingPong: turn round; the turning point's events already fired.
                    direction = -direction;
                    pingPong = -pingPong;
                    break;
            }
        }
        return new(time, pingPong, inclusive, false);
    }
}
