using System.Globalization;
using Bhabhi.Engine;
using Bhabhi.Game.Rules.Duel;
using Bhabhi.Rules.Duel;
using Cardgame;

namespace Bhabhi.Game.Scenes.Table.Duel;

/// <summary>
/// The duel screen's frame step: it keeps the choice buttons on only while this device's seat
/// holds the choice, and shows the points of both duels, the bout number and whose choice it is
/// with the seconds left (all at the screen's pace, which lags the game).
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
            screen.DuelScores[d].Value = $"{duel.NameInText(state.FirstSeat)}  {state.PointsOf(state.FirstSeat)} : {state.PointsOf(state.SecondSeat)}  {duel.NameInText(state.SecondSeat)}";
            screen.DuelScores[d].Color = state == duel.LocalDuel ? TableArt.Gold : UiTheme.TextColor;
        }

        if (duel.LocalDuel is not { } mine)
        {
            screen.Status.Value = "Take your seat";
            return;
        }
        screen.Own.Nick.Value = duel.NameOf(duel.LocalSeatNumber);
        screen.Opponent.Nick.Value = duel.NameOf(DuelRules.OpponentOf(duel.LocalSeatNumber));
        screen.Own.Points.Value = mine.PointsOf(duel.LocalSeatNumber).ToString(CultureInfo.InvariantCulture);
        screen.Opponent.Points.Value = mine.PointsOf(DuelRules.OpponentOf(duel.LocalSeatNumber)).ToString(CultureInfo.InvariantCulture);
        screen.BoutCounter.Value = mine.Phase == BoutPhase.Waiting ? "" : $"Bout {Math.Min(mine.Bout + 1, mine.Bouts)} / {mine.Bouts}";
        screen.Status.Value = StatusOf(duel, mine);
    }

    /// <summary>
    /// What the player reads under the buttons: the countdown of the choice (to the moment the
    /// referee chooses for a chooser who lets the time run out), then who chose what.
    /// </summary>
    public static string StatusOf(DuelFamily duel, DuelState mine)
    {
        if (mine.IsOver) return "Duel over";
        bool mineToChoose = mine.Chooser == duel.LocalSeatNumber;
        string chooser = duel.NameInText(mine.Chooser);
        switch (mine.Phase)
        {
            case BoutPhase.Waiting:
                return "The duel is about to start";
            case BoutPhase.Choosing when mineToChoose && duel.ChoiceSentIn(mine) is { } sent:
                return $"You chose {DuelCaptions.Label(sent)}";
            case BoutPhase.Choosing:
                int left = (int)Math.Ceiling(duel.SecondsLeftToChoose(mine));
                return mineToChoose ? $"Your choice: {left}" : $"{chooser} chooses: {left}";
            case BoutPhase.Chosen or BoutPhase.Shown:
                string stat = DuelCaptions.Label(mine.Stat);
                if (mine.ChosenByReferee) return mineToChoose ? $"Time is up: {stat}" : $"{chooser}'s time is up: {stat}";
                return $"{(mineToChoose ? "You" : chooser)} chose {stat}";
            default:
                return "";
        }
    }
}
