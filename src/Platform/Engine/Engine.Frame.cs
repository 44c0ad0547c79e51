namespace RivalRoads.Platform.Engine;

public sealed partial class GameEngine
{
    /// <summary>Most fixed steps run in one frame; past it the game slows down instead of spiralling.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    private double _fixedAccumulator;
    private double _lastCatchUpWarning = double.NegativeInfinity;

    /// <summary>Physics steps run since start.</summary>
    public long FixedStepCount { get; private set; }

    /// <summary>Raised every frame once the input is read, before anything acts on it (a recorder keeps it here).</summary>
    public event Action? InputRead;

    /// <summary>Raised every frame after the late updates, before the end of the frame (its destroys and scene load).</summary>
    public event Action? FrameEnding;

    /// <summary>Where this engine's time stands now.</summary>
    public EngineClockState CaptureClock() => new(
        Time.ClockReading, Time.ScaledTotal, Time.UnscaledTotal, Time.FixedTotal, Time.FrameCount,
        _fixedAccumulator, FixedStepCount, Time.TimeScale, Time.FixedDeltaTime);

    /// <summary>Puts this engine's time where another engine's stood (a replay starting where its run started).</summary>
    public void RestoreClock(in EngineClockState state)
    {
        Time.Restore(in state);
        _fixedAccumulator = state.FixedAccumulator;
        FixedStepCount = state.FixedStepCount;
    }

    /// <summary>
    /// Loads the first scene at once, so that the first frame already runs it. Later loads go through
    /// <see cref="SceneManager.LoadScene(string)"/> and happen at the end of a frame.
    /// </summary>
    public void Boot(string sceneName)
    {
        MakeCurrent();
        Scenes.LoadScene(sceneName);
        Scenes.ApplyPendingLoad();
        Ui.Layout();
    }

    public void Boot(int buildIndex)
    {
        MakeCurrent();
        Scenes.LoadScene(buildIndex);
        Scenes.ApplyPendingLoad();
        Ui.Layout();
    }

    /// <summary>
    /// One frame, in this order:
    /// read the clock and input; run work posted from other threads; UI pointer handling and focus navigation
    /// (clicks and focused presses call their operations here), then the pointer's ray into the world for a press the
    /// UI did not take; pending scene-start steps; fixed steps while banked scaled time allows (each: fixed updates,
    /// one physics step, then its contacts and triggers); pending scene-start steps; updates; timed sequences,
    /// delayed calls and timed destroys; late updates; audio positions; end of frame (destroys, the scene load asked
    /// for, preference save: at once after a scene load, else coalesced); UI layout. The layout is made once, last: the renderer draws it, and the next frame's
    /// pointer is tested against it, so a click lands on what the player saw.
    /// </summary>
    public void Frame()
    {
        MakeCurrent();
        Time.BeginFrame();
        Input.BeginFrame();
        _inputSource?.Poll(Input);
        InputRead?.Invoke();
        while (_posted.TryDequeue(out var work))
        {
            try { work(); }
            catch (Exception e) { Log.Error($"posted work failed: {e}"); }
        }

        Ui.ProcessPointer(Input);
        Ui.ProcessNavigation(Input, Time.UnscaledTotal);
        World?.ProcessPointer(Input);

        Lifecycle.RunPendingStarts();
        RunFixedSteps();
        Lifecycle.RunPendingStarts();
        Lifecycle.RunUpdate();
        Sequences.Resume();
        DelayedCalls.Run();
        RunTimedDestroys();
        Lifecycle.RunLateUpdate();
        Audio.Advance(Time.UnscaledDeltaTime);
        FrameEnding?.Invoke();
        EndOfFrame();
        Ui.Layout();
    }

    private void RunFixedSteps()
    {
        _fixedAccumulator += Time.ScaledDelta;
        var steps = 0;
        while (_fixedAccumulator >= Time.FixedDeltaTime - 1e-9)
        {
            if (steps == MaxFixedStepsPerFrame)
            {
                // The machine cannot keep up: drop the backlog rather than fall further behind.
                if (Time.UnscaledTotal - _lastCatchUpWarning > 5)
                {
                    Log.Warning($"physics cannot keep up; dropped {_fixedAccumulator:0.###} s of game time");
                    _lastCatchUpWarning = Time.UnscaledTotal;
                }
                _fixedAccumulator = 0;
                break;
            }
            var dt = Time.FixedDeltaTime;
            _fixedAccumulator -= dt;
            steps++;
            Time.InFixedStep = true;
            try
            {
                if (steps > 1) Lifecycle.RunPendingStarts();
                Lifecycle.RunFixedUpdate();
                World?.Step(dt);
                Time.FixedTotal += dt;
                FixedStepCount++;
                World?.DeliverEvents();
            }
            finally { Time.InFixedStep = false; }
        }
    }

    private void EndOfFrame()
    {
        RunEndOfFrameDestroys();
        // A scene change (home, restart, the next level) saves at once; otherwise changes are coalesced.
        if (Scenes.ApplyPendingLoad()) Prefs.FlushIfDirty();
        else Prefs.FlushIfDue();
    }
}
