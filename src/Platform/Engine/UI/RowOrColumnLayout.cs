namespace RivalRoads.Platform.Engine;

/// <summary>
/// Children one after another along a row or down a column, whichever <see cref="AsRow"/> says: a few small buttons
/// that stand in a column where there is height to spare and in a row where there is not.
/// </summary>
public sealed class RowOrColumnLayout : LinearLayout
{
    public bool AsRow { get; set; }
    protected override bool Horizontal => AsRow;
}
