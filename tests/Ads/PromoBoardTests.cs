/*
 * Tests the promotional boards of the game world: the timed cycle that puts them up one after
 * another, the offers printed on them, and the click that opens a web page. The cycle tests build
 * a small stand with Stand, move the game clock with At and read the names under "Screen" with
 * Showing. The offers are checked directly against stored prefs and a made-up vehicle catalogue.
 * The click test runs a real career level and places its camera before a board.
 */
using System.Numerics;
using RivalRoads.Game.Ads;
using RivalRoads.Game.Ads.Boards;
using RivalRoads.Game.Level.Content;
using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;
using RivalRoads.Tests.Engine;
using RivalRoads.Tests.Level;
using Xunit;

namespace RivalRoads.Tests.Ads;

public sealed class PromoBoardTests
{
    /// <summary>A board stand whose cycle shows templates named "T0", "T1", … under "Screen".</summary>
    private static (HeadlessHost Host, InGameAdsScript Cycle) Stand(int templates)
    {
        // Assigned inside the build callback, which Boot runs before it returns, so it is set by
        // the time the tuple is made.
        InGameAdsScript? cycle = null;
        var host = TestScenes.Boot(e =>
        {
            var stand = e.CreateObject("Stand");
            var screen = e.CreateObject("Screen", stand);
            cycle = stand.AddComponent(new InGameAdsScript { ParentOfAds = screen.Transform, NewPosition = new Vector3(0f, 1f, 0.5f) });
            for (var i = 0; i < templates; i++)
            {
                var name = "T" + i;
                cycle.Ads.Add(new Prefab(name, en => en.CreateObject(name)));
            }
        });
        host.Step();
        return (host, cycle!);
    }

    /// <summary>What the screen shows now: the names of the boards up under it, in order.</summary>
    private static string Showing(HeadlessHost host)
    {
        var screen = host.Object("Screen");
        // Destroyed and switched-off children are passed over. Two boards up at once would read
        // "T0+T1", so an overlap cannot go unnoticed.
        return string.Join("+", Enumerable.Range(0, screen.ChildCount).Select(i => screen.GetChild(i)).Where(o => !o.IsDestroyed && o.ActiveSelf).Select(o => o.Name));
    }

    /// <summary>
    /// The time is a reading of the game clock since boot, not a duration, so successive calls must
    /// name rising times.
    /// </summary>
    private static void At(HeadlessHost host, double gameSeconds) => host.RunUntil(() => host.Time.ScaledTotal >= gameSeconds, gameSeconds + 5);

    [Theory]
    [InlineData(3, "T0|T0||T1|T1||T2||T0")]
    [InlineData(1, "T0|T0||T0|T0||T0||T0")]
    public void BoardsCome_OneEvery10Seconds_EachFor9_WrappingRound(int templates, string expected)
    {
        var (host, _) = Stand(templates);
        using var _h = host;
        var seen = new List<string>();
        // Board n comes at 10n seconds and goes at 10n + 9, and the samples fall half a second
        // from those moments. With three templates, 8.5 still shows T0, 9.5 shows nothing, 10.5
        // shows T1, and 30.5 is back at T0.
        foreach (var t in new[] { 0.5, 8.5, 9.5, 10.5, 18.5, 19.5, 20.5, 29.5, 30.5 })
        {
            At(host, t);
            seen.Add(Showing(host));
        }
        Assert.Equal(expected, string.Join("|", seen));
        var board = host.Object("Screen").GetChild(0);
        Assert.Equal((new Vector3(0f, 1f, 0.5f), Vector3.One), (board.Transform.LocalPosition, board.Transform.LocalScale));
    }

    [Fact]
    public void AnEmptyList_SpawnsNothing_AndStartsNoCycle()
    {
        var (host, cycle) = Stand(0);
        using var _h = host;
        At(host, 25);
        Assert.Equal(0, host.Object("Screen").ChildCount);
        Assert.Equal(0, cycle.counter);
        Assert.True(cycle.CallCheck);
    }

    [Fact]
    public void DisablingDuringAWait_SpawnsNoMore_ButTheBoardOnShowStillGoesAfterIts9Seconds()
    {
        var (host, cycle) = Stand(2);
        using var _h = host;
        At(host, 4);
        // The first board came up at about 0 and is still due to go at 9 seconds, so it is there
        // at 8.5. By 25 seconds two further boards would have come if the cycle were still
        // running.
        cycle.Enabled = false;
        At(host, 8.5);
        Assert.Equal("T0", Showing(host));
        At(host, 25);
        Assert.Equal("", Showing(host));
        Assert.False(cycle.CallCheck);

        // Enabled again, the cycle starts from the first template.
        cycle.Enabled = true;
        host.Step();
        Assert.Equal("T0", Showing(host));
    }

    [Fact]
    public void WhileTheGameIsFrozen_TheWaitAndTheBoardsLifetimeStandStill()
    {
        var (host, _) = Stand(2);
        using var _h = host;
        host.Engine.Time.TimeScale = 0.00001f;
        // A minute at this scale adds only 0.0006 seconds of game time, so the first board is
        // still near the start of its nine seconds.
        host.StepSeconds(60);
        Assert.Equal("T0", Showing(host));
        host.Engine.Time.TimeScale = 1f;
        At(host, 10.5);
        Assert.Equal("T1", Showing(host));
    }

    /// <summary>
    /// With nothing stored the cheapest vehicle to buy is the second, at 3000. Owning numbers 2 and
    /// 3 leaves 4500 as the lowest price, and owning all six gives "FULL". Four unlocked levels
    /// advertise level 5, while nine leave no next level to offer.
    /// </summary>
    [Theory]
    [InlineData(null, null, "3000 XP", "LEVEL 2")]
    [InlineData(3, 4, "4500 XP", "LEVEL 5")]
    [InlineData(99, 9, "FULL", "9 LEVELS")]
    public void TheBoards_OfferTheCheapestVehicleNotOwned_AndTheNextLevel(int? owned, int? unlocked, string price, string level)
    {
        var prefs = new Preferences(new Log(null));
        // Numbering starts at 2 because the first vehicle costs nothing and needs no key. The
        // limit of 6 turns 99 into "all owned".
        if (owned is { } n) for (var i = 2; i <= Math.Min(n, 6); i++) prefs.SetInt(PrefKeys.UnlockCar(i), 1);
        if (unlocked is { } u) prefs.SetInt(GameConstant.unlockLevelsPref, u);
        var vehicles = new VehicleCatalog
        {
            Vehicles = Enumerable.Range(0, 6).Select(i => VehicleCatalog.Fallback().Vehicles[0] with { Name = "Car " + i, Price = new[] { 0, 3000, 3500, 4500, 7000, 9000 }[i] }).ToList(),
            Rivals = VehicleCatalog.Fallback().Rivals,
        };
        var offers = BoardPromotion.For(prefs, vehicles);
        Assert.Equal(new[] { "garage", "levels", "race" }, offers.Select(o => o.PageName));
        Assert.Equal((price, level), (offers[0].Big, offers[1].Big));
    }

    [Fact]
    public void AClickOnABoardInALevel_OpensItsPage_AndAPressBesideItOpensNothing()
    {
        using var run = LevelRun.Start(LevelChoice.Career(1));
        run.Host.Step(3);
        var board = run.Host.Object("Board_garage");
        var camera = run.Host.Engine.Render.MainCamera!;
        // Stand the camera in front of the board, on the road, looking at it.
        var target = board.Transform.Position;
        camera.Transform.Position = target + board.Transform.Forward * 30f - Vector3.UnitY * 4f;
        camera.Transform.Rotation = LookAt(target - camera.Transform.Position);
        // Must come before the click, which takes two steps in which the camera rig could move the
        // view away.
        HoldCameraStill(run);

        // The middle of the 1280 by 720 screen, where the board lies because the camera looks
        // straight at it.
        ClickAt(run.Host, new Vector2(640, 360));
        Assert.Equal(new[] { "https://rivalroads.example/garage" }, run.Host.Device.OpenedUrls);

        // The same column but 280 pixels off the centre, which misses the board; the list of
        // opened pages must still hold just the first one.
        ClickAt(run.Host, new Vector2(640, 80));
        Assert.Single(run.Host.Device.OpenedUrls);
    }

    /// <summary>The chase camera would swing the view back behind the car; its rig is switched off for the click.</summary>
    private static void HoldCameraStill(LevelRun run)
    {
        // Walks from the camera's object up through its parents, since a script on any of them
        // could move the view. The Camera itself stays on, as the click needs it.
        for (var o = run.Host.Engine.Render.MainCamera!.SceneObject; o is not null; o = o.Parent)
            foreach (var c in o.GetComponents<Component>())
                if (c is not Camera) c.Enabled = false;
    }

    private static Quaternion LookAt(Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        var yaw = MathF.Atan2(d.X, d.Z);
        // A positive turn about X tilts the forward axis, +Z, downwards, so the sign is reversed
        // to look up at a higher target. A direction of (0, 0, 1) gives zero for both angles. The
        // direction must not be zero, as it could not be normalised.
        var pitch = -MathF.Asin(d.Y);
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }

    private static void ClickAt(HeadlessHost host, Vector2 at)
    {
        host.Input.Pointer = at;
        host.Input.PointerDown = true;
        host.Step();
        host.Input.PointerDown = false;
        host.Step();
    }
}
