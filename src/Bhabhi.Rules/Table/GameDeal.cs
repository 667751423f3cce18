namespace Bhabhi.Rules;

/// <summary>
/// Everything dealt for one game of a match: the four hands by seat, and the draw pile in draw
/// order (empty for the families that have none). Only the referee holds it while the game is
/// played; it is published when the match ends, so every device can check the game it saw.
/// </summary>
public sealed record GameDeal(int Game, IReadOnlyList<IReadOnlyList<int>> Hands, IReadOnlyList<int> Pile)
{
    private const int Format = 1;

    /// <summary>Every card of the deal exactly once: hands and pile together are a set.</summary>
    public IEnumerable<int> AllCards => Hands.SelectMany(h => h).Concat(Pile);

    /// <summary>The deals of a match as one array of ints (the message that publishes them).</summary>
    public static int[] Encode(IReadOnlyList<GameDeal> deals)
    {
        var w = new List<int> { Format, deals.Count };
        foreach (var d in deals)
        {
            w.Add(d.Game);
            foreach (var hand in d.Hands)
            {
                w.Add(hand.Count);
                w.AddRange(hand);
            }
            w.Add(d.Pile.Count);
            w.AddRange(d.Pile);
        }
        return w.ToArray();
    }

    /// <summary>The deals an encoded array names; null (with the reason) when it is not one.</summary>
    public static List<GameDeal>? Decode(IReadOnlyList<int> data, out string? problem)
    {
        problem = null;
        try
        {
            int at = 0;
            int Next()
            {
                if (at >= data.Count) throw new FormatException("it ends early");
                return data[at++];
            }
            List<int> Cards()
            {
                int n = Next();
                if (n < 0 || n > CardFacts.AllCards) throw new FormatException($"a list of {n} cards");
                var cards = new List<int>(n);
                for (int i = 0; i < n; i++)
                {
                    int c = Next();
                    if (!CardFacts.IsCard(c)) throw new FormatException($"card {c}");
                    cards.Add(c);
                }
                return cards;
            }
            if (Next() != Format) throw new FormatException("an unknown format");
            int games = Next();
            if (games < 0 || games > 16) throw new FormatException($"{games} games");
            var deals = new List<GameDeal>(games);
            for (int g = 0; g < games; g++)
            {
                int game = Next();
                var hands = new List<IReadOnlyList<int>>();
                for (int s = 0; s < Seats.Count; s++) hands.Add(Cards());
                deals.Add(new GameDeal(game, hands, Cards()));
            }
            if (at != data.Count) throw new FormatException("it goes on after the last game");
            return deals;
        }
        catch (FormatException e)
        {
            problem = $"not a published deal: {e.Message}";
            return null;
        }
    }
}
