using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Cards;

namespace Bhabhi.Game.Scenes.Table;

/// <summary>The felt with the four trick slots, each seat's name plate, card count and turn highlighter.</summary>
public sealed class TableBoard
{
    /// <summary>
    /// The four places in table order starting with this device: bottom (own seat), left, top,
    /// right, which is the order play goes round the table. The felt ends below the avatars' strip. Each gives the slot's centre and the
    /// plate's centre on the felt (0..1).
    /// </summary>
    private static readonly (Vector2 slot, Vector2 plate)[] Places =
    [
        (new(0.5f, 0.19f), new(0.5f, 0.015f)),
        (new(0.31f, 0.5f), new(0.105f, 0.5f)),
        (new(0.5f, 0.81f), new(0.5f, 0.985f)),
        (new(0.69f, 0.5f), new(0.895f, 0.5f)),
    ];

    /// <summary>The centres of place <paramref name="k"/>'s trick slot and name plate on the felt (0..1).</summary>
    public static (Vector2 Slot, Vector2 Plate) PlaceAt(int k) => Places[k];

    public static readonly Vector2 SlotSize = new(86, 120);
    private static readonly Vector2 PlateSize = new(210, 40);

    public List<SceneObject> Slots { get; } = new();
    public List<Text> Names { get; } = new();
    public List<Text> Counts { get; } = new();
    public List<SceneObject> Highlighters { get; } = new();
    /// <summary>The table's winner line; kept for the messages that write it, never shown (see <see cref="Build"/>).</summary>
    public Text WinnerCaption { get; private set; } = null!;
    public Image Felt { get; private set; } = null!;

    public static TableBoard Build(UiParent parent, Sprite emptySlot)
    {
        var board = new TableBoard();
        var rim = Ui.Panel(parent, "TableRim", new Vector2(0.07f, 0.245f), new Vector2(0.93f, Bhabhi.Game.Avatar.AvatarArena.FeltTop), TableArt.FeltEdge, 60);
        board.Felt = Ui.Panel(rim, "Felt", Vector2.Zero, Vector2.One, TableArt.Felt, 0);
        board.Felt.Fill(12);
        board.Felt.CornerRadius = 50;
        board.Felt.OutlineThickness = 2;
        board.Felt.OutlineColor = new Color(1, 1, 1, 0.12f);

        for (int k = 0; k < Places.Length; k++) board.AddPlace(k, emptySlot);

        // The table's messages still write their winner line here ("Winner is X" after every
        // pick-up, "X is the Bhabhi"), and tests and logs read it; it is never drawn: at Bhabhi a
        // pick-up is no win, the trick view names each trick's taker and the result banner says
        // how the game ended. So the caption lives under a holder that stays hidden.
        var unseen = Ui.Object(board.Felt, "UnseenCaptions");
        unseen.SceneObject.SetActive(false);
        board.WinnerCaption = Ui.Text(unseen, "WinningUI", "", 28, TableArt.Gold)
            .At(new Vector2(0.5f, 0.52f), new Vector2(330, 44));
        board.WinnerCaption.SceneObject.SetActive(false);
        return board;
    }

    private void AddPlace(int k, Sprite emptySlot)
    {
        var (slotAt, plateAt) = Places[k];

        // The highlighter sits behind the plate and the slot of the seat that may play.
        var glow = Ui.Panel(Felt, $"Highlighter{k}", Vector2.Zero, Vector2.Zero, TableArt.Gold.WithAlpha(0.22f), 12);
        glow.OutlineThickness = 3;
        glow.OutlineColor = TableArt.Gold;
        glow.At(plateAt, PlateSize + new Vector2(12, 12));
        glow.RaycastTarget = false;
        glow.SceneObject.SetActive(false);
        Highlighters.Add(glow.SceneObject);

        var slot = Ui.Image(Felt, $"TrickSlot{k}", emptySlot).At(slotAt, SlotSize);
        slot.RaycastTarget = false;
        slot.SceneObject.AddComponent<CardProperty>()._cardPropertyID = k;
        Slots.Add(slot.SceneObject);

        var plate = Ui.Panel(Felt, $"Plate{k}", Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.45f), 10).At(plateAt, PlateSize);
        plate.RaycastTarget = false;
        var name = Ui.Text(plate, $"Name{k}", "", 20, Color.White, TextAlign.MiddleLeft);
        name.Rect().Stretch(12, 0, 70, 0);
        name.Wrap = false;
        name.AutoSize = true;
        name.MinFontSize = 15; // shrink a little, then cut with "…": a long name never leaves the plate
        name.Ellipsis = true;
        Names.Add(name);

        var back = Ui.Image(plate, $"CardBack{k}", TableArt.CardBack).At(new Vector2(1, 0.5f), new Vector2(22, 30), new Vector2(-40, 0));
        back.RaycastTarget = false;
        var count = Ui.Text(plate, $"Cards{k}", "", 20, TableArt.Gold, TextAlign.MiddleRight)
            .At(new Vector2(1, 0.5f), new Vector2(32, 30), new Vector2(-6, 0));
        Counts.Add(count);
    }
}
