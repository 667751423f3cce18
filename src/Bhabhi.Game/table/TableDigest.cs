using System.Security.Cryptography;
using System.Text;
using Cardgame;

namespace Bhabhi.Game.Table;

/// <summary>
/// A compact view of the table state that every device must hold alike: the family, the game, the
/// play order, the trick, the opener and the last taker, and per seat (by seat number) its turn
/// pointer, whether it may play, its cards and its bid, then the family's own state. Devices that
/// applied the same messages have the same <see cref="Text"/>; <see cref="Hash"/> is a short form of it.
/// </summary>
public sealed record TableDigest(string Text, string Hash)
{
    /// <summary>The digest of a device with no table.</summary>
    public static TableDigest None { get; } = FromText("no table;");

    /// <summary>How far the table has come: cards put down, then turn marks (both only grow).</summary>
    public (int put, int marks) Progress { get; init; }

    /// <summary>Whether this table has moved on past <paramref name="other"/>'s (so the two cannot be compared).</summary>
    public bool IsAheadOf(TableDigest other) => Progress.CompareTo(other.Progress) > 0;

    public static TableDigest Of(GameManager? table)
    {
        if (table is null || table.IsDestroyed) return None;
        var w = new DigestWriter();
        w.Add("family", table.Family.Key)
            .Add("game", table._gameCount)
            .Add("put", table.CardsPutDown)
            .Add("marks", table.TurnMarks)
            .Add("over", table.IsGameOver)
            .Add("order", table._sequenceOfPlayersTurns)
            .Add("trick", table._currentPlayingCards)
            .Add("pile", table._cardsInDeck)
            .Add("first", table._firstPlayerID)
            .Add("taker", table._winnerIDOfPlayer);
        var seats = table.EverySeat().Where(s => s.OwnerSeat >= 0).OrderBy(s => s.OwnerSeat);
        foreach (var seat in seats)
        {
            string p = "s" + seat.OwnerSeat + ".";
            w.Add(p + "ptr", seat._card)
                .Add(p + "may", seat._isCurrentPlayingCard)
                .Add(p + "hand", seat._playerCardsInsideRoomCurrent)
                .Add(p + "played", seat._currentCardPlayed)
                .Add(p + "bid", seat._bidValue);
        }
        w.Add("seats", table.EverySeat().Count);
        table.Family.WriteDigest(w);
        return FromText(w.ToString());
    }

    public static TableDigest FromText(string text) =>
        new(text, Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)), 0, 8))
        {
            Progress = (Field(text, "put"), Field(text, "marks")),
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

    /// <summary>
    /// The seat numbers the digest has seats for. A device learns a seat's number only when that
    /// seat's player list arrives, so for a moment after a seat appears two devices can know
    /// different seats; their digests are not comparable then.
    /// </summary>
    public IReadOnlySet<string> KnownSeats => Fields(Text)
        .Where(f => f.Length > 1 && f[0] == 's' && char.IsDigit(f[1]) && f.Contains('.'))
        .Select(f => f[..f.IndexOf('.')])
        .ToHashSet();

    public bool KnowsTheSameSeatsAs(TableDigest other) => KnownSeats.SetEquals(other.KnownSeats);

    public override string ToString() => $"{Hash} {Text}";
}
