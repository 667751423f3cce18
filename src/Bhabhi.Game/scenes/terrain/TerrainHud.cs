/*
 * Lays out the terrain game's controls and keeps them in step with the game by polling. Build
 * creates the top bar and two centred panels, keeps the texts and panels that change in the
 * component's fields, and ties the buttons to the caller's actions. After that OnFrame reads the
 * game manager, the ball and the score manager each frame, rewrites the texts and shows the panel
 * that fits the game state.
 */
using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Terrain;
using Orrin;
using GameState = Cardgame.GameState;

namespace Bhabhi.Game.Scenes.Terrain;

/// <summary>
/// The terrain game's plain on-screen controls until its full game screens exist: score, best
/// score, shots left and the wind at the top; a start panel in Prepare and a game-over panel with
/// "Play again" and "Lobby".
/// </summary>
public sealed class TerrainHud : Component
{
    /// <summary>
    /// Null until Build assigns them, just after the component is added; OnFrame checks for null
    /// before each use.
    /// </summary>
    public Text? ScoreText, BestText, ShotsText, WindText, ResultText, BadgeText;
    public SceneObject? StartPanel, GameOverPanel;

    /// <summary>The top bar sits where the lobby's banner is: the banner is put away while the solo game runs (the lobby shows it again).</summary>
    protected override void OnStart()
    {
        var ads = Bhabhi.Game.Platform.Ads.Advertising.Current;
        if (ads.BannerVisible) ads.HideBanner();
    }

    protected override void OnFrame()
    {
        // Either manager, or the ball, may be missing: the numbers then fall back to 0 and the
        // state to Prepare, which shows the start panel.
        var gm = GameManager.Instance;
        var score = ScoreManager.Instance;
        var ball = gm?.playerController;
        if (ScoreText is not null) ScoreText.Value = $"Score {score?.Score ?? 0}";
        if (BestText is not null) BestText.Value = $"Best {score?.HighScore ?? 0}";
        if (ShotsText is not null) ShotsText.Value = $"Shots {ball?.hitcount ?? 0}";
        // A positive force reads as blowing left and the sign is dropped from the number: -1.24
        // shows as 1.2 to the right. Only exactly 0 is calm, and without a manager the text stays
        // as it was.
        if (WindText is not null && gm is not null)
            WindText.Value = gm.windForce == 0 ? "Calm" : $"Wind {MathF.Abs(gm.windForce):0.0} {(gm.windForce > 0 ? "to the left" : "to the right")}";
        var state = gm?.GameState ?? GameState.Prepare;
        StartPanel?.SetActive(state == GameState.Prepare);
        GameOverPanel?.SetActive(state == GameState.GameOver);
        // The results are written only while the game is over, and the badge follows the new-best
        // flag each frame, so one shown for an earlier game goes away when the next ends without a
        // record.
        if (state == GameState.GameOver && score is not null)
        {
            if (ResultText is not null) ResultText.Value = $"Score {score.Score}   Best {score.HighScore}";
            BadgeText?.SceneObject.SetActive(score.HasNewHighScore);
        }
    }

    /// <summary>
    /// The buttons only call these actions and hide nothing themselves. A panel closes when OnFrame
    /// sees another state, so play has to move the game out of Prepare.
    /// </summary>
    public static TerrainHud Build(Action play, Action playAgain, Action lobby)
    {
        var canvas = Ui.Canvas("TerrainCanvas", sortOrder: 5);
        // The component sits on its own object, so switching a panel off does not switch off the
        // code that must show it again.
        var hud = new SceneObject("TerrainHud").AddComponent<TerrainHud>();

        var bar = Ui.Panel(canvas, "TopBar", new Vector2(0, 1), new Vector2(1, 1), Color.FromHex("#10182480"));
        // The anchors span the canvas's width, so a width of 0 here adds nothing to it; the -28
        // below is half the height of 56.
        bar.Rect().SizeDelta = new Vector2(0, 56);
        bar.Rect().AnchoredPosition = new Vector2(0, -28);
        bar.RaycastTarget = false;
        hud.ScoreText = Ui.Text(bar, "Score", "Score 0", 30, Color.White, TextAlign.MiddleLeft).At(new Vector2(0, 0.5f), new Vector2(220, 50), new Vector2(24, 0));
        hud.BestText = Ui.Text(bar, "Best", "Best 0", 24, Color.FromHex("#FFE27A"), TextAlign.MiddleLeft).At(new Vector2(0, 0.5f), new Vector2(200, 50), new Vector2(230, 0));
        hud.WindText = Ui.Text(bar, "Wind", "Calm", 24, Color.White, TextAlign.MiddleCenter).At(new Vector2(0.5f, 0.5f), new Vector2(360, 50), new Vector2(0, 0));
        // The starting text is a placeholder that OnFrame overwrites with the ball's own count.
        hud.ShotsText = Ui.Text(bar, "Shots", "Shots 5", 30, Color.White, TextAlign.MiddleRight).At(new Vector2(1, 0.5f), new Vector2(220, 50), new Vector2(-24, 0));
        Ui.Text(canvas, "Keys", "Esc: back to the lobby", 18, Color.FromHex("#FFFFFFB0"), TextAlign.MiddleRight)
            .At(new Vector2(1, 1), new Vector2(400, 30), new Vector2(-24, -62));

        var start = Ui.Panel(canvas, "StartPanel", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        start.Rect().SizeDelta = new Vector2(620, 260);
        Ui.Text(start, "Title", "Hill shot", UiTheme.TitleSize, Color.White).At(new Vector2(0.5f, 1), new Vector2(560, 50), new Vector2(0, -24));
        Ui.Text(start, "HowTo", "Press anywhere, drag back and let go: the ball flies the other way, farther the longer the drag. " +
                "Get it to rest in the flagged hole. Mind the wind.", UiTheme.SmallTextSize, UiTheme.MutedTextColor)
            .At(new Vector2(0.5f, 1), new Vector2(560, 90), new Vector2(0, -84));
        Ui.Button(start, "PlayButton", "Play", play, UiTheme.Success).At(new Vector2(0.5f, 0), new Vector2(220, 56), new Vector2(0, 24));
        hud.StartPanel = start.SceneObject;

        var over = Ui.Panel(canvas, "GameOverPanel", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        over.Rect().SizeDelta = new Vector2(560, 280);
        Ui.Text(over, "Title", "Game over", UiTheme.TitleSize, Color.White).At(new Vector2(0.5f, 1), new Vector2(500, 50), new Vector2(0, -24));
        hud.ResultText = Ui.Text(over, "Result", "", 28, Color.White).At(new Vector2(0.5f, 1), new Vector2(500, 40), new Vector2(0, -86));
        hud.BadgeText = Ui.Text(over, "NewBest", "New best!", 26, Color.FromHex("#FFE27A")).At(new Vector2(0.5f, 1), new Vector2(500, 36), new Vector2(0, -128));
        Ui.Button(over, "PlayAgainButton", "Play again", playAgain, UiTheme.Success).At(new Vector2(0.5f, 0), new Vector2(220, 56), new Vector2(-120, 28));
        Ui.Button(over, "LobbyButton", "Lobby", lobby, UiTheme.Secondary).At(new Vector2(0.5f, 0), new Vector2(200, 56), new Vector2(120, 28));
        hud.GameOverPanel = over.SceneObject;
        // Hidden at once so that it does not show before the first OnFrame; the start panel stays
        // on, as it belongs to the opening state.
        over.SceneObject.SetActive(false);
        return hud;
    }
}
