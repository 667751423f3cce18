using System.Globalization;
using Bhabhi.Rules;

namespace Bhabhi.Game.Rules.Duel;

// The end of the match: the result panel with each duel's outcome and the four seats' points.
public sealed partial class DuelFamily
{
    /// <summary>One line of the result: a seat's name and points.</summary>
    public readonly record struct ResultRow(int Seat, string Name, int Points);

    /// <summary>The four seats, most points first (lower seat first on equal points).</summary>
    public List<ResultRow> ResultRows() =>
        Enumerable.Range(0, Seats.Count)
            .Select(s => new ResultRow(s, NameOf(s), Match.PointsOf(s)))
            .OrderByDescending(r => r.Points).ThenBy(r => r.Seat)
            .ToList();

    /// <summary>"Ann beats Bo 7 : 5", or "Ann and Bo draw 6 : 6".</summary>
    public string DuelLine(DuelState duel)
    {
        int a = duel.PointsOf(duel.FirstSeat), b = duel.PointsOf(duel.SecondSeat);
        string first = NameInText(duel.FirstSeat), second = NameInText(duel.SecondSeat);
        if (a == b) return $"{first} and {second} draw {a} : {b}";
        return a > b ? $"{first} beats {second} {a} : {b}" : $"{second} beats {first} {b} : {a}";
    }

    /// <summary>Shows the result panel, filled from this device's copy of the match.</summary>
    public void ShowResult()
    {
        if (Screen is not { } screen) return;
        var panel = screen.Result;
        for (int d = 0; d < panel.DuelLines.Count && d < Match.Duels.Count; d++) panel.DuelLines[d].Value = DuelLine(Match.Duels[d]);
        var rows = ResultRows();
        for (int i = 0; i < panel.Names.Count && i < rows.Count; i++)
        {
            panel.Names[i].Value = rows[i].Name;
            panel.Points[i].Value = rows[i].Points.ToString(CultureInfo.InvariantCulture);
        }
        panel.Root.SetActive(true);
        panel.Root.Transform.SetAsLastSibling(); // over the chat field, which the table builds after the family's screen
        screen.HeightButton.Interactable = false;
        screen.WeightButton.Interactable = false;
    }
}
