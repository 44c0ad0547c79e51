/*
 * Boots a headless game into a scene holding a SplashVideo, steps it once and checks that the
 * scene at build index 1 is active, although Splash itself was added third, at index 2.
 */
using RivalRoads.Game.Menus;
using RivalRoads.Platform.Headless;
using Xunit;

namespace RivalRoads.Tests.Menus;

public sealed class SplashVideoTests
{
    [Fact]
    public void TheSplash_LoadsBuildIndexOne_AsSoonAsItsSceneStarts_WhereverItStandsInTheBuildOrder()
    {
        using var host = new HeadlessHost();
        host.AddScene("First", e => e.CreateObject("FirstObject"));
        host.AddScene("Second", e => e.CreateObject("SecondObject"));
        host.AddScene("Splash", e => e.CreateObject("Splash").AddComponent<SplashVideo>());
        host.Boot("Splash");
        host.Step();
        Assert.Equal("Second", host.Engine.Scenes.ActiveSceneName);
    }
}
