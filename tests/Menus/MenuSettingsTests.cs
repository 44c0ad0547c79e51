/*
 * Checks that choices made in the menu's dialogs reach the engine, the preferences and the
 * controls that display them. The persistence tests start two menu worlds in turn on one temporary
 * data folder, so the second can only know what the first one saved. MarkedPreset reads back which
 * quality button is marked, and Page looks up expected addresses in the game's own content. The
 * remaining tests follow dialogs opened over one another and check that Escape closes just the top
 * one.
 */
using System.Text.Json;
using RivalRoads.Game.Audio;
using RivalRoads.Game.Level.Content;
using RivalRoads.Game.Menus;
using RivalRoads.Game.Settings;
using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;
using Xunit;

namespace RivalRoads.Tests.Menus;

/// <summary>The quality presets, the volume sliders, the rate-us dialog and the pages the menu opens.</summary>
public sealed class MenuSettingsTests
{
    private static readonly string[] Marks = ["LowButton", "MediumButton", "HighButton"];

    /// <summary>
    /// Joins the name of every button whose first child is switched on, so one comparison proves
    /// both that the right mark is lit and that the others are not. No mark gives an empty string,
    /// and two would give "LowButton,HighButton". It also works while the settings dialog is
    /// closed.
    /// </summary>
    private static string MarkedPreset(MenuWorld w) => string.Join(",", Marks.Where(m => w.Host.Object(m).GetChild(0).ActiveSelf));

    [Fact]
    public void AFirstRun_AppliesMedium_AndStoresIt()
    {
        using var w = MenuWorld.Start();
        var r = w.Engine.Render;
        Assert.Equal((3, 0, 0), (r.QualityLevel, r.VSyncCount, r.AntiAliasing));
        Assert.Equal("MediumButton", MarkedPreset(w));
        // The default of -1 tells a stored preset from a missing one.
        Assert.Equal(3, w.Prefs.GetInt(PrefKeys.Quality, -1));
    }

    /// <summary>The button pressed, and the renderer's quality level and anti-aliasing it leaves; the next menu start applies it again.</summary>
    [Theory]
    [InlineData("LowButton", 2, 0)]
    [InlineData("MediumButton", 3, 0)]
    [InlineData("HighButton", 4, 1)]
    public void APreset_SetsTheRenderersQuality_MarksItsButton_AndIsReappliedAtTheNextStart(string button, int level, int aa)
    {
        // The random name keeps each run's folder apart, so no earlier run's preferences leak in.
        var folder = Path.Combine(Path.GetTempPath(), "rival-roads-menu-" + Guid.NewGuid().ToString("N"));
        try
        {
            // This world is disposed before the next one starts on the same folder, so the two
            // never hold it together.
            using (var w = MenuWorld.Start(dataDirectory: folder))
            {
                w.Press("SettingsButton");
                w.Press(button);
                Assert.Equal((level, 0, aa), (w.Engine.Render.QualityLevel, w.Engine.Render.VSyncCount, w.Engine.Render.AntiAliasing));
                Assert.Equal(button, MarkedPreset(w));
                Assert.Equal(level, w.Prefs.GetInt(PrefKeys.Quality, -1));
            }
            // Nothing is pressed in this world, so its quality and mark must come from the stored
            // preset. It is disposed when the try block ends, before the finally deletes its
            // folder.
            using var again = MenuWorld.Start(dataDirectory: folder);
            Assert.Equal((level, aa), (again.Engine.Render.QualityLevel, again.Engine.Render.AntiAliasing));
            Assert.Equal(button, MarkedPreset(again));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void AStoredPresetOtherThanTwoThreeOrFour_ChangesNothing_AndTheMenuStillWorks(int stored)
    {
        using var w = MenuWorld.Start(p => p.SetInt(PrefKeys.Quality, stored));
        // Level 3 is also what MediumButton gives, so the level alone would not show that no
        // preset was applied; the untouched stored number and the empty mark do.
        Assert.Equal(3, w.Engine.Render.QualityLevel);
        Assert.Equal(stored, w.Prefs.GetInt(PrefKeys.Quality, -1));
        Assert.Equal("", MarkedPreset(w));
        w.Press("PlayButton");
        Assert.True(w.Active("ModeScreen"));
    }

    [Fact]
    public void TheSliders_MoveTheVolumesLive_ShowTheirValue_AndAreRestoredAtTheNextStart()
    {
        var folder = Path.Combine(Path.GetTempPath(), "rival-roads-menu-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var w = MenuWorld.Start(dataDirectory: folder))
            {
                w.Press("SettingsButton");
                // The sliders get different values, none of them the default of 1 used in the
                // reads below, so a mixed-up or missing preference shows.
                w.Host.SetSlider("VolumeSlider", 0.25f);
                w.Host.SetSlider("MusicSlider", 0.4f);
                w.Host.SetSlider("EffectsSlider", 0.6f);
                Assert.Equal(0.6f, w.Engine.Audio.EffectsVolume, 3);
                Assert.Equal(0.6f, w.Prefs.GetFloat(PrefKeys.SavedEffectsVolume, 1), 3);
                Assert.Equal(0.25f, w.Engine.Audio.ListenerVolume, 3);
                // The music level is read from the sound manager's static instance rather than
                // from the world, and is read anew after the second start.
                Assert.Equal(0.4f, SoundManager_Script._instance!.MusicSource!.Volume, 3);
                Assert.Equal("25%", w.Host.Object("VolumeSliderValue").GetComponent<Text>()!.Value);
                Assert.Equal((0.25f, 0.4f), (w.Prefs.GetFloat(PrefKeys.SavedVolume, 1), w.Prefs.GetFloat(PrefKeys.SavedMusicVolume, 1)));
            }
            using var again = MenuWorld.Start(dataDirectory: folder);
            // Both the live volumes and the slider positions are checked, since restoring one does
            // not prove the other.
            Assert.Equal(0.25f, again.Engine.Audio.ListenerVolume, 3);
            Assert.Equal(0.4f, SoundManager_Script._instance!.MusicSource!.Volume, 3);
            Assert.Equal(0.4f, again.Host.Object("MusicSlider").GetComponent<Slider>()!.Value, 3);
            Assert.Equal(0.6f, again.Engine.Audio.EffectsVolume, 3);
            Assert.Equal(0.6f, again.Host.Object("EffectsSlider").GetComponent<Slider>()!.Value, 3);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    private static string Page(string key)
    {
        // Comments and trailing commas are accepted in the file. A missing key throws here, so the
        // test fails at the lookup instead of comparing against null.
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(GameContent.Root, "links.json")),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        return doc.RootElement.GetProperty(key).GetString()!;
    }

    /// <summary>The buttons pressed from home and the page of content/links.json the last one opens.</summary>
    [Theory]
    [InlineData(new[] { "RateUsButton", "RateNowButton" }, "storeListingPage")]
    [InlineData(new[] { "MoreAppsButton" }, "developerPage")]
    [InlineData(new[] { "SettingsButton", "PrivacyPolicyButton" }, "privacyPage")]
    public void TheOutboundButtons_OpenTheConfiguredPages(string[] path, string key)
    {
        using var w = MenuWorld.Start();
        foreach (var b in path) w.Press(b);
        // Compares the whole list, so a second page, or the same page opened twice, fails too. The
        // expected address is read from the content, so editing a link there needs no change here.
        Assert.Equal([Page(key)], w.Host.Device.OpenedUrls);
    }

    [Theory]
    [InlineData("RateNowButton")]
    [InlineData("NotNowButton")]
    [InlineData("DontLikeButton")]
    public void EveryRateUsAnswer_ClosesTheDialog_AndStoresNothing(string answer)
    {
        using var w = MenuWorld.Start();
        w.Press("RateUsButton");
        Assert.Equal("RateNowButton", w.Engine.Ui.Focused?.Name);
        w.Press(answer);
        Assert.False(w.Active("RateUsDialog"));
        Assert.Equal(0, w.Prefs.GetInt(PrefKeys.RatedByUser, 0));
    }

    [Fact]
    public void TheControlsScreen_OpensFromTheSettings_AndEscClosesItWithoutAskingToLeave()
    {
        using var w = MenuWorld.Start();
        w.Press("SettingsButton");
        w.Press("ControlsButton");
        Assert.True(w.Active("ControlsScreen"));
        // Three layers are open at this point: the menu, the settings and the controls screen. One
        // Escape may remove only the last.
        w.Host.Input.Tap(Key.Escape);
        w.Host.Step(2);
        Assert.False(w.Active("ControlsScreen"));
        Assert.False(w.Active("ExitDialog"));
        Assert.True(w.Active("SettingsDialog"));
    }

    [Fact]
    public void TheDisplayAndPlaySettings_OpenFromTheSettingsByKeys_AndEscGoesBackToTheSettings()
    {
        using var w = MenuWorld.Start();
        w.Press("SettingsButton");
        // Stops after 20 Tabs at most. If the button was never reached, Enter goes to another
        // control and the check for the open dialog fails.
        for (var i = 0; i < 20 && w.Engine.Ui.Focused?.Name != "DisplaySettingsButton"; i++)
        {
            w.Host.Input.Tap(Key.Tab);
            w.Host.Step(2);
        }
        w.Host.Input.Tap(Key.Enter);
        w.Host.Step(2);
        Assert.True(w.Active(SettingsPanels.DialogName));
        Assert.Equal("FullscreenToggle", w.Engine.Ui.Focused?.Name);
        w.Host.Input.Tap(Key.Escape);
        w.Host.Step(2);
        Assert.False(w.Active(SettingsPanels.DialogName));
        Assert.False(w.Active("ExitDialog"));
        Assert.True(w.Active("SettingsDialog"));
        // The focus must return to the button that opened the panel, or a keyboard player would
        // lose their place.
        Assert.Equal("DisplaySettingsButton", w.Engine.Ui.Focused?.Name);
    }

    [Fact]
    public void OnAFreshInstall_TheWindowRowLightsTheSizeTheWindowHas()
    {
        using var w = MenuWorld.Start();
        // No size is stored yet, so the lit button below has to come from the window itself.
        Assert.Null(PlayerSettings.WindowSize(w.Prefs, w.Host.Log));
        w.Press("SettingsButton");
        w.Press("DisplaySettingsButton");
        w.Host.Step();
        // A button counts as lit when its image has the theme's primary fill colour; the result is
        // the indices of all such buttons.
        var lit = Enumerable.Range(0, PlayerSettings.WindowSizes.Length)
            .Where(i => w.Host.Object($"WindowSize{i}").GetComponent<Image>()!.Color == UiTheme.Current.Fill(ButtonStyle.Primary)).ToArray();
        // Expects exactly one lit index, that of 1280×720. If the list had no such size, FindIndex
        // would give -1, which no button can match, and the test would fail.
        Assert.Equal([Array.FindIndex(PlayerSettings.WindowSizes, s => s.Width == 1280 && s.Height == 720)], lit);
    }
}
