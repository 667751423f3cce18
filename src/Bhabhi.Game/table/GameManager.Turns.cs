using Bhabhi.Engine;
using Bhabhi.Game.Table;

namespace Cardgame;

// Clearing a finished trick off the table.
public sealed partial class GameManager
{
    /// <summary>Every seat's turn pointer back to 0.</summary>
    public void RsestCardCountOfplayers()
    {
        foreach (var seat in EverySeat()) seat._card = 0;
    }

    /// <summary>
    /// Raised just before the trick leaves the felt, while the slots and the trick list still hold
    /// it: the picture may keep the finished trick a moment longer (the state does not wait).
    /// </summary>
    public event Action? TrickClearing;

    /// <summary>Clears the trick: the slots show the empty picture and the trick's cards are dropped.</summary>
    public void RsestCardsToDefault()
    {
        TrickClearing?.Invoke();
        foreach (var slot in _FourCardsToShow) ShowInSlot(slot, _defaultSprite);
        _currentPlayingCards.Clear();
    }
}
