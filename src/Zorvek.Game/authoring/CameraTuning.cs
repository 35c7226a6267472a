using System.Numerics;

namespace Zorvek.Game.Authoring;

/// <summary>One camera framing: the camera's local position under the pivot (which sits at the
/// runner's feet), the pivot's Euler angles in degrees, and the vertical field of view.</summary>
/// <remarks>With the pivot turned, a camera at local (a, b, d) looks at the point (a, b) of the
/// pivot's own plane from d units away: the runner shows a units left of the centre, b units below it.</remarks>
public readonly record struct CameraFraming(Vector3 Position, Vector3 Rotation, float Fov);

/// <summary>The follow camera's framings and easing rates, as a designer sets them.</summary>
public static class CameraTuning
{
    /// <summary>The menu: the runner large, seen from front-right, a little left of centre so the
    /// menu's buttons fit beside it.</summary>
    public static readonly CameraFraming Idle = new(new Vector3(0.55f, 0.8f, 4.6f), new Vector3(-6f, 45f, 0f), 36f);

    /// <summary>The run: side-on from +z, raised and looking slightly down, the runner in the left
    /// third with about fourteen units of track ahead.</summary>
    public static readonly CameraFraming Run = new(new Vector3(4.2f, 1.9f, 11.5f), new Vector3(-7f, 0f, 0f), 40f);

    /// <summary>The pause: a close side view.</summary>
    public static readonly CameraFraming Pause = new(new Vector3(0.4f, 1.0f, 6.5f), new Vector3(-4f, 0f, 0f), 38f);

    /// <summary>The advertisement stretch: swung round behind the runner and pulled back, looking
    /// down the track at the billboards.</summary>
    public static readonly CameraFraming Ads = new(new Vector3(5.5f, 3.0f, 19f), new Vector3(-10f, -30f, 0f), 45f);

    /// <summary>Easing rate (per second of game time) between framings.</summary>
    public const float DefaultDamp = 2.5f;
    /// <summary>The slower swing into the advertisement framing.</summary>
    public const float AdsDamp = 1f;
    /// <summary>How quickly the pivot catches up with the runner.</summary>
    public const float FollowDamp = 9f;

    /// <summary>The framings are set for 16:9; a narrower window (4:3) opens the view upwards and
    /// downwards rather than losing track ahead, and a wider one (21:9) shows more of it.</summary>
    public const float KeepWidthOfAspect = 16f / 9f;

    public const float NearClip = 0.3f;
    public const float FarClip = 300f;

    /// <summary>The rewind lines' holder, straight ahead of the camera; the lines sit at local z 1 in it.</summary>
    public static readonly Vector3 RewindLineHolder = new(0f, 0f, -5f);
    /// <summary>Rest heights of the two lines in the holder (the waver lifts them by up to 0.5).</summary>
    public const float RewindLine1RestY = 0.3f;
    public const float RewindLine2RestY = -0.8f;
    /// <summary>Width and thickness of a line: wide enough to cross the widest framing at its distance.</summary>
    public static readonly Vector3 RewindLineSize = new(9f, 0.03f, 0.01f);
    /// <summary>How many times thicker than the line its faint glow is.</summary>
    public const float RewindLineGlow = 4f;
}
