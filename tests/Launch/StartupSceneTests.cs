/*
 * Starts registered scenes by name in a headless host, checks that each runs without logging an
 * error, and looks closer at the demo scene's rendering and widgets. The tests get their host from
 * the Host helper, which has already run one frame, and dispose it themselves.
 */
using RivalRoads.Game;
using RivalRoads.Game.Launch;
using RivalRoads.Game.Scenes;
using RivalRoads.Platform.Ads;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;
using Xunit;

namespace RivalRoads.Tests.Launch;

public class StartupSceneTests
{
    private static HeadlessHost Host(string scene)
    {
        var host = new HeadlessHost();
        // The ad scheduler is created here and never moved, so no test depends on an ad network's
        // answer.
        GameStartup.Start(host.Engine, LaunchOptions.Parse("--scene", scene), new ManualAdScheduler());
        host.Step();
        return host;
    }

    /// <summary>
    /// The cases come from the registry itself, so a newly registered scene is tested without an
    /// edit here.
    /// </summary>
    public static TheoryData<string> RegisteredScenes => new(GameScenes.All.Select(s => s.Name));

    [Theory]
    [MemberData(nameof(RegisteredScenes))]
    public void EveryRegisteredScene_RunsHeadlessWithoutErrors(string scene)
    {
        using var host = Host(scene);
        // Three seconds of frames also catch errors that appear only after loading.
        host.StepSeconds(3);
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Demo_IsLitFoggedAndDrawable()
    {
        using var host = Host(DemoScene.Name);
        var render = host.Engine.Render;
        Assert.NotNull(render.MainCamera);
        Assert.NotNull(render.Sun);
        Assert.NotNull(render.Skybox);
        Assert.True(render.Fog);
        Assert.NotEmpty(render.Renderers);
        Assert.All(render.Renderers, r =>
        {
            Assert.NotNull(r.Mesh);
            Assert.NotNull(r.Material);
            Assert.NotEmpty(r.Mesh!.Indices);
        });
    }

    [Fact]
    public void Demo_TurntableTurns()
    {
        using var host = Host(DemoScene.Name);
        // The direction is a value, so it keeps the old heading while the car turns.
        var before = host.Object("Car").Transform.Forward;
        host.StepSeconds(1);
        Assert.NotEqual(before, host.Object("Car").Transform.Forward);
    }

    [Fact]
    public void Demo_ButtonCountsClicks_AndSliderSetsTheSun()
    {
        using var host = Host(DemoScene.Name);
        host.Press("ClickButton");
        host.Press("ClickButton");
        host.Step();
        Assert.Equal("Clicks: 2", host.FindActive<Text>("ClickLabel").Value);

        host.SetSlider("LightSlider", 0.5f);
        // No frame is stepped after the slider moves, so its handler must update the light, the
        // label and the gauge at once.
        Assert.Equal(0.5f, host.Engine.Render.Sun!.Intensity);
        Assert.Equal("Sun 0.50", host.FindActive<Text>("LightLabel").Value);
        // An intensity of 0.5 fills a quarter of the gauge, so the fill is not the intensity
        // itself.
        Assert.Equal(0.25f, host.FindActive<Image>("SunGauge").FillAmount, 3);
    }
}
