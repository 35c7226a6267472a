using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>The loading cover's row of cubes: one lit at a time, stepping along in real time so
/// the cover never looks frozen.</summary>
public sealed class LoadingCubes : Component
{
    public List<UIImage> _cubes = [];
    public Color _lit = Color.White, _unlit = Color.White;
    public float _stepSeconds = 0.18f;

    protected override void Update()
    {
        if (_cubes.Count == 0) return;
        int lit = (int)(Time.UnscaledTime / _stepSeconds) % _cubes.Count;
        for (int i = 0; i < _cubes.Count; i++) _cubes[i].Color = i == lit ? _lit : _unlit;
    }
}
