using Bhabhi.Game.Table;

namespace Bhabhi.Game.Tests.Table;

public class TableDigestTests
{
    private const string Four = "family=bhabhi;put=1;marks=4;s0.ptr=1;s0.hand=[44];s1.ptr=1;s1.hand=[16];s2.ptr=1;s2.hand=[15];s3.ptr=1;s3.hand=[40];seats=4;";

    [Theory]
    [InlineData(Four, true)]
    // A device that has the seat object but not yet its number writes no fields for it: not comparable, not a divergence.
    [InlineData("family=bhabhi;put=1;marks=4;s1.ptr=1;s1.hand=[16];s2.ptr=1;s2.hand=[15];s3.ptr=1;s3.hand=[40];seats=4;", false)]
    // The same seats with another hand are comparable, and differ.
    [InlineData("family=bhabhi;put=1;marks=4;s0.ptr=1;s0.hand=[43];s1.ptr=1;s1.hand=[16];s2.ptr=1;s2.hand=[15];s3.ptr=1;s3.hand=[40];seats=4;", true)]
    public void Digests_are_compared_only_when_both_know_the_same_seats(string other, bool comparable)
    {
        var mine = TableDigest.FromText(Four);
        var theirs = TableDigest.FromText(other);
        Assert.Equal(comparable, mine.KnowsTheSameSeatsAs(theirs));
        Assert.Equal(other == Four, mine.SameAs(theirs));
    }
}
