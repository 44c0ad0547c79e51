using RivalRoads.Game.Level;
using RivalRoads.Game.Menus;
using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;
using Xunit;

namespace RivalRoads.Tests.Menus;

/// <summary>
/// The whole front end from a fresh install, as a player meets it: a career level won, the second level and race
/// mode opened by it, a vehicle bought and raced with, home again — and all of it still there after the game is
/// started again on the same data folder.
/// </summary>
public sealed class FrontEndLoopTests
{
    private static Gameplay_Script_Handler Level => Gameplay_Script_Handler.gsh ?? throw new InvalidOperationException("no level controller");

    private static void Into(MenuWorld w, string scene, double seconds)
    {
        Assert.True(w.Host.RunUntil(() => w.Scene == scene, seconds), $"still in '{w.Scene}' after {seconds} s; wanted '{scene}'");
        w.Host.Step(2);
        // The menu's start-up overlay covers its first second.
        if (scene == "Main_Menu") w.Host.StepSeconds(1.05);
    }

    [Fact]
    public void AFreshInstall_WinsLevelOne_BuysAVehicle_RacesIt_AndKeepsEverythingAfterARestart()
    {
        var folder = Path.Combine(Path.GetTempPath(), "rival-roads-loop-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var w = MenuWorld.Start(dataDirectory: folder, fresh: true))
            {
                // Home → career → level 1 → forest → the garage, on the first (owned) vehicle.
                foreach (var b in new[] { "PlayButton", "CareerButton", "Level1Button", "ForestButton" }) w.Press(b);
                Assert.True(w.Garage.Enabled);
                var pressed = w.Host.Time.ScaledTotal;
                w.Press("selectButton");
                Assert.True(w.Active("LoadingScreen"));
                Into(w, "Level1", 3);
                Assert.InRange(w.Host.Time.ScaledTotal - pressed, 0.95, 1.2);
                Assert.Equal((0, 1, 0), (w.Prefs.GetInt(GameConstant.ModePref, -1), Level.selectedLevel_Prefs, GameConstant.vehicle_no));

                // The level is won; the result counts the XP in, and next leads back to the mode screen.
                w.Host.StepSeconds(4);
                Level.level_complete_dailoug();
                w.Host.StepSeconds(2.5);
                Assert.Equal(2200, w.Prefs.GetInt(PrefKeys.XP, 0));
                w.Press("NextButton");
                Into(w, "Main_Menu", 2);
                Assert.True(w.Active("ModeScreen"));
                Assert.False(w.Host.Object("Level2Button").GetChild(0).ActiveSelf);
                Assert.False(w.Active("RaceCardLock"));
                Assert.True(LevelStars.Best(w.Prefs, 1) >= 1);

                // Race → difficulty → snow → the garage: the next vehicle, bought, then selected.
                foreach (var b in new[] { "RaceButton", "NormalButton", "SnowButton" }) w.Press(b);
                var garage = w.Garage;
                w.Press("right");
                w.Host.StepSeconds(0.2);
                var price = garage.xps[1];
                if (w.Prefs.GetInt(PrefKeys.XP, 0) < price)
                {
                    // One win does not yet cover the second vehicle: the garage's video tops the XP up.
                    w.Press("GarageRewardedButton");
                    w.RewardedVideoWatched();
                }
                var before = w.Prefs.GetInt(PrefKeys.XP, 0);
                w.Press("BuyButton");
                Assert.Equal(1, w.Prefs.GetInt(PrefKeys.UnlockCar(2), 0));
                Assert.Equal(before - price, w.Prefs.GetInt(PrefKeys.XP, 0));
                w.Press("selectButton");
                Into(w, "Level1", 8); // the character select, then the loading overlay
                Assert.Equal((1, 1, 2, 1), (w.Prefs.GetInt(GameConstant.ModePref, -1), w.Prefs.GetInt(GameConstant.Deficulti, -1),
                    w.Prefs.GetInt(GameConstant.Season, -1), GameConstant.vehicle_no));

                // First over the line, then home.
                w.Host.StepSeconds(4);
                Level.rank_first = true;
                Level.level_complete_dailoug_Multiple();
                w.Host.StepSeconds(2.5);
                w.Press("HomeButton");
                Into(w, "Main_Menu", 2);
                Assert.True(w.Active("MainMenuScreen"));
            }

            // The game started again on the same folder finds it all as it was left.
            using var again = MenuWorld.Start(dataDirectory: folder);
            Assert.True(File.Exists(Path.Combine(folder, Preferences.FileName)));
            Assert.Equal(2, again.Prefs.GetInt(GameConstant.unlockLevelsPref, 0));
            Assert.Equal(1, again.Prefs.GetInt(PrefKeys.UnlockCar(2), 0));
            Assert.True(LevelStars.Best(again.Prefs, 1) >= 1);
            Assert.Equal("   " + again.Prefs.GetInt(PrefKeys.XP, 0), again.Menu.XPText.Value);
            Assert.True(again.Active("MainMenuScreen"));
            again.Press("PlayButton");
            Assert.False(again.Active("RaceCardLock"));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
