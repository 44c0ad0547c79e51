using RivalRoads.Game;
using RivalRoads.Game.Ads;
using RivalRoads.Game.Audio;
using RivalRoads.Game.Launch;
using RivalRoads.Game.Level;
using RivalRoads.Game.State;
using RivalRoads.Platform.Ads;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;
using Xunit;

namespace RivalRoads.Tests.Launch;

/// <summary>
/// Two whole games in one process at once, each on a thread of its own, as a live run and a replay beside it will be:
/// from start-up through the consent question and the menus into a level and on to its result. Each has its own save,
/// vehicle, consent answer and ad network, and at every frame the game's static names read its own game only.
/// </summary>
public sealed class TwoGamesAtOnceTests
{
    private const double Frame = 0.02;

    /// <summary>What one game is started with and chooses on the way.</summary>
    private sealed record Plan(string Name, bool Consent, AdNetworkMode Ads, int Level, string World, int VehiclePages, int Seed,
        Action<Preferences>? Save = null);

    /// <summary>What one game ended with.</summary>
    private sealed record Outcome(bool Completed, int Xp, int LevelsUnlocked, int StoredConsent, int VehicleNo, int Area, int BannersLoaded, int AdsClosed);

    [Fact]
    public void TwoGamesOnTwoThreads_EachPlayToTheirOwnResult_AndNeitherSeesTheOther()
    {
        var first = new Plan("first", Consent: true, AdNetworkMode.Normal, Level: 1, World: "ForestButton", VehiclePages: 0, Seed: 1);
        var second = new Plan("second", Consent: false, AdNetworkMode.NoFill, Level: 2, World: "DesertButton", VehiclePages: 2, Seed: 2,
            Save: p =>
            {
                // A player further on: level 2 open, the third vehicle owned, XP to spare.
                p.SetInt(GameConstant.unlockLevelsPref, 2);
                p.SetInt(PrefKeys.UnlockCar(3), 1);
                p.SetInt(PrefKeys.XP, 40_000);
            });

        using var meet = new Barrier(2);
        var outcomes = new Outcome?[2];
        var failures = new Exception?[2];
        var threads = new[] { first, second }.Select((plan, i) => new Thread(() =>
        {
            try { outcomes[i] = Play(plan, meet); }
            catch (Exception e)
            {
                failures[i] = e;
                meet.RemoveParticipant(); // the other game goes on alone rather than wait for this one
            }
        }) { Name = $"game {plan.Name}", IsBackground = true }).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromMinutes(4)), $"{t.Name} did not finish");
        foreach (var e in failures)
            if (e is not null) throw new Xunit.Sdk.XunitException($"a game failed: {e}");

        var (a, b) = (outcomes[0]!, outcomes[1]!);
        Assert.True(a.Completed, "the first game's level was not won");
        Assert.True(b.Completed, "the second game's level was not won");
        Assert.Equal((1, 0), (a.StoredConsent, b.StoredConsent));
        Assert.Equal((0, 2), (a.VehicleNo, b.VehicleNo));
        Assert.Equal((0, 1), (a.Area, b.Area));
        Assert.Equal((2, 3), (a.LevelsUnlocked, b.LevelsUnlocked));
        Assert.True(a.Xp > 0 && a.Xp < 40_000, $"the first game's XP is {a.Xp}");
        Assert.True(b.Xp > 40_000, $"the second game's XP is {b.Xp}");
        Assert.True(a.BannersLoaded > 0, "the first game's network filled no banner");
        Assert.True(a.AdsClosed > 0, "the first game showed no full-screen ad");
        Assert.Equal((0, 0), (b.BannersLoaded, b.AdsClosed));
    }

    private static Outcome Play(Plan plan, Barrier meet)
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameSeconds = Frame, Seed = plan.Seed });
        var network = new ManualAdScheduler();
        if (!GameStartup.TryPrepare(host.Engine, LaunchOptions.Parse("--ads", plan.Ads.ToString()), out var scene, out var error, network))
            throw new InvalidOperationException(error);
        plan.Save?.Invoke(host.Prefs);
        GameStartup.Boot(host.Engine, scene);
        bool? consent = null;
        var adsClosed = 0;

        // Every frame: the network moves with the game, and every static name reads this game and nothing else.
        void Step(int frames = 1)
        {
            for (var i = 0; i < frames; i++)
            {
                host.Step();
                network.Advance(Frame);
                Assert.Same(host.Engine, GameEngine.Current);
                Assert.True(Gameplay_Script_Handler.gsh is null || Gameplay_Script_Handler.gsh.Engine == host.Engine, $"{plan.Name}: another game's level controller");
                Assert.True(Gameplay_Script_Handler.instance is null || Gameplay_Script_Handler.instance.Engine == host.Engine, $"{plan.Name}: another game's level controller");
                Assert.True(SoundManager_Script._instance is null || SoundManager_Script._instance.Engine == host.Engine, $"{plan.Name}: another game's sound manager");
                Assert.True(AdsPlugin.Instance is null || AdsPlugin.Instance.Engine == host.Engine, $"{plan.Name}: another game's ads facade");
                if (consent is { } answered) Assert.Equal(answered, MediationSettings.userConsent);
                // A full-screen ad is closed as the player closes it, once its close button is up.
                foreach (var close in (ReadOnlySpan<string>)["TestInterstitialClose", "TestRewardedClose"])
                    if (host.CanPress(close))
                    {
                        host.Press(close);
                        adsClosed++;
                    }
            }
        }

        void Until(Func<bool> condition, double seconds, string what)
        {
            for (var t = 0.0; !condition(); t += Frame)
            {
                if (t > seconds) throw new Xunit.Sdk.XunitException($"{plan.Name}: {what} within {seconds} s (in '{host.Engine.Scenes.ActiveSceneName}')");
                Step();
            }
        }

        void Press(string button)
        {
            host.Press(button);
            Step(2);
        }

        void Meet(string phase)
        {
            if (!meet.SignalAndWait(TimeSpan.FromMinutes(2))) throw new TimeoutException($"{plan.Name}: the other game never reached {phase}");
        }

        Meet("start-up");
        Until(() => host.IsActive("TermsPanel"), 10, "the consent question");
        Press(plan.Consent ? "YesButton" : "NoButton");
        consent = plan.Consent;
        Until(() => host.Engine.Scenes.ActiveSceneName == "Main_Menu", 10, "the menu");
        Step((int)(1.2 / Frame)); // past the menu's start-up overlay

        Meet("the menu");
        Press("PlayButton");
        Press("CareerButton");
        Press($"Level{plan.Level}Button");
        Press(plan.World);
        for (var i = 0; i < plan.VehiclePages; i++)
        {
            Press("right");
            Step((int)(0.5 / Frame));
        }
        LevelLaunch.Of(host.Engine).Autopilot = true; // a bot drives the car the player chose
        Press("selectButton");
        Until(() => host.Engine.Scenes.ActiveSceneName == "Level1" && Gameplay_Script_Handler.gsh is not null, 10, "the level");

        Meet("the level");
        var gsh = Gameplay_Script_Handler.gsh!;
        Assert.Equal(plan.Level, gsh.selectedLevel_Prefs);
        Until(() => gsh.level_complete_or_fail_event, 300, "the level's result");
        Step((int)(3 / Frame)); // the result's count-up and saves

        Meet("the result");
        var bannersLoaded = AdsPlugin._bannerPluginsDict.Values.Count(b => b.State is AdState.Loaded);
        return new Outcome(!gsh.level_fail.ActiveSelf, host.Prefs.GetInt(PrefKeys.XP, 0), host.Prefs.GetInt(GameConstant.unlockLevelsPref, 1),
            host.Prefs.GetInt(PrefKeys.UserConsent, -1), GameConstant.vehicle_no, GameConstant.area, bannersLoaded, adsClosed);
    }
}
