using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>The body a cube belongs to: it throws its cubes when it falls and hears when their
/// rewind is over.</summary>
public interface ICubeBody
{
    float CubeUpForce { get; }
    float CubeForwardForce { get; }
    /// <summary>How hard a falling cube is spun (forward).</summary>
    float CubeTorque { get; }
    /// <summary>The body's rewinding cubes are all back in place.</summary>
    void CubesBack();
}

/// <summary>What differs between the runner's cubes and an enemy's: how long a thrown cube flies
/// before it freezes, how heavy it is, and how it finds the body it belongs to.</summary>
public sealed class CubeBodyKind
{
    /// <summary>The runner's cubes: 2 s of flight; as heavy as their size, from 0.15–0.25 up to 3.</summary>
    public static readonly CubeBodyKind Runner = new(2f, 0.15f, 0.25f, 3f, 3f, static _ => RunnerHandler._instance_);

    /// <summary>An enemy's cubes: 2.4 s of flight; as heavy as their size, from 1.2–1.5 up to
    /// 2.9–3.2. The enemy is the root two levels above the cube (cube, part, enemy).</summary>
    public static readonly CubeBodyKind Enemy = new(2.4f, 1.2f, 1.5f, 2.9f, 3.2f,
        static cube => cube.Transform.Parent?.Parent?.SceneObject.GetComponent<EnemyHandler>());

    private readonly float _lightestLow, _lightestHigh, _heaviestLow, _heaviestHigh;
    private readonly Func<CubeHandler, ICubeBody?> _bodyOf;

    private CubeBodyKind(float freezeSeconds, float lightestLow, float lightestHigh, float heaviestLow, float heaviestHigh, Func<CubeHandler, ICubeBody?> bodyOf)
    {
        FreezeWait = new WaitForSeconds(freezeSeconds);
        (_lightestLow, _lightestHigh, _heaviestLow, _heaviestHigh) = (lightestLow, lightestHigh, heaviestLow, heaviestHigh);
        _bodyOf = bodyOf;
    }

    /// <summary>How long a thrown cube flies (game time) before it lies still.</summary>
    public WaitForSeconds FreezeWait { get; }

    /// <summary>A cube's mass: its collider size, kept between a lightest and a heaviest drawn from
    /// the kind's ranges (a range of one value is no draw, so the generator is not touched).</summary>
    public float Mass(float colliderSize, GameRandom random)
    {
        float lightest = Draw(random, _lightestLow, _lightestHigh);
        float heaviest = Draw(random, _heaviestLow, _heaviestHigh);
        return Math.Clamp(colliderSize, lightest, heaviest);
    }

    private static float Draw(GameRandom random, float low, float high) => low == high ? low : random.Range(low, high);

    public ICubeBody? BodyOf(CubeHandler cube) => _bodyOf(cube);
}
