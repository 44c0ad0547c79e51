namespace RivalRoads.Desktop.Rendering;

/// <summary>
/// What the engine's quality level (0 fastest … 5 finest) means on the desktop:
/// <list type="table">
/// <item><term>0</term><description>draw distance 55 % of the camera's far clip; objects smaller than 2.5 % of the view height are skipped</description></item>
/// <item><term>1</term><description>70 %; under 1.5 % skipped (what a level picks on a small-memory machine)</description></item>
/// <item><term>2</term><description>85 %; under 0.8 % skipped</description></item>
/// <item><term>3</term><description>full far clip; under 0.4 % skipped (medium, the default)</description></item>
/// <item><term>4</term><description>full far clip; under 0.2 % skipped</description></item>
/// <item><term>5</term><description>full far clip; nothing skipped</description></item>
/// </list>
/// "Skipped" is the detail cull: pebbles, signs and far trees that would cover a few pixels cost a draw call each and
/// add nothing. Fog always ends inside the draw distance, so a shortened view fades out instead of cutting off.
/// Multisampling is not part of a level: the window reads it once, when it opens.
/// </summary>
internal readonly record struct QualityProfile(float DrawDistance, float MinScreenSize)
{
    private static readonly QualityProfile[] Levels =
    [
        new(0.55f, 0.025f),
        new(0.70f, 0.015f),
        new(0.85f, 0.008f),
        new(1.00f, 0.004f),
        new(1.00f, 0.002f),
        new(1.00f, 0f),
    ];

    public static QualityProfile For(int level) => Levels[Math.Clamp(level, 0, Levels.Length - 1)];
}
