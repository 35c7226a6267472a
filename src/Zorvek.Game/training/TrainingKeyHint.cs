using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>Remembers whether the player last used a gamepad or the keyboard (or mouse), so the
/// tutorial's hand can show the button the player is holding.</summary>
public sealed class InputDeviceWatch : Component
{
    private const float StickThreshold = 0.5f;

    public bool GamepadLast { get; private set; }

    protected override void Update()
    {
        for (int b = 1; b < (int)GamepadButton.Count; b++)
            if (Input.GetButtonDown((GamepadButton)b)) { GamepadLast = true; return; }
        for (int a = 0; a < (int)GamepadAxis.Count; a++)
            if (MathF.Abs(Input.GetAxis((GamepadAxis)a)) >= StickThreshold) { GamepadLast = true; return; }
        if (Input.MousePressed) { GamepadLast = false; return; }
        for (int k = 1; k < (int)Key.Count; k++)
            if (Input.GetKeyDown((Key)k)) { GamepadLast = false; return; }
    }
}

/// <summary>On the tutorial's hand: shows the key caps, or the gamepad's buttons when a gamepad
/// was used last.</summary>
public sealed class TrainingKeyHint : Component
{
    public InputDeviceWatch? _watch;
    public SceneObject[] _keys = [];
    public SceneObject[] _pads = [];
    private int _shown = -1; // -1 none yet, 0 keys, 1 gamepad

    public bool ShowsGamepad => _shown == 1;

    protected override void OnEnable() => _shown = -1;

    protected override void Update()
    {
        int pad = _watch is { GamepadLast: true } ? 1 : 0;
        if (pad == _shown) return;
        _shown = pad;
        foreach (var k in _keys) k.SetActive(pad == 0);
        foreach (var p in _pads) p.SetActive(pad == 1);
    }
}
