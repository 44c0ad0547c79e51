/*
 * Checks the menu's navigation from the outside: it boots the game with chosen stored values,
 * presses buttons by name, and reads which screens are active and what was stored. The level
 * count, written before the boot, decides which level cards and whether the race card can be
 * passed, so a path through the race needs a count of at least 2. The flags a level leaves behind
 * are static and choose the opening screen. Waits are simulated seconds stepped through the host,
 * not real time.
 */
using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;
using Xunit;

namespace RivalRoads.Tests.Menus;

/// <summary>Which screen the menu opens on, the start-up overlay, the level and race locks, and the choices it stores.</summary>
public sealed class MenuScreenTests
{
    /// <summary>
    /// Filtering this list by what is active and comparing with one name proves that the expected
    /// screen is open and the others are closed. A screen missing from the list could stay open
    /// unnoticed.
    /// </summary>
    private static readonly string[] Screens = ["MainMenuScreen", "ModeScreen", "LevelSelectionScreen", "DifficultiScreen", "WorldScreen", "vehicleSelection"];

    [Theory]
    [InlineData(false, false, "MainMenuScreen")] // the first entry after launch: as built
    [InlineData(true, false, "MainMenuScreen")]  // home from a level
    [InlineData(false, true, "ModeScreen")]      // next from a level
    [InlineData(true, true, "MainMenuScreen")]   // home is tested first
    public void TheMenuOpensOnTheScreenTheLevelAskedFor(bool home, bool mode, string expected)
    {
        // The flags are static fields, so they go in through the globals callback, which runs
        // after the game is prepared and before it boots. Set after Start returns, they would come
        // too late to choose the opening screen.
        using var w = MenuWorld.Start(globals: () => { GameConstant.isHomeScreen = home; GameConstant.isModeScreen = mode; });
        Assert.Equal([expected], Screens.Where(w.Active));
    }

    [Fact]
    public void TheStartUpOverlayCoversTheFirstSecond_ThenTheHomeScreenIsLeftWithFocusOnPlay()
    {
        // Start normally steps past the overlay; stopping short of that is what lets the covered
        // state be seen.
        using var w = MenuWorld.Start(pastOverlay: false);
        Assert.True(w.Active("LoadingScreen"));
        Assert.True(w.Host.Logged("Banner Call Sent Now Show Ad = Banner"));
        w.Host.StepSeconds(1.05);
        Assert.False(w.Active("LoadingScreen"));
        Assert.Equal("PlayButton", w.Engine.Ui.Focused?.Name);
    }

    [Fact]
    public void NextFromALevel_OpensTheModeScreenWithTheLocksAlreadyRefreshed()
    {
        using var w = MenuWorld.Start(p => p.SetInt(GameConstant.unlockLevelsPref, 2), globals: () => GameConstant.isModeScreen = true);
        // No button has been pressed yet, so the locks must have been refreshed by the menu's own
        // start and not by a press on Play or Career. A count of 2 opens level 2 and leaves level
        // 3 shut.
        Assert.False(w.Active("RaceCardLock"));
        Assert.False(w.Host.Object("Level2Button").GetChild(0).ActiveSelf);
        Assert.True(w.Host.Object("Level3Button").GetChild(0).ActiveSelf);
    }

    /// <summary>Stored count (null: never stored), levels open, race open, rewarded button shown, the count the grid keeps.</summary>
    [Theory]
    [InlineData(null, 1, false, true, 1)]
    [InlineData(1, 1, false, true, 1)]
    [InlineData(2, 2, true, true, 2)]
    [InlineData(8, 8, true, true, 8)]
    [InlineData(9, 9, true, false, 9)]
    [InlineData(40, 9, true, false, 9)]
    // A count below one (a broken save) still leaves the first level open rather than locking the player out.
    [InlineData(0, 1, false, true, 1)]
    [InlineData(-7, 1, false, true, 1)]
    public void TheLevelGrid_OpensTheLevelsTheStoredCountAllows(int? stored, int open, bool raceOpen, bool rewarded, int kept)
    {
        using var w = MenuWorld.Start(p => { if (stored is { } n) p.SetInt(GameConstant.unlockLevelsPref, n); });
        w.Press("PlayButton");
        w.Press("CareerButton");
        Assert.True(w.Active("LevelSelectionScreen"));
        // The first child of a level button is its lock, active while the level is closed.
        var openLevels = Enumerable.Range(1, 9).Where(n => !w.Host.Object($"Level{n}Button").GetChild(0).ActiveSelf).ToArray();
        // Comparing with the whole run from 1 also catches a gap. A stored 40 must open 1 to 9
        // with 9 kept by the menu, and a stored -7 must open level 1 alone with 1 kept.
        Assert.Equal(Enumerable.Range(1, open), openLevels);
        Assert.Equal(!raceOpen, w.Host.Object("RaceCardLock").ActiveSelf);
        Assert.Equal(rewarded, w.Active("RewardedLevelButton"));
        Assert.Equal(kept, w.Menu.playerPrefUnlockValue);
        if (stored is { } s) Assert.Equal(s, w.Prefs.GetInt(GameConstant.unlockLevelsPref, 1)); // read, never rewritten
    }

    [Fact]
    public void TheCareerPath_StoresModeLevelAndEnvironment_AndOpensTheGarage()
    {
        using var w = MenuWorld.Start(p => p.SetInt(GameConstant.unlockLevelsPref, 3));
        foreach (var b in new[] { "PlayButton", "CareerButton", "Level3Button", "DesertButton" }) w.Press(b);
        // The default of -1 tells a missing value from a stored 0, which matters because career
        // mode is itself stored as 0.
        Assert.Equal((0, 3, 1), (w.Prefs.GetInt(GameConstant.ModePref, -1), w.Prefs.GetInt(GameConstant.currentLevelpref, -1), w.Prefs.GetInt(GameConstant.Season, -1)));
        Assert.Equal(["vehicleSelection"], Screens.Where(w.Active));
        Assert.True(w.Active("GarageSet") || w.Menu.garage.ActiveSelf);
        // Menu and garage controllers sit on the same object, so the handover shows in which of
        // the two is enabled, not in an object being switched off.
        Assert.False(w.Menu.Enabled);
        Assert.True(w.Garage.Enabled);
    }

    [Theory]
    [InlineData("EasyButton", 0, "ForestButton", 0)]
    [InlineData("NormalButton", 1, "DesertButton", 1)]
    [InlineData("ExpertButton", 2, "SnowButton", 2)]
    public void TheRacePath_StoresModeDifficultyAndEnvironment_AndLeavesTheLevelAlone(string rival, int difficulty, string world, int season)
    {
        using var w = MenuWorld.Start(p =>
        {
            // A count of 2 is the lowest that opens the race card. The 5 is a marker: the race
            // path must leave it as it was.
            p.SetInt(GameConstant.unlockLevelsPref, 2);
            p.SetInt(GameConstant.currentLevelpref, 5);
        });
        foreach (var b in new[] { "PlayButton", "RaceButton", rival, world }) w.Press(b);
        Assert.Equal((1, difficulty, season, 5), (w.Prefs.GetInt(GameConstant.ModePref, -1), w.Prefs.GetInt(GameConstant.Deficulti, -1),
            w.Prefs.GetInt(GameConstant.Season, -1), w.Prefs.GetInt(GameConstant.currentLevelpref, -1)));
        Assert.True(w.Active("vehicleSelection"));
    }

    [Fact]
    public void TheLockedRaceCard_StoresRaceMode_ShowsItsNoticeForTwoSeconds_AndStaysOnTheModeScreen()
    {
        using var w = MenuWorld.Start();
        w.Press("PlayButton");
        w.Press("RaceButton");
        // The mode is written even though the card is locked. That does no lasting harm to a
        // career start, because the Career press below writes 0 over it.
        Assert.Equal(1, w.Prefs.GetInt(GameConstant.ModePref, -1));
        Assert.True(w.Active("ModeScreen"));
        Assert.True(w.Active("RaceLockedNotice"));
        // The two checks bracket the notice's two seconds: still up after 1.9, gone after 2.1,
        // with the frame stepped by the press on top.
        w.Host.StepSeconds(1.9);
        Assert.True(w.Active("RaceLockedNotice"));
        w.Host.StepSeconds(0.2);
        Assert.False(w.Active("RaceLockedNotice"));
        w.Press("CareerButton");
        Assert.Equal(0, w.Prefs.GetInt(GameConstant.ModePref, -1));
    }

    [Fact]
    public void ALockedLevelCard_IgnoresThePressAltogether()
    {
        // With no count stored, level 4 is locked. The stored 1 would turn into 4 if the press got
        // through.
        using var w = MenuWorld.Start(p => p.SetInt(GameConstant.currentLevelpref, 1));
        foreach (var b in new[] { "PlayButton", "CareerButton", "Level4Button" }) w.Press(b);
        Assert.True(w.Active("LevelSelectionScreen"));
        Assert.False(w.Active("WorldScreen"));
        Assert.Equal(1, w.Prefs.GetInt(GameConstant.currentLevelpref, -1));
    }

    /// <summary>Each back button and where it leads.</summary>
    [Theory]
    [InlineData(new[] { "PlayButton" }, "ModeBackButton", "MainMenuScreen")]
    [InlineData(new[] { "PlayButton", "CareerButton" }, "LevelBackButton", "ModeScreen")]
    [InlineData(new[] { "PlayButton", "CareerButton", "Level1Button" }, "WorldBackButton", "LevelSelectionScreen")]
    [InlineData(new[] { "PlayButton", "RaceButton" }, "DifficultyBackButton", "ModeScreen")]
    [InlineData(new[] { "PlayButton", "RaceButton", "EasyButton" }, "WorldBackButton", "ModeScreen")]
    public void EveryBackButton_LeadsToTheScreenBefore(string[] path, string back, string expected)
    {
        // Without a count of 2 the race button would stop at the mode screen, and the rows that go
        // through it could not reach their back buttons.
        using var w = MenuWorld.Start(p => p.SetInt(GameConstant.unlockLevelsPref, 2));
        foreach (var b in path) w.Press(b);
        // The world screen's back button depends on the way in: from a career level it returns to
        // the level grid, from a race it skips the difficulty screen and returns to the mode
        // screen.
        w.Press(back);
        Assert.Equal([expected], Screens.Where(w.Active));
    }

    [Fact]
    public void TheLevelGrid_ShowsEachLevelsNameAndBestStars()
    {
        using var w = MenuWorld.Start(p =>
        {
            p.SetInt(GameConstant.unlockLevelsPref, 3);
            p.SetInt("BestStars1", 3);
            p.SetInt("BestStars2", 1);
            p.SetInt("BestStars3", 99); // out of range: shown as three
        });
        w.Press("PlayButton");
        w.Press("CareerButton");
        Assert.Equal(["Valley Road", "Ridge Run"], new[] { Name(w, 1), Name(w, 2) });
        // Level 4 has nothing stored, so it must show no lit star.
        Assert.Equal([3, 1, 3, 0], Enumerable.Range(1, 4).Select(n => LitStars(w, n)));
    }

    private static string Name(MenuWorld w, int level) =>
        w.Host.Object($"Level{level}Button").SelfAndDescendants().First(o => o.Name == "LevelName").GetComponent<Text>()!.Value;

    /// <summary>
    /// The container named "Stars" shares the prefix and is left out, so the count covers the
    /// single stars. A star counts as lit when its red channel is above 0.9.
    /// </summary>
    private static int LitStars(MenuWorld w, int level) =>
        w.Host.Object($"Level{level}Button").SelfAndDescendants().Where(o => o.Name.StartsWith("Star", StringComparison.Ordinal) && o.Name != "Stars")
            .Count(o => o.GetComponent<Image>()!.Color.R > 0.9f);
}
