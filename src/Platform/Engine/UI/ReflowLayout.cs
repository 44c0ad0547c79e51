using System.Numerics;

namespace RivalRoads.Platform.Engine;

/// <summary>
/// A group whose children keep their own anchored places, which its owner sets again whenever the room the group is
/// given changes size: a screen laid out one way in a roomy canvas and another in a small one (a large UI scale, a
/// small window). <see cref="Reflow"/> runs inside the layout pass, before the children are placed, so the new places
/// hold in the very frame the room changed; it runs only when the size changes (or after <see cref="Invalidate"/>),
/// so a steady frame costs nothing.
/// </summary>
public sealed class ReflowLayout : LayoutGroup
{
    private Vector2 _room = new(-1, -1);

    /// <summary>Sets the children's places and sizes for the room, in canvas units.</summary>
    public Action<Vector2>? Reflow { get; set; }

    /// <summary>The room the children were last placed for.</summary>
    public Vector2 Room => _room;

    /// <summary>Runs <see cref="Reflow"/> again at the next layout, for a change other than the room's size.</summary>
    public void Invalidate() => _room = new Vector2(-1, -1);

    internal override void Arrange(UiRect rect, IReadOnlyList<Transform> children, List<UiRect> output)
    {
        var room = new Vector2(rect.Width, rect.Height);
        if (room != _room)
        {
            _room = room;
            Reflow?.Invoke(room);
        }
        for (var i = 0; i < children.Count; i++) output.Add(Own(children[i].SceneObject, rect));
    }
}

/// <summary>
/// Children one after another along a row or down a column, whichever <see cref="AsRow"/> says: a few small buttons
/// that stand in a column where there is height to spare and in a row where there is not.
/// </summary>
public sealed class RowOrColumnLayout : LinearLayout
{
    public bool AsRow { get; set; }
    protected override bool Horizontal => AsRow;
}
