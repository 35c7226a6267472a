using System.Collections;
using System.Numerics;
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
    /// <summary>The text's size, and the width it has on the banner (0: not fitted). A longer
    /// message is drawn smaller so it stays on the banner.</summary>
    public float _messageFontSize = 30f, _messageWidth;
    /// <summary>The smallest size a long message is brought down to.</summary>
    public const float MinMessageFontSize = 14f;

    /// <summary>A place for the banner: its centre's offset from the middle of the screen, its top
    /// and its width, in reference units.</summary>
    public readonly record struct Slot(float X, float Top, float Width);

    /// <summary>The banner's rect and the places it may take, in order of preference: it takes the
    /// first that covers nothing kept clear (<see cref="KeepClear"/>), else the one that covers least.</summary>
    public UIRect? _banner;
    public Slot[] _slots = [];
    public float _bannerHeight = 56f;
    /// <summary>How far the slide has come: 0 hidden above the slot, 1 in it (the clips set it).</summary>
    public float _slide;
    /// <summary>The text's margins on the banner: the icon at the left, a little air at the right.</summary>
    public const float TextLeft = 58f, TextRight = 14f;

    // Lines of the message on the banner: a notice about the record takes two.
    private int _lines = 1;

    /// <summary>The banner's height for the message on it: one line, or taller for more.</summary>
    public float BannerHeight => _bannerHeight + (_lines - 1) * ((_messageTxt?.FontSize ?? _messageFontSize) + 4f);

    /// <summary>The slot the banner is in now (an index of <see cref="_slots"/>).</summary>
    public int SlotIndex { get; private set; }

    private static readonly WaitForSeconds s_slideOut = new(0.2f);
    // The time shown is read as the wait is yielded, so one wait serves every message.
    private readonly WaitForSeconds _shown = new(0f);
    // The show sequence, kept and restarted: a message shown mid-run makes nothing.
    private ShowSequence? _showSequence;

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
        if (_messageTxt != null)
        {
            _messageTxt.Text = message;
            _messageTxt.FontSize = FittedSize(message);
        }
        _lines = 1;
        foreach (char c in message)
            if (c == '\n') _lines++;
        _showDuration = showDuration;
        LastType = msgType;
        ShownCount++;
        if (autoHide)
        {
            StopAllTasks();
            StartTask(ShowCo());
        }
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

    protected override void LateUpdate()
    {
        if (_banner == null || _slots.Length == 0 || _panel is not { ActiveSelf: true }) return;
        SlotIndex = FreeSlot(Runtime.UI.CanvasRect);
        var slot = _slots[SlotIndex];
        float height = BannerHeight;
        _banner.AnchoredPosition = new Vector2(slot.X, slot.Top - (1f - _slide) * (slot.Top + height));
        _banner.SizeDelta = new Vector2(slot.Width, height);
        if (_messageTxt?.GetComponent<UIRect>() is { } textRect) textRect.SizeDelta = textRect.SizeDelta with { Y = height - 8f };
        float width = slot.Width - TextLeft - TextRight;
        if (width != _messageWidth && _messageTxt != null)
        {
            _messageWidth = width;
            _messageTxt.FontSize = FittedSize(_messageTxt.Text);
        }
    }

    /// <summary>The slot's rect on a screen of <paramref name="canvas"/>.</summary>
    public RectF SlotRect(int index, RectF canvas)
    {
        var slot = _slots[index];
        return new RectF(canvas.Center.X + slot.X - slot.Width * 0.5f, canvas.Y + slot.Top, slot.Width, BannerHeight);
    }

    // The first slot clear of every kept area; when none is, the one covering the least of them.
    private int FreeSlot(RectF canvas)
    {
        int best = 0;
        float bestCovered = float.MaxValue;
        for (int i = 0; i < _slots.Length; i++)
        {
            var rect = SlotRect(i, canvas);
            float covered = 0f;
            var live = KeepClear.Live;
            for (int k = 0; k < live.Count; k++)
                if (live[k].Area is { } area) covered += Overlap(rect, area);
            if (covered <= 0f) return i;
            if (covered < bestCovered) (best, bestCovered) = (i, covered);
        }
        return best;
    }

    private static float Overlap(RectF a, RectF b)
    {
        float w = MathF.Min(a.Right, b.Right) - MathF.Max(a.X, b.X);
        float h = MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Y, b.Y);
        return w > 0f && h > 0f ? w * h : 0f;
    }

    private float FittedSize(string message)
    {
        if (_messageWidth <= 0f || message.Length == 0) return _messageFontSize;
        float width = Runtime.Host.MeasureText(message, _messageFontSize);
        if (width <= _messageWidth) return _messageFontSize;
        return MathF.Max(MinMessageFontSize, _messageFontSize * _messageWidth / width);
    }

    /// <summary>The show sequence: slide in, wait <see cref="_showDuration"/>, slide out, wait
    /// 0.2 s, hide. A resumable task whose first step runs inside the call that starts it.</summary>
    private ShowSequence ShowCo() => (_showSequence ??= new ShowSequence(this)).Restart();

    /// <summary><see cref="ShowCo"/>'s steps as a kept enumerator (an iterator method would make a
    /// new one per message).</summary>
    private sealed class ShowSequence(UIDialogBox box) : IEnumerator
    {
        private int _step;

        public object? Current { get; private set; }

        public ShowSequence Restart()
        {
            _step = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            switch (_step++)
            {
                case 0:
                    box._panel?.SetActive(true);
                    if (box._animation != null)
                    {
                        box._animation.Rewind("DialogBoxUp");
                        box._animation.Play("DialogBoxUp");
                    }
                    box._shown.Seconds = box._showDuration;
                    Current = box._shown;
                    return true;
                case 1:
                    box._animation?.Play("DialogBoxDown");
                    Current = s_slideOut;
                    return true;
                case 2:
                    box._panel?.SetActive(false);
                    Current = null;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => Restart();
    }

    /// <summary>The banner is never dismissed early.</summary>
    public void OnTapped() { }
    public void Hide() { }

    public void EnableUI(bool enable) => _panel?.SetActive(enable);
}
