using System.Numerics;
using Bhabhi.Engine;

namespace Bhabhi.Game.Scenes.Table.CallBreak;

/// <summary>
/// Turns each name plate's card-count corner into the seat's bid text: the card-back picture gives
/// way to a small "BID" caption and the text widens to hold "13/13". In the bidding game every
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
            var caption = Ui.Text(plate, $"BidCaption{k}", Caption, 11, TableArt.Gold.WithAlpha(0.8f), TextAlign.MiddleRight)
                .At(new Vector2(1, 0.5f), new Vector2(52, 30), new Vector2(-66, 0));
            caption.Wrap = false;
            captions.Add(caption);
            text.At(new Vector2(1, 0.5f), new Vector2(56, 30), new Vector2(-8, 0));
            text.Value = "";
            if (plate.Find($"Name{k}")?.SceneObject.GetComponent<Text>() is { } name) name.Rect().Stretch(12, 0, 120, 0);
        }
        return captions;
    }
}
