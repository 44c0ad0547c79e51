using System.Collections;
using System.Globalization;
using RivalRoads.Game.Ads;
using RivalRoads.Game.Audio;
using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Level;

// What a level end hands out and what follows it: stars, the XP count-up, the unlock of the next career level, the
// level-end interstitial, the freeze under the result, and the result and rating dialogs' buttons.
public sealed partial class Gameplay_Script_Handler
{
    public const int XpSteps = 11;
    public const int XpWinStep = 200;
    public const int XpSecondPlaceStep = -100;
    public const float ResultFreezeDelay = 2f;

    // The result's freeze has come: a resume from a pause over the result goes back to it.
    private bool _resultFrozen;
    // The result behind the rating dialog is given once, whichever of its buttons is pressed (and however often).
    private bool _ratedResultShown;

    /// <summary>
    /// Race: 3 stars for first place, 2 for second. Career: 1, one more for a run without a single contact, and one
    /// more with at least a quarter of the allowance left (the quarter in whole seconds, rounded down).
    /// </summary>
    public void StarsCalculation()
    {
        int count;
        if (IsRaceMode(Prefs))
        {
            count = rank_first ? 3 : 2;
            StarsReason = rank_first ? "3 stars for finishing first" : "2 stars for finishing second";
        }
        else
        {
            count = 1;
            var clean = !hit_hurdle;
            if (clean) count++;
            var quarter = (int)AllowanceFor(selectedLevel_Prefs) / 4;
            var quick = LevelTimer is { } timer && timer.TimerVal >= quarter;
            if (quick) count++;
            StarsReason = $"\u2605 the win   {Mark(clean)} no crash   {Mark(quick)} {quarter} s or more left";
        }
        stars.StarCount = count;

        static string Mark(bool earned) => earned ? "\u2605" : "\u2606";
    }

    /// <summary>Why the stars were given, for the result screen: one mark per star, filled where it was earned.</summary>
    public string StarsReason { get; private set; } = "";

    /// <summary>Completing the highest unlocked career level unlocks the next one; replaying a lower one unlocks nothing.</summary>
    private void UnlockNextLevel()
    {
        var selected = Prefs.GetInt(GameConstant.currentLevelpref, 1);
        var unlocked = Prefs.GetInt(GameConstant.unlockLevelsPref, 1);
        if (selected == unlocked && unlocked < int.MaxValue) Prefs.SetInt(GameConstant.unlockLevelsPref, unlocked + 1);
    }

    public void XpCalculate()
    {
        xp = Prefs.GetInt(PrefKeys.XP, 0);
        StartSequence(XpCalculateAnim());
    }

    /// <summary>
    /// Counts the award into "XP" one step a frame; the store coalesces the steps and the last one is saved at once.
    /// Frames pass while the game is frozen, so the count finishes under the frozen result.
    /// </summary>
    public IEnumerator XpCalculateAnim()
    {
        var change = !IsRaceMode(Prefs) || rank_first ? XpWinStep : XpSecondPlaceStep;
        yield return null;
        for (var i = 0; i < XpSteps; i++)
        {
            SoundManager_Script._instance?.cashAddupSound();
            // A saved total at the edge of the range stays there instead of wrapping round to the other end.
            xp = (int)Math.Clamp((long)xp + change, int.MinValue, int.MaxValue);
            // The counter is the bare figure ("   2300"); the run's summary under it reads it grouped.
            Xptext.Value = "   " + xp.ToString(CultureInfo.InvariantCulture);
            Prefs.SetInt(PrefKeys.XP, xp);
            yield return null;
        }
        Prefs.FlushIfDirty();
    }

    /// <summary>The level-end interstitial at once; 2 s of game time later the game freezes under the dialog.</summary>
    public IEnumerator delayedTimeScaler_CompleteFail()
    {
        showAds();
        yield return Wait.Seconds(ResultFreezeDelay);
        Time.TimeScale = FrozenTimeScale;
        _resultFrozen = true;
    }

    /// <summary>The level-end interstitial, at most once per level.</summary>
    public void showAds()
    {
        if (displayAdsOnce) return;
        displayAdsOnce = true;
        Prefs.SetInt(PrefKeys.ChartBoastPart, 1);
        Log.Info("Interstitial Call Sent Now Show Ad = Gameplay(Fail/Complete) Interstitial");
        ShowInterstitial(MediationSettings.interOnSelectionAdUnitId);
    }

    /// <summary>Back to the menu, which opens on its mode screen; the player picks the next level there.</summary>
    public void next_button_pressed()
    {
        if (CustomRoute is not null)
        {
            LeaveCustomRoute();
            return;
        }
        Time.TimeScale = 1f;
        if (SoundManager_Script._instance is { } sound)
        {
            sound.buttonClickSound();
            sound.Stop_levelFail_Or_CompleteSound();
        }
        GameConstant.isHomeScreen = false;
        GameConstant.isModeScreen = true;
        LeaveLevel();
        Prefs.SetString(GameConstant.Going_MainMenuPrefs, "Yes");
        Prefs.SetInt(PrefKeys.ChartBoastPart, 0);
        showAds();
        LoadMenu();
    }

    // The rating dialog comes before the result after every third career level until the player has rated. Each
    // of its buttons closes it and gives the result exactly as the other levels do: XP, the double-XP offer, the
    // interstitial and the freeze.

    public void rateUSButton()
    {
        SoundManager_Script._instance?.buttonClickSound();
        var page = OutboundLinks.StoreListingPage(Log);
        Menus.PageOpener.Of(Engine).Open(page, "store page");
        Prefs.SetInt(PrefKeys.RatedByUser, 1);
        ShowResultAfterRating();
    }

    public void not_now_rate()
    {
        SoundManager_Script._instance?.buttonClickSound();
        ShowResultAfterRating();
    }

    public void dont_like_rate()
    {
        SoundManager_Script._instance?.buttonClickSound();
        ShowResultAfterRating();
    }

    private void ShowResultAfterRating()
    {
        rate_us_dialoug.SetActive(false);
        level_complete_canvas.SetActive(true);
        primary_Canvas.SetActive(false);
        if (_ratedResultShown) return;
        _ratedResultShown = true;
        StartSequence(delayedTimeScaler_CompleteFail());
        watchVideo_reward_doublexp.SetActive(true);
        XpCalculate();
    }
}
