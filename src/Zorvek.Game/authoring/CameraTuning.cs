using System.Numerics;
using Zorvek.Game.Authoring.Tuning;

namespace Zorvek.Game.Authoring;

/// <summary>One camera framing: the camera's local position under the pivot (which sits at the
/// runner's feet), the pivot's Euler angles in degrees, and the vertical field of view.</summary>
/// <remarks>With the pivot turned, a camera at local (a, b, d) looks at the point (a, b) of the
/// pivot's own plane from d units away: the runner shows a units left of the centre, b units below it.</remarks>
public readonly record struct CameraFraming(Vector3 Position, Vector3 Rotation, float Fov);

/// <summary>The follow camera's framings, easing rates, lens and rewind lines (content/tuning/camera.tuning).</summary>
public sealed record CameraTuning
{
    /// <summary>The menu: the runner large, a little left of centre so the menu's buttons fit beside it.</summary>
    public required CameraFraming Idle { get; init; }
    /// <summary>The run: side-on, the runner in the left third with track ahead.</summary>
    public required CameraFraming Run { get; init; }
    public required CameraFraming Pause { get; init; }
    /// <summary>The advertisement stretch: swung round behind the runner, looking down the track.</summary>
    public required CameraFraming Ads { get; init; }

    /// <summary>Easing rate (per second of game time) between framings.</summary>
    public required float DefaultDamp { get; init; }
    /// <summary>The slower swing into the advertisement framing.</summary>
    public required float AdsDamp { get; init; }
    /// <summary>How quickly the pivot catches up with the runner: from the start, while a revive
    /// rewinds the runner, and once the run resumes.</summary>
    public required float FollowDamp { get; init; }
    public required float RewindFollowDamp { get; init; }
    public required float ResumeFollowDamp { get; init; }

    /// <summary>The shape the framings are set for; other shapes keep its width of view.</summary>
    public required float KeepWidthOfAspect { get; init; }
    public required float NearClip { get; init; }
    public required float FarClip { get; init; }

    /// <summary>The rewind lines' holder, straight ahead of the camera; the lines sit at local z 1 in it.</summary>
    public required Vector3 RewindLineHolder { get; init; }
    /// <summary>Rest heights of the two lines in the holder (the waver lifts them by up to 0.5).</summary>
    public required float RewindLine1RestY { get; init; }
    public required float RewindLine2RestY { get; init; }
    /// <summary>Width and thickness of a line: wide enough to cross the widest framing at its distance.</summary>
    public required Vector3 RewindLineSize { get; init; }
    /// <summary>How many times thicker than the line its faint glow is.</summary>
    public required float RewindLineGlow { get; init; }
    /// <summary>How far above its rest height a rewind line wavers, and how fast (per second of game time).</summary>
    public required float RewindLineWaverHeight { get; init; }
    public required float RewindLineWaverSpeed { get; init; }

    public static CameraTuning Read(TuningFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        var easing = file.Section("easing");
        var lens = file.Section("lens");
        var lines = file.Section("rewind-lines");
        var tuning = new CameraTuning
        {
            Idle = Framing(file.Section("idle")),
            Run = Framing(file.Section("run")),
            Pause = Framing(file.Section("pause")),
            Ads = Framing(file.Section("ads")),
            DefaultDamp = easing.Number("framing", 0f, 100f),
            AdsDamp = easing.Number("ads-framing", 0f, 100f),
            FollowDamp = easing.Number("follow", 0f, 100f),
            RewindFollowDamp = easing.Number("rewind-follow", 0f, 100f),
            ResumeFollowDamp = easing.Number("resume-follow", 0f, 100f),
            NearClip = lens.Number("near-clip", 0.001f, 10f),
            FarClip = lens.Number("far-clip", 1f, 100_000f),
            KeepWidthOfAspect = lens.Ratio("keep-width-of-aspect", 0.25f, 4f),
            RewindLineHolder = lines.Vector3("holder", -100f, 100f),
            RewindLine1RestY = lines.Number("line-1-rest-y", -10f, 10f),
            RewindLine2RestY = lines.Number("line-2-rest-y", -10f, 10f),
            RewindLineSize = lines.Vector3("size", 0.001f, 100f),
            RewindLineGlow = lines.Number("glow", 1f, 100f),
            RewindLineWaverHeight = lines.Number("waver-height", 0f, 10f),
            RewindLineWaverSpeed = lines.Number("waver-speed", 0f, 100f),
        };
        if (tuning.FarClip <= tuning.NearClip) throw lens.Error("far-clip", "'far-clip' must lie beyond 'near-clip'");
        return tuning;
    }

    private static CameraFraming Framing(TuningSection s) =>
        new(s.Vector3("position", -100f, 100f), s.Vector3("rotation", -360f, 360f), s.Number("fov", 1f, 179f));
}
