using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Ads;

/// <summary>On a panel that must not be covered: every banner goes down while it is open and comes back when it closes.</summary>
public sealed class AdsActivatorDeActovatorScript : Component
{
    protected override void OnEnable() => AdsPlugin.Instance?.hideAllAds();

    protected override void OnDisable() => AdsPlugin.Instance?.showAllAds();
}
