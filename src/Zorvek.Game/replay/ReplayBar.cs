using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>
/// The bar over a replay being watched: "Replay" at the top, and at the foot pause / play, the four
/// speeds (the one playing lit), the progress through the run, and Leave. It catches no pointer of
/// the game's own (the recorded clicks go through to the panels they were made on); the watcher's
/// clicks are tested against its controls by <see cref="ReplayWatch"/>. Built by
/// <c>Authoring.Ui.ReplayBarView</c>.
/// </summary>
public sealed class ReplayBar : Component
{
    public static ReplayBar? Instance { get; private set; }

    public ReplayWatch? _watch;
    public UIRect? _fill;
    public float _trackWidth;
    public UIImage? _pauseIcon;
    public Texture2D? _pauseTexture, _playTexture;
    public UIRect? _pauseButton, _leaveButton;
    public UIRect[] _speedButtons = [];
    public UIImage[] _speedFaces = [];
    public SceneObject? _ended;
    public Color _lit, _unlit;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Shows where the replay stands; called every window frame, paused or not.</summary>
    public void Refresh()
    {
        if (_watch == null) return;
        var player = _watch.Player;
        if (_fill != null) _fill.SizeDelta = new Vector2(_trackWidth * Math.Clamp(player.Progress, 0f, 1f), _fill.SizeDelta.Y);
        if (_pauseIcon != null) _pauseIcon.Texture = player.Paused ? _playTexture : _pauseTexture;
        for (int i = 0; i < _speedFaces.Length; i++) _speedFaces[i].Color = i == _watch.SpeedIndex ? _lit : _unlit;
        _ended?.SetActive(player.Done);
    }

    /// <summary>A click or tap of the watcher's at a screen point (pixels, bottom-left origin).</summary>
    public void Click(ReplayWatch watch, Vector2 screenPoint, ScreenInfo screen)
    {
        var at = UICanvasScale.For(screen.Width, screen.Height).ToReference(new Vector2(screenPoint.X, screen.Height - screenPoint.Y));
        if (_pauseButton != null && _pauseButton.Rect.Contains(at)) { watch.TogglePause(); return; }
        if (_leaveButton != null && _leaveButton.Rect.Contains(at)) { watch.Leave(); return; }
        for (int i = 0; i < _speedButtons.Length; i++)
            if (_speedButtons[i].Rect.Contains(at)) { watch.SetSpeed(i); return; }
    }

    public void Close()
    {
        if (!SceneObject.IsDestroyed) Destroy(SceneObject);
    }
}
