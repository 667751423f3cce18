using System.Collections;
using System.Globalization;
using Bhabhi.Engine;
using Bhabhi.Game.Bots;
using Bhabhi.Game.Cards;
using Bhabhi.Game.Scenes.Table;
using Bhabhi.Game.Scenes.Table.Duel;
using Bhabhi.Game.Table;
using Bhabhi.Rules;
using Bhabhi.Rules.Duel;
using Cardgame;

namespace Bhabhi.Game.Rules.Duel;

/// <summary>
/// The statistics duel at the table. The rules are the core's <see cref="DuelGame"/>: two duels at
/// once (each seat against the seat across the table), thirteen bouts each; the bout's chooser
/// chooses height or weight (the referee chooses for a chooser who lets the time run out), and the
/// referee shows both cards as the choice is made, so the bout is decided at once in the game.
/// The screen plays each bout out at a readable pace from the game's outcomes, on every device
/// alike: both cards revealed (the opponent's under its cover), the chooser outlined and its
/// choice, two seconds, the opponent's card uncovered, two seconds, the outcome and the winner's
/// outline, two seconds, then the next bout. The picture lags the game; the choice buttons light
/// only when this device's seat is the chooser of the bout the screen shows.
/// </summary>
[TableFamily(TableFamilies.Duel, "Duel")]
public sealed partial class DuelFamily : TableFamily
{
    /// <summary>Game seconds between the steps of a bout on the screen.</summary>
    public float StepSeconds { get; set; } = 2f;

    /// <summary>Seconds a chooser is shown to choose in (the referee waits this long, and the bout's picture, before it chooses).</summary>
    public float ChoiceSeconds { get; set; } = DuelRules.ChoiceSeconds;

    private DuelMatch? _match;

    /// <summary>The two duels as the screen shows them (lagging the game).</summary>
    public DuelMatch Match => _match ??= new DuelMatch(DuelGame.Bouts);

    public DuelScreen? Screen { get; set; }

    private DuelGame? Core => Game as DuelGame;

    private readonly Queue<BoutDecided>[] _decided = [new(), new()];
    private readonly double[] _choiceOpenedAt = new double[DuelPairing.Duels];
    private bool _presenting;

    /// <summary>When this device's screen opened the choice of the bout of <paramref name="duel"/> it shows (the countdown, and a bot's moment to look).</summary>
    public double ChoiceOpenedAt(DuelState duel) => _choiceOpenedAt[duel.Duel];

    // ----- the table's hooks -----

    /// <summary>The duel reveals its cards itself: no hand card is ever tapped.</summary>
    public override bool MayTap(CowBoy seat, int cardId) => false;

    public override IBotStrategy CreateBotStrategy() => new DuelBot();

    /// <summary>The duel plays its hand from the top, in the dealt order.</summary>
    public override bool SortsHandOnScreen => false;

    public override bool MustAct(CowBoy localSeat) => MayChooseNow(localSeat);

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
        for (int d = 0; d < DuelPairing.Duels; d++) Table.StartRoutine(Present(d));
    }

    public override void OnEvent(TableEvent e)
    {
        if (e is BoutDecided bout) _decided[bout.Duel].Enqueue(bout);
    }

    /// <summary>The seat points from the game (the screen's own points follow its pace).</summary>
    public override void AfterMove(Move move, MoveResult result)
    {
        if (Core is not { } core) return;
        foreach (var seat in Table.EverySeat())
            if (seat.OwnerSeat >= 0) seat._winsCount = core.Points[seat.OwnerSeat];
    }

    // ----- seats -----

    /// <summary>This device's seat number, or -1 before its seat is taken.</summary>
    public int LocalSeatNumber => Table.LocalSeat?.OwnerSeat ?? -1;

    /// <summary>The duel this device's seat plays in (the one its screen shows), or none.</summary>
    public DuelState? LocalDuel => Match.Of(LocalSeatNumber);

    /// <summary>This device's copy of the seat object of a seat number, or none.</summary>
    public CowBoy? SeatObject(int seat) => DuelPairing.IsSeat(seat) ? Table.SeatObject(seat) : null;

    /// <summary>The nick name of a seat: its seat object's, or the room's player list's before the seat is taken.</summary>
    public string NameOf(int seat)
    {
        if (SeatObject(seat) is { } obj) return obj.DisplayedName;
        var players = global::Bhabhi.Network.Net.PlayerList;
        return seat >= 0 && seat < players.Length ? players[seat].NickName : $"Seat {seat + 1}";
    }

    /// <summary>The bout (duel, bout number) this device's player has sent a choice in; it counts once the referee sends it on.</summary>
    private (int Duel, int Bout)? _choiceSent;

    /// <summary>
    /// Whether this device's player may choose now: its seat is the chooser of the bout the screen
    /// shows, that bout is the game's own, and it has not sent a choice for it yet.
    /// </summary>
    public bool MayChooseNow(CowBoy seat)
    {
        if (!seat.IsMine || Core is not { } core || Table.MovePending || Table.IsGameOver) return false;
        int n = seat.OwnerSeat;
        if (Match.Of(n) is not { Phase: BoutPhase.Choosing, Chosen: false } shown || shown.Chooser != n) return false;
        int duel = DuelRules.DuelOf(n);
        return core.Bout[duel] == shown.Bout && core.MayChoose(n) && _choiceSent != (duel, shown.Bout);
    }

    /// <summary>Whether this device's player sent a choice in the bout the screen shows of <paramref name="duel"/>.</summary>
    public bool SentChoiceIn(DuelState duel) => _choiceSent == (duel.Duel, duel.Bout);

    /// <summary>This device's player chooses the statistic of its bout.</summary>
    public void Choose(CowBoy seat, STATGAMEMODES stat)
    {
        if (!MayChooseNow(seat)) return;
        int n = seat.OwnerSeat;
        if (!Table.SendMove(Move.Choose(n, stat == STATGAMEMODES.WEIGHT ? 1 : 0))) return;
        _choiceSent = (DuelRules.DuelOf(n), Match.Of(n)!.Bout);
        ShowOwnChoice(stat);
        RefreshChoiceButtons();
    }

    // ----- the bouts on the screen -----

    /// <summary>
    /// One duel's bouts at the screen's pace: reveal, wait for the game's outcome, show the choice,
    /// uncover, show the outcome, thirteen times; then, once both duels are shown, the result.
    /// </summary>
    private IEnumerator Present(int d)
    {
        var shown = Match.Duels[d];
        yield return Wait.Seconds(StepSeconds);
        while (!shown.IsOver)
        {
            int first = shown.FirstSeat, second = shown.SecondSeat;
            Reveal(shown, first);
            Reveal(shown, second);
            ChooserOutline(shown);
            _choiceOpenedAt[d] = Now;
            RefreshChoiceButtons();
            yield return new WaitUntil(() => _decided[d].Count > 0 || Table.IsDestroyed);
            if (Table.IsDestroyed) yield break;
            var bout = _decided[d].Dequeue();
            var stat = bout.Stat == 1 ? STATGAMEMODES.WEIGHT : STATGAMEMODES.HEIGHT;
            shown.Choose(shown.Chooser, stat);
            PanelHighlights(shown, stat);
            RefreshChoiceButtons();
            yield return Wait.Seconds(StepSeconds);

            Uncover(shown, bout);
            yield return Wait.Seconds(StepSeconds);

            if (shown.Decide(bout.WinnerSeat, NameOf(first), NameOf(second)))
            {
                if (bout.WinnerSeat >= 0) shown.AddPoint(bout.WinnerSeat);
                ShowOutcome(shown);
                WinnerOutline(shown);
            }
            yield return Wait.Seconds(StepSeconds);
        }
        if (d == 0)
        {
            yield return new WaitUntil(() => Match.IsOver || Table.IsDestroyed);
            if (!Table.IsDestroyed) ShowResult();
        }
    }

    /// <summary>The seat's card of the bout: its own player sees it; the opponent's stays under the cover until uncovered.</summary>
    private void Reveal(DuelState shown, int seat)
    {
        int card = Core?.Dealt[seat] is { } dealt && shown.NextRevealIndex is var i && i >= 0 && i < dealt.Count ? dealt[i] : Hand.Hidden;
        var revealed = card >= 0 ? Revealed(card) : new RevealedCard(-1, "", 0, 0);
        bool newBout = shown.Phase is BoutPhase.Decided or BoutPhase.Waiting;
        if (!shown.Reveal(seat, revealed)) return;
        if (SeatObject(seat) is { } obj && card >= 0)
        {
            obj._cardNumberOfCards = card;
            obj._heightOfCards = revealed.Height;
            obj._weightOfCards = revealed.Weight;
            obj._nameOfPlayerOfCards = revealed.Name;
        }
        if (shown != LocalDuel || Screen is not { } screen) return;
        if (newBout) StartBoutOnScreen(screen);
        bool mine = seat == LocalSeatNumber;
        if (card >= 0 && Record(card) is { } record) ShowCard(mine ? screen.Own : screen.Opponent, record);
        if (mine) screen.Cover.SetActive(true);
    }

    private void Uncover(DuelState shown, BoutDecided bout)
    {
        shown.Show();
        RefreshChoiceButtons();
        if (shown != LocalDuel || Screen is not { } screen) return;
        int opponent = DuelPairing.OpponentOf(LocalSeatNumber);
        int card = opponent == shown.FirstSeat ? bout.FirstCard : bout.SecondCard;
        if (Record(card) is { } record) ShowCard(screen.Opponent, record);
        screen.Cover.SetActive(false);
    }

    private static RevealedCard Revealed(int card) => new(card, Record(card)?.PlayerName ?? "", CardFacts.Height(card), CardFacts.Weight(card));

    private static CardDetail? Record(int card) => CardManager.instance?._cardsContainer?.FindByImageId(card);

    /// <summary>The chooser's own screen shows its choice at once: the statistic and panel 1's highlight.</summary>
    public void ShowOwnChoice(STATGAMEMODES stat)
    {
        SetText(Table._heightWeightSelected, DuelComparison.Label(stat));
        Highlight(0, stat);
    }

    /// <summary>Both panels' highlights and the chosen statistic follow the bout's statistic.</summary>
    private void PanelHighlights(DuelState shown, STATGAMEMODES stat)
    {
        if (shown != LocalDuel) return;
        Table._statGameModes = stat;
        SetText(Table._heightWeightSelected, DuelComparison.Label(stat));
        Highlight(0, stat);
        Highlight(1, stat);
    }

    /// <summary>The chooser's outline lights.</summary>
    private void ChooserOutline(DuelState shown)
    {
        if (shown != LocalDuel) return;
        foreach (int seat in new[] { shown.FirstSeat, shown.SecondSeat })
            if (SeatObject(seat) is { } obj) SetOutline(obj, shown.Chooser == seat);
    }

    /// <summary>The winner's outline lights and the loser's goes out; a draw changes no outline.</summary>
    private void WinnerOutline(DuelState shown)
    {
        if (shown != LocalDuel || shown.LastResult == BoutResult.Draw) return;
        foreach (int seat in new[] { shown.FirstSeat, shown.SecondSeat })
            if (SeatObject(seat) is { } obj) SetOutline(obj, shown.LastWinner == seat);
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

    /// <summary>
    /// A new bout on this device's screen: no outcome, no outline, and no statistic shown until
    /// this bout's choice (showing the last one would read as chosen).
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

    private double Now => Table.Device.Time.TimeAsDouble;
}
