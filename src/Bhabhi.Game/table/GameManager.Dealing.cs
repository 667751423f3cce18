using Bhabhi.Engine;
using Bhabhi.Game.Table;
using Bhabhi.Network;

namespace Cardgame;

// Dealing the hands into the player properties, resetting the table cards, sharing the draw pile.
public sealed partial class GameManager
{
    /// <summary>
    /// Hands of a deal that wait for the deal to be confirmed: the first player's hand is written
    /// only if that player has no hand under the key yet, and the other three follow once the server
    /// has relayed that very hand back. So when two devices start their tables with four players
    /// present, exactly one deal stands for each key and no player mixes hands of two shuffles.
    /// </summary>
    private readonly Dictionary<string, PendingDeal> _pendingDeals = new();

    private sealed record PendingDeal(int FirstActor, int[] FirstHand, List<(NetPlayer player, int[] hand)> Rest);

    /// <summary>One deal for one game: a shuffle of the 52 ids cut into four hands, written into the players' properties.</summary>
    public void RoomPropoerties(int a_indexOfCardsContainer)
    {
        var players = Net.PlayerList;
        if (players.Length != TurnOrder.Seats) return;
        string? key = Dealing.KeyToWrite(a_indexOfCardsContainer);
        if (key is null) return;
        if (players.Any(p => p.CustomProperties.ContainsKey(key)))
        {
            Log.Info($"Hands for game {a_indexOfCardsContainer} are dealt already.");
            return;
        }

        var shape = Family.Deal;
        var random = new Random();
        var shuffled = shape.Deck.Select(id => (id, key: random.Next())).OrderBy(p => p.key).Select(p => p.id).ToList();
        for (int p = 0; p < players.Length; p++)
        {
            int start = p * shape.HandSize;
            GenerateCards(players[p], shuffled, start, start + shape.HandSize - 1, a_indexOfCardsContainer);
        }
    }

    /// <summary>Writes positions s_Start..a_End of the shuffled deck as one player's hand for one game.</summary>
    public void GenerateCards(NetPlayer a_player, List<int> a_listOfCards, int s_Start, int a_End, int a_indexOfCardsContainer)
    {
        string? key = Dealing.KeyToWrite(a_indexOfCardsContainer);
        if (key is null) return;
        var hand = Dealing.Hand(a_listOfCards, s_Start, a_End);

        if (_pendingDeals.TryGetValue(key, out var pending))
        {
            pending.Rest.Add((a_player, hand));
            return;
        }
        _pendingDeals[key] = new PendingDeal(a_player.ActorNumber, hand, new());
        WriteHand(a_player, key, hand);
    }

    private static void WriteHand(NetPlayer player, string key, int[] hand) =>
        player.SetCustomProperties(new PropertyTable { [key] = hand }, expected: new PropertyTable { [key] = null });

    public override void OnPlayerPropertiesUpdate(NetPlayer player, PropertyTable changed)
    {
        foreach (var key in changed.Keys.ToArray())
        {
            if (!_pendingDeals.TryGetValue(key, out var pending) || pending.FirstActor != player.ActorNumber) continue;
            _pendingDeals.Remove(key);
            if (changed.TryGet<int[]>(key, out var stood) && stood.SequenceEqual(pending.FirstHand))
            {
                foreach (var (other, hand) in pending.Rest) WriteHand(other, key, hand);
            }
            else
            {
                Log.Info($"Another device's deal stands for '{key}'.");
            }
        }
    }

    /// <summary>Empties the trick slots; a finished bidding game is closed by its own rules.</summary>
    public void ResetCards()
    {
        foreach (var slot in _FourCardsToShow) ShowInSlot(slot, _defaultSprite);
        if (_turnCount < Dealing.HandSize) return;
        CloseCallBreakGame();
    }

    /// <summary>Closes a finished game of the bidding family (scores, next game); it comes with that family.</summary>
    partial void CloseCallBreakGame();

    /// <summary>Shows every hand button again and empties every seat's hand, so the next game's hand loads.</summary>
    public void ResetCardsAfterEveryGame()
    {
        foreach (var button in _playerCards) button.SceneObject.SetActive(true);
        ReshuffleCardsAfterDelete();
    }

    public void ReshuffleCardsAfterDelete()
    {
        Log.Info("Hands emptied for the next game.");
        foreach (var seat in EverySeat()) seat._playerCardsInsideRoom.Clear();
    }

    /// <summary>Shares this device's draw pile through every seat.</summary>
    public void BroadcastDeckCards()
    {
        foreach (var seat in EverySeat()) seat.BroadcastDeckCards(_cardsInDeck);
    }

    internal static void ShowInSlot(SceneObject slot, Sprite? sprite)
    {
        if (slot.GetComponent<Image>() is { } image) image.Sprite = sprite;
    }
}
