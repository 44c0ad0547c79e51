using System.Numerics;
using RivalRoads.Game.Scenery.Roads;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Vehicles;

namespace RivalRoads.Game.Audio;

/// <summary>
/// The sounds of a level's world: what each kind of car sounds like, the ground beside each environment's roads,
/// the air of each environment, and the hum of the promotional boards. Everything but the player's own car is
/// heard from where it is.
/// </summary>
public static class LevelSounds
{
    /// <summary>Environment index (0 forest, 1 desert, 2 snow) to the sound of tyres on the ground beside its roads.</summary>
    public static AudioClip OffRoadClip(int environment) => environment switch
    {
        1 => GameSounds.Sand,
        2 => GameSounds.Snow,
        _ => GameSounds.Gravel,
    };

    /// <summary>Environment index to its air: leaves and birds, a desert wind, muffled snow.</summary>
    public static AudioClip AmbienceClip(int environment) => environment switch
    {
        1 => GameSounds.DesertWind,
        2 => GameSounds.SnowAir,
        _ => GameSounds.ForestAir,
    };

    /// <summary>Whether a point is off the carriageway of <paramref name="route"/> (past its edge lines).</summary>
    public static Func<Vector3, bool> OffRoad(Route route)
    {
        var edge = route.HalfWidth + 0.4f;
        var geometry = route.Geometry;
        return p => geometry.DistanceFromCentreline(p) > edge;
    }

    /// <summary>The player's car: the full set, in the middle of the sound.</summary>
    public static void DressPlayer(PilotCarController car, Func<Vector3, bool>? offRoadAt, AudioClip? offRoadClip)
    {
        DressRacer(car, spatial: false, engineVolume: 0.62f, roadNoise: 1f);
        car.WindClip = GameSounds.Wind;
        car.OffRoadClip = offRoadClip;
        car.OffRoadAt = offRoadAt;
        car.NitroReleaseClips = [GameSounds.NitroPop, GameSounds.NitroHiss];
    }

    /// <summary>The rival: its engine and tyres, heard from where it is.</summary>
    public static void DressRival(PilotCarController car) => DressRacer(car, spatial: true, engineVolume: 0.75f, roadNoise: 0.6f);

    /// <summary>What the player's car and the rival share: the two-layer engine, the tyres, the crashes and the nitro.</summary>
    private static void DressRacer(PilotCarController car, bool spatial, float engineVolume, float roadNoise)
    {
        car.SpatialSound = spatial;
        car.EngineVolume = engineVolume;
        car.RoadNoiseVolume = roadNoise;
        car.EngineClip = GameSounds.EngineLoad;
        car.EngineCoastClip = GameSounds.EngineCoast;
        car.TyreClip = GameSounds.TyreSqueal;
        car.CrashClip = GameSounds.CrashImpact;
        car.NitroClip = GameSounds.NitroLoop;
        car.NitroReleaseClips = [GameSounds.NitroPop];
    }

    /// <summary>A traffic car: a calmer engine of its own and its crashes, heard from where it is.</summary>
    public static void DressTraffic(PilotCarController car, int index)
    {
        car.SpatialSound = true;
        car.EngineVolume = 0.5f;
        car.RoadNoiseVolume = 0f;
        // Each a little different, so a queue of them is not one note.
        car.EngineIdlePitch = 0.5f + 0.04f * (index % 4);
        car.EngineClip = GameSounds.EngineLoop;
        car.CrashClip = GameSounds.CrashImpact;
    }

    /// <summary>An environment's air, playing whenever its root is switched on.</summary>
    public static void AddAmbience(SceneObject root, int environment)
    {
        var source = root.AddComponent<AudioSource>();
        source.Clip = AmbienceClip(environment);
        source.Loop = true;
        source.Width = 1f;
        root.AddComponent<PlayWhileOn>();
    }

    /// <summary>A board's hum, heard when the car comes near it.</summary>
    public static void AddBoardHum(SceneObject board)
    {
        var source = board.AddComponent<AudioSource>();
        source.Clip = GameSounds.BoardHum;
        source.Loop = true;
        source.Spatial = true;
        source.MinDistance = 4f;
        source.MaxDistance = 60f;
        source.Volume = 0.8f;
        board.AddComponent<PlayWhileOn>();
    }
}

/// <summary>Plays the looping source on its object whenever the object is switched on.</summary>
public sealed class PlayWhileOn : Component
{
    protected override void OnEnable()
    {
        if (GetComponent<AudioSource>() is { IsPlaying: false } source) source.Play();
    }
}
