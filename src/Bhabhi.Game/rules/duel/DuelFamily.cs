using System.Collections;
using System.Globalization;
using Bhabhi.Engine;
using Bhabhi.Game.Bots;
using Bhabhi.Game.Cards;
using Bhabhi.Game.Scenes.Table;
using Bhabhi.Game.Scenes.Table.Duel;
using Bhabhi.Game.Table;
using Bhabhi.Network;
using Bhabhi.Rules;
using Bhabhi.Rules.Duel;
using Cardgame;

namespace Bhabhi.Game.Rules.Duel;

/// <summary>
/// The statistics duel at the table. The rules are the core's <see cref="DuelGame"/>: two duels at
/// once (each seat against the seat across the table), thirteen bouts each; the bout's chooser
/// chooses height or weight (the referee chooses for a chooser who lets the time run out), and the
/// referee shows both cards as the choice is made, so the game decides the bout at once.
/// The screen plays each bout out at a readable pace from the game's outcomes, on every device
/// alike: both cards dealt out (the opponent's under its cover), the chooser outlined and the
/// countdown of its choice; then the choice, two seconds, the opponent's card uncovered, two
/// seconds, the outcome and the winner's outline, two seconds, the next bout. The picture lags
/// the game; the choice buttons light only while this device's seat is the chooser of the bout
/// the screen shows and that bout is still the game's own. The end of the match shows once the
/// screen has played out both duels.
/// </summary>
[TableFamily(TableFamilies.Duel, "Duel")]
public sealed partial class DuelFamily : TableFamily
{
    /// <summary>Game seconds between the steps of a bout on the screen (three steps a bout).</summary>
    public float StepSeconds { get; set; } = DuelRules.BoutShowSeconds / 3;

    /// <summary>
    /// Seconds from a duel's last decided bout (or the deal) until the referee chooses for a chooser
    /// who has not chosen: the bout's picture, then the chooser's ten seconds. The countdown on the
    /// screen counts down to that moment.
    /// </summary>
    public const float ChoiceDeadlineSeconds = DuelRules.BoutShowSeconds + DuelRules.ChoiceSeconds;

    private DuelMatch? _match;

    /// <summary>The two duels as the screen shows them (lagging the game).</summary>
    public DuelMatch Match => _match ??= new DuelMatch(DuelGame.Bouts);

    public DuelScreen? Screen { get; set; }

    private DuelGame? Core => Game as DuelGame;

    /// <summary>The game's decided bouts of each duel that the screen has still to play out, with whether the referee chose.</summary>
    private readonly Queue<(BoutDecided Bout, bool ByReferee)>[] _decided = [new(), new()];

    private readonly double[] _choiceOpenedAt = new double[DuelRules.Duels];
    private readonly double[] _lastDecidedAt = new double[DuelRules.Duels];
    private bool _presenting, _ended;

    /// <summary>When this device's screen opened the choice of the bout of <paramref name="duel"/> it shows (a bot's moment to look).</summary>
    public double ChoiceOpenedAt(DuelState duel) => _choiceOpenedAt[duel.Duel];

    /// <summary>Seconds left until the referee chooses in the game's bout under way of <paramref name="duel"/> (0 once due).</summary>
    public double SecondsLeftToChoose(DuelState duel) => Math.Max(0, _lastDecidedAt[duel.Duel] + ChoiceDeadlineSeconds - Now);

    // ----- the table's hooks -----

    /// <summary>The duel reveals its cards itself: no hand card is ever tapped.</summary>
    public override bool MayTap(CowBoy seat, int cardId) => false;

    public override IBotStrategy CreateBotStrategy() => new DuelBot();

    /// <summary>The duel plays its hand from the top, in the dealt order.</summary>
    public override bool SortsHandOnScreen => false;

    /// <summary>
    /// Never: the table never waits for a duel player, since the referee chooses for a chooser who
    /// lets the time run out; the idle timeout would take a player out of the room for a choice
    /// the rules let go by.
    /// </summary>
    public override bool MustAct(CowBoy localSeat) => false;

    /// <summary>The end shows once the screen has played out the last bouts, which it does after the game has decided them.</summary>
    public override bool ShowsGameOverItself => true;

    /// <summary>The duel screen goes over the felt and the hand, under the table's panels (waiting, leave, game over).</summary>
    public override void BuildScreen(TableScreen screen)
    {
        var duel = DuelScreen.Build(screen.Canvas);
        duel.Root.Transform.SetSiblingIndex(screen.HandArea.Transform.SiblingIndex + 1);
        duel.Wire(screen.Manager);
        duel.Root.AddComponent<DuelScreenDriver>().Screen = duel;
        duel.Root.SetActive(true);
        screen.HandArea.SetActive(false);
        DuelScreen.DescribeOnWaitingPanel(screen.Canvas);
        Screen = duel;
    }

    public override void OnGameBegan()
    {
        if (_presenting) return;
        _presenting = true;
        Array.Fill(_lastDecidedAt, Now);
        for (int d = 0; d < DuelRules.Duels; d++) Table.StartRoutine(Present(d));
    }

    /// <summary>A decided bout waits for the screen; a choice the referee relayed as its own was made for a chooser whose time ran out.</summary>
    public override void OnEvent(TableEvent e)
    {
        if (e is not BoutDecided bout) return;
        _decided[bout.Duel].Enqueue((bout, Net.Client.RunningMessageSender == RefereeSender));
        _lastDecidedAt[bout.Duel] = Now;
    }

    /// <summary>The sender the server stamps on what its referee sends.</summary>
    private const int RefereeSender = 0;

    /// <summary>The seat points from the game (the screen's own points follow its pace).</summary>
    public override void AfterMove(Move move, MoveResult result)
    {
        if (Core is not { } core) return;
        foreach (var seat in Table.EverySeat())
            if (seat.OwnerSeat >= 0) seat._winsCount = core.Points[seat.OwnerSeat];
    }

    /// <summary>
    /// The end, once the screen has shown every bout: the result panel; this device's player counts a
    /// won game when it won its duel.
    /// </summary>
    public override void OnGameOver()
    {
        if (LocalDuel is { } mine)
        {
            int own = mine.PointsOf(LocalSeatNumber), theirs = mine.PointsOf(DuelRules.OpponentOf(LocalSeatNumber));
            Table._winnerIDOfPlayer = own > theirs ? LocalSeatNumber : theirs > own ? DuelRules.OpponentOf(LocalSeatNumber) : -1;
        }
        ShowResult();
    }

    // ----- seats -----

    /// <summary>This device's seat number, or -1 before its seat is taken.</summary>
    public int LocalSeatNumber => Table.LocalSeat?.OwnerSeat ?? (Table.IsWatching ? 0 : -1); // a watcher follows seat 0's duel

    /// <summary>The duel this device's seat plays in (the one its screen shows), or none.</summary>
    public DuelState? LocalDuel => Match.Of(LocalSeatNumber);

    /// <summary>This device's copy of the seat object of a seat number, or none.</summary>
    public CowBoy? SeatObject(int seat) => Seats.IsSeat(seat) ? Table.SeatObject(seat) : null;

    /// <summary>A seat's name as it stands in a sentence: a right-to-left name keeps its direction to itself.</summary>
    public string NameInText(int seat) => TextDirection.Isolate(NameOf(seat));

    /// <summary>The nick name of a seat: its seat object's, or the room's player's the referee seated there.</summary>
    public string NameOf(int seat)
    {
        if (SeatObject(seat) is { } obj) return obj.DisplayedName;
        int actor = Seats.IsSeat(seat) ? Table.SeatActors[seat] : 0;
        return Net.PlayerList.FirstOrDefault(p => p.ActorNumber == actor && actor != 0)?.NickName ?? $"Seat {seat + 1}";
    }

    // ----- this device's choice -----

    /// <summary>The bout (duel, bout number) this device's player has sent a choice in, and the statistic; it counts once the referee sends it on.</summary>
    private (int Duel, int Bout, STATGAMEMODES Stat)? _choiceSent;

    /// <summary>
    /// Whether this device's player may choose now: its seat is the chooser of the bout the screen
    /// shows, that bout is the game's own, and it has not sent a choice for it yet.
    /// </summary>
    public bool MayChooseNow(CowBoy seat)
    {
        if (!seat.IsMine || Core is not { } core || Table.MovePending || Table.IsGameOver) return false;
        int n = seat.OwnerSeat;
        if (Match.Of(n) is not { Phase: BoutPhase.Choosing } shown || shown.Chooser != n) return false;
        return core.Bout[shown.Duel] == shown.Bout && core.MayChoose(n) && !SentChoiceIn(shown);
    }

    /// <summary>The statistic this device's player sent in the bout the screen shows of <paramref name="duel"/>; null when it sent none.</summary>
    public STATGAMEMODES? ChoiceSentIn(DuelState duel) =>
        _choiceSent is var (d, b, stat) && d == duel.Duel && b == duel.Bout ? stat : null;

    public bool SentChoiceIn(DuelState duel) => ChoiceSentIn(duel) is not null;

    /// <summary>This device's player chooses the statistic of its bout: the move goes to the referee, and the choice shows on its own panel at once.</summary>
    public void Choose(CowBoy seat, STATGAMEMODES stat)
    {
        if (!MayChooseNow(seat) || Match.Of(seat.OwnerSeat) is not { } shown) return;
        if (!Table.SendMove(Move.Choose(seat.OwnerSeat, (int)DuelCaptions.StatOf(stat)))) return;
        _choiceSent = (shown.Duel, shown.Bout, stat);
        SetText(Table._heightWeightSelected, DuelCaptions.Label(stat));
        Highlight(0, stat);
        RefreshChoiceButtons();
    }

    /// <summary>Both choice buttons off; on again when the seat is this device's own and holds the choice.</summary>
    public void EnableChoiceButtons(CowBoy seat)
    {
        bool on = MayChooseNow(seat);
        if (Table._heightObject is { } height) height.Interactable = on;
        if (Table._weightObject is { } weight) weight.Interactable = on;
    }

    /// <summary>The choice buttons follow this device's seat at once, not only at the next frame.</summary>
    private void RefreshChoiceButtons()
    {
        if (Table.LocalSeat is { } local) EnableChoiceButtons(local);
    }

    // ----- the bouts on the screen -----

    /// <summary>
    /// One duel's bouts at the screen's pace: open the bout, wait for the game's outcome, show the
    /// choice, uncover, show the outcome, thirteen times; the duel whose screen finishes last ends
    /// the match on this device.
    /// </summary>
    private IEnumerator Present(int d)
    {
        var shown = Match.Duels[d];
        yield return Wait.Seconds(StepSeconds);
        while (!shown.IsOver)
        {
            OpenBout(shown);
            yield return new WaitUntil(() => _decided[d].Count > 0 || Table.IsDestroyed);
            if (Table.IsDestroyed) yield break;
            var (bout, byReferee) = _decided[d].Dequeue();
            ShowChoice(shown, DuelCaptions.ModeOf((DuelStat)bout.Stat), byReferee);
            yield return Wait.Seconds(StepSeconds);
            Uncover(shown, bout);
            yield return Wait.Seconds(StepSeconds);
            ShowOutcome(shown, bout.WinnerSeat);
            yield return Wait.Seconds(StepSeconds);
        }
        if (!Match.IsOver || _ended || Table.IsDestroyed) yield break;
        _ended = true;
        Table.ShowGameOver();
    }

    /// <summary>The next bout: each seat's card as far as this device sees it, the own card shown, the opponent's covered, the chooser outlined.</summary>
    private void OpenBout(DuelState shown)
    {
        int index = shown.NextRevealIndex;
        var first = Revealed(CardAt(shown.FirstSeat, index));
        var second = Revealed(CardAt(shown.SecondSeat, index));
        if (!shown.Open(first, second)) return;
        _choiceOpenedAt[shown.Duel] = Now;
        foreach (var card in new[] { first, second }.Where(c => c.Id >= 0)) NoteRevealed(card.Id);
        KeepOnSeats(shown);
        RefreshChoiceButtons();
        if (shown != LocalDuel || Screen is not { } screen) return;
        StartBoutOnScreen(screen);
        if (shown.CardOf(LocalSeatNumber) is { Id: >= 0 } own && Record(own.Id) is { } record) ShowCard(screen.Own, record);
        ClearCard(screen.Opponent);
        screen.Cover.SetActive(true);
        foreach (int seat in new[] { shown.FirstSeat, shown.SecondSeat })
            if (SeatObject(seat) is { } obj) SetOutline(obj, shown.Chooser == seat);
    }

    /// <summary>The card at <paramref name="index"/> of the seat's dealt hand, or hidden where this device may not see it.</summary>
    private int CardAt(int seat, int index) =>
        Core?.Dealt[seat] is { } dealt && index >= 0 && index < dealt.Count ? dealt[index] : Hand.Hidden;

    /// <summary>The choice of the bout: the statistic shows, and both panels highlight its line.</summary>
    private void ShowChoice(DuelState shown, STATGAMEMODES stat, bool byReferee)
    {
        if (!shown.Choose(stat, byReferee)) return;
        RefreshChoiceButtons();
        if (byReferee) Log.Info($"{NameOf(shown.Chooser)} did not choose in time; the referee chose {DuelCaptions.Label(stat)}.");
        if (shown != LocalDuel) return;
        Table._statGameModes = stat;
        SetText(Table._heightWeightSelected, DuelCaptions.Label(stat));
        Highlight(0, stat);
        Highlight(1, stat);
    }

    /// <summary>The opponent's card comes out from under the cover.</summary>
    private void Uncover(DuelState shown, BoutDecided bout)
    {
        int opponent = DuelRules.OpponentOf(LocalSeatNumber);
        if (shown == LocalDuel) NoteRevealed(opponent == shown.FirstSeat ? bout.FirstCard : bout.SecondCard);
        if (!shown.Uncover(Revealed(bout.FirstCard), Revealed(bout.SecondCard))) return;
        KeepOnSeats(shown);
        if (shown != LocalDuel || Screen is not { } screen) return;
        if (shown.CardOf(opponent) is { Id: >= 0 } card && Record(card.Id) is { } record) ShowCard(screen.Opponent, record);
        screen.Cover.SetActive(false);
    }

    /// <summary>The outcome: the caption, the winner's point, and the winner's outline lit and the loser's put out (a draw changes no outline).</summary>
    private void ShowOutcome(DuelState shown, int winner)
    {
        if (!shown.Decide(winner, NameInText(shown.FirstSeat), NameInText(shown.SecondSeat)) || shown != LocalDuel) return;
        Table._winnerName = shown.Caption;
        if (Screen is { } screen) screen.Outcome.Value = shown.Caption;
        if (winner < 0) return;
        foreach (int seat in new[] { shown.FirstSeat, shown.SecondSeat })
            if (SeatObject(seat) is { } obj) SetOutline(obj, winner == seat);
    }

    /// <summary>The seat objects hold the card each shows in the bout, as far as this device sees it.</summary>
    private void KeepOnSeats(DuelState shown)
    {
        foreach (int seat in new[] { shown.FirstSeat, shown.SecondSeat })
        {
            if (SeatObject(seat) is not { } obj || shown.CardOf(seat) is not { Id: >= 0 } card) continue;
            obj._cardNumberOfCards = card.Id;
            obj._nameOfPlayerOfCards = card.Name;
            obj._heightOfCards = card.Height;
            obj._weightOfCards = card.Weight;
        }
    }

    /// <summary>The diagnostic list of the card ids this device has seen revealed.</summary>
    private void NoteRevealed(int card)
    {
        if (card < 0) return;
        Table._playersCardsInsideRoomNamesString += card.ToString(CultureInfo.InvariantCulture) + ",";
        SetText(Table._playersCardsInsideRoomNames, "Merged Cards :" + Table._playersCardsInsideRoomNamesString);
    }

    private static RevealedCard Revealed(int card) =>
        card >= 0 ? new(card, Record(card)?.PlayerName ?? "", CardFacts.Height(card), CardFacts.Weight(card)) : RevealedCard.Hidden;

    private static CardDetail? Record(int card) => CardManager.instance?._cardsContainer?.FindByImageId(card);

    /// <summary>
    /// A new bout on this device's screen: no outcome, no outline, and no statistic shown until
    /// this bout's choice (showing the last one would read as chosen).
    /// </summary>
    private void StartBoutOnScreen(DuelScreen screen)
    {
        screen.Outcome.Value = "";
        SetText(Table._heightWeightSelected, "");
        foreach (var bg in Table._heightBGs.Concat(Table._weightBGs)) bg.SetActive(false);
        Table._winnerName = DuelCaptions.Undecided;
        screen.Own.Outline.Color = screen.Own.Outline.Color.WithAlpha(0);
        screen.Opponent.Outline.Color = screen.Opponent.Outline.Color.WithAlpha(0);
    }

    private static void ShowCard(DuelCardPanel panel, CardDetail record)
    {
        panel.Card.SceneObject.SetActive(true);
        panel.Card.Sprite = DuelCardFaces.Sprite(record.ImageId) ?? record.ImageSpriteOfCardCharacter;
        panel.Card.PreserveAspect = panel.Card.Sprite is not null;
        panel.CardNumber.Value = record.ImageId.ToString(CultureInfo.InvariantCulture);
        panel.Name.Value = record.PlayerName;
        panel.Category.Value = record.Category;
        panel.Height.Value = record.Height().ToString("G7", CultureInfo.CurrentCulture);
        panel.Weight.Value = record.Weight().ToString("G7", CultureInfo.CurrentCulture);
    }

    /// <summary>The panel of a card this device does not know yet: nothing of the last bout's card stays under the cover.</summary>
    private static void ClearCard(DuelCardPanel panel)
    {
        panel.Card.SceneObject.SetActive(false);
        foreach (var text in new[] { panel.CardNumber, panel.Name, panel.Category, panel.Height, panel.Weight }) text.Value = "";
    }

    /// <summary>Panel <paramref name="panel"/> (0 own, 1 opponent) highlights the line of <paramref name="stat"/>.</summary>
    private void Highlight(int panel, STATGAMEMODES stat)
    {
        if (panel < Table._heightBGs.Count) Table._heightBGs[panel].SetActive(stat == STATGAMEMODES.HEIGHT);
        if (panel < Table._weightBGs.Count) Table._weightBGs[panel].SetActive(stat == STATGAMEMODES.WEIGHT);
    }

    /// <summary>Panel 1's outline on the seat's own device, panel 2's elsewhere; only the opacity changes.</summary>
    private void SetOutline(CowBoy seat, bool lit)
    {
        if (Screen is not { } screen) return;
        var outline = seat.IsMine ? screen.Own.Outline : screen.Opponent.Outline;
        outline.Color = outline.Color.WithAlpha(lit ? 1 : 0);
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null) text.Value = value;
    }

    private double Now => Table.Device.Time.TimeAsDouble;
}
