using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Ads;

/// <summary>Brings the standard banner up when its object first starts.</summary>
public sealed class bannerActiveScript : Component
{
    protected override void Start()
    {
        AdsPlugin.Instance?.requestBannerAd();
        AdsPlugin.Instance?.showBannerAd();
    }
}
