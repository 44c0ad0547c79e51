namespace RivalRoads.Platform.Engine;

/// <summary>
/// The root of a UI tree. Its children are laid out in a space of <see cref="ReferenceWidth"/>×<see cref="ReferenceHeight"/>
/// units scaled to fit the window; a wider or taller window adds room along the longer side, so anchored elements
/// stay at their edges. Canvases draw in <see cref="SortOrder"/>, elements in hierarchy order (later on top).
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;
    public int SortOrder { get; set; }

    protected internal override void Awake() => Engine.Ui.Register(this);
    protected internal override void OnDestroy() => Engine.Ui.Unregister(this);
}

public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

public enum ImageShape { Rectangle, Rounded, Circle }

public enum FillMethod { None, Horizontal, Vertical, Radial }

/// <summary>Something drawn on a canvas. A graphic that is a ray-cast target catches the pointer for itself and its parents.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;
}

/// <summary>A coloured, optionally pictured and partly filled rectangle: panels, bars, icons.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Texture? Sprite { get; set; }
    public ImageShape Shape { get; set; } = ImageShape.Rectangle;
    public float CornerRadius { get; set; } = 12f;
    public FillMethod FillMethod { get; set; } = FillMethod.None;
    /// <summary>For horizontal fills 0 grows from the left, 1 from the right; for vertical 0 from the bottom.</summary>
    public int FillOrigin { get; set; }
    /// <summary>0..1; out-of-range values are clamped.</summary>
    public float FillAmount { get => _fillAmount; set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }
    public Color? OutlineColor { get; set; }
}

/// <summary>A line or block of text in the game's font.</summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    private string _value = "";
    private char[] _chars = [];
    private int _length = -1;

    /// <summary>What the text says. Text written with <see cref="SetChars"/> becomes a string only when this is read.</summary>
    public string Value
    {
        get
        {
            if (_length >= 0)
            {
                _value = new string(_chars, 0, _length);
                _length = -1;
            }
            return _value;
        }
        set
        {
            _value = value ?? "";
            _length = -1;
        }
    }

    /// <summary>What the text says, as the renderer reads it: no string is made for text written with <see cref="SetChars"/>.</summary>
    public ReadOnlySpan<char> Chars => _length >= 0 ? _chars.AsSpan(0, _length) : _value.AsSpan();

    /// <summary>
    /// Says <paramref name="chars"/>, copied into a buffer this text keeps: a figure that changes while the game runs
    /// (a gap, a distance) is shown without a new string each time.
    /// </summary>
    public void SetChars(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(Chars)) return;
        if (_chars.Length < chars.Length) _chars = new char[Math.Max(chars.Length, 32)];
        chars.CopyTo(_chars);
        _length = chars.Length;
    }
    /// <summary>Size in reference pixels.</summary>
    public float FontSize { get; set; } = 28f;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Bold { get; set; }
    public bool Shadow { get; set; } = true;
    public bool Wrap { get; set; }
}

public enum PolylineMode { Strip, Pairs, Dots, Rings }

/// <summary>
/// Lines and marks drawn from a list of points in the element's own units (0, 0 at its top-left), cut to its
/// rectangle: a strip through every point, separate lines between pairs of points, a dot or a ring at each point.
/// A map draws a whole road with one of these, however long the road is.
/// </summary>
public sealed class Polyline : Graphic
{
    public Polyline() => RaycastTarget = false;

    public List<System.Numerics.Vector2> Points { get; } = new();
    public PolylineMode Mode { get; set; }
    /// <summary>Line width, or a dot's or ring's diameter, in reference pixels.</summary>
    public float Thickness { get; set; } = 2f;
}
