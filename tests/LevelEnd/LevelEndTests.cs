using RivalRoads.Game.Audio;
using RivalRoads.Game.Level;
using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;
using RivalRoads.Tests.Level;
using Xunit;

namespace RivalRoads.Tests.LevelEnd;

public class LevelEndTests
{
    private const string LevelEndAd = "Interstitial Call Sent Now Show Ad = Gameplay(Fail/Complete) Interstitial";

    private static Action<Preferences> Stored(int unlocked = 1, int xp = 0, int rated = 1) => p =>
    {
        p.SetInt(GameConstant.unlockLevelsPref, unlocked);
        p.SetInt(PrefKeys.XP, xp);
        p.SetInt(PrefKeys.RatedByUser, rated);
    };

    [Theory]
    [InlineData(2, 2, 3)]
    [InlineData(1, 3, 3)]
    [InlineData(9, 9, 10)]
    public void CompletingACareerLevel_UnlocksTheNextOnlyFromTheHighestUnlocked(int level, int unlocked, int after)
    {
        using var run = EndRun.Career(level, Stored(unlocked));
        run.Gsh.level_complete_dailoug();
        Assert.Equal(after, run.Prefs.GetInt(GameConstant.unlockLevelsPref, 1));
    }

    [Theory]
    [InlineData(3, 0, true)]
    [InlineData(6, 0, true)]
    [InlineData(3, 1, false)]
    [InlineData(4, 0, false)]
    public void EveryThirdLevel_TheRatingDialogComesFirst_UntilThePlayerHasRated(int level, int rated, bool rating)
    {
        using var run = EndRun.Career(level, Stored(unlocked: level, rated: rated));
        run.Gsh.level_complete_dailoug();
        run.Step(20);
        Assert.Equal(rating, run.Active(run.Gsh.rate_us_dialoug));
        Assert.Equal(!rating, run.Active(run.Gsh.level_complete_canvas));
        Assert.Equal(rating ? 0 : 2200, run.Prefs.GetInt(PrefKeys.XP, 0));
        // The unlock does not wait for the rating.
        Assert.Equal(level + 1, run.Prefs.GetInt(GameConstant.unlockLevelsPref, 1));
    }

    [Theory]
    [InlineData(3, 0)] // the rating dialog comes first and the HUD with its clock stays on screen behind it
    [InlineData(2, 1)]
    public void AWonCareerLevel_StopsItsClock_SoNoTimeOutOfferOpensOverTheWin(int level, int rated)
    {
        using var run = EndRun.Career(level, Stored(unlocked: level, rated: rated));
        run.Until(() => run.Active(run.Gsh.timeBar), 30);
        run.Timer.TimerVal = 2f;
        run.Gsh.level_complete_dailoug();
        run.Run(6);
        Assert.Equal(2f, run.Timer.TimerVal);
        Assert.False(run.Active(run.Gsh.RewardedVideoDialogue_timeover));
        Assert.False(run.Gsh.timeoverToFail);
        Assert.False(run.Active(run.Gsh.level_fail));
        Assert.True(run.Active(rated == 0 ? run.Gsh.rate_us_dialoug : run.Gsh.level_complete_canvas));
    }

    [Theory]
    [InlineData(22f, false, 3)]
    [InlineData(21f, false, 2)]
    [InlineData(90f, true, 2)]
    [InlineData(21f, true, 1)]
    public void CareerStars_OneForTheWin_OneForNoContact_OneForAQuarterOfTheAllowanceLeft(float timer, bool touched, int stars)
    {
        using var run = EndRun.Career();
        run.Gsh.timeAllow[0] = 90;
        run.Timer.TimerVal = timer;
        run.Gsh.hit_hurdle = touched;
        run.Gsh.level_complete_dailoug();
        Assert.Equal(stars, run.Gsh.stars.StarCount);
    }

    [Theory]
    [InlineData(true, 3, "rank_first_image", 2700)]
    [InlineData(false, 2, "rank_second_image", -600)]
    public void ARaceResult_ShowsItsBadgeAndStars_AndCountsItsXp_EvenBelowZero(bool first, int stars, string badge, int xp)
    {
        using var run = EndRun.Start(LevelChoice.Race, Stored(xp: 500));
        var sound = SoundManager_Script._instance!;
        run.Gsh.rank_first = first;
        run.Gsh.level_complete_dailoug_Multiple();
        run.Step(13);
        Assert.Equal(stars, run.Gsh.stars.StarCount);
        Assert.True(run.Host.IsActive(badge));
        Assert.Same(sound.levelComplete, sound.JingleSource!.Clip);
        Assert.False(run.Active(run.Gsh.watchVideo_reward_doublexp));
        Assert.Equal(xp, run.Prefs.GetInt(PrefKeys.XP, 0));
        Assert.Equal("   " + xp, run.Gsh.Xptext.Value);
        Assert.Equal(1, run.Prefs.GetInt(GameConstant.unlockLevelsPref, 1));
    }

    [Fact]
    public void TheXpCount_TakesElevenFrames_AndFinishesUnderAFrozenGame()
    {
        using var run = EndRun.Career(prefs: Stored(xp: 100));
        run.Time.TimeScale = Gameplay_Script_Handler.FrozenTimeScale;
        run.Gsh.level_complete_dailoug();
        var seen = new List<int>();
        for (var i = 0; i < 13; i++)
        {
            run.Step();
            seen.Add(run.Prefs.GetInt(PrefKeys.XP, 0));
        }
        Assert.Equal([300, 500, 700, 900, 1100, 1300, 1500, 1700, 1900, 2100, 2300, 2300, 2300], seen);
        Assert.Equal("   2300", run.Gsh.Xptext.Value);
    }

    [Fact]
    public void TheLevelEnd_ShowsOneInterstitial_AndFreezesTheGame2sLater()
    {
        using var run = EndRun.Career();
        run.Driving();
        run.Gsh.level_complete_dailoug();
        Assert.Equal(1, run.Logged(LevelEndAd));
        run.Run(1.9);
        Assert.Equal(1f, run.Time.TimeScale);
        run.Run(0.2);
        Assert.True(run.IsFrozen);
        Assert.Equal(1, run.Prefs.GetInt(PrefKeys.ChartBoastPart, 0));
    }

    [Theory]
    [InlineData(true, true, "timeoverReason")]
    [InlineData(false, true, "secondReason")]
    [InlineData(false, false, "hitReason")]
    public void AFail_ShowsOneReasonPanel_ByItsFlags_AndAwardsNothing(bool timeover, bool second, string panel)
    {
        using var run = EndRun.Career(prefs: Stored(xp: 700));
        run.Gsh.timeoverToFail = timeover;
        run.Gsh.secondposToFail = second;
        run.Gsh.level_fail_dailoug();
        run.Step(15);
        var shown = new[] { "timeoverReason", "secondReason", "hitReason" }.Where(run.Host.IsActive);
        Assert.Equal([panel], shown);
        Assert.True(run.Active(run.Gsh.level_fail));
        Assert.Equal(0, run.Gsh.stars.StarCount);
        Assert.Equal(700, run.Prefs.GetInt(PrefKeys.XP, 0));
        Assert.Equal(1, run.Prefs.GetInt(GameConstant.unlockLevelsPref, 1));
    }

    [Fact]
    public void Next_ShowsNoSecondInterstitial_AndOpensTheMenuOnItsModeScreen()
    {
        using var run = EndRun.Career();
        var sound = SoundManager_Script._instance!;
        run.Gsh.level_complete_dailoug();
        // The network stands still, so the interstitial never comes between the player and the button.
        run.Host.StepSeconds(2.1);
        Assert.True(run.IsFrozen);

        run.Host.Press("NextButton");
        run.Step();

        Assert.Equal(1, run.Logged(LevelEndAd));
        Assert.Equal("Main_Menu", run.Host.Engine.Scenes.ActiveSceneName);
        Assert.Equal(1f, run.Time.TimeScale);
        Assert.Equal((false, true), (GameConstant.isHomeScreen, GameConstant.isModeScreen));
        Assert.Equal("Yes", run.Prefs.GetString(GameConstant.Going_MainMenuPrefs, ""));
        Assert.Equal(0, run.Prefs.GetInt(PrefKeys.ChartBoastPart, 1));
        Assert.Same(sound, SoundManager_Script._instance);
        Assert.False(sound.JingleSource!.IsPlaying);
        run.Step();
        Assert.True(run.Host.IsActive("ModeScreen"));
    }

    [Theory]
    [InlineData("RateButton", 1, 1)]
    [InlineData("NotNowButton", 0, 0)]
    [InlineData("DontLikeButton", 0, 0)]
    public void EachRatingButton_ClosesTheDialog_AndGivesTheFullResult(string button, int rated, int pagesOpened)
    {
        using var run = EndRun.Career(3, Stored(unlocked: 3, xp: 0, rated: 0));
        run.Gsh.level_complete_dailoug();
        run.Run(3);
        Assert.Equal(1f, run.Time.TimeScale);
        Assert.Equal(0, run.Logged(LevelEndAd));

        run.Host.Press(button);
        run.Host.Step(13);

        Assert.False(run.Active(run.Gsh.rate_us_dialoug));
        Assert.True(run.Active(run.Gsh.level_complete_canvas));
        Assert.False(run.Active(run.Gsh.primary_Canvas));
        Assert.True(run.Host.CanPress("watchVideo_reward_doublexp"));
        Assert.Equal(2200, run.Prefs.GetInt(PrefKeys.XP, 0));
        Assert.Equal(rated, run.Prefs.GetInt(PrefKeys.RatedByUser, 0));
        Assert.Equal(pagesOpened, run.Host.Device.OpenedUrls.Count);
        Assert.Equal(1, run.Logged(LevelEndAd));
        run.Run(2.1);
        Assert.True(run.IsFrozen);
    }

    [Fact]
    public void TheRateButton_OpensTheConfiguredStorePage()
    {
        using var run = EndRun.Career(3, Stored(unlocked: 3, rated: 0));
        run.Gsh.level_complete_dailoug();
        run.Host.Press("RateButton");
        Assert.Equal([OutboundLinks.StoreListingPage(run.Host.Log)], run.Host.Device.OpenedUrls);
        Assert.StartsWith("https://", run.Host.Device.OpenedUrls[0]);
    }

    [Fact]
    public void OnlyTheFirstLevelEnd_Counts_AndItClosesAnOpenContinueOffer()
    {
        using var run = EndRun.Career(prefs: Stored(xp: 0));
        run.Gsh.RewardedVideoDialogue_timeover.SetActive(true);
        run.Gsh.level_complete_dailoug();
        run.Gsh.level_fail_dailoug();
        run.Gsh.level_complete_dailoug_Multiple();
        run.Step(15);
        Assert.False(run.Active(run.Gsh.RewardedVideoDialogue_timeover));
        Assert.False(run.Active(run.Gsh.level_fail));
        Assert.Equal(2200, run.Prefs.GetInt(PrefKeys.XP, 0));
        Assert.Equal(1, run.Logged(LevelEndAd));
    }

    /// <summary>
    /// The result holds all its parts at their size: at 100 % and 110 % nothing is squeezed or hidden, and where 150 %
    /// leaves a short panel the parts scroll under the title while home, restart and next stay in the window; moving
    /// the focus to the replay buttons brings them into view.
    /// </summary>
    [Fact]
    public void TheResult_ShowsEveryPartAtItsSize_ScrollingWhereALargeUiScaleLeavesTooLittleRoom()
    {
        using var run = EndRun.Career();
        // A career win with the double-XP offer: the tallest the result gets.
        run.Gsh.level_complete_canvas.SetActive(true);
        run.Gsh.watchVideo_reward_doublexp.SetActive(true);
        run.Step(2);
        var ui = run.Host.Engine.Ui;
        var scroll = run.Host.Engine.FindObjectOfType<ScrollView>()!;
        try
        {
            foreach (var scale in new[] { 1f, 1.1f })
            {
                ui.UiScale = scale;
                ui.Layout();
                Assert.False(scroll.Overflows, $"at {scale:P0} the result's parts need {scroll.MaxOffset} more units");
            }
            ui.UiScale = 1.5f;
            ui.Layout();
            Assert.True(scroll.Overflows);
            var next = ui.ScreenRectOf(run.Host.FindActive<Button>("NextButton"))!.Value;
            Assert.True(next.Bottom <= ui.ScreenHeight && next.Height >= UiTheme.Current.ButtonHeight * ui.Scale - 0.5f, $"NEXT at {next}");
            var replay = run.Host.FindActive<Button>("SaveReplayButton");
            ui.Focus(replay);
            run.Step(3);
            var r = ui.ScreenRectOf(replay)!.Value;
            var view = scroll.Viewport;
            Assert.True(r.Y >= view.Y * ui.Scale - 0.5f && r.Bottom <= view.Bottom * ui.Scale + 0.5f, $"the focused replay button at {r} is out of the view {view}");
        }
        finally
        {
            ui.UiScale = 1f;
        }
    }
}
