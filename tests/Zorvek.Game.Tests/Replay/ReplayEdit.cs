using Zorvek.Engine.Replay;

namespace Zorvek.Game.Tests.Replay;

/// <summary>A recording taken apart into its frames and put together again, to tamper with it.</summary>
internal static class ReplayEdit
{
    public sealed class Frame
    {
        public FrameInput Input { get; } = new();
        public float Delta { get; set; }
    }

    public static List<Frame> Frames(ReplayFile file)
    {
        var reader = new FrameCodec.Reader(file.Frames);
        var frames = new List<Frame>();
        while (reader.Next())
        {
            var f = new Frame { Delta = reader.Delta };
            f.Input.CopyFrom(reader.Current);
            frames.Add(f);
        }
        return frames;
    }

    /// <summary>The recording with other frames, start or header; its recorded hashes kept.</summary>
    public static ReplayFile With(ReplayFile file, List<Frame>? frames = null, ReplayStart? start = null, byte[]? gameHeader = null, int? frameCount = null, string? buildId = null)
    {
        byte[] bytes = file.Frames;
        if (frames != null)
        {
            var output = new ByteWriter();
            var writer = new FrameCodec.Writer(output);
            writer.Reset();
            foreach (var f in frames) writer.Write(f.Input, f.Delta);
            writer.Flush();
            bytes = output.Written.ToArray();
        }
        return new ReplayFile
        {
            BuildId = buildId ?? file.BuildId, Start = start ?? file.Start, GameHeader = gameHeader ?? file.GameHeader,
            FrameCount = frameCount ?? file.FrameCount, Frames = bytes, Checkpoints = file.Checkpoints, FinalHash = file.FinalHash,
            GameSummary = file.GameSummary,
        };
    }

    /// <summary>The first checkpoint at or after a frame (from 1): the first whose hash sees a change made there.</summary>
    public static int CheckpointAfter(int frame) => (frame + ReplayFile.CheckpointEvery - 1) / ReplayFile.CheckpointEvery * ReplayFile.CheckpointEvery;
}
