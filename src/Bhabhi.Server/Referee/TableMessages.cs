using Bhabhi.Network;
using Bhabhi.Rules.Wire;

namespace Bhabhi.Server.Referee;

/// <summary>Who may send a table message besides the moves.</summary>
internal enum MessageFrom
{
    /// <summary>The owner of the object it goes through.</summary>
    Owner,

    /// <summary>Any player who holds a seat (a hit on another's avatar).</summary>
    Seated,

    /// <summary>Any member of the room (the roster's own line).</summary>
    Member,
}

/// <summary>Through what kind of object a message goes.</summary>
internal enum MessageVia
{
    Seat,
    Bullet,
    Roster,
}

/// <summary>
/// One table message other than a move, as the referee allows it: the object it goes through,
/// who may send it, how (its one target), and how many of it the room keeps per sender
/// (<see cref="MaxKept"/>; 0: none kept) or whether only its latest counts (<see cref="LatestOnly"/>:
/// an earlier one of the group is forgotten).
/// </summary>
internal sealed record TableMessageRule(string Method, MessageVia Via, MessageFrom From, MessageTarget Target, int MaxKept = 0, string? LatestOnly = null);

/// <summary>
/// The table's messages besides the moves. A card table's room takes only these, the moves and
/// the referee's own; any other method is refused before anyone sees it. The results a message
/// once carried (a trick's taker, a pick-up, the turn passing, a game's close, a kill line) are no
/// longer sent: every device derives them.
/// </summary>
internal static class TableMessages
{
    public const string Roster = "UpdatePlayerList";
    public const string HealthUpdate = "HealthUpdate";
    public const string Death = "death";
    public const string Revive = "Revive";

    private static readonly TableMessageRule[] Rules =
    [
        new("SetNameTest", MessageVia.Seat, MessageFrom.Owner, MessageTarget.AllKept, MaxKept: 1),
        new("ListOfPlayers", MessageVia.Seat, MessageFrom.Owner, MessageTarget.AllKept, MaxKept: 1),
        new("FlipSprite_Right", MessageVia.Seat, MessageFrom.Owner, MessageTarget.AllKept, LatestOnly: "facing"),
        new("FlipSprite_Left", MessageVia.Seat, MessageFrom.Owner, MessageTarget.AllKept, LatestOnly: "facing"),
        new("SendMsg", MessageVia.Seat, MessageFrom.Owner, MessageTarget.AllViaServer),
        new(HealthUpdate, MessageVia.Seat, MessageFrom.Seated, MessageTarget.AllKeptViaServer),
        new(Death, MessageVia.Seat, MessageFrom.Owner, MessageTarget.AllKeptViaServer, LatestOnly: "life"),
        new(Revive, MessageVia.Seat, MessageFrom.Owner, MessageTarget.AllKeptViaServer, LatestOnly: "life"),
        new("ChangeDirection", MessageVia.Bullet, MessageFrom.Owner, MessageTarget.AllKept, MaxKept: 1),
        new(Roster, MessageVia.Roster, MessageFrom.Member, MessageTarget.OthersKept, MaxKept: 1),
    ];

    private static readonly Dictionary<string, TableMessageRule> ByMethod = Rules.ToDictionary(r => r.Method, StringComparer.Ordinal);

    /// <summary>The messages only the referee sends; a player's copy is refused.</summary>
    public static readonly HashSet<string> RefereeOnly = new(StringComparer.Ordinal)
    {
        TableWire.BeginGame, TableWire.CardDrawn, TableWire.CardsDrawn, TableWire.HandSwapped, TableWire.BoutShown, TableWire.DealPublished,
    };

    public static TableMessageRule? Find(string method) => ByMethod.GetValueOrDefault(method);

    public static bool IsMove(string method) => TableWire.MoveMethods.Contains(method);
}
