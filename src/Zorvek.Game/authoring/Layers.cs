/*
 * Numbers the scene's layers and turns a number into a one-bit mask: Mask(RunTarget) is 1 << 14,
 * which is 16384.
 */
namespace Zorvek.Game.Authoring;

/// <summary>The physics and picking layers of the scene.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int Runner = 8;
    public const int RunnerCubes = 9;
    public const int Enemy = 10;
    public const int EnemyCubes = 11;
    public const int Blocks = 12;
    public const int Pickups = 13;
    public const int RunTarget = 14;

    public static int Mask(int layer) => 1 << layer;
}
