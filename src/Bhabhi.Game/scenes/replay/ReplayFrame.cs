using Bhabhi.Rules;
using Bhabhi.Rules.Replay;

namespace Bhabhi.Game.Scenes.Replay;

/// <summary>
/// The table after the first <see cref="Position"/> moves of a replay, as the viewer draws it: the
/// game then (every card in view), the move that led there and what it did, and the trick to show
/// (a trick the move ended is shown whole, as it lay before it was taken).
/// </summary>
public sealed record ReplayFrame(int Position, TableGame Game, ReplayMove? Move, MoveResult? Result, IReadOnlyList<(int Seat, int Card)> Trick)
{
    public static ReplayFrame At(ReplayPlayer player, int position)
    {
        position = Math.Clamp(position, 0, player.Count);
        var game = player.At(position, out var result);
        if (position == 0) return new ReplayFrame(0, game, null, null, Lying(game));
        var move = player.File.Moves[position - 1];
        bool ended = result?.Events.Any(e => e is TrickTaken or TrickDiscarded) == true;
        var trick = ended && move.Move.Kind == MoveKind.Play
            ? Lying(player.At(position - 1)).Append((move.Move.Seat, move.Move.Card)).ToList()
            : Lying(game);
        return new ReplayFrame(position, game, move, result, trick);
    }

    private static List<(int, int)> Lying(TableGame game) => game.TrickSeats.Zip(game.Trick).ToList();
}
