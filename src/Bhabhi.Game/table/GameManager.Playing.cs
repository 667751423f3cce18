using Bhabhi.Engine;
using Bhabhi.Game.Cards;
using Bhabhi.Game.Table;
using Bhabhi.Network;

namespace Cardgame;

// Playing a card from the hand, re-enabling the hand, and the card-count sheet.
public sealed partial class GameManager
{
    /// <summary>Set when the game-over message has arrived: the table takes no more cards.</summary>
    public bool IsGameOver { get; private set; }

    /// <summary>
    /// A hand button was tapped: when this device's seat may play, the card goes to every device,
    /// the button is hidden and the turn passes. A tap out of turn, before all four seats are
    /// taken, while the last card's turn change is still under way, on a button that is not
    /// interactable or after the game has ended does nothing.
    /// </summary>
    public void SendTurn(SceneObject button)
    {
        var local = LocalSeat;
        if (local is null || !local._isCurrentPlayingCard) return;
        if (_turnChangePending || IsGameOver || !TableComplete) return;
        if (button.GetComponent<Button>() is { IsInteractable: false }) return;
        if (button.GetComponent<SuitCardProperty>() is not { } card) return;
        if (Family.TakesTap(local, button, card._cardId)) return;

        local.SendCurrentCard(card._cardId);
        CardsSentHere++;
        button.SetActive(false);
        ChangeTurn();
    }

    /// <summary>Cards this device's player has played at this table.</summary>
    public int CardsSentHere { get; private set; }

    /// <summary>Every hand button becomes playable again, as far as the room's family lets this seat tap it.</summary>
    public void ResetCardsUNO() => RefreshTappableCards();

    /// <summary>
    /// Applies the family's tap rule to every hand button of this device (the fixed ones and those
    /// of cards taken or drawn since). Run whenever the hand changes or the turn moves.
    /// </summary>
    public void RefreshTappableCards()
    {
        if (LocalSeat is not { } local) return;
        foreach (var (button, card) in HandButtons())
            button.Interactable = Family.MayTap(local, card);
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

    /// <summary>The card-count sheet: the ranking just computed here, by name, on the score screen.</summary>
    public void ShowScoreUNO()
    {
        LocalSeat?.SetGameScore();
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

    /// <summary>The game-over message: end screen, no send-turn button or bidding panel, and the countdown.</summary>
    /// <summary>
    /// The game is over on every device alike: a last trick that has been taken leaves the felt (its
    /// taker holds those cards already; a trick nobody took stays, its cards are nobody's) and no
    /// seat is marked to play any more.
    /// </summary>
    internal void ShowGameOver()
    {
        bool first = !IsGameOver;
        IsGameOver = true;
        if (TrickTaken()) RsestCardsToDefault();
        foreach (var seat in EverySeat()) seat._isCurrentPlayingCard = false;
        foreach (var h in _FourPlayerHighlighterToShow) h.SetActive(false);
        if (first) Family.OnGameOver();
        EnterGameOver();
        GameOverScreen?.SetActive(true);
        _buttonToSendTurn?.SetActive(false);
        _biddingObject?.SetActive(false);
        RestartLevel();
    }

    /// <summary>Whether one seat already holds every card of the trick (it has picked the trick up).</summary>
    private bool TrickTaken() =>
        _currentPlayingCards.Count > 0 && EverySeat().Any(s => _currentPlayingCards.All(s._playerCardsInsideRoomCurrent.Contains));

    /// <summary>The picture of a card id, or none (with a log line) for an id outside the catalogue.</summary>
    internal static Sprite? CardSprite(int id) => CardManager.instance?.GetSprite(id);

    /// <summary>The catalogue record of a card id, or none.</summary>
    internal static CardDetail? Card(int id) => CardManager.instance?.GetCard(id);
}
