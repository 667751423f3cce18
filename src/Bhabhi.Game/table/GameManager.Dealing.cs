using Bhabhi.Engine;
using Bhabhi.Game.Table;
using Bhabhi.Network;

namespace Cardgame;

// The hands arrive from the referee (each player sees its own alone); the trick slots reset.
public sealed partial class GameManager
{
    public override void OnPlayerPropertiesUpdate(NetPlayer player, PropertyTable changed) => CheckDigest(player, changed);

    /// <summary>Empties the trick slots.</summary>
    public void ResetCards()
    {
        TrickClearing?.Invoke(); // the last trick's picture stays a moment, as every other trick's
        foreach (var slot in _FourCardsToShow) ShowInSlot(slot, _defaultSprite);
    }

    internal static void ShowInSlot(SceneObject slot, Sprite? sprite)
    {
        if (slot.GetComponent<Image>() is { } image) image.Sprite = sprite;
    }
}
