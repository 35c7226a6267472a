using Zorvek.Engine;
using Zorvek.Engine.Physics;

namespace Zorvek.Game;

/// <summary>A chunk's end: asks the stream for the next chunk, once per activation.</summary>
public sealed class ChunkEndTrigger : Component
{
    public bool _isTriggered;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (_isTriggered || !other.SceneObject.CompareTag("Runner")) return;
        ChunkManager._instance_?.OnGenerateNextChunk();
        _isTriggered = true;
    }
}

/// <summary>The entry of a billboard stretch: the camera swings wide and the waves make room.</summary>
public sealed class ChunkAdsTrigger : Component
{
    public bool _isTriggered;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (_isTriggered || !other.SceneObject.CompareTag("Runner")) return;
        CameraHandler._instance_?.SetAdsCamera();
        EnvManager._instance_?._waves?.GetComponent<BeachWaves>()?.SetAdsWaves();
        AudioController._instance_?.PlayAdsShowUp();
        _isTriggered = true;
    }
}

/// <summary>The exit of a billboard stretch: back to the run framing, and the stretch counts.</summary>
public sealed class ChunkAdsExit : Component
{
    public bool _isTriggered;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (_isTriggered || !other.SceneObject.CompareTag("Runner")) return;
        CameraHandler._instance_?.SetRunCamera();
        EnvManager._instance_?._waves?.GetComponent<BeachWaves>()?.SetRunningWaves();
        LevelManager._instance_?.OnAdsChunkReched();
        _isTriggered = true;
    }
}
