using Zorvek.Engine;
using Zorvek.Engine.Replay;

namespace Zorvek.Game;

/// <summary>
/// The hash of everything that decides a run: the clock and game speed, the generator, the runner's
/// pose, velocity and flags, distance and coins, the chunk ring, and the pose of every active enemy
/// and pick-up. Two runs with the same hash at a frame are, as far as the run can tell, the same.
/// Walks the objects by index, so it allocates nothing.
/// </summary>
public static class RunStateHash
{
    public static ulong Of(Runtime rt)
    {
        var h = new StateHasher();
        var t = rt.Time;
        h.Add(t.TimeAsDouble);
        h.Add(t.UnscaledTime);
        h.Add(t.FixedTime);
        h.Add(t.FixedStepCount);
        h.Add(t.TimeScale);
        h.Add(rt.Random.State);
        if (RunnerHandler._instance_ is { } runner)
        {
            h.Add((int)runner._status);
            h.Add(runner._gameSpeed);
            h.Add(runner._motionSpeed);
            h.Add(runner._rigidbody.Position);
            h.Add(runner._rigidbody.Rotation);
            h.Add(runner._rigidbody.Velocity);
            h.Add(runner._active); h.Add(runner._idle); h.Add(runner._start); h.Add(runner._grounded);
            h.Add(runner._jumping); h.Add(runner._doubleJumping); h.Add(runner._dashing); h.Add(runner._dashDone);
            h.Add(runner._tackling); h.Add(runner._jumpCounter); h.Add(runner.Running); h.Add(runner.Suspending);
        }
        if (LevelManager._instance_ is { } level)
        {
            h.Add(level._distanceRan.Value);
            h.Add(level._coinGathered.Value);
            h.Add(level._coinPickedUp.Value);
            h.Add(level._enemyKilled);
        }
        if (GameController.__instance__ is { } game)
        {
            h.Add(game.__env_index);
            h.Add(game.__game_data__.__total_coin);
            h.Add(game.__revive_counter);
        }
        if (ChunkManager._instance_ is { } chunks)
        {
            h.Add(chunks._chunkCounter);
            h.Add(chunks._rearIndx);
            h.Add(chunks._frontIndx);
            var ring = chunks._activeChunkList;
            for (int i = 0; i < ring.Length; i++)
            {
                if (ring[i] is { } chunk) h.Add(chunk.Transform.Position);
                else h.Add(0u);
            }
        }
        var objects = rt.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy || !IsEnemyOrPickup(o)) continue;
            h.Add(o.Transform.Position);
        }
        return h.Value;
    }

    private static bool IsEnemyOrPickup(SceneObject o) =>
        o.CompareTag("Enemy") || o.CompareTag("Coin") || o.CompareTag("Magnet") || o.CompareTag("Shield")
        || o.CompareTag("PointMult") || o.CompareTag("QozBox");
}
