using Bhabhi.Engine;

namespace Mosaic;

/// <summary>Where a panel keeps room for a banner advertisement.</summary>
public enum BannerPosition
{
    Top = 0,
    Bottom = 1,
}

/// <summary>
/// One full-screen panel of the screen controller. Derived panels fill in <see cref="Initialize"/>
/// and <see cref="OnShowing"/>; the panel can keep room for a banner advertisement.
/// </summary>
public class UIScreen : Component
{
    /// <summary>The panel's name used by the controller.</summary>
    public string id = "";

    /// <summary>World-space objects that slide together with the panel.</summary>
    public List<SceneObject> worldObjects = new();

    public bool showBannerAd;
    public BannerPosition bannerPosition = BannerPosition.Top;
    public Color bannerPlacementColor = Color.Black;
    public int referenceHeight = 1920;
    public int bannerHeight = 130;

    private SceneObject? adPlacement;

    /// <summary>The room made for the banner, once <see cref="SetupScreenToShowBannerAds"/> has run.</summary>
    public SceneObject? AdPlacement => adPlacement;

    public RectTransform RectT => GetComponent<RectTransform>() ?? throw new InvalidOperationException($"The panel '{id}' has no rect transform.");

    public virtual void Initialize() { }

    public virtual void OnShowing(string data) { }

    /// <summary>
    /// Puts the panel's content in a "screen_content" box of the reference height less the banner's,
    /// beside an "ad_placement" box of the banner's height, stacked by a vertical layout.
    /// </summary>
    public void SetupScreenToShowBannerAds()
    {
        var content = SceneObject.CreateChild(Transform, "screen_content");
        content.AddComponent<RectTransform>();
        content.AddComponent<LayoutElement>().PreferredHeight = referenceHeight - bannerHeight;
        // Every other child, last to first, becomes the content's first child: their order is kept.
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = Transform.GetChild(i);
            if (child == content.Transform) continue;
            child.SetParent(content.Transform, worldPositionStays: false);
            child.SetSiblingIndex(0);
        }

        adPlacement = SceneObject.CreateChild(Transform, "ad_placement");
        adPlacement.AddComponent<RectTransform>();
        adPlacement.AddComponent<LayoutElement>().PreferredHeight = bannerHeight;
        adPlacement.AddComponent<Image>().Color = bannerPlacementColor;
        if (bannerPosition == BannerPosition.Bottom) adPlacement.Transform.SetAsLastSibling();
        else adPlacement.Transform.SetSiblingIndex(0);

        var layout = SceneObject.AddComponent<VerticalLayout>();
        layout.ControlChildHeight = true;
    }
}
