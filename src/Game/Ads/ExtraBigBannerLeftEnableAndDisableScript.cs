/*
 * Requests and shows the left extra-big banner, or hides it, as its panel opens and closes, and
 * follows the facade's static events in between. With no facade instance, the banner calls do
 * nothing.
 */
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Ads;

/// <summary>As <see cref="BannerEnableAndDisableScript"/>, for the extra-big left banner.</summary>
public sealed class ExtraBigBannerLeftEnableAndDisableScript : Component
{
    public bool ShowExtraBigBanner;

    protected override void OnEnable()
    {
        AdsPlugin.HideAllAds += HideAd;
        AdsPlugin.ShowAllAds += ShowAd;
        if (ShowExtraBigBanner) Bring();
        else AdsPlugin.Instance?.hideExtraBigBannerAdLeft();
    }

    protected override void OnDisable()
    {
        if (ShowExtraBigBanner) AdsPlugin.Instance?.hideExtraBigBannerAdLeft();
        else Bring();
        // A handler left on a static event would keep this component referenced and still reacting
        // after closing.
        AdsPlugin.HideAllAds -= HideAd;
        AdsPlugin.ShowAllAds -= ShowAd;
    }

    public void ShowAd() => AdsPlugin.Instance?.showExtraBigBannerAdLeft();

    public void HideAd() => AdsPlugin.Instance?.hideExtraBigBannerAdLeft();

    private static void Bring()
    {
        AdsPlugin.Instance?.requestExtraBigBannerAdLeft();
        AdsPlugin.Instance?.showExtraBigBannerAdLeft();
    }
}
