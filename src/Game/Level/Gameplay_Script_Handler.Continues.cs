namespace RivalRoads.Game.Level;

// Rewarded continues after a wreck or a time-out, and the double-XP video of the result dialog.
//
// TODO(continues): minimal stand-ins so that the offers laid out in the scene have their operations; the rewarded
// video's set-up, its events and the respawn are still to be written here.
public sealed partial class Gameplay_Script_Handler
{
    /// <summary>Stand-in for the scene-start step's rewarded-video set-up.</summary>
    private void SetUpRewardedVideo() { }

    /// <summary>Stand-in: drops this controller's subscriptions on the shared rewarded video.</summary>
    private void TearDownRewardedVideo() { }

    public void RequestRewardBasedVideo() { }

    public void WatchVideoClicked_Hit() { }

    public void WatchVideoClicked_Time() { }

    public void WatchVideoClicked_DoubleXp() { }

    public void RewardedAd() { }

    public void RespawnAfterReward_Hit() { }

    public void RespawnAfterReward_Time() { }

    public void RewardedVideoComplete() { }

    public void AfterReward_DoubleXP() { }

    /// <summary>Stand-in: declining an offer fails the level, as the offer's close button must.</summary>
    public void CrossButton()
    {
        Time.TimeScale = 1f;
        level_fail_dailoug();
        RewardedVideoDialogue.SetActive(false);
    }
}
