namespace RivalRoads.Platform.Ads;

/// <summary>
/// The one rewarded-video object of the app, shared by everyone who asks (<see cref="AdSdk.RewardedVideo"/>). It loads a video for
/// an ad unit; shown, it plays for a while with a visible countdown and grants its reward at the end (rewarded, then
/// completed); closing it before then grants nothing. Events: loaded, failed to load, opening, started, rewarded,
/// completed, closed, leaving the application — raised on the network's thread.
/// </summary>
public sealed class RewardedVideo : SimulatedAd
{
    private volatile bool _showing;

    internal RewardedVideo(AdSdk network) : base(network, "") { }

    public bool IsShowing => _showing;

    /// <summary>
    /// What the app gives for watching to the end, as the player is told it on the ad ("a continue", "+5,000 XP"); set
    /// by the app before a show. Null: the ad names the network's own reward.
    /// </summary>
    public string? Offer { get; set; }

    public event EventHandler<EventArgs>? Started;
    public event EventHandler<Reward>? Rewarded;
    public event EventHandler<EventArgs>? Completed;

    /// <summary>Loads a video for the ad unit. While a video is loading or loaded the call is ignored.</summary>
    public void Load(AdRequest request, string adUnitId)
    {
        if (State is AdState.Loading or AdState.Loaded) return;
        AdUnitId = adUnitId;
        BeginLoad(request);
    }

    /// <summary>Plays the loaded video if no other full-screen ad is up; otherwise nothing changes.</summary>
    public void Show()
    {
        if (!IsLoaded)
        {
            Network.Log.Warning($"ads sdk: no rewarded video is loaded ({State}); nothing to show");
            return;
        }
        if (Network.Overlay is not { } overlay || !overlay.CanPresent)
        {
            Network.Log.Warning($"ads sdk: the rewarded video cannot show now: {(Network.Overlay is null ? "no screen to show it on" : "another full-screen ad is up")}");
            return;
        }
        if (!TryMove(AdState.Loaded, AdState.Showing)) return;
        _showing = true;
        var reward = new Reward(Network.Settings.RewardType, Network.Settings.RewardAmount);
        overlay.Present(this, reward, Network.Settings.RewardedVideoSeconds);
        Network.NoteRewardedVideoShown();
        RaiseOpening();
        RaiseLater(() => Raise(Started, EventArgs.Empty, nameof(Started)));
    }

    /// <summary>The video played to its end.</summary>
    internal void Finish(Reward reward)
    {
        RaiseLater(() => Raise(Rewarded, reward, nameof(Rewarded)));
        RaiseLater(() => Raise(Completed, EventArgs.Empty, nameof(Completed)));
    }

    /// <summary>The player skipped or closed it; whether it paid out was decided by <see cref="Finish"/>.</summary>
    internal void CloseByPlayer()
    {
        if (!_showing) return;
        _showing = false;
        Network.NoteRewardedVideoEnded();
        // A new load may already have started while the video played; only a video still marked as showing ends here.
        TryMove(AdState.Showing, AdState.Shown);
        RaiseClosed();
    }

    /// <summary>The shared object itself is never destroyed; a destroy only takes a video off the screen.</summary>
    public override void Destroy()
    {
        Network.Overlay?.Dismiss(this);
        _showing = false;
    }
}
