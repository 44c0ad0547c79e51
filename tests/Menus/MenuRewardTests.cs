/*
 * Drives the menu through MenuWorld to check what a finished rewarded video changes, and checks
 * the XP grant and the best-stars record more directly. The video tests walk to the level grid,
 * report the reward to the ads facade and read back the stored values and the active objects. The
 * reward becomes a level or XP depending on whether the garage is open, so the buttons pressed
 * beforehand decide the outcome. The stars theory needs no menu and works on a bare Preferences
 * object.
 */
using RivalRoads.Game.Menus;
using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;
using Xunit;

namespace RivalRoads.Tests.Menus;

/// <summary>The level grid's rewarded video, its routing between the menu and the garage, the XP grant and the best stars.</summary>
public sealed class MenuRewardTests
{
    /// <summary>
    /// With null no level count is written, so the menu runs on its default for a missing key; a
    /// number is stored before the game boots.
    /// </summary>
    private static MenuWorld OnTheGrid(int? unlocked = null)
    {
        var w = MenuWorld.Start(p => { if (unlocked is { } n) p.SetInt(GameConstant.unlockLevelsPref, n); });
        w.Press("PlayButton");
        w.Press("CareerButton");
        return w;
    }

    [Fact]
    public void AVideoWatchedOnAFreshGrid_OpensLevelTwoAndTheRaceCard()
    {
        using var w = OnTheGrid();
        w.Press("RewardedLevelButton");
        w.RewardedVideoWatched();
        Assert.Equal(2, w.Prefs.GetInt(GameConstant.unlockLevelsPref, 0));
        Assert.False(w.Host.Object("Level2Button").GetChild(0).ActiveSelf);
        Assert.False(w.Host.Object("RaceCardLock").ActiveSelf);
        Assert.True(w.Active("RewardedLevelButton"));
    }

    [Fact]
    public void AVideoThatOpensTheLastLevel_HidesTheButtonAtOnce()
    {
        using var w = OnTheGrid(8);
        // The button is not pressed first: the facade's report alone carries the count from 8 to
        // 9, the last level.
        w.RewardedVideoWatched();
        Assert.Equal(9, w.Prefs.GetInt(GameConstant.unlockLevelsPref, 0));
        Assert.False(w.Host.Object("Level9Button").GetChild(0).ActiveSelf);
        Assert.False(w.Active("RewardedLevelButton"));
    }

    [Fact]
    public void AVideoWatchedWhileTheGarageIsOpen_GoesToTheGarage_NotToTheLevels()
    {
        using var w = OnTheGrid();
        w.Press("Level1Button");
        w.Press("ForestButton");
        w.RewardedVideoWatched();
        // The default of 1 equals the starting count, so this holds whether the key is unwritten
        // or 1, and fails if the video raised it to 2.
        Assert.Equal(1, w.Prefs.GetInt(GameConstant.unlockLevelsPref, 1));
        Assert.Equal(5000, w.Prefs.GetInt(PrefKeys.XP, 0));
    }

    [Fact]
    public void TheXpGrant_AddsTwoThousand_AndWritesBothTexts()
    {
        using var w = MenuWorld.Start(p => p.SetInt(PrefKeys.XP, 1500));
        Assert.Equal("   1500", w.Menu.XPText.Value); // as built: the XP the player holds
        w.Menu.UpdateXpUi();
        Assert.Equal(3500, w.Prefs.GetInt(PrefKeys.XP, 0));
        Assert.Equal(3500, w.Menu.xp);
        Assert.Equal("   3500", w.Menu.XPText.Value);
        Assert.Equal(" 3,500", w.Menu.XPText_garage.Value);
    }

    /// <summary>Best so far, stars won, best after.</summary>
    [Theory]
    [InlineData(0, 2, 2)]
    [InlineData(2, 3, 3)]
    [InlineData(3, 1, 3)]
    [InlineData(-4, 1, 1)] // a damaged value counts as none
    [InlineData(12, 2, 12)] // shown as three; a lesser result does not overwrite it
    public void TheBestStars_OnlyEverGrow(int best, int won, int after)
    {
        var prefs = new Preferences(null, new Log(null));
        prefs.SetInt(LevelStars.Key(4), best);
        LevelStars.Record(prefs, 4, won);
        Assert.Equal(after, prefs.GetInt("BestStars4", 0));
        Assert.Equal(Math.Clamp(after, 0, 3), LevelStars.Best(prefs, 4));
    }
}
