using System.Numerics;

namespace RivalRoads.Platform.Engine;

/// <summary>
/// One thing to draw or hit on a canvas, with its rectangle in canvas units, and the rectangle it is cut to when it
/// lies in a scroll view (null: drawn whole).
/// </summary>
public readonly record struct UiElement(Component Component, UiRect Rect, Canvas Canvas, UiRect? Clip = null)
{
    /// <summary>The part of <see cref="Rect"/> that is seen and can be hit.</summary>
    public UiRect Visible => Clip is { } c ? UiRect.Intersect(Rect, c) : Rect;
}

/// <summary>
/// Lays out every active canvas once per frame into a draw list (canvases by sort order, elements in hierarchy order),
/// hit-tests the pointer against it and turns presses and drags into button clicks and slider moves. The desktop draws
/// the same list, so what a test presses is what a player sees.
/// </summary>
public sealed partial class UiSystem
{
    private readonly GameEngine _engine;
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiElement> _drawList = new();
    private readonly List<Canvas> _sorted = new();
    // Rectangles a container has placed, for the children being walked; nested containers append after their parent's.
    private readonly List<UiRect> _placed = new();
    private Selectable? _pressed;
    private Slider? _dragging;
    private Selectable? _hovered;
    private int _pass;
    private UiRect _root;

    internal UiSystem(GameEngine engine) => _engine = engine;

    /// <summary>This game's look (<see cref="UiTheme.Current"/> while it runs).</summary>
    public UiTheme Theme
    {
        get => _theme;
        set => _theme = value ?? UiTheme.Standard;
    }

    private UiTheme _theme = UiTheme.Standard;

    /// <summary>Window size in pixels; the desktop keeps it current, headless runs use 1280×720.</summary>
    public float ScreenWidth { get; set; } = 1280;
    public float ScreenHeight { get; set; } = 720;

    public const float MinUiScale = 0.8f;
    public const float MaxUiScale = 1.5f;
    private float _uiScale = 1f;

    /// <summary>
    /// The player's UI scale (0.8–1.5): above 1 every text and control is drawn that much bigger and the screens lay out
    /// in a canvas that much smaller; out-of-range or non-finite values are clamped (1 for NaN).
    /// </summary>
    public float UiScale
    {
        get => _uiScale;
        set => _uiScale = float.IsFinite(value) ? Math.Clamp(value, MinUiScale, MaxUiScale) : 1f;
    }

    /// <summary>Pixels per canvas unit: the reference 1280×720 scaled to fit inside the window, times the UI scale.</summary>
    public float Scale => Math.Max(0.05f, Math.Min(ScreenWidth / Canvas.ReferenceWidth, ScreenHeight / Canvas.ReferenceHeight) * _uiScale);

    public IReadOnlyList<UiElement> DrawList => _drawList;

    /// <summary>
    /// The size of the space the screens lay out in, in canvas units: the window divided by <see cref="Scale"/>. It is
    /// 1280×720 in a 16:9 window at 100 %, and smaller at a larger UI scale (853×480 at 150 %).
    /// </summary>
    public Vector2 CanvasSize => new(ScreenWidth / Scale, ScreenHeight / Scale);

    /// <summary>
    /// While set (and its canvas is on), the pointer reaches only this canvas's elements, and it still does when the
    /// input is <see cref="InputState.Blocked"/>: a full-screen overlay keeps its own buttons working while everything
    /// behind it is cut off.
    /// </summary>
    public Canvas? ModalCanvas { get; set; }

    private Canvas? ActiveModal => ModalCanvas is { IsActiveAndEnabled: true } m ? m : null;

    /// <summary>Whether a component is drawn on the modal canvas now (false when there is none).</summary>
    public bool IsOnModalCanvas(Component c)
    {
        if (ActiveModal is not { } modal) return false;
        foreach (var e in _drawList)
            if (e.Component.SceneObject == c.SceneObject) return e.Canvas == modal;
        return false;
    }

    internal void Register(Canvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); }
    internal void Unregister(Canvas c) => _canvases.Remove(c);

    public Vector2 ToScreen(Vector2 canvasPoint) => canvasPoint * Scale;
    public Vector2 ToCanvas(Vector2 screenPoint) => screenPoint / Scale;

    /// <summary>Rebuilds the draw list from the live objects, placing the children of containers as they say.</summary>
    public void Layout()
    {
        _drawList.Clear();
        _sorted.Clear();
        _pass = _pass == int.MaxValue ? 1 : _pass + 1;
        BeginFocusLayout();
        foreach (var c in _canvases)
            if (c.IsActiveAndEnabled && c.SceneObject.Parent?.GetComponentInParent<Canvas>() is null) _sorted.Add(c);
        _sorted.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
        var root = new UiRect(0, 0, ScreenWidth / Scale, ScreenHeight / Scale);
        _root = root;
        foreach (var c in _sorted) Walk(c.SceneObject, root, c, null, null);
        EndFocusLayout();
    }

    /// <summary>Walks one object whose rectangle is already known, then its children.</summary>
    /// <param name="clip">Inside a scroll view, its window onto the content: what lies wholly outside is not drawn.</param>
    private void Walk(SceneObject o, UiRect rect, Canvas canvas, FocusScope? scope, UiRect? clip)
    {
        if (!o.ActiveSelf) return;
        if (o.GetComponent<RectTransform>() is { } ownRect)
        {
            if (o.GetComponent<LayoutElement>()?.Over?.GetComponent<RectTransform>() is { } over && over.LaidOutPass == _pass)
                rect = ownRect.Resolve(over.LaidOut);
            ownRect.LaidOut = rect;
            ownRect.LaidOutPass = _pass;
        }
        // Indexed loops: this runs every frame over every UI object, and enumerating the read-only lists would
        // allocate an enumerator each time.
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is FocusScope { Enabled: true, IsDestroyed: false } fs)
            {
                scope = fs;
                NoteScope(fs, canvas);
            }
            // Before the children are placed: it may place them differently for this canvas.
            else if (components[i] is CanvasReflow { Enabled: true, IsDestroyed: false } reflow)
                reflow.Fit(new Vector2(_root.Width, _root.Height));
        for (var i = 0; i < components.Count; i++)
        {
            var comp = components[i];
            if (comp is (Graphic or Selectable) && comp.Enabled && !comp.IsDestroyed)
            {
                // A control scrolled out of view still takes part in the focus order: moving the focus to it
                // scrolls it back in.
                if (clip is not { } c) _drawList.Add(new UiElement(comp, rect, canvas));
                else if (UiRect.Intersect(rect, c) is { Width: > 0, Height: > 0 }) _drawList.Add(new UiElement(comp, rect, canvas, c));
                if (comp is Selectable s) NoteSelectable(s, rect, scope);
            }
        }
        var children = o.Transform.Children;
        if (o.GetComponent<LayoutGroup>() is { Enabled: true } layout)
        {
            var start = _placed.Count;
            layout.Arrange(rect, children, _placed);
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i].SceneObject;
                var childClip = layout is ScrollView view && child == view.Content
                    ? (clip is { } outer ? UiRect.Intersect(outer, view.Viewport) : view.Viewport)
                    : clip;
                Walk(child, _placed[start + i], canvas, scope, childClip);
            }
            _placed.RemoveRange(start, _placed.Count - start);
            return;
        }
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveSelf) continue;
            var rt = child.GetComponent<RectTransform>();
            if (rt is not null) LayoutGroup.FitToContent(child, rt);
            var childRect = rt is not null && child.GetComponent<Canvas>() != canvas ? CapToCanvas(rt.Resolve(rect)) : rect;
            Walk(child, childRect, canvas, scope, clip);
        }
    }

    /// <summary>
    /// A panel stated bigger than the canvas (a large UI scale in a small window) is cut to the canvas less a margin,
    /// kept where it was meant to be as far as it can; its contents are then laid out in the room it has. At 100 % and
    /// below the canvas is never smaller than the 1280×720 the screens are stated in, so anything bigger is meant to
    /// run off the edges (the start-up backdrop's road) and is left as it is.
    /// </summary>
    private UiRect CapToCanvas(UiRect r)
    {
        var room = _root;
        if (_uiScale <= 1f || (r.Width <= room.Width && r.Height <= room.Height)) return r;
        var margin = Math.Min(CanvasMargin, Math.Min(room.Width, room.Height) / 20f);
        var w = Math.Min(r.Width, room.Width - 2 * margin);
        var h = Math.Min(r.Height, room.Height - 2 * margin);
        var x = Math.Clamp(r.Center.X - w / 2, room.X + margin, room.Right - margin - w);
        var y = Math.Clamp(r.Center.Y - h / 2, room.Y + margin, room.Bottom - margin - h);
        return new UiRect(w < r.Width ? x : r.X, h < r.Height ? y : r.Y, w, h);
    }

    /// <summary>The least room kept between a capped panel and the canvas's edge, in canvas units.</summary>
    public const float CanvasMargin = 16f;

    /// <summary>The control under a window pixel: the topmost ray-cast target there, or the first control above it in its parents.</summary>
    public Selectable? HitTest(Vector2 screenPoint)
    {
        var p = ToCanvas(screenPoint);
        var modal = ActiveModal;
        for (var i = _drawList.Count - 1; i >= 0; i--)
        {
            var e = _drawList[i];
            if (modal is not null && e.Canvas != modal) continue;
            var catches = e.Component is Selectable || e.Component is Graphic { RaycastTarget: true };
            if (!catches || !e.Visible.Contains(p)) continue;
            return e.Component.SceneObject.GetComponentInParent<Selectable>() is { } s && s.IsActiveAndEnabled ? s : null;
        }
        return null;
    }

    /// <summary>
    /// Where a control is seen on screen (window pixels; in a scroll view, the part of it in view), for tests and
    /// gamepad navigation. Null when it is not drawn (switched off, or scrolled wholly out of view).
    /// </summary>
    public UiRect? ScreenRectOf(Component c) => PixelRectOf(c, whole: false);

    private UiRect? PixelRectOf(Component c, bool whole)
    {
        foreach (var e in _drawList)
            if (e.Component.SceneObject == c.SceneObject)
            {
                var r = whole ? e.Rect : e.Visible;
                return new UiRect(r.X * Scale, r.Y * Scale, r.Width * Scale, r.Height * Scale);
            }
        return null;
    }

    internal void ProcessPointer(InputState input)
    {
        if (input.Blocked && ActiveModal is null)
        {
            ClearPointerState();
            return;
        }
        var hit = HitTest(input.Pointer);
        if (_hovered != hit)
        {
            if (_hovered is not null) _hovered.IsHovered = false;
            _hovered = hit;
            if (hit is not null) hit.IsHovered = true;
        }
        NotePointer(input, hit);
        if (input.RawPointerPressed && hit is { Interactable: true })
        {
            _pressed = hit;
            hit.IsPressed = true;
            if (hit is Slider s) _dragging = s;
        }
        if (_dragging is not null && input.RawPointerDown)
            Drag(_dragging, input.Pointer);
        if (input.RawPointerReleased)
        {
            var pressed = _pressed;
            ClearPointerState();
            if (pressed is Button b && hit == b && b.Interactable && b.IsActiveAndEnabled) b.Click();
            else if (pressed is Toggle t && hit == t && t.Interactable && t.IsActiveAndEnabled) t.Flip();
        }
    }

    private void Drag(Slider s, Vector2 pointer)
    {
        if (PixelRectOf(s, whole: true) is not { } r || r.Width <= 0) return;
        s.NormalizedValue = (pointer.X - r.X) / r.Width;
    }

    private void ClearPointerState()
    {
        if (_pressed is not null) _pressed.IsPressed = false;
        _pressed = null;
        _dragging = null;
    }
}
