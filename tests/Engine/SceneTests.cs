/*
 * Checks how scenes replace each other and how objects live through the change. Most tests start
 * from TwoScenes, which boots "First" with a kept object, a local one and a marked child, and has
 * "Second" ready to load. Probes write their awake, enable and destroy events to a shared journal,
 * so a test can read what happened and in which order. A load is only asked for by LoadScene; a
 * Step must follow before its result can be checked.
 */
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;
using Xunit;

namespace RivalRoads.Tests.Engine;

public class SceneTests
{
    /// <summary>
    /// Scenes are numbered in the order they are added, so "First" is 0 and "Second" is 1. Booting
    /// already writes to the journal, and the caller must dispose the host.
    /// </summary>
    private static HeadlessHost TwoScenes(List<string> journal)
    {
        var host = new HeadlessHost();
        host.AddScene("First", e =>
        {
            var keeper = e.AddProbe("keeper", journal);
            e.DontDestroyOnLoad(keeper.SceneObject);
            e.AddProbe("local", journal);
            var holder = e.CreateObject("holder");
            var marked = e.AddProbe("markedChild", journal, holder);
            // Marked while it sits under "holder", so the mark alone does not save it: it ends
            // with the scene unless it is detached before the load.
            e.DontDestroyOnLoad(marked.SceneObject);
        });
        host.AddScene("Second", e => e.AddProbe("newcomer", journal));
        host.Boot("First");
        return host;
    }

    [Fact]
    public void ALoadTakesEffectAtTheEndOfTheFrame()
    {
        var journal = new List<string>();
        using var host = TwoScenes(journal);
        host.Step();
        var seenInFrame = new List<string>();
        var local = host.Object("local").GetComponent<Probe>()!;
        // The routine runs up to its first yield here, so the load is asked for during the next
        // Step and not before it.
        local.StartSequence(Routine());
        host.Step();
        Assert.Equal(new[] { "First" }, seenInFrame);
        Assert.Equal("Second", host.Engine.Scenes.ActiveSceneName);
        Assert.Equal(1, host.Engine.Scenes.ActiveSceneBuildIndex);

        System.Collections.IEnumerator Routine()
        {
            yield return null;
            host.Engine.Scenes.LoadScene("Second");
            // Read straight after the request, in the same frame, when the old scene must still be
            // the active one.
            seenInFrame.Add(host.Engine.Scenes.ActiveSceneName);
        }
    }

    [Fact]
    public void SurvivingTopLevelObjectsKeepTheirState_OthersEndWithTheirScene()
    {
        var journal = new List<string>();
        using var host = TwoScenes(journal);
        host.Step(3);
        var keeper = host.Object("keeper").GetComponent<Probe>()!;
        keeper.Counter = 42;
        var ticking = keeper.StartSequence(keeper.Ticks(() => null));
        // Drops the events of the boot, so that what follows comes from the load alone.
        journal.Clear();

        host.Engine.Scenes.LoadScene(1);
        host.Step();

        Assert.Same(keeper, host.Object("keeper").GetComponent<Probe>());
        // More than 42 shows both that the value was kept and that the sequence went on counting
        // in the new scene.
        Assert.True(keeper.Counter > 42);
        Assert.True(ticking.IsRunning);
        Assert.Contains("local.destroy", journal);
        Assert.Contains("markedChild.destroy", journal); // marked, but not top-level
        Assert.DoesNotContain("keeper.destroy", journal);
        Assert.Equal(new[] { "newcomer.awake", "newcomer.enable" }, journal.Where(j => j.StartsWith("newcomer")));
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("markedChild"));
    }

    [Fact]
    public void ADetachedObjectSurvivesWhenMarked()
    {
        var journal = new List<string>();
        using var host = TwoScenes(journal);
        var marked = host.Object("markedChild");
        // With no parent it is top-level when the load comes, and the mark set earlier now counts.
        marked.Transform.SetParent(null);
        host.Engine.Scenes.LoadScene("Second");
        host.Step();
        Assert.False(marked.IsDestroyed);
        Assert.True(marked.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("Nowhere")]
    [InlineData(7)]
    public void AnUnknownSceneIsLoggedAndIgnored(object which)
    {
        using var host = TwoScenes(new List<string>());
        if (which is string name) host.Engine.Scenes.LoadScene(name);
        else host.Engine.Scenes.LoadScene((int)which);
        // A load takes effect only at the end of a frame, so without this step the old scene would
        // still be active even if the request had been accepted.
        host.Step();
        Assert.Equal("First", host.Engine.Scenes.ActiveSceneName);
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void InstantiateBuildsATemplateUnderAParentAndWakesItAsAWhole()
    {
        var journal = new List<string>();
        using var host = TestScenes.Boot(e => e.CreateObject("parent"));
        var prefab = new Prefab("pair", e =>
        {
            var top = e.AddProbe("top", journal);
            e.AddProbe("inner", journal, top.SceneObject);
            return top.SceneObject;
        });
        var copy = host.Engine.Instantiate(prefab, host.Object("parent"));
        Assert.Equal(host.Object("parent"), copy.Parent);
        // The parent comes before its child, and each is enabled right after it awakes.
        Assert.Equal(new[] { "top.awake", "top.enable", "inner.awake", "inner.enable" }, journal);
    }
}
