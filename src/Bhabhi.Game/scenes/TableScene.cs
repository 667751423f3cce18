using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Cards;
using Bhabhi.Game.Scenes.Table;
using Cardgame;

namespace Bhabhi.Game.Scenes;

/// <summary>
/// Builds the card table: its manager, screens, hand, trick slots and the seat template. Every
/// reference and tuning value the manager reads is set here.
/// </summary>
public static class TableScene
{
    public const int HandButtons = Bhabhi.Game.Table.TableConstants.HandSize;

    public static void Build(Device device, Scene scene)
    {
        // The table reads every card from the catalogue; a device that starts here still has one.
        if (CardManager.instance is null) CardCatalogueScene.CreateHolder(device);
        var bullet = device.Templates.Register(Bhabhi.Game.Scenes.Table.Avatar.BulletTemplate.Create());
        var seatTemplate = device.Templates.Register(SeatTemplate.Create(bullet));

        var sceneCam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        sceneCam.Transform.Position = new Vector3(0, 0, -10);
        sceneCam.AddComponent<Camera>().BackgroundColor = TableArt.Backdrop;
        var canvas = Ui.Canvas("TableCanvas");
        canvas.ShrinkToFit = true; // trick cards and name plates keep apart at 800x600 and 1000x400 too
        // The backdrop leaves the avatars' strip along the top uncovered.
        Ui.Panel(canvas, "Backdrop", Vector2.Zero, new Vector2(1, Bhabhi.Game.Avatar.AvatarArena.StripBottom), TableArt.Backdrop, 0).RaycastTarget = false;

        var emptySlot = TableArt.EmptySlot;
        var board = TableBoard.Build(canvas, emptySlot);
        var hud = TableHud.Build(canvas);

        // The chat field lies on the felt under every sheet and panel (and under the screen parts
        // a family puts after the hand): a sheet that comes up over it (the final scores, the
        // duel's cards and result) is never cut by it.
        ChatBox.Build(canvas);

        // The hand: 13 fixed buttons, and the buttons of taken cards after them, wrapping as it grows.
        var handArea = Ui.Grid(canvas, "Hand", TableBoard.SlotSize, new Vector2(6, 6)).Anchors(new Vector2(0, 0), new Vector2(1, 0.235f), 10);
        handArea.ChildAlignment = TextAlign.MiddleCenter;
        var fitter = handArea.SceneObject.AddComponent<HandFitter>();
        fitter.Grid = handArea;
        handArea.SceneObject.AddComponent<HandOrder>(); // sorted on screen only
        var hand = new List<Image>();
        for (int i = 0; i < HandButtons; i++)
            hand.Add(HandCard.Create(handArea, $"Card{i}").SceneObject.GetComponent<Image>()!);

        // A watcher has no hand: where it would lie, the watcher reads that it watches.
        WatcherBar.Build(canvas);

        var debug = DebugTexts(canvas);
        var gameOver = TablePanels.GameOverPanel(canvas);
        var score = TablePanels.ScoreScreen(canvas);
        var waiting = TablePanels.WaitingPanel(canvas);

        var managerObject = new SceneObject("GameManager");
        // The referee's messages about the whole table come through the manager's scene view.
        managerObject.AddComponent<Bhabhi.Network.NetworkView>().SceneViewId = global::Bhabhi.Rules.Wire.TableWire.TableViewId;
        var gm = managerObject.AddComponent<GameManager>();
        gm.canvas = waiting.Panel;
        gm._spawnPlayerButtonText = waiting.Caption;
        gm._waitingText = waiting.WaitingText;
        gm.sceneCam = sceneCam;
        gm.playerPrefab = seatTemplate;
        gm.playerPrefabPosition = SeatTemplate.Position;
        gm.feedbox = hud.Feed;
        gm.feedText_Prefab = TableHud.FeedLine(hud.Feed);
        gm.GameOverScreen = gameOver;
        gm._playerCards = hand;
        gm._FourCardsToShow = board.Slots;
        gm._FourPlayerNamesToShow = board.Names;
        gm._FourPlayerBidsToShow = board.Counts;
        gm._FourPlayerHighlighterToShow = board.Highlighters;
        gm._defaultSprite = emptySlot;
        var trickView = TrickView.Build(board, gm, emptySlot); // the finished trick lingers on the picture only
        AwayPlates.Build(board); // over the trick on its way to a plate
        gm._winningUI = board.WinnerCaption;
        gm._scoreScreenController = score;
        CardCountSheet.Attach(canvas, score, gm, trickView);
        gm._leftCardObject = handArea.SceneObject;
        gm.ImageObjectForCards = HandCard.Template(handArea.SceneObject);
        gm.ImageObjectForCardsParent = handArea.SceneObject;
        gm._localPlayerName = debug.local;
        gm._opppnentPlayerName = debug.opponent;
        gm._playersInsideRoomNames = debug.players;
        gm._playersCardsInsideRoomNames = debug.playersCards;
        gm._playerCardsInsideRoomNames = debug.deck;
        gm.FeedSeconds = 3f;
        gm.RestartSeconds = 25;

        gm.GameNameText = hud.GameName;
        hud.GameName.Value = Bhabhi.Game.Table.TableFamilies.DisplayName(gm.Family.Key)
            + (gm.Family is Bhabhi.Game.Rules.Bhabhi.BhabhiFamily { Classic: true } ? " (" + global::Bhabhi.Rules.Bhabhi.ClassicRule.RuleName + ")" : "");
        hud.RoomName.Value = Bhabhi.Network.Net.CurrentRoom?.Name ?? "";

        // The room's family adds its own screen parts last, over the shared ones.
        Bhabhi.Game.Scenes.Table.Avatar.AvatarStrip.Build(device, sceneCam, gm);

        var screen = new TableScreen(device, canvas, board, hud, handArea.SceneObject, gm) { TrickView = trickView };
        gm.Family.BuildScreen(screen);

        // Over every sheet: how the game ended.
        ResultBanner.Build(canvas, gm, trickView);

        // Presence: the idle warning and the roster (drawn over the rest while Tab is held).
        IdleWarning.Build(canvas);
        (var roster, gm.cpCanvas) = RosterPanel.Build(canvas);
        gm.cp = roster.SceneObject;

        // Leaving is always within reach: the top bar's button and the leave panel over every
        // other panel (the waiting panel covered both, and Escape's panel opened behind it).
        TableHud.LeaveButton(canvas);
        (gm.LeaveScreen, gm.LeaveNote) = TablePanels.LeavePanel(canvas);
        var leftTable = TablePanels.LeftTablePanel(canvas);
        gm.LeftTableNotice = leftTable.Panel;
        gm.LeftTableText = leftTable.Line;
    }

    /// <summary>Texts the table keeps up to date for diagnosis and for the duel; not shown at the Bhabhi table.</summary>
    private static (Text local, Text opponent, Text players, Text playersCards, Text deck) DebugTexts(UiParent parent)
    {
        var panel = Ui.Object(parent, "Diagnostics");
        var texts = (
            Ui.Text(panel, "LocalPlayerName", "", UiTheme.SmallTextSize),
            Ui.Text(panel, "OpponentPlayerName", "", UiTheme.SmallTextSize),
            Ui.Text(panel, "PlayersInsideRoomNames", "", UiTheme.SmallTextSize),
            Ui.Text(panel, "PlayersCardsInsideRoomNames", "", UiTheme.SmallTextSize),
            Ui.Text(panel, "DeckCards", "", UiTheme.SmallTextSize));
        panel.SceneObject.SetActive(false);
        return texts;
    }
}
