/*
 * Drives the right extra-big banner from its panel's enable and disable, requesting it before
 * showing it there, while the facade's show-all event only shows it.
 */
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Ads;

/// <summary>As <see cref="BannerEnableAndDisableScript"/>, for the extra-big right banner.</summary>
public sealed class ExtraBigBannerRightEnableAndDisableScript : Component
{
    public bool ShowExtraBigBanner;

    protected override void OnEnable()
    {
        AdsPlugin.HideAllAds += HideAd;
        AdsPlugin.ShowAllAds += ShowAd;
        if (ShowExtraBigBanner) Bring();
        else AdsPlugin.Instance?.hideExtraBigBannerAdRight();
    }

    protected override void OnDisable()
    {
        // The flag is read again here, so changing it while the panel is open makes closing repeat
        // the opening action, not reverse it.
        if (ShowExtraBigBanner) AdsPlugin.Instance?.hideExtraBigBannerAdRight();
        else Bring();
        AdsPlugin.HideAllAds -= HideAd;
        AdsPlugin.ShowAllAds -= ShowAd;
    }

    public void ShowAd() => AdsPlugin.Instance?.showExtraBigBannerAdRight();

    public void HideAd() => AdsPlugin.Instance?.hideExtraBigBannerAdRight();

    private static void Bring()
    {
        AdsPlugin.Instance?.requestExtraBigBannerAdRight();
        AdsPlugin.Instance?.showExtraBigBannerAdRight();
    }
}
