using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>Marks a wheel of the industrial scenery. It has no behaviour of its own: the wheels
/// turn through their clips.</summary>
public sealed class IndusrtialWheel : Component
{
}
