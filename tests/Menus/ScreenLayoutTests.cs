/*
 * Opens the menu screens, the start-up consent question and the level's views, and checks their
 * rectangles at many window sizes and UI scales. Two tables pair a name with the way to open a
 * view and the object that proves it is up, and their keys become the theory cases, so a new row
 * is a new test. Each test opens its view once. AssertLaidOutCleanly then resizes that same host
 * and lays it out again without stepping the game, while the banner test runs a similar loop of
 * its own against two fixed strips. Both loops gather faults as text and set the window back to
 * 1280×720 when they end.
 */
using RivalRoads.Tests.Engine;
using RivalRoads.Game;
using RivalRoads.Game.Launch;
using RivalRoads.Game.Menus;
using RivalRoads.Game.Replay;
using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;
using RivalRoads.Tests.LevelEnd;
using RivalRoads.Tests.Level;
using Xunit;

namespace RivalRoads.Tests.Menus;

/// <summary>
/// The game's real screens laid out in the window sizes players use: everything drawn stays inside the window, and no
/// two controls of one layer (a screen, a dialog, the driving view) lie over each other.
/// </summary>
public class ScreenLayoutTests
{
    /// <summary>
    /// Combined with the five UI scales this gives 20 layouts for each view. 800×600 is the one 4:3
    /// shape; the others are 16:9.
    /// </summary>
    private static readonly (int Width, int Height)[] WindowSizes = [(800, 600), (1280, 720), (1920, 1080), (2560, 1440)];
    /// <summary>Every UI scale a player can choose, from the smallest to the largest.</summary>
    private static readonly float[] UiScales = [0.8f, 1f, 1.1f, 1.25f, 1.5f];

    /// <summary>How each menu screen is reached from the home screen, as a player clicks through, and the object that is the screen.</summary>
    private static readonly Dictionary<string, (string[] Presses, string Shown)> MenuScreens = new()
    {
        ["home"] = ([], "MainMenuScreen"),
        ["mode"] = (["PlayButton"], "ModeScreen"),
        ["level grid"] = (["PlayButton", "CareerButton"], "LevelSelectionScreen"),
        ["world"] = (["PlayButton", "CareerButton", "Level1Button"], "WorldScreen"),
        ["garage"] = (["PlayButton", "CareerButton", "Level1Button", "ForestButton"], "vehicleSelection"),
        ["rival"] = (["PlayButton", "RaceButton"], "DifficultiScreen"),
        ["settings"] = (["SettingsButton"], "SettingsDialog"),
        ["display and play"] = (["SettingsButton", "DisplaySettingsButton"], SettingsPanels.DialogName),
        ["controls"] = (["SettingsButton", "ControlsButton"], ControlsScreen.RootName),
        ["rate us"] = (["RateUsButton"], "RateUsDialog"),
        ["exit"] = (["QuitButton"], "ExitDialog"),
        // Three routes drawn and left, so the list has rows.
        ["routes"] = (["CreateButton", "NewRouteButton", "EditorBack", "NewRouteButton", "EditorBack", "NewRouteButton", "EditorBack"], "RouteListScreen"),
        ["editor"] = (["CreateButton", "NewRouteButton"], "EditorScreen"),
        ["privacy"] = (["PrivacyButton"], "TermsPanel"),
        ["custom routes"] = (["PlayButton", "CustomButton"], "CustomRouteScreen"),
        ["route preview"] = (["CreateButton", "NewRouteButton", "PreviewButton"], "PreviewScreen"),
    };

    /// <summary>
    /// Only the name travels as test data; the test looks up the presses and the expected object in
    /// the table.
    /// </summary>
    public static TheoryData<string> MenuScreenNames => new(MenuScreens.Keys);

    [Theory]
    [MemberData(nameof(MenuScreenNames))]
    public void AMenuScreen_FitsEveryWindow_WithNoControlOverAnother(string screen)
    {
        // Two levels won, so the race card is open.
        using var world = MenuWorld.Start(p => p.SetInt(GameConstant.unlockLevelsPref, 3));
        // The presses must run in order, because each button belongs to the screen the one before
        // it opened: the garage needs Play, Career, Level 1 and Forest in turn. The check on the
        // shown object stops a wrong screen from being measured under this name.
        var (presses, shown) = MenuScreens[screen];
        foreach (var button in presses) world.Press(button);
        world.Host.Step(2);
        Assert.True(world.Active(shown), $"{screen}: '{shown}' is not up");
        AssertLaidOutCleanly(world.Host, screen);
    }

    /// <summary>The menu's screens whose controls must leave the banners' strips free at every scale.</summary>
    public static TheoryData<string> BannerScreens => new(["home", "mode", "level grid", "world", "garage", "rival"]);

    [Theory]
    [MemberData(nameof(BannerScreens))]
    public void AMenuScreen_AtLargeUiScales_LeavesTheBannerStripsFree(string screen)
    {
        using var world = MenuWorld.Start(p => p.SetInt(GameConstant.unlockLevelsPref, 3));
        var (presses, shown) = MenuScreens[screen];
        foreach (var button in presses) world.Press(button);
        world.Host.Step(2);
        var ui = world.Engine.Ui;
        var faults = new List<string>();
        try
        {
            // Four sizes at two scales make eight layouts.
            foreach (var uiScale in new[] { 1.25f, 1.5f })
            foreach (var (width, height) in WindowSizes)
            {
                UiWindow.Set(ui, width, height, uiScale);
                ui.Layout();
                // The standard banner top left and the extra one bottom left, 300×40 canvas units each.
                var canvas = ui.CanvasSize;
                // The strips are in canvas units and the lower one hangs from the canvas height,
                // so they are rebuilt for each layout. At 1280×720 and scale 1.5 the canvas is 480
                // units high and the lower strip starts at 440.
                UiRect[] banners = [new(0, 0, 300, 40), new(0, canvas.Y - 40, 300, 40)];
                // Just the controls under the active focus scope are looked at, and unlike in the
                // general check, disabled ones count as well.
                foreach (var control in world.Engine.Ui.ActiveScope!.SceneObject.GetComponentsInChildren<Selectable>())
                {
                    var px = ui.ScreenRectOf(control)!.Value;
                    // Screen rectangles are in pixels, so they are divided by the scale to compare
                    // with the strips: at a scale of 1.5, 450 pixels are 300 units.
                    var r = new UiRect(px.X / ui.Scale, px.Y / ui.Scale, px.Width / ui.Scale, px.Height / ui.Scale);
                    foreach (var b in banners)
                        if (Overlap(r, b)) faults.Add($"{screen} at {width}×{height}, UI scale {uiScale:0.##}: '{control.Name}' at {r} lies under the banner at {b}");
                }
            }
        }
        finally
        {
            UiWindow.Set(ui, 1280, 720, 1f);
        }
        // Without this, a screen that never opened could pass for having no faults.
        Assert.True(world.Active(shown));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void TheStartUpConsentQuestion_FitsEveryWindow_WithNoControlOverAnother()
    {
        // The host is started by hand because MenuWorld answers the consent question as soon as
        // its panel shows. No stored answer is written here, so the question is asked and stays
        // up.
        using var host = new HeadlessHost(new HeadlessOptions());
        Assert.True(GameStartup.TryPrepare(host.Engine, LaunchOptions.Parse("--ads", "NoFill"), out var scene, out var error, new RivalRoads.Platform.Ads.ManualAdScheduler()), error);
        GameStartup.Boot(host.Engine, scene);
        Assert.True(host.RunUntil(() => host.IsActive("TermsPanel"), 10), "the consent question is not up");
        // The dashes of the road under the title run off both sides of the window on purpose.
        host.Engine.FindIncludingInactive("BackdropRoad")!.SetActive(false);
        AssertLaidOutCleanly(host, "start-up consent");
    }

    /// <summary>The level's views: the HUD in both modes with the on-screen controls in view, and every dialog over it.</summary>
    private static readonly Dictionary<string, (Action<EndRun> Open, string Shown)> LevelViews = new()
    {
        ["career HUD"] = (run => { }, "timeBar"),
        ["race HUD"] = (run => { }, "RaceProgress"),
        ["objectives"] = (run => run.Gsh.objective_dailoug.SetActive(true), "objective_dailoug"),
        ["level failed"] = (run =>
        {
            // The dialog is switched on directly instead of by crashing, and the hit reason with
            // it, so that its space is part of the layout.
            run.Gsh.level_fail.SetActive(true);
            run.Gsh.hitReason.SetActive(true);
        }, "level_fail"),
        ["level rate us"] = (run => run.Gsh.rate_us_dialoug.SetActive(true), "rate_us_dialoug"),
        ["wrecked offer"] = (run => run.Gsh.RewardedVideoDialogue.SetActive(true), "RewardedVideoDialogue"),
        ["time up offer"] = (run => run.Gsh.RewardedVideoDialogue_timeover.SetActive(true), "RewardedVideoDialogue_timeover"),
        ["paused"] = (run => run.Host.Press("PauseButton"), "pause_dailoug"),
        ["paused settings"] = (run =>
        {
            // A step has to pass between the two presses, so that the pause dialog is up before a
            // button on it is pressed.
            run.Host.Press("PauseButton");
            run.Step();
            run.Host.Press("PauseSettingsButton");
        }, SettingsPanels.DialogName),
        ["paused controls"] = (run =>
        {
            run.Host.Press("PauseButton");
            run.Step();
            run.Host.Press("PauseControlsButton");
        }, ControlsScreen.RootName),
        ["replay viewer"] = (run =>
        {
            // The viewer needs a finished recording. The run therefore goes on for a while, is
            // ended as failed and gets two more steps before Last is read, which is taken to be
            // non-null here.
            run.Run(2);
            run.Gsh.level_fail_dailoug();
            run.Step(2);
            ReplayViewer.Open(run.Host.Engine, ReplayRecorder.Of(run.Host.Engine).Last!, () => { });
        }, "ReplayViewerScreen"),
        ["level complete"] = (run =>
        {
            run.Gsh.level_complete_canvas.SetActive(true);
            run.Gsh.rank_first_image.SetActive(true);
        }, "Result"),
    };

    public static TheoryData<string> LevelViewNames => new(LevelViews.Keys);

    [Theory]
    [MemberData(nameof(LevelViewNames))]
    public void ALevelView_FitsEveryWindow_WithNoControlOverAnother(string view)
    {
        // Every view but the race HUD is opened over a career level. The race waits for its
        // progress display to appear, the others until the car is being driven.
        using var run = EndRun.Start(view == "race HUD" ? LevelChoice.Race : LevelChoice.Career());
        if (view == "race HUD") run.Until(() => run.Host.IsActive("RaceProgress"), 8);
        else run.Driving();
        run.MoveMouseLow();
        var (open, shown) = LevelViews[view];
        open(run);
        run.Step(2);
        Assert.True(run.Host.IsActive(shown), $"{view}: '{shown}' is not up");
        // The second half makes this true for every view but the career HUD, so only there must
        // the on-screen controls be active.
        Assert.True(run.Host.IsActive("PilotControls") || view != "career HUD", "the on-screen controls are not in view");
        AssertLaidOutCleanly(run.Host, view);
    }

    /// <summary>
    /// Makes two checks at each size and scale: every visible element in the draw list lies inside
    /// the window, and no two enabled controls of one layer overlap. The view must already be open,
    /// since nothing here steps the host.
    /// </summary>
    private static void AssertLaidOutCleanly(HeadlessHost host, string screen)
    {
        var ui = host.Engine.Ui;
        // Every fault in every size, so one run shows all a change has broken.
        var faults = new List<string>();
        try
        {
            foreach (var uiScale in UiScales)
            foreach (var (width, height) in WindowSizes)
            {
                // The layout has to run after the resize, or the rectangles read below would
                // belong to the previous size.
                UiWindow.Set(ui, width, height, uiScale);
                ui.Layout();
                var where = $"{screen} at {width}×{height}, UI scale {uiScale:0.##}";
                // The key is either a FocusScope or the string used for the driving view, hence
                // the plain object type.
                var layers = new Dictionary<object, List<(Selectable Control, UiRect Rect)>>();
                foreach (var e in ui.DrawList)
                {
                    if (!Shows(e.Component)) continue;
                    var r = ui.ScreenRectOf(e.Component)!.Value;
                    // Written as a negated "inside" test so that a NaN coordinate, for which every
                    // comparison is false, is reported as a fault too. Half a pixel is allowed for
                    // rounding.
                    if (!(r.X >= -0.5f && r.Y >= -0.5f && r.Right <= width + 0.5f && r.Bottom <= height + 0.5f))
                        faults.Add($"{where}: '{e.Component.SceneObject.Name}' at {r} is outside the window");
                    // Plain graphics, disabled controls and those under a pixel in size stop here;
                    // they have had the window check but cannot overlap anything.
                    if (e.Component is not Selectable { Interactable: true } control || r.Width < 1 || r.Height < 1) continue;
                    // A screen or dialog is a layer of its own; the driving view's controls, on whichever canvas, are one.
                    object layer = (object?)control.SceneObject.GetComponentInParent<FocusScope>() ?? "driving view";
                    if (!layers.TryGetValue(layer, out var list)) layers[layer] = list = [];
                    list.Add((control, r));
                }
                // With no enabled control in view the pair check would pass without comparing
                // anything.
                Assert.NotEmpty(layers);
                // Starting j after i compares each pair once, so four controls make six
                // comparisons.
                foreach (var list in layers.Values)
                    for (var i = 0; i < list.Count; i++)
                        for (var j = i + 1; j < list.Count; j++)
                        {
                            var (a, ra) = list[i];
                            var (b, rb) = list[j];
                            // A control nested inside another lies over it by design. Contains
                            // looks one way only, so both orders are asked.
                            if (Contains(a.SceneObject, b.SceneObject) || Contains(b.SceneObject, a.SceneObject)) continue;
                            if (Overlap(ra, rb)) faults.Add($"{where}: '{a.SceneObject.Name}' {ra} overlaps '{b.SceneObject.Name}' {rb}");
                        }
            }
        }
        finally
        {
            // Runs also when an assertion inside the loop throws.
            UiWindow.Set(ui, 1280, 720, 1f);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Whether something is seen: a graphic with some colour to it, or a control.</summary>
    private static bool Shows(Component c) => c switch
    {
        Text t => t.Value.Length > 0 && t.Color.A > 0.01f,
        Graphic g => g.Color.A > 0.01f,
        _ => true,
    };

    /// <summary>
    /// Climbs from the parent of inner, so an object does not contain itself.
    /// </summary>
    private static bool Contains(SceneObject outer, SceneObject inner)
    {
        for (var o = inner.Parent; o is not null; o = o.Parent)
            if (o == outer) return true;
        return false;
    }

    /// <summary>
    /// The shared width is the nearer right edge minus the farther left edge, and the shared height
    /// is found the same way; both must exceed 0.5. Spans of 0 to 100 and 99.6 to 200 share 0.4 and
    /// count as touching, while 0 to 100 and 90 to 200 share 10. Rectangles that lie apart give a
    /// negative number. The unit is whatever the caller passes: pixels in the general check, canvas
    /// units for the banners.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) =>
        Math.Min(a.Right, b.Right) - Math.Max(a.X, b.X) > 0.5f && Math.Min(a.Bottom, b.Bottom) - Math.Max(a.Y, b.Y) > 0.5f;
}
