using System.Numerics;
using Zorvek.Engine.Physics;

namespace Zorvek.Game;

/// <summary>
/// The flight record of a collapsing cube, shared by the runner's cubes and the enemies' cubes:
/// one pose (position, rotation) a frame while it flies, replayed backwards a pose a frame on a
/// revive. A flight longer than the record stops recording rather than writing past it.
/// </summary>
public static class PoseRecord
{
    public static void Record(Rigidbody2D body, Vector2[] positions, float[] rotations, ref int count)
    {
        if (count >= positions.Length) return;
        positions[count] = body.Position;
        rotations[count] = body.Rotation;
        count += 1;
    }

    /// <summary>Moves the body to the pose before the current one; false once the record is spent.</summary>
    public static bool StepBack(Rigidbody2D body, Vector2[] positions, float[] rotations, ref int index)
    {
        index -= 1;
        if (index < 0) return false;
        body.MovePosition(positions[index]);
        body.MoveRotation(rotations[index]);
        return true;
    }

    /// <summary>Stops a landed cube where it lies.</summary>
    public static void Freeze(Rigidbody2D body)
    {
        body.GravityScale = 0f;
        body.Velocity = Vector2.Zero;
        body.AngularVelocity = 0f;
        body.BodyType = RigidbodyType2D.Kinematic;
    }
}
