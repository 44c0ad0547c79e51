using System.Globalization;
using RivalRoads.Game.Level;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Desktop;

/// <summary>
/// For performance work only: RIVAL_ROADS_TRAFFIC=N (1–60) sets a level's traffic to N cars a second after the level
/// starts, so the frame cost can be measured with more cars in view than the level's own. It is not a player option;
/// a bad value is logged and ignored.
/// </summary>
internal sealed class BenchTraffic
{
    private const int MaxCars = 60;
    /// <summary>Frames of a level before the count is set: the level sets its own at its start.</summary>
    private const int SettleFrames = 60;
    private readonly int? _cars;
    private Gameplay_Script_Handler? _level;
    private int _framesInLevel;

    public BenchTraffic(Log log)
    {
        var text = Environment.GetEnvironmentVariable("RIVAL_ROADS_TRAFFIC");
        if (string.IsNullOrWhiteSpace(text)) return;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var cars) && cars is >= 1 and <= MaxCars)
        {
            _cars = cars;
            log.Info($"traffic: {cars} cars in each level, set by RIVAL_ROADS_TRAFFIC");
        }
        else log.Warning($"traffic: RIVAL_ROADS_TRAFFIC is '{text}', not a count 1..{MaxCars}; the level's own traffic is used");
    }

    /// <summary>Call once a frame, after the engine's frame.</summary>
    public void Update()
    {
        if (_cars is not { } cars) return;
        var level = Gameplay_Script_Handler.gsh;
        if (level != _level)
        {
            _level = level;
            _framesInLevel = 0;
        }
        if (level is null || ++_framesInLevel != SettleFrames) return;
        level.velaspawner.TotalCars = cars;
        level.velaspawner.LiveAmount = cars;
    }
}
