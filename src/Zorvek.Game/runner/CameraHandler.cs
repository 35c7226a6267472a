using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>Keeps the main camera on the runner through four framings (idle, run, pause,
/// advertisement), easing between them every frame.</summary>
/// <remarks>The handler sits on a pivot that follows the target's world position; the main camera is
/// a child of the pivot. A framing is the camera's local position under the pivot, the pivot's Euler
/// angles and the field of view; choosing one only sets the goal, and LateUpdate eases towards it.</remarks>
// The framing is settled before anything that keeps level with the camera reads it.
[PhaseOrder(GamePhaseOrder.CameraFirst)]
public sealed class CameraHandler : Component
{
    public static CameraHandler? _instance_;

    private Camera _camera = null!;
    public Transform _transform = null!;
    private Transform _cameraTrs = null!;
    public Transform? _target;
    public float _followDamp;
    /// <summary>How quickly the pivot keeps up while a revive rewinds the runner (the fast ride back),
    /// and how quickly once the run resumes.</summary>
    public float _rewindFollowDamp = 25f, _resumeFollowDamp = 9f;

    // The framing being eased to.
    public Vector3 _position;
    public Vector3 _rotation;
    public float _fov;

    public Vector3 _idlePosition, _idleRotation;
    public float _idleFov;
    public Vector3 _runPosition, _runRotation;
    public float _runFov;
    public Vector3 _pausePosition, _pauseRotation;
    public float _pauseFov;
    public Vector3 _adsPosition, _adsRotation;
    public float _adsFov;

    public float _adsDamp, _defaultDamp, _damp;

    public SceneObject? _rewindLine1, _rewindLine2;

    // How far the drawn framing is from the pivot: the runner is drawn between its last two physics
    // steps, and the framing drawn follows that pose as the pivot follows the runner's own.
    private Vector3 _drawnLag;

    protected override void Awake() => _instance_ = this;

    protected override void OnDestroy()
    {
        if (_instance_ == this) _instance_ = null;
    }

    protected override void Start()
    {
        _transform = Transform;
        var camera = GetComponentInChildren<Camera>() ?? Camera.MainOf(Runtime);
        if (camera == null)
        {
            Log.Error($"{this}: no camera under the pivot and no main camera in the scene");
            Enabled = false;
            return;
        }
        _camera = camera;
        _cameraTrs = camera.Transform;
        SetIdleCamera();
    }

    public void SetIdleCamera() => SetFraming(_idlePosition, _idleRotation, _idleFov, _defaultDamp);
    public void SetRunCamera() => SetFraming(_runPosition, _runRotation, _runFov, _defaultDamp);
    public void SetPasueCamera() => SetFraming(_pausePosition, _pauseRotation, _pauseFov, _defaultDamp);
    public void SetAdsCamera() => SetFraming(_adsPosition, _adsRotation, _adsFov, _adsDamp);
    public void SetFollowDamp(float followDamp) => _followDamp = followDamp;

    /// <summary>Shows the wavering line of a rewind; only the second line is used.</summary>
    public void ShowRewindLine() => _rewindLine2?.SetActive(true);

    public void HideRewindLine()
    {
        _rewindLine1?.SetActive(false);
        _rewindLine2?.SetActive(false);
    }

    private void SetFraming(Vector3 position, Vector3 rotation, float fov, float damp)
    {
        _position = position;
        _rotation = rotation;
        _fov = fov;
        _damp = damp;
    }

    protected override void LateUpdate()
    {
        float t = Time.DeltaTime;
        float ease = MathF.Min(t * _damp, 1f);
        _transform.LocalRotation = Mathf.Nlerp(_transform.LocalRotation, Transform.FromEuler(_rotation), ease);
        _cameraTrs.LocalPosition = Mathf.Lerp(_cameraTrs.LocalPosition, _position, ease);
        _camera.FieldOfView = Mathf.Lerp(_camera.FieldOfView, _fov, ease);
        if (_target != null)
        {
            float follow = MathF.Min(t * _followDamp, 1f);
            var at = _target.Position;
            _transform.Position = Mathf.Lerp(_transform.Position, at, follow);
            _drawnLag = Mathf.Lerp(_drawnLag, _target.DrawnPosition - at, follow);
            _transform.DrawOffset = _drawnLag;
        }
    }
}
