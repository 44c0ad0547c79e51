using System.Collections;
using System.Globalization;
using RivalRoads.Game.Ads;
using RivalRoads.Game.Audio;
using RivalRoads.Game.Menus;
using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Garage;

/// <summary>
/// The garage: browse the six vehicles with the arrows, buy a locked one with XP, watch a rewarded video for XP and
/// select an owned one to start the level. It sits on the menu controller's object and takes turns with it: the menu's
/// <see cref="Menus_Script_Handler.VehicleSelection"/> disables the menu and enables this; <see cref="SelectButton"/>
/// and <see cref="back"/> enable the menu again. Whichever of the two is enabled receives a completed rewarded video.
/// </summary>
public sealed class VehicleSelection : Component
{
    private const int LastCar = 5;

    public SceneObject left = null!;
    public SceneObject right = null!;
    public SceneObject[] cars = [];
    public SceneObject main_menu_screen = null!;
    public SceneObject truckselection = null!;
    public SceneObject characterSelectScreen = null!;
    public SceneObject garage = null!;
    public Text XPText = null!;
    public SceneObject Lockeddialoge = null!;
    public SceneObject selectButton = null!;
    public int carNo;
    public int[] xps = [];
    public SceneObject[] states = [];
    public Text buyText = null!;
    public SceneObject notEnoughCash = null!;
    public string[] busNames = [];
    public Text currentBus_name = null!;
    public Image Strength = null!;
    public Image Speed = null!;
    public Image Handling = null!;
    public Image Acceleration = null!;

    private Menus_Script_Handler? Menu => GetComponent<Menus_Script_Handler>();

    /// <summary>Runs when the menu scene is built, while this controller is still disabled: vehicle 1 is always owned.</summary>
    protected override void Awake()
    {
        carNo = 0;
        Prefs.SetInt("unLockCar1", 1);
        CheckCar(0);
    }

    protected override void OnEnable()
    {
        XPText.Value = "   " + Grouped(Prefs.GetInt("XP", 0));
        if (AdsPlugin.Instance is { } ads) ads.onCompleteRewardedVideo += RewardedVideoComplete;
    }

    protected override void OnDisable()
    {
        if (AdsPlugin.Instance is { } ads) ads.onCompleteRewardedVideo -= RewardedVideoComplete;
    }

    // Browsing ---------------------------------------------------------------------------------------------------------

    public void OnNextButton()
    {
        if (carNo < LastCar) carNo++;
        CheckCar(carNo);
        StartSequence(wait());
    }

    public void OnBackButton()
    {
        if (carNo > 0) carNo--;
        CheckCar(carNo);
        StartSequence(wait());
    }

    /// <summary>Shows the lock state, price, bars, name and arrows of vehicle <paramref name="carNo"/>.</summary>
    public void CheckCar(int carNo)
    {
        if (Owned(carNo))
        {
            Lockeddialoge.SetActive(false);
            selectButton.SetActive(true);
            // Vehicles 1 to 3 put the first price back on the lock panel; the others leave it as it was.
            if (carNo <= 2) buyText.Value = Plain(Entry(xps, 0));
        }
        else
        {
            buyText.Value = Grouped(Entry(xps, carNo));
            Lockeddialoge.SetActive(true);
            selectButton.SetActive(false);
        }

        if (Entry(states, carNo)?.GetComponent<StatesHandler>() is { } stats)
        {
            StartSequence(FillToAmount(Acceleration, stats.accelaration));
            StartSequence(FillToAmount(Speed, stats.speed));
            StartSequence(FillToAmount(Strength, stats.sterngth));
            StartSequence(FillToAmount(Handling, stats.handling));
        }
        currentBus_name.Value = Entry(busNames, carNo) ?? "";
        right.SetActive(carNo != LastCar);
        left.SetActive(carNo != 0);
    }

    /// <summary>Runs a bar toward its target in about ten frames.</summary>
    public IEnumerator FillToAmount(Image img, float desiredVal)
    {
        // A target outside the bar's range could never be reached: the fill stops at the bar's end, so the sequence
        // would run for ever. Such a stat shows as a full (or empty) bar instead.
        desiredVal = float.IsFinite(desiredVal) ? Math.Clamp(desiredVal, 0f, 1f) : 0f;
        var start = img.FillAmount;
        var current = start;
        var step = Math.Abs(desiredVal - start) / 10f;
        while (true)
        {
            current = start < desiredVal ? current + step : current - step;
            img.FillAmount = current;
            var remaining = desiredVal < start ? img.FillAmount - desiredVal : desiredVal - img.FillAmount;
            if (remaining < 0.025f) yield break;
            yield return null;
        }
    }

    /// <summary>The model switch after a browse: the vehicle shown is the one current when the short wait ends.</summary>
    public IEnumerator wait()
    {
        SoundManager_Script._instance?.slidingClickSound();
        yield return Wait.Seconds(0.1f);
        foreach (var car in cars) car.SetActive(false);
        if (Entry(cars, carNo) is { } shown) shown.SetActive(true);
    }

    // Buying and rewards -----------------------------------------------------------------------------------------------

    public void BuyButtonClicked()
    {
        SoundManager_Script._instance?.buttonClickSound();
        var xp = Prefs.GetInt("XP", 0);
        var price = Entry(xps, carNo);
        if (xp < price)
        {
            StartSequence(NotEnoughCash());
            return;
        }
        Lockeddialoge.SetActive(false);
        selectButton.SetActive(true);
        Prefs.SetInt(UnlockKey(carNo), 1);
        Prefs.SetInt("XP", xp - price);
        XPText.Value = " " + Grouped(Prefs.GetInt("XP", 0));
        Bought?.Invoke(Entry(busNames, carNo) ?? "", price);
    }

    /// <summary>Raised after a purchase with the vehicle's name and the XP it cost, so the garage can say so.</summary>
    public event Action<string, int>? Bought;

    public IEnumerator NotEnoughCash()
    {
        notEnoughCash.SetActive(true);
        yield return Wait.Seconds(3f);
        notEnoughCash.SetActive(false);
    }

    public void showRewardedAd()
    {
        if (AdsPlugin.Instance is not { } ads) return;
        ads.requestRewardedVideo(MediationSettings.rewardedAdUnitId);
        RivalRoads.Platform.Ads.AdSdk.Of(Engine).RewardedVideo.Offer = "+5,000 XP";
        ads.showRewardedVideo();
    }

    /// <summary>A completed rewarded video while the garage is open: 5000 XP.</summary>
    public void RewardedVideoComplete()
    {
        var xp = Add(Prefs.GetInt("XP", 0), 5000);
        XPText.Value = "   " + Plain(xp);
        Prefs.SetInt("XP", xp);
    }

    public void onRewardedVideoAdShownEvent()
    {
        var xp = Add(Prefs.GetInt("XP", 0), 200);
        Prefs.SetInt("XP", xp);
        XPText.Value = "   " + Grouped(xp);
    }

    /// <summary>A reward unlock: the first three vehicles and the one shown.</summary>
    public void car_Rewawd()
    {
        Prefs.SetInt("unLockCar1", 1);
        Prefs.SetInt("unLockCar2", 1);
        Prefs.SetInt("unLockCar3", 1);
        Lockeddialoge.SetActive(false);
        selectButton.SetActive(true);
        Prefs.SetInt(UnlockKey(carNo), 1);
    }

    // Selecting and leaving --------------------------------------------------------------------------------------------

    public void SelectButton()
    {
        SoundManager_Script._instance?.buttonClickSound();
        GameConstant.vehicle_no = carNo;
        var menu = Menu;
        if (menu is not null) menu.Enabled = true;
        if (Prefs.GetInt(GameConstant.ModePref, 0) != 0) StartSequence(SelectCharacter_Delay());
        else menu?.GamePlaySceneLoad();
    }

    /// <summary>Race mode: the rival is shown on the character-select screen before the loading overlay.</summary>
    public IEnumerator SelectCharacter_Delay()
    {
        characterSelectScreen.SetActive(true);
        var menu = Menu;
        menu?.vehicleSelection?.SetActive(false);
        menu?.garage?.SetActive(false);
        SoundManager_Script._instance?.CharacterSelectSound();
        yield return Wait.Seconds(3f);
        SoundManager_Script._instance?.CharacterSelectSoundStop();
        yield return Wait.Seconds(1f);
        Menu?.GamePlaySceneLoad();
    }

    public void BackButton()
    {
        SoundManager_Script._instance?.buttonClickSound();
        main_menu_screen.SetActive(true);
        truckselection.SetActive(false);
        garage.SetActive(false);
        if (AdsPlugin.Instance is not { } ads) return;
        ads.requestInterstitialPreLoadAd(MediationSettings.interOnModeSelection);
        ads.showInterstitialAd(MediationSettings.interOnSelectionAdUnitId);
    }

    public void back()
    {
        if (Menu is { } menu) menu.Enabled = true;
        Enabled = false;
        if (AdsPlugin.Instance is not { } ads) return;
        ads.requestInterstitialPreLoadAd(MediationSettings.interOnSelectionAdUnitId);
        ads.showInterstitialPreLoadAd(MediationSettings.interOnSelectionAdUnitId);
    }

    // Helpers ----------------------------------------------------------------------------------------------------------

    private bool Owned(int car) => Prefs.GetInt(UnlockKey(car), 0) == 1;

    private static string UnlockKey(int car) => "unLockCar" + (car + 1).ToString(CultureInfo.InvariantCulture);

    private static string Grouped(int value) => value.ToString("n0", CultureInfo.InvariantCulture);

    private static string Plain(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>XP grants stop at the largest XP the store can hold instead of wrapping round to a debt.</summary>
    private static int Add(int xp, int grant) => (int)Math.Min(int.MaxValue, (long)xp + grant);

    private static int Entry(int[] table, int index) => (uint)index < (uint)table.Length ? table[index] : 0;

    private static T? Entry<T>(T[] table, int index) where T : class => (uint)index < (uint)table.Length ? table[index] : null;
}
