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
    public const string Caption = "BID";

    public static void Adapt(IReadOnlyList<Text> plateCounts)
    {
        for (int k = 0; k < plateCounts.Count; k++)
        {
            var text = plateCounts[k];
            if (text.SceneObject.Transform.Parent is not { } plate) continue;
            if (plate.Find($"CardBack{k}") is { } back) back.SceneObject.SetActive(false);
            var caption = Ui.Text(plate, $"BidCaption{k}", Caption, 12, TableArt.Gold.WithAlpha(0.8f))
                .At(new Vector2(1, 0.5f), new Vector2(30, 30), new Vector2(-78, 0));
            caption.Wrap = false;
            text.At(new Vector2(1, 0.5f), new Vector2(58, 30), new Vector2(-6, 0));
            text.Value = "";
            if (plate.Find($"Name{k}")?.SceneObject.GetComponent<Text>() is { } name) name.Rect().Stretch(12, 0, 100, 0);
        }
    }
}
