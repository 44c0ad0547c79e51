using RivalRoads.Game;
using RivalRoads.Game.Ads;
using RivalRoads.Game.Garage;
using RivalRoads.Game.Launch;
using RivalRoads.Game.Level;
using RivalRoads.Game.State;
using RivalRoads.Platform.Ads;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;
using Xunit;

namespace RivalRoads.Tests.Menus;

/// <summary>
/// The whole front end from a fresh install with nothing but a gamepad: the d-pad moves, A presses, Back pauses and
/// asks to leave. Only the level's win is handed to the level controller, since driving a level to its end is the
/// level tests' business.
/// </summary>
public sealed class GamepadLoopTests
{
    private static Gameplay_Script_Handler Level => Gameplay_Script_Handler.gsh ?? throw new InvalidOperationException("no level controller");

    private static void Pad(HeadlessHost host, GamepadButton button, string? thenFocused = null)
    {
        host.Input.Tap(button);
        host.Step(2);
        if (thenFocused is not null) Assert.Equal(thenFocused, host.Engine.Ui.Focused?.Name);
    }

    private static void Into(HeadlessHost host, string scene, double seconds)
    {
        Assert.True(host.RunUntil(() => host.Engine.Scenes.ActiveSceneName == scene, seconds), $"still in '{host.Engine.Scenes.ActiveSceneName}'; wanted '{scene}'");
        host.Step(2);
        // The menu's start-up overlay covers its first second.
        if (scene == "Main_Menu") host.StepSeconds(1.05);
    }

    private static HeadlessHost Boot(string folder)
    {
        var host = new HeadlessHost(new HeadlessOptions { DataDirectory = folder });
        if (!GameStartup.TryPrepare(host.Engine, LaunchOptions.Parse("--ads", "NoFill"), out var scene, out var error, new ManualAdScheduler()))
            throw new InvalidOperationException(error);
        GameStartup.Boot(host.Engine, scene);
        return host;
    }

    [Fact]
    public void AFreshInstall_PlayedWithTheGamepadAlone_WinsLevelOne_BuysAVehicle_RacesIt_AndKeepsItAll()
    {
        var folder = Path.Combine(Path.GetTempPath(), "rival-roads-pad-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = Boot(folder))
            {
                // The consent question: the d-pad reaches yes, A answers it.
                Assert.True(host.RunUntil(() => host.IsActive("TermsPanel"), 10));
                host.Step(2);
                Assert.Equal("NoButton", host.Engine.Ui.Focused?.Name);
                Pad(host, GamepadButton.DpadRight, "YesButton");
                Pad(host, GamepadButton.A);
                Into(host, "Main_Menu", 5);

                // Home → career → level 1 → forest → the garage → select.
                Assert.Equal("PlayButton", host.Engine.Ui.Focused?.Name);
                Pad(host, GamepadButton.A, "CareerButton");
                Pad(host, GamepadButton.A, "Level1Button");
                Pad(host, GamepadButton.A, "ForestButton");
                Pad(host, GamepadButton.A, "selectButton");
                Pad(host, GamepadButton.A);
                Assert.True(host.IsActive("LoadingScreen"));
                Into(host, "Level1", 3);

                // The engine starts on A; the level is won; A on the result's next leads to the mode screen.
                Assert.True(host.RunUntil(() => Level.engineButton.ActiveInHierarchy || Level.objective_dailoug.ActiveInHierarchy, 6));
                if (Level.objective_dailoug.ActiveInHierarchy) Pad(host, GamepadButton.A);
                Assert.True(host.RunUntil(() => Level.engineButton.ActiveInHierarchy, 6));
                Pad(host, GamepadButton.A);
                Assert.False(Level.engineButton.ActiveInHierarchy);
                Level.level_complete_dailoug();
                host.StepSeconds(2.5);
                Assert.Equal("NextButton", host.Engine.Ui.Focused?.Name);
                Pad(host, GamepadButton.A);
                Into(host, "Main_Menu", 3);
                Assert.True(host.IsActive("ModeScreen"));
                Assert.False(host.IsActive("RaceCardLock"));

                // Race → easy → snow → the garage: the d-pad pages to the second vehicle, A buys it and selects it.
                Pad(host, GamepadButton.DpadRight, "RaceButton");
                Pad(host, GamepadButton.A, "EasyButton");
                Pad(host, GamepadButton.A, "ForestButton");
                Pad(host, GamepadButton.DpadRight);
                Pad(host, GamepadButton.DpadRight, "SnowButton");
                Pad(host, GamepadButton.A, "selectButton");
                Pad(host, GamepadButton.DpadRight);
                host.StepSeconds(0.2);
                Assert.Equal("BuyButton", host.Engine.Ui.Focused?.Name);
                var xp = host.Prefs.GetInt(PrefKeys.XP, 0);
                var price = host.Engine.FindObjectOfType<VehicleSelection>()!.xps[1];
                Pad(host, GamepadButton.A, "selectButton");
                Assert.Equal(1, host.Prefs.GetInt(PrefKeys.UnlockCar(2), 0));
                Pad(host, GamepadButton.A);
                Into(host, "Level1", 8);
                Assert.Equal((1, 2, 1), (host.Prefs.GetInt(GameConstant.ModePref, -1), host.Prefs.GetInt(GameConstant.Season, -1), GameConstant.vehicle_no));

                // Back pauses the race; the d-pad reaches home.
                host.StepSeconds(3);
                Pad(host, GamepadButton.Back);
                host.StepSeconds(0.6);
                Assert.True(host.IsActive("pause_dailoug"));
                Assert.Equal("ResumeButton", host.Engine.Ui.Focused?.Name);
                for (var i = 0; i < 4 && host.Engine.Ui.Focused?.Name != "PauseHomeButton"; i++) Pad(host, GamepadButton.DpadDown);
                Assert.Equal("PauseHomeButton", host.Engine.Ui.Focused?.Name);
                Pad(host, GamepadButton.A);
                Into(host, "Main_Menu", 3);
                Assert.True(host.IsActive("MainMenuScreen"));

                // Back on the home screen asks to leave; A on stay keeps the game.
                Pad(host, GamepadButton.Back, "ExitStayButton");
                Assert.True(host.IsActive("ExitDialog"));
                Pad(host, GamepadButton.A);
                Assert.False(host.IsActive("ExitDialog"));
                Assert.Equal(xp - price, host.Prefs.GetInt(PrefKeys.XP, 0));
            }

            // Started again on the same folder: no question, level 2 and race mode open, the vehicle owned.
            using (var again = Boot(folder))
            {
                Into(again, "Main_Menu", 5);
                Assert.Equal(2, again.Prefs.GetInt(GameConstant.unlockLevelsPref, 0));
                Assert.Equal(1, again.Prefs.GetInt(PrefKeys.UnlockCar(2), 0));
                Pad(again, GamepadButton.A, "CareerButton");
                Assert.False(again.IsActive("RaceCardLock"));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
