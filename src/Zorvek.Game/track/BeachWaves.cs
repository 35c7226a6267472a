/*
 * Each frame the root takes the camera's X, the strips swing around the places Start recorded, and
 * the root's first child eases toward a target position and scale. The Set methods only store that
 * target; Update does the moving, so a layout change is gradual.
 */
using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>The beach theme's waves: they travel with the camera, five strips sway, and the set
/// slides between its running layout and a wider one for billboard stretches.</summary>
public sealed class BeachWaves : Component
{
    private Transform _transform = null!;
    private Transform? _childTrs;
    public SceneObject? _wave1, _wave2, _wave3, _wave4, _wave5;
    private Vector3 _waveInit1, _waveInit2, _waveInit3, _waveInit4, _waveInit5;
    public Vector3 _wavesPosition;
    public Vector3 _wavesScale = Vector3.One;

    protected override void Start()
    {
        _transform = Transform;
        _childTrs = _transform.ChildCount > 0 ? _transform.GetChild(0) : null;
        // Recorded before any sway, since a place taken mid-swing would shift the strip's centre.
        // A missing strip gets zero, which Sway never uses.
        _waveInit1 = Init(_wave1);
        _waveInit2 = Init(_wave2);
        _waveInit3 = Init(_wave3);
        _waveInit4 = Init(_wave4);
        _waveInit5 = Init(_wave5);
        // Replaces any target set before Start ran.
        SetIdleWaves();
    }

    private static Vector3 Init(SceneObject? wave) => wave?.Transform.LocalPosition ?? Vector3.Zero;

    public void SetIdleWaves() { _wavesPosition = new Vector3(-3f, 0f, 0f); _wavesScale = Vector3.One; }
    public void SetRunningWaves() { _wavesPosition = new Vector3(-3f, 0f, 0f); _wavesScale = Vector3.One; }
    public void SetAdsWaves() { _wavesPosition = new Vector3(-18f, 0f, 0f); _wavesScale = new Vector3(1.2f, 1f, 1f); }

    protected override void Update()
    {
        var cam = CameraHandler._instance_;
        if (cam?._transform != null) _transform.Position = new Vector3(cam._transform.Position.X, 0f, 0f);
        float t = Time.TimeSeconds;
        Sway(_wave1, _waveInit1, 2f, 3f, 0f, t);
        Sway(_wave2, _waveInit2, 1.8f, 2.5f, 1f, t);
        Sway(_wave3, _waveInit3, 1.6f, 2f, 2f, t);
        Sway(_wave4, _waveInit4, 1.4f, 1.5f, 3f, t);
        Sway(_wave5, _waveInit5, 1.2f, 1f, 4f, t);
        if (_childTrs != null)
        {
            // The share of the remaining gap closed this frame: at 1/60 s it is about 0.067, so
            // from X -3 toward -18 the first step is about 1 unit and later ones shrink.
            float k = Time.DeltaTime * 4f;
            _childTrs.LocalPosition = DetMath.Lerp(_childTrs.LocalPosition, _wavesPosition, k);
            _childTrs.LocalScale = DetMath.Lerp(_childTrs.LocalScale, _wavesScale, k);
        }
    }

    private static void Sway(SceneObject? wave, Vector3 init, float a, float w, float phase, float t)
    {
        if (wave == null) return;
        // Computed from the recorded X, not the current one, so offsets don't pile up: strip 1
        // stays within 2 units of it.
        wave.Transform.LocalPosition = new Vector3(init.X + a * DetMath.Sin(w * t + phase), init.Y, init.Z);
    }
}
