using System.Collections;
using RivalRoads.Game.Ads;
using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Menus;

// The choices made before a level: the mode, the opponent in race mode, the level in career mode, the environment.
// Each is stored at once, where the gameplay scene reads it when the level starts. The level grid's locks and the race
// card's lock come from the count of unlocked career levels; code only ever hides a lock.
public sealed partial class Menus_Script_Handler
{
    /// <summary>How long the notice that race mode is still locked stays up, in game seconds.</summary>
    public const float LockedNoticeSeconds = 2f;

    /// <summary>
    /// Hides the lock of every unlocked level, and the race card's once two levels are open. A count above the number
    /// of levels opens them all; a count below one (a damaged save) still opens the first level, so a player is never
    /// locked out of the career. The stored count is only read here.
    /// </summary>
    public void levelCheck()
    {
        var n = Prefs.GetInt(GameConstant.unlockLevelsPref, 1);
        if (n < 1)
        {
            Log.Warning($"menu: \"{GameConstant.unlockLevelsPref}\" is {n}; the first level stays open");
            n = 1;
        }
        if (n > level.Length) n = level.Length;
        playerPrefUnlockValue = n;
        for (var i = 0; i < n; i++)
            if (level[i].ChildCount > 0) level[i].GetChild(0).SetActive(false);
        if (n >= 2) multiplayerCardLock.SetActive(false);
    }

    public void level_selection_initaliztion()
    {
        Time.TimeScale = 1f;
        if (Prefs.GetInt(GameConstant.unlockLevelsPref, 0) >= level.Length) rewardedAdsButton.SetActive(false);
        levelCheck();
    }

    public void SinglePlayer_Mode()
    {
        Prefs.SetInt(GameConstant.ModePref, 0);
        Click();
        playerPrefUnlockValue = Prefs.GetInt(GameConstant.unlockLevelsPref, 1);
        level_selection.SetActive(true);
        inLevelSelection = true;
        level_selection_initaliztion();
        modeScreen.SetActive(false);
        main_menu_screen.SetActive(false);
        SelectionInterstitial();
    }

    /// <summary>Opens the level grid without storing a mode, without the click and without an interstitial.</summary>
    public void DataIatialize()
    {
        playerPrefUnlockValue = Prefs.GetInt(GameConstant.unlockLevelsPref, 1);
        level_selection.SetActive(true);
        inLevelSelection = true;
        modeScreen.SetActive(false);
        main_menu_screen.SetActive(false);
        level_selection_initaliztion();
    }

    public void MultiPlayer_Mode()
    {
        Prefs.SetInt(GameConstant.ModePref, 1);
        Click();
        if (playerPrefUnlockValue < 2) StartSequence(dialogueHide());
        else
        {
            multiplayerCardLock.SetActive(false);
            DifficultiScreen.SetActive(true);
            modeScreen.SetActive(false);
            main_menu_screen.SetActive(false);
        }
        SelectionInterstitial();
    }

    public IEnumerator dialogueHide()
    {
        modeunlockDilague.SetActive(true);
        yield return Wait.Seconds(LockedNoticeSeconds);
        modeunlockDilague.SetActive(false);
    }

    /// <summary>A level card: a locked level ignores the press altogether.</summary>
    public void PlayLevel(int levelNumber)
    {
        if (levelNumber < 1 || levelNumber > level.Length)
        {
            Log.Warning($"menu: there is no level {levelNumber}; the press is ignored");
            return;
        }
        var card = level[levelNumber - 1];
        if (card.ChildCount > 0 && card.GetChild(0).ActiveSelf) return;
        Click();
        Prefs.SetInt(GameConstant.currentLevelpref, levelNumber);
        worldScreen.SetActive(true);
        level_selection.SetActive(false);
    }

    public void Easy_Opponent() => Opponent(0);
    public void Normal_Opponent() => Opponent(1);
    public void Expert_Opponent() => Opponent(2);

    private void Opponent(int difficulty)
    {
        Click();
        Prefs.SetInt(GameConstant.Deficulti, difficulty);
        worldScreen.SetActive(true);
        DifficultiScreen.SetActive(false);
    }

    public void ForestSelect() => Environment(0);
    public void DesertSelect() => Environment(1);
    public void SnowSelect() => Environment(2);

    private void Environment(int season)
    {
        Click();
        Prefs.SetInt(GameConstant.Season, season);
        VehicleSelection();
        worldScreen.SetActive(false);
        SelectionInterstitial();
    }
}
