using RivalRoads.Tests.Engine;
using RivalRoads.Tests.Level;
using RivalRoads.Game.Scenes.Level1;
using RivalRoads.Game.Settings;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Physics;
using RivalRoads.Platform.Vehicles;
using Xunit;

namespace RivalRoads.Tests.LevelEnd;

public class HudTests
{
    private static bool ControlsInView(EndRun run) =>
        run.Gsh.PilotCanvas.GetComponent<Canvas>()!.IsActiveAndEnabled && run.Host.IsActive("SchemeButtons");

    [Fact]
    public void Auto_TheOnScreenControls_ComeWithTheMouseLow_AndGoAfterAFewSecondsOfKeyboardDriving()
    {
        using var run = EndRun.Career();
        run.Driving();
        Assert.False(ControlsInView(run)); // a desktop player starts on the keys
        Assert.True(run.Active(run.Gsh.pilotControls)); // the level's own switch still says they may show

        // The mouse over the upper part (the HUD's buttons) does not bring them.
        run.Host.Input.Pointer = new System.Numerics.Vector2(600, 60);
        run.Step();
        run.Host.Input.Pointer = new System.Numerics.Vector2(700, 80);
        run.Step();
        Assert.False(ControlsInView(run));

        run.MoveMouseLow();
        Assert.True(ControlsInView(run));
        Assert.True(run.Host.CanPress("tiltButton"));

        run.Host.Input.Hold(Key.W);
        run.Run(TouchControlsVisibility.HideAfter - 0.5);
        Assert.True(ControlsInView(run));
        run.Run(1);
        Assert.False(ControlsInView(run));
        // Hidden, the keys still drive.
        Assert.Equal(1f, run.PlayerCar.Throttle);
    }

    [Theory]
    [InlineData(TouchControlsMode.Always, true)]
    [InlineData(TouchControlsMode.Never, false)]
    public void AlwaysOrNever_SettlesIt_WhateverThePlayerUses(TouchControlsMode mode, bool shown)
    {
        using var run = EndRun.Career(prefs: p => p.SetInt(PlayerSettings.TouchControlsKey, (int)mode));
        run.Driving();
        run.MoveMouseLow();
        Assert.Equal(shown, ControlsInView(run));
        run.Host.Input.Hold(Key.W);
        run.Run(TouchControlsVisibility.HideAfter + 1);
        Assert.Equal(shown, ControlsInView(run));
        // The level hiding its buttons (a pause) hides them in every mode.
        run.Gsh.PilotControlsDeActive();
        run.Step();
        Assert.False(run.Host.IsActive("PilotControls"));
    }

    [Theory]
    [InlineData(0, "km/h", 3.6f)]
    [InlineData(1, "mph", 2.236936f)]
    public void TheSpeedometer_ShowsThePlayersSpeed_InTheChosenUnit(int mph, string unit, float factor)
    {
        using var run = EndRun.Career(prefs: p => p.SetInt(PlayerSettings.SpeedInMphKey, mph));
        run.Driving();
        run.Host.Input.Hold(Key.W);
        run.Run(4);
        var speed = run.PlayerCar.Body!.Velocity.Length();
        Assert.Equal(unit, run.Host.Object("SpeedUnit").GetComponent<Text>()!.Value);
        var shown = int.Parse(run.Host.Object("SpeedValue").GetComponent<Text>()!.Value);
        Assert.InRange(shown, (int)(speed * factor) - 3, (int)(speed * factor) + 3);
        Assert.True(shown > 20);
    }

    [Fact]
    public void TheRivalsHealth_IsALabelledBarOnTheHud_ThatTheRamsEmpty()
    {
        using var run = EndRun.Career();
        run.Driving();
        Assert.True(run.Host.IsActive("RivalHealthBar"));
        Assert.Equal("100%", run.Host.Object("RivalHealthValue").GetComponent<Text>()!.Value);
        var holder = run.Gsh.returnCurrentLevelViewModel()!.opponentPlayer_health;
        Assert.All(holder.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => Assert.False(r.Enabled));

        var health = holder.GetChild(0);
        health.Transform.LocalScale = health.Transform.LocalScale with { Z = 0.7f };
        run.Step();
        Assert.Equal(0.7f, run.Host.Object("rivalHealthFill").GetComponent<Image>()!.FillAmount, 3);
        Assert.Equal("70%", run.Host.Object("RivalHealthValue").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void ALevelWithoutACutScene_OpensWithAToastOfHowToWin()
    {
        using var run = EndRun.Career();
        run.Until(() => run.Gsh.engineButton.ActiveInHierarchy, 5);
        run.Step();
        var toast = run.Host.Object("HudToast").GetComponent<Toast>()!;
        Assert.True(toast.IsShowing);
        Assert.Equal(WinHintToast.CareerHint, toast.Label!.Value);
    }

    /// <summary>The banners that stay up through a level at 1280×720: the standard one top left, the extra one bottom left.</summary>
    private static readonly UiRect[] LevelBanners = [new(0, 0, 300, 40), new(0, 680, 300, 40)];

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void NothingOfTheHud_LiesUnderABanner_InEitherMode_WithEachSchemesControlsInView(int mode)
    {
        using var run = EndRun.Start(mode == 0 ? LevelChoice.Career() : LevelChoice.Race);
        if (mode == 0) run.Driving();
        else run.Until(() => run.Host.IsActive("RaceProgress"), 8);
        run.MoveMouseLow();
        var ui = run.Host.Engine.Ui;
        var hud = new[] { run.Gsh.primary_Canvas.GetComponent<Canvas>(), run.Gsh.PilotCanvas.GetComponent<Canvas>() };
        // Nor does the rival's panel, in either of its widths, lie over the health bar above it.
        var health = ui.ScreenRectOf(run.Host.Object("HealthBar").GetComponent<Image>()!)!.Value;
        var frame = ui.ScreenRectOf(run.Host.Object("RivalPortraitFrame").GetComponent<Image>()!)!.Value;
        Assert.True(frame.Y >= health.Bottom, $"the rival's panel {frame} lies over the health bar {health}");
        // The arrows, then tilt, then the steering wheel.
        foreach (var next in new[] { "", "tiltButton", "steeringButton" })
        {
            if (next.Length > 0) run.Host.Press(next);
            run.Step();
            ui.Layout();
            foreach (var e in ui.DrawList)
            {
                // Veils and groups that span the screen draw nothing there themselves.
                if (!hud.Contains(e.Canvas) || e.Rect.Width > 640 || e.Rect.Height > 360) continue;
                if (e.Component is Graphic { Color.A: <= 0.01f }) continue;
                var r = ui.ScreenRectOf(e.Component)!.Value;
                foreach (var banner in LevelBanners)
                    Assert.False(r.X < banner.Right && banner.X < r.Right && r.Y < banner.Bottom && banner.Y < r.Bottom,
                        $"'{e.Component.SceneObject.Name}' at {r} lies under the banner at {banner} ({next})");
            }
        }
    }

    [Fact]
    public void InARace_TheHealthFigure_StandsClearOfTheRaceProgressPanel()
    {
        using var run = EndRun.Start(LevelChoice.Race);
        run.Until(() => run.Host.IsActive("RaceProgress"), 8);
        run.Step();
        Assert.True(run.Host.IsActive("RaceProgress"));
        var ui = run.Host.Engine.Ui;
        var figure = ui.ScreenRectOf(run.Host.Object("HealthValue").GetComponent<Text>()!)!.Value;
        var panel = ui.ScreenRectOf(run.Host.Object("RaceProgress").GetComponent<Image>()!)!.Value;
        Assert.True(figure.Right <= panel.X || figure.X >= panel.Right || figure.Bottom <= panel.Y,
            $"the health figure {figure} runs under the race progress {panel}");
    }

    /// <summary>The HUD's readouts and the on-screen controls, each as a whole (a stack, a row of buttons, a pedal).</summary>
    internal static readonly string[] HudParts =
    [
        "HealthSlot", "HealthValue", "RivalPortraitFrame", "timeBar", "RaceProgress", "RaceStanding", "gp_1", "gp_2", "HudBottomRight",
        "SchemeButtons", "Handbrake", "Brake", "Boost", "Throttle", "Arrows", "Wheel", "GhostGap",
    ];

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void TheHudsParts_StandClearOfEachOtherAndOfTheControls_InEveryWindowAndUiScale(int mode)
    {
        using var run = EndRun.Start(mode == 0 ? LevelChoice.Career() : LevelChoice.Race);
        if (mode == 0) run.Driving();
        else run.Until(() => run.Host.IsActive("RaceProgress") && run.Host.IsActive("Throttle"), 12);
        run.MoveMouseLow();
        // The ghost's gap as a checkpoint shows it.
        var ghostGap = run.Gsh.GhostGap!;
        ghostGap.Value = "−12.3 s";
        ghostGap.SceneObject.SetActive(true);
        run.Step(2);
        var ui = run.Host.Engine.Ui;
        var faults = new List<string>();
        try
        {
            foreach (var scheme in new[] { "", "tiltButton", "steeringButton" })
            {
                if (scheme.Length > 0)
                {
                    UiWindow.Set(ui, 1280, 720, 1f);
                    ui.Layout();
                    run.Host.Press(scheme);
                    run.Step();
                }
                // The usual windows, and a wide one, whose canvas is short at every scale above 100 %.
                foreach (var (width, height) in new[] { (800, 600), (1280, 720), (1920, 1080), (2560, 1440), (2560, 1080) })
                foreach (var scale in new[] { 0.8f, 1f, 1.1f, 1.25f, 1.5f })
                {
                    UiWindow.Set(ui, width, height, scale);
                    ui.Layout();
                    var canvas = new UiRect(0, 0, width / ui.Scale, height / ui.Scale);
                    var shown = HudParts.Where(n => run.Host.IsActive(n)).Select(n => (n, r: run.Host.Object(n).GetComponent<RectTransform>()!.LaidOut)).ToList();
                    Assert.True(shown.Any(p => p.n == "Throttle"), string.Join(", ", shown.Select(p => p.n)));
                    var where = $"{(mode == 0 ? "career" : "race")} {scheme} at {width}×{height}, {scale:P0}";
                    foreach (var (n, r) in shown)
                        if (r.X < -0.5f || r.Y < -0.5f || r.Right > canvas.Width + 0.5f || r.Bottom > canvas.Height + 0.5f)
                            faults.Add($"{where}: '{n}' {r} runs out of the {canvas.Width:0}×{canvas.Height:0} canvas");
                    for (var i = 0; i < shown.Count; i++)
                        for (var j = i + 1; j < shown.Count; j++)
                        {
                            var (a, ra) = shown[i];
                            var (b, rb) = shown[j];
                            // The health figure belongs beside its bar.
                            if ((a, b) is ("HealthSlot", "HealthValue")) continue;
                            if (MathF.Min(ra.Right, rb.Right) - MathF.Max(ra.X, rb.X) > 0.5f && MathF.Min(ra.Bottom, rb.Bottom) - MathF.Max(ra.Y, rb.Y) > 0.5f)
                                faults.Add($"{where}: '{a}' {ra} runs into '{b}' {rb}");
                        }
                }
            }
        }
        finally
        {
            UiWindow.Set(ui, 1280, 720, 1f);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// The rival's arrow, wherever the rival is out of view (behind, off to the left, off to the right), keeps off the
    /// HUD's readouts and the on-screen controls at every window and UI scale.
    /// </summary>
    [Fact]
    public void TheRivalsArrow_KeepsOffTheReadoutsAndTheControls_AtEveryUiScale()
    {
        using var run = EndRun.Career(prefs: p => p.SetInt(PlayerSettings.TouchControlsKey, (int)TouchControlsMode.Always));
        run.Driving();
        run.Until(() => run.PlayerCar.CanControl, 8);
        var player = run.Gsh.Player;
        var rival = run.Gsh.returnCurrentLevelViewModel()!.opponentPlayer;
        player.GetComponent<Rigidbody>()!.IsKinematic = true;
        rival.GetComponent<Rigidbody>()!.IsKinematic = true;
        var at = player.Transform.Position;
        var forward = player.Transform.Forward;
        var right = System.Numerics.Vector3.Normalize(System.Numerics.Vector3.Cross(forward, System.Numerics.Vector3.UnitY));
        var ui = run.Host.Engine.Ui;
        var faults = new List<string>();
        try
        {
            foreach (var (where, offset) in new[] { ("behind", -forward * 40), ("left", forward * 8 - right * 60), ("right", forward * 8 + right * 60) })
            foreach (var (width, height, scale) in new[]
                     {
                         (1280, 720, 1f), (1920, 1080, 1f), (800, 600, 1f), (2560, 1440, 0.8f),
                         (1280, 720, 1.1f), (1280, 720, 1.25f), (1920, 1080, 1.5f), (800, 600, 1.5f), (800, 600, 1.25f), (2560, 1080, 1.5f),
                     })
            {
                UiWindow.Set(ui, width, height, scale);
                rival.GetComponent<Rigidbody>()!.Teleport(at + offset, player.Transform.Rotation);
                run.Step(3);
                Assert.True(run.Host.IsActive("RivalArrow"), $"no arrow with the rival {where}");
                var arrow = run.Host.Object("RivalArrow").GetComponent<RectTransform>()!.LaidOut;
                foreach (var part in HudParts.Where(run.Host.IsActive))
                {
                    var r = run.Host.Object(part).GetComponent<RectTransform>()!.LaidOut;
                    if (MathF.Min(r.Right, arrow.Right) - MathF.Max(r.X, arrow.X) > 0.5f && MathF.Min(r.Bottom, arrow.Bottom) - MathF.Max(r.Y, arrow.Y) > 0.5f)
                        faults.Add($"rival {where}, {width}×{height} at {scale:P0}: the arrow {arrow} lies over '{part}' {r}");
                }
            }
        }
        finally
        {
            UiWindow.Set(ui, 1280, 720, 1f);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>A secondary objective opened while driving dims the whole HUD behind it, the standing and the rival's arrow too.</summary>
    [Fact]
    public void AnObjectiveOpenedWhileDriving_IsDrawnOverTheStandingAndTheArrow()
    {
        using var run = EndRun.Career();
        run.Driving();
        run.Until(() => run.Host.IsActive("RaceStanding"), 8);
        run.Gsh.objective_dailoug.SetActive(true);
        run.Step();
        var order = run.Host.Engine.Ui.DrawList.Select(e => e.Component.SceneObject.Name).ToList();
        var shade = order.IndexOf("objective_dailoug");
        Assert.True(shade >= 0);
        Assert.InRange(order.IndexOf("RaceStanding"), 0, shade - 1);
        // The arrow and the hint, built beside the standing, share its place in the order whenever they show.
        Assert.Equal(run.Host.Object("RaceStanding").Parent, run.Host.Object("RivalArrow").Parent);
        Assert.Equal(run.Host.Object("RaceStanding").Parent, run.Host.Object("StuckHint").Parent);
    }
}
