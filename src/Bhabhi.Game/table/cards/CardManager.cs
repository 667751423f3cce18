using Bhabhi.Engine;

namespace Bhabhi.Game.Cards;

/// <summary>
/// The catalogue holder: a singleton of the device that survives scene loads. A scene that
/// contains a holder can be loaded again: the later holder removes itself and the first one keeps
/// its catalogue. It also draws the player's personal hand, kept under "PlayerCards".
/// </summary>
public sealed class CardManager : Component
{
    private static readonly PersistentSingleton<CardManager> _instance = new();

    /// <summary>The live holder of the current device.</summary>
    public static CardManager? instance => _instance.Instance;

    /// <summary>The catalogue; set by the scene.</summary>
    public Cards? _cardsContainer;

    /// <summary>The personal hand as last read from the stored settings.</summary>
    public List<int> _cardsMainPlayerHas = new();

    /// <summary>Cards per hand: the personal hand's size and the number of duel bouts.</summary>
    public int _maxNumberOfCardsToShufflePlay = 13;

    /// <summary>The personal hand is drawn from 0..50: the last card of the deck is left out.</summary>
    public const int PersonalHandPool = 51;

    protected override void OnCreate() => _instance.Claim(this);

    protected override void OnStart() => RefreshPersonalHand();

    /// <summary>Empties the personal hand, draws a new one and reads it back from the stored settings.</summary>
    public void RefreshPersonalHand()
    {
        _cardsMainPlayerHas.Clear();
        SetCards();
        _cardsMainPlayerHas.AddRange(PlayerCardsSetting.Read(Device.Settings, CatalogueSize));
    }

    /// <summary>Draws a new personal hand and stores it under "PlayerCards", replacing the last one.</summary>
    public void SetCards()
    {
        int keep = Math.Clamp(_maxNumberOfCardsToShufflePlay, 0, PersonalHandPool);
        var hand = CardShuffle.Range(0, PersonalHandPool).Take(keep);
        PlayerCardsSetting.Write(Device.Settings, hand);
    }

    /// <summary>The record of a card id, or null with a log line for an id outside the catalogue.</summary>
    public CardDetail? GetCard(int id)
    {
        if (_cardsContainer is null)
        {
            Log.Error($"Card {id} asked for before the catalogue was set.");
            return null;
        }
        return _cardsContainer.Get(id);
    }

    /// <summary>The face of a card id, or null (with a log line) for an id outside the catalogue.</summary>
    public Sprite? GetSprite(int id) => GetCard(id)?.ImageSpriteOfCardCharacter;

    private int CatalogueSize => _cardsContainer?.Count ?? 0;
}
