/*
 * Follows the rewarded video through the facade, from request to reward. The SDK holds one
 * RewardedVideo per world, so state and load count are read from that object and not from a
 * registry. The facade ignores video calls until initiliazePlugin has run, and each run subscribes
 * the event handlers, so most tests start from InitialisedWorld, which runs it once. LoadVideo and
 * WatchToTheEnd then bring the video to the needed stage, while the log and
 * onCompleteRewardedVideo show what reached the game.
 */
using RivalRoads.Game.Ads;
using RivalRoads.Platform.Ads;
using RivalRoads.Platform.Engine;
using Xunit;

namespace RivalRoads.Tests.Ads;

public sealed class RewardedVideoTests
{
    private const string NotReady = "Reward based video ad is not ready yet";
    private static string Rewarded => MediationSettings.rewardedAdUnitId;

    [Fact]
    public void BeforeInitialisation_RequestAndShowDoNothing_AndLogNothing()
    {
        using var world = new AdsWorld();
        var lines = world.LinesFromNow();

        world.Ads.requestRewardedVideo(Rewarded);
        world.Ads.showRewardedVideo();
        // Leaves time for a load to be answered, so one started in spite of the missing
        // initialisation would show up in the checks below.
        world.Run(3);

        Assert.Empty(lines());
        Assert.False(world.Ads.rewardedAvailable());
        Assert.Equal(0, world.Sdk.RewardedVideo.LoadCount);
    }

    [Fact]
    public void PressesBeforeTheVideoHasLoaded_OnlyStartALoad_AndAPressAfterItShowsTheVideo()
    {
        using var world = InitialisedWorld();
        var lines = world.LinesFromNow();

        Press(world);
        world.Run(0.5);
        Press(world);
        // Both presses log the same two lines, but the second starts no further load: the load
        // count at the end of the test is still 1.
        Assert.Equal(new[] { "requestRewardedVideo(): isLoaded False", NotReady, "requestRewardedVideo(): isLoaded False", NotReady }, lines());

        world.FinishLoads();
        Assert.True(world.Ads.rewardedAvailable());
        Assert.True(world.Host.Logged("HandleRewardBasedVideoLoaded event received"));
        // A show that came too early is not remembered. Unlike an interstitial, the video does not
        // come up by itself once loaded.
        Assert.False(world.Sdk.IsFullScreenAdShowing);

        Press(world);
        Assert.True(world.Host.Logged("requestRewardedVideo(): isLoaded True"));
        Assert.True(world.Host.IsActive("TestRewarded"));
        Assert.Equal(1, world.Sdk.RewardedVideo.LoadCount);
    }

    /// <summary>
    /// Amounts are written without needless decimals: 10.0 becomes "10 coins" and 2.5 stays "2.5
    /// gems". An offer replaces that text in the captions only.
    /// </summary>
    [Theory]
    [InlineData(10.0, "coins", "10 coins", null)]
    [InlineData(2.5, "gems", "2.5 gems", null)]
    // What the game gives, as the ad tells the player; the network's own reward is still the one reported.
    [InlineData(10.0, "coins", "10 coins", "+5,000 XP")]
    public void VideoWatchedToTheEnd_GrantsTheConfiguredReward_WithEveryEventInOrder(double amount, string type, string logged, string? offer)
    {
        using var world = InitialisedWorld();
        world.Sdk.RewardedVideo.Offer = offer;
        world.Sdk.Settings.RewardAmount = amount;
        world.Sdk.Settings.RewardType = type;
        var rewards = 0;
        world.Ads.onCompleteRewardedVideo += () => rewards++;
        LoadVideo(world);
        // Starts after the load, so the list compared at the end runs from the opening to the
        // closing.
        var lines = world.LinesFromNow();

        world.Ads.showRewardedVideo();
        world.Deliver();
        Assert.True(world.Engine.Input.Blocked);
        Assert.Equal("5", world.Host.FindActive<Text>("TestRewardedCountdown").Value);
        Assert.Equal(offer is null ? $"Watch to the end to earn {logged}" : $"Watch to the end to get {offer}",
            world.Host.FindActive<Text>("TestRewardedCaption").Value);
        world.Run(world.Sdk.Settings.RewardedVideoSeconds - 0.5);
        // With half a second left the countdown still reads 1, so it rounds up, and the reward has
        // not been given yet.
        Assert.Equal("1", world.Host.FindActive<Text>("TestRewardedCountdown").Value);
        Assert.Equal(0, rewards);

        // Takes the video 0.1 seconds past its end. The reward is due at that point, before the
        // player closes the ad.
        world.Run(0.6);
        Assert.Equal(1, rewards);
        Assert.Equal($"Reward earned: {offer ?? logged}", world.Host.FindActive<Text>("TestRewardedCaption").Value);
        Assert.True(world.Host.CanPress("TestRewardedClose"));
        world.Host.Press("TestRewardedClose");
        world.Deliver();

        Assert.Equal(new[]
        {
            "HandleRewardBasedVideoOpened event received",
            "HandleRewardBasedVideoStarted event received",
            "HandleRewardBasedVideoRewarded event received for " + logged,
            "HandleRewardBasedVideoClosed event received",
        }, lines());
        Assert.False(world.Engine.Input.Blocked);
        // A watched video is used up, so a new request is needed before another can be shown.
        Assert.False(world.Ads.rewardedAvailable());
    }

    [Theory]
    [InlineData("skip button")]
    [InlineData("back key")]
    public void VideoSkippedBeforeItsEnd_ClosesWithoutAReward(string how)
    {
        using var world = InitialisedWorld();
        var rewards = 0;
        world.Ads.onCompleteRewardedVideo += () => rewards++;
        LoadVideo(world);
        world.Ads.showRewardedVideo();
        // Two seconds fall short of the end, so the reward has not been earned when the player
        // leaves.
        world.Run(2);

        if (how == "skip button") world.Host.Press("TestRewardedSkip");
        else world.Host.Input.Tap(Key.Escape);
        // Runs for a full video length after the skip, so a countdown that was still going would
        // reach its end and grant the reward here.
        world.Run(world.Sdk.Settings.RewardedVideoSeconds);

        Assert.True(world.Host.Logged("HandleRewardBasedVideoClosed event received"));
        Assert.DoesNotContain(world.Log.Lines, l => l.Text.StartsWith("HandleRewardBasedVideoRewarded"));
        Assert.Equal(0, rewards);
        Assert.False(world.Sdk.IsFullScreenAdShowing);
    }

    [Fact]
    public void Reward_WithTwoSubscribers_CallsBoth_InTheOrderTheyWereAdded()
    {
        using var world = InitialisedWorld();
        var calls = new List<string>();
        world.Ads.onCompleteRewardedVideo += () => calls.Add("level grid");
        world.Ads.onCompleteRewardedVideo += () => calls.Add("garage");

        WatchToTheEnd(world);

        Assert.Equal(new[] { "level grid", "garage" }, calls);
    }

    [Fact]
    public void SecondInitialisation_SubscribesEveryHandlerAgain_SoEachEventIsHandledTwice()
    {
        using var world = InitialisedWorld();
        // InitialisedWorld has already done this once, so each handler is now subscribed twice.
        world.Ads.initiliazePlugin(false);
        var rewards = 0;
        world.Ads.onCompleteRewardedVideo += () => rewards++;

        WatchToTheEnd(world);

        Assert.Equal(2, world.Log.Count("HandleRewardBasedVideoLoaded event received"));
        Assert.Equal(2, world.Log.Count("HandleRewardBasedVideoRewarded event received for 10 coins"));
        // The game's own subscriber was added once but runs twice for a single watched video,
        // because both copies of the reward handler raise the event.
        Assert.Equal(2, rewards);
    }

    [Theory]
    [InlineData(AdNetworkMode.NoFill, 1.0, "No fill")]
    [InlineData(AdNetworkMode.Normal, 0.0, "No fill")]
    [InlineData(AdNetworkMode.Offline, 1.0, "Network error: the ad server could not be reached")]
    public void FailedLoad_LogsTheNetworksMessage_AndIsNotRetried(AdNetworkMode mode, double fillRate, string message)
    {
        using var world = InitialisedWorld(mode);
        // With the mode Normal and a rate of 0.0 the network answers as in the no-fill mode, with
        // the same message.
        world.Sdk.Settings.FillRate = fillRate;

        world.Ads.requestRewardedVideo(Rewarded);
        // Three load times leave room for a retry, which would raise the load count checked below
        // above 1.
        world.Run(AdsWorld.LoadSeconds * 3);

        Assert.True(world.Host.Logged("HandleRewardBasedVideoFailedToLoad event received with message: " + message));
        Assert.Equal((AdState.Failed, 1), (world.Sdk.RewardedVideo.State, world.Sdk.RewardedVideo.LoadCount));
    }

    /// <summary>
    /// The caller owns the returned world and has to dispose of it.
    /// </summary>
    private static AdsWorld InitialisedWorld(AdNetworkMode mode = AdNetworkMode.Normal)
    {
        var world = new AdsWorld(mode);
        world.Ads.initiliazePlugin(false);
        return world;
    }

    /// <summary>The screens' video button: a request and at once a show.</summary>
    private static void Press(AdsWorld world)
    {
        // The show follows without waiting for the load, so a first press can only start loading.
        world.Ads.requestRewardedVideo(Rewarded);
        world.Ads.showRewardedVideo();
    }

    private static void LoadVideo(AdsWorld world)
    {
        world.Ads.requestRewardedVideo(Rewarded);
        world.FinishLoads();
    }

    private static void WatchToTheEnd(AdsWorld world)
    {
        LoadVideo(world);
        world.Ads.showRewardedVideo();
        // Stops 0.2 seconds after the end: the reward has been given, but the ad is still open
        // because nothing here closes it.
        world.Run(world.Sdk.Settings.RewardedVideoSeconds + 0.2);
    }
}
