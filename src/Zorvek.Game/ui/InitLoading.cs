using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>The start-up splash: stays for a second, then fades from white to nothing in a
/// quarter of a second and goes away for good.</summary>
public sealed class InitLoading : Component
{
    public UIImage? _loadingImg;
    private float _timer;
    public bool _active = true;

    /// <summary>The splash's logo and lines fade with the image.</summary>
    public CanvasGroup? _contentGroup;

    protected override void Update()
    {
        if (!_active) return;
        _timer += Time.DeltaTime;
        if (_timer <= 1f) return;
        float t = MathF.Min(1f, (_timer - 1f) * 4f);
        var c = Color.Lerp(new Color(1f, 1f, 1f, 1f), new Color(0f, 0f, 0f, 0f), t);
        if (_loadingImg != null) _loadingImg.Color = c;
        if (_contentGroup != null) _contentGroup.Alpha = 1f - t;
        if (c == new Color(0f, 0f, 0f, 0f))
        {
            _active = false;
            SceneObject.SetActive(false);
        }
    }
}
