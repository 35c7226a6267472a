using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game;

public sealed partial class RunnerHandler
{
    public enum InputType
    {
        right = 0,
        up = 1,
        down = 2,
        na = 3,
    }

    private Func<InputType>? handleInput;
    private Vector2 _touchInitPos;
    private float _touchDragRadius = 35f;
    private bool _touchDone = true;
    private Touch _touch;
    public bool _touchActive;
    public InputType _trainingInput = InputType.na;
    public bool _training;

    // The gamepad stick's direction last frame, so a push counts once, like a key press.
    private InputType _stickLast = InputType.na;
    private const float StickThreshold = 0.6f;

    /// <summary>One-finger swipes: up jumps, right dashes, down tackles; one gesture per touch.</summary>
    public InputType HandleTouch()
    {
        if (!_touchActive || Input.TouchCount < 1) return InputType.na;
        _touch = Input.GetTouch(0);
        if (_touch.Phase == TouchPhase.Began)
        {
            _touchInitPos = _touch.Position;
            _touchDone = false;
        }
        else if (_touchDone) return InputType.na;

        var d = _touch.Position - _touchInitPos;
        float length = DetMath.Length(d);
        InfoUI._touchRadius = length;
        if (length <= _touchDragRadius) return InputType.na;
        float a = DetMath.Atan2(d.Y, d.X) * (180f / MathF.PI);
        InfoUI._touchAngle = a;

        InputType result;
        if (a > 55f && a < 145f && _jumpCounter < 2)
        {
            result = InputType.up;
            if (!_training) Jump(false);
        }
        else if (a >= -55f && a <= 55f && !_dashDone)
        {
            result = InputType.right;
            if (!_training) Dash();
        }
        else if (a > -145f && a < -55f && !_grounded && !_tackling)
        {
            result = InputType.down;
            if (!_training) Tackle();
        }
        else return InputType.na; // the gesture stays open
        _touchDone = true;
        return result;
    }

    /// <summary>The bound keys (the arrows unless the player chose others) and the gamepad's D-pad,
    /// A button and left stick: at most one move a frame, up before right before down.</summary>
    public InputType HandleKeyboard()
    {
        var stick = StickPushedThisFrame();
        if (!_touchActive) return InputType.na;
        if (Pressed(KeyBindings.KeyOf(BoundAction.jump), GamepadButton.DpadUp, stick == InputType.up) || Input.GetButtonDown(GamepadButton.FaceDown))
        {
            if (_jumpCounter <= 1)
            {
                if (!_training) Jump(false);
                return InputType.up;
            }
        }
        if (Pressed(KeyBindings.KeyOf(BoundAction.dash), GamepadButton.DpadRight, stick == InputType.right) && !_dashDone)
        {
            if (!_training) Dash();
            return InputType.right;
        }
        if (Pressed(KeyBindings.KeyOf(BoundAction.tackle), GamepadButton.DpadDown, stick == InputType.down) && !_grounded && !_tackling)
        {
            if (!_training) Tackle();
            return InputType.down;
        }
        return InputType.na;
    }

    private bool Pressed(Key key, GamepadButton button, bool stick) =>
        Input.GetKeyDown(key) || Input.GetButtonDown(button) || stick;

    private InputType StickPushedThisFrame()
    {
        float x = Input.GetAxis(GamepadAxis.LeftX), y = Input.GetAxis(GamepadAxis.LeftY);
        var now = InputType.na;
        if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) >= StickThreshold)
        {
            if (MathF.Abs(y) >= MathF.Abs(x)) now = y > 0 ? InputType.up : InputType.down;
            else if (x > 0) now = InputType.right;
        }
        var pushed = now != _stickLast ? now : InputType.na;
        _stickLast = now;
        return pushed;
    }

    /// <summary>While the tutorial holds the runner: only the awaited gesture releases it.</summary>
    private void TrainingGate()
    {
        var input = handleInput?.Invoke() ?? InputType.na;
        // Paused in a stretch with no prompt waiting (the pause panel between two prompts): no
        // gesture is awaited, so none, not even "no input", lets the runner go.
        if (_trainingInput == InputType.na || input != _trainingInput) return;
        TrainingManager._instance_?.HideHand();
        CameraHandler._instance_?.SetRunCamera();
        AudioController._instance_?.PlayMusic();
        Resume(false);
        switch (input)
        {
            case InputType.right: Dash(); break;
            case InputType.down: Tackle(); break;
            case InputType.up: Jump(false); break;
        }
        _trainingInput = InputType.na;
    }
}
