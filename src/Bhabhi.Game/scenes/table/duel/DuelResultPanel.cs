using System.Numerics;
using Bhabhi.Engine;

namespace Bhabhi.Game.Scenes.Table.Duel;

/// <summary>The result at the end of a duel table: each duel's outcome and the four seats' points.</summary>
public sealed class DuelResultPanel
{
    public SceneObject Root { get; private set; } = null!;

    /// <summary>One line per duel: who won it, and the score.</summary>
    public List<Text> DuelLines { get; } = new();

    /// <summary>The four seats, most points first: name and points.</summary>
    public List<Text> Names { get; } = new();
    public List<Text> Points { get; } = new();

    public static DuelResultPanel Build(UiParent parent)
    {
        var r = new DuelResultPanel();
        var panel = Ui.Panel(parent, "DuelResult", new Vector2(0.33f, 0.1f), new Vector2(0.67f, 0.67f));
        r.Root = panel.SceneObject;
        Ui.Text(panel, "Title", "Result", UiTheme.TitleSize, TableArt.Gold).At(new Vector2(0.5f, 1), new Vector2(380, 50), new Vector2(0, -10));
        for (int d = 0; d < 2; d++)
            r.DuelLines.Add(Ui.Text(panel, $"DuelLine{d + 1}", "", UiTheme.SmallTextSize, UiTheme.TextColor)
                .At(new Vector2(0.5f, 1), new Vector2(400, 30), new Vector2(0, -66 - 32 * d)));
        for (int i = 0; i < 4; i++)
        {
            var row = Ui.Object(panel, $"ResultRow{i}").Place(new Vector2(0.5f, 1), new Vector2(340, 36), new Vector2(0, -148 - 40 * i));
            r.Names.Add(Ui.Text(row, "Name", "", UiTheme.TextSize, Color.White, TextAlign.MiddleLeft));
            r.Points.Add(Ui.Text(row, "Points", "", UiTheme.TextSize, TableArt.Gold, TextAlign.MiddleRight));
        }
        panel.SceneObject.SetActive(false);
        return r;
    }
}
