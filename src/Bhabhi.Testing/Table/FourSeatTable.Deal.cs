using Bhabhi.Engine;
using Bhabhi.Game.Table;
using Bhabhi.Network;

namespace Bhabhi.Testing.Table;

public sealed partial class FourSeatTable
{
    /// <summary>
    /// Replaces the dealt hands of game <paramref name="container"/> (seat i gets
    /// <paramref name="handsBySeat"/>[i]) through the player properties, the way the deal travels
    /// (each device writes its own player's: the deal of these four has been made), and waits until
    /// every device sees them (a device still holding the room's messages for its table sees them
    /// when its table loads). Call it before the seats are taken: a seat loads its hand once, when
    /// its object appears.
    /// </summary>
    public async Task RigHandsAsync(int[][] handsBySeat, int container = 0)
    {
        string key = Dealing.KeyToRead(container);
        for (int s = 0; s < Players; s++)
        {
            var hand = handsBySeat[s];
            _devices[s].Run(() => Net.LocalPlayer.SetCustomProperties(new PropertyTable { [key] = hand }));
        }
        await UntilAsync($"the rigged '{key}' hands everywhere", () => _devices.Where(d => d.Network().IsMessageQueueRunning).All(d => d.Run(() =>
            Net.PlayerList.Select((p, s) => p.CustomProperties.TryGet<int[]>(key, out var h) && h.SequenceEqual(handsBySeat[s])).All(ok => ok))));
    }

    /// <summary>
    /// Four hands of 13 in which seat s holds every card of <paramref name="required"/>[s]; the rest
    /// of the deck fills the hands in id order.
    /// </summary>
    public static int[][] HandsHolding(params int[][] required)
    {
        var used = required.SelectMany(r => r).ToHashSet();
        if (used.Count != required.Sum(r => r.Length)) throw new ArgumentException("A card is required in two hands.");
        var rest = new Queue<int>(Enumerable.Range(0, TableConstants.DeckSize).Where(id => !used.Contains(id)));
        return required.Select(r =>
        {
            var hand = r.ToList();
            while (hand.Count < TableConstants.HandSize) hand.Add(rest.Dequeue());
            return hand.ToArray();
        }).ToArray();
    }

    /// <summary>Four hands of one seeded shuffle (a repeatable deal).</summary>
    public static int[][] SeededHands(int seed) => Dealing.Hands(Dealing.Shuffle(new Random(seed)));

    /// <summary>The hands of game <paramref name="container"/> as device <paramref name="i"/> sees them in the players' properties, by seat.</summary>
    public int[][] DealtHands(int i, int container = 0) => _devices[i].Run(() =>
        Net.PlayerList.Select(p => p.CustomProperties.TryGet<int[]>(Dealing.KeyToRead(container), out var h) ? h : []).ToArray());
}
