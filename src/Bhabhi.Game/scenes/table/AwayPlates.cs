using System.Globalization;
using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Network;
using Cardgame;

namespace Bhabhi.Game.Scenes.Table;

/// <summary>
/// Under each seat's name plate, a line while that seat's player is away: "NAME lost connection,
/// back in 0:59", counting down on this device's game clock from the seconds the server gave,
/// then "NAME (bot)" once the seat is the referee's for the rest of the game (the grace time
/// passed, or the player left). The line goes when the player is back. The table itself never
/// waits: the referee plays the seat meanwhile.
/// </summary>
public sealed class AwayPlates : NetworkComponent
{
    /// <summary>How much of a long name the line keeps, so the countdown after it always shows.</summary>
    public const int NameShown = 14;

    private static readonly Color Waiting = new(0.98f, 0.62f, 0.25f);

    /// <summary>
    /// Where place <paramref name="k"/>'s line goes, relative to its plate: under a side seat's
    /// plate, as wide as the plate in two lines (the trick slot is beside it); beside the top and
    /// bottom plates, in one line (their trick slot is under or over them).
    /// </summary>
    private static (Vector2 Size, Vector2 Offset) LinePlace(int k) => k is 1 or 3
        ? (new Vector2(210, 46), new Vector2(0, -46))
        : (new Vector2(330, 30), new Vector2(105 + 8 + 165, 0));

    /// <summary>The lines by table place (0: this device's own seat, then left, top, right), each with its text.</summary>
    public List<(SceneObject Line, Text Text)> Lines { get; } = new();

    /// <summary>Away players by number: when their grace time ends on this device's clock, or null when away for good.</summary>
    private readonly Dictionary<int, double?> _away = new();

    public static AwayPlates Build(TableBoard board)
    {
        var plates = board.Felt.SceneObject.AddComponent<AwayPlates>();
        for (int k = 0; k < 4; k++)
        {
            var plate = TableBoard.PlaceAt(k).Plate;
            var (size, offset) = LinePlace(k);
            var pill = Ui.Panel(board.Felt, $"AwayLine{k}", Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.6f), 8).At(plate, size, offset);
            pill.RaycastTarget = false;
            var text = Ui.Text(pill, "Text", "", 17, Waiting);
            text.Rect().Stretch(8, 2, 8, 2);
            text.Wrap = false;
            text.AutoSize = true;
            text.MinFontSize = 13;
            text.Ellipsis = true;
            pill.SceneObject.SetActive(false);
            plates.Lines.Add((pill.SceneObject, text));
        }
        return plates;
    }

    protected override void OnStart()
    {
        // Those away already when this table opened (a player back in its own kept seat, say) were
        // told before the scene was there.
        foreach (var p in Net.PlayerList)
            if (p.IsAway) Remember(p);
    }

    public override void OnPlayerAway(NetPlayer player)
    {
        Remember(player);
        Refresh();
    }

    public override void OnPlayerBack(NetPlayer player)
    {
        _away.Remove(player.ActorNumber);
        Refresh();
    }

    public override void OnPlayerLeftRoom(NetPlayer player)
    {
        _away.Remove(player.ActorNumber);
        Refresh();
    }

    private void Remember(NetPlayer player) =>
        _away[player.ActorNumber] = player.AwayForGood ? null : Device.Time.TimeAsDouble + Math.Max(0, player.AwaySeconds);

    protected override void OnFrame() => Refresh();

    /// <summary>Each place's line for the player away there, if any (the countdown moves on with the game clock).</summary>
    private void Refresh()
    {
        var table = GameManager.instance;
        var shown = new bool[Lines.Count];
        if (table is { IsDestroyed: false })
        {
            foreach (var (actor, until) in _away)
            {
                int place = table._sequenceOfPlayers.IndexOf(table.SeatOfActor(actor));
                if (place < 0 || place >= Lines.Count || Net.CurrentRoom?.GetPlayer(actor) is not { } player) continue;
                shown[place] = true;
                string line = LineFor(player.NickName, until is { } end ? end - Device.Time.TimeAsDouble : null);
                // A side seat's narrow line breaks after the comma, never inside the countdown.
                Lines[place].Text.Value = place is 1 or 3 ? line.Replace(", back in ", ",\nback in ", StringComparison.Ordinal) : line;
            }
        }
        for (int k = 0; k < Lines.Count; k++)
            if (Lines[k].Line.ActiveSelf != shown[k]) Lines[k].Line.SetActive(shown[k]);
    }

    /// <summary>The line for an away player: its countdown while it may come back (<paramref name="secondsLeft"/>), its bot mark after.</summary>
    public static string LineFor(string nickName, double? secondsLeft)
    {
        var letters = new StringInfo(nickName);
        string name = TextDirection.Isolate(letters.LengthInTextElements > NameShown ? letters.SubstringByTextElements(0, NameShown) + "\u2026" : nickName);
        if (secondsLeft is not { } left) return name + " (bot)";
        int s = (int)Math.Ceiling(Math.Max(0, left));
        return string.Create(CultureInfo.InvariantCulture, $"{name} lost connection, back in {s / 60}:{s % 60:00}");
    }
}
