using Zorvek.Engine;
using Zorvek.Engine.Animation;

namespace Zorvek.Game;

/// <summary>The message box: a banner that slides in with a text and an icon, stays its time and
/// slides out. A new message replaces the one on screen at once.</summary>
public sealed class UIDialogBox : Component
{
    public enum MsgType
    {
        mission = 0,
        magnet = 1,
        shield = 2,
        pointMult = 3,
        env = 4,
        register = 5,
        verify = 6,
        leaderboard = 7,
        ad = 8,
        qoz = 9,
        purchase = 10,
        misc = 11,
    }

    public static UIDialogBox? _instance_;

    public SceneObject? _panel;
    public AnimationPlayer? _animation;
    public UILabel? _messageTxt;
    public UIImage? _icon;
    public Texture2D? _missionSprt, _magnetSprt, _shieldSprt, _pointMultSprt, _envSprt;
    public float _showDuration = 2f;

    private const double SlideOutSeconds = 0.2;
    // Game-time moments of the auto-hiding banner's next steps; NaN when none is due. Kept as
    // times (not a task) so a message shown mid-run makes nothing.
    private double _slideDownAt = double.NaN;
    private double _panelOffAt = double.NaN;

    /// <summary>The text on the banner (already shaped), the last kind asked for, and how many
    /// messages were asked for since the game started.</summary>
    public string LastMessage => _messageTxt?.Text ?? "";
    public MsgType LastType { get; private set; } = MsgType.misc;
    public int ShownCount { get; private set; }

    protected override void Awake()
    {
        if (!Singleton.Claim(ref _instance_, this)) return;
    }

    protected override void OnDestroy()
    {
        Singleton.Release(ref _instance_, this);
    }

    public void Show(string message, MsgType msgType, float showDuration, bool autoHide)
    {
        if (_messageTxt != null) _messageTxt.Text = message;
        _showDuration = showDuration;
        LastType = msgType;
        ShownCount++;
        if (autoHide) SlideIn();
        else _animation?.Play("DialogBoxUp");
        var sprite = msgType switch
        {
            MsgType.mission => _missionSprt,
            MsgType.magnet => _magnetSprt,
            MsgType.shield => _shieldSprt,
            MsgType.pointMult => _pointMultSprt,
            MsgType.env => _envSprt,
            _ => null,
        };
        // The other kinds keep the icon of the message before.
        if (sprite != null && _icon != null) _icon.Texture = sprite;
    }

    private void SlideIn()
    {
        _panel?.SetActive(true);
        if (_animation != null)
        {
            _animation.Rewind("DialogBoxUp");
            _animation.Play("DialogBoxUp");
        }
        _slideDownAt = Time.TimeAsDouble + _showDuration;
        _panelOffAt = double.NaN;
    }

    protected override void Update()
    {
        double now = Time.TimeAsDouble + 1e-9;
        if (now >= _slideDownAt)
        {
            _slideDownAt = double.NaN;
            _animation?.Play("DialogBoxDown");
            _panelOffAt = Time.TimeAsDouble + SlideOutSeconds;
        }
        else if (now >= _panelOffAt)
        {
            _panelOffAt = double.NaN;
            _panel?.SetActive(false);
        }
    }

    // Like a task of the box's, the pending steps end when the box goes inactive.
    protected override void OnDisable() => _slideDownAt = _panelOffAt = double.NaN;

    /// <summary>The banner is never dismissed early.</summary>
    public void OnTapped() { }
    public void Hide() { }

    public void EnableUI(bool enable) => _panel?.SetActive(enable);
}
