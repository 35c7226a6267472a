using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>A coin of a chunk. Under the runner's magnet, a coin ahead of it within reach flies to it.</summary>
public sealed class CointHandler : Component
{
    private bool _activated;
    private Vector3 _coinPosInit;
    private bool _recorded;

    /// <summary>Units per second of game time an attracted coin flies.</summary>
    public const float PullSpeed = 12f;

    public bool Attracted => _activated;

    protected override void Start()
    {
        _coinPosInit = Transform.LocalPosition;
        _recorded = true;
    }

    protected override void OnEnable() => _activated = false;

    protected override void Update()
    {
        var runner = RunnerHandler._instance_;
        if (runner == null || !runner._magnet)
        {
            _activated = false;
            return;
        }
        var pos = Transform.Position;
        var target = runner.Transform.Position;
        if (_activated)
        {
            var p = new Vector2(pos.X, pos.Y);
            var t = new Vector2(target.X, target.Y);
            var d = t - p;
            float step = PullSpeed * Time.DeltaTime, len = DetMath.Length(d);
            p = len <= step ? t : p + d / len * step;
            Transform.Position = new Vector3(p.X, p.Y, 0f);
        }
        else
        {
            float dx = pos.X - target.X;
            if (dx > 0f && dx < runner._magnetRadius) _activated = true;
        }
    }

    /// <summary>Back to its place and shown again; called when the chunk is taken away.</summary>
    public void ResetCoin()
    {
        if (_recorded) Transform.LocalPosition = _coinPosInit;
        SceneObject.SetActive(true);
    }
}
