using RivalRoads.Game.Level;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Vehicles;
using RivalRoads.Platform.Widgets;
using static RivalRoads.Game.Scenes.Level1.Ui;

namespace RivalRoads.Game.Scenes.Level1;

/// <summary>
/// Lays out the level's screens and binds their buttons to the level controller: the in-level HUD (timer, health,
/// race progress, countdown, engine button, objectives, the three button groups), the vehicle kit's driving
/// controls, the loading screen, the result canvas and the dialogs (fail, pause, rating, the two continue offers).
/// Every object the controller switches is named as the controller's field is.
/// </summary>
internal static class Level1Hud
{
    public static void Build(GameEngine e, Gameplay_Script_Handler c, Texture[] portraits)
    {
        BuildPrimary(e, c, portraits);
        BuildPilotControls(e, c);
        BuildLoading(e, c);
        BuildResult(e, c);
        BuildDialogs(e, c);
    }

    private static void BuildPrimary(GameEngine e, Gameplay_Script_Handler c, Texture[] portraits)
    {
        var canvas = Canvas(e, "primary_Canvas", 10);
        c.primary_Canvas = canvas;

        // Drawn first, so the speed blur sits behind every control.
        var blur = Screen(e, "blurImage", canvas, new Color(0.75f, 0.88f, 1f, 0.16f), active: false);
        blur.RaycastTarget = false;
        c.blurImage = blur.SceneObject;

        // Health (both modes) with the rival's portrait under it.
        // The bar is laid out white, as the crash rules expect (they turn it red, a continue turns it white again);
        // a soft sheen in its picture keeps it from looking flat.
        c.healthFiller = Bar(e, "HealthBar", "healthFiller", canvas, TopLeft, V(24, 22), V(300, 28), Color.White, active: false);
        c.healthFiller.Sprite = Sheen();
        Label(e, "HealthLabel", c.healthFiller.SceneObject.Parent!, "HEALTH", 16, Left, V(8, 0), V(120, 24), TextAlign.Left, new Color(0.12f, 0.12f, 0.16f)).Shadow = false;
        var portraitFrame = Panel(e, "RivalPortraitFrame", canvas, TopLeft, V(24, 60), V(220, 80));
        var portrait = Panel(e, "RivalPortrait", portraitFrame.SceneObject, Left, V(8, 0), V(64, 64), Color.White);
        portrait.CornerRadius = 24f;
        portrait.RaycastTarget = false;
        var select = portrait.SceneObject.AddComponent<OpponentSelect>();
        select.selectedOpponent = portraits;
        select.lastSprite = portrait;
        Label(e, "RivalName", portraitFrame.SceneObject, "RIVAL", 22, Left, V(82, 0), V(130, 40), TextAlign.Left);

        BuildTimer(e, c, canvas);
        BuildRaceProgress(e, c, canvas);

        // The three groups of in-level buttons, hidden and shown together.
        var gp1 = Group(e, "gp_1", canvas);
        Button(e, "PauseButton", gp1, "II", TopRight, V(-24, 22), V(68, 68), c.pause_game_play, QuietButtonColor, fontSize: 30);
        Button(e, "CameraButton", gp1, "CAM", TopRight, V(-104, 22), V(84, 68), c.ChangeCameraButton, QuietButtonColor, fontSize: 22);
        c.gp_1 = gp1;

        var gp2 = Group(e, "gp_2", canvas);
        Button(e, "ResetButton", gp2, "RESET", TopRight, V(-24, 104), V(152, 56), c.ResetCarButton, QuietButtonColor, fontSize: 22);
        c.cruse_on = Button(e, "cruse_on", gp2, "CRUISE", TopRight, V(-24, 172), V(152, 56), c.crusie_buttonON, QuietButtonColor, fontSize: 22).SceneObject;
        c.cruse_off = Button(e, "cruse_off", gp2, "CRUISE OFF", TopRight, V(-24, 172), V(152, 56), c.crusie_buttonOFF, GoodColor, active: false, fontSize: 20).SceneObject;
        c.one = Panel(e, "one", gp2, TopRight, V(-182, 184), V(14, 14), new Color(0.3f, 1f, 0.4f), active: false).SceneObject;
        c.two = Panel(e, "two", gp2, TopRight, V(-182, 204), V(14, 14), new Color(0.3f, 1f, 0.4f), active: false).SceneObject;
        c.gp_2 = gp2;

        // Exactly one scheme button shows: the one for the scheme that comes next (the level starts on arrows).
        var gp3 = Group(e, "gp_3", canvas);
        c.arrowButton = Button(e, "arrowButton", gp3, "ARROWS", Bottom, V(0, -20), V(150, 48), c.ArrowsControlsActive, QuietButtonColor, active: false, fontSize: 20).SceneObject;
        c.tiltButton = Button(e, "tiltButton", gp3, "TILT", Bottom, V(0, -20), V(150, 48), c.TiltControlsActive, QuietButtonColor, fontSize: 20).SceneObject;
        c.steeringButton = Button(e, "steeringButton", gp3, "WHEEL", Bottom, V(0, -20), V(150, 48), c.SteeringControlsActive, QuietButtonColor, active: false, fontSize: 20).SceneObject;
        c.nosfilling = Bar(e, "NitroGauge", "nosfilling", gp3, BottomRight, V(-30, -362), V(130, 18), new Color(0.3f, 0.6f, 1f));
        c.gp_3 = gp3;

        var countDown = Group(e, "countDown", canvas, Centre, V(0, -40), V(400, 260), active: false);
        foreach (var step in new[] { "3", "2", "1" })
            Label(e, "Count" + step, countDown, step, 190, Centre, V(0, 0), V(400, 260), color: new Color(1f, 0.85f, 0.25f), active: false);
        c.countDown = countDown;

        c.engineButton = Button(e, "engineButton", canvas, "START ENGINE", Bottom, V(0, -120), V(340, 96), c.StartEngine, GoodColor, active: false, fontSize: 34).SceneObject;

        var objective = Group(e, "objective_dailoug", canvas, active: false);
        Screen(e, "ObjectiveShade", objective, new Color(0f, 0f, 0f, 0.45f));
        var panel = Panel(e, "ObjectivePanel", objective, Centre, V(0, 0), V(640, 320)).SceneObject;
        Label(e, "ObjectiveTitle", panel, "OBJECTIVE", 34, Top, V(0, 22), V(600, 50), color: new Color(1f, 0.8f, 0.3f));
        c.objectives = Label(e, "objectives", panel, "", 26, Centre, V(0, -10), V(580, 140), bold: false);
        Button(e, "ObjectiveOkButton", panel, "OK", Bottom, V(0, -24), V(180, 64), c.Ok_dailoug_pressed);
        c.objective_dailoug = objective;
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
        var bar = Panel(e, "timeBar", canvas, Top, V(0, 18), V(210, 78), active: false).SceneObject;
        var text = Label(e, "TimerText", bar, "", 44, Centre, V(0, -6), V(200, 56));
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
        var panel = Panel(e, "RaceProgress", canvas, Top, V(0, 18), V(420, 78), active: false).SceneObject;
        Label(e, "RivalTrackLabel", panel, "RIVAL", 14, Left, V(6, -11), V(60, 18), TextAlign.Left);
        Label(e, "PlayerTrackLabel", panel, "YOU", 14, Left, V(6, 11), V(60, 18), TextAlign.Left);
        Track(e, "RivalTrack", panel, -11);
        Track(e, "PlayerTrack", panel, 11);
        c.enemy_DistanceFiller = Fill(e, "enemy_DistanceFiller", panel, -11, new Color(0.95f, 0.3f, 0.25f));
        c.player_DistanceFiller = Fill(e, "player_DistanceFiller", panel, 11, new Color(0.3f, 0.75f, 1f));
        Marker(e, "enemyicon", panel, -11, new Color(1f, 0.45f, 0.35f));
        Marker(e, "playericon", panel, 11, new Color(0.55f, 0.85f, 1f));

        static void Track(GameEngine e, string name, SceneObject parent, float y)
        {
            var o = e.CreateObject(name, parent);
            o.AddComponent<RectTransform>().Place(Centre, V(7, y), V(290, 8));
            var image = o.AddComponent<Image>();
            image.Color = new Color(0.2f, 0.2f, 0.24f, 0.95f);
            image.RaycastTarget = false;
        }

        static Image Fill(GameEngine e, string name, SceneObject parent, float y, Color color)
        {
            var o = e.CreateObject(name, parent);
            o.AddComponent<RectTransform>().Place(Centre, V(7, y), V(290, 8));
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
            o.AddComponent<RectTransform>().Place(Centre, V(-138, y), V(18, 18));
            var image = o.AddComponent<Image>();
            image.Shape = ImageShape.Circle;
            image.Color = color;
            image.OutlineColor = Color.White;
            image.RaycastTarget = false;
        }
    }

    private static void BuildPilotControls(GameEngine e, Gameplay_Script_Handler c)
    {
        var buttons = PilotMobileButtons.Create(e);
        c.PilotCanvas = buttons.SceneObject;
        c.pilotControls = buttons.Controls!;
        c.pilotControls.SetActive(false);
        c.slowMoButton = buttons.BoostButton?.SceneObject ?? c.pilotControls;
    }

    private static void BuildLoading(GameEngine e, Gameplay_Script_Handler c)
    {
        var canvas = Canvas(e, "LoadingCanvas", 60);
        var screen = Screen(e, "loadingScreenObject", canvas, new Color(0.05f, 0.06f, 0.09f, 1f), active: false).SceneObject;
        Label(e, "LoadingTitle", screen, "RIVAL ROADS", 72, Centre, V(0, -40), V(900, 100), color: new Color(1f, 0.7f, 0.2f));
        Label(e, "LoadingText", screen, "Loading...", 30, Centre, V(0, 50), V(600, 50), bold: false);
        c.loadingScreenObject = screen;
    }

    private static void BuildResult(GameEngine e, Gameplay_Script_Handler c)
    {
        var canvas = Canvas(e, "level_complete_canvas", 30, active: false);
        Screen(e, "ResultShade", canvas, new Color(0f, 0f, 0f, 0.5f));
        var panel = Panel(e, "ResultPanel", canvas, Centre, V(0, 0), V(640, 480)).SceneObject;
        Label(e, "ResultTitle", panel, "LEVEL COMPLETE", 44, Top, V(0, 24), V(600, 60), color: new Color(1f, 0.8f, 0.3f));

        c.stars = StarDisplay.Create(e, panel, "stars", Top, V(0, 100));

        c.rank_first_image = Label(e, "rank_first_image", panel, "1ST PLACE", 36, Top, V(0, 190), V(400, 50), color: new Color(1f, 0.85f, 0.2f), active: false).SceneObject;
        c.rank_second_image = Label(e, "rank_second_image", panel, "2ND PLACE", 36, Top, V(0, 190), V(400, 50), color: new Color(0.8f, 0.82f, 0.88f), active: false).SceneObject;
        Label(e, "XpLabel", panel, "XP", 26, Top, V(-90, 250), V(80, 44), TextAlign.Right);
        c.Xptext = Label(e, "Xptext", panel, "   0", 34, Top, V(40, 250), V(200, 44), TextAlign.Left);

        c.watchVideo_reward_doublexp = Button(e, "watchVideo_reward_doublexp", panel, "WATCH VIDEO: DOUBLE XP", Top, V(0, 310), V(400, 52), c.WatchVideoClicked_DoubleXp, GoodColor, active: false, fontSize: 22).SceneObject;
        Button(e, "HomeButton", panel, "HOME", Bottom, V(-200, -24), V(170, 64), c.home, QuietButtonColor);
        Button(e, "RestartButton", panel, "RESTART", Bottom, V(0, -24), V(170, 64), c.restart_game_play, QuietButtonColor);
        Button(e, "NextButton", panel, "NEXT", Bottom, V(200, -24), V(170, 64), c.next_button_pressed);
        c.level_complete_canvas = canvas;
    }

    private static void BuildDialogs(GameEngine e, Gameplay_Script_Handler c)
    {
        var canvas = Canvas(e, "DialogCanvas", 40);

        var fail = Dialog(e, canvas, "level_fail", "LEVEL FAILED", new Color(1f, 0.35f, 0.3f), out var failPanel);
        c.hitReason = Label(e, "hitReason", failPanel, "Your car is wrecked.", 28, Centre, V(0, -30), V(560, 80), active: false).SceneObject;
        c.timeoverReason = Label(e, "timeoverReason", failPanel, "Time is up.", 28, Centre, V(0, -30), V(560, 80), active: false).SceneObject;
        c.secondReason = Label(e, "secondReason", failPanel, "Your rival finished first.", 28, Centre, V(0, -30), V(560, 80), active: false).SceneObject;
        Button(e, "FailHomeButton", failPanel, "HOME", Bottom, V(-110, -24), V(190, 64), c.home, QuietButtonColor);
        Button(e, "FailRestartButton", failPanel, "RESTART", Bottom, V(110, -24), V(190, 64), c.restart_game_play);
        c.level_fail = fail;

        var rate = Dialog(e, canvas, "rate_us_dialoug", "ENJOYING THE RIDE?", new Color(1f, 0.8f, 0.3f), out var ratePanel);
        Label(e, "RateText", ratePanel, "Rate Rival Roads and tell us what you think.", 24, Centre, V(0, -40), V(560, 70), bold: false);
        Button(e, "RateButton", ratePanel, "RATE", Bottom, V(-190, -24), V(170, 64), c.rateUSButton);
        Button(e, "NotNowButton", ratePanel, "NOT NOW", Bottom, V(0, -24), V(170, 64), c.not_now_rate, QuietButtonColor, fontSize: 22);
        Button(e, "DontLikeButton", ratePanel, "NO THANKS", Bottom, V(190, -24), V(170, 64), c.dont_like_rate, QuietButtonColor, fontSize: 22);
        c.rate_us_dialoug = rate;

        c.RewardedVideoDialogue = Offer(e, canvas, "RewardedVideoDialogue", "WRECKED!", "Hit", c.WatchVideoClicked_Hit, c.CrossButton);
        c.RewardedVideoDialogue_timeover = Offer(e, canvas, "RewardedVideoDialogue_timeover", "TIME UP!", "Time", c.WatchVideoClicked_Time, c.CrossButton);

        // Last, so that the back key's pause dialog shows in front of any other dialog it is opened over.
        var pause = Dialog(e, canvas, "pause_dailoug", "PAUSED", Color.White, out var pausePanel);
        Button(e, "ResumeButton", pausePanel, "RESUME", Centre, V(0, -20), V(260, 64), c.resume_game_play);
        Button(e, "PauseHomeButton", pausePanel, "HOME", Bottom, V(-110, -24), V(190, 64), c.home, QuietButtonColor);
        Button(e, "PauseRestartButton", pausePanel, "RESTART", Bottom, V(110, -24), V(190, 64), c.restart_game_play, QuietButtonColor);
        c.pause_dailoug = pause;
    }

    private static SceneObject Dialog(GameEngine e, SceneObject canvas, string name, string title, Color titleColor, out SceneObject panel)
    {
        var root = Group(e, name, canvas, active: false);
        Screen(e, name + "Shade", root, new Color(0f, 0f, 0f, 0.5f));
        panel = Panel(e, name + "Panel", root, Centre, V(0, 0), V(640, 360)).SceneObject;
        Label(e, name + "Title", panel, title, 42, Top, V(0, 26), V(600, 56), color: titleColor);
        return root;
    }

    /// <summary>A continue offer: watch a video to drive on, or close it and lose; its countdown frame holds the offer's timer text.</summary>
    private static SceneObject Offer(GameEngine e, SceneObject canvas, string name, string title, string suffix, Action watch, Action close)
    {
        var root = Dialog(e, canvas, name, title, new Color(1f, 0.8f, 0.3f), out var panel);
        Label(e, "OfferText" + suffix, panel, "Watch a video to continue the level.", 24, Centre, V(0, -50), V(560, 50), bold: false);
        var frame = Panel(e, "RewardTimerFrame" + suffix, panel, Centre, V(0, 20), V(110, 70), new Color(0.15f, 0.15f, 0.2f)).SceneObject;
        var countdown = Label(e, "RewardTimerText" + suffix, frame, "10", 44, Centre, V(0, 0), V(110, 70));
        root.AddComponent(new RewardTimer { TimerVal = 10f, TimerText = countdown });
        Button(e, "WatchVideo" + suffix + "Button", panel, "WATCH VIDEO", Bottom, V(-110, -24), V(230, 64), watch, GoodColor, fontSize: 24);
        Button(e, "Close" + suffix + "Button", panel, "NO THANKS", Bottom, V(130, -24), V(190, 64), close, QuietButtonColor, fontSize: 22);
        return root;
    }
}
