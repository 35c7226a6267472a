namespace Zorvek.Engine;

/// <summary>The runtime's audio model (stub).</summary>
public sealed class AudioSystem
{
    private readonly Runtime _runtime;
    internal AudioSystem(Runtime runtime) => _runtime = runtime;
    internal void Update() { }
    public bool RecordPlays { get; set; }
    public void Mix(Span<float> stereo) => stereo.Clear();
}
