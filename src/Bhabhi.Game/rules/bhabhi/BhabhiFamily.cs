using Bhabhi.Game.Bots;
using Bhabhi.Game.Cards;
using Bhabhi.Game.Table;

namespace Bhabhi.Game.Rules.Bhabhi;

/// <summary>
/// Bhabhi at the shared table: the holder of the Ace of Spades opens and may put down only that
/// card until the first card is down; every card is judged on the player's device (the Toochu
/// pick-up); a player who holds no card one frame after playing has won. The rules themselves
/// are in <see cref="BhabhiTrick"/> and the table's Bhabhi partials.
/// </summary>
[TableFamily(TableFamilies.Bhabhi, "Bhabhi")]
public sealed class BhabhiFamily : TableFamily
{
    public override bool OpensTheGame(CowBoy seat, IReadOnlyList<int> hand) =>
        hand.Any(id => Cardgame.GameManager.Card(id) is { } card && BhabhiTrick.IsAceOfSpades(card.Suit(), card.Rank()));

    /// <summary>Before the first card of the game is down, the Ace of Spades' holder offers that card alone.</summary>
    public override bool MayTap(CowBoy seat, int cardId)
    {
        if (Table.CardsPutDown > 0) return true;
        if (!seat._playerCardsInsideRoomCurrent.Contains(TableConstants.AceOfSpades)) return true;
        return Cardgame.GameManager.Card(cardId)?.ImageId == TableConstants.AceOfSpades;
    }

    public override void AfterCardPlayed(CowBoy seat, int cardId) => Table.CheckToochu();

    public override bool CheckGameOver() => Table.CheckGameOverBhabhi();

    public override IBotStrategy CreateBotStrategy() => new BhabhiBot();
}
