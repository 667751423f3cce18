using Bhabhi.Engine;

namespace Bhabhi.Network;

/// <summary>
/// Whether a player may send a table message through a view, by the handler's declared
/// <see cref="MessageSender"/>. Every device asks with the sender the server stamped and its own
/// state, which is the same everywhere, so every device comes to the same answer.
/// </summary>
internal static class SenderCheck
{
    /// <summary>The sender the server stamps on what its referee sends: no player has this number.</summary>
    public const int RefereeSender = 0;

    /// <summary>Null when <paramref name="sender"/> may send it; otherwise why not, for the drop line.</summary>
    public static string? Problem(MessageSender rule, NetworkView view, Component handler, int sender, Room room)
    {
        if (sender == RefereeSender)
            return rule.HasFlag(MessageSender.Referee) ? null : "only the room's referee sends as the server, and this is not the referee's message";
        if (rule == MessageSender.Referee) return $"only the room's referee sends it, not player #{sender}";
        rule &= ~MessageSender.Referee;
        if (room.GetPlayer(sender) is null) return $"player #{sender} is not in the room";
        if (rule.HasFlag(MessageSender.Owner))
        {
            int owner = view.IsSceneView ? room.MasterClientId : view.OwnerActorNumber;
            if (owner != sender) return $"only its owner (#{owner}) may send it, not #{sender}";
        }
        if (rule.HasFlag(MessageSender.TurnHolder))
        {
            var gate = handler as ITurnGate ?? view.SceneObject.Components.OfType<ITurnGate>().FirstOrDefault();
            if (gate is null) return "only the turn holder may send it, and nothing on the object says who holds the turn";
            bool holds;
            try { holds = gate.HoldsTurn(sender); }
            catch (Exception e) { return $"the turn check of {gate} failed: {e.Message}"; }
            if (!holds) return $"only the turn holder may send it, and #{sender} does not hold the turn";
        }
        return null;
    }
}
