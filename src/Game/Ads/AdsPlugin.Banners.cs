/*
 * Keeps one network banner view per ad unit identifier in the static _bannerPluginsDict, which the
 * request, show, hide and destroy calls share. A request has to come first: it builds the view,
 * attaches the event handlers, starts the load and registers the view. Show and hide then look the
 * view up by the same identifier and do nothing when it isn't registered. Destroy drops the entry,
 * so a later request builds a new view. Network events come back through OnMainThread to the
 * Handle methods at the end, which write to the log and change no state.
 */
using RivalRoads.Platform.Ads;

namespace RivalRoads.Game.Ads;

/// <summary>
/// Banner placements. Each public operation names a placement's identifier, size and anchor and forwards to the
/// four private ones; a placement is requested once per run and then stays registered, shown or hidden, across every
/// scene change.
/// </summary>
public sealed partial class AdsPlugin
{
    public void requestBannerAd() => requestBannerAd(MediationSettings.bannerAdUnitId, MediationSettings.bannerSize, MediationSettings.bannerPosition);
    public void showBannerAd() => showBannerAd(MediationSettings.bannerAdUnitId);
    public void hideBannerAd() => hideBannerAd(MediationSettings.bannerAdUnitId);
    public void destroyBannerAd() => destroyBannerAd(MediationSettings.bannerAdUnitId);

    public void requestBigBannerAd() => requestBannerAd(MediationSettings.bigBannerAdUnitId, MediationSettings.bigBannerSize, MediationSettings.BigbannerPosition);
    public void showBigBannerAd() => showBannerAd(MediationSettings.bigBannerAdUnitId);
    public void hideBigBannerAd() => hideBannerAd(MediationSettings.bigBannerAdUnitId);

    // The extra-big left banner has the standard banner's size, not the extra-big one.
    public void requestExtraBigBannerAdLeft() => requestBannerAd(MediationSettings.ExtraBigbannerLeftAdUnitId, MediationSettings.bannerSize, MediationSettings.ExtraBannerPositionLeft);
    public void showExtraBigBannerAdLeft() => showBannerAd(MediationSettings.ExtraBigbannerLeftAdUnitId);
    public void hideExtraBigBannerAdLeft() => hideBannerAd(MediationSettings.ExtraBigbannerLeftAdUnitId);

    public void requestExtraBigBannerAdRight() => requestBannerAd(MediationSettings.ExtraBigbannerRightAdUnitId, MediationSettings.ExtraBigBannerSize, MediationSettings.ExtraBannerPositionright);
    public void showExtraBigBannerAdRight() => showBannerAd(MediationSettings.ExtraBigbannerRightAdUnitId);
    public void hideExtraBigBannerAdRight() => hideBannerAd(MediationSettings.ExtraBigbannerRightAdUnitId);

    /// <summary>
    /// The identifier alone is the registry key; the side is not part of it. If "x" is requested
    /// here and then through the left variant, the second request finds "x" registered and returns,
    /// so the banner stays at the right anchor and both pairs of show and hide act on it.
    /// </summary>
    public void requestExtraBigBannerAdRightWithID(string ID) => requestBannerAd(ID, MediationSettings.ExtraBigBannerSizeSmall, MediationSettings.ExtraBannerPositionright);
    public void showExtraBigBannerAdRightWithID(string ID) => showBannerAd(ID);
    public void hideExtraBigBannerAdRightWithID(string ID) => hideBannerAd(ID);

    public void requestExtraBigBannerAdLeftWithID(string ID) => requestBannerAd(ID, MediationSettings.ExtraBigBannerSizeSmall, MediationSettings.ExtraBannerPositionLeft);
    public void showExtraBigBannerAdLeftWithID(string ID) => showBannerAd(ID);
    public void hideExtraBigBannerAdLeftWithID(string ID) => hideBannerAd(ID);

    public void requestGameBanner(string ID) => requestBannerAd(ID, MediationSettings.BannerGamePlay, AdPosition.BottomLeft);
    public void showGameBanner(string ID) => showBannerAd(ID);
    public void hideGameBanner(string ID) => hideBannerAd(ID);

    /// <summary>
    /// The position counts only when this call creates the banner. To move a registered rectangle,
    /// call destroyRectangleAd first and then request it with the new position.
    /// </summary>
    public void requestRectangleAd(AdPosition position) => requestBannerAd(MediationSettings.rectangleAdUnitId, AdSize.MediumRectangle, position);
    public void showRectangleAd() => showBannerAd(MediationSettings.rectangleAdUnitId);
    public void hideRectangleAd() => hideBannerAd(MediationSettings.rectangleAdUnitId);
    public void destroyRectangleAd() => destroyBannerAd(MediationSettings.rectangleAdUnitId);

    /// <summary>Creates and loads the placement's banner unless its identifier is registered already (then nothing moves or reloads).</summary>
    private void requestBannerAd(string adUnitId, AdSize adSize, AdPosition position)
    {
        // The missing check must come first, because ContainsKey throws on a null key.
        if (IsMissing(adUnitId, "requestBannerAd") || _bannerPluginsDict.ContainsKey(adUnitId)) return;
        var banner = createBannerAd(adUnitId, adSize, position);
        banner.Load(CreateAdRequest());
        // Registered only after Load returns, so an exception from creation or loading leaves the
        // identifier free for another request.
        _bannerPluginsDict[adUnitId] = banner;
    }

    /// <summary>
    /// Handlers are attached here, before the caller starts the load, so that no load event can
    /// precede them. Loading and registering are left to the caller.
    /// </summary>
    private BannerView createBannerAd(string adUnitId, AdSize size, AdPosition position)
    {
        var banner = new BannerView(AdSdk.Of(Engine), adUnitId, size, position);
        banner.Loaded += OnMainThread<EventArgs>(HandleAdLoaded);
        banner.FailedToLoad += OnMainThread<AdFailedToLoadEventArgs>(HandleAdFailedToLoad);
        banner.Opening += OnMainThread<EventArgs>(HandleAdOpened);
        banner.Closed += OnMainThread<EventArgs>(HandleAdClosed);
        banner.LeavingApplication += OnMainThread<EventArgs>(HandleAdLeftApplication);
        return banner;
    }

    private void showBannerAd(string adUnitId)
    {
        // A missing identifier is logged as an error, while an unregistered one is passed over
        // silently.
        if (!IsMissing(adUnitId, "showBannerAd") && _bannerPluginsDict.TryGetValue(adUnitId, out var banner)) banner.Show();
    }

    private void hideBannerAd(string adUnitId)
    {
        // Written before the checks, so this entry doesn't prove that a banner was hidden.
        Log.Info("hideBanner called");
        if (!IsMissing(adUnitId, "hideBannerAd") && _bannerPluginsDict.TryGetValue(adUnitId, out var banner)) banner.Hide();
    }

    private void destroyBannerAd(string adUnitId)
    {
        // Remove takes the entry out and hands over its view in one step, so show and hide can no
        // longer reach it once it is destroyed, and a repeated call returns here.
        if (IsMissing(adUnitId, "destroyBannerAd") || !_bannerPluginsDict.Remove(adUnitId, out var banner)) return;
        banner.Destroy();
    }

    public void HandleAdLoaded(object? sender, EventArgs args) => Log.Info("HandleAdLoaded event received");

    /// <summary>
    /// The logged name differs from the method's, so search the log for HandleFailedToReceiveAd.
    /// The registry entry is left in place.
    /// </summary>
    public void HandleAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) =>
        Log.Info("HandleFailedToReceiveAd event received with message: " + args.Message);

    public void HandleAdOpened(object? sender, EventArgs args) => Log.Info("HandleAdOpened event received");

    public void HandleAdClosed(object? sender, EventArgs args) => Log.Info("HandleAdClosed event received");

    public void HandleAdLeftApplication(object? sender, EventArgs args) => Log.Info("HandleAdLeftApplication event received");
}
