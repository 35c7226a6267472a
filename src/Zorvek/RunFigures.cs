using System.Text.Json;
using Zorvek.Engine;
using Zorvek.Engine.Replay;
using Zorvek.Game;

namespace Zorvek;

/// <summary>The run's state hash and its last kept replay, for <c>--report</c>.</summary>
public static class RunFigures
{
    public static void Write(Runtime runtime, Utf8JsonWriter w)
    {
        w.WriteString("state_hash", StateHasher.Hex(RunStateHash.Of(runtime)));
        w.WriteString("build_id", BuildId.Current);
        if (RunRecording.Current?.LastPath is { } path) w.WriteString("replay", path);
    }
}
