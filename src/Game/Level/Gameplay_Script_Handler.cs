using System.Collections;
using RivalRoads.Game.Audio;
using RivalRoads.Game.State;
using RivalRoads.Platform.Ads;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Physics;
using RivalRoads.Platform.Traffic;
using RivalRoads.Platform.Vehicles;
using RivalRoads.Platform.Widgets;

namespace RivalRoads.Game.Level;

/// <summary>
/// The level controller of "Level1": one per load of the scene. Its creation step reads the player's choices, switches
/// on the chosen level object and vehicle, tunes quality and traffic, sets the allowance and the environment, then runs
/// the loading frame and the countdown. Every other component of the scene reaches it through <see cref="gsh"/>, and
/// every win or loss goes through its level-end operations (Gameplay_Script_Handler.LevelEnd.cs), which admit one
/// level end per load. Pause and driving controls live in .Pause.cs, continues in .Continues.cs, the results (stars,
/// XP, unlock, interstitial, freeze) in .Results.cs.
/// </summary>
public sealed partial class Gameplay_Script_Handler : Component
{
    /// <summary>The level controller of the gameplay scene loaded now, in the running game's session.</summary>
    public static Gameplay_Script_Handler? gsh
    {
        get => GameSession.Current.LevelController;
        set => GameSession.Current.LevelController = value;
    }

    /// <summary>The same controller under its other name.</summary>
    public static Gameplay_Script_Handler? instance
    {
        get => GameSession.Current.LevelInstance;
        set => GameSession.Current.LevelInstance = value;
    }

    /// <summary>Cruise control on; it outlives the level controller until the menu clears it.</summary>
    public static bool crusie_check
    {
        get => GameSession.Current.CruiseOn;
        set => GameSession.Current.CruiseOn = value;
    }

    /// <summary>Memory above which the device gets the finer quality, vehicle damage and the longer camera range.</summary>
    public const int HighMemoryThresholdMB = 3100;
    /// <summary>Allowance used when the level table has no entry for the level being played.</summary>
    public const int FallbackTimeAllow = 180;

    // Levels and vehicles
    public SceneObject totalLevels_Parent = null!;
    public SceneObject[] totalLevels = [];
    public int selectedLevel_Prefs;
    public SceneObject[] VehicleNo = [];
    public SceneObject Player = null!;

    // Start-up
    public SceneObject loadingScreenObject = null!;
    public SceneObject countDown = null!;
    public SceneObject engineButton = null!;
    public SceneObject traffic_spawner = null!;
    public VelaTrafficSpawner velaspawner = null!;

    // Environments
    public SceneObject forest = null!;
    public SceneObject desert = null!;
    public SceneObject snow = null!;
    public Material forestSkybox = null!;
    public Material desertSkybox = null!;
    public Material snowSkybox = null!;
    public Light forestlight = null!;
    public Light desertlight = null!;
    public Light snowlight = null!;
    public float fogcolor_forest_r, fogcolor_forest_g, fogcolor_forest_b, fogcolor_forest_a;
    public float fogcolor_desert_r, fogcolor_desert_g, fogcolor_desert_b, fogcolor_desert_a;
    public float fogcolor_snow_r, fogcolor_snow_g, fogcolor_snow_b, fogcolor_snow_a;

    // Objectives
    public SceneObject objective_dailoug = null!;
    public Text objectives = null!;
    public bool showingPrimaryObjectives;

    // HUD
    public SceneObject gp_1 = null!;
    public SceneObject gp_2 = null!;
    public SceneObject gp_3 = null!;
    public SceneObject timeBar = null!;
    public int[] timeAllow = [];
    public Image healthFiller = null!;
    public Image player_DistanceFiller = null!;
    public Image enemy_DistanceFiller = null!;

    // Driving controls, cruise and nitro
    public SceneObject PilotCanvas = null!;
    public SceneObject pilotControls = null!;
    public SceneObject steeringButton = null!;
    public SceneObject tiltButton = null!;
    public SceneObject arrowButton = null!;
    public SceneObject cruse_on = null!;
    public SceneObject cruse_off = null!;
    public SceneObject one = null!;
    public SceneObject two = null!;
    public SceneObject slowMoButton = null!;
    public SceneObject blurImage = null!;
    public Image nosfilling = null!;
    public bool isNosActive;
    public SceneObject pilotCamera = null!;

    // Dialogs and results
    public SceneObject pause_dailoug = null!;
    public SceneObject level_complete_canvas = null!;
    /// <summary>The result's forward button's label: NEXT for a career level, where a player's own route goes back to instead.</summary>
    public Platform.Engine.Text? result_next_label;
    public SceneObject primary_Canvas = null!;
    public SceneObject level_fail = null!;
    public SceneObject hitReason = null!;
    public SceneObject timeoverReason = null!;
    public SceneObject secondReason = null!;
    public SceneObject rate_us_dialoug = null!;
    public SceneObject rank_first_image = null!;
    public SceneObject rank_second_image = null!;
    public StarDisplay stars = null!;
    public Text Xptext = null!;
    public int xp;
    public SceneObject watchVideo_reward_doublexp = null!;
    public bool level_complete_or_fail_event;
    public bool displayAdsOnce;

    // Run state
    public bool hit_hurdle;
    public bool rank_first;
    public bool beat_player;
    public bool timeoverToFail;
    public bool secondposToFail;

    // Continues
    public SceneObject RewardedVideoDialogue = null!;
    public SceneObject RewardedVideoDialogue_timeover = null!;
    public Image timerFiller_sprite = null!;
    public bool isRewardedVideo_hit;
    public bool isRewardedVideo_timeover;
    public bool isDamage_Reward;
    public bool isTime_Reward;
    public bool idDoubleXP_Reward;
    public RewardedVideo? rewardBasedVideo;

    /// <summary>The race track the command line asked for (10 or 11), raced instead of the random pick; null for the pick.</summary>
    public int? LaunchRaceLevel;

    /// <summary>
    /// A player's own route, raced in level slot 0 as a career level with its own clock, world and traffic; null for
    /// the career and the races. Its end unlocks nothing, gives no stars or XP and keeps the route's best time.
    /// </summary>
    public Level.Content.LevelContent? CustomRoute;
    /// <summary>The custom route's id in the routes folder (its best time is kept under it); null for a file raced from the command line.</summary>
    public string? CustomRouteId;
    /// <summary>The custom route is a test drive: leaving the level goes back to the editor.</summary>
    public bool CustomFromEditor;
    /// <summary>Where the gap to the best run's ghost shows at each checkpoint; built hidden by the HUD.</summary>
    public Text? GhostGap;

    private static bool IsRaceMode(Preferences prefs) => prefs.GetInt(GameConstant.ModePref, 0) != 0;

    protected override void Awake()
    {
        var session = GameSession.Of(Engine);
        session.LevelInstance = this;
        session.CruiseOn = false;
        session.LevelController = this;

        Render.SetQualityLevel(Device.SystemMemoryMB > HighMemoryThresholdMB ? 3 : 1, false);
        Render.VSyncCount = 0;
        Render.AntiAliasing = 0;

        totalLevels_Parent.SetActive(true);
        selectedLevel_Prefs = CustomRoute is not null ? 0 : Prefs.GetInt(GameConstant.currentLevelpref, 1);
        totalLevels = new SceneObject[totalLevels_Parent.ChildCount];
        for (var i = 0; i < totalLevels.Length; i++) totalLevels[i] = totalLevels_Parent.GetChild(i);

        var race = IsRaceMode(Prefs) && CustomRoute is null;
        if (race)
        {
            // The draw is made even when the launch names the track, so a seeded run plays out alike either way.
            var drawn = Device.Random.Range(0, 2) == 1 ? 11 : 10;
            selectedLevel_Prefs = LaunchRaceLevel ?? drawn;
        }

        if (selectedLevel_Prefs >= 0 && selectedLevel_Prefs < totalLevels.Length) loadNextLevel(selectedLevel_Prefs);
        else Log.Error($"\"Selected Level\" {selectedLevel_Prefs} has no level object (0..{totalLevels.Length - 1}); no level is switched on");

        StartSequence(loadScreenDisplay());

        Player = ChooseVehicle();
        // The chosen car is the one the on-screen controls drive and the traffic gathers round.
        if (PilotCanvas.GetComponent<PilotMobileButtons>() is { } buttons) buttons.Vehicle = PlayerCar;
        BindVehicleKit();
        if (PlayerCar is { } playerCar)
        {
            var current = returnCurrentLevelViewModel();
            LevelSounds.DressPlayer(playerCar, current?.OffRoadAt, current?.OffRoadClip);
        }
        velaspawner.Player = Player.Transform;
        if (SoundManager_Script._instance is { } sound)
        {
            sound.playMusic_Sound(sound.gpSound_2);
            // The level's music plays at the player's music volume, as the menu's does.
            sound.set_AudioListinerMusic(Prefs.GetFloat(PrefKeys.SavedMusicVolume, 1f));
        }
        Log.Info("Hide Banner and Log Screen Event Call Sent");
        Time.TimeScale = 1f;
        Prefs.SetInt(PrefKeys.ChartBoastPart, 1);

        if (race)
        {
            player_DistanceFiller.SceneObject.Parent?.SetActive(true);
            healthFiller.SceneObject.Parent?.SetActive(true);
            velaspawner.TotalCars = 3;
            velaspawner.LiveAmount = 3;
        }
        else
        {
            healthFiller.SceneObject.Parent?.SetActive(true);
            player_DistanceFiller.SceneObject.Parent?.SetActive(false);
            velaspawner.TotalCars = CustomRoute?.Traffic ?? 7;
            velaspawner.LiveAmount = CustomRoute?.Traffic ?? 7;
            timeBar.SetActive(true);
            if (LevelTimer is { } timer) timer.TimerVal = AllowanceFor(selectedLevel_Prefs);
        }
        if (Launch.LevelLaunch.Of(Engine).Traffic is { } launched)
        {
            // Performance work asks for more (or fewer) cars than the level's own.
            velaspawner.TotalCars = launched;
            velaspawner.LiveAmount = launched;
        }

        var season = CustomRoute?.Environment ?? Prefs.GetInt(GameConstant.Season, 0);
        if (season == 0) ForestScene();
        if (season == 1) DesertScene();
        if (season == 2) SnowScene();
    }

    protected override void Start() => SetUpRewardedVideo();

    /// <summary>The level timer on child 0 of <see cref="timeBar"/>.</summary>
    public TimeScript? LevelTimer => timeBar.ChildCount > 0 ? timeBar.GetChild(0).GetComponent<TimeScript>() : null;

    /// <summary>The player's vehicle controller (the vehicle kit's car).</summary>
    public PilotCarController? PlayerCar => Player?.GetComponent<PilotCarController>();

    /// <summary>Freezes (true) or frees the player's vehicle where it stands.</summary>
    public void SetPlayerKinematic(bool kinematic)
    {
        if (Player?.GetComponent<Rigidbody>() is { } body) body.IsKinematic = kinematic;
    }

    private SceneObject ChooseVehicle()
    {
        var index = GameConstant.vehicle_no;
        if (index < 0 || index >= VehicleNo.Length)
        {
            // A garage choice from a newer or broken save must not leave the level without a car.
            Log.Error($"GameConstant.vehicle_no {index} has no vehicle (0..{VehicleNo.Length - 1}); driving vehicle 0");
            index = 0;
        }
        return VehicleNo[index];
    }

    private float AllowanceFor(int level)
    {
        if (level == 0 && CustomRoute is { } custom) return custom.TimeAllow;
        var index = level - 1;
        if (index >= 0 && index < timeAllow.Length) return timeAllow[index];
        Log.Error($"timeAllow has no entry for level {level} (index {index}, {timeAllow.Length} entries); allowing {FallbackTimeAllow} s");
        return FallbackTimeAllow;
    }

    public void loadNextLevel(int levelNumber) => totalLevels[levelNumber].SetActive(true);

    // Environments -------------------------------------------------------------------------------------------------

    public void ForestScene() => SetEnvironment(forest, 0, forestSkybox, forestlight, fogcolor_forest_r, fogcolor_forest_g, fogcolor_forest_b, fogcolor_forest_a);

    public void DesertScene() => SetEnvironment(desert, 1, desertSkybox, desertlight, fogcolor_desert_r, fogcolor_desert_g, fogcolor_desert_b, fogcolor_desert_a);

    public void SnowScene() => SetEnvironment(snow, 2, snowSkybox, snowlight, fogcolor_snow_r, fogcolor_snow_g, fogcolor_snow_b, fogcolor_snow_a);

    private void SetEnvironment(SceneObject root, int area, Material sky, Light light, float r, float g, float b, float a)
    {
        root.SetActive(true);
        GameConstant.area = area;
        Render.Skybox = sky;
        light.SceneObject.SetActive(true);
        Render.Sun = light;
        Render.FogColor = new Color(r, g, b, a);
    }

    // Loading and countdown -----------------------------------------------------------------------------------------

    public IEnumerator loadScreenDisplay()
    {
        loadingScreenObject.SetActive(true);
        yield return Wait.Seconds(0f);
        loadingScreenObject.SetActive(false);
        var level = returnCurrentLevelViewModel();
        if (level is { containsCutScene: true }) level.StartSequence(level.cutSceneInitilized());
        else StartSequence(counting());
    }

    public IEnumerator counting()
    {
        SoundManager_Script._instance?.CountDownEffect();
        countDown.SetActive(true);
        countDown.GetChild(0).SetActive(true);
        yield return Wait.Seconds(1f);
        countDown.GetChild(0).SetActive(false);
        countDown.GetChild(1).SetActive(true);
        yield return Wait.Seconds(1f);
        countDown.GetChild(1).SetActive(false);
        countDown.GetChild(2).SetActive(true);
        yield return Wait.Seconds(1f);
        countDown.GetChild(2).SetActive(false);
        countDown.SetActive(false);

        if (IsRaceMode(Prefs) || isRewardedVideo_hit || isRewardedVideo_timeover)
        {
            engineButton.SetActive(false);
            if (PlayerCar is { } car) car.CanControl = true;
            PilotControlsActive();
        }
        else engineButton.SetActive(true);

        if (OpponentCar is { } opponent) opponent.CanControl = true;
    }

    /// <summary>The engine button of career mode: the player drives, traffic starts.</summary>
    public void StartEngine()
    {
        if (PlayerCar is { } car) car.CanControl = true;
        SoundManager_Script._instance?.RaceStartSoundEffect();
        traffic_spawner.SetActive(true);
        engineButton.SetActive(false);
        PilotControlsActive();
        if (OpponentCar is { } opponent) opponent.CanControl = true;
    }

    private PilotCarController? OpponentCar => returnCurrentLevelViewModel()?.opponentPlayer?.GetComponent<PilotCarController>();

    public LevelViewModel_Handler? returnCurrentLevelViewModel() =>
        selectedLevel_Prefs >= 0 && selectedLevel_Prefs < totalLevels.Length
            ? totalLevels[selectedLevel_Prefs].GetComponent<LevelViewModel_Handler>()
            : null;

    // Objectives ---------------------------------------------------------------------------------------------------

    public void initializeObjective_Text()
    {
        objectives.Value = returnCurrentLevelViewModel()?.objectiveText ?? "";
        objective_dailoug.SetActive(true);
        showingPrimaryObjectives = true;
    }

    public void showPrimaryObjectives() => initializeObjective_Text();

    public void initializeObjective_Text_2(int temp)
    {
        var secondary = returnCurrentLevelViewModel()?.secObjective ?? [];
        if (temp >= 0 && temp < secondary.Length) objectives.Value = secondary[temp];
        else Log.Error($"level {selectedLevel_Prefs} has no secondary objective {temp} (it has {secondary.Length})");
        objective_dailoug.SetActive(true);
    }

    public void showSecondaryObjectives(int temp) => initializeObjective_Text_2(temp);

    public void Ok_dailoug_pressed()
    {
        SoundManager_Script._instance?.buttonClickSound();
        objective_dailoug.SetActive(false);
        if (showingPrimaryObjectives) StartSequence(disable_game_play_buttons_on_start(2f));
    }

    public IEnumerator disable_game_play_buttons_on_start(float disable_time)
    {
        hide_all_game_play_buttons();
        yield return Wait.Seconds(disable_time);
        show_all_game_play_buttons();
    }

    // Button groups and driving controls ----------------------------------------------------------------------------

    public void hide_all_game_play_buttons()
    {
        gp_1.SetActive(false);
        gp_2.SetActive(false);
        gp_3.SetActive(false);
    }

    public void show_all_game_play_buttons()
    {
        gp_1.SetActive(true);
        gp_2.SetActive(true);
        gp_3.SetActive(true);
    }

    public void PilotControlsActive() => pilotControls.SetActive(true);

    public void PilotControlsDeActive() => pilotControls.SetActive(false);

    protected override void OnDestroy()
    {
        var session = GameSession.Of(Engine);
        if (session.LevelController == this) session.LevelController = null;
        if (session.LevelInstance == this) session.LevelInstance = null;
        TearDownRewardedVideo();
    }
}
