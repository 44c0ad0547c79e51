/*
 * Walks the menu with simulated keys and gamepad buttons and checks focus, open screens and stored
 * preferences after each move. The Tap overloads send one input and step the world, and KeyPress
 * builds on them to tab to a named control and press Enter. Places lists the route to each screen
 * with its opening control, and feeds both the tab-order test and the banner overlap test. Every
 * test builds and disposes its own MenuWorld.
 */
using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;
using Xunit;

namespace RivalRoads.Tests.Menus;

/// <summary>The front end played with the keyboard alone and with the gamepad alone.</summary>
public sealed class MenuKeyboardTests
{
    /// <summary>
    /// The unlock count decides where the level grid's focus starts: Level2Button with 2 unlocked,
    /// as Places expects, and Level1Button with 1.
    /// </summary>
    private static MenuWorld Started(int unlocked = 2)
    {
        var w = MenuWorld.Start(p => p.SetInt(GameConstant.unlockLevelsPref, unlocked));
        return w;
    }

    /// <summary>
    /// Two frames pass after the input, so whatever a caller asserts next is read after both.
    /// </summary>
    private static void Tap(MenuWorld w, Key key)
    {
        w.Host.Input.Tap(key);
        w.Host.Step(2);
    }

    private static void Tap(MenuWorld w, GamepadButton button)
    {
        w.Host.Input.Tap(button);
        w.Host.Step(2);
    }

    private static string? Focused(MenuWorld w) => w.Engine.Ui.Focused?.Name;

    /// <summary>Tabs until <paramref name="name"/> has the focus, then presses Enter.</summary>
    private static void KeyPress(MenuWorld w, string name)
    {
        // Presses no Tab if the control already has the focus. The limit of 40 keeps an
        // unreachable control from looping forever; the assertion below then fails and shows where
        // the focus stopped.
        for (var i = 0; i < 40 && Focused(w) != name; i++) Tap(w, Key.Tab);
        Assert.Equal(name, Focused(w));
        Tap(w, Key.Enter);
    }

    /// <summary>How each screen and dialog is reached from home by the keyboard, and the control that has the focus when it opens.</summary>
    public static TheoryData<string, string[], string> Places => new()
    {
        { "MainMenuScreen", [], "PlayButton" },
        { "ModeScreen", ["PlayButton"], "CareerButton" },
        { "LevelSelectionScreen", ["PlayButton", "CareerButton"], "Level2Button" },
        { "WorldScreen", ["PlayButton", "CareerButton", "Level1Button"], "ForestButton" },
        { "DifficultiScreen", ["PlayButton", "RaceButton"], "EasyButton" },
        { "SettingsDialog", ["SettingsButton"], "MediumButton" },
        { "RateUsDialog", ["RateUsButton"], "RateNowButton" },
        { "ExitDialog", ["QuitButton"], "ExitStayButton" },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void EveryScreen_IsReachedByKeys_OpensOnItsObviousControl_AndTabReachesEachOfItsControls(string place, string[] path, string first)
    {
        using var w = Started();
        foreach (var b in path) KeyPress(w, b);
        Assert.True(w.Active(place));
        Assert.Equal(first, Focused(w));

        // The active scope must be the screen itself, since the controls expected below are
        // gathered from its scene object.
        var scope = w.Engine.Ui.ActiveScope!;
        Assert.Equal(place, scope.Name);
        // Controls that are not interactable or not navigable are left out, because Tab is not
        // expected to stop on them.
        var controls = scope.SceneObject.GetComponentsInChildren<Selectable>().Where(s => s.Interactable && s.Navigable).Select(s => s.Name).ToHashSet();
        var seen = new HashSet<string>();
        // Focus is read before each Tab, so the opening control counts too. With 3 controls there
        // are 4 reads, one more than a full round needs.
        for (var i = 0; i <= controls.Count; i++)
        {
            seen.Add(Focused(w)!);
            Tap(w, Key.Tab);
        }
        // The expected superset comes first: each control must have been seen, while extra names
        // in seen do no harm.
        Assert.Subset(seen, controls);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void TheCareerPath_ByArrowsAndEnter_ReachesTheGarage_AndEnterOnALockedLevelDoesWhatAClickDoes(float uiScale)
    {
        // One unlocked level makes Level2Button the locked one that Enter is tried on further
        // down.
        using var w = Started(unlocked: 1);
        w.Engine.Ui.UiScale = uiScale;
        Tap(w, Key.Enter);                           // play
        Assert.True(w.Active("ModeScreen"));
        Tap(w, Key.Enter);                           // career
        Assert.Equal("Level1Button", Focused(w));
        Tap(w, Key.Right);
        Assert.Equal("Level2Button", Focused(w));
        Tap(w, Key.Enter);                           // locked: nothing happens
        Assert.True(w.Active("LevelSelectionScreen"));
        Tap(w, Key.Left);
        Tap(w, Key.Enter);                           // level 1
        Assert.True(w.Active("WorldScreen"));
        Tap(w, Key.Right);
        Tap(w, Key.Right);
        Assert.Equal("SnowButton", Focused(w));
        Tap(w, Key.Enter);
        // Level 1 was chosen, and two steps right from ForestButton gave season 2. The defaults of
        // 0 differ from both, so a value that was not stored fails.
        Assert.Equal((1, 2), (w.Prefs.GetInt(GameConstant.currentLevelpref, 0), w.Prefs.GetInt(GameConstant.Season, 0)));
        Assert.True(w.Active("vehicleSelection"));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void TheRacePath_ByGamepadAlone_ReachesTheGarage(float uiScale)
    {
        using var w = Started();
        w.Engine.Ui.UiScale = uiScale;
        Tap(w, GamepadButton.A);                     // play
        Tap(w, GamepadButton.DpadRight);
        Assert.Equal("RaceButton", Focused(w));
        Tap(w, GamepadButton.A);
        Assert.True(w.Active("DifficultiScreen"));
        Tap(w, GamepadButton.DpadRight);
        Tap(w, GamepadButton.DpadRight);
        Tap(w, GamepadButton.A);                     // expert
        // Two steps right from EasyButton land on the third difficulty, stored as 2 when counted
        // from 0.
        Assert.Equal(2, w.Prefs.GetInt(GameConstant.Deficulti, 0));
        Tap(w, GamepadButton.DpadRight);
        Tap(w, GamepadButton.A);                     // desert
        // One step right from ForestButton is season 1, and the race choice leaves mode 1.
        Assert.Equal((1, 1), (w.Prefs.GetInt(GameConstant.ModePref, 0), w.Prefs.GetInt(GameConstant.Season, 0)));
        Assert.True(w.Active("vehicleSelection"));
    }

    [Fact]
    public void TheSettingsDialog_ByKeysAlone_ChangesTheQualityAndTheVolume_AndCloses()
    {
        using var w = Started();
        KeyPress(w, "SettingsButton");
        Tap(w, Key.Right);
        Assert.Equal("HighButton", Focused(w));
        Tap(w, Key.Enter);
        Assert.Equal(4, w.Engine.Render.QualityLevel);
        for (var i = 0; i < 10 && Focused(w) != "VolumeSlider"; i++) Tap(w, Key.Down);
        Assert.Equal("VolumeSlider", Focused(w));
        // Taken before the key press because the slider's step size is not fixed here; only the
        // direction of the change is checked.
        var before = w.Engine.Audio.ListenerVolume;
        Tap(w, Key.Left);
        Assert.True(w.Engine.Audio.ListenerVolume < before);
        Assert.Equal(w.Engine.Audio.ListenerVolume, w.Prefs.GetFloat(PrefKeys.SavedVolume, 1f), 3);
        KeyPress(w, "SettingsCloseButton");
        Assert.False(w.Active("SettingsDialog"));
        // Closing the dialog must hand the focus back to the button that opened it.
        Assert.Equal("SettingsButton", Focused(w));
    }

    /// <summary>Where the menu's banners sit in the 1280×720 window: the standard one top left, the extra and the big ones bottom left.</summary>
    private static readonly UiRect[] Banners = [new(0, 0, 300, 40), new(0, 680, 300, 40), new(0, 470, 250, 250)];

    [Theory]
    [MemberData(nameof(Places))]
    public void NoBannerPlacement_CoversAControlOfAnyScreen(string place, string[] path, string first)
    {
        _ = first;
        using var w = Started();
        foreach (var b in path) w.Press(b);
        Assert.True(w.Active(place));
        // Brings the layout up to date before the rectangles are read.
        w.Engine.Ui.Layout();
        // Unlike the Tab test, this takes in controls that cannot be used at the moment as well.
        foreach (var control in w.Engine.Ui.ActiveScope!.SceneObject.GetComponentsInChildren<Selectable>())
        {
            var r = w.Engine.Ui.ScreenRectOf(control)!.Value;
            // Two rectangles overlap when each starts before the other ends on both axes. The
            // comparisons are strict, so touching is allowed: a control starting at x = 300 clears
            // a banner that spans 0 to 300.
            foreach (var banner in Banners)
                Assert.False(r.X < banner.Right && banner.X < r.Right && r.Y < banner.Bottom && banner.Y < r.Bottom,
                    $"'{control.Name}' at {r} lies under the banner at {banner}");
        }
    }
}
