using System.Security.Cryptography;
using System.Text;

namespace Bhabhi.Rules.Replay;

/// <summary>
/// The digest of a table as a replay keeps it: the first eight bytes of the SHA-256 of the rules'
/// public digest (<see cref="TableGame.Digest"/>), so a replay says where the table stood after
/// every move in a few bytes, and a player of the replay can tell when it does not stand there.
/// </summary>
public static class ReplayDigest
{
    public static ulong Of(TableGame game) => Of(game.Digest());

    public static ulong Of(string digest)
    {
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(Encoding.UTF8.GetBytes(digest), hash);
        return System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(hash);
    }
}
