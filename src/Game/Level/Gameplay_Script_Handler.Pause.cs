using System.Collections;
using RivalRoads.Game.Ads;
using RivalRoads.Game.Audio;
using RivalRoads.Game.Settings;
using RivalRoads.Game.State;
using RivalRoads.Platform.Vehicles;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Level;

// Pause and resume, the back and reset keys, and the three ways out of a level: restart, home, and (in .Results.cs) next.
public sealed partial class Gameplay_Script_Handler
{
    /// <summary>The game's "stopped" time scale: scaled waits, the clock and physics stand still; frames and the UI go on.</summary>
    public const float FrozenTimeScale = 0.00001f;
    public const float PauseFreezeDelay = 0.5f;
    public const string MenuSceneName = "Main_Menu";
    public const string LevelSceneName = "Level1";

    // Every pause starts its own freeze (the back key pressed twice starts two); a resume cancels all that still wait.
    private readonly List<Sequence> _pauseFreezes = new();
    private bool _inputBlockedLastFrame;

    /// <summary>
    /// The device back key works in every state of the level, on the result and fail screens and while already paused:
    /// each press pauses again. On the desktop that key is the gamepad's Back, and Esc where the screen has no back of
    /// its own: while driving. The open dialogs answer Esc themselves (pause resumes, a result ignores it), and the
    /// pause key (P unless rebound) toggles the pause.
    /// </summary>
    protected override void LateUpdate()
    {
        // A full-screen ad closes on the back key and hands the input back within the same frame; that press was the
        // ad's. Taken as a pause it would request another ad, which the next press would close into yet another.
        var adHadTheInput = _inputBlockedLastFrame;
        _inputBlockedLastFrame = Input.Blocked;
        if (adHadTheInput) return;
        // The back key always pauses; the other keys bound to pause (P unless rebound) pause while driving and resume
        // from the pause dialog, and leave a result alone.
        var bindings = ControlBindings.For(Engine);
        var pauseKey = bindings.WasPressed(Input, PilotAction.Pause, Time.FrameCount);
        // A test drive is left with the back key straight back to the editor, where the route was being drawn.
        if (Input.BackPressed && CustomFromEditor && CustomRoute is not null) LeaveCustomRoute();
        else if (Input.BackPressed) pause_game_play();
        else if (pauseKey && pause_dailoug.ActiveSelf) resume_game_play();
        else if (pauseKey && !level_complete_or_fail_event) pause_game_play();
        // The reset keys (R, the gamepad's X) put the car back on its wheels, as the reset button does, while that button shows.
        if (bindings.WasPressed(Input, PilotAction.Reset, Time.FrameCount) && gp_2.ActiveInHierarchy) ResetCarButton();
    }

    public void pause_game_play()
    {
        crusie_check = false;
        if (SoundManager_Script._instance is { } sound)
        {
            sound.buttonClickSound();
            sound.gp_Sound_Stop();
        }
        hide_all_game_play_buttons();
        Audio.ListenerVolume = 0f;
        _pauseFreezes.RemoveAll(static s => !s.IsRunning);
        _pauseFreezes.Add(StartSequence(delayedTimeScaler_Pause()));
        pause_dailoug.SetActive(true);
        ShowInterstitial(MediationSettings.interOnSelectionAdUnitId);
    }

    /// <summary>The game runs on for half a second under the pause dialog before it freezes.</summary>
    public IEnumerator delayedTimeScaler_Pause()
    {
        yield return Wait.Seconds(PauseFreezeDelay);
        Time.TimeScale = FrozenTimeScale;
        Log.Info("Interstitial Call Sent Now Show Ad = Pause Interstitial");
    }

    public void resume_game_play()
    {
        crusie_check = false;
        foreach (var freeze in _pauseFreezes) StopSequence(freeze);
        _pauseFreezes.Clear();
        var sound = SoundManager_Script._instance;
        sound?.buttonClickSound();
        if (level_complete_or_fail_event)
        {
            // Paused over a result: resuming goes back to that result as it was, without the level music and with
            // the result's freeze if it had come, rather than running the level on behind the dialog.
            Time.TimeScale = _resultFrozen ? FrozenTimeScale : 1f;
        }
        else
        {
            sound?.gp_Sound_Resume();
            show_all_game_play_buttons();
            Time.TimeScale = 1f;
        }
        pause_dailoug.SetActive(false);
        // Back to the player's own master volume (the pause silenced it).
        Audio.ListenerVolume = SoundManager_Script.SavedMasterVolume(Engine);
    }

    public void restart_game_play()
    {
        crusie_check = false;
        SoundManager_Script._instance?.buttonClickSound();
        LeaveLevel();
        // A stored "Selected Level" with no level object would restart into the same empty level for ever.
        if (returnCurrentLevelViewModel() is null) LeaveEmptyLevel();
        else Scenes.LoadScene(LevelSceneName);
        // Back to the player's own master volume (the pause silenced it).
        Audio.ListenerVolume = SoundManager_Script.SavedMasterVolume(Engine);
    }

    public void home()
    {
        if (CustomRoute is not null)
        {
            LeaveCustomRoute();
            return;
        }
        SoundManager_Script._instance?.buttonClickSound();
        GameConstant.isHomeScreen = true;
        GameConstant.isModeScreen = false;
        ShowInterstitial(MediationSettings.interOnSelectionAdUnitId);
        LeaveLevel();
        LoadMenu();
        // Back to the player's own master volume (the pause silenced it).
        Audio.ListenerVolume = SoundManager_Script.SavedMasterVolume(Engine);
    }

    /// <summary>The pause placement's interstitial, for a control of the scene that asks for one.</summary>
    public void addcalling() => ShowInterstitial(MediationSettings.interOnPauseAdUnitId);

    /// <summary>
    /// What every way out of the level does before the load: normal time, and the sound manager at the top level so
    /// that it survives the change. A wreck or the finish line may be in slow motion with a shortened physics step;
    /// the next scene gets the normal step back.
    /// </summary>
    private void LeaveLevel()
    {
        Time.TimeScale = 1f;
        Time.FixedDeltaTime = GameTime.DefaultFixedStep;
        SoundManager_Script._instance?.Transform.SetParent(null);
    }

    private void LoadMenu() => Scenes.LoadScene(MenuSceneName);

    /// <summary>
    /// The way on from a level that has no level object: the menu, whose level grid picks a real one; without a menu,
    /// the first level (the selection is only a choice, not progress, so nothing the player earned is lost).
    /// </summary>
    private void LeaveEmptyLevel()
    {
        if (Scenes.Contains(MenuSceneName))
        {
            Scenes.LoadScene(MenuSceneName);
            return;
        }
        Log.Warning($"\"Selected Level\" {selectedLevel_Prefs} has no level object; level 1 is selected instead");
        Prefs.SetInt(GameConstant.currentLevelpref, 1);
        Scenes.LoadScene(LevelSceneName);
    }

    /// <summary>Requests, then shows, a pre-load interstitial; whether and when it appears is the ads facade's business.</summary>
    private void ShowInterstitial(string adUnitId)
    {
        if (AdsPlugin.Instance is not { } ads)
        {
            Log.Warning("no ads facade in this run; the interstitial is skipped");
            return;
        }
        ads.requestInterstitialPreLoadAd(adUnitId);
        ads.showInterstitialPreLoadAd(adUnitId);
    }
}
