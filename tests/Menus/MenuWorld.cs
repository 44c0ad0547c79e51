using RivalRoads.Game;
using RivalRoads.Game.Ads;
using RivalRoads.Game.Garage;
using RivalRoads.Game.Launch;
using RivalRoads.Game.Menus;
using RivalRoads.Game.Scenes;
using RivalRoads.Game.State;
using RivalRoads.Platform.Ads;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;
using RivalRoads.Tests.Level;

namespace RivalRoads.Tests.Menus;

/// <summary>
/// The real game in the headless host, started from the start-up scene as a player starts it, up to the menu scene.
/// The ad network answers every load with no fill unless a test asks otherwise, so no full-screen ad stands between
/// a test and the screens; a rewarded video is reported to the facade as the network would report it.
/// </summary>
internal sealed class MenuWorld : IDisposable
{
    private MenuWorld(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;
    public Preferences Prefs => Host.Prefs;
    public Menus_Script_Handler Menu => Engine.FindObjectOfType<Menus_Script_Handler>() ?? throw new InvalidOperationException("no menu controller");
    public VehicleSelection Garage => Menu.GetComponent<VehicleSelection>() ?? throw new InvalidOperationException("no garage controller");
    public string Scene => Engine.Scenes.ActiveSceneName;

    /// <summary>
    /// Starts the game with the stored values <paramref name="prefs"/> writes (consent already answered unless
    /// <paramref name="fresh"/>), and runs until the menu is up and, unless told otherwise, its start-up overlay gone.
    /// </summary>
    public static MenuWorld Start(Action<Preferences>? prefs = null, string? dataDirectory = null, bool fresh = false, Action? globals = null,
        AdNetworkMode ads = AdNetworkMode.NoFill, bool pastOverlay = true)
    {
        var host = new HeadlessHost(new HeadlessOptions { DataDirectory = dataDirectory });
        // Started as the desktop starts the game, with the ad network's answers held until a test moves them.
        if (!GameStartup.TryPrepare(host.Engine, LaunchOptions.Parse("--ads", ads.ToString()), out var scene, out var error, new ManualAdScheduler()))
            throw new InvalidOperationException(error);
        globals?.Invoke();
        if (!fresh) host.Prefs.SetInt(PrefKeys.TermsShown, 1);
        prefs?.Invoke(host.Prefs);
        GameStartup.Boot(host.Engine, scene);
        var world = new MenuWorld(host);
        world.ToMenu();
        // The start-up overlay covers the menu's first second.
        if (pastOverlay) host.StepSeconds(1.05);
        return world;
    }

    /// <summary>Runs until the menu scene is up (answering the consent question yes if it is asked) and one frame more.</summary>
    public void ToMenu()
    {
        var answered = false;
        var ok = Host.RunUntil(() =>
        {
            if (!answered && Engine.FindObjectOfType<UserConsentManager>() is { TermsPanel.ActiveInHierarchy: true } consent)
            {
                answered = true;
                consent.OnClickYes();
            }
            return Scene == "Main_Menu";
        }, 30);
        if (!ok) throw new InvalidOperationException($"the menu did not open; the scene is '{Scene}'");
        Host.Step(2);
    }

    public bool Active(string name) => Host.IsActive(name);

    /// <summary>Presses a button as a mouse would, then lets a frame pass.</summary>
    public void Press(string button)
    {
        Host.Press(button);
        Host.Step();
    }

    /// <summary>Reports a finished rewarded video to the facade, as the network does when the player earned it.</summary>
    public void RewardedVideoWatched()
    {
        var ads = AdsPlugin.Instance ?? throw new InvalidOperationException("no ads facade");
        ads.HandleRewardBasedVideoRewarded(null, new Reward("coins", 10));
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
