/*
 * Builds the leaderboard's objects in code and hands its texts, row cells and root object to one
 * LeaderboardScreen component. The canvas must exist first, because the dimming shade is attached
 * to it, and the room screen too if it is to get the button that opens the board. The buttons just
 * pass Open, Close and Refresh on to the component, so showing and filling the board is its job.
 * The cells start empty and hidden.
 */
using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Lobby;
using Bhabhi.Game.Services;
using Orrin;

namespace Bhabhi.Game.Scenes;

/// <summary>
/// The lobby's part of the game services: the sign-in with the nick name and the score reporter
/// (both survive scene loads), a "Leaderboard" button on the room screen and the leaderboard screen
/// above everything else.
/// </summary>
public static class LeaderboardScene
{
    public const int Rows = 20;

    public static LeaderboardScreen Build(Canvas canvas, SceneObject? roomScreen)
    {
        new SceneObject("GameServicesSignIn").AddComponent<SignInOnNickName>();
        new SceneObject("ScoreReporter").AddComponent<ScoreReporter>();

        // The component lives on an object of its own, so deactivating the shade does not
        // deactivate the component.
        var board = new SceneObject("Leaderboard").AddComponent<LeaderboardScreen>();

        // Dims the lobby and takes its clicks while the board is open.
        var shade = Ui.Image(canvas, "LeaderboardScreen", null, Color.FromHex("#000000A0"));
        board.Screen = shade.SceneObject;
        var panel = Ui.Panel(shade, "LeaderboardPanel", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        panel.Rect().SizeDelta = new Vector2(720, 640);
        panel.Rect().AnchoredPosition = new Vector2(0, -34);

        var top = new Vector2(0.5f, 1);
        Ui.Text(panel, "Heading", "Leaderboard", UiTheme.TitleSize, Color.White).At(top, new Vector2(640, 46), new Vector2(0, -30));
        Ui.Text(panel, "Subheading", "Games won at the Bhabhi table", UiTheme.SmallTextSize, UiTheme.MutedTextColor)
            .At(top, new Vector2(640, 26), new Vector2(0, -66));
        board.RankText = Ui.Text(panel, "YourRank", "", 22, Color.FromHex("#F5C451")).At(top, new Vector2(660, 30), new Vector2(0, -98));
        board.StatusText = Ui.Text(panel, "Status", "", UiTheme.SmallTextSize, UiTheme.MutedTextColor).At(top, new Vector2(660, 60), new Vector2(0, -260));

        const float rowHeight = 20.5f, firstRow = -128;
        for (int i = 0; i < Rows; i++)
        {
            // Offsets run down from the panel's top edge: row 0 is at -128, row 1 at -148.5 and
            // row 19 at -517.5, which leaves the foot of the 640-high panel to the two buttons.
            float y = firstRow - i * rowHeight;
            var rank = Cell(panel, $"Rank{i}", TextAlign.MiddleRight, 70, -230, y);
            var name = Cell(panel, $"Name{i}", TextAlign.MiddleLeft, 330, -20, y);
            var score = Cell(panel, $"Score{i}", TextAlign.MiddleRight, 140, 210, y);
            board.Rows.Add((rank, name, score));
        }

        Ui.Button(panel, "CloseLeaderboardButton", "Close", board.Close, UiTheme.Secondary, UiTheme.SmallTextSize)
            .At(new Vector2(0.5f, 0), new Vector2(180, 46), new Vector2(-100, 30));
        Ui.Button(panel, "RefreshLeaderboardButton", "Refresh", board.Refresh, UiTheme.Accent, UiTheme.SmallTextSize)
            .At(new Vector2(0.5f, 0), new Vector2(180, 46), new Vector2(100, 30));
        shade.SceneObject.SetActive(false);

        // A null room screen, or one without an Image, only costs the opening button; the board is
        // still built and returned.
        if (roomScreen?.GetComponent<Image>() is { } room)
            Ui.Button(room, "LeaderboardButton", "Leaderboard", board.Open, UiTheme.Accent, UiTheme.SmallTextSize)
                .At(new Vector2(0, 0), new Vector2(190, 48), new Vector2(240, 28));
        return board;
    }

    private static Text Cell(Image panel, string name, TextAlign align, float width, float x, float y)
    {
        var text = Ui.Text(panel, name, "", 19, Color.White, align).At(new Vector2(0.5f, 1), new Vector2(width, rowHeightPx), new Vector2(x, y));
        // Cells take no clicks, and each starts inactive, so a row without an entry need not be
        // drawn.
        text.RaycastTarget = false;
        text.SceneObject.SetActive(false);
        return text;
    }

    private const float rowHeightPx = 22;
}
