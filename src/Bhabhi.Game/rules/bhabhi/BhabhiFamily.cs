using Bhabhi.Engine;
using Bhabhi.Game.Bots;
using Bhabhi.Game.Table;
using Bhabhi.Rules;
using Bhabhi.Rules.Bhabhi;

namespace Bhabhi.Game.Rules.Bhabhi;

/// <summary>
/// Bhabhi at the shared table (and its classic house rule): the rules are the core's
/// <see cref="BhabhiGame"/>; this side shows the result. At the default rule the first player out of
/// cards wins ("Winner is ..."); at the classic rule the last one holding cards is the Bhabhi.
/// </summary>
[TableFamily(TableFamilies.Bhabhi, "Bhabhi")]
public sealed class BhabhiFamily : TableFamily
{
    /// <summary>Whether this room plays the classic house rule.</summary>
    public bool Classic => Rule == ClassicRule.Classic;

    public static bool IsClassicRoom(global::Bhabhi.Network.Room? room) =>
        room is not null && room.CustomProperties.TryGet<string>(ClassicRule.RoomPropertyKey, out var rule) && rule == ClassicRule.Classic;

    public override IBotStrategy CreateBotStrategy() => new BhabhiBot();

    /// <summary>
    /// The hand never restricts a player to the lead suit at the default rule: every held card is
    /// tappable (a tap out of turn does nothing), but before the first card of the game only the
    /// Ace of Spades of its holder. The classic rule lights the cards that follow suit.
    /// </summary>
    public override bool MayTap(CowBoy seat, int cardId)
    {
        var hand = seat._playerCardsInsideRoomCurrent;
        if (Game is not BhabhiGame game || !hand.Contains(cardId)) return false;
        if (game.CardsPutDown == 0) return cardId == CardFacts.AceOfSpades;
        return !Classic || ClassicRule.MayPlay(cardId, hand, Table._currentPlayingCards);
    }

    /// <summary>The end: the winner's caption, or at the classic rule the name of the Bhabhi; and the card-count sheet.</summary>
    public override void OnGameOver()
    {
        if (Game is not { } game) return;
        if (Table._winningUI is { } caption)
        {
            caption.SceneObject.SetActive(true);
            caption.Enabled = true;
            caption.Value = Classic
                ? game.Loser >= 0 ? " " + NameOf(game.Loser) + " is the Bhabhi" : " Nobody is left holding cards"
                : game.Winners.Count > 0 ? " Winner is " + NameOf(game.Winners[0]) : " ";
        }
        Table.ShowScoreUNO();
    }

    /// <summary>The seat's name as it stands in a sentence (a right-to-left name keeps its direction to itself).</summary>
    private string NameOf(int seat) => TextDirection.Isolate(Table.SeatObject(seat)?.DisplayedName ?? $"Seat {seat + 1}");
}
