using System.Numerics;
using Bhabhi.Engine;

namespace Bhabhi.Game.Scenes.Table.CallBreak;

/// <summary>
/// Turns each name plate's card-count corner into the seat's bid text: the card-back picture gives
/// way to a "BID" (later "WON/BID") caption over the value, which widens to hold "13/13". In the bidding game every
/// seat holds the same number of cards within a trick, so the count says nothing the trick does not.
/// </summary>
public static class SeatBidTexts
{
    /// <summary>The caption during the bidding round, and once the tricks have begun (the text then shows won/bid).</summary>
    public const string Caption = "BID", TricksCaption = "WON/BID";

    /// <summary>Adapts the plates; returns the captions, one per plate, for the family to switch.</summary>
    public static List<Text> Adapt(IReadOnlyList<Text> plateCounts)
    {
        var captions = new List<Text>();
        for (int k = 0; k < plateCounts.Count; k++)
        {
            var text = plateCounts[k];
            if (text.SceneObject.Transform.Parent is not { } plate) continue;
            if (plate.Find($"CardBack{k}") is { } back) back.SceneObject.SetActive(false);
            // The right end of the plate holds two lines: the caption over the value, both large
            // enough to read across the table.
            var caption = Ui.Text(plate, $"BidCaption{k}", Caption, 13, TableArt.Gold, TextAlign.MiddleCenter)
                .At(new Vector2(1, 1), new Vector2(72, 15), new Vector2(-6, -2));
            caption.Wrap = false;
            captions.Add(caption);
            text.At(new Vector2(1, 0), new Vector2(72, 24), new Vector2(-6, 1));
            text.Alignment = TextAlign.MiddleCenter;
            text.FontSize = 21;
            text.Value = "";
            if (plate.Find($"Name{k}")?.SceneObject.GetComponent<Text>() is { } name) name.Rect().Stretch(12, 0, 84, 0);
        }
        return captions;
    }
}
