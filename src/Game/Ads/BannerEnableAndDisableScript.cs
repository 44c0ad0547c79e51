using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Ads;

/// <summary>
/// On a panel: with <see cref="ShowBanner"/> set, the standard banner comes up while the panel is open and goes down
/// when it closes; with it clear, the other way round. While open it also answers the facade's hide-all and show-all.
/// </summary>
public sealed class BannerEnableAndDisableScript : Component
{
    public bool ShowBanner;

    protected override void OnEnable()
    {
        AdsPlugin.HideAllAds += HideAd;
        AdsPlugin.ShowAllAds += ShowAd;
        if (ShowBanner) Bring();
        else AdsPlugin.Instance?.hideBannerAd();
    }

    protected override void OnDisable()
    {
        if (ShowBanner) AdsPlugin.Instance?.hideBannerAd();
        else Bring();
        AdsPlugin.HideAllAds -= HideAd;
        AdsPlugin.ShowAllAds -= ShowAd;
    }

    public void ShowAd() => AdsPlugin.Instance?.showBannerAd();

    public void HideAd() => AdsPlugin.Instance?.hideBannerAd();

    private static void Bring()
    {
        AdsPlugin.Instance?.requestBannerAd();
        AdsPlugin.Instance?.showBannerAd();
    }
}
