using System.Globalization;
using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Scenes.Table;
using Bhabhi.Rules.Replay;

namespace Bhabhi.Game.Scenes.Replay;

/// <summary>
/// Every move of the replay, one row each after a first row for the deal, each a button that
/// jumps there; the row of the move shown is lit and kept in view. A new game's first move says
/// which game begins.
/// </summary>
public sealed class ReplayMoveList
{
    private const float RowHeight = 30, Spacing = 2, Padding = 8;

    private readonly ScrollList _list;
    private readonly List<Button> _rows = new();
    private int _marked = -1;

    private static readonly Color Row = Color.FromHex("#243042"), Lit = Color.FromHex("#8A6A1C");

    private ReplayMoveList(ScrollList list) => _list = list;

    public int Marked => _marked;

    /// <summary>The rows' texts, the deal's first.</summary>
    public IReadOnlyList<string> Lines => _rows.Select(r => r.Label?.Value ?? "").ToList();

    public Button RowAt(int position) => _rows[position];

    public static ReplayMoveList Build(UiParent parent, ReplayFile file, Action<int> jump)
    {
        var scroll = Ui.ScrollList(parent, "MoveList", spacing: Spacing);
        var list = new ReplayMoveList(scroll);
        list.AddRow(0, "     As dealt", jump);
        for (int i = 0; i < file.Moves.Count; i++)
        {
            var move = file.Moves[i];
            bool newGame = i > 0 && move.Game != file.Moves[i - 1].Game;
            string line = (i + 1).ToString(CultureInfo.InvariantCulture).PadLeft(4) + "  " + (newGame ? $"Game {move.Game + 1}: " : "")
                + ReplayLines.Move(move, file.Players, file.Family);
            list.AddRow(i + 1, line, jump);
        }
        return list;
    }

    /// <summary>The list's place on the screen (its parent decides).</summary>
    public ScrollList Scroll => _list;

    private void AddRow(int position, string text, Action<int> jump)
    {
        var button = Ui.Button(_list.Content!, $"Move{position}", text, () => jump(position), Row, UiTheme.SmallTextSize * 0.8f)
            .LayoutSize(preferredHeight: RowHeight);
        button.Label!.Alignment = TextAlign.MiddleLeft;
        button.Label.Rect().Stretch(8, 0, 8, 0);
        button.Label.Wrap = false;
        button.Label.Ellipsis = true;
        _rows.Add(button);
    }

    /// <summary>Lights the row of <paramref name="position"/> and scrolls it into view.</summary>
    public void Mark(int position)
    {
        if (position == _marked || position < 0 || position >= _rows.Count) return;
        if (_marked >= 0 && _marked < _rows.Count) Paint(_rows[_marked], Row);
        Paint(_rows[position], Lit);
        _marked = position;
        float top = Padding + position * (RowHeight + Spacing);
        float view = _list.ViewportHeight > 0 ? _list.ViewportHeight : 400;
        if (top < _list.ScrollOffset || top + RowHeight > _list.ScrollOffset + view)
            _list.ScrollOffset = top - view / 2 + RowHeight / 2;
    }

    /// <summary>Gives a button the pictures of another colour (the factory's buttons show their state by picture).</summary>
    internal static void Paint(Button button, Color colour)
    {
        var (normal, highlighted, pressed, disabled) = UiArt.ButtonStates(colour);
        button.NormalSprite = normal;
        button.HighlightedSprite = highlighted;
        button.SelectedSprite = highlighted;
        button.PressedSprite = pressed;
        button.DisabledSprite = disabled;
        if (button.TargetGraphic is Image image) image.Sprite = normal;
    }
}
