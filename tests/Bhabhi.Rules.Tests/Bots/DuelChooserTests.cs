using Bhabhi.Rules.Bots;
using Bhabhi.Rules.Duel;
using Bhabhi.Rules.Tests.Support;

namespace Bhabhi.Rules.Tests.Bots;

public sealed class DuelChooserTests
{
    [Fact]
    public void The_chooser_picks_the_statistic_its_own_card_stands_highest_in()
    {
        // Card 2 (168 cm, 73.4 kg) stands higher by weight among the deck, card 7 (185 cm, 70.2 kg) by height.
        var run = new TableRun("duel");
        run.Begin(Deals.Trick(0, [2], [], [8, 7]));
        var chooser = MoveChoosers.For("duel")!;
        Assert.Equal(Move.Choose(0, (int)DuelStat.Weight), chooser.Choose(run.Devices[0], 0, new Random(1)));
        Assert.Null(chooser.Choose(run.Devices[2], 2, new Random(1))); // not its bout to choose
        Assert.NotNull(chooser.Choose(run.Devices[1], 1, new Random(1))); // the other duel chooses at the same time
        run.Play(Move.Choose(0, (int)DuelStat.Weight));
        Assert.Equal(Move.Choose(2, (int)DuelStat.Height), chooser.Choose(run.Devices[2], 2, new Random(1)));
    }
}
