using Bhabhi.Engine;

namespace Bhabhi.Game.Platform.Ads;

/// <summary>
/// The current device's advertising service. By default the house advertisements, whose
/// presenter object is created (surviving scene loads) on first use; tests may put another in.
/// </summary>
public static class Advertising
{
    private static readonly DeviceLocal<IAdvertising?> _current = new(() => null);

    public static IAdvertising Current
    {
        get => _current.Value ??= HouseAdsPresenter.Create(Device.Current).Ads;
        set => _current.Value = value;
    }
}
