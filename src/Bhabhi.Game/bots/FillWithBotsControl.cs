using Bhabhi.Engine;

namespace Bhabhi.Game.Bots;

/// <summary>
/// The waiting panel's "Fill with bots" button: shown while this device can bring bots and the
/// room has free seats, it asks for bots until the room would hold four.
/// </summary>
public sealed class FillWithBotsControl : Component
{
    public const string Caption = "Fill with bots";

    public Button? Button { get; set; }

    protected override void OnCreate() => Button?.OnClick.AddListener(() => BotSeats.FillRoom());

    protected override void OnFrame() => Button?.SceneObject.SetActive(BotSeats.CanFill);
}
