namespace RivalRoads.Platform.Ads;

/// <summary>
/// A full-screen ad for one ad unit. It loads once and shows once: after its show it no longer counts as loaded, and a
/// second load is refused. While it is up the game behind it gets no input; the player closes it with its close
/// button, which comes up after a short delay.
/// </summary>
public sealed class Interstitial(AdSdk network, string adUnitId) : SimulatedAd(network, adUnitId)
{
    public void Load(AdRequest request)
    {
        if (State != AdState.New)
        {
            Network.Log.Warning($"ads sdk: interstitial '{AdUnitId}' loads only once; this load is ignored ({State})");
            return;
        }
        BeginLoad(request);
    }

    /// <summary>Shows the ad if it is loaded and no other full-screen ad is up; otherwise it stays as it is.</summary>
    public void Show()
    {
        if (!IsLoaded)
        {
            Network.Log.Warning($"ads sdk: interstitial '{AdUnitId}' is not loaded ({State}); nothing to show");
            return;
        }
        if (Network.Overlay is not { } overlay || !overlay.CanPresent)
        {
            Network.Log.Warning($"ads sdk: interstitial '{AdUnitId}' cannot show now: {(Network.Overlay is null ? "no screen to show it on" : "another full-screen ad is up")}");
            return;
        }
        if (!TryMove(AdState.Loaded, AdState.Showing)) return;
        overlay.Present(this);
        Network.NoteInterstitialShown();
        RaiseOpening();
    }

    /// <summary>The player closed it.</summary>
    internal void CloseByPlayer()
    {
        if (TryMove(AdState.Showing, AdState.Shown)) RaiseClosed();
    }
}
