using Bhabhi.Engine;
using Bhabhi.Game.Table;
using Bhabhi.Network;

namespace Cardgame;

// Dealing the hands into the player properties, resetting the table cards, sharing the draw pile.
public sealed partial class GameManager
{
    /// <summary>
    /// Hands of a deal that wait for the deal to be confirmed: the hand of a player who has none
    /// under the key yet is written first, only if that player still has none, and the other three
    /// follow once the server has relayed that very hand back. So when two devices start their
    /// tables with four players present, exactly one deal stands for each key and no player mixes
    /// hands of two shuffles.
    /// </summary>
    private readonly Dictionary<string, PendingDeal> _pendingDeals = new();

    private sealed record PendingDeal(int FirstActor, int[] FirstHand, List<(NetPlayer player, int[] hand, object? before)> Rest);

    /// <summary>
    /// Players whose hand under a key this device has seen written since the room's latest arrival:
    /// a deal for the four players here (a deal needs all four, so it comes after the last of them
    /// arrived). A hand written before that arrival belongs to a set with a player who has left.
    /// What this device found on joining predates its own arrival, so the set starts empty.
    /// </summary>
    private readonly Dictionary<string, HashSet<int>> _dealtForThisSet = new();

    /// <summary>
    /// One deal for one game: a shuffle of the family's deck cut into four hands, written into the
    /// players' properties, once for a set of four players. When a player lacks a hand (a newcomer
    /// took the place of a player who left before the table started) and nobody holds one dealt for
    /// these four, the four get a new deal together, so no one mixes hands of two shuffles.
    /// </summary>
    public void RoomPropoerties(int a_indexOfCardsContainer)
    {
        var players = Net.PlayerList;
        if (players.Length != TableConstants.Seats) return;
        string? key = Dealing.KeyToWrite(a_indexOfCardsContainer);
        if (key is null) return;
        var without = players.Where(p => !p.CustomProperties.ContainsKey(key)).ToList();
        bool dealtForThese = _dealtForThisSet.TryGetValue(key, out var dealt) && players.Any(p => dealt.Contains(p.ActorNumber));
        if (without.Count == 0 || dealtForThese)
        {
            Log.Info($"Hands for game {a_indexOfCardsContainer} are dealt already.");
            return;
        }
        if (without.Count < players.Length) Log.Info($"{string.Join(", ", without.Select(p => p.NickName))} hold no hand for game {a_indexOfCardsContainer}: dealing again for the four players here.");

        var shape = Family.Deal;
        var shuffled = Dealing.Shuffle(new Random(), shape.Deck);
        // The hand of a player without one goes first: its conditional write decides which deal stands.
        var order = Enumerable.Range(0, players.Length).OrderBy(p => players[p].CustomProperties.ContainsKey(key)).ToList();
        foreach (int p in order)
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

        // Each hand replaces only what the player held when the deal was made (nothing, or the hand
        // of the deal before a newcomer came): a concurrent deal that stood first is never overwritten.
        a_player.CustomProperties.TryGetValue(key, out var before);
        if (_pendingDeals.TryGetValue(key, out var pending))
        {
            pending.Rest.Add((a_player, hand, before));
            return;
        }
        _pendingDeals[key] = new PendingDeal(a_player.ActorNumber, hand, new());
        WriteHand(a_player, key, hand, before);
    }

    private static void WriteHand(NetPlayer player, string key, int[] hand, object? before) =>
        player.SetCustomProperties(new PropertyTable { [key] = hand }, expected: new PropertyTable { [key] = before });

    /// <summary>A new arrival makes a new set of players: hands written before it are another set's.</summary>
    private void ForgetDealsOfEarlierSets() => _dealtForThisSet.Clear();

    public override void OnPlayerPropertiesUpdate(NetPlayer player, PropertyTable changed)
    {
        CheckDigest(player, changed);
        foreach (var key in Dealing.AllKeys)
            if (changed.TryGetValue(key, out var hand) && hand is not null)
            {
                if (!_dealtForThisSet.TryGetValue(key, out var set)) _dealtForThisSet[key] = set = new();
                set.Add(player.ActorNumber);
            }
        foreach (var key in changed.Keys.ToArray())
        {
            if (!_pendingDeals.TryGetValue(key, out var pending) || pending.FirstActor != player.ActorNumber) continue;
            _pendingDeals.Remove(key);
            if (changed.TryGet<int[]>(key, out var stood) && stood.SequenceEqual(pending.FirstHand))
            {
                foreach (var (other, hand, before) in pending.Rest) WriteHand(other, key, hand, before);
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
        TrickClearing?.Invoke(); // the last trick's picture stays a moment, as every other trick's
        foreach (var slot in _FourCardsToShow) ShowInSlot(slot, _defaultSprite);
        if (_turnCount < TableConstants.HandSize) return;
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
