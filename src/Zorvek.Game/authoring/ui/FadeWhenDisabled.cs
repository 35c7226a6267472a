using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Ui;

/// <summary>Fades a button, icon and caption too, while it cannot be pressed or has nothing to do
/// (<see cref="_idle"/>: a page button with no page that way), so a dead page button reads as dead.</summary>
public sealed class FadeWhenDisabled : Component
{
    public UIButton? _button;
    public CanvasGroup? _group;
    public float _disabledAlpha = 0.35f;
    public Func<bool>? _idle;

    protected override void LateUpdate()
    {
        if (_button == null || _group == null) return;
        _group.Alpha = _button.IsInteractable && _idle?.Invoke() != true ? 1f : _disabledAlpha;
    }
}
