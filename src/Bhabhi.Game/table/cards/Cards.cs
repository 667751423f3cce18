using Bhabhi.Engine;

namespace Bhabhi.Game.Cards;

/// <summary>
/// The card catalogue: a card id is an index into <see cref="_list1ClassTest"/>. The scene fills
/// the list; nothing changes it afterwards.
/// </summary>
public sealed class Cards : Component
{
    public List<CardDetail> _list1ClassTest = new();

    public int Count => _list1ClassTest.Count;

    public bool Contains(int id) => id >= 0 && id < _list1ClassTest.Count;

    /// <summary>
    /// The record of a card id, or null with a log line when the id is outside the catalogue:
    /// a bad id from a caller (or the wire) must never read past the list.
    /// </summary>
    public CardDetail? Get(int id)
    {
        if (Contains(id)) return _list1ClassTest[id];
        Log.Error($"Card id {id} is outside the catalogue (0..{_list1ClassTest.Count - 1}).");
        return null;
    }

    public bool TryGet(int id, out CardDetail card)
    {
        card = Get(id)!;
        return card is not null;
    }

    /// <summary>The record whose <see cref="CardDetail.ImageId"/> equals <paramref name="imageId"/>, or null.</summary>
    public CardDetail? FindByImageId(int imageId) => _list1ClassTest.Find(c => c.ImageId == imageId);
}
