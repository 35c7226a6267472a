/*
 * Checks that a ghost track survives encoding, that spoiled bytes are refused with a readable
 * reason, and that the ghost's distance label is worded right. Sample makes the track that both
 * the round trip and the bad bytes start from. Wrapped and Inflated are opposites around the
 * envelope and its deflated body, so a row can spoil one layer while the layers around it stay
 * valid. The bad rows then go through Decode, and the expected reason is looked for in the
 * exception's message.
 */
using System.IO.Compression;
using Zorvek.Engine.Storage;

namespace Zorvek.Game.Tests.Daily;

/// <summary>A ghost track reads back as it was written, and bytes that are not one are refused
/// with what is wrong with them.</summary>
public class GhostTrackTests
{
    /// <summary>
    /// Mixes several kinds of frame: 0 to 4 have no clip (-1), remainders 41 to 69 of each 90 are
    /// in the air with the jump clip, and those after 250 are collapsed. The default 300 frames
    /// reach all of these, while Sample(10) holds only clip -1 and the run.
    /// </summary>
    private static GhostTrack Sample(int frames = 300)
    {
        var track = new GhostTrack();
        int run = track.ClipIndex("Run"), jump = track.ClipIndex("Jump");
        for (int i = 0; i < frames; i++)
        {
            bool air = i % 90 is > 40 and < 70;
            track.Add(i / 60.0 * 1.07, new GhostPose(-3f + i * 0.0613f, air ? 1.2f + (i % 90 - 40) * 0.01f : 0.5f, i > 250 ? 0.3f : 0f,
                i < 5 ? -1 : air ? jump : run, (i % 40) * 0.0167f, i > 250));
        }
        return track;
    }

    [Fact]
    public void A_track_reads_back_frame_for_frame_and_finds_the_frame_of_any_time()
    {
        var track = Sample();
        var read = GhostTrack.Decode(track.Encode());
        Assert.Equal(track.FrameCount, read.FrameCount);
        Assert.Equal(track.ClipNames, read.ClipNames);
        for (int i = 0; i < track.FrameCount; i++)
        {
            // Exact equality holds although positions are kept on a grid, because a pose read from
            // the track before encoding is already on it.
            Assert.Equal(track.PoseAt(i), read.PoseAt(i));
            Assert.Equal(track.TimeAt(i), read.TimeAt(i));
        }
        // Kept on its grid: within half of 5 mm of where it was.
        Assert.Equal(-3f + 100 * 0.0613f, read.PoseAt(100).X, 0.0026f);
        Assert.Equal((-1, false, true), (read.PoseAt(0).Clip, read.PoseAt(0).Collapsed, read.PoseAt(299).Collapsed));
        // FrameAt gives the last frame at or before the time, so a moment just short of frame 11
        // still gives 10, and times outside the track clamp to frame 0 or 299.
        foreach (var (seconds, frame) in new[] { (-1.0, 0), (0.0, 0), (read.TimeAt(10), 10), (read.TimeAt(10) + 0.001, 10), (read.TimeAt(11) - 0.00002, 10), (999.0, 299) })
            Assert.Equal(frame, read.FrameAt(seconds));
        Assert.Equal(track.Encode(), read.Encode());
    }

    // An envelope of the right kind around a deflated body made by hand.
    private static byte[] Wrapped(byte[] body, ushort version = GhostTrack.Version)
    {
        using var packed = new MemoryStream();
        // The stream must be disposed before ToArray, since DeflateStream writes its last block on
        // disposal.
        using (var deflate = new DeflateStream(packed, CompressionLevel.Fastest, leaveOpen: true)) deflate.Write(body);
        return RecordEnvelope.Wrap("ZGHT"u8, version, packed.ToArray());
    }

    public static TheoryData<string, byte[], string> BadBytes()
    {
        var good = Sample().Encode();
        var flipped = (byte[])good.Clone();
        flipped[good.Length / 2] ^= 0x40;
        // Only the four bytes of the kind are overwritten, and the refusal must speak of them and
        // not of damage.
        var otherKind = (byte[])good.Clone();
        "ZRPL"u8.CopyTo(otherKind);
        var notDeflate = RecordEnvelope.Wrap("ZGHT"u8, GhostTrack.Version, [0xFF, 0xFF, 0xFF, 0xFF, 0x00]);
        var longer = Sample(10).Encode();
        // The bodies made by hand begin with the frame count and the name count. In the row with
        // 'Run' there is one frame and one name, and the frame asks for clip 7, past the only
        // name. The later-version row expects 'version 2', which holds only while
        // GhostTrack.Version is 1.
        return new TheoryData<string, byte[], string>
        {
            { "nothing", [], "too short" },
            { "cut short", good[..(good.Length - 7)], "truncated" },
            { "one byte changed", flipped, "damaged" },
            { "another kind of file", otherKind, "wrong magic" },
            { "a later version", Wrapped([0, 0], version: GhostTrack.Version + 1), "version 2" },
            { "a body that is not deflated", notDeflate, "not deflated" },
            { "more frames than any run", Wrapped([0xFF, 0xFF, 0xFF, 0x7F, 0]), "more than the" },
            { "frames missing from the body", Wrapped([10, 0, 2, 0, 0]), "ends before its last frame" },
            { "a clip it does not name", Wrapped([1, 1, 3, (byte)'R', (byte)'u', (byte)'n', 4, 0, 0, 0, 0, 7, 0]), "does not name" },
            { "flags no game writes", Wrapped([1, 0, 4, 0, 0, 0, 0, 0xFF, 4]), "flags 4" },
            { "a name that is not text", Wrapped([0, 1, 2, 7, 8]), "not printable" },
            { "time running backwards", Wrapped([1, 0, 1, 0, 0, 0, 0, 0xFF, 0]), "comes before the one before" },
            { "a frame minutes long", Wrapped([1, 0, 0x80, 0x80, 0x80, 0x80, 0x01, 0, 0, 0, 0, 0xFF, 0]), "longer than any frame" },
            { "bytes after the last frame", Wrapped([.. Inflated(longer), 9]), "after its last frame" },
        };
    }

    private static byte[] Inflated(byte[] track)
    {
        Assert.True(RecordEnvelope.TryUnwrap(track, "ZGHT"u8, out _, out var payload, out _));
        using var input = new MemoryStream(payload.ToArray());
        using var deflate = new DeflateStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        deflate.CopyTo(output);
        return output.ToArray();
    }

    [Theory]
    [MemberData(nameof(BadBytes))]
    public void Bytes_that_are_not_a_track_are_refused_with_the_reason(string what, byte[] bytes, string reason)
    {
        var e = Assert.Throws<GhostTrackFormatException>(() => GhostTrack.Decode(bytes));
        Assert.True(e.Message.Contains(reason, StringComparison.Ordinal), $"{what}: {e.Message}");
    }
}

/// <summary>The label's distance: whole metres ahead (+) or behind (-), in characters the panels' font has.</summary>
public class GhostMarkerTests
{
    [Theory]
    [InlineData(13.4f, 10f, "+3 m")]
    [InlineData(7.4f, 10f, "-3 m")]
    [InlineData(10.4f, 10f, "0 m")]
    [InlineData(9.6f, 10f, "0 m")]
    [InlineData(6000f, 10f, "+999 m")]
    [InlineData(-6000f, 10f, "-999 m")]
    public void The_marker_reads_how_far_ahead_or_behind_the_ghost_is(float ghostX, float runnerX, string shown)
    {
        // The difference is rounded to the nearest metre and held within 999: 7.4 - 10 is -2.6 and
        // reads -3, while -0.4 becomes a plain 0 without a sign.
        string text = GhostMarker.Text(GhostMarker.Metres(ghostX, runnerX));
        Assert.Equal(shown, text);
        Assert.All(text, c => Assert.InRange(c, ' ', '~'));
        // Asking again for the same distance must return the same string object, not an equal new
        // one.
        Assert.Same(text, GhostMarker.Text(GhostMarker.Metres(ghostX, runnerX)));
    }
}
