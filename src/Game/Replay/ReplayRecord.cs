using System.Numerics;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Replay;

/// <summary>How a recorded run ended.</summary>
public enum ReplayOutcome : byte { Unfinished = 0, Won = 1, Lost = 2 }

/// <summary>The choices a run was started with, and what the game needs to start it again exactly alike.</summary>
public sealed class ReplayHeader
{
    public required string GameVersion { get; init; }
    /// <summary>A fingerprint of the level's route file: a record made on another road is not this level's run.</summary>
    public required string RouteKey { get; init; }
    public required int Level { get; init; }
    /// <summary>0 career, 1 race.</summary>
    public required int Mode { get; init; }
    /// <summary>0 forest, 1 desert, 2 snow.</summary>
    public required int Environment { get; init; }
    /// <summary>The garage's vehicle, counted from 1 as the garage shows it.</summary>
    public required int Vehicle { get; init; }
    public required int Difficulty { get; init; }
    /// <summary>The game's dice were seeded with this as the level was built.</summary>
    public required int Seed { get; init; }
    public required bool Autopilot { get; init; }
    public required int SystemMemoryMB { get; init; }
    public required EngineClockState Clock { get; init; }
    /// <summary>Every saved setting as it stood when the level was built (the controls, the difficulty, the damage switch…).</summary>
    public required IReadOnlyList<KeyValuePair<string, object>> Preferences { get; init; }
    public ReplayOutcome Outcome { get; set; }
    /// <summary>Game seconds from the level's start to its result (or to where the recording stopped).</summary>
    public float Seconds { get; set; }
}

/// <summary>One frame: the clock reading it began with, whether the window held the game still, and the input it read.</summary>
public struct ReplayFrame
{
    public double ClockReading;
    public bool Held;
    public InputFrame Input;
}

/// <summary>Where one car stood at one moment of the run, for playing it back.</summary>
public struct ReplayPose
{
    public Vector3 Position;
    public Quaternion Rotation;
}

/// <summary>A moment of the run's poses: the frame it was taken at and its game time since the level began.</summary>
public struct ReplayPoseSample
{
    public int Frame;
    public float Seconds;
}

/// <summary>The state hash of a moment, field by field, so a mismatch can say what went different.</summary>
public struct ReplayHash
{
    public int Frame;
    public float Seconds;
    public ulong Player, Rival, Traffic, Bodies, Health, Clock;

    public static readonly string[] FieldNames = ["player", "rival", "traffic", "bodies", "health", "clock"];

    public readonly ulong Field(int i) => i switch
    {
        0 => Player, 1 => Rival, 2 => Traffic, 3 => Bodies, 4 => Health, _ => Clock,
    };
}

/// <summary>
/// A recorded run: its header, every frame's clock reading and input, the cars' poses about 30 times a second (the
/// player's car first, then the rival's, then the traffic on the road) and a state hash once a second of game time.
/// The file format is <see cref="ReplayCodec"/>'s.
/// </summary>
public sealed class ReplayRecord
{
    public required ReplayHeader Header { get; init; }
    public required ReplayFrame[] Frames { get; init; }
    public required int FrameCount { get; init; }
    public required ReplayPoseSample[] PoseSamples { get; init; }
    public required int PoseSampleCount { get; init; }
    /// <summary>Cars in every pose sample: the player's, the rival's, then every traffic car of the level.</summary>
    public required int PoseSlots { get; init; }
    /// <summary>Sample after sample, <see cref="PoseSlots"/> poses each.</summary>
    public required ReplayPose[] Poses { get; init; }
    public required ReplayHash[] Hashes { get; init; }
    public required int HashCount { get; init; }
}
