using Zorvek.Engine;
using Zorvek.Engine.Animation;

namespace Zorvek.Game;

/// <summary>
/// The tutorial of the first runs. Training stretches of the opening segments stop the runner at
/// their prompts and show the hand with the gesture to make; this manager owns that hand and the
/// blinking training text (both taken from the panel controller) and, when the scene starts,
/// retires the stretches the player has already learned.
/// </summary>
public sealed class TrainingManager : Component
{
    public static TrainingManager? _instance_;

    /// <summary>The end point of every training stretch in the scene.</summary>
    public ChunkTrainingTrigger[] _endTrainingTriggers = [];
    public SceneObject? _hand;
    public AnimationPlayer? _handAnim;
    public SceneObject? _textObj;
    public UILabel? _textTxt;
    // The text's shadow as the scene gave it; it blinks with the text.
    private Color _textShadow;

    public const string HandRightClip = "TrainingHandRight";
    public const string HandUpClip = "TrainingHandUp";
    public const string HandDownClip = "TrainingHandDown";

    protected override void Awake() => _instance_ = this;

    // The hand and the text outlive the scene under the panel controller: the run that showed them
    // takes them along when it ends (a restart, going home), wherever in a stretch it was left.
    protected override void OnDestroy()
    {
        HideHand();
        ShowTrainingText(false);
        if (_instance_ == this) _instance_ = null;
    }

    protected override void Start()
    {
        var ui = UIController.__instance__;
        _hand = ui?._trainingHand;
        _hand?.SetActive(false);
        _handAnim = _hand?.GetComponent<AnimationPlayer>();
        _textObj = ui?._trainingText;
        _textObj?.SetActive(false);
        _textTxt = _textObj?.GetComponent<UILabel>();
        if (_textTxt != null) _textShadow = _textTxt.ShadowColor;

        var game = GameController.__instance__;
        if (game == null) return;
        foreach (var end in _endTrainingTriggers)
            if (end != null && game.GetTrainingFlag(end._triggerId)) end.DeactivateTriggers();
    }

    protected override void Update()
    {
        if (_textObj == null || _textTxt == null || !_textObj.ActiveInHierarchy) return;
        float alpha = BlinkAlpha(Time.TimeSeconds);
        _textTxt.Color = new Color(1f, 0f, 0f, alpha);
        _textTxt.ShadowColor = _textShadow.WithAlpha(_textShadow.A * alpha);
    }

    /// <summary>The training text's alpha at game time <paramref name="t"/>: shown while sin(7t) is
    /// not negative, hidden while it is, about 0.9 s a blink (at the crest, where the floor reaches 2,
    /// it stays fully shown).</summary>
    public static float BlinkAlpha(float t) => MathF.Min(MathF.Floor(DetMath.Sin(7f * t)) + 1f, 1f);

    /// <summary>The hand's clip for a gesture, or null when there is none to show.</summary>
    public static string? ClipFor(RunnerHandler.InputType inputType) => inputType switch
    {
        RunnerHandler.InputType.right => HandRightClip,
        RunnerHandler.InputType.up => HandUpClip,
        RunnerHandler.InputType.down => HandDownClip,
        _ => null,
    };

    public void ShowHand(RunnerHandler.InputType inputType)
    {
        _hand?.SetActive(true);
        var clip = ClipFor(inputType);
        if (clip == null || _handAnim == null) return;
        _handAnim.Rewind(clip);
        _handAnim.Play(clip);
    }

    public void HideHand()
    {
        _handAnim?.Stop();
        _hand?.SetActive(false);
    }

    public void ShowTrainingText(bool trigger) => _textObj?.SetActive(trigger);
}
