using Bhabhi.Engine;
using Bhabhi.Game.Cards;
using Bhabhi.Game.Table;
using Cardgame;

namespace Bhabhi.Game.Bots;

/// <summary>
/// How a bot plays one card family. The bot stays a player at the controls: the strategy only
/// names the control to click (a hand card, a bid, a colour, a statistic); the bot clicks it after
/// its pause, the way a person would. Each table gets its own strategy object from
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

    /// <summary>A card as the trick games read it.</summary>
    public static BotCard Read(int id) => CardManager.instance?.GetCard(id) is { } card
        ? new BotCard(id, (int)card.Suit(), (int)card.Rank())
        : new BotCard(id, -1, 0);
}
