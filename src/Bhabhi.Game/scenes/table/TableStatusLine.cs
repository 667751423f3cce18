using Bhabhi.Engine;
using Bhabhi.Game.Table;
using Cardgame;

namespace Bhabhi.Game.Scenes.Table;

/// <summary>
/// The line above the hand that says what this player is waiting for: the other players to press
/// "Ready" once this one has, then "Your turn" whenever this device's seat may play. The lit plate
/// still shows whose turn it is; this line speaks to the player.
/// </summary>
public sealed class TableStatusLine : Component
{
    public const string YourTurn = "Your turn";

    public Text? Line;

    protected override void OnLateFrame()
    {
        if (Line is null) return;
        string text = For(GameManager.instance);
        if (Line.Value != text) Line.Value = text;
    }

    public static string For(GameManager? table)
    {
        if (table is null || table.IsDestroyed || table.IsLeaving || table.IsGameOver || table.LocalSeat is not { } own) return "";
        int ready = table.EverySeat().Count;
        if (ready < TableConstants.Seats)
        {
            int missing = TableConstants.Seats - ready;
            return missing == 1 ? "Waiting for 1 player to press Ready" : $"Waiting for {missing} players to press Ready";
        }
        return own._isCurrentPlayingCard ? YourTurn : "";
    }
}
