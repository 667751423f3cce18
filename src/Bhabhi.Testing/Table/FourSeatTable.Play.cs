using Bhabhi.Engine;
using Bhabhi.Game.Cards;
using Bhabhi.Game.Table;
using Cardgame;

namespace Bhabhi.Testing.Table;

/// <summary>
/// What one device believes about the table, keyed by seat number so devices compare: a few fields
/// tests read directly, and the game's own digest of the whole table state (family state included),
/// which is what two devices must share.
/// </summary>
public sealed record TableView(
    int[] PlayOrder,
    int[] PointerBySeat,
    int[] SeatsThatMayPlay,
    int[] Trick,
    int[] CardsBySeat)
{
    /// <summary>The game's digest of the device's table.</summary>
    public TableDigest Digest { get; init; } = TableDigest.None;

    public bool SameAs(TableView other) => Digest.SameAs(other.Digest);

    /// <summary>Where this view first differs from <paramref name="other"/>; empty when they agree.</summary>
    public string FirstDifference(TableView other) => Digest.FirstDifference(other.Digest);

    /// <summary>What <paramref name="device"/>'s table manager and seat copies hold now (empty lists before its table).</summary>
    public static TableView Of(Device device) => device.Run(() =>
    {
        var gm = GameManager.instance is { IsDestroyed: false } live ? live : null;
        var pointers = new int[TableConstants.Seats];
        var cards = new int[TableConstants.Seats];
        Array.Fill(pointers, -1);
        Array.Fill(cards, -1);
        var may = new List<int>();
        foreach (var seat in gm?.EverySeat() ?? [])
        {
            int s = seat.OwnerSeat;
            if (s < 0) continue;
            pointers[s] = seat._card;
            cards[s] = seat._playerCardsInsideRoomCurrent.Count;
            if (seat._isCurrentPlayingCard) may.Add(s);
        }
        may.Sort();
        return new TableView(gm?._sequenceOfPlayersTurns.ToArray() ?? [], pointers, may.ToArray(),
            gm?._currentPlayingCards.ToArray() ?? [], cards) { Digest = TableDigest.Of(gm) };
    });

    public override string ToString() =>
        $"order [{string.Join(",", PlayOrder)}] pointers [{string.Join(",", PointerBySeat)}] may play [{string.Join(",", SeatsThatMayPlay)}] " +
        $"trick [{string.Join(",", Trick)}] cards [{string.Join(",", CardsBySeat)}] digest {Digest.Hash}";
}

/// <summary>A card the device's player may tap now: its hand button and card id.</summary>
public readonly record struct PlayableCard(Button Button, int CardId);

public sealed partial class FourSeatTable
{
    /// <summary>Device <paramref name="i"/>'s table manager (none before its table scene).</summary>
    public GameManager? Manager(int i) => _devices[i].Run(() => GameManager.instance is { IsDestroyed: false } gm ? gm : null);

    /// <summary>The seat number the referee gave device <paramref name="i"/>'s player; -1 before the deal.</summary>
    public int SeatNumberOf(int i) => _devices[i].Run(() => Manager(i)?.LocalSeatNumber ?? -1);

    /// <summary>The device whose player sits at seat <paramref name="seat"/>.</summary>
    public int DeviceAt(int seat) => Enumerable.Range(0, _devices.Count).First(i => SeatNumberOf(i) == seat);

    /// <summary>Device <paramref name="i"/>'s copy of the seat object of seat <paramref name="seat"/>.</summary>
    public CowBoy? SeatOn(int i, int seat) => _devices[i].Run(() =>
        Manager(i)?.EverySeat().FirstOrDefault(s => s.OwnerSeat == seat));

    /// <summary>The seat that device <paramref name="i"/> believes may play, or -1 (-2 when it believes several may).</summary>
    public int CurrentSeat(int i)
    {
        var may = View(i).SeatsThatMayPlay;
        return may.Length switch { 0 => -1, 1 => may[0], _ => -2 };
    }

    /// <summary>Device <paramref name="i"/>'s view of the table.</summary>
    public TableView View(int i) => TableView.Of(_devices[i]);

    /// <summary>Waits until every device's view equals device <paramref name="reference"/>'s.</summary>
    public async Task<TableView> UntilAgreedAsync(int reference)
    {
        var expected = View(reference);
        try
        {
            await UntilAsync($"every device to agree with {_devices[reference].Name}: {expected}",
                () => EveryDevice(i => View(i).SameAs(expected)));
        }
        catch (TimeoutException e)
        {
            var differences = Enumerable.Range(0, _devices.Count).Select(i => (i, d: View(i).FirstDifference(expected)))
                .Where(x => x.d.Length > 0).Select(x => $"{_devices[x.i].Name}: {x.d}");
            throw new TimeoutException(e.Message + " First differences: " + string.Join(" / ", differences), e);
        }
        Errors.Check(_devices);
        return expected;
    }

    /// <summary>The public state of the table as the room's referee holds it (what every device's rules digest must equal).</summary>
    public string RefereeDigest() => Server.Server.RefereeDigest(RoomName) ?? throw new InvalidOperationException($"Room '{RoomName}' has no referee.");

    /// <summary>
    /// Waits (receive steps only) until every device's rules digest is the referee's: the public
    /// state of the table, on which the devices and the server must agree after every move.
    /// </summary>
    public Task UntilAgreedWithRefereeAsync() => UntilPresentAgreeWithRefereeAsync();

    /// <summary>The hand buttons device <paramref name="i"/>'s player may tap now (shown and interactable), in hand order.</summary>
    public List<PlayableCard> PlayableCards(int i) => _devices[i].Run(() =>
    {
        var gm = Manager(i);
        var area = gm?.ImageObjectForCardsParent;
        if (area is null) return new List<PlayableCard>();
        return area.Transform.Children
            .Select(t => t.SceneObject)
            .Where(o => o.ActiveInHierarchy && o.GetComponent<Button>() is { IsInteractable: true })
            .Select(o => new PlayableCard(o.GetComponent<Button>()!, o.GetComponent<SuitCardProperty>()!._cardId))
            .ToList();
    });

    /// <summary>The hand button of <paramref name="cardId"/> on device <paramref name="i"/>, shown or not.</summary>
    public Button? HandButton(int i, int cardId) => _devices[i].Run(() =>
        Manager(i)?.ImageObjectForCardsParent?.Transform.Children
            .Select(t => t.SceneObject)
            .Where(o => o.ActiveSelf && o.GetComponent<SuitCardProperty>()?._cardId == cardId)
            .Select(o => o.GetComponent<Button>())
            .FirstOrDefault());

    /// <summary>
    /// Device <paramref name="i"/>'s player taps the card: a scripted click on its button, then the
    /// frame in which the turn moves on; returns once every device agrees with the player's device.
    /// </summary>
    public async Task<TableView> PlayAsync(int i, int cardId)
    {
        var button = HandButton(i, cardId) ?? throw new InvalidOperationException($"{_devices[i].Name} shows no button for card {cardId}.");
        int before = MovesApplied(i);
        Click(_devices[i], button);
        await UntilMoveBackAsync(i, before);
        _devices[i].Step();
        return await UntilAgreedAsync(i);
    }

    /// <summary>Moves device <paramref name="i"/> has applied (0 before the deal).</summary>
    public int MovesApplied(int i) => _devices[i].Run(() => Manager(i)?.Core?.MovesApplied ?? 0);

    /// <summary>
    /// Waits (receive steps only) until device <paramref name="i"/>'s move has come back from the
    /// referee and been applied there, or the referee has refused it.
    /// </summary>
    public Task UntilMoveBackAsync(int i, int movesBefore) =>
        UntilAsync($"{_devices[i].Name}'s move to come back from the referee",
            () => MovesApplied(i) > movesBefore || !_devices[i].Run(() => Manager(i)?.MovePending ?? false));

    /// <summary>The suit of a card as the catalogue gives it.</summary>
    public float SuitOf(int i, int cardId) => _devices[i].Run(() => CardManager.instance?.GetCard(cardId)?.Suit() ?? -1);
}
