namespace RivalRoads.Platform.Engine;

/// <summary>
/// Where an engine's time stood at one moment: the clock reading of the last frame, the totals, the frame and step
/// counts, the game time banked for the next fixed step, the time scale and the step length. A replay starts its
/// engine from the state the recorded engine had when the run began, so that every later frame adds up alike.
/// </summary>
public readonly record struct EngineClockState(
    double LastClockReading, double ScaledTotal, double UnscaledTotal, double FixedTotal, int FrameCount,
    double FixedAccumulator, long FixedStepCount, float TimeScale, float FixedDeltaTime);
