namespace RivalRoads.Platform.Engine;

/// <summary>
/// Which of the game's finishing touches a quality preset (0 fastest … 5 finest) draws. Contact shadows under cars
/// and tall props, working lamps, turning wheels and baked shade are on every preset: they cost next to nothing and
/// the world reads flat without them. The rest is switched on as the presets climb. There is no sun-cast shadow map:
/// on the software renderer it would cost more than the frame has to spare.
/// </summary>
public readonly record struct LookQuality(
    bool BlobShadows,
    bool BodyMotion,
    bool Clouds,
    bool SunDisc,
    bool MovingWater,
    bool SkidMarks,
    bool WheelSpray,
    bool HeadlightGlow,
    int SprayPuffs,
    int SkidMarkCount)
{
    private static readonly LookQuality[] Levels =
    [
        new(true, false, false, true, false, false, false, false, 0, 0),
        new(true, true, false, true, true, true, false, true, 0, 24),
        new(true, true, true, true, true, true, true, true, 6, 32),
        new(true, true, true, true, true, true, true, true, 8, 40),
        new(true, true, true, true, true, true, true, true, 12, 48),
        new(true, true, true, true, true, true, true, true, 16, 64),
    ];

    /// <summary>The preset's touches; a level outside 0..5 is read as the nearest preset.</summary>
    public static LookQuality For(int level) => Levels[Math.Clamp(level, 0, Levels.Length - 1)];
}
