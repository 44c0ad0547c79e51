using System.Numerics;

namespace RivalRoads.Platform.Engine;

/// <summary>
/// Re-places an object's children for the room the canvas has: <see cref="Reflow"/> is called with the canvas size (in
/// canvas units, after the UI scale) before the children are laid out, on the first layout and whenever that size has
/// changed since. A screen uses it to choose between arrangements — cards in a band under its top bar, a grid that
/// drops a row, a button that moves up beside the heading — rather than letting a fixed arrangement shrink its text
/// or run under another control when a large UI scale leaves a small canvas.
/// </summary>
public sealed class CanvasReflow : Component
{
    private Vector2 _laidOutFor = new(-1, -1);

    /// <summary>Sets the children's placement for a canvas of the given size.</summary>
    public Action<Vector2>? Reflow { get; set; }

    /// <summary>Calls <see cref="Reflow"/> when the canvas is not the size the children were last placed for.</summary>
    internal void Fit(Vector2 canvas)
    {
        if (canvas == _laidOutFor || Reflow is null) return;
        _laidOutFor = canvas;
        Reflow(canvas);
    }

    /// <summary>The next layout places the children again, even at the same canvas size.</summary>
    public void Invalidate() => _laidOutFor = new Vector2(-1, -1);
}
