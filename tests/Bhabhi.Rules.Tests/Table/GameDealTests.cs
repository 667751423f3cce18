/*
 * Checks that deals survive being encoded to a flat array of integers and decoded again, and that
 * a damaged array is refused. The round trip uses the deals a seeded match leaves on its referee.
 * The refusals each start from a fresh OneGame array, change it in one way and look for the
 * matching reason.
 */
using Bhabhi.Rules.Tests.Support;

namespace Bhabhi.Rules.Tests.Table;

public sealed class GameDealTests
{
    [Theory]
    [InlineData("callbreak")]
    [InlineData("uno")]
    public void A_matchs_published_deals_decode_to_the_same_deals(string family)
    {
        var run = new TableRun(family, seed: 5);
        run.Begin();
        run.PlayOut(new Random(5));
        var decoded = GameDeal.Decode(GameDeal.Encode(run.Referee.Deals), out var problem);
        Assert.Null(problem);
        // Zip stops at the shorter list, so without this count a missing game would go unnoticed.
        Assert.Equal(run.Referee.Deals.Count, decoded!.Count);
        foreach (var (sent, got) in run.Referee.Deals.Zip(decoded))
        {
            Assert.Equal(sent.Game, got.Game);
            Assert.Equal(sent.Hands.Select(h => h.ToList()), got.Hands.Select(h => h.ToList()));
            Assert.Equal(sent.Pile, got.Pile);
        }
    }

    /// <summary>[format 1, one game: game 0, hands of 13 (the deck in order), an empty pile]</summary>
    private static int[] OneGame() => GameDeal.Encode([Deals.Trick()]);

    /// <summary>
    /// In OneGame's array index 0 is the format, 1 the number of games, 2 the game, 3 the first
    /// hand's size, 4 its first card, and the last value the pile's count, 0. With the last hand's
    /// last card gone, that 0 is read as the card and no count is left, hence "it ends early".
    /// </summary>
    public static TheoryData<string, Func<int[], int[]>, string> Broken => new()
    {
        { "nothing at all", _ => [], "it ends early" },
        { "the pile's count cut off", d => d[..^1], "it ends early" },
        { "the last hand's last card cut off", d => [.. d[..^2], d[^1]], "it ends early" },
        { "a pile count with no cards after it", d => [.. d[..^1], 2], "it ends early" },
        { "a value after the last game", d => [.. d, 0], "it goes on after the last game" },
        { "another format", d => [2, .. d[1..]], "an unknown format" },
        { "a negative number of games", d => [1, -1], "-1 games" },
        { "more games than a match has", d => [1, 17, .. d[2..]], "17 games" },
        { "a card outside the catalogue", d => Set(d, 4, 54), "card 54" },
        { "a negative card", d => Set(d, 4, -1), "card -1" },
        { "a hand longer than the catalogue", d => Set(d, 3, 55), "a list of 55 cards" },
        { "a negative hand size", d => Set(d, 3, -1), "a list of -1 cards" },
    };

    private static int[] Set(int[] data, int at, int value)
    {
        var copy = data.ToArray();
        copy[at] = value;
        return copy;
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_truncated_or_tampered_deal_is_refused_with_its_reason(string name, Func<int[], int[]> breakIt, string reason)
    {
        // The unbroken array must decode first, so that the refusal below can come only from the
        // change made by breakIt.
        Assert.NotNull(GameDeal.Decode(OneGame(), out _));
        Assert.Null(GameDeal.Decode(breakIt(OneGame()), out var problem));
        Assert.StartsWith("not a published deal: ", problem);
        Assert.True(problem!.Contains(reason, StringComparison.Ordinal), $"{name}: {problem}");
    }
}
