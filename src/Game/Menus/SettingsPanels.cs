using System.Numerics;
using RivalRoads.Game.Audio;
using RivalRoads.Game.Settings;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Menus;

/// <summary>
/// The desktop player's settings as builders: <see cref="BuildDisplay"/> (fullscreen, window size, frame cap, vsync,
/// pausing without the focus) and <see cref="BuildPlay"/> (on-screen controls, speed unit, reduced motion, camera
/// shake, gamepad rumble) each return a column that a settings dialog can embed; <see cref="BuildDialog"/> puts both
/// side by side in a dialog of their own. Every control writes its preference key at once; the desktop applies the
/// display ones live, the level reads the others every frame. The controls follow their keys too, so fullscreen
/// switched by F11 shows here.
/// </summary>
public static class SettingsPanels
{
    public const string DialogName = "PlayerSettingsDialog";
    private static UiTheme Theme => UiTheme.Current;

    /// <param name="quality">Also the graphics preset (low, medium, high), where no other control offers it (the level's pause).</param>
    public static SceneObject BuildDisplay(SceneObject parent, bool quality = false)
    {
        // With the preset too, the rows stand closer, so the pause's dialog holds all of them at 100 %.
        var column = UiKit.Column(parent, "DisplaySettings", quality ? 4 : 10);
        ColumnWidth(column);
        var rowHeight = quality ? 46f : RowHeight;
        var sync = column.AddComponent<SettingsSync>();
        Heading(column, "DisplayHeading", "Display");
        if (quality)
        {
            var engine = column.Engine;
            Choice(column, sync, rowHeight, "QualityPreset", "Graphics", ["Low", "Medium", "High"],
                p => QualityPreset.Stored(p) - QualityPreset.Low, (_, i) => QualityPreset.Apply(engine, QualityPreset.Low + i));
        }
        Toggle(column, sync, "FullscreenToggle", "Fullscreen (F11)", PlayerSettings.FullscreenKey, false, rowHeight);
        var sizes = PlayerSettings.WindowSizes.Select(s => ($"{s.Width}×{s.Height}", s)).ToArray();
        Choice(column, sync, rowHeight, "WindowSize", "Window", sizes.Select(s => s.Item1).ToArray(), p =>
        {
            // Until the player picks or drags a size none is stored: the window then shows the one it has.
            var ui = column.Engine.Ui;
            var now = PlayerSettings.WindowSize(p, Log(column))
                ?? (PlayerSettings.Fullscreen(p, Log(column)) ? null : ((int)ui.ScreenWidth, (int)ui.ScreenHeight));
            return Array.FindIndex(sizes, s => now == s.s);
        }, (p, i) =>
        {
            PlayerSettings.Set(p, PlayerSettings.FullscreenKey, false);
            p.SetInt(PlayerSettings.WindowWidthKey, sizes[i].s.Width);
            p.SetInt(PlayerSettings.WindowHeightKey, sizes[i].s.Height);
        });
        var caps = PlayerSettings.FpsCaps;
        Choice(column, sync, rowHeight, "FpsCap", "Frame cap", caps.Select(c => c == 0 ? "Off" : c.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray(),
            p => Array.IndexOf(caps, PlayerSettings.FpsCap(p, Log(column)) ?? PlayerSettings.DefaultFpsCap),
            (p, i) => p.SetInt(PlayerSettings.FpsCapKey, caps[i]));
        var scales = PlayerSettings.RenderScales;
        Choice(column, sync, rowHeight, "RenderScale", "3D detail", scales.Select(s => s == PlayerSettings.AutoRenderScale ? "Auto" : $"{s}%").ToArray(),
            p => Array.IndexOf(scales, PlayerSettings.RenderScale(p, Log(column))), (p, i) => p.SetInt(PlayerSettings.RenderScaleKey, scales[i]));
        var uiScales = PlayerSettings.UiScales;
        Choice(column, sync, rowHeight, "UiScale", "UI scale", uiScales.Select(s => $"{s}%").ToArray(),
            p => Array.IndexOf(uiScales, PlayerSettings.UiScale(p, Log(column))), (p, i) => p.SetInt(PlayerSettings.UiScaleKey, uiScales[i]));
        Toggle(column, sync, "VsyncToggle", "Vertical sync", PlayerSettings.VsyncKey, false, rowHeight);
        Toggle(column, sync, "FocusPauseToggle", "Pause when the window loses focus", PlayerSettings.PauseOnFocusLossKey, true, rowHeight);
        return column;
    }

    public static SceneObject BuildPlay(SceneObject parent)
    {
        var column = UiKit.Column(parent, "PlaySettings", 10);
        ColumnWidth(column);
        var sync = column.AddComponent<SettingsSync>();
        Heading(column, "PlayHeading", "Play and accessibility");
        Choice(column, sync, RowHeight, "TouchControls", "On-screen controls", ["Auto", "Always", "Never"],
            p => (int)PlayerSettings.TouchControls(p, Log(column)), (p, i) => p.SetInt(PlayerSettings.TouchControlsKey, i));
        Choice(column, sync, RowHeight, "SpeedUnit", "Speed in", ["km/h", "mph"],
            p => PlayerSettings.SpeedInMph(p, Log(column)) ? 1 : 0, (p, i) => PlayerSettings.Set(p, PlayerSettings.SpeedInMphKey, i == 1));
        Toggle(column, sync, "ReducedMotionToggle", "Reduced motion", PlayerSettings.ReducedMotionKey, false);
        Toggle(column, sync, "CameraShakeToggle", "Camera shake on crashes and results", PlayerSettings.CameraShakeKey, true);
        Toggle(column, sync, "RumbleToggle", "Gamepad rumble", PlayerSettings.RumbleKey, true);
        Toggle(column, sync, "GhostToggle", "Race the ghost of your best run", PlayerSettings.GhostKey, true);
        return column;
    }

    /// <summary>
    /// Both columns in a dialog, closed; switch the returned root on to open it ("Done", Esc or the gamepad's B closes
    /// it). With <paramref name="sound"/>, the three volumes come first, in a row above them, and the graphics preset
    /// heads the display column (the level's pause has no other place for them; the menu's own settings dialog holds
    /// them already).
    /// </summary>
    public static SceneObject BuildDialog(SceneObject parent, bool sound = false)
    {
        // The menu's own settings dialog is "Settings"; this one, opened from it, holds the display and play settings.
        // From the level's pause it is the only settings there are.
        var d = UiKit.Dialog(parent, DialogName, sound ? "SETTINGS" : "DISPLAY AND PLAY", new Vector2(1200, sound ? 705 : 640), active: false);
        // Too little room for all of it (a large UI scale in a small window): the volumes and the two columns stack,
        // and the body scrolls between the title and DONE.
        var scroll = UiKit.ScrollView(d.Body, "SettingsScroll", Theme.Spacing);
        var content = scroll.Content!;
        if (sound) BuildSound(content);
        var row = UiKit.Row(content, "SettingsColumns", 32);
        row.GetComponent<RowLayout>()!.StackBelowWidth = StackColumnsBelow;
        BuildDisplay(row, quality: sound);
        BuildPlay(row);
        var done = UiKit.Button(d.Buttons, "SettingsDoneButton", "DONE", () => d.Root.SetActive(false)).Prefer(220, Theme.ButtonHeight);
        d.Scope.BackPresses(done);
        // It opens on its first control (the overall volume in the pause, fullscreen in the menu), scrolled to the top.
        d.Scope.FirstFocused = content.GetComponentInChildren<Selectable>(includeInactive: true) is { } first ? first : done;
        return d.Root;
    }

    /// <summary>
    /// The effects volume: everything but the music (engines, tyres, crashes, beeps, jingles), on top of the overall
    /// volume. Applied as it moves and saved.
    /// </summary>
    public static Slider BuildEffectsVolume(SceneObject parent)
    {
        var engine = parent.Engine;
        var effects = UiKit.SliderRow(parent, EffectsSliderName, "Effects", 0f, 1f, engine.Audio.EffectsVolume,
            v => SoundManager_Script.ApplyEffectsVolume(engine, v));
        effects.Row.Prefer(720, 52);
        return effects.Bar;
    }

    public const string EffectsSliderName = "EffectsSlider";

    /// <summary>
    /// The overall, music and effects volumes side by side, each applied as it moves and saved under the same keys as
    /// the menu's sliders, and each following its key, so a change made elsewhere shows here.
    /// </summary>
    public static SceneObject BuildSound(SceneObject parent)
    {
        var engine = parent.Engine;
        var row = UiKit.Row(parent, "SoundSettings", 28);
        var layout = row.GetComponent<RowLayout>()!;
        layout.StackBelowWidth = StackColumnsBelow;
        // Stacked over the two columns, the volumes are as wide as they are.
        layout.StackedWidth = ColumnWide;
        var sync = row.AddComponent<SettingsSync>();
        Compact(row, sync, UiKit.SliderRow(row, "OverallVolume", "Overall", 0f, 1f, SoundManager_Script.SavedMasterVolume(engine),
            v => SoundManager_Script.ApplyMasterVolume(engine, v)), () => SoundManager_Script.SavedMasterVolume(engine));
        Compact(row, sync, UiKit.SliderRow(row, "MusicVolume", "Music", 0f, 1f, SoundManager_Script.SavedMusicVolume(engine),
            v => SoundManager_Script.ApplyMusicVolume(engine, v)), () => SoundManager_Script.SavedMusicVolume(engine));
        Compact(row, sync, UiKit.SliderRow(row, EffectsSliderName, "Effects", 0f, 1f, engine.Audio.EffectsVolume,
            v => SoundManager_Script.ApplyEffectsVolume(engine, v)), () => engine.Audio.EffectsVolume);
        return row;
    }

    private static void Compact(SceneObject row, SettingsSync sync, LabelledSlider s, Func<float> current)
    {
        s.Row.Prefer(360, 52);
        s.Row.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        s.Caption.SceneObject.Prefer(95, 44);
        s.Bar.SceneObject.Prefer(140, 22);
        s.Value.SceneObject.Prefer(90, 44);
        sync.Refreshers.Add(() =>
        {
            var now = current();
            if (MathF.Abs(s.Bar.Value - now) < 1e-4f) return;
            s.Bar.SetValueWithoutNotify(now);
            s.Value.Value = $"{MathF.Round(s.Bar.Value * 100f)}%";
        });
    }

    private static Log Log(SceneObject o) => o.Engine.Log;

    /// <summary>Narrower than this, the volumes and the two columns stand one under another.</summary>
    private const float StackColumnsBelow = 1000f;
    /// <summary>Narrower than this, a choice's caption stands over its buttons.</summary>
    private const float StackChoiceBelow = 520f;
    private const float ColumnWide = 560f;
    private const float RowHeight = 48f;

    /// <summary>A column is as wide as its rows and as tall as they ask for (more when they stack).</summary>
    private static void ColumnWidth(SceneObject column)
    {
        var le = column.GetComponent<LayoutElement>() ?? column.AddComponent<LayoutElement>();
        le.PreferredWidth = ColumnWide;
    }

    private static void Heading(SceneObject column, string name, string text) =>
        UiKit.Label(column, name, text, Theme.BodySize, Theme.Accent, TextAlign.Left, bold: true).Prefer(ColumnWide, 36);

    private static void Toggle(SceneObject column, SettingsSync sync, string name, string label, string key, bool fallback, float height = RowHeight)
    {
        var prefs = column.Engine.Prefs;
        bool Read() => prefs.GetInt(key, fallback ? 1 : 0) == 1;
        var toggle = UiKit.Toggle(column, name, label, Read(), on => PlayerSettings.Set(prefs, key, on));
        toggle.SceneObject.Parent!.Prefer(ColumnWide, height);
        sync.Refreshers.Add(() => { if (toggle.IsOn != Read()) toggle.SetIsOnWithoutNotify(Read()); });
    }

    /// <summary>
    /// A caption and a row of choices; the chosen one is lit. <paramref name="current"/> may be −1 (none of them). In a
    /// narrow column the caption stands over the choices.
    /// </summary>
    private static void Choice(SceneObject column, SettingsSync sync, float height, string name, string label, string[] options,
        Func<Preferences, int> current, Action<Preferences, int> choose)
    {
        var prefs = column.Engine.Prefs;
        var row = UiKit.Row(column, name + "Row", 8);
        var layout = row.GetComponent<RowLayout>()!;
        layout.MainAlign = LayoutAlign.Start;
        layout.StackBelowWidth = StackChoiceBelow;
        (row.GetComponent<LayoutElement>() ?? row.AddComponent<LayoutElement>()).PreferredWidth = ColumnWide;
        UiKit.Label(row, name + "Caption", label, Theme.SmallSize + 2, null, TextAlign.Left).Prefer(170, height - 4);
        var choices = UiKit.Row(row, name + "Choices", 8);
        choices.GetComponent<RowLayout>()!.MainAlign = LayoutAlign.Start;
        choices.Prefer(ColumnWide - 178f, height);
        var buttons = new Button[options.Length];
        var width = MathF.Min(140f, (ColumnWide - 178f) / options.Length - 8f);
        for (var i = 0; i < options.Length; i++)
        {
            var index = i;
            var font = options[i].Length > 6 ? Theme.SmallSize - 4 : Theme.SmallSize;
            buttons[i] = UiKit.Button(choices, $"{name}{i}", options[i], () => choose(prefs, index), ButtonStyle.Secondary, fontSize: font);
            buttons[i].Prefer(width, height - 4);
        }
        var shown = -2;
        sync.Refreshers.Add(() =>
        {
            var now = current(prefs);
            if (now == shown) return;
            shown = now;
            for (var i = 0; i < buttons.Length; i++)
            {
                var style = i == now ? ButtonStyle.Primary : ButtonStyle.Secondary;
                buttons[i].SceneObject.GetComponent<Image>()!.Color = Theme.Fill(style);
                buttons[i].SceneObject.GetChild(0).GetComponent<Text>()!.Color = Theme.InkOn(style);
            }
        });
    }
}

/// <summary>Keeps a settings column's controls showing what the preference store holds now.</summary>
public sealed class SettingsSync : Component
{
    public readonly List<Action> Refreshers = new();

    protected override void OnEnable() => Refresh();
    protected override void Update() => Refresh();

    private void Refresh()
    {
        foreach (var r in Refreshers) r();
    }
}
