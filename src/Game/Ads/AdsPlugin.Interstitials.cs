using System.Collections;
using RivalRoads.Platform.Ads;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Ads;

/// <summary>
/// Interstitial placements, in two kinds with registries of their own. The normal kind shows as soon as its ad has
/// loaded, waiting in game time, and is requested again when the player closes it. The pre-load kind pairs requests
/// and shows through <see cref="check"/>, waits in real time (so it still shows over a frozen game) and puts the
/// loader overlay up for a second before the ad; a failed load requests the game-end placement.
/// The waits belong to the persistent facade, so they carry on across scene changes.
/// </summary>
public sealed partial class AdsPlugin
{
    private const float LookAgainSeconds = 0.1f;
    private const float LoaderSeconds = 1f;

    public void requestInterstitialAd(string adUnitId)
    {
        if (IsMissing(adUnitId, "requestInterstitialAd")) return;
        requestInterstitial(_interstitialPluginsDict, adUnitId, createInterstitialAd, destroyInterstitialAd);
    }

    public void showInterstitialAd(string adUnitId)
    {
        if (IsMissing(adUnitId, "showInterstitialAd") || !_interstitialPluginsDict.TryGetValue(adUnitId, out var entry)) return;
        if (entry.IsLoaded)
        {
            _tempid = adUnitId;
            entry.Show();
            return;
        }
        Log.Info("Interstitial video ad is not ready yet");
        StartSequence(waitAdToLoad(entry, adUnitId));
    }

    public void destroyInterstitialAd(string adUnitId)
    {
        if (!IsMissing(adUnitId, "destroyInterstitialAd") && _interstitialPluginsDict.Remove(adUnitId, out var entry)) entry.Destroy();
    }

    /// <summary>Lets a request through only while none is outstanding; a kept loaded ad counts as outstanding too.</summary>
    public void requestInterstitialPreLoadAd(string adUnitId)
    {
        if (IsMissing(adUnitId, "requestInterstitialPreLoadAd") || check) return;
        check = true;
        requestInterstitial(_interstitialPluginsDict1, adUnitId, createInterstitialPreLoadAd, destroyPreLoadInterstitialAd);
    }

    /// <summary>Acts only while a pre-load request is outstanding, on the entry of its own identifier.</summary>
    public void showInterstitialPreLoadAd(string adUnitId)
    {
        if (!check) return;
        check = false;
        if (IsMissing(adUnitId, "showInterstitialPreLoadAd") || !_interstitialPluginsDict1.TryGetValue(adUnitId, out var entry)) return;
        if (entry.IsLoaded)
        {
            StartSequence(waitAdShow(entry, adUnitId));
            return;
        }
        Log.Info("Interstitial video ad is not ready yet");
        StartSequence(waitAdPreLoadToLoad(entry, adUnitId));
    }

    public void destroyPreLoadInterstitialAd(string adUnitId)
    {
        if (!IsMissing(adUnitId, "destroyPreLoadInterstitialAd") && _interstitialPluginsDict1.Remove(adUnitId, out var entry)) entry.Destroy();
    }

    /// <summary>Keeps a loaded entry for the next show; otherwise replaces the entry with a new interstitial that starts loading.</summary>
    private void requestInterstitial(Dictionary<string, Interstitial> registry, string adUnitId, Func<string, Interstitial> create, Action<string> destroy)
    {
        if (registry.TryGetValue(adUnitId, out var entry))
        {
            Log.Info("requestInterstitialAd(): isLoaded " + entry.IsLoaded);
            if (entry.IsLoaded) return;
            destroy(adUnitId);
        }
        Log.Info("requestInterstitialAd(): with AdUnit: " + adUnitId);
        var interstitial = create(adUnitId);
        interstitial.Load(CreateAdRequest());
        registry[adUnitId] = interstitial;
    }

    private Interstitial createInterstitialAd(string adUnitId)
    {
        Log.Info("createInterstitialAd() with adUnit: " + adUnitId);
        var interstitial = new Interstitial(AdSdk.Of(Engine), adUnitId);
        interstitial.Loaded += OnMainThread<EventArgs>(HandleInterstitialLoaded);
        interstitial.FailedToLoad += OnMainThread<AdFailedToLoadEventArgs>(HandleInterstitialFailedToLoad);
        interstitial.Opening += OnMainThread<EventArgs>(HandleInterstitialOpened);
        interstitial.Closed += OnMainThread<EventArgs>(HandleInterstitialClosed);
        interstitial.LeavingApplication += OnMainThread<EventArgs>(HandleInterstitialLeftApplication);
        return interstitial;
    }

    private Interstitial createInterstitialPreLoadAd(string adUnitId)
    {
        Log.Info("createInterstitialAd() with adUnit: " + adUnitId);
        var interstitial = new Interstitial(AdSdk.Of(Engine), adUnitId);
        interstitial.Loaded += OnMainThread<EventArgs>(HandlePreLoadInterstitialLoaded);
        interstitial.FailedToLoad += OnMainThread<AdFailedToLoadEventArgs>(HandlePreLoadInterstitialFailedToLoad);
        interstitial.Opening += OnMainThread<EventArgs>(HandlePreLoadInterstitialOpened);
        interstitial.Closed += OnMainThread<EventArgs>(HandlePreLoadInterstitialClosed);
        interstitial.LeavingApplication += OnMainThread<EventArgs>(HandlePreLoadInterstitialLeftApplication);
        return interstitial;
    }

    /// <summary>
    /// Looks every 0.1 s of game time until the interstitial has loaded, then shows it. It ends without a show once the
    /// interstitial can no longer load — failed, destroyed by a later request, or already shown by another wait —
    /// rather than looking for the rest of the run.
    /// </summary>
    private IEnumerator waitAdToLoad(Interstitial temp, string Id)
    {
        // One wait, yielded again at every look: the load may take seconds, and a new one each 0.1 s is garbage.
        var lookAgain = Wait.Seconds(LookAgainSeconds);
        while (!temp.IsLoaded)
        {
            if (!CanStillLoad(temp)) yield break;
            yield return lookAgain;
        }
        _tempid = Id;
        temp.Show();
    }

    /// <summary>As <see cref="waitAdToLoad"/>, in real time, then the loader overlay and the show.</summary>
    private IEnumerator waitAdPreLoadToLoad(Interstitial temp, string Id)
    {
        var lookAgain = Wait.Realtime(LookAgainSeconds);
        while (!temp.IsLoaded)
        {
            if (!CanStillLoad(temp)) yield break;
            yield return lookAgain;
        }
        StartSequence(waitAdShow(temp, Id));
    }

    /// <summary>The loader overlay for one second of real time, then the ad, whatever has become of it meanwhile.</summary>
    private IEnumerator waitAdShow(Interstitial temp, string Id)
    {
        // The overlay promises an ad: it comes up only for one that can really go up now (not one that is no longer
        // loaded, nor while another full-screen ad is up), so a pause never says "Loading ad..." for nothing.
        if (!temp.IsLoaded || !AdSdk.Of(Engine).CanShowFullScreenAd)
        {
            temp.Show();
            yield break;
        }
        if (Loader is not null)
        {
            Log.Error(Loader.Name + "   Name iss ");
            SetLoader(Loader, true);
        }
        yield return Wait.Realtime(LoaderSeconds);
        if (Loader is not null) SetLoader(Loader, false);
        temp.Show();
    }

    private static bool CanStillLoad(Interstitial ad) => ad.State is AdState.New or AdState.Loading;

    private static void SetLoader(SceneObject loader, bool on)
    {
        if (loader.GetComponent<Image>() is { } image) image.Enabled = on;
        if (loader.ChildCount > 0) loader.GetChild(0).SetActive(on);
    }

    public void HandleInterstitialLoaded(object? sender, EventArgs args) => Log.Info("HandleInterstitialLoaded event received");

    public void HandleInterstitialFailedToLoad(object? sender, AdFailedToLoadEventArgs args) =>
        Log.Info("HandleInterstitialFailedToLoad event received with message: " + args.Message);

    public void HandleInterstitialOpened(object? sender, EventArgs args) => Log.Info("HandleInterstitialOpened event received");

    public void HandleInterstitialClosed(object? sender, EventArgs args)
    {
        requestInterstitialAd(_tempid!);
        Log.Info("HandleInterstitialClosed event received");
    }

    public void HandleInterstitialLeftApplication(object? sender, EventArgs args) => Log.Info("HandleInterstitialLeftApplication event received");

    public void HandlePreLoadInterstitialLoaded(object? sender, EventArgs args) => Log.Info("HandleInterstitialLoaded event received");

    public void HandlePreLoadInterstitialFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
        requestInterstitialPreLoadAd(MediationSettings.interOnGpEndAdUnitId);
        Log.Info("HandleInterstitialFailedToLoad event received with message: " + args.Message);
    }

    public void HandlePreLoadInterstitialOpened(object? sender, EventArgs args) => Log.Info("HandleInterstitialOpened event received");

    public void HandlePreLoadInterstitialClosed(object? sender, EventArgs args) => Log.Info("HandleInterstitialClosed event received");

    public void HandlePreLoadInterstitialLeftApplication(object? sender, EventArgs args) => Log.Info("HandleInterstitialLeftApplication event received");
}
