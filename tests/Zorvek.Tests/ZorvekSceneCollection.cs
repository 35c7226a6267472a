namespace Zorvek.Tests;

/// <summary>Tests that play the game's scene share its one-of-a-kind components, so they run one
/// after another.</summary>
[CollectionDefinition(Name)]
public sealed class ZorvekSceneCollection
{
    public const string Name = "zorvek scene";
}
