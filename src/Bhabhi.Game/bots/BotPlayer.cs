using Bhabhi.Engine;
using Bhabhi.Game.Cards;
using Bhabhi.Game.Lobby;
using Bhabhi.Game.Table;
using Bhabhi.Network;
using Cardgame;

namespace Bhabhi.Game.Bots;

/// <summary>
/// A player played by the device itself. It types its nick name, joins its room, presses "Ready"
/// once the room holds four players, and taps a hand card when its seat holds the turn, each after
/// a short pause and only through the controls a person would use. It survives scene loads and
/// stops, with a log line, once its table is over, its connection is lost or the room refuses it.
/// </summary>
public sealed class BotPlayer : NetworkComponent
{
    public string NickName { get; set; } = "Bot";
    public string RoomName { get; set; } = "Room";

    /// <summary>Game seconds between two actions (a person needs a moment too): 0.9 to 1.5 s, a pace others can follow.</summary>
    public float PauseSeconds { get; set; } = 1.2f;

    /// <summary>
    /// Game seconds at least before the bot leads after a finished trick: a person looks at the trick
    /// as it is taken (the table shows it for about 2 s) before putting the next card on it.
    /// </summary>
    public float TrickSeenSeconds { get; set; } = 2.1f;

    /// <summary>When false the bot only plays its seat: someone else types the name and joins (the autoplay seat).</summary>
    public bool EntersTheRoom { get; set; } = true;

    /// <summary>When true the bot stops once its table has sent it back to the lobby.</summary>
    public bool LeavesWithTheTable { get; set; } = true;

    public int Seed { get; set; } = Environment.TickCount;

    /// <summary>The card family the bot chooses on the lobby's chooser before it creates or joins (null: leave the chooser alone).</summary>
    public string? Game { get; set; }

    /// <summary>The house rule the bot chooses with Bhabhi for a room it creates (null: the table's own rule).</summary>
    public string? Rule { get; set; }

    public BotHands Hands { get; set; } = new();

    /// <summary>Whether the bot's avatar shoots now and then (off: it only stands and strolls).</summary>
    public bool ShootsAvatars { get; set; }

    private BotAvatar? _avatar;

    /// <summary>Why the bot stopped, or null while it plays.</summary>
    public string? StoppedBecause { get; private set; }

    public bool Stopped => StoppedBecause is not null;

    /// <summary>What the bot waits for now, in a few words (for the log of a table that stalls).</summary>
    public string Waiting => Stopped ? $"stopped: {StoppedBecause}"
        : !Hands.Idle ? "its hands are busy"
        : Device.Time.TimeAsDouble < _nextActionAt ? $"its pause, until {_nextActionAt:0.00} s (now {Device.Time.TimeAsDouble:0.00} s)"
        : GameManager.instance is { } table && (table.IsGameOver || table.MovePending) ? (table.IsGameOver ? "the game is over" : "its move to come back")
        : _clickedAtDigest.Length > 0 && _clickedAtDigest == _seenDigest && Device.Time.TimeAsDouble < _retryTapAt
            ? $"its last click to take effect, retried at {_retryTapAt:0.00} s (clicked {_lastClicked})"
        : $"nothing (last clicked {_lastClicked})";

    private string _lastClicked = "nothing";

    /// <summary>Cards this bot's seat has played (a tap that played nothing does not count; the games' turn counts come from here).</summary>
    public int CardsPlayed { get; private set; }

    /// <summary>The table's count of cards played from this device when the bot last looked.</summary>
    private int _cardsSeenSent;

    private Random _random = new();
    private double _nextActionAt;
    private bool _wasAtTable;
    private double _retryTapAt;

    /// <summary>Game seconds after which a tap that did not play a card is tried again.</summary>
    public float RetrySeconds { get; set; } = 2f;

    protected override void OnCreate()
    {
        SceneObject.DontDestroyOnLoad(SceneObject);
        _random = new Random(Seed);
    }

    protected override void OnFrame()
    {
        // The avatar of a bot's own seat strolls; the autoplay seat's avatar is its person's.
        if (!Stopped && EntersTheRoom && Device.Scenes.ActiveIndex == TableConstants.TableSceneIndex)
            (_avatar ??= new BotAvatar(Seed)).Step(Device, ShootsAvatars);
        CountPlayedCards();
        if (Stopped || !Hands.Idle || Device.Time.TimeAsDouble < _nextActionAt) return;
        if (Device.Scenes.ActiveIndex == TableConstants.TableSceneIndex) { _wasAtTable = true; PlayTable(); }
        else if (Device.Scenes.ActiveIndex == TableConstants.LobbySceneIndex)
        {
            if (_wasAtTable && LeavesWithTheTable) { Stop("its table is over"); return; }
            if (EntersTheRoom) EnterRoom();
        }
    }

    // ----- the lobby -----

    private void EnterRoom()
    {
        var menu = SceneObject.FindObjectOfType<MenuManager>();
        if (menu is null) return;
        if (menu.UserNameScreen is { ActiveInHierarchy: true } && menu.UserNameInput is { } nameField)
        {
            if (nameField.Text != NickName)
            {
                if (!nameField.IsFocused) { Act(() => Hands.Click(nameField)); return; }
                Act(() => Hands.Type(new string('\b', nameField.Text.Length) + NickName));
                return;
            }
            if (menu.CreateUserNameButton?.GetComponent<Button>() is { IsInteractable: true } confirm)
                Act(() => Hands.Click(confirm));
            return;
        }
        if (menu.ConnectScreen is { ActiveInHierarchy: true } && menu.JoinRoomInput is { } roomField)
        {
            if (Game is { } game && (menu.ChosenGame != TableFamilies.Normalise(game) || menu.ChosenRule != Rule) && TableFamilies.IsAvailable(game)
                && FindButton(menu.GameChooserButton) is { } chooser)
            {
                Act(() => Hands.Click(chooser));
                return;
            }
            if (roomField.Text != RoomName)
            {
                if (!roomField.IsFocused) { Act(() => Hands.Click(roomField)); return; }
                Act(() => Hands.Type(new string('\b', roomField.Text.Length) + RoomName));
                return;
            }
            if (FindButton(menu.JoinRoomButton) is { } join)
                Act(() => Hands.Click(join), PauseSeconds * 4); // the join takes a round trip
        }
    }

    // ----- the table -----

    private IBotStrategy? _strategy;
    private GameManager? _strategyTable;
    private string _seenDigest = "";
    private string _clickedAtDigest = "";

    private void PlayTable()
    {
        var table = GameManager.instance;
        if (table is null) return;
        if (table.LocalPlayer is null)
        {
            if (table._spawnPlayerButtonText is { Value: "Ready" } caption
                && caption.SceneObject.GetComponentInParent<Button>() is { IsInteractable: true } ready)
                Act(() => Hands.Click(ready), PauseSeconds * 2);
            return;
        }
        var seat = table.LocalPlayer.GetComponent<CowBoy>();
        if (seat is null) return;
        if (!ReferenceEquals(_strategyTable, table))
        {
            _strategyTable = table;
            _cardsSeenSent = table.CardsSentHere;
            _strategy = table.Family.CreateBotStrategy();
            if (_strategy is null) Log.Warn($"{NickName}: no bot strategy for {TableFamilies.DisplayName(table.Family.Key)}; the bot only sits.");
        }
        if (_strategy is null || table.IsGameOver || table.MovePending) return;

        // Think a moment whenever the table has changed, as a person would: the rest of a turn's
        // messages (a game over, say) arrive meanwhile.
        string digest = TableDigest.Of(table).Hash + _strategy.SeenOnScreen(table);
        if (digest != _seenDigest)
        {
            _seenDigest = digest;
            if (seat._isCurrentPlayingCard)
            {
                double pause = PauseSeconds * (0.75 + 0.5 * _random.NextDouble());
                if (table._currentPlayingCards.Count == 0 && table.CardsPutDown > 0) pause = Math.Max(pause, TrickSeenSeconds);
                _nextActionAt = Device.Time.TimeAsDouble + pause;
                return;
            }
        }
        // One click per change of the table; a click that changed nothing (something was in the
        // way) is tried again after a while.
        bool again = _clickedAtDigest == digest;
        if (again && Device.Time.TimeAsDouble < _retryTapAt) return;

        var click = _strategy.NextClick(new BotTurn(table, seat, _random));
        if (click is null) return;
        if (again) Log.Info($"{NickName}: the click on {_lastClicked} changed nothing; it clicks again.");
        _clickedAtDigest = digest;
        _retryTapAt = Device.Time.TimeAsDouble + RetrySeconds;
        if (click.GetComponent<SuitCardProperty>() is { } card) _lastClicked = $"card {card._cardId}";
        else _lastClicked = click.SceneObject.Name;
        Act(() => Hands.Click(click));
    }

    /// <summary>Counts the cards the table has sent from this device since the bot last looked.</summary>
    private void CountPlayedCards()
    {
        if (_strategyTable is not { IsDestroyed: false } table) return;
        CardsPlayed += table.CardsSentHere - _cardsSeenSent;
        _cardsSeenSent = table.CardsSentHere;
    }

    private static Button? FindButton(SceneObject? obj) => obj?.GetComponent<Button>() is { IsInteractable: true } b ? b : null;

    private void Act(Action action, float? pause = null)
    {
        action();
        _nextActionAt = Device.Time.TimeAsDouble + (pause ?? PauseSeconds) * (0.75 + 0.5 * _random.NextDouble());
    }

    // ----- trouble -----

    /// <summary>
    /// A bot of its own gives up; the seat of a person on autoplay keeps playing once the lobby has
    /// reconnected and the person is back at a table.
    /// </summary>
    public override void OnDisconnected(DisconnectCause cause)
    {
        if (LeavesWithTheTable) Stop($"its connection was lost ({cause})");
        else Log.Info($"Autoplay waits: the connection was lost ({cause}).");
    }

    public override void OnJoinRoomFailed(ErrorCode code, string message) => Refused(code, message);

    public override void OnCreateRoomFailed(ErrorCode code, string message) => Refused(code, message);

    /// <summary>A bot of its own gives up; the autoplay seat waits for its person to enter another room (a refused return to a kept seat, say).</summary>
    private void Refused(ErrorCode code, string message)
    {
        if (EntersTheRoom) Stop($"the room refused it: {message} ({code})");
        else Log.Info($"Autoplay waits: the room refused its person: {message} ({code})");
    }

    public void Stop(string why)
    {
        if (Stopped) return;
        StoppedBecause = why;
        Log.Info($"Bot '{NickName}' stops: {why}.");
    }
}
