using Bhabhi.Engine;
using Bhabhi.Rules;

namespace Bhabhi.Game.Bots;

/// <summary>A bot at a Bhabhi table (either rule): when its seat holds the turn, it taps the card the rules' chooser plays.</summary>
public sealed class BhabhiBot : IBotStrategy
{
    public Selectable? NextClick(BotTurn turn) =>
        turn.HoldsTurn && !turn.Table.MovePending && turn.ChosenMove() is { Kind: MoveKind.Play } move ? turn.HandButton(move.Card) : null;
}
