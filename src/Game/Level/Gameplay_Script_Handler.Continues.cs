using System.Globalization;
using RivalRoads.Game.Ads;
using RivalRoads.Platform.Ads;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Level;

// Rewarded continues after a wreck or a time-out, and the double-XP video of the result screen. The controller
// talks to the network's one shared rewarded video itself: it loads a video when the level starts and after every
// close, grants a continue the moment a video starts, and tops it up from the video's rewarded and completed events.
public sealed partial class Gameplay_Script_Handler
{
    public const float CrashContinueSeconds = 30f;
    public const float TimeContinueSeconds = 70f;
    /// <summary>Child of the player's vehicle switched on when a continue is granted.</summary>
    public const int ContinueEffectChild = 5;

    // The handlers as subscribed (each brings its event to the main thread), kept so the destroy step can remove them.
    private EventHandler<Reward>? _rewardedSubscription;
    private EventHandler<EventArgs>? _closedSubscription;
    private EventHandler<EventArgs>? _completedSubscription;
    // What the video on screen was shown for: a double-XP video must not respawn the car under the result.
    private bool _videoForDoubleXp;
    private bool _doubleXpGranted;
    // The health bar as laid out; a wreck may have turned it red, and a continue gives it back its own colour.
    private Color _healthBarColor = Color.White;

    /// <summary>
    /// The scene-start step's part: the network started, the shared video taken and listened to, a video loading; and
    /// the health bar's colour noted before any wreck can change it.
    /// </summary>
    private void SetUpRewardedVideo()
    {
        _healthBarColor = healthFiller.Color;
        var network = AdSdk.Of(Engine);
        network.Initialize(MediationSettings.applicationId);
        rewardBasedVideo = network.RewardedVideo;
        _rewardedSubscription = OnMainThread<Reward>(HandleRewardBasedVideoRewarded);
        _closedSubscription = OnMainThread<EventArgs>(HandleRewardBasedVideoClosed);
        _completedSubscription = OnMainThread<EventArgs>(HandleRewardBasedVideoCompleted);
        rewardBasedVideo.Rewarded += _rewardedSubscription;
        rewardBasedVideo.Closed += _closedSubscription;
        rewardBasedVideo.Completed += _completedSubscription;
        RequestRewardBasedVideo();
    }

    /// <summary>The shared video outlives the scene; only the next level's controller may hear its events.</summary>
    private void TearDownRewardedVideo()
    {
        if (rewardBasedVideo is not { } video) return;
        if (_rewardedSubscription is not null) video.Rewarded -= _rewardedSubscription;
        if (_closedSubscription is not null) video.Closed -= _closedSubscription;
        if (_completedSubscription is not null) video.Completed -= _completedSubscription;
        _rewardedSubscription = null;
        _closedSubscription = null;
        _completedSubscription = null;
    }

    /// <summary>
    /// The network raises events on its own thread; they run at the start of the next frame, and not at all if this
    /// controller has gone with its scene by then.
    /// </summary>
    private EventHandler<T> OnMainThread<T>(EventHandler<T> handler) =>
        AdEvents.OnMainThread<T>(Engine, (sender, args) =>
        {
            if (!IsDestroyed) handler(sender, args);
        });

    public void RequestRewardBasedVideo() =>
        rewardBasedVideo?.Load(new AdRequest.Builder().Build(), MediationSettings.rewardedAdUnitId);

    public void WatchVideoClicked_Hit() => RewardedAd();

    public void WatchVideoClicked_Time()
    {
        isDamage_Reward = false;
        isTime_Reward = true;
        idDoubleXP_Reward = false;
        RewardedAd();
    }

    public void WatchVideoClicked_DoubleXp()
    {
        isDamage_Reward = false;
        isTime_Reward = false;
        idDoubleXP_Reward = true;
        RewardedAd();
    }

    /// <summary>
    /// Shows the loaded video and grants at once what it was pressed for. Without a loaded video nothing happens: the
    /// offer stays open and its countdown goes on. A video that the network cannot put on screen grants nothing.
    /// </summary>
    public void RewardedAd()
    {
        if (rewardBasedVideo is not { } video) return;
        video.Offer = idDoubleXP_Reward ? "double XP for this level" : isTime_Reward ? "a continue with more time" : "a continue with your car repaired";
        // A replay of the run knows whether a video went up here; a live run asks the network (and the replay notes it).
        if (!Replay.ReplayAds.Of(Engine).ShowRewarded(video)) return;
        _videoForDoubleXp = idDoubleXP_Reward;
        if (_videoForDoubleXp)
        {
            AfterReward_DoubleXP();
            return;
        }
        RespawnAfterReward_Hit();
        RespawnAfterReward_Time();
    }

    /// <summary>The crash continue: back on the road where the car stands, health full, 30 s more on the clock.</summary>
    public void RespawnAfterReward_Hit()
    {
        RewardedVideoDialogue.SetActive(false);
        RewardedVideoDialogue_timeover.SetActive(false);
        if (Player.ChildCount > ContinueEffectChild) Player.GetChild(ContinueEffectChild).SetActive(true);
        SetPlayerKinematic(false);
        healthFiller.FillAmount = 1f;
        healthFiller.Color = _healthBarColor;
        timerFiller_sprite.FillAmount = 0f;
        PlayerCar?.ResetCar();
        if (LevelTimer is { } timer) timer.TimerVal += CrashContinueSeconds;
        PilotControlsActive();
        timeBar.SetActive(true);
    }

    /// <summary>The time continue: back on the road, 70 s more on the clock, which shows white again.</summary>
    public void RespawnAfterReward_Time()
    {
        RewardedVideoDialogue_timeover.SetActive(false);
        RewardedVideoDialogue.SetActive(false);
        SetPlayerKinematic(false);
        PlayerCar?.ResetCar();
        if (LevelTimer is { } timer)
        {
            timer.TimerVal += TimeContinueSeconds;
            timer.TimerText.Color = Color.White;
        }
        PilotControlsActive();
        timeBar.SetActive(true);
    }

    /// <summary>A video watched to its end tops the continue up: each of its rewarded and completed events adds 30 s more.</summary>
    public void RewardedVideoComplete()
    {
        if (_videoForDoubleXp) return; // the double XP was granted when it started; the result stays as it is
        if (Player.ChildCount > ContinueEffectChild) Player.GetChild(ContinueEffectChild).SetActive(true);
        Time.TimeScale = 1f;
        RespawnAfterReward_Hit();
    }

    public void HandleRewardBasedVideoRewarded(object? sender, Reward reward)
    {
        Log.Info("HandleRewardBasedVideoRewarded event received for " + reward.Amount.ToString(CultureInfo.InvariantCulture) + " " + reward.Type);
        Replay.ReplayAds.Of(Engine).Reached(Replay.ReplayAdKind.RewardedPaid);
        RewardedVideoComplete();
    }

    public void HandleRewardBasedVideoCompleted(object? sender, EventArgs args)
    {
        Replay.ReplayAds.Of(Engine).Reached(Replay.ReplayAdKind.RewardedCompleted);
        RewardedVideoComplete();
    }

    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args)
    {
        Log.Info("HandleRewardBasedVideoClosed event received");
        Replay.ReplayAds.Of(Engine).Reached(Replay.ReplayAdKind.RewardedClosed);
        RequestRewardBasedVideo();
    }

    /// <summary>The double-XP video's reward: the level's XP awarded a second time, once per level.</summary>
    public void AfterReward_DoubleXP()
    {
        if (_doubleXpGranted) return;
        _doubleXpGranted = true;
        watchVideo_reward_doublexp.SetActive(false);
        XpCalculate();
    }

    /// <summary>Declining an offer loses the level; both offers close so that only the fail dialog remains.</summary>
    public void CrossButton()
    {
        Time.TimeScale = 1f;
        level_fail_dailoug();
        RewardedVideoDialogue.SetActive(false);
        RewardedVideoDialogue_timeover.SetActive(false);
    }
}
