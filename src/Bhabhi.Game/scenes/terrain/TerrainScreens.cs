/*
 * Builds the terrain game's user interface in code and connects it to the objects that drive it.
 * Build creates the canvas, the screen controller and the UIManager, then hands the main screen's
 * root to one builder per area. Those builders lay out widgets and store them in fields of
 * UIManager and the panel controllers, so a widget must be made before the code that reads its
 * field runs. A button press goes through Clicked for the sound and then to its action, while the
 * leaderboard and achievements open through static hooks on TerrainServices that each build sets
 * anew. WindLabel and RunResult instead poll the game's singletons every frame and write into the
 * Text beside them.
 */
using System.Globalization;
using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Services;
using Bhabhi.Game.Terrain;
using Mosaic;
using Orrin;

namespace Bhabhi.Game.Scenes.Terrain;

/// <summary>
/// The terrain game's screens on one canvas: the main screen (start, game bar, game over, with
/// the settings, share, reward and leaderboard panels over it), the character carousel and the
/// achievements list as screens of the sliding-screen controller, and the exit dialog above
/// everything. Every control is a button (mouse, or Tab and Enter); Escape goes back.
/// </summary>
internal static class TerrainScreens
{
    /// <summary>
    /// The switching handler in CharacterScreen compares against this same id to decide whether the
    /// carousel is visible, so the screen, the menu button and the handler must go on sharing the
    /// constant.
    /// </summary>
    public const string CharactersId = "characters";

    private static readonly Color Gold = Color.FromHex("#FFE27A");
    private static readonly Color Bar = Color.FromHex("#10182490");

    /// <summary>
    /// Needs gm.playerController to be set already, because it is copied into the UIManager here;
    /// TerrainScene creates the ball just before calling this. The screen controller and UIManager
    /// come before the builders, since the buttons bind directly to their methods.
    /// </summary>
    public static UIManager Build(GameManager gm, Camera camera)
    {
        // The exit dialog has its own canvas with sort order 50, so this one must stay below that
        // for the dialog to cover it.
        var canvas = Ui.Canvas("TerrainCanvas", sortOrder: 5);
        var controllerObject = new SceneObject("UIScreenController");
        var controller = controllerObject.AddComponent<UIScreenController>();
        controller.animationSpeed = 0.35f;

        var mainScreen = Screen(canvas, UIScreenController.MainScreenId);
        var ui = new SceneObject("UIManager").AddComponent<UIManager>();
        ui.playerController = gm.playerController;
        // This component is part of the running game in spite of its name: the "Coins for a video"
        // menu button calls it, and it works through the UIManager set on the next line.
        var tests = ui.SceneObject.AddComponent<TestScript>();
        tests.ui = ui;
        var root = mainScreen.SceneObject.Rect();

        Header(root, ui);
        StartAndGameOver(root, ui, gm);
        MenuButtons(root, ui, tests, controller);
        ui.settingsUI = Settings(root, ui);
        ui.shareUI = Share(root, ui);
        ui.rewardUI = Reward(root, ui);
        // The leaderboard is kept in a local instead of a UIManager field: it is opened by the
        // TerrainServices.BoardPanel hook, and only the back key's step below needs the reference.
        var board = Leaderboard(root);
        // The notice: a line on a dark pill in the lower middle, over the course and the menus.
        var notice = Ui.Panel(root, "NoticePill", Vector2.Zero, Vector2.Zero, Color.FromHex("#101824E0"), 12).At(new Vector2(0.5f, 0), new Vector2(900, 44), new Vector2(0, 150)); // above the menu row
        // The pill lies over the course and the menus, so both it and its text let the pointer
        // through; otherwise a notice would swallow a press meant for aiming or for a button below
        // it.
        notice.RaycastTarget = false;
        ui.noticeText = Ui.Text(notice, "Notice", "", 22, Color.White);
        ui.noticeText.RaycastTarget = false;
        // A long notice shrinks from 22 towards 14 to fit the pill instead of running past its
        // ends.
        ui.noticeText.AutoSize = true;
        ui.noticeText.MinFontSize = 14;
        ui.noticeBox = notice.SceneObject;
        // The pill object is what gets switched on and off, which takes the text inside it along.
        // It starts hidden so that no empty bar shows before the first notice.
        notice.SceneObject.SetActive(false);

        var characters = CharacterScreen(canvas, camera, controller);
        var achievements = AchievementsList(canvas, controller);
        // The controller is asked for screens by id, so a screen missing from this list cannot be
        // found by Show. A new screen has to be built with its own id and added here as well.
        controller.uiScreens.AddRange([mainScreen, characters.screen, achievements]);
        // The hook is static and captures this build's controller. Loading the scene again runs
        // Build again and points the hook at the new controller.
        TerrainServices.AchievementsScreen = () => controller.Show(AchievementsScreen.Id);

        var alert = ExitDialog();
        var back = new SceneObject("BackKey").AddComponent<AndroidBackButtonHandler>();
        back.alert = alert;
        // Each step returns true only if it closed or left something, which lets the handler tell
        // a used key press from an unused one. The panels lying over the main screen are listed
        // before the step that returns to it, and the share panel, which covers only the right
        // side, is listed last.
        back.backSteps.Add(() => Close(ui.rewardUI, () => ui.HideRewardUI()));
        back.backSteps.Add(() => Close(ui.settingsUI, ui.HideSettingsUI));
        back.backSteps.Add(() => Close(board, () => board.SetActive(false)));
        back.backSteps.Add(() =>
        {
            // On the main screen there is nothing to return from, so this step declines and leaves
            // the press to others.
            if (controller.CurrentScreenId == UIScreenController.MainScreenId) return false;
            controller.Show(UIScreenController.MainScreenId, back: true);
            return true;
        });
        back.backSteps.Add(() => Close(ui.shareUI, ui.HideShareUI));
        return ui;
    }

    /// <summary>
    /// Runs the closing action only for a panel that exists and is switched on. A null panel and a
    /// hidden one both give false with nothing called, so the back key can try panels that were
    /// never opened.
    /// </summary>
    private static bool Close(SceneObject? panel, Action close)
    {
        if (panel is not { ActiveSelf: true }) return false;
        close();
        return true;
    }

    private static UIScreen Screen(Canvas canvas, string id) => Screen<UIScreen>(canvas, id);

    /// <summary>
    /// Makes a full-size object on the canvas and puts the screen component on it; the id
    /// "characters", for example, gives an object named "charactersScreen". The type parameter lets
    /// a screen with behaviour of its own, such as AchievementsScreen, be built the same way. The
    /// caller still has to add the result to the controller's list.
    /// </summary>
    private static T Screen<T>(Canvas canvas, string id) where T : UIScreen, new()
    {
        var rect = Ui.Object(canvas, id + "Screen").Fill();
        var screen = rect.SceneObject.AddComponent<T>();
        screen.id = id;
        return screen;
    }

    /// <summary>
    /// Wraps an action without running it. The sound is started first because some actions, such as
    /// Lobby and Select, load a scene.
    /// </summary>
    private static Action Clicked(Action action) => () =>
    {
        Orrin.Utilities.ButtonClickSound();
        action();
    };

    /// <summary>
    /// Adds the click sound itself, so callers pass the bare action; passing one already wrapped in
    /// Clicked would play the sound twice.
    /// </summary>
    private static Button Btn(UiParent parent, string name, string label, Action action, Color color, Vector2 anchor, Vector2 size, Vector2 at, float textSize = UiTheme.ButtonTextSize) =>
        Ui.Button(parent, name, label, Clicked(action), color, textSize).At(anchor, size, at);

    /// <summary>
    /// Fills the UIManager's header, score, coin, wind and shot fields. The wind and shot readouts
    /// sit in boxes of their own, so each can be hidden together with its label while the rest of
    /// the bar stays.
    /// </summary>
    private static void Header(RectTransform root, UIManager ui)
    {
        var bar = Ui.Panel(root, "Header", new Vector2(0, 1), new Vector2(1, 1), Bar);
        // The anchors stretch the bar from the left edge to the right, so a width of 0 here means
        // no extra width, not an invisible bar. The offset of -30 on the next line is half the
        // height of 60 and brings the bar's top level with the screen's edge; change the two
        // together.
        bar.Rect().SizeDelta = new Vector2(0, 60);
        bar.Rect().AnchoredPosition = new Vector2(0, -30);
        // Keeps the bar from catching presses, as the player may start a drag anywhere.
        bar.RaycastTarget = false;
        ui.header = bar.SceneObject;
        ui.bestScore = Ui.Text(bar, "BestScore", "Best 0", 24, Gold, TextAlign.MiddleLeft).At(new Vector2(0, 0.5f), new Vector2(220, 50), new Vector2(24, 0));
        ui.coinsText = Ui.Text(bar, "Coins", "0", 24, Gold, TextAlign.MiddleLeft).At(new Vector2(0, 0.5f), new Vector2(140, 50), new Vector2(250, 0));
        Ui.Image(bar, "CoinIcon", TerrainArt.CoinIcon(), null).At(new Vector2(0, 0.5f), new Vector2(30, 30), new Vector2(220, 0));
        ui.score = Ui.Text(bar, "Score", "0", 40, Color.White).At(new Vector2(0.5f, 0.5f), new Vector2(200, 56));
        var scoreAnim = ui.score.SceneObject.AddComponent<Animator>();
        // A single pulse built from half a sine wave: the scale is 1 at t = 0, peaks at 1.35 at t
        // = 0.2 and is back at 1 by t = 0.4. After that it stays exactly 1, so the state can go on
        // running without distorting the number.
        scoreAnim.AddState("NewScore").Motion = (o, t) =>
        {
            float k = t < 0.4f ? 1 + 0.35f * MathF.Sin(t / 0.4f * MathF.PI) : 1;
            o.Transform.LocalScale = new Vector3(k, k, 1);
        };
        ui.scoreAnimator = scoreAnim;

        // Centred 250 to the right with a width of 260, the box spans 120 to 380 and so clears the
        // score, which reaches 100 to the right of the middle.
        var wind = Ui.Object(bar, "WindBox").At(new Vector2(0.5f, 0.5f), new Vector2(260, 50), new Vector2(250, 0));
        Ui.Text(wind, "WindText", "Calm", 22, Color.White).SceneObject.AddComponent<WindLabel>();
        ui.windBox = wind.SceneObject;
        var stroke = Ui.Object(bar, "StrokeBox").At(new Vector2(1, 0.5f), new Vector2(220, 50), new Vector2(-24, 0));
        Ui.Text(stroke, "StrokeLabel", "Shots", 24, UiTheme.MutedTextColor, TextAlign.MiddleLeft).At(new Vector2(0, 0.5f), new Vector2(100, 50), new Vector2(60, 0));
        ui.strokeRemainingText = Ui.Text(stroke, "StrokeRemaining", "5", 32, Color.White, TextAlign.MiddleRight).At(new Vector2(1, 0.5f), new Vector2(80, 50));
        ui.strokeBox = stroke.SceneObject;
    }

    /// <summary>
    /// Builds the widgets of both the start and the game-over state at once and hides none of them;
    /// which ones show is decided through the UIManager fields set here.
    /// </summary>
    private static void StartAndGameOver(RectTransform root, UIManager ui, GameManager gm)
    {
        var title = Ui.Panel(root, "Title", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        title.Rect().SizeDelta = new Vector2(640, 210);
        title.Rect().AnchoredPosition = new Vector2(0, 110);
        Ui.Text(title, "Name", "Hill Shot", 52, Color.White).At(new Vector2(0.5f, 1), new Vector2(600, 64), new Vector2(0, -44));
        Ui.Text(title, "HowTo", "Press anywhere, drag back and let go: the ball flies the other way, farther the longer the drag. " +
                "Sink it in the flagged hole; mind the wind. Grab coins on the way.", UiTheme.SmallTextSize, UiTheme.MutedTextColor)
            .At(new Vector2(0.5f, 1), new Vector2(580, 90), new Vector2(0, -130));
        ui.title = title.SceneObject;

        ui.playBtn = Btn(root, "PlayButton", "Play", ui.StartGame, UiTheme.Success, new Vector2(0.5f, 0.5f), new Vector2(240, 64), new Vector2(0, -40), 30).SceneObject;

        var over = Ui.Panel(root, "RestartBox", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        over.Rect().SizeDelta = new Vector2(460, 230);
        over.Rect().AnchoredPosition = new Vector2(0, 60);
        Ui.Text(over, "GameOver", "Game over", UiTheme.TitleSize, Color.White).At(new Vector2(0.5f, 1), new Vector2(420, 50), new Vector2(0, -36));
        // Left empty because RunResult writes the text every frame the box is live.
        Ui.Text(over, "Result", "", 26, Color.White).At(new Vector2(0.5f, 1), new Vector2(420, 40), new Vector2(0, -86)).SceneObject.AddComponent<RunResult>();
        Btn(over, "RestartButton", "Play again", ui.RestartGame, UiTheme.Success, new Vector2(0.5f, 0), new Vector2(240, 60), new Vector2(0, 26), 28);
        // The field receives the whole box, not just the button, so switching it also switches the
        // heading and the result line.
        ui.restartBtn = over.SceneObject;
        // The badge is a child of the screen and not of the box, so it can be shown only for runs
        // that earn it. The box's top edge is at 60 + 115 = 175 and the badge starts at 196 - 20 =
        // 176, just above it.
        var badge = Ui.Text(root, "NewBestScore", "New best!", 30, Gold).At(new Vector2(0.5f, 0.5f), new Vector2(300, 40), new Vector2(0, 196));
        ui.newBestScore = badge.SceneObject;
    }

    /// <summary>
    /// Lays the buttons out from a table whose order is their order from left to right. The row
    /// object goes to the UIManager, so the whole menu can be switched at once.
    /// </summary>
    private static void MenuButtons(RectTransform root, UIManager ui, TestScript tests, UIScreenController controller)
    {
        var row = Ui.Object(root, "MenuButtons").At(new Vector2(0.5f, 0), new Vector2(1240, 60), new Vector2(0, 80));
        ui.menuButtons = row.SceneObject;
        var items = new (string name, string label, Action action, Color color)[]
        {
            ("SettingsButton", "Settings", ui.ShowSettingsUI, UiTheme.Secondary),
            ("DailyRewardButton", "Daily reward", ui.GrabDailyReward, UiTheme.Accent),
            ("CoinsVideoButton", "Coins for a video", tests.ShowRewardedAdToEarnCoins, UiTheme.Accent),
            ("CharactersButton", "Characters", () => controller.Show(CharactersId), UiTheme.Secondary),
            ("AchievementsButton", "Achievements", ui.ShowAchievementsUI, UiTheme.Secondary),
            ("LeaderboardButton", "Leaderboard", ui.ShowLeaderboardUI, UiTheme.Secondary),
            ("RateButton", "Rate", ui.RateApp, UiTheme.Secondary),
            ("LobbyButton", "Lobby", BackToLobby.Leave, UiTheme.Secondary),
        };
        // Centres the row around 0: with 8 items the step is 154, the first button is at -7 * 154
        // / 2 = -539 and the last at +539. The buttons take 8 * 148 + 7 * 6 = 1226 of the row's
        // 1240, so a ninth needs narrower buttons or a wider row.
        float w = 148, gap = 6, x0 = -(items.Length - 1) * (w + gap) / 2;
        for (int i = 0; i < items.Length; i++)
        {
            var b = Btn(row, items[i].name, items[i].label, items[i].action, items[i].color, new Vector2(0.5f, 0.5f), new Vector2(w, 52), new Vector2(x0 + i * (w + gap), 0), 18);
            // This button and the daily reward one are found by name, so renaming either in the
            // table without changing the check leaves its UIManager field unset.
            if (items[i].name == "LeaderboardButton") ui.leaderboardBtn = b.SceneObject;
            if (items[i].name == "DailyRewardButton") ui.dailyRewardText = b.Label;
        }
    }

    /// <summary>
    /// Returns the full-screen shade rather than the panel on it, so hiding the result removes
    /// both. The shade remains a pointer target, which keeps presses off the controls behind it.
    /// </summary>
    private static SceneObject Settings(RectTransform root, UIManager ui)
    {
        var shade = Ui.Image(root, "SettingsUI", null, Color.FromHex("#00000090"));
        shade.Rect().Fill();
        var panel = Ui.Panel(shade, "SettingsPanel", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        panel.Rect().SizeDelta = new Vector2(460, 330);
        Ui.Text(panel, "Heading", "Settings", UiTheme.TitleSize, Color.White).At(new Vector2(0.5f, 1), new Vector2(400, 50), new Vector2(0, -36));
        // The on and off buttons of each setting share one position and one toggle method, and the
        // caption names the present state. Only one of a pair should be active at a time, and the
        // UIManager gets all four objects to arrange that.
        ui.soundOnBtn = Btn(panel, "SoundOnButton", "Sound: on", ui.ToggleSound, UiTheme.Success, new Vector2(0.5f, 0.5f), new Vector2(300, 56), new Vector2(0, 40)).SceneObject;
        ui.soundOffBtn = Btn(panel, "SoundOffButton", "Sound: off", ui.ToggleSound, UiTheme.Danger, new Vector2(0.5f, 0.5f), new Vector2(300, 56), new Vector2(0, 40)).SceneObject;
        ui.musicOnBtn = Btn(panel, "MusicOnButton", "Music: on", ui.ToggleMusic, UiTheme.Success, new Vector2(0.5f, 0.5f), new Vector2(300, 56), new Vector2(0, -30)).SceneObject;
        ui.musicOffBtn = Btn(panel, "MusicOffButton", "Music: off", ui.ToggleMusic, UiTheme.Danger, new Vector2(0.5f, 0.5f), new Vector2(300, 56), new Vector2(0, -30)).SceneObject;
        Btn(panel, "CloseSettingsButton", "Close", ui.HideSettingsUI, UiTheme.Secondary, new Vector2(0.5f, 0), new Vector2(200, 50), new Vector2(0, 28));
        return shade.SceneObject;
    }

    /// <summary>
    /// Has no shade behind it, unlike the settings and reward panels, so the rest of the screen
    /// stays usable while it is open at the right side.
    /// </summary>
    private static SceneObject Share(RectTransform root, UIManager ui)
    {
        var panel = Ui.Panel(root, "ShareUI", new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        panel.Rect().SizeDelta = new Vector2(260, 330); // Close under the last button, not over it
        panel.Rect().AnchoredPosition = new Vector2(-150, 40);
        var share = panel.SceneObject.AddComponent<ShareUIController>();
        share.messageText = Ui.Text(panel, "ShareMessage", "Share your run", 20, Color.White).At(new Vector2(0.5f, 1), new Vector2(240, 50), new Vector2(0, -34));
        Btn(panel, "ShareRunButton", "Share run", share.ShareRun, UiTheme.Accent, new Vector2(0.5f, 1), new Vector2(210, 48), new Vector2(0, -94), 20);
        Btn(panel, "ShareLinkButton", "Share link", share.ShareLink, UiTheme.Accent, new Vector2(0.5f, 1), new Vector2(210, 48), new Vector2(0, -150), 20);
        // The controller gets this button's object as well, so it can switch the screenshot choice
        // separately from the other two.
        share.screenshotButton = Btn(panel, "ShareScreenshotButton", "Share screenshot", share.ShareScreenshot, UiTheme.Accent, new Vector2(0.5f, 1), new Vector2(210, 48), new Vector2(0, -206), 20).SceneObject;
        Btn(panel, "CloseShareButton", "Close", ui.HideShareUI, UiTheme.Secondary, new Vector2(0.5f, 0), new Vector2(150, 40), new Vector2(0, 14), 18);
        ui.shareUIController = share;
        // Lives on an object of its own, outside the panel, so hiding the panel does not switch it
        // off.
        new SceneObject("ScreenshotSharer").AddComponent<ScreenshotSharer>();
        return panel.SceneObject;
    }

    /// <summary>
    /// Besides the panel, this creates the daily reward and ad objects. They are not children of
    /// the shade, so they stay active while the reward panel is hidden.
    /// </summary>
    private static SceneObject Reward(RectTransform root, UIManager ui)
    {
        var shade = Ui.Image(root, "RewardUI", null, Color.FromHex("#00000090"));
        shade.Rect().Fill();
        var panel = Ui.Panel(shade, "RewardPanel", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        panel.Rect().SizeDelta = new Vector2(420, 300);
        Ui.Text(panel, "Heading", "Reward", UiTheme.TitleSize, Color.White).At(new Vector2(0.5f, 1), new Vector2(380, 50), new Vector2(0, -36));
        Ui.Image(panel, "RewardCoin", TerrainArt.CoinIcon(), null).At(new Vector2(0.5f, 0.5f), new Vector2(56, 56), new Vector2(-80, 20));
        var reward = shade.SceneObject.AddComponent<RewardUIController>();
        reward.rewardText = Ui.Text(panel, "RewardAmount", "+0", 52, Gold, TextAlign.MiddleLeft).At(new Vector2(0.5f, 0.5f), new Vector2(180, 70), new Vector2(40, 20));
        reward.balanceText = Ui.Text(panel, "Balance", "", 22, UiTheme.MutedTextColor).At(new Vector2(0.5f, 0.5f), new Vector2(380, 30), new Vector2(0, -36));
        Btn(panel, "CloseRewardButton", "Collect", ui.HideRewardUI, UiTheme.Success, new Vector2(0.5f, 0), new Vector2(200, 52), new Vector2(0, 28));
        var daily = new SceneObject("DailyRewardController").AddComponent<DailyRewardController>();
        _ = daily;
        var ads = new SceneObject("AdDisplayer").AddComponent<AdDisplayer>();
        ads.rewardedCoins = 25;
        // The instance is static and may already exist when the scene is built again, so a second
        // manager is made only if there is none.
        if (Tarn.AdsManagerTarn.instance is null) new SceneObject("AdsManagerTarn").AddComponent<Tarn.AdsManagerTarn>();
        return shade.SceneObject;
    }

    /// <summary>
    /// The panel has no refresh of its own: the text is written when the BoardPanel hook is called
    /// with a result, and stays as it was until the next call.
    /// </summary>
    private static SceneObject Leaderboard(RectTransform root)
    {
        var shade = Ui.Image(root, "LeaderboardUI", null, Color.FromHex("#00000090"));
        shade.Rect().Fill();
        var panel = Ui.Panel(shade, "LeaderboardPanel", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        panel.Rect().SizeDelta = new Vector2(520, 520);
        Ui.Text(panel, "Heading", "Best runs", UiTheme.TitleSize, Color.White).At(new Vector2(0.5f, 1), new Vector2(480, 50), new Vector2(0, -36));
        var lines = Ui.Text(panel, "Lines", "", 20, Color.White, TextAlign.UpperLeft).At(new Vector2(0.5f, 1), new Vector2(440, 360), new Vector2(0, -250));
        var me = Ui.Text(panel, "Me", "", 20, Gold).At(new Vector2(0.5f, 0), new Vector2(480, 30), new Vector2(0, 90));
        Btn(panel, "CloseLeaderboardButton", "Close", () => shade.SceneObject.SetActive(false), UiTheme.Secondary, new Vector2(0.5f, 0), new Vector2(180, 48), new Vector2(0, 30));
        // Writes both texts before switching the panel on, so an earlier result is never shown
        // first.
        TerrainServices.BoardPanel = top =>
        {
            // Shows at most 12 entries, in the order they arrive. The rank is padded to three
            // places so the names line up roughly, and rank 3 gives "  3.  Name  42". The
            // invariant culture keeps the score's format the same on every system.
            lines.Value = top.Entries.Count == 0 ? "No runs yet." :
                string.Join("\n", top.Entries.Take(12).Select(e => $"{e.Rank,3}.  {e.Name}  {e.Score.ToString(CultureInfo.InvariantCulture)}"));
            // Matches only when there is an own entry with both a rank and a score, for example
            // "You: #4 with 17". If the entry or either value is null, the second text is used.
            me.Value = top.Me is { Rank: { } r, Score: { } s } ? $"You: #{r} with {s}" : "You are not on the board yet.";
            shade.SceneObject.SetActive(true);
        };
        // Hidden here because the panel is not handed to the UIManager, which therefore cannot
        // hide it at the start.
        shade.SceneObject.SetActive(false);
        return shade.SceneObject;
    }

    /// <summary>
    /// The screen has two halves: the bar, texts and buttons on the canvas, and the carousel of
    /// sprites in the world under the camera. The screen controller knows only the first, so the
    /// handler near the end keeps the second in step with it.
    /// </summary>
    private static (UIScreen screen, CharacterScroller scroller) CharacterScreen(Canvas canvas, Camera camera, UIScreenController controller)
    {
        var screen = Screen(canvas, CharactersId);
        var root = screen.SceneObject.Rect();
        var top = Ui.Panel(root, "CharactersBar", new Vector2(0, 1), new Vector2(1, 1), Bar);
        top.Rect().SizeDelta = new Vector2(0, 60);
        top.Rect().AnchoredPosition = new Vector2(0, -30);
        Ui.Text(top, "Heading", "Characters", 32, Color.White).At(new Vector2(0.5f, 0.5f), new Vector2(400, 50));
        Ui.Image(top, "CoinIcon", TerrainArt.CoinIcon(), null).At(new Vector2(1, 0.5f), new Vector2(30, 30), new Vector2(-124, 0));
        var coins = Ui.Text(top, "TotalCoins", "0", 26, Gold, TextAlign.MiddleLeft).At(new Vector2(1, 0.5f), new Vector2(90, 50), new Vector2(-24, 0));
        Ui.Text(top, "Hint", "Drag sideways or press the arrow keys", 18, Color.FromHex("#C9D1DC"), TextAlign.MiddleLeft)
            .At(new Vector2(0, 0.5f), new Vector2(380, 50), new Vector2(24, 0));
        var name = Ui.Text(root, "CharacterName", "", 34, Color.White).At(new Vector2(0.5f, 0.5f), new Vector2(400, 50), new Vector2(0, -150));
        var priceImg = Ui.Image(root, "PriceIcon", TerrainArt.CoinIcon(), null).At(new Vector2(0.5f, 0.5f), new Vector2(30, 30), new Vector2(-40, -196));
        var price = Ui.Text(root, "Price", "", 28, Gold, TextAlign.MiddleLeft).At(new Vector2(0.5f, 0.5f), new Vector2(120, 40), new Vector2(40, -196));

        // As a child of the camera the carousel stays in view wherever the course has scrolled to.
        // It sits 1.5 above the middle, leaving room for the name, price and buttons below.
        var holder = SceneObject.CreateChild(camera.Transform, "Carousel", new Vector3(0, 1.5f, 12));
        // A veil over the course behind the carousel, so the characters stand out from the hills and coins.
        var veil = SceneObject.CreateChild(holder.Transform, "Veil", new Vector3(0, -1.5f, 1)).AddComponent<SpriteRenderer>();
        // Both gradient colours are the same, which gives a plain tile to stretch. The veil's
        // offset of -1.5 cancels the carousel's 1.5, so it is centred on the view, and its height
        // of 40 is twice the view's 20.
        veil.Sprite = SpriteFactory.Gradient(4, 4, Color.FromHex("#101824C0"), Color.FromHex("#101824C0"));
        veil.DrawMode = SpriteDrawMode.Sliced;
        veil.Size = new Vector2(80, 40);
        // Must stay between the course and the characters: the ball draws at 10, the aiming arrow
        // at 20 and the wind indicator at 30, while the character models draw at 60.
        veil.SortingOrder = 55;
        var scroller = holder.AddComponent<CharacterScroller>();
        scroller.characterSpace = 4.5f;
        scroller.moveForwardAmount = 0.5f;
        scroller.originalScale = new Vector3(2.2f, 2.2f, 1);
        scroller.centerPoint = Vector3.Zero;
        // The count and the factory on the next line must describe the same catalogue, because
        // Model indexes it directly and an index past the end throws.
        scroller.characterCount = TerrainCharacters.Catalogue.Length;
        scroller.createModel = TerrainCharacters.Model;
        scroller.totalCoins = coins;
        scroller.priceText = price;
        scroller.priceImg = priceImg.SceneObject;
        scroller.nameText = name;
        var buttons = new Vector2(0.5f, 0);
        // Unlock, Select and the locked button share one spot, so the scroller has to show just
        // the one that suits the character in the centre.
        scroller.unlockButton = Btn(root, "UnlockButton", "Unlock", scroller.UnlockButton, UiTheme.Success, buttons, new Vector2(220, 58), new Vector2(-120, 60)).SceneObject;
        scroller.selectButon = Btn(root, "SelectButton", "Select", scroller.SelectButton, UiTheme.Accent, buttons, new Vector2(220, 58), new Vector2(-120, 60)).SceneObject;
        // Its action is empty, so a press only makes the click sound; the caption tells the player
        // why the character cannot be had yet.
        var locked = Btn(root, "LockButton", "Need more coins", () => { }, UiTheme.DisabledColor, buttons, new Vector2(220, 58), new Vector2(-120, 60), 20);
        scroller.lockButton = locked.SceneObject;
        Btn(root, "CharactersBackButton", "Back", () => controller.Show(UIScreenController.MainScreenId, back: true), UiTheme.Secondary, buttons, new Vector2(180, 58), new Vector2(120, 60));
        // The choice is worn by the ball of the next run: Select restarts the scene.
        scroller.exit = () => Device.Current.Scenes.LoadScene(TerrainScene.Name);

        holder.SetActive(false);
        // Runs on every screen change and compares only the target, so it covers both entering the
        // characters screen and leaving it by any route.
        controller.OnSwitchingScreens += (_, to, _) =>
        {
            bool shown = to == CharactersId;
            holder.SetActive(shown);
            // Stops the ball from taking a sideways drag on the carousel as a shot. The handler
            // only switches the ball off; leaving the screen does not switch it on again here.
            if (GameManager.Instance?.playerController is { } ball && shown) ball.Enabled = false;
        };
        return (screen, scroller);
    }

    private static AchievementsScreen AchievementsList(Canvas canvas, UIScreenController controller)
    {
        var screen = Screen<AchievementsScreen>(canvas, AchievementsScreen.Id);
        var root = screen.SceneObject.Rect();
        var shade = Ui.Panel(root, "AchievementsPanel", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        shade.Rect().SizeDelta = new Vector2(640, 600);
        Ui.Text(shade, "Heading", "Achievements", UiTheme.TitleSize, Color.White).At(new Vector2(0.5f, 1), new Vector2(600, 50), new Vector2(0, -34));
        screen.statusText = Ui.Text(shade, "Status", "", 18, UiTheme.MutedTextColor).At(new Vector2(0.5f, 1), new Vector2(600, 28), new Vector2(0, -70));
        // Ten rows match the ten achievements that TerrainScene registers; raising one number
        // means raising the other. They run from y = -112 to -112 - 9 * 40 = -472, which leaves
        // room for the Back button in the 600-high panel.
        for (int i = 0; i < 10; i++)
        {
            float y = -112 - i * 40;
            var n = Ui.Text(shade, $"Name{i}", "", 22, Color.White, TextAlign.MiddleLeft).At(new Vector2(0.5f, 1), new Vector2(360, 36), new Vector2(-110, y));
            var s = Ui.Text(shade, $"State{i}", "", 22, Color.White, TextAlign.MiddleRight).At(new Vector2(0.5f, 1), new Vector2(200, 36), new Vector2(190, y));
            // The rows are added from top to bottom, so an index into the list is also the
            // position on the screen.
            screen.rows.Add((n, s));
        }
        Btn(shade, "AchievementsBackButton", "Back", () => controller.Show(UIScreenController.MainScreenId, back: true), UiTheme.Secondary, new Vector2(0.5f, 0), new Vector2(180, 50), new Vector2(0, 26));
        return screen;
    }

    /// <summary>
    /// The title, message and button captions start empty and are handed to the alert, which
    /// supplies the words when it is shown. The same box can thus ask different questions.
    /// </summary>
    private static NativeAlert ExitDialog()
    {
        var canvas = Ui.Canvas("DialogCanvas", sortOrder: 50);
        var shade = Ui.Image(canvas, "ExitDialog", null, Color.FromHex("#000000A0"));
        shade.Rect().Fill();
        var alert = shade.SceneObject.AddComponent<NativeAlert>();
        var panel = Ui.Panel(shade, "DialogPanel", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        panel.Rect().SizeDelta = new Vector2(480, 240);
        alert.titleText = Ui.Text(panel, "DialogTitle", "", UiTheme.TitleSize, Color.White).At(new Vector2(0.5f, 1), new Vector2(440, 50), new Vector2(0, -36));
        alert.messageText = Ui.Text(panel, "DialogMessage", "", 24, UiTheme.TextColor).At(new Vector2(0.5f, 1), new Vector2(440, 40), new Vector2(0, -100));
        // The number passed to Press identifies the button: 0 for the first and 1 for the second.
        // It must agree with firstText and secondText below, or the captions would no longer match
        // the answers.
        var yes = Ui.Button(panel, "DialogYesButton", "", Clicked(() => alert.Press(0)), UiTheme.Danger).At(new Vector2(0.5f, 0), new Vector2(180, 56), new Vector2(-100, 30));
        var no = Ui.Button(panel, "DialogNoButton", "", Clicked(() => alert.Press(1)), UiTheme.Secondary).At(new Vector2(0.5f, 0), new Vector2(180, 56), new Vector2(100, 30));
        alert.firstText = yes.Label;
        alert.secondText = no.Label;
        alert.box = shade.SceneObject;
        shade.SceneObject.SetActive(false);
        return alert;
    }
}

/// <summary>The wind in words for the game bar.</summary>
internal sealed class WindLabel : Component
{
    /// <summary>
    /// Has to sit on the same object as the Text it writes. While the Text or the game manager is
    /// missing it leaves the old words in place.
    /// </summary>
    protected override void OnFrame()
    {
        if (GetComponent<Text>() is not { } t || GameManager.Instance is not { } gm) return;
        // The sign gives the direction and the absolute value the strength, so 1.8 reads "Wind 1.8
        // to the left" and -0.6 reads "Wind 0.6 to the right". Positive means left here, which is
        // easy to reverse by mistake.
        t.Value = gm.windForce == 0 ? "Calm" : $"Wind {MathF.Abs(gm.windForce):0.0} {(gm.windForce > 0 ? "to the left" : "to the right")}";
    }
}

/// <summary>The run's score and the best on the game-over box.</summary>
internal sealed class RunResult : Component
{
    /// <summary>
    /// Reads the score service each frame instead of being told of changes, so the line is right
    /// whenever the box appears, for example "Score 7   Best 12". Without a Text or a score service
    /// nothing is written.
    /// </summary>
    protected override void OnFrame()
    {
        if (GetComponent<Text>() is { } t && ScoreManager.Instance is { } s) t.Value = $"Score {s.Score}   Best {s.HighScore}";
    }
}
