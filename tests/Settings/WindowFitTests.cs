using RivalRoads.Game.Settings;
using Xunit;

namespace RivalRoads.Tests.Settings;

/// <summary>The window opens where the player can see it, whatever size and place were remembered on another screen.</summary>
public class WindowFitTests
{
    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)] // fits: as wished
    [InlineData(1920, 1080, 1920, 1080, 1920, 1080)] // exactly the screen: as wished
    [InlineData(1280, 720, 800, 600, 720, 405)] // the default on a small screen: shrunk, 16:9 kept
    [InlineData(2560, 1440, 1366, 768, 1228, 691)] // a big monitor's size on a laptop
    [InlineData(1920, 1080, 1024, 1280, 921, 518)] // a portrait screen: the width decides
    [InlineData(1280, 720, 0, 0, 1280, 720)] // no screen reported (a headless desktop): as wished
    [InlineData(1280, 720, 600, 400, 540, 303)] // a tiny screen
    [InlineData(1280, 720, 300, 200, 300, 200)] // a screen smaller than the smallest window: the screen
    public void ASizeBiggerThanTheScreen_IsShrunkToFitIt_KeepingItsShape(int w, int h, int sw, int sh, int fw, int fh) =>
        Assert.Equal((fw, fh), WindowFit.Fit((w, h), (sw, sh)));

    private static readonly (int, int, int, int)[] TwoScreens = [(0, 0, 1920, 1080), (1920, 0, 1280, 1024)];

    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(2500, 300, true)] // on the second screen
    [InlineData(3300, 100, false)] // right of both: the second screen was unplugged
    [InlineData(-1150, 100, true)] // mostly off the left edge, but 130 pixels of its bar still show
    [InlineData(-1250, 100, false)] // too little of its bar left to grab
    [InlineData(100, 1070, false)] // its bar under the bottom of the first screen
    [InlineData(100, -10, true)] // a little of its bar above the top: still reachable
    [InlineData(100, -20, false)] // most of its bar above the top
    public void ARememberedPlace_IsUsedOnlyWhereItsTitleBarCanBeReached(int x, int y, bool reachable) =>
        Assert.Equal(reachable, WindowFit.Reachable((x, y), 1280, TwoScreens));
}
