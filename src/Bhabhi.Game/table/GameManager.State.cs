using System.Globalization;
using Bhabhi.Engine;

namespace Cardgame;

// The table's game state, announced through GameStateChanged: Prepare until all four seats are
// taken, Playing, GameOver when the game-over message arrives, Halt when the player leaves the
// table (by the leave button, the end of the countdown, or a seat going away). The stored "score"
// counts the games this device's player has won; the score reporter sends it to the leaderboard
// on Halt.
public sealed partial class GameManager
{
    /// <summary>The stored setting that counts the games won at this table.</summary>
    public const string ScoreKey = "score";

    /// <summary>Prepare turns to Playing once every seat is taken.</summary>
    private void UpdateGameState()
    {
        if (GameState == GameState.Prepare && TableComplete && !IsGameOver) GameState = GameState.Playing;
    }

    /// <summary>The first game-over message of the game (one comes through every seat): count a win, then GameOver.</summary>
    private void EnterGameOver()
    {
        if (GameState is GameState.GameOver or GameState.Halt) return;
        // The rules name the match's winners; the last trick's taker (the table's _winnerIDOfPlayer) need not be one.
        if (LocalSeat is not null && Core is { } game && game.Winners.Contains(LocalSeatNumber)) CountWin();
        ForgetKeptSeat(); // the room keeps no seat of a finished match
        GameState = GameState.GameOver;
    }

    private void EnterHalt() => GameState = GameState.Halt;

    private void CountWin()
    {
        var settings = Device.Settings;
        int won = int.TryParse(settings.GetString(ScoreKey), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 0 ? n : 0;
        settings.SetString(ScoreKey, (won + 1).ToString(CultureInfo.InvariantCulture));
        settings.Save();
        Log.Info($"Games won: {won + 1}.");
    }
}
