using System.Numerics;
using RivalRoads.Game.Level;
using RivalRoads.Game.Settings;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Vehicles;
using RivalRoads.Platform.Widgets;
using static RivalRoads.Platform.Engine.UiAnchor;

namespace RivalRoads.Game.Scenes.Level1;

/// <summary>
/// Lays out the level's HUD and binds its buttons to the level controller: timer, health, race progress, countdown,
/// engine button, the three button groups and the vehicle kit's driving controls. The HUD's buttons take no keyboard
/// focus (they have keys of their own), so driving never moves a focus ring. The loading screen, the result screen and
/// the dialogs have builders of their own. Every object the controller switches is named as the controller's field is.
/// </summary>
internal static class Level1Hud
{
    /// <summary>The health bar's top: clear of the 40-unit strip of the standard banner above it.</summary>
    internal const float HealthTop = 56;
    /// <summary>The top of the rival's panel, under the health bar.</summary>
    internal const float RivalFrameTop = HealthTop + 38;

    public static void Build(GameEngine e, Gameplay_Script_Handler c, Texture[] portraits)
    {
        var schemeButtons = BuildPrimary(e, c, portraits);
        BuildPilotControls(e, c, schemeButtons);
    }

    private static SceneObject BuildPrimary(GameEngine e, Gameplay_Script_Handler c, Texture[] portraits)
    {
        var canvas = UiKit.Canvas(e, "primary_Canvas", 10);
        c.primary_Canvas = canvas;

        // Drawn first, so the speed blur sits behind every control.
        var blur = FullScreen(UiKit.Panel(canvas, "blurImage", new Color(0.75f, 0.88f, 1f, 0.16f), active: false));
        blur.RaycastTarget = false;
        c.blurImage = blur.SceneObject;

        // Health (both modes) with the rival's portrait under it, both below the strip of the standard banner, which
        // stays up in the top-left corner through a level.
        // The bar is laid out white, as the crash rules expect (they turn it red, a continue turns it white again);
        // a soft sheen in its picture keeps it from looking flat.
        c.healthFiller = PlacedBar(UiKit.Bar(canvas, "HealthBar", "healthFiller", Color.White, active: false), TopLeft, V(24, HealthTop), V(300, 28));
        c.healthFiller.Sprite = Sheen();
        UiKit.Label(c.healthFiller.SceneObject.Parent!, "HealthLabel", "HEALTH", 16, new Color(0.12f, 0.12f, 0.16f), TextAlign.Left, bold: true).Place(Left, V(8, 0), V(120, 24)).Shadow = false;
        // Beside the bar rather than on it: the white fill and the dark track would each hide one ink.
        Readout(c.healthFiller, "HealthValue", Color.White, shadow: true).Place(Right, V(70, 0), V(64, 26)).FontSize = 19;
        var portraitFrame = UiKit.Panel(canvas, "RivalPortraitFrame").Place(TopLeft, V(24, RivalFrameTop), V(220, 80));
        var portrait = UiKit.Panel(portraitFrame.SceneObject, "RivalPortrait", Color.White).Place(Left, V(8, 0), V(64, 64));
        portrait.CornerRadius = 24f;
        portrait.RaycastTarget = false;
        var select = portrait.SceneObject.AddComponent<OpponentSelect>();
        select.selectedOpponent = portraits;
        select.lastSprite = portrait;
        var rivalName = UiKit.Label(portraitFrame.SceneObject, "RivalName", "RIVAL", 22, null, TextAlign.Left, bold: true).Place(Left, V(82, 0), V(130, 40));
        // The rival's health, in career mode: a labelled bar here rather than a slab over its roof.
        var rivalFill = PlacedBar(UiKit.Bar(portraitFrame.SceneObject, "RivalHealthBar", "rivalHealthFill", new Color(0.95f, 0.3f, 0.25f), active: false), Left, V(82, 16), V(204, 24));
        rivalFill.FillAmount = 1f;
        Readout(rivalFill, "RivalHealthValue", Color.White, shadow: true);
        var rivalBar = portraitFrame.SceneObject.AddComponent<RivalHealthBar>();
        rivalBar.Controller = c;
        rivalBar.Fill = rivalFill;
        rivalBar.Bar = rivalFill.SceneObject.Parent!;
        rivalBar.Frame = portraitFrame.SceneObject;
        rivalBar.RivalName = rivalName;

        BuildTimer(e, c, canvas);
        BuildRaceProgress(e, c, canvas);

        // The three groups of in-level buttons, hidden and shown together.
        var gp1 = UiKit.Group(canvas, "gp_1");
        UiKit.Button(gp1, "PauseButton", "II", c.pause_game_play, ButtonStyle.Secondary, fontSize: 30).Place(TopRight, V(-24, 22), V(68, 68));
        UiKit.Button(gp1, "CameraButton", "CAM", c.ChangeCameraButton, ButtonStyle.Secondary, fontSize: 22).Place(TopRight, V(-104, 22), V(84, 68));
        c.gp_1 = gp1;

        var gp2 = UiKit.Group(canvas, "gp_2");
        UiKit.Button(gp2, "ResetButton", "RESET", c.ResetCarButton, ButtonStyle.Secondary, fontSize: 22).Place(TopRight, V(-24, 104), V(152, 56));
        c.cruse_on = UiKit.Button(gp2, "cruse_on", "CRUISE", c.crusie_buttonON, ButtonStyle.Secondary, fontSize: 22).Place(TopRight, V(-24, 172), V(152, 56)).SceneObject;
        c.cruse_off = UiKit.Button(gp2, "cruse_off", "CRUISE OFF", c.crusie_buttonOFF, ButtonStyle.Good, fontSize: 20, active: false).Place(TopRight, V(-24, 172), V(152, 56)).SceneObject;
        c.one = UiKit.Panel(gp2, "one", new Color(0.3f, 1f, 0.4f), active: false).Place(TopRight, V(-182, 184), V(14, 14)).SceneObject;
        c.two = UiKit.Panel(gp2, "two", new Color(0.3f, 1f, 0.4f), active: false).Place(TopRight, V(-182, 204), V(14, 14)).SceneObject;
        c.gp_2 = gp2;

        // Exactly one scheme button shows: the one for the scheme that comes next (the level starts on arrows).
        // Each names, in words, the scheme it switches to; on the desktop tilt is the mouse's or the stick's left-right.
        var gp3 = UiKit.Group(canvas, "gp_3");
        var schemes = UiKit.Group(gp3, "SchemeButtons");
        c.arrowButton = UiKit.Button(schemes, "arrowButton", "Controls: arrows", c.ArrowsControlsActive, ButtonStyle.Secondary, fontSize: 19, active: false).Place(Bottom, V(0, -20), V(380, 48)).SceneObject;
        c.tiltButton = UiKit.Button(schemes, "tiltButton", "Controls: tilt (mouse or stick left-right)", c.TiltControlsActive, ButtonStyle.Secondary, fontSize: 19).Place(Bottom, V(0, -20), V(380, 48)).SceneObject;
        c.steeringButton = UiKit.Button(schemes, "steeringButton", "Controls: steering wheel", c.SteeringControlsActive, ButtonStyle.Secondary, fontSize: 19, active: false).Place(Bottom, V(0, -20), V(380, 48)).SceneObject;
        c.nosfilling = PlacedBar(UiKit.Bar(gp3, "NitroGauge", "nosfilling", new Color(0.3f, 0.6f, 1f)), BottomRight, V(-30, -362), V(160, 24));
        UiKit.Label(c.nosfilling.SceneObject.Parent!, "NitroLabel", "NOS", 15, Color.White, TextAlign.Left, bold: true).Place(Left, V(8, 0), V(60, 22));
        Readout(c.nosfilling, "NitroValue", Color.White, shadow: true);
        BuildSpeedometer(gp3, c);
        c.gp_3 = gp3;

        var countDown = UiKit.Group(canvas, "countDown", active: false).Place(Centre, V(0, -40), V(400, 260));
        foreach (var step in new[] { "3", "2", "1" })
            UiKit.Label(countDown, "Count" + step, step, 190, new Color(1f, 0.85f, 0.25f), TextAlign.Center, bold: true, active: false).Place(Centre, V(0, 0), V(400, 260));
        c.countDown = countDown;

        c.engineButton = UiKit.Button(canvas, "engineButton", "START ENGINE", c.StartEngine, ButtonStyle.Good, fontSize: 34, active: false).Place(Bottom, V(0, -120), V(340, 96)).SceneObject;

        LevelDialogs.BuildObjective(canvas, c);
        var winHint = canvas.AddComponent<WinHintToast>();
        winHint.Controller = c;
        winHint.Toast = UiKit.Toast(canvas, "HudToast");
        // Under the clock and the rival's panel: at the top centre a toast this wide would cover the rival's health.
        winHint.Toast.Box?.GetComponent<RectTransform>()?.Place(Top, V(0, RivalFrameTop + 96), V(760, 72));
        return schemes;
    }

    /// <summary>Above the nitro gauge: the speed in big figures and its unit (km/h, or mph as a setting).</summary>
    private static void BuildSpeedometer(SceneObject parent, Gameplay_Script_Handler c)
    {
        var panel = UiKit.Panel(parent, "Speedometer").Place(BottomRight, V(-30, -394), V(160, 64));
        panel.RaycastTarget = false;
        var value = UiKit.Label(panel.SceneObject, "SpeedValue", "0", 40, null, TextAlign.Right, bold: true).Place(Left, V(6, 0), V(92, 56));
        var unit = UiKit.Label(panel.SceneObject, "SpeedUnit", "km/h", 18, UiTheme.Current.InkSoft, TextAlign.Left, bold: true).Place(Right, V(-6, 6), V(56, 30));
        var meter = panel.SceneObject.AddComponent<Speedometer>();
        meter.Controller = c;
        meter.Value = value;
        meter.Unit = unit;
    }

    /// <summary>A bar's fill as a number at its right end, so it reads without its colour.</summary>
    private static Text Readout(Image fill, string name, Color ink, bool shadow)
    {
        var text = UiKit.Label(fill.SceneObject.Parent!, name, "", 15, ink, TextAlign.Right, bold: true).Place(Right, V(-8, 0), V(70, 22));
        text.Shadow = shadow;
        return ShowsFill(text, fill);
    }

    /// <summary>A 1×16 picture from white at the top to a light grey at the bottom.</summary>
    private static Texture Sheen()
    {
        const int height = 16;
        var pixels = new byte[height * 4];
        for (var y = 0; y < height; y++)
        {
            var v = (byte)(255 - y * 5);
            pixels[y * 4] = v;
            pixels[y * 4 + 1] = v;
            pixels[y * 4 + 2] = v;
            pixels[y * 4 + 3] = 255;
        }
        return new Texture("Bar sheen", 1, height, pixels) { Repeat = false };
    }

    private static void BuildTimer(GameEngine e, Gameplay_Script_Handler c, SceneObject canvas)
    {
        var bar = UiKit.Panel(canvas, "timeBar", active: false).Place(Top, V(0, 18), V(210, 78)).SceneObject;
        var text = UiKit.Label(bar, "TimerText", "", 44, null, TextAlign.Center, bold: true).Place(Centre, V(0, -6), V(200, 56));
        var timer = text.SceneObject.AddComponent<TimeScript>();
        timer.TimerText = text;
        timer.mm_ss = true;
        var fill = e.CreateObject("timerFiller_sprite", bar);
        fill.AddComponent<RectTransform>().Place(Bottom, V(0, -8), V(180, 6));
        var fillImage = fill.AddComponent<Image>();
        fillImage.Color = new Color(1f, 0.75f, 0.2f);
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillAmount = 0f;
        fillImage.RaycastTarget = false;
        c.timeBar = bar;
        c.timerFiller_sprite = fillImage;
    }

    /// <summary>
    /// The race strip: both bars 290 units long, centred 7 units right of the panel's centre, so a marker at
    /// −138 + fraction × 290 sits on its bar's filled end. The rival rides above (y −11), the player below (y 11).
    /// </summary>
    private static void BuildRaceProgress(GameEngine e, Gameplay_Script_Handler c, SceneObject canvas)
    {
        // Labels big enough to read at a glance, and each bar's share as a number at its end. A little right of the
        // centre, so the health figure beside the health bar stays clear of it.
        var panel = UiKit.Panel(canvas, "RaceProgress", active: false).Place(Top, V(24, 14), V(500, 86)).SceneObject;
        UiKit.Label(panel, "RivalTrackLabel", "RIVAL", 21, null, TextAlign.Left, bold: true).Place(Left, V(12, -17), V(86, 30));
        UiKit.Label(panel, "PlayerTrackLabel", "YOU", 21, null, TextAlign.Left, bold: true).Place(Left, V(12, 17), V(86, 30));
        Track(e, "RivalTrack", panel, -17);
        Track(e, "PlayerTrack", panel, 17);
        c.enemy_DistanceFiller = Fill(e, "enemy_DistanceFiller", panel, -17, new Color(0.95f, 0.3f, 0.25f));
        c.player_DistanceFiller = Fill(e, "player_DistanceFiller", panel, 17, new Color(0.3f, 0.75f, 1f));
        Marker(e, "enemyicon", panel, -17, new Color(1f, 0.45f, 0.35f));
        Marker(e, "playericon", panel, 17, new Color(0.55f, 0.85f, 1f));
        ProgressReadout(panel, "RivalProgressValue", c.enemy_DistanceFiller, -17);
        ProgressReadout(panel, "PlayerProgressValue", c.player_DistanceFiller, 17);

        static void ProgressReadout(SceneObject parent, string name, Image fill, float y)
        {
            ShowsFill(UiKit.Label(parent, name, "", 17, null, TextAlign.Right, bold: true).Place(Right, V(-8, y), V(60, 26)), fill);
        }

        static void Track(GameEngine e, string name, SceneObject parent, float y)
        {
            var o = e.CreateObject(name, parent);
            o.AddComponent<RectTransform>().Place(Centre, V(7, y), V(290, 10));
            var image = o.AddComponent<Image>();
            image.Color = new Color(0.2f, 0.2f, 0.24f, 0.95f);
            image.RaycastTarget = false;
        }

        static Image Fill(GameEngine e, string name, SceneObject parent, float y, Color color)
        {
            var o = e.CreateObject(name, parent);
            o.AddComponent<RectTransform>().Place(Centre, V(7, y), V(290, 10));
            var image = o.AddComponent<Image>();
            image.Color = color;
            image.FillMethod = FillMethod.Horizontal;
            image.FillAmount = 0f;
            image.RaycastTarget = false;
            return image;
        }

        static void Marker(GameEngine e, string name, SceneObject parent, float y, Color color)
        {
            var o = e.CreateObject(name, parent);
            o.AddComponent<RectTransform>().Place(Centre, V(-138, y), V(20, 20));
            var image = o.AddComponent<Image>();
            image.Shape = ImageShape.Circle;
            image.Color = color;
            image.OutlineColor = Color.White;
            image.RaycastTarget = false;
        }
    }

    private static void BuildPilotControls(GameEngine e, Gameplay_Script_Handler c, SceneObject schemeButtons)
    {
        var buttons = PilotMobileButtons.Create(e);
        buttons.Bindings = ControlBindings.For(e);
        c.PilotCanvas = buttons.SceneObject;
        c.pilotControls = buttons.Controls!;
        c.pilotControls.SetActive(false);
        c.slowMoButton = buttons.BoostButton?.SceneObject ?? c.pilotControls;
        var visibility = buttons.SceneObject.AddComponent<TouchControlsVisibility>();
        visibility.PilotCanvas = buttons.SceneObject.GetComponent<Canvas>()!;
        visibility.SchemeButtons = schemeButtons;
        visibility.Bindings = buttons.Bindings;
    }

    /// <summary>Keeps <paramref name="text"/> showing <paramref name="fill"/>'s share as a percentage.</summary>
    private static Text ShowsFill(Text text, Image fill)
    {
        var readout = text.SceneObject.AddComponent<BarReadout>();
        readout.Fill = fill;
        readout.Text = text;
        return text;
    }

    /// <summary>A bar's fill, with its frame placed on the HUD.</summary>
    private static Image PlacedBar(Image fill, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        fill.SceneObject.Parent!.Place(anchor, offset, size);
        return fill;
    }

    /// <summary>A flat veil over the whole canvas.</summary>
    private static Image FullScreen(Image image)
    {
        image.Shape = ImageShape.Rectangle;
        return image;
    }

    private static Vector2 V(float x, float y) => new(x, y);
}
