using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Rules.CallBreak;
using Bhabhi.Game.Scenes.Table.CallBreak;
using Bhabhi.Game.Table;
using Bhabhi.Testing.Network;

namespace Bhabhi.Testing.Table;

// Driving a CallBreak table: the bidding panel, the family's state and the digest of every device.
public sealed partial class FourSeatTable
{
    /// <summary>Device <paramref name="i"/>'s table digest (the "no table" digest before its table).</summary>
    public TableDigest Digest(int i) => _devices[i].Run(() => TableDigest.Of(Manager(i)));

    /// <summary>Waits (receive steps only) until every device's digest equals device <paramref name="reference"/>'s.</summary>
    public async Task<TableDigest> UntilDigestsAgreeAsync(int reference)
    {
        var expected = Digest(reference);
        await UntilAsync($"every digest to agree with {_devices[reference].Name}'s",
            () => EveryDevice(i => Digest(i).SameAs(expected)));
        return expected;
    }

    /// <summary>Device <paramref name="i"/>'s CallBreak family, or none at another family's table.</summary>
    public CallBreakFamily? CallBreak(int i) => _devices[i].Run(() => Manager(i)?.Family as CallBreakFamily);

    /// <summary>Whether device <paramref name="i"/> shows its bidding panel now.</summary>
    public bool BiddingPanelShown(int i) => _devices[i].Run(() => Manager(i)?._biddingObject is { ActiveInHierarchy: true });

    /// <summary>
    /// Between games device <paramref name="i"/>'s player looks at the last trick and the board of
    /// the games so far, and presses "Continue" (the bidding panel waits for that). Nothing to do
    /// while no board holds the player.
    /// </summary>
    public void PassTheBoard(int i)
    {
        var d = _devices[i];
        var board = d.Run(() => SceneObject.FindObjectOfType<CallBreakBoard>());
        if (board is null) return;
        for (int frame = 0; frame < 600 && d.Run(() => board.HoldsThePlayer && !board.Shown); frame++) d.Step();
        if (d.Run(() => board.Shown)) Click(d, board.Continue);
        d.Step();
    }

    /// <summary>
    /// Device <paramref name="i"/>'s player drags the slider to <paramref name="bid"/> (a scripted
    /// press at that point of the slider) and presses the send button, then the frame in which the
    /// turn moves on passes; returns once every device's digest agrees with the bidder's.
    /// </summary>
    public async Task<TableDigest> BidAsync(int i, int bid)
    {
        var d = _devices[i];
        var panel = CallBreak(i)?.BiddingPanel ?? throw new InvalidOperationException($"{d.Name} has no bidding panel.");
        PassTheBoard(i);
        d.Step(); // the panel follows the turn at the next frame
        if (!BiddingPanelShown(i)) throw new InvalidOperationException($"{d.Name} does not show its bidding panel.");
        var at = d.Run(() =>
        {
            foreach (var canvas in d.Ui.Canvases) canvas.LayoutNow();
            var r = panel.Slider.Rect().ScreenRect;
            float t = (bid - panel.Slider.MinValue) / (panel.Slider.MaxValue - panel.Slider.MinValue);
            return new Vector2(r.X + r.Width * t, r.Center.Y);
        });
        _inputs[d].Click(at);
        d.Step(2);
        string shown = d.Run(() => panel.Value.Value);
        if (shown != bid.ToString(System.Globalization.CultureInfo.InvariantCulture))
            throw new InvalidOperationException($"{d.Name}: the slider shows {shown}, not {bid}.");
        Click(d, panel.Send);
        // The bid travels in the room's order, so it counts on its own device only once the
        // server has sent it back; the turn passes there a frame later.
        var bidder = Manager(i)!.LocalSeat!;
        await NetWait.UntilAsync($"{d.Name}'s bid to come back", () => d.Run(() => bidder._bidValue == bid), d);
        d.Step();
        return await UntilDigestsAgreeAsync(i);
    }
}
