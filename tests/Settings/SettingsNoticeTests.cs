using RivalRoads.Game;
using RivalRoads.Game.Ads;
using RivalRoads.Game.Launch;
using RivalRoads.Game.Settings;
using RivalRoads.Platform.Ads;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;
using Xunit;

namespace RivalRoads.Tests.Settings;

public sealed class SettingsNoticeTests
{
    /// <summary>
    /// The software renderer's notice on a first run: it waits while the consent question fills the middle, then shows
    /// on the menu's home screen clear of every control there.
    /// </summary>
    [Fact]
    public void TheFirstRunsNotice_WaitsForTheConsentAnswer_ThenShowsClearOfTheHomeScreensControls()
    {
        using var host = new HeadlessHost(new HeadlessOptions());
        Assert.True(GameStartup.TryPrepare(host.Engine, LaunchOptions.Parse("--ads", "NoFill"), out var scene, out var error, new ManualAdScheduler()), error);
        // The desktop says it as the window opens, before the start-up scene has asked anything.
        var toast = SettingsNotice.Show(host.Engine, "Software graphics: quality set to Low", 7f);
        GameStartup.Boot(host.Engine, scene);
        UserConsentManager? consent = null;
        Assert.True(host.RunUntil(() => (consent = host.Engine.FindObjectOfType<UserConsentManager>()) is { TermsPanel.ActiveInHierarchy: true }, 10));

        host.Step(3);
        Assert.False(toast.IsShowing);

        consent!.OnClickYes();
        Assert.True(host.RunUntil(() => host.Engine.Scenes.ActiveSceneName == "Main_Menu", 10));
        host.StepSeconds(1.1);
        Assert.True(toast.IsShowing);

        var ui = host.Engine.Ui;
        var box = ui.ScreenRectOf(toast.Box!.GetComponent<Image>()!)!.Value;
        var home = host.Object("MainMenuScreen");
        foreach (var control in home.GetComponentsInChildren<Selectable>())
        {
            var r = ui.ScreenRectOf(control)!.Value;
            Assert.True(r.Right <= box.X || r.X >= box.Right || r.Bottom <= box.Y || r.Y >= box.Bottom, $"the notice {box} covers {control.Name} {r}");
        }
    }

    /// <summary>
    /// Opened over the settings dialog, whose buttons stand where the notice does, it moves to the top edge clear of
    /// the dialog; where the dialog fills the window (a large UI scale) it waits until the dialog closes.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(1.5f, false)]
    public void TheNotice_StandsClearOfTheSettingsDialog_OrWaitsForItToClose(float uiScale, bool showsOverTheDialog)
    {
        using var world = RivalRoads.Tests.Menus.MenuWorld.Start();
        var host = world.Host;
        var ui = host.Engine.Ui;
        ui.UiScale = uiScale;
        world.Press("SettingsButton");
        var toast = SettingsNotice.Show(host.Engine, "Software graphics: quality set to Low", 7f);
        host.Step(3);
        Assert.Equal(showsOverTheDialog, toast.IsShowing);
        if (showsOverTheDialog)
        {
            var box = ui.ScreenRectOf(toast.Box!.GetComponent<Image>()!)!.Value;
            foreach (var e in ui.DrawList)
            {
                if (e.Component is not (Selectable or Text { Value.Length: > 0 }) || e.Component.SceneObject.GetComponentInParent<FocusScope>()?.Name != "SettingsDialog") continue;
                var r = ui.ScreenRectOf(e.Component)!.Value;
                Assert.True(r.Right <= box.X || r.X >= box.Right || r.Bottom <= box.Y || r.Y >= box.Bottom, $"the notice {box} covers {e.Component.Name} {r}");
            }
        }
        world.Press("SettingsCloseButton");
        host.Step(3);
        Assert.True(toast.IsShowing);
    }
}
