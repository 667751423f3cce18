using System.Globalization;
using Bhabhi.Engine;
using Bhabhi.Game.Rules.Duel;
using Cardgame;

namespace Bhabhi.Game.Scenes.Table.Duel;

/// <summary>
/// The duel screen's frame step: it keeps the choice buttons on only while this device's seat
/// holds the choice, and shows the points of both duels, the bout number and whose choice it is
/// with the seconds left.
/// </summary>
public sealed class DuelScreenDriver : Component
{
    public DuelScreen? Screen;

    protected override void OnFrame()
    {
        if (GameManager.instance is not { DuelRules: { } duel } gm || Screen is not { } screen) return;
        if (gm.LocalSeat is { } local) duel.EnableChoiceButtons(local);
        else
        {
            screen.HeightButton.Interactable = false;
            screen.WeightButton.Interactable = false;
        }

        for (int d = 0; d < screen.DuelScores.Count && d < duel.Match.Duels.Count; d++)
        {
            var state = duel.Match.Duels[d];
            screen.DuelScores[d].Value = $"{duel.NameOf(state.FirstSeat)}  {state.PointsOf(state.FirstSeat)} : {state.PointsOf(state.SecondSeat)}  {duel.NameOf(state.SecondSeat)}";
            screen.DuelScores[d].Color = state == duel.LocalDuel ? TableArt.Gold : UiTheme.TextColor;
        }

        if (duel.LocalDuel is not { } mine)
        {
            screen.Status.Value = "Take your seat";
            return;
        }
        screen.Own.Nick.Value = duel.NameOf(duel.LocalSeatNumber);
        screen.Opponent.Nick.Value = duel.NameOf(DuelPairing.OpponentOf(duel.LocalSeatNumber));
        screen.Own.Points.Value = mine.PointsOf(duel.LocalSeatNumber).ToString(CultureInfo.InvariantCulture);
        screen.Opponent.Points.Value = mine.PointsOf(DuelPairing.OpponentOf(duel.LocalSeatNumber)).ToString(CultureInfo.InvariantCulture);
        screen.BoutCounter.Value = mine.Phase == BoutPhase.Waiting ? "" : $"Bout {Math.Min(mine.Bout + 1, mine.Bouts)} / {mine.Bouts}";
        screen.Status.Value = StatusOf(duel, mine);
    }

    private string StatusOf(DuelFamily duel, DuelState mine)
    {
        if (mine.IsOver) return "Duel over";
        bool mineToChoose = mine.Chooser == duel.LocalSeatNumber;
        switch (mine.Phase)
        {
            case BoutPhase.Waiting:
                return "The duel is about to start";
            case BoutPhase.Choosing when !mine.Chosen:
                int left = (int)Math.Ceiling(Math.Max(0, duel.ChoiceSeconds - (Device.Time.TimeAsDouble - duel.ChoiceOpenedAt(mine))));
                return mineToChoose ? $"Your choice: {left}" : $"{duel.NameOf(mine.Chooser)} chooses: {left}";
            case BoutPhase.Choosing:
            case BoutPhase.Shown:
                // This device's player chose unless the time ran out, when seat 0's device chose for it.
                if (mineToChoose && !duel.SentChoiceIn(mine)) return $"Time is up: {DuelComparison.Label(mine.Stat)}";
                return $"{(mineToChoose ? "You" : duel.NameOf(mine.Chooser))} chose {DuelComparison.Label(mine.Stat)}";
            default:
                return "";
        }
    }
}
