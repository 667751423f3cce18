/*
 * Composes the lobby entirely in code when the scene is loaded. Build makes one canvas and one
 * MenuManager, then passes both to a helper for each screen; a helper creates its widgets, points
 * their events at the menu's handlers and stores in the menu's fields the widgets it has to reach
 * later. Nothing here decides which screen shows, so the menu's fields are the only link between
 * layout and behaviour. The room screen has to exist before the leaderboard and replay parts,
 * which attach to it. Room rows are not built with the screen: a registered template describes
 * them and RoomListing receives it.
 */
using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Cards;
using Bhabhi.Game.Lobby;
using Bhabhi.Game.Scenes.Art;
using Tarn;

using Bhabhi.Game.Table;

namespace Bhabhi.Game.Scenes;

/// <summary>
/// Builds the lobby: the card catalogue holder and the advertisement manager (both survive scene
/// loads), the "Connecting..." panel, the nick-name screen and the room screen with its room
/// list, all centred below the banner strip, and the controller that drives them.
/// </summary>
public static class LobbyScene
{
    public const string RowTemplateName = "RoomNamePrefab";

    private static readonly Color Felt = Color.FromHex("#0E3B2C");
    private static readonly Color Warning = Color.FromHex("#FF9A8A");
    /// <summary>
    /// Offsets from this anchor run right and down, so y values are negative: a label at -84 sits
    /// above its field at -116.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0, 1);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static void Build(Device device, Scene scene)
    {
        // Runs on each lobby load; a second holder removes itself, so coming back from a table
        // adds no second catalogue. The returned object may be that removed copy, which is why it
        // is not kept.
        CardCatalogueScene.CreateHolder(device);
        new SceneObject("AdsManager").AddComponent<AdsManagerTarn>();
        LostConnectionScreen.Build(); // survives scene loads; the copy of a reloaded lobby removes itself

        var canvas = Ui.Canvas("LobbyCanvas");
        var background = Ui.Image(canvas, "Background", null, Felt);
        // The picture is decoration and must not take pointer hits.
        background.RaycastTarget = false;
        Ui.Text(canvas, "Title", "Bhabhi", 52, Color.White).At(new Vector2(0.5f, 1), new Vector2(300, 64), new Vector2(0, -66));
        TitleCards(canvas);
        Ui.Text(canvas, "Subtitle", "Four players. One table. Don't be the last one holding cards.", 22, UiTheme.MutedTextColor)
            .At(new Vector2(0.5f, 1), new Vector2(900, 32), new Vector2(0, -128));

        var menu = new SceneObject("MenuManager").AddComponent<MenuManager>();
        BuildConnecting(canvas, menu);
        BuildNameScreen(canvas, menu);
        // Sets menu.ConnectScreen, which the next two calls read; moved below them, the replay
        // panel's line would fail on null.
        BuildRoomScreen(device, canvas, menu);
        LeaderboardScene.Build(canvas, menu.ConnectScreen);
        Replay.ReplaysPanel.Build(menu.ConnectScreen!.Rect(), canvas);
    }

    /// <summary>The four Aces, two on each side of the title.</summary>
    private static void TitleCards(Canvas canvas)
    {
        // Card ids in screen order from left to right: spades, hearts (0), diamonds (26), clubs
        // (13). This array and the offsets are read by the same index, so they must keep the same
        // length.
        int[] aces = [TableConstants.AceOfSpades, 0, 26, 13];
        // Horizontal distances from the canvas centre. Neighbours on one side are 50 apart and a
        // card is 46 wide, which leaves a gap of 4.
        float[] offsets = [-174, -124, 124, 174];
        for (int i = 0; i < aces.Length; i++)
        {
            var card = Ui.Image(canvas, $"TitleCard{i}", CardArt.Sprite(CardCatalogueScene.Face(aces[i])));
            card.At(new Vector2(0.5f, 1), new Vector2(46, 64), new Vector2(offsets[i], -66));
            card.RaycastTarget = false;
        }
    }

    private static void BuildConnecting(Canvas canvas, MenuManager menu)
    {
        var panel = Ui.Panel(canvas, "ConnectingScreen", Centre, Centre);
        panel.Rect().SizeDelta = new Vector2(620, 150);
        panel.Rect().AnchoredPosition = new Vector2(0, -30);
        menu.ConnectingScreen = panel.SceneObject;
        menu.ConnectingStatusText = Ui.Text(panel, "Status", MenuManager.ConnectingText, 34);
        menu.ConnectingStatusText.Rect().Stretch(24);
        // The menu can put other status lines in this text, so its size adapts instead of being
        // fixed for the first caption.
        menu.ConnectingStatusText.AutoSize = true;
    }

    private static void BuildNameScreen(Canvas canvas, MenuManager menu)
    {
        var panel = Ui.Panel(canvas, "UserNameScreen", Centre, Centre);
        panel.Rect().SizeDelta = new Vector2(620, 330);
        panel.Rect().AnchoredPosition = new Vector2(0, -40);
        menu.UserNameScreen = panel.SceneObject;

        Ui.Text(panel, "Heading", "Choose your nick name", UiTheme.TitleSize).At(new Vector2(0.5f, 1), new Vector2(560, 50), new Vector2(0, -28));
        Ui.Text(panel, "Hint", "At least 2 characters. The others at the table will see it.", UiTheme.SmallTextSize, UiTheme.MutedTextColor)
            .At(new Vector2(0.5f, 1), new Vector2(560, 30), new Vector2(0, -84));

        // Only the upper limit of 20 characters is set here; the minimum named in the hint is left
        // to the menu's handlers.
        var input = Ui.TextInput(panel, "UserNameInput", "Your nick name", characterLimit: 20).At(Centre, new Vector2(480, 56), new Vector2(0, -2));
        // Both listeners drop the text they are given, so the menu has to read it from
        // UserNameInput, assigned just below. Enter runs the same handler as the Continue button.
        input.OnValueChanged.AddListener(_ => menu.OnNameField_Changed());
        input.OnSubmit.AddListener(_ => menu.OnClick_CreateNameBtn());
        menu.UserNameInput = input;

        var confirm = Ui.Button(panel, "CreateUserNameButton", "Continue", menu.OnClick_CreateNameBtn)
            .At(new Vector2(0.5f, 0), new Vector2(240, 56), new Vector2(0, 56));
        menu.CreateUserNameButton = confirm.SceneObject;
        // Back from a table: the same name and the same room again, in one click.
        var again = Ui.Button(panel, "PlayAgainButton", "Play again", menu.OnClick_PlayAgain, UiTheme.Success)
            .At(new Vector2(0.5f, 0), new Vector2(240, 56), new Vector2(130, 56));
        menu.PlayAgainButton = again;
        // Hidden at first. It spans 10 to 250 from the panel's centre while Continue, as placed
        // here, spans -120 to 120, so showing both side by side also means moving Continue left.
        again.SceneObject.SetActive(false);
        Ui.Text(panel, "EnterHint", "Press Enter to continue", 18, UiTheme.MutedTextColor)
            .At(new Vector2(0.5f, 0), new Vector2(560, 26), new Vector2(0, 18));

        // Under the panel: the single-player terrain game, which needs no name and no room.
        Ui.Button(panel, "PlaySoloButton", "Play solo: Hill shot", () => Device.Current.Scenes.LoadScene(GameScenes.TerrainName), UiTheme.Secondary)
            .At(new Vector2(0.5f, 0), new Vector2(300, 52), new Vector2(0, -76));
    }

    private static void BuildRoomScreen(Device device, Canvas canvas, MenuManager menu)
    {
        var panel = Ui.Panel(canvas, "ConnectScreen", Centre, Centre);
        // The columns follow from this width of 1120: the left one runs from 36 to 536, the
        // divider stands at 572, and the list runs from 604 to 1084, leaving 36 at the right edge.
        // Change one and the others need to follow.
        panel.Rect().SizeDelta = new Vector2(1120, 520);
        panel.Rect().AnchoredPosition = new Vector2(0, -80);
        menu.ConnectScreen = panel.SceneObject;

        // Left: who is playing, create, join, and why the last attempt was refused.
        menu.PlayingAsText = Ui.Text(panel, "PlayingAs", "", 28, Color.White, TextAlign.MiddleLeft)
            .At(TopLeft, new Vector2(500, 40), new Vector2(36, -26));
        Label(panel, "CreateLabel", "Create a new room", -84);
        var chooser = Ui.Button(panel, "GameChooserButton", "", menu.OnClick_NextGame, UiTheme.Secondary, UiTheme.SmallTextSize)
            .At(TopLeft, new Vector2(210, 32), new Vector2(326, -76));
        menu.GameChooserButton = chooser.SceneObject;
        menu.GameChooserText = chooser.Label;
        // The chooser was created with an empty caption. This comes after the button and its text
        // are handed over, and it passes the menu's own current choice back, so no choice is
        // changed.
        menu.ChooseGame(menu.ChosenGame, menu.ChosenRule);
        menu.CreateRoomInput = Field(panel, "CreateRoomInput", "Room name", -116, menu.Onclick_CreateRoom);
        menu.CreateRoomButton = Ui.Button(panel, "CreateRoomButton", "Create", menu.Onclick_CreateRoom)
            .At(TopLeft, new Vector2(150, 54), new Vector2(386, -116)).SceneObject;
        Label(panel, "JoinLabel", "Join a room by name (made if it does not exist)", -196);
        menu.JoinRoomInput = Field(panel, "JoinRoomInput", "Room name", -228, menu.Onclick_JoinRoom);
        menu.JoinRoomButton = Ui.Button(panel, "JoinRoomButton", "Join", menu.Onclick_JoinRoom, UiTheme.Success)
            .At(TopLeft, new Vector2(150, 54), new Vector2(386, -228)).SceneObject;
        menu.RoomStatusText = Ui.Text(panel, "RoomStatus", "", UiTheme.SmallTextSize, Warning, TextAlign.UpperLeft)
            .At(TopLeft, new Vector2(500, 110), new Vector2(36, -300));
        Ui.Button(panel, "ChangeNameButton", "Change name", menu.OnClick_ChangeName, UiTheme.Secondary, UiTheme.SmallTextSize)
            .At(new Vector2(0, 0), new Vector2(190, 48), new Vector2(36, 28));

        // Right: the open rooms of the lobby.
        var divider = Ui.Image(panel, "Divider", null, UiTheme.PanelOutline);
        divider.At(new Vector2(0, 0.5f), new Vector2(2, 460), new Vector2(572, 0));
        divider.RaycastTarget = false;
        Ui.Text(panel, "RoomsHeading", "Open rooms", 28, Color.White, TextAlign.MiddleLeft).At(TopLeft, new Vector2(300, 40), new Vector2(604, -26));
        Ui.Text(panel, "RoomsHint", "Click a room to join it", 18, UiTheme.MutedTextColor, TextAlign.MiddleRight)
            .At(new Vector2(1, 1), new Vector2(240, 40), new Vector2(-36, -26));
        var list = Ui.ScrollList(panel, "RoomList", spacing: 8);
        // With rows of 56 and a spacing of 8, six rows take 376 of the 410 and a seventh is cut,
        // so longer lists scroll.
        list.At(TopLeft, new Vector2(480, 410), new Vector2(604, -80));
        var empty = Ui.Text(list, "EmptyListText", "No open rooms yet. Create one!", UiTheme.SmallTextSize, UiTheme.MutedTextColor);
        empty.RaycastTarget = false;

        // The list hears room-list updates while its screen is still hidden, so it sits on an object of its own.
        var listing = new SceneObject("RoomListing").AddComponent<RoomListing>();
        listing.Grid = list.Content!.Transform;
        // RoomListing gets the registered template, not a row, so no sample row has to be hidden
        // in the list.
        listing.RoomNamePrefab = device.Templates.Register(RowTemplate());
        listing.EmptyListText = empty.SceneObject;
        listing.Watch = menu.Onclick_WatchRoom;
    }

    /// <summary>
    /// Shared by the three insets of a row, so that the join button and the family text both end
    /// before the watch button.
    /// </summary>
    private const float WatchWidth = 84;

    /// <summary>One row of the room list: a wide button whose caption is the room's label, and a watch button at its end.</summary>
    public static Template RowTemplate() => new(RowTemplateName, _ =>
    {
        var row = new SceneObject("RoomNameRow");
        row.AddComponent<RectTransform>().SetSize(460, 56);
        // Must agree with the height of 56 set above, since the list lays rows out by their
        // preferred height.
        row.AddComponent<LayoutElement>().PreferredHeight = 56;
        var button = Ui.Button(row, "Button", "", color: Color.FromHex("#2D3A4C"));
        // Of the row's 460, the right 90 stay free: the join button ends at 370 and the watch
        // button covers 374 to 458.
        button.Rect().Stretch(0, 0, WatchWidth + 6, 0);
        button.Label!.Alignment = TextAlign.MiddleLeft;
        button.Label.Rect().Stretch(20, 4, 20, 4);
        // The room's card family, after the label.
        var game = Ui.Text(row, RoomListing.GameTextName, "", UiTheme.SmallTextSize, UiTheme.MutedTextColor, TextAlign.MiddleRight);
        // Ends at 350, which is 20 inside the join button, on the same band as the room label. The
        // label is aligned left and this right, so a very long label can run into it.
        game.Rect().Stretch(20, 4, WatchWidth + 26, 4);
        // This text lies over the join button; as a pointer target it would swallow clicks meant
        // for joining.
        game.RaycastTarget = false;
        // Beside join: watch the table without a seat (a full room's row watches too).
        Ui.Button(row, RoomNameBtn.WatchButtonName, RoomListing.WatchCaption, null, UiTheme.Secondary, UiTheme.SmallTextSize)
            .At(new Vector2(1, 0.5f), new Vector2(WatchWidth, 48), new Vector2(-2, 0));
        // Added last, when both buttons and the texts are in place. Neither button was given a
        // click action above, so a row does nothing by itself.
        row.AddComponent<RoomNameBtn>();
        return row;
    });

    /// <summary>
    /// A caption line of the left column; y is the distance from the panel's top, given as a
    /// negative number.
    /// </summary>
    private static void Label(Image panel, string name, string text, float y) =>
        Ui.Text(panel, name, text, UiTheme.SmallTextSize, UiTheme.MutedTextColor, TextAlign.MiddleLeft)
            .At(TopLeft, new Vector2(500, 28), new Vector2(36, y));

    private static TextInput Field(Image panel, string name, string placeholder, float y, Action submit)
    {
        // Ends at 372, which leaves 14 before the Create and Join buttons at 386.
        var input = Ui.TextInput(panel, name, placeholder, characterLimit: 32).At(TopLeft, new Vector2(336, 54), new Vector2(36, y));
        // The typed text is not passed on; submit reads it through the menu field that the caller
        // assigns from the returned input. That assignment comes after this wiring, which works
        // because submit runs only on Enter.
        input.OnSubmit.AddListener(_ => submit());
        return input;
    }
}
