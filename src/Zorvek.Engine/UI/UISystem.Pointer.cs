using System.Numerics;

namespace Zorvek.Engine;

public sealed partial class UISystem
{
    private enum PointerSource { Mouse, Touch }

    private UISelectable? _hovered;
    private UISelectable? _pressed;
    private PointerSource _pressSource;
    private UIInputField? _focused;

    /// <summary>Whether the pointer (touch 0, else the mouse) is over a widget this frame; game
    /// code checks it to ignore taps meant for the UI.</summary>
    public bool IsPointerOverUI { get; private set; }

    /// <summary>The pointer in reference space, as of this frame's UI input pass.</summary>
    public Vector2 PointerPosition { get; private set; }

    public UISelectable? Hovered => _hovered;
    public UISelectable? Pressed => _pressed;
    public UIInputField? FocusedInputField => _focused;

    /// <summary>A text field has the keyboard: game code should leave typed keys alone.</summary>
    public bool WantsKeyboard => _focused != null;

    /// <summary>Routes this frame's pointer and keys to the widgets. Runs after the fixed steps and
    /// before Update, so Update sees <see cref="IsPointerOverUI"/> for this frame.</summary>
    internal void ProcessInput()
    {
        var input = _runtime.Input;
        ReadPointer(input, out var screen, out var source, out bool down, out bool held, out bool up, out bool cancel);

        // Find everything first: listeners may change the tree (or raycast) while events run.
        Walk(draw: false);
        var pointer = ScreenToReference(screen);
        PointerPosition = pointer;
        int top = TopAt(pointer);
        IsPointerOverUI = top >= 0;
        var target = LiveHandlerOf(top);
        UISelectable? hover = null;
        if (_runtime.Host.DeviceKind == DeviceKind.Desktop)
        {
            hover = LiveHandlerOf(TopAt(ScreenToReference(input.MousePosition)));
        }

        SetHovered(hover);
        if (_pressed is { IsActiveAndEnabled: false }) CancelPress(pointer);

        UISelectable? clicked = null;
        if (down)
        {
            if (_pressed != null) CancelPress(pointer);
            if (_focused != null && !ReferenceEquals(_focused, target)) SetFocus(null); // a click elsewhere ends the edit
            if (target is { IsActiveAndEnabled: true })
            {
                _pressed = target;
                clicked = target;
                _pressSource = source;
                target.IsPressed = true;
                target.IsPointerInside = true;
                target.PointerDown(pointer);
            }
        }
        else if (_pressed != null && held && !up && !cancel)
        {
            _pressed.IsPointerInside = ReferenceEquals(target, _pressed);
            _pressed.PointerDrag(pointer);
        }

        if (_pressed != null && (up || cancel))
        {
            var released = _pressed;
            bool click = up && !cancel && ReferenceEquals(target, released) && released.IsInteractable;
            ClearPress();
            released.PointerUp(pointer);
            if (click && released.IsActiveAndEnabled) released.PointerClick();
        }

        if (_focused != null)
        {
            if (!_focused.IsActiveAndEnabled) SetFocus(null, endEdit: false);
            else if (!_focused.IsInteractable) SetFocus(null);
            else _focused.ProcessKeys(input);
        }

        Navigate(input, hover, clicked);
    }

    /// <summary>Touch 0 when there is one, else the mouse. A press ends when its source reports the
    /// release, or is cancelled when the source stops reporting it at all.</summary>
    private void ReadPointer(InputState input, out Vector2 screen, out PointerSource source, out bool down, out bool held, out bool up, out bool cancel)
    {
        if (input.TouchCount > 0)
        {
            var touch = input.GetTouch(0);
            screen = touch.Position;
            source = PointerSource.Touch;
            down = touch.Phase == TouchPhase.Began;
            up = touch.Phase == TouchPhase.Ended;
            cancel = touch.Phase == TouchPhase.Canceled;
            held = !up && !cancel;
            return;
        }
        screen = input.MousePosition;
        source = PointerSource.Mouse;
        down = input.MousePressed;
        up = input.MouseReleased;
        held = input.MouseHeld;
        // A finger that vanished without an end, or a mouse release that never arrived.
        cancel = _pressed != null && (_pressSource == PointerSource.Touch || (!held && !up));
    }

    private void SetHovered(UISelectable? hover)
    {
        if (ReferenceEquals(hover, _hovered)) return;
        if (_hovered != null) _hovered.IsHovered = false;
        _hovered = hover;
        if (hover != null) hover.IsHovered = true;
    }

    private void CancelPress(Vector2 pointer)
    {
        var p = _pressed!;
        ClearPress();
        p.PointerUp(pointer);
    }

    private void ClearPress()
    {
        if (_pressed == null) return;
        _pressed.IsPressed = false;
        _pressed.IsPointerInside = false;
        _pressed = null;
    }

    /// <summary>Moves the keyboard to <paramref name="field"/> (or nowhere), ending the previous
    /// field's edit.</summary>
    internal void SetFocus(UIInputField? field, bool endEdit = true)
    {
        if (ReferenceEquals(field, _focused)) return;
        var previous = _focused;
        _focused = field;
        previous?.LoseFocus(endEdit);
        field?.GainFocus();
    }

    /// <summary>A selectable went away: it is no longer hovered, pressed or focused.</summary>
    internal void Forget(UISelectable selectable)
    {
        if (ReferenceEquals(_hovered, selectable)) SetHovered(null);
        // The press ends here: its release still arrives, so a slider dragged when its panel closes
        // reports the value the drag left.
        if (ReferenceEquals(_pressed, selectable)) CancelPress(PointerPosition);
        if (ReferenceEquals(_focused, selectable)) SetFocus(null, endEdit: false);
        if (ReferenceEquals(_selected, selectable)) SetSelected(null);
    }
}
