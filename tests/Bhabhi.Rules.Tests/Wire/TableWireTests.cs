/*
 * Checks the translation between a Move and the message that carries it, a method name with an
 * argument list. FromMove and ToMove must undo each other for well-formed moves, and ToMove must
 * return null with a reason for malformed ones. The seat is not among the arguments, so ToMove is
 * given it separately.
 */
using Bhabhi.Rules.Wire;

namespace Bhabhi.Rules.Tests.Wire;

public sealed class TableWireTests
{
    /// <summary>
    /// A wild's colour travels as the id of that suit's Ace, colour times 13: colour 3 becomes 39
    /// and colour 0 becomes 0. The method name tells this 39 from the plain card 39 in the first
    /// row.
    /// </summary>
    public static TheoryData<Move, string, object?[]> Moves => new()
    {
        { Move.Play(1, 39), TableWire.PlayCard, [39] },
        { Move.Play(2, CardFacts.WildColourChange, 3), TableWire.PlayWild, [39] },
        { Move.Play(0, CardFacts.WildDrawFour, 0), TableWire.PlayWildDrawFour, [0] },
        { Move.Bid(3, 13), TableWire.Bid, [13] },
        { Move.Draw(2), TableWire.Draw, [] },
        { Move.Pass(1), TableWire.Pass, [] },
        { Move.Choose(0, 0), TableWire.ChooseHeight, [] },
        { Move.Choose(3, 1), TableWire.ChooseWeight, [] },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_move_travels_as_its_message_and_comes_back_the_same(Move move, string method, object?[] args)
    {
        var (sent, sentArgs) = TableWire.FromMove(move);
        Assert.Equal(method, sent);
        Assert.Equal(args, sentArgs);
        Assert.Equal(move, TableWire.ToMove(sent, sentArgs, move.Seat, out var problem));
        Assert.Null(problem);
    }

    /// <summary>
    /// The wild rows each miss a different way: 5 is no multiple of 13, 52 is one but lies past the
    /// last Ace, 39, and -13 lies below the first.
    /// </summary>
    public static TheoryData<string, object?[], string> Malformed => new()
    {
        { TableWire.PlayCard, [], "wrong arguments" },
        { TableWire.PlayCard, [3, 4], "wrong arguments" },
        { TableWire.PlayCard, ["3"], "wrong arguments" },
        { TableWire.PlayCard, [3f], "wrong arguments" },
        { TableWire.PlayCard, [null], "wrong arguments" },
        { TableWire.PlayWild, [5], "names a colour by its Ace" },
        { TableWire.PlayWildDrawFour, [52], "names a colour by its Ace" },
        { TableWire.PlayWild, [-13], "names a colour by its Ace" },
        { TableWire.Bid, [new[] { 13 }], "wrong arguments" },
        { TableWire.Draw, [1], "wrong arguments" },
        { TableWire.ChooseHeight, [0], "wrong arguments" },
        { "Winnerv2", [1], "is not a move" },
        { "SetGameOverRPC", [], "is not a move" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_message_that_is_not_a_well_formed_move_is_refused_with_its_reason(string method, object?[] args, string reason)
    {
        Assert.Null(TableWire.ToMove(method, args, 0, out var problem));
        Assert.Contains(reason, problem);
    }
}
