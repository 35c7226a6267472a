using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>The message box: a banner that slides in with a text and an icon. This first cut keeps
/// the message it was asked to show; the banner itself arrives with the panels.</summary>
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

    public float _showDuration = 2f;

    /// <summary>The text of the last message asked for (already shaped), and its kind.</summary>
    public string LastMessage { get; private set; } = "";
    public MsgType LastType { get; private set; } = MsgType.misc;
    public int ShownCount { get; private set; }

    protected override void Awake() => _instance_ = this;

    protected override void OnDestroy()
    {
        if (_instance_ == this) _instance_ = null;
    }

    public void Show(string message, MsgType msgType, float showDuration, bool autoHide)
    {
        LastMessage = message;
        LastType = msgType;
        _showDuration = showDuration;
        ShownCount++;
    }
}
