namespace RivalRoads.Desktop.Rendering;

/// <summary>
/// What the engine's quality level (0 fastest … 5 finest) means on the desktop:
/// <list type="table">
/// <item><term>0</term><description>draw distance 55 % of the camera's far clip; objects smaller than 2.5 % of the view height are skipped; coarser copies up to 4 pixels off</description></item>
/// <item><term>1</term><description>70 %; under 1.5 % skipped; 3 pixels (what a level picks on a small-memory machine)</description></item>
/// <item><term>2</term><description>85 %; under 0.8 % skipped; 2.5 pixels</description></item>
/// <item><term>3</term><description>full far clip; under 0.4 % skipped; 2 pixels (medium, the default)</description></item>
/// <item><term>4</term><description>full far clip; under 0.2 % skipped; 1.5 pixels</description></item>
/// <item><term>5</term><description>full far clip; nothing skipped; 1 pixel</description></item>
/// </list>
/// "Skipped" is the detail cull: pebbles, signs and far trees that would cover a few pixels cost a draw call each and
/// add nothing. The pixels are how far a coarser copy of a far chunk (see <see cref="MeshLod"/>) may stray from the
/// full mesh on screen before the full one is drawn instead. Fog always ends inside the draw distance, so a shortened view fades out instead of cutting off.
/// Multisampling is not part of a level: the window reads it once, when it opens.
/// </summary>
internal readonly record struct QualityProfile(float DrawDistance, float MinScreenSize, float LodPixels)
{
    private static readonly QualityProfile[] Levels =
    [
        new(0.55f, 0.025f, 4f),
        new(0.70f, 0.015f, 3f),
        new(0.85f, 0.008f, 2.5f),
        new(1.00f, 0.004f, 2f),
        new(1.00f, 0.002f, 1.5f),
        new(1.00f, 0f, 1f),
    ];

    public static QualityProfile For(int level) => Levels[Math.Clamp(level, 0, Levels.Length - 1)];
}
