using Bhabhi.Rules.Duel;

namespace Bhabhi.Server.Referee;

/// <summary>How the referee of every card table runs.</summary>
public sealed class RefereeOptions
{
    /// <summary>
    /// Time a duel's chooser has before the referee chooses for it: the ten seconds the chooser
    /// sees, and the moments the screen takes to show the bout before (uncover, result, next card).
    /// </summary>
    public TimeSpan DuelChoiceTimeout { get; set; } = TimeSpan.FromSeconds(DuelRules.BoutShowSeconds + DuelRules.ChoiceSeconds);

    /// <summary>How long the referee waits before it plays the seat of a player who is away (so the others can follow).</summary>
    public TimeSpan BotMoveDelay { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Deals from this seed instead of the cryptographic random source, so a game can be played
    /// again exactly. For tests: a release build ignores it.
    /// </summary>
    public long? DealSeed { get; set; }

    public RefereeOptions Copy() => (RefereeOptions)MemberwiseClone();
}
