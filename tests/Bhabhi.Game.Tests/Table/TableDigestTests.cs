/*
 * Parses digests from `key=value;` text and checks how two of them compare: which is further on,
 * and where they first differ.
 */
using Bhabhi.Game.Table;

namespace Bhabhi.Game.Tests.Table;

public class TableDigestTests
{
    /// <summary>
    /// Game outranks moves, so game 1 with 0 moves is ahead of game 0 with 40; equal digests are
    /// not ahead.
    /// </summary>
    [Theory]
    [InlineData("game=0;moves=5;", "game=0;moves=4;", true)]
    [InlineData("game=1;moves=0;", "game=0;moves=40;", true)]
    [InlineData("game=0;moves=4;", "game=0;moves=4;", false)]
    [InlineData("game=0;moves=3;", "game=0;moves=4;", false)]
    public void A_table_is_ahead_of_another_by_its_game_then_its_moves(string mine, string theirs, bool ahead)
    {
        Assert.Equal(ahead, TableDigest.FromText(mine).IsAheadOf(TableDigest.FromText(theirs)));
    }

    [Fact]
    public void The_first_difference_names_both_values()
    {
        // Only turn differs, so the matching family before it must be skipped.
        var a = TableDigest.FromText("family=bhabhi;turn=1;counts=[13,13,13,13];");
        var b = TableDigest.FromText("family=bhabhi;turn=2;counts=[13,13,13,13];");
        Assert.Equal("turn=1 | turn=2", a.FirstDifference(b));
        Assert.Equal("", a.FirstDifference(a));
    }
}
