using Bhabhi.Engine;

namespace Bhabhi.Game.Platform.Ads;

/// <summary>
/// Runs the house advertisements on a device: moves them on with the frame clock and closes the
/// one on screen when the player clicks. Lives on an object that survives scene loads, so an
/// interstitial asked for just before a scene change is still shown and still closes.
/// </summary>
public sealed class HouseAdsPresenter : Component
{
    public const string ObjectName = "HouseAds";

    public HouseAdvertising Ads { get; private set; } = new();

    /// <summary>Creates the presenter object (surviving scene loads) of a device.</summary>
    public static HouseAdsPresenter Create(Device device) => device.Run(() =>
    {
        var obj = new SceneObject(device, ObjectName, device.Scenes.Persistent);
        return obj.AddComponent<HouseAdsPresenter>();
    });

    protected override void OnFrame()
    {
        if (Ads.Overlay is not null && Device.Input.GetPointerDown())
        {
            Device.Input.PointerConsumed = true;
            Ads.Click();
        }
        Ads.Advance(Device.Time.DeltaTime);
    }
}
