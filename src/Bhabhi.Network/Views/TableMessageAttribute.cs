namespace Bhabhi.Network;

/// <summary>
/// Marks a component method as a table-message handler. A message received through a view runs
/// only handlers carrying this mark whose parameters (int, int[], string, float, bool) match the
/// message's arguments exactly, and only when its sender is one <see cref="Sender"/> allows;
/// anything else is dropped with a log line.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true, AllowMultiple = false)]
public sealed class TableMessageAttribute : Attribute
{
    /// <summary>Who may send the message (every listed condition must hold); the object's owner unless declared.</summary>
    public MessageSender Sender { get; init; } = MessageSender.Owner;
}

/// <summary>
/// Who may send a table message. Every device checks the sender the server stamped on the message
/// against its own state, which is the same on every device, so a refused message is dropped on
/// every device alike. Conditions combine: <c>Owner | TurnHolder</c> needs both.
/// </summary>
[Flags]
public enum MessageSender
{
    /// <summary>Any player in the room.</summary>
    AnyMember = 0,
    /// <summary>The owner of the object the message goes through (of an object built by a scene: the room master).</summary>
    Owner = 1,
    /// <summary>The player who holds the turn, as the game on the receiving device says (<see cref="ITurnGate"/>).</summary>
    TurnHolder = 2,

    /// <summary>
    /// The room's referee (the server itself, sender 0) may send it too. Alone it means the referee
    /// only; with other conditions, the referee or a player who meets them.
    /// </summary>
    Referee = 4,
}

/// <summary>
/// The game's answer to "does this player hold the turn?", for handlers declared
/// <see cref="MessageSender.TurnHolder"/>. A component on the addressed object implements it.
/// </summary>
public interface ITurnGate
{
    /// <summary>Whether the player numbered <paramref name="actorNumber"/> holds the turn on this device now.</summary>
    bool HoldsTurn(int actorNumber);
}
