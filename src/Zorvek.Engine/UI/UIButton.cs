namespace Zorvek.Engine;

/// <summary>Clicks when the pointer goes down and comes up on it. Tints the <see cref="UIImage"/>
/// on its object (or <see cref="TargetImage"/>) by its state.</summary>
public sealed class UIButton : UISelectable
{
    private UIImage? _target;
    private bool _targetChosen;

    public UIEvent OnClick { get; } = new();

    public Color NormalColor { get; set; } = Color.White;
    public Color HoverColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The image tinted by the button's state; by default the one on its own object.</summary>
    public UIImage? TargetImage
    {
        get
        {
            if (!_targetChosen && _target is not { IsDestroyed: false }) Link(GetComponent<UIImage>());
            return _target;
        }
        set
        {
            _targetChosen = true;
            Link(value);
        }
    }

    /// <summary>The tint for the current state.</summary>
    public Color CurrentTint =>
        !IsInteractable ? DisabledColor
        : IsPressed && IsPointerInside ? PressedColor
        : IsHovered ? HoverColor
        : NormalColor;

    protected internal override void Awake()
    {
        base.Awake();
        _ = TargetImage;
    }

    /// <summary>Clicks the button as if pressed and released on it (when interactable).</summary>
    public void Click()
    {
        if (IsActiveAndEnabled && IsInteractable) OnClick.InvokeLogged(Log, this);
    }

    internal override void PointerClick() => OnClick.InvokeLogged(Log, this);

    internal override bool Submit()
    {
        if (!IsActiveAndEnabled || !IsInteractable) return false;
        OnClick.InvokeLogged(Log, this);
        return true;
    }

    private void Link(UIImage? image)
    {
        if (_target != null && ReferenceEquals(_target.TintedBy, this)) _target.TintedBy = null;
        _target = image;
        if (image != null) image.TintedBy = this;
    }
}
