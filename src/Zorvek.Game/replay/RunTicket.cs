using System.Buffers.Binary;
using System.Security.Cryptography;
using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>
/// The server's ticket for a run, as the replay's header keeps it: its id, its seed, and the frame
/// of the recording after which the seed went into the random state (while the runner still stood
/// at the start). The mix is a one-way hash of the state and the seed, so no state can be chosen
/// beforehand that the mix would turn into a track prepared in advance.
/// </summary>
public sealed record RunTicket(string Id, long Seed, int Frame)
{
    public void MixInto(GameRandom random)
    {
        var state = random.State;
        Span<byte> input = stackalloc byte[24];
        BinaryPrimitives.WriteUInt32LittleEndian(input, state.X);
        BinaryPrimitives.WriteUInt32LittleEndian(input[4..], state.Y);
        BinaryPrimitives.WriteUInt32LittleEndian(input[8..], state.Z);
        BinaryPrimitives.WriteUInt32LittleEndian(input[12..], state.W);
        BinaryPrimitives.WriteInt64LittleEndian(input[16..], Seed);
        Span<byte> digest = stackalloc byte[32];
        SHA256.HashData(input, digest);
        uint x = BinaryPrimitives.ReadUInt32LittleEndian(digest), y = BinaryPrimitives.ReadUInt32LittleEndian(digest[4..]);
        uint z = BinaryPrimitives.ReadUInt32LittleEndian(digest[8..]), w = BinaryPrimitives.ReadUInt32LittleEndian(digest[12..]);
        random.State = new RandomState(x, y, z, (x | y | z | w) == 0 ? 1u : w);
        // The track re-seeds the generator from the clock's whole seconds as it goes: the salt
        // carries the seed into those draws too, so the whole track is the ticket's.
        random.Salt = BinaryPrimitives.ReadInt32LittleEndian(digest[16..]);
    }
}
