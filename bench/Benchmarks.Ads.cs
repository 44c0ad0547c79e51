/*
 * Measures the managed bytes a frame allocates while something stands over the game: a simulated
 * network's ads in the first half, and the pause dialog, result screen and replay viewer in the
 * second. Each measurement starts a headless game, steps it until the wanted screen has settled,
 * then reads the thread's allocation counter before and after a fixed number of frames. The ad
 * runs step through StepWithNetwork, because the network's clock is moved by hand. The largest of
 * the chosen spans becomes the figure, and the single spans go to stderr with a note on whether
 * the wanted screen was up.
 */
using RivalRoads.Game;
using RivalRoads.Game.Ads;
using RivalRoads.Game.Launch;
using RivalRoads.Game.Level;
using RivalRoads.Game.Replay;
using RivalRoads.Game.Scenes.Level1;
using RivalRoads.Platform.Ads;
using RivalRoads.Platform.Headless;

namespace RivalRoads.Bench;

/// <summary>The managed memory a frame takes while the simulated network's ads are on screen in a level.</summary>
public static partial class Benchmarks
{
    public static IEnumerable<Benchmark> AdsBenchmarks()
    {
        yield return new("level1-ad-alloc", "career level 1 with a full-screen ad up or coming (network serving every request): managed bytes a frame allocates, headless, the most of three spans: the pause waiting for its interstitial to load, the interstitial up past its close delay, a rewarded video playing; each, the pause dialog after the ad, play with a banner and the main menu with its big banner go to stderr",
            "B/frame", Level1AdAllocations);
    }

    /// <summary>Frames with the network's clock moving along with the game's.</summary>
    private static void StepWithNetwork(HeadlessHost host, ManualAdScheduler network, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            // The network's clock moves first, so the game's frame that follows already runs at
            // the network's new time.
            network.Advance(host.FrameSeconds);
            host.Step();
        }
    }

    /// <summary>
    /// Counts what the calling thread allocates, the network's own work included; allocations on
    /// other threads are not in it. As an example, 1200 bytes over 600 frames give 2.0.
    /// </summary>
    private static double MeasureWithNetwork(HeadlessHost host, ManualAdScheduler network, int frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        StepWithNetwork(host, network, frames);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
    }

    /// <summary>
    /// Walks one game through play, the pause waiting for its ad, the ad, the pause dialog after it
    /// and a rewarded video. The steps build on each other: each span starts from the screen the
    /// one before left behind.
    /// </summary>
    private static double Level1AdAllocations()
    {
        var network = new ManualAdScheduler();
        // With a frame of 1/60 s, 60 frames are one game second, so the counts below read as
        // seconds times 60.
        using var host = new HeadlessHost(new HeadlessOptions { FrameSeconds = 1.0 / 60.0 });
        GameStartup.Start(host.Engine, LaunchOptions.Parse("--level", "1", "--mode", "career", "--autopilot", "--scene", Level1Scene.Name), network);
        var ads = AdsPlugin.CreateInScene(host.Engine);
        ads.initiliazePlugin(true);
        var sdk = AdSdk.Of(host.Engine);
        sdk.Settings.Mode = AdNetworkMode.Normal;
        // Past the countdown, the traffic's pool filling and the level's own ad loads.
        StepWithNetwork(host, network, 5 * 60);
        // The banner is asked for and shown before the network's clock moves again; the ten
        // seconds after it leave time to load and settle.
        ads.requestBannerAd();
        ads.showBannerAd();
        StepWithNetwork(host, network, 10 * 60);
        // A banner that does not exist gives null, which the comparison turns into false. The
        // result changes only the words on stderr.
        var bannerUp = host.Engine.FindIncludingInactive("TestBanner " + MediationSettings.bannerAdUnitId)?.ActiveInHierarchy == true;
        var play = MeasureWithNetwork(host, network, 600);
        // The pause asks for its interstitial; a slow network keeps the wait for it (and the loader card after it) going.
        sdk.Settings.MinLoadSeconds = sdk.Settings.MaxLoadSeconds = 5;
        // The load time is now exactly 5 s. The 60 frames stepped next and the 180 measured make 4
        // s, so the span ends before the interstitial can have loaded.
        Gameplay_Script_Handler.gsh!.pause_game_play();
        StepWithNetwork(host, network, 60);
        var loading = MeasureWithNetwork(host, network, 180);
        var loadingStill = !sdk.IsFullScreenAdShowing;
        // Allows 1200 single frames, 20 game seconds. Stepping one at a time stops at the frame
        // where the ad appears, so the close delay is counted from there.
        var waited = 0;
        while (!sdk.IsFullScreenAdShowing && waited++ < 20 * 60) StepWithNetwork(host, network, 1);
        // Without the ad the next span would measure another screen, and its number goes into the
        // returned figure, so the run ends here.
        if (!sdk.IsFullScreenAdShowing) throw new InvalidOperationException("the pause interstitial never came up");
        // Past its close delay: the close button is up and nothing on the ad changes any more.
        StepWithNetwork(host, network, (int)((sdk.Settings.InterstitialCloseDelaySeconds + 1) * 60));
        var adUp = MeasureWithNetwork(host, network, 1200);
        var stillUp = sdk.IsFullScreenAdShowing;

        // Escape has to close the ad yet leave the pause dialog standing; "closed" below tests
        // both.
        host.Input.Tap(Platform.Engine.Key.Escape);
        StepWithNetwork(host, network, 120);
        var pausedAfter = MeasureWithNetwork(host, network, 600);
        var closed = !sdk.IsFullScreenAdShowing && Gameplay_Script_Handler.gsh.pause_dailoug.ActiveSelf;
        // A rewarded video over the pause dialog, long enough to count its seconds down for a while.
        sdk.Settings.RewardedVideoSeconds = 30;
        // The 5 s load time set for the interstitial still holds, so the ten seconds stepped next
        // cover the load before the video is shown.
        ads.requestRewardedVideo(MediationSettings.rewardedAdUnitId);
        StepWithNetwork(host, network, 10 * 60);
        ads.showRewardedVideo();
        StepWithNetwork(host, network, 60);
        var videoUp = sdk.IsFullScreenAdShowing;
        // The 60 frames before and these 1200 make 21 s, less than the video's 30 s, so its
        // countdown does not run out within the span.
        var video = MeasureWithNetwork(host, network, 1200);
        Console.Error.WriteLine($"level1-ad-alloc: rewarded video {(videoUp ? "playing" : "NOT up")}: {video:F2} B/frame over 1200 frames");
        Console.Error.WriteLine($"level1-ad-alloc: ad up {adUp:F2} B/frame over 1200 frames ({(stillUp ? "up throughout" : "it closed meanwhile")}); "
            + $"waiting for its load {loading:F2} B/frame over 180 frames{(loadingStill ? "" : " (it came up meanwhile)")}; pause dialog after the ad {pausedAfter:F2} B/frame "
            + $"({(closed ? "ad closed, dialog up" : "NOT as meant")}); play with the network on and {(bannerUp ? "a banner" : "NO banner")} up, before the pause, {play:F2} B/frame");
        Console.Error.WriteLine($"level1-ad-alloc: main menu with its big banner up {MenuWithAdsAllocations():F2} B/frame over 600 frames (NaN: the banner did not come up)");
        // Just the spans with a full-screen ad up or coming count; play with the banner and the
        // dialog after the ad are only printed.
        return Math.Max(loading, Math.Max(adUp, video));
    }

    /// <summary>
    /// Runs on a host and network of its own while the caller's are still open. A missing banner
    /// gives NaN, which goes to the stderr line alone and so cannot spoil the caller's Math.Max.
    /// </summary>
    private static double MenuWithAdsAllocations()
    {
        var network = new ManualAdScheduler();
        using var host = new HeadlessHost(new HeadlessOptions { FrameSeconds = 1.0 / 60.0 });
        GameStartup.Start(host.Engine, LaunchOptions.Parse("--scene", Gameplay_Script_Handler.MenuSceneName), network);
        var ads = AdsPlugin.CreateInScene(host.Engine);
        ads.initiliazePlugin(true);
        AdSdk.Of(host.Engine).Settings.Mode = AdNetworkMode.Normal;
        ads.requestBigBannerAd();
        ads.showBigBannerAd();
        StepWithNetwork(host, network, 10 * 60);
        var bytes = MeasureWithNetwork(host, network, 600);
        var banner = host.Engine.FindIncludingInactive("TestBanner " + MediationSettings.bigBannerAdUnitId)?.ActiveInHierarchy == true;
        return banner ? bytes : double.NaN;
    }
}

/// <summary>The managed memory a frame takes while a screen that stands over the game is up.</summary>
public static partial class Benchmarks
{
    public static IEnumerable<Benchmark> ScreenBenchmarks()
    {
        yield return new("level1-screens-alloc", "career level 1's screens in steady state: managed bytes a frame allocates, headless, the most of three: the pause dialog, the result screen after a win, the replay viewer playing that run; each goes to stderr",
            "B/frame", Level1ScreenAllocations);
    }

    /// <summary>
    /// Two games share one temporary data folder: the first plays level 1 and leaves its recording
    /// there, the second opens that recording in the viewer.
    /// </summary>
    private static double Level1ScreenAllocations()
    {
        var data = Directory.CreateTempSubdirectory("rival-roads-bench-");
        try
        {
            double paused, result, viewer;
            // Declared outside the first using block because the path is needed after that game
            // has been disposed.
            string? run;
            using (var host = StartLevel1(data.FullName))
            {
                host.StepSeconds(15);
                var gsh = Gameplay_Script_Handler.gsh!;
                gsh.pause_game_play();
                host.StepSeconds(2);
                paused = Measure(host, 600);
                // Read before the resume call, which is meant to take the dialog down.
                var pauseUp = gsh.pause_dailoug.ActiveSelf;
                gsh.resume_game_play();
                // The pattern is false while gsh is null, so the wait needs no null check of its
                // own.
                if (!host.RunUntil(() => Gameplay_Script_Handler.gsh is { level_complete_or_fail_event: true }, 600))
                    throw new InvalidOperationException("the autopilot did not finish level 1");
                host.StepSeconds(4);
                result = Measure(host, 600);
                Console.Error.WriteLine($"level1-screens-alloc: pause dialog {paused:F2} B/frame ({(pauseUp ? "up" : "NOT up")}), result screen {result:F2} B/frame");
                // The recording has to be on disk before its path is handed to the second game.
                ReplayStore.Of(host.Engine).WaitForWrites();
                run = ReplayStore.Of(host.Engine).LastRunPath;
            }
            if (run is null) throw new InvalidOperationException("the won run was not kept");
            using (var host = new HeadlessHost(new HeadlessOptions { FrameSeconds = 1.0 / 60.0, DataDirectory = data.FullName }))
            {
                GameStartup.Start(host.Engine, LaunchOptions.Parse("--replay", run), new ManualAdScheduler());
                ReplayViewer? found = null;
                // The condition also stores the viewer it finds, for the stderr line to say
                // whether it was playing.
                if (!host.RunUntil(() => (found = host.Engine.FindObjectsOfType<ReplayViewer>().FirstOrDefault()) is not null, 30))
                    throw new InvalidOperationException("the viewer did not open");
                host.StepSeconds(3);
                viewer = Measure(host, 600);
                Console.Error.WriteLine($"level1-screens-alloc: replay viewer {viewer:F2} B/frame ({(found!.Playing ? "playing" : "not playing")})");
            }
            return Math.Max(paused, Math.Max(result, viewer));
        }
        finally
        {
            // A folder that cannot be removed for an IOException is left behind, so that cleaning
            // up neither fails the bench nor hides an earlier exception.
            try { data.Delete(recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// The counterpart of MeasureWithNetwork for runs without ads: the ad scheduler's clock stands
    /// still here.
    /// </summary>
    private static double Measure(HeadlessHost host, int frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
    }
}
