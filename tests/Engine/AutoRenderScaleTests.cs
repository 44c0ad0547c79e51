using RivalRoads.Platform.Engine;
using Xunit;

namespace RivalRoads.Tests.Engine;

/// <summary>The automatic 3D resolution steps down while frames overrun the cap and back up once they have room, within half to full.</summary>
public class AutoRenderScaleTests
{
    private static void Frames(AutoRenderScale auto, int count, double ms, int cap = 60)
    {
        for (var i = 0; i < count; i++) auto.NoteFrame(ms / 1000, cap);
    }

    /// <summary>Frames whose work shrinks with the pixels drawn, as on a card limited by its fill.</summary>
    private static void FillBound(AutoRenderScale auto, int windows, double fullMs)
    {
        for (var w = 0; w < windows; w++)
            for (var i = 0; i < AutoRenderScale.Window; i++) auto.NoteFrame(fullMs * auto.Scale * auto.Scale / 1000, 60);
    }

    [Fact]
    public void SlowFrames_LowerTheScaleInSteps_NeverBelowHalf_AndRoomyFramesRaiseItToFull()
    {
        var auto = new AutoRenderScale();
        FillBound(auto, 1, 70);
        Assert.Equal(0.95f, auto.Scale, 3);
        FillBound(auto, 40, 70);
        Assert.Equal(AutoRenderScale.Min, auto.Scale);

        // Between the two marks it holds; well inside the budget it climbs back.
        Frames(auto, AutoRenderScale.Window * 3, 14);
        Assert.Equal(AutoRenderScale.Min, auto.Scale);
        Frames(auto, AutoRenderScale.Window * 40, 8);
        Assert.Equal(1f, auto.Scale);
    }

    [Theory]
    [InlineData(30, 30, 1f)]     // 30 ms fits a 30 fps cap's 33 ms
    [InlineData(120, 10, 0.95f)] // 10 ms overruns a 120 fps cap's 8.3 ms
    [InlineData(0, 17, 0.95f)]   // no cap counts as 60
    public void TheBudget_IsTheFrameCaps(int cap, double ms, float after)
    {
        var auto = new AutoRenderScale();
        Frames(auto, AutoRenderScale.Window, ms, cap);
        Assert.Equal(after, auto.Scale, 3);
    }

    [Fact]
    public void AStepDownThatDoesNotHelp_IsTakenBack_AndNotTriedAgainForAWhile()
    {
        var auto = new AutoRenderScale();
        Frames(auto, AutoRenderScale.Window, 25);
        Assert.Equal(0.95f, auto.Scale, 3);
        Frames(auto, AutoRenderScale.Window, 25);
        Assert.Equal(1f, auto.Scale);
        Frames(auto, AutoRenderScale.Window * (AutoRenderScale.Cooldown - 1), 25);
        Assert.Equal(1f, auto.Scale);
        Frames(auto, AutoRenderScale.Window, 25);
        Assert.Equal(0.95f, auto.Scale, 3);
    }

    [Fact]
    public void OneSlowFrame_MovesNothing()
    {
        var auto = new AutoRenderScale();
        auto.NoteFrame(0.05, 60);
        Frames(auto, AutoRenderScale.Window - 1, 10);
        Assert.Equal(1f, auto.Scale);
    }
}
