using System.Numerics;
using RivalRoads.Game.Ads;
using RivalRoads.Game.Menus;
using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenes.MainMenu;

/// <summary>The menu's dialogs — settings, rate us, exit — and the loading overlay.</summary>
internal static class MenuDialogs
{
    private static UiTheme Theme => UiTheme.Current;

    /// <summary>
    /// Settings: the three quality presets (each button's child 0 is its selection mark), the effects and music
    /// volumes, a row for the controls screen and the privacy buttons, and the display and play settings beside Close.
    /// </summary>
    public static void BuildSettings(GameEngine e, Menus_Script_Handler menu, SceneObject canvas, UserConsentManager consent)
    {
        var dialog = UiKit.Dialog(canvas, "SettingsDialog", "Settings", new Vector2(770, 660), active: false);
        menu.settings_Dialoug = dialog.Root;
        // Its rows scroll between the title and the buttons when the window is too small for them (a large UI scale).
        var rows = UiKit.ScrollView(dialog.Body, "SettingsScroll", Theme.Spacing).Content!;

        UiKit.Label(rows, "GraphicsCaption", "Graphics quality", Theme.BodySize, Theme.InkSoft, TextAlign.Left).Prefer(720, 34);
        var presets = UiKit.Row(rows, "QualityButtons", Theme.Spacing);
        presets.Prefer(720, 60);
        menu.lowButton = QualityButton(presets, "LowButton", "Low", () => menu.changeQuality_Settings(2)).SceneObject;
        menu.mediumButton = QualityButton(presets, "MediumButton", "Medium", () => menu.changeQuality_Settings(3)).SceneObject;
        menu.highButton = QualityButton(presets, "HighButton", "High", () => menu.changeQuality_Settings(4)).SceneObject;
        UiKit.Label(rows, "QualityHint", "Low and medium draw less scenery far away; high also smooths edges from the next start.",
            Theme.SmallSize, Theme.InkSoft, TextAlign.Left).Prefer(720, 48);

        // The overall volume (the listener's), the music's, and everything else's under its own slider.
        var overall = UiKit.SliderRow(rows, "VolumeSlider", "Overall", 0f, 1f, e.Prefs.GetFloat(PrefKeys.SavedVolume, 1f), static _ => { });
        var music = UiKit.SliderRow(rows, "MusicSlider", "Music", 0f, 1f, e.Prefs.GetFloat(PrefKeys.SavedMusicVolume, 1f), static _ => { });
        overall.Row.Prefer(720, 52);
        music.Row.Prefer(720, 52);
        menu.volumeSilder_ref = overall.Bar;
        menu.musicSilder_ref = music.Bar;
        SettingsPanels.BuildEffectsVolume(rows);

        // The controls screen (built on this canvas, over the dialog) and the privacy buttons; the row has room for
        // the display settings' button beside them.
        var controls = ControlsScreen.Build(canvas);
        var more = UiKit.Row(rows, "SettingsMore", Theme.Spacing);
        more.Prefer(720, -1);
        more.GetComponent<RowLayout>()!.StackBelowWidth = 600;
        UiKit.Button(more, "ControlsButton", "Controls", () => controls.SetActive(true), ButtonStyle.Secondary, fontSize: Theme.SmallSize + 2).Prefer(220, 52);
        UiKit.Button(more, "SettingsPrivacyButton", "Privacy choices", consent.OpenTermsPanel, ButtonStyle.Secondary, fontSize: Theme.SmallSize + 2).Prefer(220, 52);
        UiKit.Button(more, "PrivacyPolicyButton", "Privacy policy", menu.privacyButton_Click, ButtonStyle.Secondary, fontSize: Theme.SmallSize + 2).Prefer(220, 52);

        // The window, the frame cap and the play and accessibility settings, in their own dialog over this one (the
        // level's pause dialog opens the same).
        var display = SettingsPanels.BuildDialog(canvas);
        UiKit.Button(dialog.Buttons, "DisplaySettingsButton", "Display and play", () => display.SetActive(true), ButtonStyle.Secondary)
            .Prefer(280, Theme.ButtonHeight);
        var close = UiKit.Button(dialog.Buttons, "SettingsCloseButton", "Close", () => menu.settingsDialoug(0), ButtonStyle.Primary);
        close.Prefer(240, Theme.ButtonHeight);
        dialog.Scope.BackPresses(close);
        // The dialog opens on the preset in use.
        dialog.Root.AddComponent(new SettingsFocus { Scope = dialog.Scope, Menu = menu });
    }

    private static Button QualityButton(SceneObject row, string name, string text, Action onClick)
    {
        var card = MenuParts.Card(row, name, onClick, Theme.Secondary);
        card.Prefer(220, 56);
        var mark = UiKit.Panel(card.SceneObject, "Mark", Theme.Primary, active: false);
        mark.RaycastTarget = false;
        var label = UiKit.Label(card.SceneObject, "Label", text, Theme.ButtonSize, Theme.Ink, bold: true);
        label.RaycastTarget = false;
        label.Stretch(8, 4, 8, 4);
        return card;
    }

    public static void BuildRateUs(GameEngine e, Menus_Script_Handler menu, SceneObject canvas)
    {
        var dialog = UiKit.Dialog(canvas, "RateUsDialog", "Enjoying Rival Roads?", new Vector2(760, 380), active: false);
        menu.rateusdialogue = dialog.Root;
        UiKit.Label(dialog.Body, "RateUsText", "A rating on the store page helps other drivers find the game. It takes a moment.",
            Theme.BodySize, Theme.InkSoft).Prefer(700, 110);
        var rate = UiKit.Button(dialog.Buttons, "RateNowButton", "Rate now", menu.rateUSButton, ButtonStyle.Primary);
        rate.Prefer(220, Theme.ButtonHeight);
        var notNow = UiKit.Button(dialog.Buttons, "NotNowButton", "Not now", menu.not_now_rate, ButtonStyle.Secondary).Prefer(200, Theme.ButtonHeight);
        dialog.Scope.BackPresses(notNow);
        UiKit.Button(dialog.Buttons, "DontLikeButton", "Not for me", menu.dont_like_rate, ButtonStyle.Ghost).Prefer(200, Theme.ButtonHeight);
        dialog.Scope.FirstFocused = rate;
    }

    public static void BuildExit(GameEngine e, Menus_Script_Handler menu, SceneObject canvas)
    {
        var dialog = UiKit.Dialog(canvas, "ExitDialog", "Leave the game?", new Vector2(620, 320), active: false);
        menu.exit = dialog.Root;
        UiKit.Label(dialog.Body, "ExitText", "Your progress is saved.", Theme.BodySize, Theme.InkSoft).Prefer(560, 60);
        var stay = UiKit.Button(dialog.Buttons, "ExitStayButton", "Stay", menu.no, ButtonStyle.Primary);
        stay.Prefer(220, Theme.ButtonHeight);
        UiKit.Button(dialog.Buttons, "ExitQuitButton", "Quit", menu.yes, ButtonStyle.Danger).Prefer(220, Theme.ButtonHeight);
        dialog.Scope.FirstFocused = stay;
        dialog.Scope.BackPresses(stay);
    }

    /// <summary>
    /// The loading overlay, on a canvas of its own above everything of the menu's: a screen with no controls (so the
    /// focus has nothing to press beneath it), the title and the fill bar.
    /// </summary>
    public static void BuildLoading(GameEngine e, Menus_Script_Handler menu, SceneObject canvas, MenuArt art)
    {
        menu.loadingScreenObject = canvas;
        var scope = MenuParts.Screen(canvas, "LoadingPanel", "", art, active: true).BackDoesNothing();
        var screen = scope.SceneObject;
        UiKit.Label(screen, "LoadingTitle", "RIVAL ROADS", Theme.TitleSize, Theme.Accent, bold: true)
            .Place(UiAnchor.Centre, new Vector2(0, -90), new Vector2(900, 90));
        UiKit.Label(screen, "LoadingText", "Loading...", Theme.HeadingSize, Theme.Ink, bold: true)
            .Place(UiAnchor.Centre, new Vector2(0, 10), new Vector2(600, 56));
        var fill = UiKit.Bar(screen, "LoadingBar", "LoadingFill", Theme.Primary);
        fill.SceneObject.Parent!.Place(UiAnchor.Centre, new Vector2(0, 80), new Vector2(620, 30));
        fill.FillAmount = MainMenuScene.LoadingBarStartFill;
        menu.loadimage = fill;
    }

    public static void OpenExit(Menus_Script_Handler menu) => menu.exit.SetActive(true);

}

/// <summary>Points the settings dialog's first focus at the quality preset in use each time it opens.</summary>
internal sealed class SettingsFocus : Component
{
    public FocusScope Scope = null!;
    public Menus_Script_Handler Menu = null!;

    protected override void OnEnable()
    {
        var marked = Menu.lowButton.GetChild(0).ActiveSelf ? Menu.lowButton
            : Menu.highButton.GetChild(0).ActiveSelf ? Menu.highButton : Menu.mediumButton;
        Scope.FirstFocused = marked.GetComponent<Button>();
    }
}
