using Bhabhi.Engine;
using Bhabhi.Game.Cards;
using Bhabhi.Game.Table;
using Bhabhi.Network;
using Bhabhi.Rules;

namespace Cardgame;

// Playing a card from the hand, the hand's buttons, the card-count sheet and the end of the game.
public sealed partial class GameManager
{
    /// <summary>Set when the match is over: the table takes no more cards.</summary>
    public bool IsGameOver { get; private set; }

    /// <summary>
    /// A hand button was tapped: when putting that card down is one of this seat's legal moves,
    /// it goes to the referee (the family may take the tap instead, a wild card's colour panel).
    /// A tap out of turn, while a move is on its way, on a button that is not interactable or after
    /// the game has ended does nothing.
    /// </summary>
    public void SendTurn(SceneObject button)
    {
        if (LocalSeat is not { } local || MovePending || IsGameOver || Core is null) return;
        if (button.GetComponent<Button>() is { IsInteractable: false }) return;
        if (button.GetComponent<SuitCardProperty>() is not { } card) return;
        if (!Family.MayTap(local, card._cardId)) return;
        if (Family.TakesTap(local, button, card._cardId)) return;
        SendMove(Move.Play(local.OwnerSeat, card._cardId));
    }

    /// <summary>Cards this device's player has played at this table.</summary>
    public int CardsSentHere { get; private set; }

    /// <summary>Every hand button becomes playable as far as the room's family lets this seat tap it.</summary>
    public void ResetCardsUNO() => RefreshTappableCards();

    /// <summary>
    /// Applies the family's tap rule to every hand button of this device (none while a move is on
    /// its way). Run whenever the table changes.
    /// </summary>
    public void RefreshTappableCards()
    {
        if (LocalSeat is not { } local) return;
        foreach (var (button, card) in HandButtons())
            button.Interactable = !MovePending && Family.MayTap(local, card);
    }

    /// <summary>Every hand button of this device with the card it shows, shown or hidden.</summary>
    public IEnumerable<(Button button, int card)> HandButtons()
    {
        var seen = new HashSet<SceneObject>();
        foreach (var image in _playerCards)
            if (seen.Add(image.SceneObject) && image.GetComponent<Button>() is { } b && image.GetComponent<SuitCardProperty>() is { } p)
                yield return (b, p._cardId);
        if (ImageObjectForCardsParent is null) yield break;
        foreach (var child in ImageObjectForCardsParent.Transform.Children.ToList())
            if (seen.Add(child.SceneObject) && child.SceneObject.GetComponent<Button>() is { } b && child.SceneObject.GetComponent<SuitCardProperty>() is { } p)
                yield return (b, p._cardId);
    }

    /// <summary>
    /// The own hand on the hand buttons: one shown button per card held (the fixed buttons first,
    /// then buttons made from the template for a hand that grew), the rest hidden. A family that
    /// shows the hand itself is left alone.
    /// </summary>
    public void ShowOwnHand()
    {
        if (Family.ShowsAnyHandSize || LocalSeat is not { } local) return;
        var hand = local._playerCardsInsideRoomCurrent.Where(c => c != Hand.Hidden).ToList();
        var buttons = _playerCards.Select(i => i.SceneObject).ToList();
        if (ImageObjectForCardsParent is { } parent)
            foreach (var child in parent.Transform.Children.ToList())
                if (!buttons.Contains(child.SceneObject) && child.SceneObject.GetComponent<SuitCardProperty>() is not null) buttons.Add(child.SceneObject);
        while (buttons.Count < hand.Count && ImageObjectForCards is { } template && ImageObjectForCardsParent is { } area)
            buttons.Add(template.Instantiate(area.Transform));
        for (int i = 0; i < buttons.Count; i++)
        {
            var obj = buttons[i];
            bool shown = i < hand.Count;
            obj.SetActive(shown);
            if (!shown) continue;
            if (obj.GetComponent<Image>() is { } image) image.Sprite = CardSprite(hand[i]);
            if (obj.GetComponent<SuitCardProperty>() is { } p) p._cardId = hand[i];
        }
    }

    /// <summary>Seats by the cards they still hold, fewest first (room order for ties): view id → cards.</summary>
    public OrderedDictionary<int, int> CalculateAndDisplayScore()
    {
        var seats = EverySeat();
        var entries = new List<(int, int)>();
        foreach (var player in Net.PlayerList)
            if (GetPlayerObj(player, seats) is { View: { } view } seat)
                entries.Add((view.ViewId, seat._playerCardsInsideRoomCurrent.Count));
        var ranking = CardCountRanking.Rank(entries);
        foreach (var (viewId, cards) in ranking) Log.Info(" Player Score : " + viewId + " : " + cards);
        return ranking;
    }

    /// <summary>The card-count sheet: the ranking as it stands, by name, on the score screen.</summary>
    public void ShowScoreUNO()
    {
        _scoreContainerUNO = new OrderedDictionary<int, int>(CalculateAndDisplayScore());
        if (_scoreScreenController is not { } sheet) return;
        sheet.SceneObject.SetActive(true);
        int i = 0;
        foreach (var (viewId, cards) in _scoreContainerUNO)
        {
            if (i < sheet._scoresName.Count) sheet._scoresName[i].Value = GetPlayerObjv2(viewId)?.DisplayedName ?? "";
            if (i < sheet._scoresScore.Count) sheet._scoresScore[i].Value = cards.ToString(System.Globalization.CultureInfo.InvariantCulture);
            i++;
        }
    }

    /// <summary>The seat object with this network view id; the last match, or none.</summary>
    private CowBoy? GetPlayerObjv2(int a_viewId) => EverySeat().LastOrDefault(s => s.View?.ViewId == a_viewId);

    /// <summary>
    /// The match is over on every device alike: no seat is marked to play any more, the end screen
    /// shows with its countdown, and the family shows its result.
    /// </summary>
    internal void ShowGameOver()
    {
        bool first = GameState is not (GameState.GameOver or GameState.Halt);
        IsGameOver = true;
        foreach (var seat in EverySeat()) seat._isCurrentPlayingCard = false;
        foreach (var h in _FourPlayerHighlighterToShow) h.SetActive(false);
        if (first) Family.OnGameOver();
        EnterGameOver();
        GameOverScreen?.SetActive(true);
        _buttonToSendTurn?.SetActive(false);
        _biddingObject?.SetActive(false);
        RestartLevel();
    }

    /// <summary>The picture of a card id, or none (with a log line) for an id outside the catalogue.</summary>
    internal static Sprite? CardSprite(int id) => CardManager.instance?.GetSprite(id);

    /// <summary>The catalogue record of a card id, or none.</summary>
    internal static CardDetail? Card(int id) => CardManager.instance?.GetCard(id);
}
