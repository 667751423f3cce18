using Bhabhi.Engine;
using Bhabhi.Network;

namespace Bhabhi.Game.Avatar;

/// <summary>
/// The red flash of a hit avatar, on every device: the shooter's device raises the tint event
/// (code 0: the avatar's view id and red, green, blue) to everyone, then white 0.2 s later; each
/// avatar's handler tints its own sprite when the event names its view.
/// </summary>
public sealed class HurtEffect : NetworkComponent
{
    public enum EventCodes : byte { ColorChange = 0 }

    /// <summary>The avatar's picture to tint.</summary>
    public SpriteRenderer? sr;

    public float FlashSeconds = 0.2f;

    public void GotHit()
    {
        Raise(1, 0, 0);
        StartRoutine(WhiteAgain());
    }

    private System.Collections.IEnumerator WhiteAgain()
    {
        yield return new WaitSeconds(FlashSeconds);
        ResetToWhite();
    }

    public void ResetToWhite() => Raise(1, 1, 1);

    private void Raise(float r, float g, float b)
    {
        if (View is not { ViewId: not 0 } view) return;
        Net.RaiseEvent((byte)EventCodes.ColorChange, [view.ViewId, r, g, b], EventTarget.All);
    }

    public override void OnEvent(byte code, object?[] content, int senderActor)
    {
        if (code != (byte)EventCodes.ColorChange || content.Length != 4 || sr is null) return;
        if (content[0] is not int id || id != View?.ViewId) return;
        if (content[1] is float r && content[2] is float g && content[3] is float b)
            sr.Color = new Color(Math.Clamp(r, 0, 1), Math.Clamp(g, 0, 1), Math.Clamp(b, 0, 1), 1);
    }
}
