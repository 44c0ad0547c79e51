using System.Collections;
using RivalRoads.Game.Ads;
using RivalRoads.Game.Audio;
using RivalRoads.Game.Level;
using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Menus;

/// <summary>
/// The menu scene's controller: it owns the menu screens and decides which is shown, starts the menu music, restores
/// the saved quality and volumes, shows banners and interstitials at fixed points, answers the back key with the exit
/// dialog, and changes into "Level1" behind the loading overlay, whose fill drives the change.
///
/// The garage controller sits on the same object; the two are enabled alternately — this one while the menu screens
/// are in use, the garage's while the garage is open — so a finished rewarded video reaches whichever is enabled.
/// Scene references are set by the scene builder and never reassigned here. Split by concern: screen flow and loading
/// here, choices in .Selection.cs, settings and links in .Settings.cs, the rewarded video and XP in .Rewarded.cs.
/// </summary>
public sealed partial class Menus_Script_Handler : Component
{
    /// <summary>The fill added to the loading bar per second of game time.</summary>
    public const float LoadFillPerSecond = 0.05f;
    /// <summary>The fill at which "Level1" is requested.</summary>
    public const double LoadFillToChange = 0.9;
    /// <summary>How long the start-up loading overlay stays up, in game seconds.</summary>
    public const float StartupOverlaySeconds = 1f;

    public Image loadimage = null!;
    public bool leveload;
    public SceneObject loadingScreenObject = null!;
    public SceneObject main_menu_screen = null!;
    public SceneObject level_selection = null!;
    public SceneObject DifficultiScreen = null!;
    public SceneObject worldScreen = null!;
    public SceneObject modeScreen = null!;
    public SceneObject rewardedAdsButton = null!;
    public SceneObject privacyButton = null!;
    public SceneObject settings_Dialoug = null!;
    public SceneObject lowButton = null!, mediumButton = null!, highButton = null!;
    public SceneObject[] level = [];
    public SceneObject levelParent = null!;
    public int playerPrefUnlockValue;
    public bool inLevelSelection;
    public bool orchidStore, pebbleStore, harborStore, lanternStore, meadowStore;
    public Slider? volumeSilder_ref, musicSilder_ref;
    public string[] privacyLinks = [];
    public Texture?[] privacyImages = [];
    public SceneObject vehicleSelection = null!;
    public SceneObject garage = null!;
    public SceneObject exit = null!;
    public SceneObject rateusdialogue = null!;
    public Text XPText = null!, XPText_garage = null!;
    public int xp;
    public SceneObject multiplayerCardLock = null!;
    public SceneObject modeunlockDilague = null!;
    public bool check1 = true;

    /// <summary>The per-account privacy link picked with the privacy picture; no operation opens it (the configured privacy page is opened).</summary>
    public string? currentPrivacyLink;

    // Creation ------------------------------------------------------------------------------------------------------

    protected override void Awake()
    {
        Gameplay_Script_Handler.crusie_check = false;
        leveload = true;
        Time.TimeScale = 1f;
        ChoosePrivacyPicture();
        level = new SceneObject[levelParent.ChildCount];
        for (var i = 0; i < level.Length; i++) level[i] = levelParent.GetChild(i);
    }

    protected override void OnEnable()
    {
        if (AdsPlugin.Instance is { } ads) ads.onCompleteRewardedVideo += RewardedVideoComplete;
    }

    protected override void OnDisable()
    {
        if (AdsPlugin.Instance is { } ads) ads.onCompleteRewardedVideo -= RewardedVideoComplete;
    }

    protected override void Start()
    {
        var sound = SoundManager_Script._instance;
        sound?.playMusic_Sound(sound.mmSound);
        var ads = AdsPlugin.Instance;
        ads?.requestBannerAd();
        ads?.showBannerAd();
        var quality = Prefs.GetInt(PrefKeys.Quality, 3);
        ads?.requestExtraBigBannerAdLeft();
        ads?.showExtraBigBannerAdLeft();
        changeQuality_Settings(quality);
        StartSequence(StartupLoading());
        if (GameConstant.isHomeScreen) main_menu_screen.SetActive(true);
        else if (GameConstant.isModeScreen)
        {
            modeScreen.SetActive(true);
            levelCheck();
        }
        if (sound is null)
        {
            Log.Warning("menu: no sound manager; the menu runs silent");
            return;
        }
        sound.playMusic_Sound(sound.mmSound);
        sound.volumeSilder = volumeSilder_ref;
        sound.musicSilder = musicSilder_ref;
        sound.set_AudioListinerVolume(Prefs.GetFloat(PrefKeys.SavedVolume, 1f));
        sound.set_AudioListinerMusic(Prefs.GetFloat(PrefKeys.SavedMusicVolume, 1f));
    }

    /// <summary>The overlay that covers the menu's first second, while the banners come in.</summary>
    public IEnumerator StartupLoading()
    {
        Log.Info("Banner Call Sent Now Show Ad = Banner");
        var ads = AdsPlugin.Instance;
        ads?.requestBannerAd();
        ads?.showBannerAd();
        loadingScreenObject.SetActive(true);
        yield return Wait.Seconds(StartupOverlaySeconds);
        loadingScreenObject.SetActive(false);
    }

    // Per frame ------------------------------------------------------------------------------------------------------

    protected override void Update()
    {
        if (leveload) return;
        loadimage.FillAmount += Time.DeltaTime * LoadFillPerSecond;
        if ((double)loadimage.FillAmount >= LoadFillToChange && check1)
        {
            check1 = false;
            Scenes.LoadScene(Gameplay_Script_Handler.LevelSceneName);
            leveload = true;
        }
    }

    protected override void LateUpdate()
    {
        if (inLevelSelection) return;
        if (!Input.BackPressed) return;
        exit.SetActive(true);
        SelectionInterstitial();
    }

    // Screen flow ---------------------------------------------------------------------------------------------------

    public void playButton()
    {
        AdsPlugin.Instance?.showBigBannerAd();
        Click();
        modeScreen.SetActive(true);
        main_menu_screen.SetActive(false);
        levelCheck();
    }

    /// <summary>Opens the garage: this controller hands over to the garage controller on the same object.</summary>
    public void VehicleSelection()
    {
        Click();
        Enabled = false;
        if (GarageController is { } g) g.Enabled = true;
        else Log.Warning("menu: there is no garage controller on the menu's object");
        vehicleSelection.SetActive(true);
        level_selection.SetActive(false);
        garage.SetActive(true);
    }

    /// <summary>The loading overlay; its fill then runs on toward the change into the level.</summary>
    public void GamePlaySceneLoad()
    {
        loadingScreenObject.SetActive(true);
        leveload = false;
        Prefs.SetInt(GameConstant.VehicleModePref, 0);
    }

    public void backlevelButton()
    {
        ToHome();
        AdsPlugin.Instance?.showInterstitialAd(MediationSettings.interOnSelectionAdUnitId);
    }

    public void backButton()
    {
        ToHome();
        AdsPlugin.Instance?.showInterstitialPreLoadAd(MediationSettings.interOnSelectionAdUnitId);
    }

    private void ToHome()
    {
        Click();
        main_menu_screen.SetActive(true);
        level_selection.SetActive(false);
        worldScreen.SetActive(false);
        modeScreen.SetActive(false);
        vehicleSelection.SetActive(false);
        inLevelSelection = false;
    }

    public void backforlevel()
    {
        Click();
        level_selection.SetActive(true);
        main_menu_screen.SetActive(false);
        worldScreen.SetActive(false);
        modeScreen.SetActive(false);
        vehicleSelection.SetActive(false);
        inLevelSelection = false;
        AdsPlugin.Instance?.showInterstitialPreLoadAd(MediationSettings.interOnSelectionAdUnitId);
    }

    public void backmyself()
    {
        Click();
        modeScreen.SetActive(true);
        main_menu_screen.SetActive(false);
        level_selection.SetActive(false);
        worldScreen.SetActive(false);
        DifficultiScreen.SetActive(false);
        inLevelSelection = false;
        AdsPlugin.Instance?.showInterstitialPreLoadAd(MediationSettings.interOnSelectionAdUnitId);
    }

    public void yes() => Device.Quit();

    public void no() => exit.SetActive(false);

    public void Ad_inter() => SelectionInterstitial();

    public void backads() => AdsPlugin.Instance?.showInterstitialPreLoadAd(MediationSettings.interOnSelectionAdUnitId);

    /// <summary>The selection interstitial: requested, then shown at once; whether it appears is the facade's business.</summary>
    private static void SelectionInterstitial()
    {
        if (AdsPlugin.Instance is not { } ads) return;
        ads.requestInterstitialPreLoadAd(MediationSettings.interOnSelectionAdUnitId);
        ads.showInterstitialPreLoadAd(MediationSettings.interOnSelectionAdUnitId);
    }

    private static void Click() => SoundManager_Script._instance?.buttonClickSound();

    private Garage.VehicleSelection? GarageController => GetComponent<Garage.VehicleSelection>();
}
