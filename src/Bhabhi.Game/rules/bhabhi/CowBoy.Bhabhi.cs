using Bhabhi.Engine;
using Bhabhi.Game.Cards;
using Bhabhi.Game.Rules.Bhabhi;
using Bhabhi.Network;

namespace Bhabhi.Game.Table;

// Bhabhi's messages of the seat object: the opener, the trick winner, and the taker's new buttons.
public sealed partial class CowBoy
{
    /// <summary>Names <paramref name="obj"/>'s seat as the winner; it is always called with the seat it is called on.</summary>
    public void DeclareWinner(CowBoy obj) => Send(nameof(Winnerv2), GetIDOfControllingPlayer(obj.DisplayedName));

    public void DeclareBlank() => Send(nameof(DeclareBlankv2));

    public void ReshuffleCardsForAddedCardsAfterWinToochu() => Send(nameof(ReshuffleCardsForAddedCardsAfterWinToochuRPC));

    [TableMessage(Sender = MessageSender.Owner)]
    public void SetFirstCardBhabhiRPC(int seat)
    {
        _firstPlayerID = seat;
        _isCurrentPlayingCard = true;
        if (Table is { } table) table._firstPlayerID = seat;
    }

    [TableMessage(Sender = MessageSender.TurnHolder)]
    public void Winnerv2(int seat)
    {
        if (Table is not { } table) return;
        if (table._winningUI is { } caption)
        {
            caption.SceneObject.SetActive(true);
            caption.Enabled = true;
            caption.Value = " Winner is " + OwnerName;
        }
        table._winnerIDOfPlayer = seat;
        table.Family.OnWinnerDeclared(this, seat);
    }

    [TableMessage(Sender = MessageSender.TurnHolder)]
    public void DeclareBlankv2()
    {
        if (Table is { } table) table._winnerName = "";
    }

    [TableMessage(Sender = MessageSender.TurnHolder)]
    public void ReshuffleCardsForAddedCardsAfterWinToochuRPC() => Table?.UpdateMeCardsAfterWinToochu();

    /// <summary>On the taker's own device: one new hand button per card of the trick, in play order.</summary>
    public void ReshuffleCardsForAddedCardsUpdateFterWinToochu(Template? buttonTemplate, SceneObject? parent)
    {
        if (Table is not { } table || !IsMine || GetIDOfControllingPlayer() != table._winnerIDOfPlayer) return;
        if (buttonTemplate is null || parent is null)
        {
            Log.Error("The hand button template or the hand area is not set.");
            return;
        }
        foreach (var id in table._currentPlayingCards)
        {
            var obj = buttonTemplate.Instantiate(parent.Transform);
            obj.SetActive(true);
            if (obj.GetComponent<Button>() is { } button) button.Interactable = true;
            if (obj.GetComponent<Image>() is { } image) image.Sprite = Cardgame.GameManager.CardSprite(id);
            if (obj.GetComponent<SuitCardProperty>() is { } property) property._cardId = id;
        }
    }
}
