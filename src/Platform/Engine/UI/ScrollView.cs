using System.Numerics;

namespace RivalRoads.Platform.Engine;

/// <summary>
/// A window onto content taller than the room there is: the content is laid out at the height it asks for and only
/// the part in the window is drawn and hit. When it overflows, a bar along the right edge shows where the window is;
/// the mouse wheel over it and dragging the bar's thumb move it, and the keyboard or gamepad focus moving to a
/// control out of view scrolls that control into view. Content that fits is laid out over the whole window, as a
/// column would lay it out, with no bar. Build one with <see cref="UiKit.ScrollView"/>.
/// </summary>
public sealed class ScrollView : LayoutGroup
{
    /// <summary>How far one notch of the mouse wheel moves the content, in canvas units.</summary>
    public const float WheelStep = 60f;
    /// <summary>The room the bar takes along the right edge while the content overflows (the bar and a gap).</summary>
    public const float BarGutter = 18f;
    private const float BarWidth = 8f;
    private const float MinThumb = 28f;
    /// <summary>The room kept above and below a control scrolled into view.</summary>
    private const float FocusMargin = 8f;

    /// <summary>The column (or any one object) that scrolls.</summary>
    public SceneObject? Content { get; set; }
    public Image? Track { get; set; }
    public Image? Thumb { get; set; }

    /// <summary>How far the content is scrolled, in canvas units from its top; kept within what there is to scroll.</summary>
    public float Offset
    {
        get => _offset;
        set => _offset = float.IsFinite(value) ? Math.Clamp(value, 0f, MaxOffset) : 0f;
    }

    /// <summary>How far the content can be scrolled as last laid out (0 when it fits).</summary>
    public float MaxOffset => MathF.Max(0f, _contentHeight - Viewport.Height);

    /// <summary>Whether the content is taller than the window, as last laid out.</summary>
    public bool Overflows => MaxOffset > 0.5f;

    /// <summary>The window onto the content as last laid out, in canvas units: the only part of it drawn.</summary>
    public UiRect Viewport { get; private set; }

    private float _offset;
    private float _contentHeight;
    private UiRect _contentRect;
    private UiRect _trackRect;
    private Selectable? _lastFocused;
    private Vector2 _lastSize;
    private int _followFocus;
    private float? _dragGrab;

    public override bool MeasuresChildren => true;

    public override Vector2 Measure() => Content is { } c && TakesPart(c) ? Preferred(c) : Vector2.Zero;

    public override Vector2 Measure(float width) => Content is { } c && TakesPart(c) ? Preferred(c, width) : Vector2.Zero;

    internal override void Arrange(UiRect rect, IReadOnlyList<Transform> children, List<UiRect> output)
    {
        var inner = Padding.Inset(rect);
        var wanted = Content is { } content && TakesPart(content) ? Preferred(content, inner.Width).Y : 0f;
        var width = inner.Width;
        if (wanted > inner.Height + 0.5f && Content is { } c)
        {
            // The bar takes its gutter; narrower, the content may ask for more height still.
            width = MathF.Max(0, inner.Width - BarGutter);
            wanted = Preferred(c, width).Y;
        }
        Viewport = new UiRect(inner.X, inner.Y, width, inner.Height);
        _contentHeight = MathF.Max(wanted, inner.Height);
        if (new Vector2(inner.Width, inner.Height) != _lastSize)
        {
            // A new window size or UI scale: the control in use stays in view once the content has been laid out anew.
            _lastSize = new Vector2(inner.Width, inner.Height);
            _followFocus = 2;
        }
        Offset = _offset;
        FollowFocus();
        _contentRect = new UiRect(inner.X, inner.Y - _offset, width, _contentHeight);

        var overflows = Overflows;
        _trackRect = overflows ? new UiRect(inner.Right - BarWidth, inner.Y, BarWidth, inner.Height) : new UiRect(inner.Right, inner.Y, 0, 0);
        var thumbHeight = overflows ? MathF.Max(MinThumb, inner.Height * inner.Height / _contentHeight) : 0f;
        var thumbY = overflows ? inner.Y + (inner.Height - thumbHeight) * (_offset / MaxOffset) : inner.Y;
        var thumbRect = new UiRect(_trackRect.X, thumbY, _trackRect.Width, thumbHeight);
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child == Content) output.Add(_contentRect);
            else if (Track is { } t && child == t.SceneObject) output.Add(_trackRect);
            else if (Thumb is { } th && child == th.SceneObject) output.Add(thumbRect);
            else output.Add(Own(child, rect));
        }
    }

    /// <summary>Scrolls as little as needed to bring the focused control into view, when the focus has just moved into the content.</summary>
    private void FollowFocus()
    {
        var focused = Engine.Ui.Focused;
        var moved = focused != _lastFocused;
        _lastFocused = focused;
        if (!moved && _followFocus == 0) return;
        if (_followFocus > 0) _followFocus--;
        if (focused is null || Content is not { } content || !IsInside(focused.SceneObject, content)) return;
        if (focused.SceneObject.GetComponent<RectTransform>() is not { LaidOutPass: > 0 } rt) return;
        // Where the control was last laid out, from the content's top then.
        var top = rt.LaidOut.Y - _contentRect.Y;
        var bottom = top + rt.LaidOut.Height;
        if (top - FocusMargin < _offset) Offset = top - FocusMargin;
        else if (bottom + FocusMargin > _offset + Viewport.Height) Offset = MathF.Min(top - FocusMargin, bottom + FocusMargin - Viewport.Height);
    }

    private static bool IsInside(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    protected internal override void Update()
    {
        var input = Input;
        if (!Overflows)
        {
            _dragGrab = null;
            return;
        }
        var ui = Engine.Ui;
        var pointer = ui.ToCanvas(input.Pointer);
        // Only the open screen or dialog's own view answers, not one under a dialog.
        var inOpenScope = SceneObject.GetComponentInParent<FocusScope>() is not { } scope || scope == ui.ActiveScope;
        if (input.Scroll != 0f && inOpenScope && Viewport.Contains(pointer)) Offset -= input.Scroll * WheelStep;

        var grab = new UiRect(_trackRect.X - BarGutter + BarWidth, _trackRect.Y, BarGutter, _trackRect.Height);
        if (input.PointerPressed && inOpenScope && grab.Contains(pointer))
        {
            var thumbHeight = MathF.Max(MinThumb, Viewport.Height * Viewport.Height / _contentHeight);
            var thumbY = _trackRect.Y + (Viewport.Height - thumbHeight) * (_offset / MaxOffset);
            // Grabbed on the thumb it keeps its hold; on the track the thumb's middle jumps to the pointer.
            _dragGrab = pointer.Y >= thumbY && pointer.Y <= thumbY + thumbHeight ? pointer.Y - thumbY : thumbHeight / 2;
        }
        if (_dragGrab is { } held)
        {
            if (!input.PointerDown) _dragGrab = null;
            else
            {
                var thumbHeight = MathF.Max(MinThumb, Viewport.Height * Viewport.Height / _contentHeight);
                var travel = Viewport.Height - thumbHeight;
                if (travel > 0) Offset = (pointer.Y - held - _trackRect.Y) / travel * MaxOffset;
            }
        }
    }
}
