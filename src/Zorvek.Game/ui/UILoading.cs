using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>The loading cover: a full-screen black image that fades in before the start scene is
/// reloaded for a new run and fades out after it, across the reload.</summary>
public sealed class UILoading : Component
{
    public static UILoading? _instance_;

    public UIImage? _loadingImg;
    private float _loadingParam;
    public float _loadingDuration = 3f;
    public float _fadingDuration = 0.5f;
    public float _fadingDamp = 2f;
    public bool _loadingDone = true;
    public bool _fadeInDone;
    public bool _fadeOutDone;

    /// <summary>Whatever else is on the cover (its caption) fades with the image.</summary>
    public CanvasGroup? _captionGroup;

    protected override void Awake()
    {
        if (!Singleton.Claim(ref _instance_, this)) return;
    }

    protected override void OnDestroy()
    {
        Singleton.Release(ref _instance_, this);
    }

    /// <summary>Starts a loading from transparent, also over one already running.</summary>
    public void Show()
    {
        if (_loadingImg != null) _loadingImg.Enabled = true;
        _loadingParam = 0f;
        _loadingDone = false;
        _fadeInDone = false;
        _fadeOutDone = false;
        SetOpacity(0f);
    }

    protected override void Update()
    {
        if (_loadingDone) return;
        _loadingParam += Time.DeltaTime;
        float p = _loadingParam, d = _loadingDuration, f = _fadingDuration, k = _fadingDamp;
        if (p >= d)
        {
            // One long step carried the loading past its end: finish at once so nobody waits forever.
            _fadeInDone = _fadeOutDone = _loadingDone = true;
            End();
            return;
        }
        if (!_fadeInDone && p < f)
        {
            SetOpacity(MathF.Min(1f, p * k));
            return;
        }
        _fadeInDone = true;
        if (p > d - f) SetOpacity(1f - MathF.Min(1f, (p - d + f) * k));
        if (p > d - 0.1f)
        {
            _fadeOutDone = _loadingDone = true;
            End();
        }
    }

    private void End()
    {
        if (_loadingImg != null) _loadingImg.Enabled = false;
        if (_captionGroup != null) _captionGroup.Alpha = 0f;
    }

    private void SetOpacity(float a)
    {
        if (_loadingImg != null) _loadingImg.Color = new Color(0f, 0f, 0f, a);
        if (_captionGroup != null) _captionGroup.Alpha = a;
    }

    /// <summary>The cover's opacity now (0 when no loading runs).</summary>
    public float Opacity => _loadingImg is { Enabled: true } img ? img.Color.A : 0f;
}
