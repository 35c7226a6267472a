using Zorvek.Engine;
using Zorvek.Game;

namespace Zorvek.Bench;

/// <summary>
/// <c>--smooth SPEED</c>: holds the game speed at SPEED once the run is under way and writes down,
/// every frame, the runner's x as the game keeps it (the last physics step's pose: what was drawn
/// before bodies were drawn between steps) and as it is drawn, with the camera pivot's x both ways.
/// The figure is the spread of the per-frame step: standard deviation over mean (0 = perfectly even).
/// </summary>
[PhaseOrder(1000)] // after the camera has framed the frame
public sealed class SmoothProbe : Component
{
    private readonly float _speed;
    private readonly double[] _stepX, _drawnX, _stepCam, _drawnCam, _real;
    private int _count;
    private int _settle = 60; // frames for the camera to catch up with the held speed

    public SmoothProbe(float speed, int frames)
    {
        _speed = speed;
        _stepX = new double[frames];
        _drawnX = new double[frames];
        _stepCam = new double[frames];
        _drawnCam = new double[frames];
        _real = new double[frames];
    }

    public int Count => _count;

    protected override void LateUpdate()
    {
        var runner = RunnerHandler._instance_;
        if (runner == null || !runner._touchActive || runner._dead) return;
        runner._gameSpeed = runner._gameMaxSpeed = _speed;
        runner._gameAccel = 0f;
        if (_settle-- > 0 || _count == _stepX.Length) return;
        var pivot = CameraHandler._instance_?._transform;
        _stepX[_count] = runner.Transform.Position.X;
        _drawnX[_count] = runner.Transform.DrawnPosition.X;
        _stepCam[_count] = pivot?.Position.X ?? 0;
        _drawnCam[_count] = pivot?.DrawnPosition.X ?? 0;
        _real[_count] = Time.UnscaledDeltaTime;
        _count++;
    }

    /// <summary>The spreads as JSON fields: the runner's x and the camera's x (what scrolls the
    /// world), each as the last step's pose and as drawn, and the runner's x on screen (its x less
    /// the camera's: 0 when the camera keeps it still), and the speed each frame shows.</summary>
    public string Report()
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var screenStep = new double[_count];
        var screenDrawn = new double[_count];
        for (int i = 0; i < _count; i++)
        {
            screenStep[i] = _stepX[i] - _stepCam[i];
            screenDrawn[i] = _drawnX[i] - _drawnCam[i];
        }
        return string.Create(inv,
            $"\"game_speed\":{_speed:F2},\"frames\":{_count},\"real_frame_ms\":{Mean(_real) * 1000:F2},\"real_frame_spread\":{Spread(_real):F3}," +
            $"\"runner_x_step_spread\":{StepSpread(_stepX):F3},\"runner_x_drawn_spread\":{StepSpread(_drawnX):F4}," +
            $"\"camera_x_step_spread\":{StepSpread(_stepCam):F3},\"camera_x_drawn_spread\":{StepSpread(_drawnCam):F4}," +
            $"\"runner_on_screen_sd_mm_step\":{StepSd(screenStep) * 1000:F2},\"runner_on_screen_sd_mm_drawn\":{StepSd(screenDrawn) * 1000:F2}," +
            $"\"runner_speed_step_spread\":{SpeedSpread(_stepX):F3},\"runner_speed_drawn_spread\":{SpeedSpread(_drawnX):F4}");
    }

    private double Mean(double[] v)
    {
        double sum = 0;
        for (int i = 0; i < _count; i++) sum += v[i];
        return _count == 0 ? 0 : sum / _count;
    }

    private double Spread(double[] v)
    {
        double mean = Mean(v), sq = 0;
        for (int i = 0; i < _count; i++) sq += (v[i] - mean) * (v[i] - mean);
        return _count == 0 || mean == 0 ? 0 : Math.Sqrt(sq / _count) / mean;
    }

    /// <summary>Standard deviation of the frame-to-frame step over its mean.</summary>
    private double StepSpread(double[] x)
    {
        var (mean, sd) = Steps(x);
        return mean == 0 ? 0 : sd / Math.Abs(mean);
    }

    private double StepSd(double[] x) => Steps(x).Sd;

    /// <summary>The spread of the speed each frame shows: its step over its real time (under a real
    /// clock the frames themselves come unevenly, which the drawn motion follows).</summary>
    private double SpeedSpread(double[] x)
    {
        int n = _count - 1;
        if (n < 2) return 0;
        var speeds = new double[n];
        double sum = 0;
        for (int i = 0; i < n; i++) { speeds[i] = (x[i + 1] - x[i]) / Math.Max(_real[i + 1], 1e-6); sum += speeds[i]; }
        double mean = sum / n, sq = 0;
        for (int i = 0; i < n; i++) sq += (speeds[i] - mean) * (speeds[i] - mean);
        return mean == 0 ? 0 : Math.Sqrt(sq / n) / Math.Abs(mean);
    }

    private (double Mean, double Sd) Steps(double[] x)
    {
        int n = _count - 1;
        if (n < 2) return (0, 0);
        double sum = 0;
        for (int i = 0; i < n; i++) sum += x[i + 1] - x[i];
        double mean = sum / n, sq = 0;
        for (int i = 0; i < n; i++) { double d = x[i + 1] - x[i] - mean; sq += d * d; }
        return (mean, Math.Sqrt(sq / n));
    }
}
