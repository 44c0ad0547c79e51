using System.Globalization;
using RivalRoads.Platform.Ads;

namespace RivalRoads.Game.Ads;

/// <summary>
/// Rewarded videos through the network's one shared video object. The facade only loads, shows and logs; the screen
/// that offers a video grants the reward from its handler in <see cref="onCompleteRewardedVideo"/>. Nothing here
/// works before <see cref="initiliazePlugin"/> has taken the shared object.
/// </summary>
public sealed partial class AdsPlugin
{
    /// <summary>
    /// Takes the shared video object and subscribes the facade's handlers to it. Called once per initialisation, so a
    /// second initialisation subscribes them again and every event is handled twice.
    /// </summary>
    public void initializeRewardedVideo()
    {
        rewardedAd = AdSdk.Of(Engine).RewardedVideo;
        rewardedAd.Loaded += OnMainThread<EventArgs>(HandleRewardBasedVideoLoaded);
        rewardedAd.FailedToLoad += OnMainThread<AdFailedToLoadEventArgs>(HandleRewardBasedVideoFailedToLoad);
        rewardedAd.Opening += OnMainThread<EventArgs>(HandleRewardBasedVideoOpened);
        rewardedAd.Started += OnMainThread<EventArgs>(HandleRewardBasedVideoStarted);
        rewardedAd.Rewarded += OnMainThread<Reward>(HandleRewardBasedVideoRewarded);
        rewardedAd.Closed += OnMainThread<EventArgs>(HandleRewardBasedVideoClosed);
        rewardedAd.LeavingApplication += OnMainThread<EventArgs>(HandleRewardBasedVideoLeftApplication);
    }

    public void requestRewardedVideo(string adUnitID)
    {
        if (rewardedAd is null) return;
        Log.Info("requestRewardedVideo(): isLoaded " + rewardedAd.IsLoaded);
        if (rewardedAd.IsLoaded) return;
        if (IsMissing(adUnitID, "requestRewardedVideo")) return;
        rewardedAd.Load(CreateAdRequest(), adUnitID);
    }

    public bool rewardedAvailable() => rewardedAd is { IsLoaded: true };

    public void showRewardedVideo()
    {
        if (rewardedAd is null) return;
        if (rewardedAd.IsLoaded)
        {
            rewardedAd.Show();
            return;
        }
        Log.Info("Reward based video ad is not ready yet");
    }

    public void HandleRewardBasedVideoLoaded(object? sender, EventArgs args) => Log.Info("HandleRewardBasedVideoLoaded event received");

    public void HandleRewardBasedVideoFailedToLoad(object? sender, AdFailedToLoadEventArgs args) =>
        Log.Info("HandleRewardBasedVideoFailedToLoad event received with message: " + args.Message);

    public void HandleRewardBasedVideoOpened(object? sender, EventArgs args) => Log.Info("HandleRewardBasedVideoOpened event received");

    public void HandleRewardBasedVideoStarted(object? sender, EventArgs args) => Log.Info("HandleRewardBasedVideoStarted event received");

    /// <summary>Logs the reward, then calls every completion handler in the order they were added.</summary>
    public void HandleRewardBasedVideoRewarded(object? sender, Reward args)
    {
        Log.Info("HandleRewardBasedVideoRewarded event received for " + args.Amount.ToString(CultureInfo.InvariantCulture) + " " + args.Type);
        if (onCompleteRewardedVideo is not { } handlers) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Log.Error($"ads: a rewarded-video completion handler failed: {e}"); }
        }
    }

    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args) => Log.Info("HandleRewardBasedVideoClosed event received");

    public void HandleRewardBasedVideoLeftApplication(object? sender, EventArgs args) => Log.Info("HandleRewardBasedVideoLeftApplication event received");
}
