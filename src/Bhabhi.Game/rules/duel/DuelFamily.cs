using System.Collections;
using System.Globalization;
using Bhabhi.Engine;
using Bhabhi.Game.Bots;
using Bhabhi.Game.Cards;
using Bhabhi.Game.Scenes.Table;
using Bhabhi.Game.Scenes.Table.Duel;
using Bhabhi.Game.Table;
using Cardgame;

namespace Bhabhi.Game.Rules.Duel;

/// <summary>
/// The statistics duel at the table: the four seats play two duels at once, each seat against the
/// seat across the table, thirteen bouts each, one per card of the dealt hand in order. A bout:
/// both seats reveal their card (each player sees its own, the opponent's stays under its cover),
/// the bout's chooser picks height or weight, the opponent's card is uncovered, the larger value
/// wins a point and equal values are a draw ("SAMECARDS"), with two seconds between the steps.
/// The bouts of both duels run on one device, seat 0's (<see cref="DuelRunner"/>), one routine per
/// duel, and reach every device as the seat messages of the duel, all from that one sender; every
/// device applies them to the same <see cref="DuelMatch"/>. Seat 0's device also ends the match
/// once both duels are over.
/// </summary>
[TableFamily(TableFamilies.Duel, "Duel")]
public sealed partial class DuelFamily : TableFamily
{
    /// <summary>Game seconds between the steps of a bout.</summary>
    public float StepSeconds { get; set; } = 2f;

    /// <summary>Game seconds a chooser has before the statistic is chosen for it.</summary>
    public float ChoiceSeconds { get; set; } = DuelChoice.DefaultChoiceSeconds;

    private DuelMatch? _match;

    /// <summary>The two duels; bouts per duel come from the catalogue holder (13).</summary>
    public DuelMatch Match => _match ??= new DuelMatch(CardManager.instance?._maxNumberOfCardsToShufflePlay ?? 13);

    public DuelScreen? Screen { get; set; }

    private bool _runnerStarted;
    private StatSpread? _heights, _weights;

    private readonly double[] _choiceOpenedAt = new double[DuelPairing.Duels];

    /// <summary>When this device saw the bout under way of <paramref name="duel"/> open for the choice (for the countdown it shows, and a bot's moment to look).</summary>
    public double ChoiceOpenedAt(DuelState duel) => _choiceOpenedAt[duel.Duel];

    // ----- the table's hooks -----

    /// <summary>The duel reveals its cards itself: no hand card is ever tapped.</summary>
    public override bool MayTap(CowBoy seat, int cardId) => false;

    public override void AfterHandLoaded(CowBoy seat, IReadOnlyList<int> hand) => StartRunnerIfDue();

    public override void OnFrame() => StartRunnerIfDue();

    public override void OnGameOver() => ShowResult();

    public override IBotStrategy CreateBotStrategy() => new DuelBot();

    /// <summary>
    /// Who may send the duel's messages: the player of seat 0, whose device runs the bouts (and
    /// chooses for a chooser whose time has run out), through any seat; and the bout's chooser,
    /// through its own seat, while it holds the choice. Nobody plays a card at a duel table.
    /// </summary>
    public override bool? HoldsTurn(CowBoy seat, int actorNumber)
    {
        if (actorNumber == 0) return false;
        if (SeatObject(DuelRunner.Seat)?.View?.OwnerActorNumber == actorNumber) return true;
        return seat.View?.OwnerActorNumber == actorNumber && HoldsChoice(seat);
    }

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

    public override void WriteDigest(DigestWriter digest)
    {
        foreach (var duel in Match.Duels)
        {
            string d = "duel" + duel.Duel.ToString(CultureInfo.InvariantCulture);
            digest.Add(d + ".bout", duel.Bout).Add(d + ".phase", (int)duel.Phase).Add(d + ".stat", (int)duel.Stat)
                .Add(d + ".chosen", duel.Chosen).Add(d + ".last", duel.LastWinner).Add(d + ".caption", duel.Caption)
                .Add(d + ".points", [duel.PointsOf(duel.FirstSeat), duel.PointsOf(duel.SecondSeat)])
                .Add(d + ".cards", [duel.CardOf(duel.FirstSeat)?.Id ?? -1, duel.CardOf(duel.SecondSeat)?.Id ?? -1]);
        }
    }

    // ----- seats -----

    /// <summary>This device's seat number, or -1 before its seat is taken.</summary>
    public int LocalSeatNumber => Table.LocalSeat?.OwnerSeat ?? -1;

    /// <summary>The duel this device's seat plays in (the one its screen shows), or none.</summary>
    public DuelState? LocalDuel => Match.Of(LocalSeatNumber);

    /// <summary>This device's copy of the seat object of a seat number, or none.</summary>
    public CowBoy? SeatObject(int seat) => DuelPairing.IsSeat(seat) ? Table.EverySeat().LastOrDefault(s => s.OwnerSeat == seat) : null;

    /// <summary>The two seats of this device's duel, lower first: what the duel's operations mean by the local and the other player.</summary>
    public IEnumerable<CowBoy> PairSeatsOfThisDevice()
    {
        if (LocalDuel is not { } duel) yield break;
        if (SeatObject(duel.FirstSeat) is { } first) yield return first;
        if (SeatObject(duel.SecondSeat) is { } second) yield return second;
    }

    /// <summary>The nick name of a seat: its seat object's, or the room's player list's before the seat is taken.</summary>
    public string NameOf(int seat)
    {
        if (SeatObject(seat) is { } obj) return obj.DisplayedName;
        var players = global::Bhabhi.Network.Net.PlayerList;
        return seat >= 0 && seat < players.Length ? players[seat].NickName : $"Seat {seat + 1}";
    }

    /// <summary>The bout (duel, bout number) this device's player has sent a choice in; the choice counts once the server relays it.</summary>
    private (int Duel, int Bout)? _choiceSent;

    /// <summary>Whether this device's player may choose now: its seat holds the choice and it has not sent one for this bout yet.</summary>
    public bool MayChooseNow(CowBoy seat) =>
        seat.IsMine && HoldsChoice(seat) && Match.Of(seat.OwnerSeat) is { } duel && _choiceSent != (duel.Duel, duel.Bout);

    /// <summary>Whether this device's player sent a choice in the bout under way of <paramref name="duel"/>.</summary>
    public bool SentChoiceIn(DuelState duel) => _choiceSent == (duel.Duel, duel.Bout);

    /// <summary>Notes that this device's player has sent its choice of the bout (the buttons go off until the next one).</summary>
    public void NoteChoiceSent(CowBoy seat)
    {
        if (Match.Of(seat.OwnerSeat) is { } duel) _choiceSent = (duel.Duel, duel.Bout);
        RefreshChoiceButtons();
    }

    /// <summary>Whether the seat is its duel's chooser now and has not chosen yet.</summary>
    public bool HoldsChoice(CowBoy seat)
    {
        int n = seat.OwnerSeat;
        return Match.Of(n) is { Phase: BoutPhase.Choosing, Chosen: false } duel && duel.Chooser == n;
    }

    // ----- message handlers -----

    /// <summary>"SetCardTurn": the seat reveals the card at its duel's reveal index.</summary>
    public void OnReveal(CowBoy seat)
    {
        int n = seat.OwnerSeat;
        if (Match.Of(n) is not { IsOver: false } duel) return;
        seat.LoadHandIfEmpty();
        int index = duel.NextRevealIndex;
        var hand = seat._playerCardsInsideRoom;
        if (index < 0 || index >= hand.Count)
        {
            Log.Warn($"{seat} has no card {index} to reveal (holds {hand.Count}).");
            return;
        }
        int c = hand[index];
        Table._playersCardsInsideRoomNamesString += c.ToString(CultureInfo.InvariantCulture) + ",";
        if (Table._playersCardsInsideRoomNames is { } diagnostic) diagnostic.Value = "Merged Cards :" + Table._playersCardsInsideRoomNamesString;
        if (CardManager.instance?._cardsContainer?.FindByImageId(c) is not { } record)
        {
            Log.Warn($"{seat} reveals card {c}, which the catalogue does not hold; nothing changes.");
            return;
        }
        seat._cardNumberOfCards = record.ImageId;
        seat._nameOfPlayerOfCards = record.PlayerName;
        seat._heightOfCards = record.Height();
        seat._weightOfCards = record.Weight();
        bool newBout = duel.Phase is BoutPhase.Decided or BoutPhase.Waiting;
        if (!duel.Reveal(n, new RevealedCard(record.ImageId, record.PlayerName, record.Height(), record.Weight()))) return;
        if (duel.Phase == BoutPhase.Choosing) _choiceOpenedAt[duel.Duel] = Now;
        RefreshChoiceButtons();
        if (duel != LocalDuel || Screen is not { } screen) return;
        if (newBout) StartBoutOnScreen(screen);
        ShowCard(seat.IsMine ? screen.Own : screen.Opponent, record);
        if (seat.IsMine) screen.Cover.SetActive(true);
    }

    /// <summary>"SetGameModeHeight" / "SetGameModeWeight": the chooser's statistic, taken once per bout.</summary>
    public void OnChoice(CowBoy seat, STATGAMEMODES stat)
    {
        int n = seat.OwnerSeat;
        if (Match.Of(n) is not { } duel || !duel.Choose(n, stat))
        {
            Log.Info($"The choice of {stat} through {seat} does not count now.");
            return;
        }
        RefreshChoiceButtons();
        if (duel != LocalDuel) return;
        Table._statGameModes = stat;
        SetText(Table._heightWeightSelected, DuelComparison.Label(stat));
    }

    /// <summary>The chooser's own screen shows its choice at once: the statistic and panel 1's highlight.</summary>
    public void ShowOwnChoice(STATGAMEMODES stat)
    {
        SetText(Table._heightWeightSelected, DuelComparison.Label(stat));
        Highlight(0, stat);
    }

    /// <summary>"SendSelectHeightRPC" / "SendSelectWeightRPC": panel 1's highlight, on the devices of the seat's duel.</summary>
    public void OnOwnPanelHighlight(CowBoy seat, STATGAMEMODES stat)
    {
        if (Match.Of(seat.OwnerSeat) is { } duel && duel == LocalDuel) Highlight(0, stat);
    }

    /// <summary>"SendOpponentButtonHighlighterRPC": both panels' highlights and the chosen statistic follow the duel's statistic.</summary>
    public void OnPanelHighlights(CowBoy seat)
    {
        if (Match.Of(seat.OwnerSeat) is not { } duel || duel != LocalDuel) return;
        if (duel.Stat is not (STATGAMEMODES.HEIGHT or STATGAMEMODES.WEIGHT)) return;
        Table._statGameModes = duel.Stat;
        SetText(Table._heightWeightSelected, DuelComparison.Label(duel.Stat));
        Highlight(0, duel.Stat);
        Highlight(1, duel.Stat);
    }

    /// <summary>"ShowOpponentCardRPC": the choice closes; where the seat is the opponent's, its card comes out from under the cover.</summary>
    public void OnShowOpponentCard(CowBoy seat)
    {
        if (Match.Of(seat.OwnerSeat) is not { IsOver: false } duel) return;
        duel.Show();
        RefreshChoiceButtons();
        if (duel == LocalDuel && !seat.IsMine) Screen?.Cover.SetActive(false);
    }

    /// <summary>"ShowHighlighterInitialRPC": the seat's outline lights while it is the bout's chooser.</summary>
    public void OnChooserOutline(CowBoy seat)
    {
        int n = seat.OwnerSeat;
        if (Match.Of(n) is not { IsOver: false } duel || duel != LocalDuel) return;
        SetOutline(seat, duel.Chooser == n);
    }

    /// <summary>
    /// "ShowHighlighterRPC": the seat's outline lights when it won the bout just decided, and goes
    /// out when it lost; a draw changes no outline. The winner is the seat the bout's "Winnerv2"
    /// named, kept by the duel, so the outline never depends on reading a caption back.
    /// </summary>
    public void OnWinnerOutline(CowBoy seat)
    {
        int n = seat.OwnerSeat;
        if (Match.Of(n) is not { Phase: BoutPhase.Decided } duel || duel != LocalDuel) return;
        if (duel.LastResult == BoutResult.Draw) return;
        SetOutline(seat, duel.LastWinner == n);
    }

    /// <summary>"Winnerv2" at a duel table: the named seat won its duel's bout and scores its point.</summary>
    public override void OnWinnerDeclared(CowBoy seat, int winnerSeat)
    {
        if (Match.Of(winnerSeat) is not { } duel) return;
        if (!duel.Decide(winnerSeat, NameOf(duel.FirstSeat), NameOf(duel.SecondSeat))) return;
        duel.AddPoint(winnerSeat);
        ShowOutcome(duel);
    }

    /// <summary>"SameWinnerv2": the bout of the seat's duel is a draw.</summary>
    public void OnDraw(CowBoy seat)
    {
        if (Match.Of(seat.OwnerSeat) is not { } duel) return;
        if (duel.Decide(-1, NameOf(duel.FirstSeat), NameOf(duel.SecondSeat))) ShowOutcome(duel);
    }

    private void ShowOutcome(DuelState duel)
    {
        if (duel != LocalDuel) return;
        Table._winnerName = duel.Caption;
        if (Screen is { } screen) screen.Outcome.Value = duel.Caption;
    }

    /// <summary>The choice buttons follow this device's seat at once, not only at the next frame.</summary>
    private void RefreshChoiceButtons()
    {
        if (Table.LocalSeat is { } local) EnableChoiceButtons(local);
    }

    /// <summary>Both choice buttons off; on again when the seat is this device's own and holds the choice.</summary>
    public void EnableChoiceButtons(CowBoy seat)
    {
        bool on = MayChooseNow(seat);
        if (Table._heightObject is { } height) height.Interactable = on;
        if (Table._weightObject is { } weight) weight.Interactable = on;
    }

    // ----- the screen -----

    /// <summary>
    /// A new bout on this device's screen: no outcome, no outline, and no statistic shown until
    /// this bout's choice (the duel keeps the last statistic, but showing it would read as chosen).
    /// </summary>
    private void StartBoutOnScreen(DuelScreen screen)
    {
        screen.Outcome.Value = "";
        SetText(Table._heightWeightSelected, "");
        foreach (var bg in Table._heightBGs.Concat(Table._weightBGs)) bg.SetActive(false);
        Table._winnerName = DuelComparison.Undecided;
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

    // ----- the bouts, on the lower seat's device -----

    /// <summary>
    /// Starts the bout routines once, on the device of seat 0 only: it runs both duels, each in a
    /// routine of its own, so that every bout message of the table comes from one sender and every
    /// device applies them in one order (the shared fields they touch, such as the last winner's
    /// seat, then agree everywhere), and each bout is decided and scored exactly once.
    /// </summary>
    public void StartRunnerIfDue()
    {
        if (_runnerStarted || Table.LocalSeat is not { } local || local._playersInsideRoom.Count < DuelPairing.Seats) return;
        if (local.OwnerSeat != DuelRunner.Seat) return;
        _runnerStarted = true;
        for (int d = 0; d < DuelPairing.Duels; d++) Table.StartRoutine(RunBouts(d));
    }

    /// <summary>Whether every seat and every hand is here: the bouts can start.</summary>
    private bool TableReady() => Table.TableComplete && Table.EverySeat().All(s =>
        s._playersInsideRoom.Count == DuelPairing.Seats && s.OwnerSeat >= 0 && s._playerCardsInsideRoom.Count >= Match.Duels[0].Bouts);

    /// <summary>
    /// The bout routine of one duel: reveal both cards, wait for the choice (or choose for a chooser
    /// who lets the time run out), highlight it, uncover, compare, light the winner; two seconds
    /// between the steps; thirteen bouts, then (duel 0) the end of the match once both duels are over.
    /// </summary>
    private IEnumerator RunBouts(int d)
    {
        var duel = Match.Duels[d];
        yield return new WaitUntil(TableReady);
        yield return Wait.Seconds(StepSeconds);
        while (!duel.IsOver)
        {
            if (SeatObject(duel.FirstSeat) is not { } first || SeatObject(duel.SecondSeat) is not { } second) yield break; // the table is closing
            first.StartTurns();
            second.StartTurns();
            first.ShowHighlighterInitial();
            second.ShowHighlighterInitial();

            double deadline = Now + ChoiceSeconds;
            yield return new WaitUntil(() => duel.Chosen || duel.Phase != BoutPhase.Choosing || Now >= deadline);
            if (!duel.Chosen && duel.Phase == BoutPhase.Choosing) ChooseForTheChooser(duel);
            // A choice sent in the agreed order counts once the server has relayed it back.
            double relayed = Now + ChoiceSeconds;
            yield return new WaitUntil(() => duel.Chosen || Now >= relayed);
            first.SendOpponentButtonHighlighter();
            second.SendOpponentButtonHighlighter();
            yield return Wait.Seconds(StepSeconds);

            first.ShowOpponentCard();
            second.ShowOpponentCard();
            yield return Wait.Seconds(StepSeconds);

            CheckWinner(first, second);
            first.ShowHighlighter();
            second.ShowHighlighter();
            yield return Wait.Seconds(StepSeconds);
        }
        if (d != 0) yield break;
        yield return new WaitUntil(() => Match.IsOver);
        foreach (var seat in Table.EverySeat()) seat.GameOver();
    }

    /// <summary>The chooser let the time run out: the statistic its card is strongest in is chosen for it.</summary>
    private void ChooseForTheChooser(DuelState duel)
    {
        if (SeatObject(duel.Chooser) is not { } chooser || duel.CardOf(duel.Chooser) is not { } card) return;
        var stat = DuelBotStrategy.Choose(card.Height, card.Weight, Heights, Weights);
        Log.Info($"{chooser.DisplayedName} did not choose in {ChoiceSeconds:0} s; {DuelComparison.Label(stat)} is chosen.");
        chooser.ChooseFor(stat);
    }

    /// <summary>
    /// Compares the two revealed cards on the duel's statistic: the larger value's seat is named
    /// winner and scores; equal values are a draw through both seats. Runs on the runner only.
    /// </summary>
    private void CheckWinner(CowBoy obj1, CowBoy obj2)
    {
        Table._winnerName = DuelComparison.Undecided;
        if (Match.Of(obj1.OwnerSeat) is not { } duel) return;
        var result = duel.Compare();
        if (result == BoutResult.Undecided)
        {
            // Only a card the catalogue lacks gets here; a draw keeps the duel going.
            Log.Error($"Bout {duel.Bout + 1} of duel {duel.Duel + 1} has no two cards to compare; it is a draw.");
            result = BoutResult.Draw;
        }
        switch (result)
        {
            case BoutResult.FirstWins:
                obj1.DeclareWinner(obj1);
                obj1.SetGameWinCount();
                break;
            case BoutResult.SecondWins:
                obj2.DeclareWinner(obj2);
                obj2.SetGameWinCount();
                break;
            default:
                obj1.DeclareSameWinner(obj1);
                obj2.DeclareSameWinner(obj2);
                break;
        }
    }

    private double Now => Table.Device.Time.TimeAsDouble;

    internal StatSpread Heights => _heights ??= Spread(c => c.Height());
    internal StatSpread Weights => _weights ??= Spread(c => c.Weight());

    /// <summary>The spread of a statistic over the dealt deck's cards.</summary>
    private static StatSpread Spread(Func<CardDetail, float> stat) =>
        new(Enumerable.Range(0, TableDeck).Select(id => CardManager.instance?._cardsContainer?.FindByImageId(id)).OfType<CardDetail>().Select(stat));

    private const int TableDeck = 52;
}
