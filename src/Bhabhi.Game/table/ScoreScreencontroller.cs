using Bhabhi.Engine;

namespace Bhabhi.Game.Table;

/// <summary>
/// Holds the texts of the score screen: the five game rows and the totals row of the bidding
/// game's sheet, and the name and value rows of the card-count sheet. It does nothing by itself.
/// </summary>
public sealed class ScoreScreencontroller : Component
{
    public List<Text> _scoresElementsRow1 = new();
    public List<Text> _scoresElementsRow2 = new();
    public List<Text> _scoresElementsRow3 = new();
    public List<Text> _scoresElementsRow4 = new();
    public List<Text> _scoresElementsRow5 = new();
    public List<Text> _scoresElementsCol1 = new();
    public List<Text> _scoresElementsCol2 = new();
    public List<Text> _scoresElementsCol3 = new();
    public List<Text> _scoresElementsCol4 = new();
    public List<Text> _scoresName = new();
    public List<Text> _scoresScore = new();
    public List<Text> _scoresElementsRowTotal = new();
}
