/*
 * Pins down the order in which the engine wakes, enables, starts, disables and destroys
 * components. Probes write their steps into a shared journal, and the tests compare it with the
 * exact sequence expected. Waking and enabling happen inside Boot once the builder has returned,
 * while starting and updating wait for Host.Step. Tests that care only about later steps clear the
 * journal first.
 */
using RivalRoads.Platform.Engine;
using Xunit;

namespace RivalRoads.Tests.Engine;

public class LifecycleTests
{
    [Fact]
    public void SceneWakesParentsFirst_AndEveryCreationStepRunsBeforeAnySceneStartStep()
    {
        var journal = new List<string>();
        using var host = TestScenes.Boot(e =>
        {
            var root = e.AddProbe("root", journal);
            e.AddProbe("child", journal, root.SceneObject);
            e.AddProbe("second", journal);
        });
        // Read before any step, so no start may be in it. An object is woken and enabled before
        // its child is woken.
        Assert.Equal(new[] { "root.awake", "root.enable", "child.awake", "child.enable", "second.awake", "second.enable" }, journal);

        host.Step();
        // Skips the six entries written during Boot.
        Assert.Equal(new[] { "root.start", "child.start", "second.start" }, journal.Skip(6));
    }

    [Fact]
    public void SwitchingAnObjectOnInsideACreationStep_RunsItsCreationStepAtOnce()
    {
        var journal = new List<string>();
        using var host = TestScenes.Boot(e =>
        {
            var controller = e.AddProbe("controller", journal);
            var levels = e.CreateObject("levels", active: false);
            var level = e.AddProbe("level", journal, levels);
            // Can still be set after the probe is added, because waking waits for the builder to
            // finish.
            controller.OnAwake = p =>
            {
                journal.Add("controller.before");
                levels.SetActive(true);
                journal.Add("controller.after");
            };
            // Built after the controller but woken inside its creation step, not again later.
            e.AddProbe("late", journal);
        });
        // The level's two steps fall between before and after, so SetActive wakes it before
        // returning. They appear once only, and the controller is enabled only when its own
        // creation step is done.
        Assert.Equal(new[]
        {
            "controller.awake", "controller.before", "level.awake", "level.enable", "controller.after", "controller.enable",
            "late.awake", "late.enable",
        }, journal);
    }

    [Fact]
    public void DisabledComponent_WakesButIsNotEnabledOrStartedUntilSwitchedOn()
    {
        var journal = new List<string>();
        Probe? probe = null;
        using var host = TestScenes.Boot(e =>
        {
            probe = e.AddProbe("p", journal);
            probe.Enabled = false;
        });
        host.Step(2);
        Assert.Equal(new[] { "p.awake" }, journal);
        Assert.Equal(0, probe!.Updates);

        probe.Enabled = true;
        // One frame is enough for the start step and the first update, while enabling needs no
        // frame.
        host.Step();
        Assert.Equal(new[] { "p.awake", "p.enable", "p.start" }, journal);
        Assert.Equal(1, probe.Updates);
    }

    [Fact]
    public void SwitchingOffDisablesChildrenToo_AndDestroyRunsDestroySteps()
    {
        var journal = new List<string>();
        Probe? root = null;
        using var host = TestScenes.Boot(e =>
        {
            root = e.AddProbe("root", journal);
            e.AddProbe("child", journal, root.SceneObject);
        });
        host.Step();
        journal.Clear();

        root!.SceneObject.SetActive(false);
        // Disabling happens inside SetActive, parent first, with no step between.
        Assert.Equal(new[] { "root.disable", "child.disable" }, journal);
        journal.Clear();

        host.Engine.Destroy(root.SceneObject);
        Assert.Empty(journal); // at the end of the frame, not at once
        host.Step();
        // The objects were already off, so no second disable is written before the destroy steps.
        Assert.Equal(new[] { "root.destroy", "child.destroy" }, journal);
        Assert.Null(host.Engine.FindIncludingInactive("root"));
    }

    [Fact]
    public void AnExceptionInOneComponent_IsLoggedAndTheOthersStillRun()
    {
        var journal = new List<string>();
        Probe? good = null;
        using var host = TestScenes.Boot(e =>
        {
            // Thrown while waking, inside Boot, so Boot itself must survive it and still wake the
            // probe that comes after.
            e.AddProbe("bad", journal).OnAwake = _ => throw new InvalidOperationException("boom");
            good = e.AddProbe("good", journal);
        });
        host.Step();
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("boom"));
        Assert.Equal(1, good!.Updates);
    }
}
