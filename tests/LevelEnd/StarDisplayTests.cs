/*
 * Checks a row of three stars in a bare headless scene: how many light up for a count, how they
 * pop in, and the picture they are drawn with. The count and animation tests get their scene from
 * Display and must dispose the host it returns; the picture test needs no host.
 */
using System.Numerics;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;
using RivalRoads.Platform.Widgets;
using Xunit;

namespace RivalRoads.Tests.LevelEnd;

public class StarDisplayTests
{
    private static (HeadlessHost Host, StarDisplay Stars) Display()
    {
        var host = new HeadlessHost();
        StarDisplay? stars = null;
        host.AddScene("Stars", e =>
        {
            var canvas = e.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            stars = StarDisplay.Create(e, canvas, "stars", new Vector2(0.5f, 0.5f), Vector2.Zero);
        });
        // Booting runs the scene builder above, which is what fills in stars; before this it is
        // still null.
        host.Boot("Stars");
        return (host, stars!);
    }

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 1, false)]
    [InlineData(3, 3, false)]
    [InlineData(4, 3, true)]
    [InlineData(-2, 0, true)]
    public void TheCount_LightsThatManyStarsFromTheLeft_AndAnOutOfRangeCountIsClampedAndLogged(int asked, int lit, bool warned)
    {
        var (host, stars) = Display();
        using var _ = host;
        stars.StarCount = asked;
        Assert.Equal(lit, stars.StarCount);
        // Compares the whole pattern, so a count of 1 must give lit, unlit, unlit.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < lit), Enumerable.Range(0, 3).Select(stars.IsLit));
        Assert.Equal(warned, host.Log.Lines.Any(l => l.Level == LogLevel.Warning && l.Text.Contains("stars asked for")));
    }

    [Fact]
    public void TheStarsPopIn_InRealTime_EvenWhileTheGameIsFrozen()
    {
        var (host, stars) = Display();
        using var _ = host;
        // At this scale a second of real time is only 0.00001 s of game time, so an animation on
        // game time would hardly move.
        host.Time.TimeScale = 0.00001f;
        stars.StarCount = 2;
        var second = host.Object("Star2").GetChild(0).Transform;
        Assert.Equal(0f, second.LocalScale.X);
        // The second star starts one stagger after the first, so this lands halfway through its
        // pop. The upper limit of 1.3 leaves room for overshoot.
        host.StepSeconds(StarDisplay.StaggerSeconds + StarDisplay.PopSeconds * 0.5);
        Assert.InRange(second.LocalScale.X, 0.1f, 1.3f);
        host.StepSeconds(1.0);
        Assert.True(stars.Settled);
        Assert.Equal(1f, second.LocalScale.X);
        Assert.Equal(1f, host.Object("Star1").GetChild(0).Transform.LocalScale.X);
    }

    [Fact]
    public void ThePicture_IsAStar_SolidInTheMiddleAndClearInTheCorners()
    {
        var picture = StarPicture.Create(64);
        // Four bytes a pixel with alpha last: pixel (1, 1) has its alpha at (64 + 1) * 4 + 3 =
        // 263.
        byte Alpha(int x, int y) => picture.Pixels[(y * 64 + x) * 4 + 3];
        Assert.Equal(255, Alpha(32, 34));
        Assert.Equal(0, Alpha(1, 1));
        Assert.Equal(0, Alpha(62, 62));
        // Between two lower tips there is a notch of clear picture.
        Assert.Equal(0, Alpha(32, 60));
    }
}
