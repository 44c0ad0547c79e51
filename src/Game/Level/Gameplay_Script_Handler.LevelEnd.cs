using RivalRoads.Game.Audio;
using RivalRoads.Game.State;

namespace RivalRoads.Game.Level;

// The three ways a level ends. Each admits only the first level end of the scene's load; the fail also freezes the
// player's vehicle on every call, so a car that is still sliding stops under the dialog whatever ended the level.
// The first level end also closes any continue offer still open: a declined or expired offer, or one that the clock
// opened during the finish, must not stay in front of the result with its watch button live.
public sealed partial class Gameplay_Script_Handler
{
    /// <summary>A career level won: by the finish line or by ramming the rival's health to nothing.</summary>
    public void level_complete_dailoug()
    {
        if (level_complete_or_fail_event) return;
        StarsCalculation();
        level_complete_or_fail_event = true;
        StopLevelClock();
        CloseContinueOffers();
        if (SoundManager_Script._instance is { } sound)
        {
            sound.gp_Sound_Stop();
            sound.levelFail_Or_CompleteSound(sound.levelComplete);
        }
        if (CustomRoute is not null)
        {
            CustomRouteWon();
            return;
        }
        UnlockNextLevel();
        Menus.LevelStars.Record(Prefs, Prefs.GetInt(GameConstant.currentLevelpref, 1), stars.StarCount);
        // Progress is saved the moment it is won, not a moment later.
        Prefs.FlushIfDirty();
        Vibrate();
        hide_all_game_play_buttons();

        var level = Prefs.GetInt(GameConstant.currentLevelpref, 1);
        if (level % 3 != 0 || Prefs.GetInt(PrefKeys.RatedByUser, 0) != 0)
        {
            StartSequence(delayedTimeScaler_CompleteFail());
            level_complete_canvas.SetActive(true);
            primary_Canvas.SetActive(false);
            watchVideo_reward_doublexp.SetActive(true);
            XpCalculate();
        }
        else
        {
            // Every third level, until the player has rated the game, the rating dialog comes before the result.
            rate_us_dialoug.SetActive(true);
        }
    }

    /// <summary>A race finished, first or second: the win jingle and the result either way.</summary>
    public void level_complete_dailoug_Multiple()
    {
        if (level_complete_or_fail_event) return;
        level_complete_or_fail_event = true;
        CloseContinueOffers();
        if (SoundManager_Script._instance is { } sound)
        {
            sound.gp_Sound_Stop();
            sound.levelFail_Or_CompleteSound(sound.levelComplete);
        }
        Vibrate();
        hide_all_game_play_buttons();
        watchVideo_reward_doublexp.SetActive(false);
        StartSequence(delayedTimeScaler_CompleteFail());
        (rank_first ? rank_first_image : rank_second_image).SetActive(true);
        level_complete_canvas.SetActive(true);
        primary_Canvas.SetActive(false);
        StarsCalculation();
        XpCalculate();
        showAds();
    }

    /// <summary>Every loss: a wreck, a fail volume, the clock, a declined continue, or second place in career mode.</summary>
    public void level_fail_dailoug()
    {
        SetPlayerKinematic(true);
        if (level_complete_or_fail_event) return;
        level_complete_or_fail_event = true;
        CloseContinueOffers();
        var sound = SoundManager_Script._instance;
        if (sound is not null)
        {
            sound.gp_Sound_Stop();
            sound.levelFail_Or_CompleteSound(sound.levelFail);
        }
        hide_all_game_play_buttons();
        Vibrate();
        level_fail.SetActive(true);
        if (timeoverToFail) timeoverReason.SetActive(true);
        else if (secondposToFail) secondReason.SetActive(true);
        else hitReason.SetActive(true);
        if (sound is not null) StartSequence(delayedTimeScaler_CompleteFail());
    }

    /// <summary>
    /// A won level's clock stops where it stood, on purpose: the rating dialog can keep the HUD (and so the clock) on
    /// screen, and a clock that ran on to zero there would open a time-out offer over the win. The finish line stops it
    /// as the player crosses.
    /// </summary>
    internal void StopLevelClock()
    {
        if (LevelTimer is not { } timer) return;
        timer.Stop = true;
        timer.StopAllSequences();
    }

    private void CloseContinueOffers()
    {
        RewardedVideoDialogue.SetActive(false);
        RewardedVideoDialogue_timeover.SetActive(false);
    }
}
