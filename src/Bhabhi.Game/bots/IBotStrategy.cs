using Bhabhi.Engine;
using Bhabhi.Game.Cards;
using Bhabhi.Game.Table;
using Bhabhi.Rules;
using Bhabhi.Rules.Bots;
using Cardgame;

namespace Bhabhi.Game.Bots;

/// <summary>
/// How a bot plays one card family. The bot stays a player at the controls: the rules' chooser
/// decides the move (<see cref="BotTurn.ChosenMove"/>), and the strategy names the control to click
/// for it (a hand card, a bid, a colour, a statistic); the bot clicks it after its pause, the way a
/// person would. Each table gets its own strategy object from
/// <see cref="TableFamily.CreateBotStrategy"/>, so a strategy may remember what it has seen.
/// </summary>
public interface IBotStrategy
{
    /// <summary>
    /// The control to click now, or none to wait. Asked while the bot's seat exists, after the
    /// bot's pause, whenever the table has changed since the bot last clicked (and again after a
    /// while when a click changed nothing).
    /// </summary>
    Selectable? NextClick(BotTurn turn);

    /// <summary>
    /// What the bot sees on its own screen beyond the shared table state (a panel its click opened):
    /// when it changes, the bot looks again at once instead of waiting to retry a click that seemed
    /// to change nothing.
    /// </summary>
    string SeenOnScreen(GameManager table) => "";
}

/// <summary>What a bot sees at its table when it may act.</summary>
public sealed class BotTurn
{
    public BotTurn(GameManager table, CowBoy seat, Random random)
    {
        Table = table;
        Seat = seat;
        Random = random;
    }

    public GameManager Table { get; }

    /// <summary>The bot's own seat object.</summary>
    public CowBoy Seat { get; }

    /// <summary>Breaks ties, so four bots do not play in lock-step.</summary>
    public Random Random { get; }

    /// <summary>Whether the bot's seat may play now.</summary>
    public bool HoldsTurn => Seat._isCurrentPlayingCard && !Table.IsGameOver;

    /// <summary>The hand buttons a person could tap now: shown, enabled, holding a card; in hand order.</summary>
    public IReadOnlyList<(Button button, int card)> TappableCards =>
        SceneObject.FindObjectsOfType<SuitCardProperty>()
            .Select(p => (button: p.SceneObject.GetComponent<Button>(), card: p._cardId))
            .Where(b => b.button is { IsInteractable: true } && b.button.SceneObject.ActiveInHierarchy)
            .Select(b => (b.button!, b.card))
            .ToList();

    /// <summary>
    /// The move the rules' bot makes for this seat now, from what this device knows (the same
    /// chooser the room server plays an away seat with); null when there is nothing to do.
    /// </summary>
    public Move? ChosenMove() =>
        Table.Core is { } core && MoveChoosers.For(core.Family) is { } chooser ? chooser.Choose(core, Seat.OwnerSeat, Random) : null;

    /// <summary>The tappable hand button of <paramref name="card"/>, or null.</summary>
    public Button? HandButton(int card) => TappableCards.FirstOrDefault(b => b.card == card).button;
}
