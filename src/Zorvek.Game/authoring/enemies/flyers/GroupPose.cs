using System.Numerics;

namespace Zorvek.Game.Authoring.Enemies.Flyers;

/// <summary>Where a group of parts stands at one moment of a cycle: turned (Euler degrees) and
/// scaled about its pivot, then shifted.</summary>
internal readonly record struct GroupPose(Vector3 Offset, Vector3 Euler, float Scale = 1f)
{
    public static GroupPose Turn(Vector3 euler) => new(Vector3.Zero, euler);
    public static GroupPose Turn(float x, float y, float z) => new(Vector3.Zero, new Vector3(x, y, z));
    public static GroupPose Shift(Vector3 offset) => new(offset, Vector3.Zero);
}
