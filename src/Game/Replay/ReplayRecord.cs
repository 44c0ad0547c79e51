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
    /// <summary>
    /// A run on a route the player drew: the route file's own text, so the record races the same road anywhere (the
    /// route key is its fingerprint); null for the game's own levels.
    /// </summary>
    public string? Route { get; init; }
    /// <summary>The run on a player's route was the editor's test drive (its back key goes back to the editor).</summary>
    public bool FromEditor { get; init; }
    /// <summary>The route read from <see cref="Route"/> (checked as a route file is), or null.</summary>
    public Level.Content.LevelContent? RouteContent { get; init; }
}

/// <summary>What a full-screen ad did to the game during one frame.</summary>
[Flags]
public enum ReplayAdState : byte
{
    None = 0,
    /// <summary>An ad had the input as the frame began: the game read nothing pressed.</summary>
    BlockedAsBegun = 1,
    /// <summary>An ad had the input as the frame ended (one went up during it, or stayed up).</summary>
    BlockedAsEnded = 2,
    /// <summary>The ads' loading card stood over the game as the frame began, taking the pointer's clicks.</summary>
    LoaderUp = 4,
}

/// <summary>Something a rewarded video did to the run, and the frame it did it in.</summary>
public enum ReplayAdKind : byte
{
    /// <summary>The player asked for a video and one went up (the continue it was asked for is granted at once).</summary>
    RewardedShown = 1,
    /// <summary>The video's reward reached the level.</summary>
    RewardedPaid = 2,
    /// <summary>The video's end reached the level.</summary>
    RewardedCompleted = 3,
    /// <summary>The video's close reached the level (it asks for the next video).</summary>
    RewardedClosed = 4,
}

public struct ReplayAdEvent
{
    public int Frame;
    public ReplayAdKind Kind;
}

/// <summary>One frame: the clock reading it began with, whether the window held the game still, and the input it read.</summary>
public struct ReplayFrame
{
    public double ClockReading;
    public bool Held;
    public ReplayAdState Ads;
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
/// player's car first, then the rival's, then the traffic on the road), a state hash once a second of game time, and
/// what the ads did to the run (the frames an ad held the input, a rewarded video's show and reward).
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
    public ReplayAdEvent[] AdEvents { get; init; } = [];
    public int AdEventCount { get; init; }
}
