/*
 * Walks from the menu to the route list, into a new route and back out, checking at each stop
 * whether both corner banners are visible.
 */
using RivalRoads.Game.Ads;
using RivalRoads.Tests.Menus;
using Xunit;

namespace RivalRoads.Tests.Editor;

/// <summary>The editor uses the whole window: the menus' banners would sit over its first tools and its key line.</summary>
public sealed class EditorBannerTests
{
    /// <summary>
    /// A unit with no entry in the plugin's dictionary counts as down, the same as one that exists
    /// but is hidden.
    /// </summary>
    private static bool Up(string unit) => AdsPlugin._bannerPluginsDict.TryGetValue(unit, out var b) && b.IsVisible;

    [Fact]
    public void TheEditor_PutsTheMenusBannersDown_AndLeavingItBringsThemBack()
    {
        using var w = MenuWorld.Start();
        string[] corners = [MediationSettings.bannerAdUnitId, MediationSettings.ExtraBigbannerLeftAdUnitId];
        w.Press("CreateButton");
        // The banners are checked only once the scene has changed and its list button is active,
        // since the change takes some frames.
        Assert.True(w.Host.RunUntil(() => w.Scene == "RouteEditor" && w.Active("NewRouteButton"), 20));
        Assert.All(corners, u => Assert.True(Up(u), $"{u} should be up over the route list"));

        w.Press("NewRouteButton");
        w.Host.Step(2);
        Assert.True(w.Active("EditorScreen"));
        Assert.All(corners, u => Assert.False(Up(u), $"{u} should be down in the editor"));

        w.Press("EditorBack");
        w.Host.Step(2);
        Assert.True(w.Active("NewRouteButton"));
        Assert.All(corners, u => Assert.True(Up(u), $"{u} should be back over the route list"));
    }
}
