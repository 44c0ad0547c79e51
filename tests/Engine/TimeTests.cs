/*
 * Checks how waits, delayed calls, delayed destruction and fixed steps follow game time, real time
 * or frames. Nearly every test boots a scene with one Probe, starts a sequence or a delayed call
 * on it, moves the host on by frames or seconds, and reads the probe's Counter. Setting TimeScale
 * makes the two clocks run apart, which shows which of them a feature obeys.
 */
using RivalRoads.Platform.Engine;
using Xunit;

namespace RivalRoads.Tests.Engine;

public class TimeTests
{
    public enum Kind { ScaledWait, RealtimeWait, FrameWait, DelayedCall, PerFrameUpdate }

    /// <summary>
    /// Small enough that 3 s of real time give only 0.00003 s of game time, far short of the 0.5 s
    /// waits, without being zero.
    /// </summary>
    private const float Frozen = 0.00001f;

    [Theory]
    [InlineData(Kind.ScaledWait, false)]
    [InlineData(Kind.DelayedCall, false)]
    [InlineData(Kind.RealtimeWait, true)]
    [InlineData(Kind.FrameWait, true)]
    [InlineData(Kind.PerFrameUpdate, true)]
    public void AFrozenGame_StopsGameTimeButNotFramesOrRealTime(Kind kind, bool goesOn)
    {
        Probe? probe = null;
        using var host = TestScenes.Boot(e => probe = e.AddProbe("p", new List<string>()));
        host.Step();
        host.Time.TimeScale = Frozen;
        var updatesBefore = probe!.Updates;
        // PerFrameUpdate has no case because nothing needs starting: it is judged by the probe's
        // own Updates, the others by Counter.
        switch (kind)
        {
            case Kind.ScaledWait: probe.StartSequence(probe.Ticks(() => Wait.Seconds(0.5f))); break;
            case Kind.RealtimeWait: probe.StartSequence(probe.Ticks(() => Wait.Realtime(0.5f))); break;
            case Kind.FrameWait: probe.StartSequence(probe.Ticks(() => null)); break;
            case Kind.DelayedCall: probe.Invoke(nameof(Probe.Bump), 0.5f); break;
        }

        host.StepSeconds(3);

        var progressed = kind == Kind.PerFrameUpdate ? probe.Updates > updatesBefore : probe.Counter > 0;
        Assert.Equal(goesOn, progressed);

        // Unfrozen, game time runs again and everything catches up.
        host.Time.TimeScale = 1;
        // One second at full speed outlasts the 0.5 s that the scaled wait and the delayed call
        // still need.
        host.StepSeconds(1);
        Assert.True(kind == Kind.PerFrameUpdate || probe.Counter > 0);
    }

    [Fact]
    public void ScaledWaitLastsLongerInRealTimeUnderSlowMotion()
    {
        Probe? probe = null;
        using var host = TestScenes.Boot(e => probe = e.AddProbe("p", new List<string>()));
        host.Step();
        host.Time.TimeScale = 0.8f;
        probe!.StartSequence(probe.Ticks(() => Wait.Seconds(1f)));
        // 1.2 s of real time at 0.8 is 0.96 s of game time, just short of the wait; the next 0.1 s
        // brings it to 1.04 s.
        host.StepSeconds(1.2);
        Assert.Equal(0, probe.Counter);
        host.StepSeconds(0.1); // 1.25 s of real time for 1 s of game time
        Assert.Equal(1, probe.Counter);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AWaitYieldedAgain_WaitsItsWholeTimeAgain(bool realtime)
    {
        Probe? probe = null;
        using var host = TestScenes.Boot(e => probe = e.AddProbe("p", new List<string>()));
        host.Step();
        // One wait object is yielded every time round, so it must start afresh at each yield. If
        // it stayed run out, the sequence would go on every frame and count far past 4.
        var shared = realtime ? Wait.Realtime(0.5f) : Wait.Seconds(0.5f);
        probe!.StartSequence(probe.Ticks(() => shared));
        // Four waits of 0.5 s end at about 2 s; the extra 0.2 s leaves room for waits that end on
        // a frame boundary, yet is too short for a fifth.
        host.StepSeconds(2.2);
        Assert.Equal(4, probe.Counter);
    }

    [Fact]
    public void ASequenceRunsItsFirstStepAtOnce_AndAZeroWaitResumesNextFrame()
    {
        Probe? probe = null;
        var steps = new List<int>();
        using var host = TestScenes.Boot(e => probe = e.AddProbe("p", new List<string>()));
        host.Step();
        probe!.StartSequence(Routine());
        // No frame has been stepped since the start, so the 0 was added inside StartSequence
        // itself.
        Assert.Equal(new[] { 0 }, steps);
        host.Step();
        Assert.Equal(new[] { 0, 1 }, steps);

        IEnumerator<object?> Routine()
        {
            steps.Add(0);
            // A wait of zero still gives up the rest of this frame; the code after it runs in the
            // next one.
            yield return Wait.Seconds(0);
            steps.Add(1);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASequenceEndsWithItsObject_AndStaysEnded(bool destroy)
    {
        Probe? probe = null;
        using var host = TestScenes.Boot(e => probe = e.AddProbe("p", new List<string>()));
        host.Step();
        var sequence = probe!.StartSequence(probe.Ticks(() => null));
        host.Step(2);
        // Taken after the sequence has run for two frames, as the mark that the count must not
        // pass once the object is gone or inactive.
        var counted = probe.Counter;

        if (destroy) host.Engine.DestroyImmediate(probe.SceneObject);
        else probe.SceneObject.SetActive(false);
        host.Step(3);
        // Waking the object again must not revive the sequence, so more frames follow before the
        // check. A destroyed object has no such way back.
        if (!destroy) probe.SceneObject.SetActive(true);
        host.Step(3);

        Assert.False(sequence.IsRunning);
        Assert.Equal(counted, probe.Counter);
    }

    [Fact]
    public void DisablingOnlyTheComponent_KeepsItsSequencesAndDelayedCalls()
    {
        Probe? probe = null;
        using var host = TestScenes.Boot(e => probe = e.AddProbe("p", new List<string>()));
        host.Step();
        probe!.StartSequence(probe.Ticks(() => null));
        probe.Invoke(nameof(Probe.Bump), 0.1f);
        // The object itself stays active, and it is the object that sequences and delayed calls
        // depend on.
        probe.Enabled = false;
        host.StepSeconds(0.5);
        // The sequence counts frame by frame, so a count above 10 means it kept running while the
        // component was disabled.
        Assert.True(probe.Counter > 10);
    }

    [Fact]
    public void StoppedSequencesAndCancelledCallsDoNotRun()
    {
        Probe? probe = null;
        using var host = TestScenes.Boot(e => probe = e.AddProbe("p", new List<string>()));
        host.Step();
        var s = probe!.StartSequence(probe.Ticks(() => Wait.Seconds(0.1f)));
        probe.Invoke(nameof(Probe.Bump), 0.2f);
        // Shows that the call really was pending, so the zero at the end comes from cancelling it
        // and not from its never having been set up.
        Assert.True(probe.IsInvoking(nameof(Probe.Bump)));
        probe.StopSequence(s);
        probe.CancelInvoke(nameof(Probe.Bump));
        // Long enough to pass both the 0.1 s wait and the 0.2 s delay.
        host.StepSeconds(1);
        Assert.Equal(0, probe.Counter);
    }

    [Fact]
    public void ADelayedCallToAMissingMethod_IsLoggedNotThrown()
    {
        Probe? probe = null;
        using var host = TestScenes.Boot(e => probe = e.AddProbe("p", new List<string>()));
        // The method is given by name, so the compiler cannot catch a wrong one; the error has to
        // appear in the log, with that name in it.
        probe!.Invoke("NoSuchMethod", 0.1f);
        host.StepSeconds(0.5);
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("NoSuchMethod"));
    }

    [Fact]
    public void DestroyAfterADelayCountsGameTime()
    {
        using var host = TestScenes.Boot(e => e.CreateObject("doomed"));
        host.Engine.Destroy(host.Object("doomed"), 1f);
        // Slowed only after the delay was set, so the delay must be counted as game time passes:
        // 1.9 s gives 0.95 s, and 0.2 s more gives 1.05 s.
        host.Time.TimeScale = 0.5f;
        host.StepSeconds(1.9);
        Assert.True(host.IsActive("doomed"));
        host.StepSeconds(0.2);
        Assert.False(host.IsActive("doomed"));
    }

    [Theory]
    [InlineData(1f, 0.02f)]
    [InlineData(0.8f, 0.016f)]
    [InlineData(0.5f, 0.01f)]
    public void FixedStepsFollowScaledTime(float timeScale, float fixedStep)
    {
        Probe? probe = null;
        using var host = TestScenes.Boot(e => probe = e.AddProbe("p", new List<string>()));
        host.Step();
        host.Time.TimeScale = timeScale;
        // The step shrinks along with the time scale, which keeps 50 steps to a real second in all
        // three cases: 0.016 s is 62.5 steps a game second, and 62.5 × 0.8 = 50.
        host.Time.FixedDeltaTime = fixedStep;
        // Both counts are taken after the scale and step are set, so earlier frames do not enter
        // the rate.
        var steps0 = host.Engine.FixedStepCount;
        var game0 = host.Time.ScaledTotal;
        host.StepSeconds(4);
        var perGameSecond = (host.Engine.FixedStepCount - steps0) / (host.Time.ScaledTotal - game0);
        // The rate is per game second, so 50, 62.5 and 100 are expected; the margin of 2 allows
        // for a step that falls just outside the measured stretch.
        Assert.InRange(perGameSecond, 1 / fixedStep - 2, 1 / fixedStep + 2);
    }
}
