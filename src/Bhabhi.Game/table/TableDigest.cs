using System.Security.Cryptography;
using System.Text;
using Cardgame;

namespace Bhabhi.Game.Table;

/// <summary>
/// A compact view of the table state that every device (and the room's referee) must hold alike:
/// the rules core's public digest of the match (the family, the game, the turn, the trick, every
/// seat's count of cards and the family's own public state) and what the family adds. Devices
/// that applied the same moves have the same <see cref="Text"/>; <see cref="Hash"/> is a short form of it.
/// </summary>
public sealed record TableDigest(string Text, string Hash)
{
    /// <summary>The digest of a device with no game.</summary>
    public static TableDigest None { get; } = FromText("no table;");

    /// <summary>How far the table has come: the game and the moves applied (both only grow).</summary>
    public (int game, int moves) Progress { get; init; }

    /// <summary>Whether this table has moved on past <paramref name="other"/>'s (so the two cannot be compared).</summary>
    public bool IsAheadOf(TableDigest other) => Progress.CompareTo(other.Progress) > 0;

    public static TableDigest Of(GameManager? table)
    {
        if (table is null || table.IsDestroyed || table.Core is not { } game) return None;
        var extra = new global::Bhabhi.Rules.DigestWriter();
        table.Family.WriteDigest(extra);
        return FromText(game.Digest() + extra);
    }

    public static TableDigest FromText(string text) =>
        new(text, Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)), 0, 8))
        {
            Progress = (Field(text, "game"), Field(text, "moves")),
        };

    private static int Field(string text, string name)
    {
        foreach (var field in Fields(text))
            if (field.StartsWith(name + "=", StringComparison.Ordinal) && int.TryParse(field.AsSpan(name.Length + 1), out int v)) return v;
        return 0;
    }

    /// <summary>The first field where two digests differ, as "name: this | other"; empty when they agree.</summary>
    public string FirstDifference(TableDigest other)
    {
        var mine = Fields(Text);
        var theirs = Fields(other.Text);
        for (int i = 0; i < Math.Max(mine.Count, theirs.Count); i++)
        {
            var a = i < mine.Count ? mine[i] : "(none)";
            var b = i < theirs.Count ? theirs[i] : "(none)";
            if (a != b) return $"{a} | {b}";
        }
        return "";
    }

    private static List<string> Fields(string text) => text.Split(';', StringSplitOptions.RemoveEmptyEntries).ToList();

    public bool SameAs(TableDigest other) => Text == other.Text;

    public override string ToString() => $"{Hash} {Text}";
}
