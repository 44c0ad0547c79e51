/*
 * Plays through the garage in a headless menu scene: GarageWorld is built with chosen saved
 * values, buttons are pressed by name, and the tests then read the stored values and what is
 * shown. Vehicles are counted from 0 in code but from 1 in stored keys and object names, so
 * vehicle 2 in a test is "unLockCar3" and "GarageCar3". A rewarded video goes to whichever of the
 * menu and garage controllers are enabled: the menu unlocks a level, the garage adds 5000 XP.
 * Tests that change the window restore it afterwards.
 */
using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;
using Xunit;

namespace RivalRoads.Tests.Garage;

/// <summary>The garage of the menu scene: owning, buying, browsing, the XP texts, selecting and the rewarded video's routing.</summary>
public sealed class GarageTests
{
    // Prices from content/vehicles.json, vehicle 1 first.
    private static readonly int[] Prices = [0, 2000, 6000, 9000, 14000, 20000];

    [Fact]
    public void TheFirstVehicle_IsOwnedAsSoonAsTheMenuIsBuilt_EvenOnAFreshInstall()
    {
        using var w = new GarageWorld();
        // The default is 0, so a 1 can only come from a stored value.
        Assert.Equal(1, w.Prefs.GetInt("unLockCar1", 0));
        // Before the garage ever opens, vehicle 1 is already prepared: owned, so its select button shows.
        Assert.True(w.Host.Object("selectButton").ActiveSelf);
        // ActiveSelf reads the object's own switch, which works here although the garage around it
        // is still closed.
        Assert.False(w.Host.Object("Lockeddialoge").ActiveSelf);
        Assert.False(w.Garage.Enabled);
    }

    [Theory]
    [InlineData(0, true, true, false)]   // vehicle 1: owned, only the next arrow
    [InlineData(1, false, true, true)]   // locked, price shown
    [InlineData(2, true, true, true)]    // owned from an earlier run ("unLockCar3" = 1)
    [InlineData(5, false, false, true)]  // the last: only the back arrow
    public void EachVehicle_ShowsItsLockStateAndTheArrowsItHas(int car, bool owned, bool next, bool back)
    {
        // The key counts from 1, so this unlocks the vehicle that the third data row calls 2.
        using var w = new GarageWorld(p => p.SetInt("unLockCar3", 1));
        w.OpenGarage();
        w.BrowseTo(car);

        Assert.Equal(owned, w.Host.IsActive("selectButton"));
        Assert.Equal(!owned, w.Host.IsActive("Lockeddialoge"));
        // The invariant culture fixes the thousands separator, so 20000 reads "20,000" whatever
        // the machine's language.
        if (!owned) Assert.Equal(Prices[car].ToString("n0", System.Globalization.CultureInfo.InvariantCulture), w.Host.Object("buyText").GetComponent<Text>()!.Value);
        Assert.Equal((next, back), (w.Host.IsActive("right"), w.Host.IsActive("left")));
        // One model on the turntable: the vehicle shown.
        for (var i = 0; i < 6; i++) Assert.Equal(i == car, w.Host.Object($"GarageCar{i + 1}").ActiveSelf);
    }

    /// <summary>The purchase's word stands over the stage, never over the side column that names the car.</summary>
    [Fact]
    public void ThePurchaseToast_StaysClearOfTheSideColumn_InEveryWindow()
    {
        // Exactly the price of the second vehicle, so the purchase succeeds and its toast appears.
        using var w = new GarageWorld(p => p.SetInt("XP", 2000));
        w.OpenGarage();
        w.BrowseTo(1);
        w.Host.Press("BuyButton");
        w.Host.Step();
        var ui = w.Host.Engine.Ui;
        var toast = w.Host.Object("BoughtToastBox").GetComponent<Image>()!;
        var side = w.Host.Object("GaragePanel").GetComponent<Image>()!;
        // The finally block puts the window back to 1280×720 at scale 1 even when an assertion
        // fails.
        try
        {
            // Three window sizes at five scales make fifteen layouts of the same open toast.
            foreach (var (width, height) in new[] { (800, 600), (1280, 720), (1920, 1080) })
            foreach (var scale in new[] { 0.8f, 1f, 1.1f, 1.25f, 1.5f })
            {
                (ui.ScreenWidth, ui.ScreenHeight, ui.UiScale) = (width, height, scale);
                ui.Layout();
                var t = ui.ScreenRectOf(toast)!.Value;
                var s = ui.ScreenRectOf(side)!.Value;
                // The toast must end before the side column begins, start inside the window and
                // keep at least 300 canvas units of width, so it cannot pass by being squeezed to
                // nothing. At a scale of 1.5 that is 450 pixels.
                Assert.True(t.Right <= s.X + 0.5f && t.X >= -0.5f && t.Width / ui.Scale >= 300f,
                    $"{width}×{height} at {scale:0.#}: the toast {t}, the side column {s}");
            }
        }
        finally
        {
            (ui.ScreenWidth, ui.ScreenHeight, ui.UiScale) = (1280, 720, 1f);
        }
    }

    [Fact]
    public void TheCar_StandsInTheMiddleOfItsStage_AtEveryUiScale_AndTheViewWidensAsTheStageNarrows()
    {
        using var w = new GarageWorld();
        w.OpenGarage();
        var ui = w.Host.Engine.Ui;
        var cameraObject = w.Host.Object("GarageCamera");
        var camera = cameraObject.GetComponent<Camera>()!;
        var target = cameraObject.GetComponent<RivalRoads.Game.Garage.ShowroomCamera>()!.Target;
        var fields = new List<float>();
        try
        {
            foreach (var (width, height) in new[] { (1280, 720), (800, 600), (1920, 1080) })
            foreach (var scale in new[] { 1f, 1.25f, 1.5f })
            {
                (ui.ScreenWidth, ui.ScreenHeight, ui.UiScale) = (width, height, scale);
                // The camera has to respond to the new layout, so the host is stepped here instead
                // of only laying out the UI.
                w.Host.Step(2);
                // Where the car's middle is drawn across the window, and how far along the stage left of the side column.
                var t = cameraObject.Transform;
                var toCar = target - t.Position;
                // Distance to the side divided by distance ahead: the tangent of the angle at
                // which the target stands off the camera's axis. It is 0 straight ahead and
                // negative to the left.
                var across = System.Numerics.Vector3.Dot(toCar, t.Right) / System.Numerics.Vector3.Dot(toCar, t.Forward);
                // The field of view is vertical and in degrees. Dividing by 360 instead of 180
                // halves it on the way to radians, and the aspect ratio turns the half height into
                // a half width.
                var halfWidth = MathF.Tan(camera.FieldOfView * MathF.PI / 360f) * width / height;
                // Maps the tangent to pixels: 0 gives the middle of the window and -halfWidth its
                // left edge. With a 60 degree view at 1280×720, halfWidth is about 1.03, so an
                // offset of -0.3 lands near pixel 453.
                var x = (0.5f + across / (2 * halfWidth)) * width;
                // The stage runs from the window's left edge to 24 canvas units short of the side
                // column.
                var stage = ui.ScreenRectOf(w.Host.Object("GaragePanel").GetComponent<Image>()!)!.Value.X - 24 * ui.Scale;
                Assert.InRange(x / stage, 0.45f, 0.65f);
                // Only one window size is recorded, in the order of the scales, so the three
                // values differ by scale alone.
                if (width == 1280) fields.Add(camera.FieldOfView);
            }
        }
        finally
        {
            (ui.ScreenWidth, ui.ScreenHeight, ui.UiScale) = (1280, 720, 1f);
        }
        // A larger scale widens the side column and narrows the stage, so each field of view must
        // be strictly wider than the one before.
        Assert.True(fields[0] < fields[1] && fields[1] < fields[2], string.Join(", ", fields));
    }

    /// <summary>
    /// The rows cover both sides of the limit: 2000 against a price of 2000 buys and leaves 0, 1999
    /// does not. A negative balance is refused and left as it is.
    /// </summary>
    [Theory]
    [InlineData("exactly the price", 2000, 1, true, 0, " 0")]
    [InlineData("more than the price", 25000, 5, true, 5000, " 5,000")]
    [InlineData("one short", 1999, 1, false, 1999, null)]
    [InlineData("in debt after lost races", -1100, 1, false, -1100, null)]
    public void Buying_TakesThePriceOnlyWhenTheXPCoversIt(string why, int xp, int car, bool bought, int xpAfter, string? text)
    {
        using var w = new GarageWorld(p => p.SetInt("XP", xp));
        w.OpenGarage();
        w.BrowseTo(car);
        // Kept for the refused purchases, whose null text means that the XP display must not
        // change.
        var before = w.XPText;
        var price = Prices[car].ToString("n0", System.Globalization.CultureInfo.InvariantCulture);
        // The button names what the press spends.
        Assert.Equal($"Buy for {price} XP", w.Host.Object("BuyButton").GetComponentInChildren<Text>()!.Value);
        w.Host.Press("BuyButton");
        w.Host.Step();
        // ...and a purchase says what was bought.
        Assert.Equal(bought, w.Host.IsActive("BoughtToastBox"));
        // The sign before the price is the Unicode minus, not a hyphen, so the text must match in
        // that character too.
        if (bought) Assert.Equal($"Bought: {w.Garage.busNames[car]}  (\u2212{price} XP)", w.Host.FindActive<Text>("BoughtToastText").Value);

        Assert.True(xpAfter == w.Prefs.GetInt("XP", 0), why);
        Assert.Equal(bought ? 1 : 0, w.Prefs.GetInt($"unLockCar{car + 1}", 0));
        Assert.Equal(bought, w.Host.IsActive("selectButton"));
        // The notice about missing XP and the purchase toast exclude each other.
        Assert.Equal(!bought, w.Host.IsActive("notEnoughCash"));
        Assert.Equal(text ?? before, w.XPText);
        if (bought) return;
        // The notice goes after 3 seconds; nothing was stored meanwhile.
        w.Host.StepSeconds(3.1);
        Assert.False(w.Host.IsActive("notEnoughCash"));
        // HasKey is stricter than reading a 0: a refused purchase must not write the key at all.
        Assert.False(w.Prefs.HasKey($"unLockCar{car + 1}"));
    }

    [Fact]
    public void TheXPText_ReadsGroupedOnOpening_AndPlainAfterARewardedVideo()
    {
        using var w = new GarageWorld(p => p.SetInt("XP", 7500));
        w.OpenGarage();
        // The two displays differ only in grouping: three leading spaces in both, a separator on
        // opening, and none after the reward of 5000.
        Assert.Equal("   7,500", w.XPText);
        w.RewardEarned();
        Assert.Equal("   12500", w.XPText);
        Assert.Equal(12500, w.Prefs.GetInt("XP", 0));
    }

    /// <summary>
    /// With the menu alone, level 2 unlocks and the XP stays at 1000. With the garage alone, the XP
    /// rises to 6000 and the levels stay at 1. After selecting, both are enabled and both rewards
    /// are given.
    /// </summary>
    [Theory]
    [InlineData("menu screens", 0, 2, 1000)]
    [InlineData("garage open", 1, 1, 6000)]
    [InlineData("after select, before the level loads", 2, 2, 6000)]
    public void ARewardedVideo_ReachesOnlyTheControllersThatAreEnabled(string when, int stage, int levelsUnlocked, int xp)
    {
        using var w = new GarageWorld(p => p.SetInt("XP", 1000));
        if (stage >= 1) w.OpenGarage();
        if (stage >= 2) w.Host.Press("selectButton");
        // The menu is disabled only while the garage is open, and the garage controller stays
        // enabled after a selection.
        Assert.Equal((stage != 1, stage >= 1), (w.Menu.Enabled, w.Garage.Enabled));

        w.RewardEarned();
        Assert.True(levelsUnlocked == w.Prefs.GetInt(GameConstant.unlockLevelsPref, 1), when);
        Assert.True(xp == w.Prefs.GetInt("XP", 0), when);
    }

    [Fact]
    public void LeavingTheGarage_HandsTheRewardBackToTheMenu()
    {
        using var w = new GarageWorld();
        w.OpenGarage();
        w.Host.Press("GarageBackButton");
        w.Host.Step();
        Assert.True(w.Host.IsActive(w.Menu.main_menu_screen.Name));
        Assert.False(w.Host.IsActive("garage"));
        Assert.Equal((true, false), (w.Menu.Enabled, w.Garage.Enabled));

        w.RewardEarned();
        // The level went up and the XP stayed at 0, so the garage no longer receives the reward.
        Assert.Equal((2, 0), (w.Prefs.GetInt(GameConstant.unlockLevelsPref, 1), w.Prefs.GetInt("XP", 0)));
    }

    [Fact]
    public void ARewardNearTheTopOfTheStore_StopsThereInsteadOfWrappingToADebt()
    {
        using var w = new GarageWorld(p => p.SetInt("XP", int.MaxValue - 100));
        w.OpenGarage();
        w.RewardEarned();
        // Adding 5000 to a value 100 below the limit would overflow an int and turn negative, so
        // the sum has to stop at int.MaxValue.
        Assert.Equal(int.MaxValue, w.Prefs.GetInt("XP", 0));
    }

    [Fact]
    public void Career_SelectGoesToTheLoadingOverlayAtOnce_WithTheShownVehicle()
    {
        using var w = new GarageWorld(p => p.SetInt("unLockCar3", 1));
        w.OpenGarage();
        w.BrowseTo(2);
        w.Host.Press("selectButton");
        w.Host.Step();

        // The chosen vehicle is passed on by its index from 0, although its stored key ends in 3.
        Assert.Equal(2, GameConstant.vehicle_no);
        Assert.True(w.Menu.loadingScreenObject.ActiveInHierarchy);
        Assert.False(w.Host.IsActive("characterSelectScreen"));
        Assert.True(w.Host.IsActive("vehicleSelection"), "the garage stays beneath the overlay");
    }

    [Fact]
    public void Race_SelectShowsTheRivalForFourSeconds_ThenTheLoadingOverlay()
    {
        using var w = new GarageWorld(p =>
        {
            // Mode 1 takes the path with the rival's screen, where the career test goes straight
            // to loading.
            p.SetInt(GameConstant.ModePref, 1);
            p.SetInt(GameConstant.unlockLevelsPref, 2);
        });
        w.OpenGarage();
        w.Host.Press("selectButton");
        w.Host.Step();

        Assert.True(w.Host.IsActive("characterSelectScreen"));
        Assert.False(w.Host.IsActive("vehicleSelection"));
        Assert.False(w.Host.IsActive("garage"));
        // A rival's helmet, never the last one (the player's).
        var portrait = w.Host.Object("lastSprite").GetComponent<Image>()!.Sprite;
        // Checked first because a missing sprite would also differ from the player's and pass the
        // next line.
        Assert.NotNull(portrait);
        Assert.NotEqual(w.Host.Object("PlayerPortrait").GetComponent<Image>()!.Sprite, portrait);

        // The two waits, 3.9 and 0.2 seconds, lie on either side of the four second mark, so the
        // overlay can come neither early nor much later.
        w.Host.StepSeconds(3.9);
        Assert.False(w.Menu.loadingScreenObject.ActiveInHierarchy);
        w.Host.StepSeconds(0.2);
        Assert.True(w.Menu.loadingScreenObject.ActiveInHierarchy);
    }

    [Fact]
    public void BrowsingTwiceInsideATenthOfASecond_ShowsOnlyTheLastVehicle()
    {
        using var w = new GarageWorld();
        w.OpenGarage();
        w.Host.Press("right");
        // The second press comes before the first change of model has been given time to run, so
        // vehicle 2 must never be left on show beside vehicle 3.
        w.Host.Press("right");
        w.Host.StepSeconds(0.2);
        Assert.Equal(new[] { false, false, true, false, false, false },
            Enumerable.Range(1, 6).Select(i => w.Host.Object($"GarageCar{i}").ActiveSelf).ToArray());
    }

    [Fact]
    public void TheStatBars_RunToTheCataloguesValues_AndAStatOutOfRangeStillEnds()
    {
        using var w = new GarageWorld();
        w.OpenGarage();
        // The bars are animated, so they get twelve steps to arrive. The tolerance of 0.03 allows
        // for a last small gap.
        w.Host.Step(12);
        Assert.Equal(0.38f, w.Garage.Speed.FillAmount, 0.03f);
        Assert.Equal(0.3f, w.Garage.Strength.FillAmount, 0.03f);

        // A broken stat above the bar's end fills the bar and the animation stops, rather than chasing it for ever.
        var stats = w.Garage.states[1].GetComponent<Game.Garage.StatesHandler>()!;
        // Set on the second vehicle before browsing to it, so its bar starts out for a value it
        // cannot reach.
        stats.speed = 1.5f;
        // The count is taken before the press. If the animation never ended, its sequence would
        // still be there after thirty steps and the final count would be higher.
        var running = w.Host.Engine.Sequences.Count;
        w.Host.Press("right");
        w.Host.Step(30);
        Assert.Equal(1f, w.Garage.Speed.FillAmount, 0.001f);
        Assert.Equal(running, w.Host.Engine.Sequences.Count);
    }
}
