using System.Numerics;
using RivalRoads.Game.Level;
using RivalRoads.Game.Settings;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Vehicles;
using static RivalRoads.Platform.Engine.UiAnchor;

namespace RivalRoads.Game.Scenes.Level1;

/// <summary>
/// What the HUD builder made that others hold on to: the two markers of the race strip (the checkpoints move them) and
/// the four stacks the HUD's parts sit in, one per corner of the screen and one at the top centre, so a new readout
/// joins a stack instead of being placed by hand.
/// </summary>
internal sealed record LevelHud(RectTransform PlayerIcon, RectTransform EnemyIcon,
    SceneObject TopLeft, SceneObject TopCentre, SceneObject TopRight, SceneObject BottomRight, HudReflow Reflow);

/// <summary>
/// Lays out the level's HUD from the UI toolkit's rows and columns and binds its buttons to the level controller:
/// timer, health, race progress, countdown, engine button, the three button groups and the vehicle kit's driving
/// controls. The HUD's buttons take no keyboard focus (they have keys of their own), so driving never moves a focus
/// ring. The loading screen, the result screen and the dialogs have builders of their own. Every object the controller
/// switches is named as the controller's field is.
/// </summary>
internal static class Level1Hud
{
    /// <summary>The top of the health bar's stack: clear of the 40-unit strip of the standard banner above it.</summary>
    internal const float HealthTop = 56;
    /// <summary>The win hint's top: under the clock and the rival's panel, where it covers neither.</summary>
    internal const float ToastTop = 190;
    /// <summary>The nitro stack's bottom: above the pedals of the on-screen controls in the bottom-right corner.</summary>
    internal const float NitroBottom = 362;
    private const float Margin = 24;
    private const float Gap = 12;

    private static UiTheme Theme => UiTheme.Current;

    public static LevelHud Build(GameEngine e, Gameplay_Script_Handler c, Texture[] portraits)
    {
        var (hud, schemeButtons) = BuildPrimary(e, c, portraits);
        BuildPilotControls(e, c, schemeButtons);
        return hud;
    }

    private static (LevelHud Hud, SceneObject SchemeButtons) BuildPrimary(GameEngine e, Gameplay_Script_Handler c, Texture[] portraits)
    {
        var canvas = UiKit.Canvas(e, "primary_Canvas", 10);
        c.primary_Canvas = canvas;
        var reflow = new HudReflow();
        reflow.Layout = canvas.AddComponent(new CanvasReflow { Reflow = reflow.Apply });

        // Drawn first, so the speed blur sits behind every control.
        var blur = UiKit.Panel(canvas, "blurImage", Theme.HudSpeedBlur, active: false);
        blur.Shape = ImageShape.Rectangle;
        blur.RaycastTarget = false;
        c.blurImage = blur.SceneObject;

        // Health (both modes) with the rival's panel under it, both below the strip of the standard banner, which
        // stays up in the top-left corner through a level.
        var topLeft = Stack(UiKit.Column(canvas, "HudTopLeft", Gap), LayoutAlign.Start);
        topLeft.Place(TopLeft, V(Margin, HealthTop));
        reflow.HealthSlot = BuildHealth(topLeft, c);
        (reflow.RivalBar, reflow.RivalName) = BuildRivalPanel(topLeft, c, portraits);

        // The clock in career mode, the race strip in race mode: one of the two shows.
        var topCentre = Stack(UiKit.Column(canvas, "HudTopCentre", Gap), LayoutAlign.Center);
        reflow.TopCentre = topCentre;
        BuildTimer(e, c, topCentre);
        var (playerIcon, enemyIcon) = BuildRaceProgress(e, c, topCentre);
        reflow.RaceStripPanel = topCentre.GetChild(topCentre.ChildCount - 1);
        reflow.RaceStrip = reflow.RaceStripPanel.GetComponent<RowLayout>()!;
        canvas.AddComponent(new HudReflowWatch { Reflow = reflow });
        // The standing, the rival's arrow and the stuck hint are built later, in here: drawn under the objectives and
        // the toast like the rest of the HUD.
        reflow.StandingSlot = UiKit.Group(canvas, "RaceStandingSlot");

        // The three groups of in-level buttons, hidden and shown together.
        var topRight = Stack(UiKit.Column(canvas, "HudTopRight", 14), LayoutAlign.End);
        topRight.Place(TopRight, V(-Margin, 22));
        var gp1 = UiKit.Row(topRight, "gp_1", Gap);
        UiKit.Button(gp1, "CameraButton", "CAM", c.ChangeCameraButton, ButtonStyle.Secondary, fontSize: 22).Prefer(84, 68);
        UiKit.Button(gp1, "PauseButton", "II", c.pause_game_play, ButtonStyle.Secondary, fontSize: 30).Prefer(68, 68);
        c.gp_1 = gp1;

        // RESET over CRUISE, or beside it where the canvas is short.
        var gp2 = UiKit.Group(topRight, "gp_2");
        reflow.Gp2 = gp2.AddComponent(new RowOrColumnLayout { Spacing = Gap, CrossAlign = LayoutAlign.End });
        UiKit.Button(gp2, "ResetButton", "RESET", c.ResetCarButton, ButtonStyle.Secondary, fontSize: 22).Prefer(152, 56);
        var cruise = UiKit.Row(gp2, "CruiseRow", 6);
        // The lights of the cruise steps, top down beside the button: one for the first step, two for the second.
        var lights = Stack(UiKit.Column(cruise, "CruiseLights", 6), LayoutAlign.Center);
        lights.GetComponent<ColumnLayout>()!.MainAlign = LayoutAlign.Start;
        lights.Prefer(14, 34);
        c.one = UiKit.Panel(lights, "one", Theme.HudCruiseLight, active: false).Prefer(14, 14).SceneObject;
        c.two = UiKit.Panel(lights, "two", Theme.HudCruiseLight, active: false).Prefer(14, 14).SceneObject;
        // On and off share a place: one of the two shows.
        c.cruse_on = UiKit.Button(cruise, "cruse_on", "CRUISE", c.crusie_buttonON, ButtonStyle.Secondary, fontSize: 22).Prefer(152, 56).SceneObject;
        c.cruse_off = UiKit.Button(cruise, "cruse_off", "CRUISE ON", c.crusie_buttonOFF, ButtonStyle.Good, fontSize: 20, active: false).Prefer(152, 56).SceneObject;
        c.gp_2 = gp2;

        // Exactly one scheme button shows: the one for the scheme that comes next (the level starts on arrows).
        // Each says the scheme in use and the one it switches to, so the words match the controls on screen; on the
        // desktop tilt is the mouse's or the stick's left-right.
        var gp3 = UiKit.Group(canvas, "gp_3");
        var schemes = UiKit.Row(gp3, "SchemeButtons");
        reflow.Schemes = schemes;
        c.arrowButton = SchemeButton(schemes, "arrowButton", "Wheel now \u00b7 switch to arrows", c.ArrowsControlsActive, active: false);
        c.tiltButton = SchemeButton(schemes, "tiltButton", "Arrows now \u00b7 switch to tilt", c.TiltControlsActive, active: true);
        c.steeringButton = SchemeButton(schemes, "steeringButton", "Tilt now \u00b7 switch to wheel", c.SteeringControlsActive, active: false);
        // The speed over the nitro gauge, above the pedals of the on-screen controls.
        var bottomRight = Stack(UiKit.Column(gp3, "HudBottomRight", 8), LayoutAlign.End);
        reflow.SpeedAndNitro = bottomRight;
        BuildSpeedometer(bottomRight, c);
        c.nosfilling = LabelledBar(bottomRight, "NitroGauge", "nosfilling", "NitroLabel", "NOS", Theme.HudNitro, Theme.Ink, 15);
        c.nosfilling.SceneObject.Parent!.Prefer(160, 24);
        Readout(c.nosfilling, "NitroValue");
        c.gp_3 = gp3;

        // The 3, 2, 1 share one place in the middle.
        var countDown = UiKit.Group(canvas, "countDown", active: false).Place(Centre, V(0, -40), V(400, 260));
        foreach (var step in new[] { "3", "2", "1" })
            UiKit.Label(countDown, "Count" + step, step, 190, Theme.HudCountdown, TextAlign.Center, bold: true, active: false).Stretch();
        c.countDown = countDown;

        c.engineButton = UiKit.Button(canvas, "engineButton", "START ENGINE", c.StartEngine, ButtonStyle.Good, fontSize: 34, active: false).SceneObject;
        reflow.EngineButton = c.engineButton;

        // The gap to the best run's ghost at each checkpoint: hidden until the ghost's car shows it, in a place of its
        // own under the clock and the standing.
        c.GhostGap = UiKit.Label(canvas, "GhostGap", "", 40, null, TextAlign.Center, bold: true, active: false);
        reflow.GhostGap = c.GhostGap.SceneObject;

        LevelDialogs.BuildObjective(canvas, c);
        var winHint = canvas.AddComponent<WinHintToast>();
        winHint.Controller = c;
        winHint.Toast = UiKit.Toast(canvas, "HudToast");
        reflow.Toast = winHint.Toast.Box;
        return (new LevelHud(playerIcon, enemyIcon, topLeft, topCentre, topRight, bottomRight, reflow), schemes);
    }

    /// <summary>
    /// The player's health bar, laid out white as the crash rules expect (they turn it red, a continue turns it white
    /// again); a soft sheen in its picture keeps it from looking flat. Its figure sits just right of it rather than on
    /// it, where the white fill and the dark track would each hide one ink. The bar keeps its place while it is off
    /// before the start, so the rival's panel under it never jumps.
    /// </summary>
    private static SceneObject BuildHealth(SceneObject parent, Gameplay_Script_Handler c)
    {
        var slot = UiKit.Group(parent, "HealthSlot").Prefer(300, 28);
        var fill = LabelledBar(slot, "HealthBar", "healthFiller", "HealthLabel", "HEALTH", Theme.HudHealth, Theme.HudBarInk, 16, active: false);
        fill.SceneObject.Parent!.Stretch();
        fill.Sprite = Sheen();
        c.healthFiller = fill;
        var figure = UiKit.Label(fill.SceneObject.Parent!, "HealthValue", "", 19, Theme.Ink, TextAlign.Right, bold: true).Free();
        figure.SceneObject.Rect().Place(Right, V(6, 0), V(64, 26), pivot: Left);
        ShowsFill(figure, fill);
        return slot;
    }

    /// <summary>
    /// The rival's portrait and name; in career mode also the rival's health, as a labelled bar here rather than a slab
    /// over its roof (the panel widens for it).
    /// </summary>
    private static (SceneObject Bar, Text Name) BuildRivalPanel(SceneObject parent, Gameplay_Script_Handler c, Texture[] portraits)
    {
        var frame = UiKit.Panel(parent, "RivalPortraitFrame");
        var row = frame.SceneObject.AddComponent<RowLayout>();
        row.Spacing = 10;
        row.Padding = UiPadding.All(8);
        row.MainAlign = LayoutAlign.Start;
        // Untinted, at the picture's own size (64 units), which the portrait picked at the start keeps.
        var portrait = UiKit.Panel(frame.SceneObject, "RivalPortrait", Color.White).Place(Centre, Vector2.Zero, V(64, 64));
        portrait.CornerRadius = 24f;
        portrait.RaycastTarget = false;
        var select = portrait.SceneObject.AddComponent<OpponentSelect>();
        select.selectedOpponent = portraits;
        select.lastSprite = portrait;

        var info = Stack(UiKit.Column(frame.SceneObject, "RivalInfo", 6), LayoutAlign.Start);
        var rivalName = UiKit.Label(info, "RivalName", "RIVAL", 22, null, TextAlign.Left, bold: true).Prefer(130, 40);
        var rivalFill = LabelledBar(info, "RivalHealthBar", "rivalHealthFill", null, "", Theme.HudRival, Theme.Ink, 15, active: false);
        rivalFill.SceneObject.Parent!.Prefer(204, 24);
        rivalFill.FillAmount = 1f;
        Readout(rivalFill, "RivalHealthValue");
        var rivalBar = frame.SceneObject.AddComponent<RivalHealthBar>();
        rivalBar.Controller = c;
        rivalBar.Fill = rivalFill;
        rivalBar.Bar = rivalFill.SceneObject.Parent!;
        rivalBar.RivalName = rivalName;
        return (rivalBar.Bar, rivalName);
    }

    /// <summary>The speed in big figures and its unit (km/h, or mph as a setting).</summary>
    private static void BuildSpeedometer(SceneObject parent, Gameplay_Script_Handler c)
    {
        var panel = UiKit.Panel(parent, "Speedometer");
        panel.RaycastTarget = false;
        var row = panel.SceneObject.AddComponent<RowLayout>();
        row.Spacing = 0;
        row.Padding = new UiPadding(6, 4, 6, 6);
        row.CrossAlign = LayoutAlign.End;
        var value = UiKit.Label(panel.SceneObject, "SpeedValue", "0", 40, null, TextAlign.Right, bold: true).Prefer(92, 54);
        var unit = UiKit.Label(panel.SceneObject, "SpeedUnit", "km/h", 18, Theme.InkSoft, TextAlign.Left, bold: true).Prefer(56, 30);
        var meter = panel.SceneObject.AddComponent<Speedometer>();
        meter.Controller = c;
        meter.Value = value;
        meter.Unit = unit;
    }

    private static SceneObject SchemeButton(SceneObject row, string name, string text, Action onClick, bool active) =>
        UiKit.Button(row, name, text, onClick, ButtonStyle.Secondary, fontSize: 19, active: active).Prefer(380, 48).SceneObject;

    /// <summary>
    /// A dark frame holding a horizontal fill, with a caption at its left end (when <paramref name="captionName"/> is
    /// given); the frame is a row, so a readout added to it sits at its right end. Returns the fill.
    /// </summary>
    private static Image LabelledBar(SceneObject parent, string frameName, string fillName, string? captionName, string caption,
        Color fill, Color ink, float size, bool active = true)
    {
        var image = UiKit.Bar(parent, frameName, fillName, fill, active);
        image.Free();
        var frame = image.SceneObject.Parent!;
        var row = frame.AddComponent<RowLayout>();
        row.Spacing = 4;
        row.Padding = new UiPadding(8, 0, 8, 0);
        row.MainAlign = LayoutAlign.End;
        if (captionName is not null)
        {
            var text = UiKit.Label(frame, captionName, caption, size, ink, TextAlign.Left, bold: true).Prefer(0, 24).Flex();
            text.Shadow = ink != Theme.HudBarInk;
        }
        return image;
    }

    /// <summary>A bar's fill as a number at its right end, so it reads without its colour.</summary>
    private static Text Readout(Image fill, string name)
    {
        var text = UiKit.Label(fill.SceneObject.Parent!, name, "", 15, Theme.Ink, TextAlign.Right, bold: true).Prefer(70, 22);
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

    /// <summary>The clock (child 0, which counts the allowance down) over the thin bar of the time gone.</summary>
    private static void BuildTimer(GameEngine e, Gameplay_Script_Handler c, SceneObject parent)
    {
        var panel = UiKit.Panel(parent, "timeBar", active: false);
        var column = panel.SceneObject.AddComponent<ColumnLayout>();
        column.Spacing = 3;
        column.Padding = new UiPadding(5, 5, 5, 8);
        var bar = panel.SceneObject;
        var text = UiKit.Label(bar, "TimerText", "", 44, null, TextAlign.Center, bold: true).Prefer(200, 56);
        var timer = text.SceneObject.AddComponent<TimeScript>();
        timer.TimerText = text;
        timer.mm_ss = true;
        var fill = e.CreateObject("timerFiller_sprite", bar);
        fill.AddComponent<RectTransform>();
        fill.Prefer(180, 6);
        var fillImage = fill.AddComponent<Image>();
        fillImage.Color = Theme.HudClock;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillAmount = 0f;
        fillImage.RaycastTarget = false;
        c.timeBar = bar;
        c.timerFiller_sprite = fillImage;
    }

    /// <summary>
    /// The race strip: the rival's bar over the player's, each with its name on the left and its share at the right.
    /// The markers ride on the strip in the checkpoints' coordinates: x from −138 (the start) over the bars' 290 units,
    /// y −11 for the rival's bar and 11 for the player's, about the strip's middle. The bars' fills and the markers are
    /// children of the panel itself, which the level switches on in race mode; each is placed over its track.
    /// </summary>
    private static (RectTransform Player, RectTransform Enemy) BuildRaceProgress(GameEngine e, Gameplay_Script_Handler c, SceneObject parent)
    {
        var panelImage = UiKit.Panel(parent, "RaceProgress", active: false);
        var panel = panelImage.SceneObject;
        var row = panel.AddComponent<RowLayout>();
        row.Spacing = 8;
        row.Padding = new UiPadding(12, 14, 12, 14);

        var names = UiKit.Column(panel, "TrackLabels", 0);
        UiKit.Label(names, "RivalTrackLabel", "RIVAL", 21, null, TextAlign.Left, bold: true).Prefer(72, 22);
        UiKit.Label(names, "PlayerTrackLabel", "YOU", 21, null, TextAlign.Left, bold: true).Prefer(72, 22);
        // Two tracks of 10 units, 12 apart: their middles 11 above and below the strip's.
        var strip = UiKit.Column(panel, "TrackStrip", 12);
        var rivalTrack = Track(e, "RivalTrack", strip);
        var playerTrack = Track(e, "PlayerTrack", strip);
        var shares = UiKit.Column(panel, "TrackShares", 0);

        c.enemy_DistanceFiller = Fill(e, "enemy_DistanceFiller", panel, rivalTrack, Theme.HudRival);
        c.player_DistanceFiller = Fill(e, "player_DistanceFiller", panel, playerTrack, Theme.HudPlayer);
        var enemy = Marker(e, "enemyicon", panel, strip, -11, Theme.HudRivalMarker);
        var player = Marker(e, "playericon", panel, strip, 11, Theme.HudPlayerMarker);
        ShowsFill(UiKit.Label(shares, "RivalProgressValue", "", 17, null, TextAlign.Right, bold: true).Prefer(60, 22), c.enemy_DistanceFiller);
        ShowsFill(UiKit.Label(shares, "PlayerProgressValue", "", 17, null, TextAlign.Right, bold: true).Prefer(60, 22), c.player_DistanceFiller);
        return (player, enemy);

        static SceneObject Track(GameEngine e, string name, SceneObject strip)
        {
            var o = e.CreateObject(name, strip);
            o.AddComponent<RectTransform>();
            o.Prefer(DistanceCalculate.StripLength, 10);
            var image = o.AddComponent<Image>();
            image.Color = UiTheme.Current.HudTrack;
            image.RaycastTarget = false;
            return o;
        }

        static Image Fill(GameEngine e, string name, SceneObject panel, SceneObject track, Color color)
        {
            var o = e.CreateObject(name, panel);
            o.AddComponent<RectTransform>().Stretch();
            o.Over(track);
            var image = o.AddComponent<Image>();
            image.Color = color;
            image.FillMethod = FillMethod.Horizontal;
            image.FillAmount = 0f;
            image.RaycastTarget = false;
            return image;
        }

        static RectTransform Marker(GameEngine e, string name, SceneObject panel, SceneObject strip, float y, Color color)
        {
            var o = e.CreateObject(name, panel);
            // The checkpoints' origin: 138 units in from the strip's left end, on its middle line.
            var origin = new Vector2(-DistanceCalculate.StripStart / DistanceCalculate.StripLength, 0.5f);
            var rt = o.AddComponent<RectTransform>().Place(origin, V(DistanceCalculate.StripStart, y), V(20, 20), pivot: Centre);
            o.Over(strip);
            var image = o.AddComponent<Image>();
            image.Shape = ImageShape.Circle;
            image.Color = color;
            image.OutlineColor = UiTheme.Current.Ink;
            image.RaycastTarget = false;
            return rt;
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

    /// <summary>A column or row of the HUD whose parts line up on <paramref name="cross"/> (the side of the screen it sits on).</summary>
    private static SceneObject Stack(SceneObject container, LayoutAlign cross)
    {
        var layout = container.GetComponent<LayoutGroup>()!;
        layout.CrossAlign = cross;
        return container;
    }

    private static Vector2 V(float x, float y) => new(x, y);
}
