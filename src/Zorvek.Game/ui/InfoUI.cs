using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>The debug overlay: frame rate (of real time, whatever the game speed) and three message
/// lines, hidden until F3 shows it.</summary>
public sealed class InfoUI : Component
{
    private float _frameRateParam;
    private float _frameRate;
    public static float _touchRadius;
    public static float _touchAngle;
    public static string? _msg;
    public static string? _notifMsg;
    public static string? _IAPMsg;

    public bool Visible { get; set; }
    public float FrameRate => _frameRate;

    private string _frameRateLine = "Frame Rate : 0";

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.F3)) Visible = !Visible;
        // Real time: the game speed scales the game's clock, not the frames the machine draws.
        float dt = Time.UnscaledDeltaTime;
        _frameRateParam += dt;
        if (_frameRateParam > 0.25f)
        {
            _frameRate = dt > 0f ? 1f / dt : 0f;
            _frameRateParam = 0f;
            // Built at most four times a second, and only while it is shown.
            if (Visible) _frameRateLine = "Frame Rate : " + _frameRate.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    protected override void OnGUI(DebugOverlay gui)
    {
        if (!Visible) return;
        gui.Label(new RectF(10, 20, 150, 20), _frameRateLine);
        gui.Label(new RectF(10, 80, 550, 20), "ad msg : " + _msg);
        gui.Label(new RectF(10, 100, 550, 20), "notif msg : " + _notifMsg);
        gui.Label(new RectF(10, 120, 800, 500), "iap: " + _IAPMsg);
    }
}
