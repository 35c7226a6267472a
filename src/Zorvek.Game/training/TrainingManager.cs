using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>The tutorial. This first cut has the call the runner's input gate makes.</summary>
public sealed class TrainingManager : Component
{
    public static TrainingManager? _instance_;

    protected override void Awake() => _instance_ = this;

    protected override void OnDestroy()
    {
        if (_instance_ == this) _instance_ = null;
    }

    public void HideHand() { }
}
