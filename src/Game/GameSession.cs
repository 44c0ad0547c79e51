using RivalRoads.Game.Ads;
using RivalRoads.Game.Audio;
using RivalRoads.Game.Level;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game;

/// <summary>
/// Everything one run of the game keeps between frames and scenes outside its scenes: the player's choices in memory,
/// the level controller in play, the sound manager, the ads facade with its registries, notifications and
/// configuration, the player's consent, the storage-permission requester, the content folder, the scene's skid marks.
/// One per engine, made with it, so a new engine starts fresh and two games in one process never share any of it.
/// The game's static names (<c>GameConstant.vehicle_no</c>, <c>Gameplay_Script_Handler.gsh</c>,
/// <c>SoundManager_Script._instance</c>...) read and write the session of the engine running on their thread
/// (<see cref="Current"/>).
/// </summary>
public sealed class GameSession
{
    private GameSession(GameEngine engine) => Engine = engine;

    /// <summary>The engine this session belongs to.</summary>
    public GameEngine Engine { get; }

    /// <summary>The session of <paramref name="engine"/>, made the first time it is asked for.</summary>
    public static GameSession Of(GameEngine engine) => engine.Service(e => new GameSession(e));

    /// <summary>The session of the engine running on this thread; throws when no engine runs here.</summary>
    public static GameSession Current => Of(GameEngine.Running);

    // The in-memory choices that carry from one scene to the next (GameConstant's globals).
    internal int VehicleNo;
    internal int Area;
    internal bool IsHomeScreen;
    internal bool IsModeScreen;

    // The level controller of the gameplay scene loaded now, and the cruise flag that outlives it.
    internal Gameplay_Script_Handler? LevelController;
    internal Gameplay_Script_Handler? LevelInstance;
    internal bool CruiseOn;

    // The live sound manager.
    internal SoundManager_Script? SoundManager;

    // The ads facade, its registries of the network's ads by ad unit identifier and its two notifications.
    internal AdsPlugin? AdsFacade;
    internal readonly Dictionary<string, Platform.Ads.BannerView> Banners = new();
    internal readonly Dictionary<string, Platform.Ads.Interstitial> Interstitials = new();
    internal readonly Dictionary<string, Platform.Ads.Interstitial> PreloadInterstitials = new();
    internal HideAllAdsDelegate? HideAllAds;
    internal HideAllAdsDelegate? ShowAllAds;

    // The ad configuration and the consent, as this run has them; whether content/ads.json was read yet.
    internal readonly MediationValues Mediation = new();
    internal bool AdsConfigurationRead;

    // The storage-permission requester, made on first use.
    internal AndroidPermissionsUsage? PermissionsUsage;

    // Where the content files are read from.
    internal string ContentRoot = Level.Content.GameContent.Shipped;

    // The skid marks and puffs of the scene loaded now.
    internal Scenery.Props.TyreMarks? TyreMarks;
}
