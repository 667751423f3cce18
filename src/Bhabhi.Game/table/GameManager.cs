using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Table;
using Bhabhi.Network;

namespace Cardgame;

/// <summary>
/// The manager of the card table, one per table scene. It owns the table's shared state (the seat
/// registry, the play order, the trick, the draw pile, the per-family flags and scores) and the
/// table's screen objects; every table message handler of the seat objects reads and writes that
/// state through <see cref="instance"/>. This file holds the fields, the creation, start and frame
/// steps; the other parts of the class are split by job (seats, dealing, turns, playing, leaving,
/// and each rule family).
/// </summary>
public sealed partial class GameManager : NetworkComponent
{
    private static readonly DeviceLocal<GameManager?> _instance = new(() => null);
    private static readonly DeviceEvent<Action<GameState, GameState>> _gameStateChanged = new((_, _) => { });

    /// <summary>The live manager of this device's table; set at creation and never cleared by the manager.</summary>
    public static GameManager? instance
    {
        get => _instance.Value;
        set => _instance.Value = value;
    }

    /// <summary>Raised with (new, old) whenever <see cref="GameState"/> changes.</summary>
    public static event Action<GameState, GameState> GameStateChanged
    {
        add => _gameStateChanged.Add(value);
        remove => _gameStateChanged.Remove(value);
    }

    // ----- seat registry -----

    /// <summary>This device's own seat object; none until the seat is taken.</summary>
    public SceneObject? LocalPlayer;

    /// <summary>The most recently created seat object of another player.</summary>
    public SceneObject? OtherPlayer;

    /// <summary>The other players' seat objects, in the order their copies were created here.</summary>
    public List<SceneObject> _otherPlayersHandler = new();

    // ----- table state -----

    public int _cardCount;
    public int _turnCount;
    public int _gameCount;
    public List<int> _sequenceOfPlayers = new();
    public List<int> _sequenceOfPlayersTurns = new();
    public int _firstPlayerID;
    public int _winnerIDOfPlayer = -1;
    public List<int> _currentPlayingCards = new();
    public int _currentCard;
    public List<int> _cardsInDeck = new();
    public GAMEMODES _gameModes = GAMEMODES.DEFAULT;
    public STATGAMEMODES _statGameModes = STATGAMEMODES.HEIGHT;
    public GameState _gameState = GameState.Prepare;
    public bool _winnerFoundInToochu;
    public int _toochuFoundCardValue = -1;
    public bool _winner;
    public string _winnerName = "";
    public OrderedDictionary<int, int> _scoreContainerUNO = new();
    public float TimeAmount = 5;
    public bool startRespawn;
    public string _playersCardsInsideRoomNamesString = "";

    // ----- screen objects, all set by the scene -----

    /// <summary>The waiting panel with the "Ready" button.</summary>
    public SceneObject? canvas;
    public Text? _spawnPlayerButtonText;
    public SceneObject? sceneCam;
    public SceneObject? MobileInput;

    /// <summary>The seat object template, created over the network by its name.</summary>
    public Template? playerPrefab;

    /// <summary>Where the seat template puts its avatar; the spawn spreads avatars along x from it.</summary>
    public Vector3 playerPrefabPosition = new(1, 0, 0);

    /// <summary>The roster of the room's players and the canvas that shows it (they come with the roster).</summary>
    public SceneObject? cp, cpCanvas;

    public SceneObject? feedbox;
    public Template? feedText_Prefab;

    /// <summary>How long a join / leave line stays in the feed.</summary>
    public float FeedSeconds = 3f;

    public SceneObject? LeaveScreen;
    public SceneObject? GameOverScreen;
    public Text? _restartTimerText;

    /// <summary>Seconds from game over back to the lobby.</summary>
    public int RestartSeconds = 25;

    public Text? _waitingText, pingrate, _warningText, _localPlayerName, _opppnentPlayerName;

    /// <summary>The local hand's card buttons, one per hand position.</summary>
    public List<Image> _playerCards = new();

    /// <summary>The four trick slots, in table order starting with this device's seat.</summary>
    public List<SceneObject> _FourCardsToShow = new();

    public List<Text> _FourPlayerNamesToShow = new();
    public List<Text> _FourPlayerBidsToShow = new();
    public List<SceneObject> _FourPlayerHighlighterToShow = new();

    /// <summary>The picture of an empty trick slot.</summary>
    public Sprite? _defaultSprite;

    public Text? _playersInsideRoomNames, _playersCardsInsideRoomNames, _playerCardsInsideRoomNames;
    public SceneObject? _leftCardObject, _rightCardObject;
    public SceneObject? respawnUI;
    public Text? spawnTimer;
    public SceneObject? KillGotKilledFeedBox;
    public Text? _winningUI;
    public SceneObject? _opponentNotVisible;
    public Button? _heightObject, _weightObject;
    public Sprite? _clickedSprite, _unClickedSprtie;
    public List<SceneObject> _heightBGs = new();
    public List<SceneObject> _weightBGs = new();
    public Text? _heightWeightSelected;
    public SceneObject? _buttonToSendTurn, _biddingObject;
    public Text? _silderTextValue;
    public ScoreScreencontroller? _scoreScreenController;

    /// <summary>The template of one hand card button (image, button, card id), for cards taken or drawn.</summary>
    public Template? ImageObjectForCards;

    /// <summary>The hand area under which the buttons of taken cards are placed.</summary>
    public SceneObject? ImageObjectForCardsParent;

    public SceneObject? _wildCardColorChoosePanel, _wildDraw4CardColorChoosePanel;

    /// <summary>The table's header: the name of the card family the room plays.</summary>
    public Text? GameNameText;

    // ----- the room's card family -----

    private TableFamily? _family;

    /// <summary>
    /// The room's card family, which the shared flow asks at its named points; made from the
    /// room's "Game" property when the table starts (Bhabhi for a room that names none).
    /// </summary>
    public TableFamily Family => _family ??= AttachFamily(TableFamilies.Create(TableFamilies.KeyOfRoom(Net.CurrentRoom)));

    private TableFamily AttachFamily(TableFamily family)
    {
        _family = family;
        string? rule = Net.CurrentRoom is { } room && room.CustomProperties.TryGet<string>(Bhabhi.Rules.TableRules.RuleKey, out var r) ? r : null;
        family.Attach(this, rule);
        Log.Info($"The table plays {TableFamilies.DisplayName(family.Key)}.");
        return family;
    }

    /// <summary>Cards put down at this table since it started, the same count on every device.</summary>
    public int CardsPutDown { get; internal set; }

    /// <summary>Turns passed at this table since it started, the same count on every device.</summary>
    public int TurnMarks { get; internal set; }

    // ----- the game state -----

    public GameState GameState
    {
        get => _gameState;
        set
        {
            if (value == _gameState) return;
            var old = _gameState;
            _gameState = value;
            _gameStateChanged.Handler(value, old);
        }
    }

    // ----- life cycle -----

    protected override void OnCreate()
    {
        instance = this;
        // A watcher takes no seat: no "Ready" for it (the watcher bar speaks to it instead).
        canvas?.SetActive(!IsWatching);
        if (IsWatching) ImageObjectForCardsParent?.SetActive(false); // and no hand
        _gameModes = GAMEMODES.STATS;
        _ = Family;
        var players = Net.PlayerList;
        for (int i = 0; i < players.Length; i++) Log.Info($"Player {i} : {players[i].NickName}");
    }

    protected override void OnStart()
    {
        StartRoster();
        Bhabhi.Game.Cards.CardManager.instance?.RefreshPersonalHand();
        Bhabhi.Game.Platform.Ads.Advertising.Current.HideBanner();
    }

    protected override void OnFrame()
    {
        ShowWarningText();
        int players = RoomPlayerCount;
        SetText(_spawnPlayerButtonText, players == TableConstants.Seats ? "Ready" : "Please wait for other Players");
        if (Device.Input.GetKeyDown(Key.Escape)) ToggleLeaveScreen();
        if (startRespawn) StartRespawn();
        cpCanvas?.SetActive(Device.Input.GetKey(Key.Tab));
        SetText(_localPlayerName, " YOU ");
        SetText(_opppnentPlayerName, " OPPONENT ");
        SetText(_waitingText, players < 2 ? "Waiting for other player..." : " ");
        SetText(pingrate, "NetworkPing : " + Net.GetPing());
        if (_cardsInDeck.Count > 0)
            SetText(_playerCardsInsideRoomNames, "Deck Cards :" + string.Concat(_cardsInDeck.Select(id => id + ",\n")));
        ShowPlayersTurns();
        UpdateGameState();
        Family.OnFrame();
    }

    /// <summary>The roster's own line and its message to the others; they come with the roster.</summary>
    partial void StartRoster();

    /// <summary>Players in the room now; 0 outside a room.</summary>
    private static int RoomPlayerCount => Net.InRoom ? Net.PlayerList.Length : 0;

    private void ShowWarningText() => SetText(_warningText, " " + _cardCount);

    private static void SetText(Text? text, string value)
    {
        if (text is not null) text.Value = value;
    }

    /// <summary>Hides the given object (bound to buttons).</summary>
    public void CloseMe(SceneObject obj) => obj.SetActive(false);

    /// <summary>Shows the given object (bound to buttons).</summary>
    public void OpenMe(SceneObject obj) => obj.SetActive(true);

    /// <summary>The left / right selector: 1 shows the right card object, 0 the left one.</summary>
    public void ShowCardObject(int i)
    {
        if (i == 1) _rightCardObject?.SetActive(true);
        else if (i == 0) _leftCardObject?.SetActive(true);
    }
}
