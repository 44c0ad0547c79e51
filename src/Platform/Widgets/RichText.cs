using RivalRoads.Platform.Engine;

namespace RivalRoads.Platform.Widgets;

/// <summary>
/// A paragraph with named links in it: <c>"Read our [privacy policy](privacy) first."</c> shows "privacy policy" as a
/// link named "privacy". Plain text wraps at spaces to the element's width; a link is never split across lines.
/// Each link is a button of its own (a child object named "Link_" + its name, placed over its words as the text is
/// laid out), so the pointer hovers and presses it and the keyboard and gamepad focus it like any other control; a
/// press raises <see cref="LinkPressed"/> with the link's name. "\[" writes a bracket that starts no link, and a
/// bracket that does not open a whole <c>[words](name)</c> is plain text.
/// </summary>
public sealed class RichText : Graphic
{
    public const string LinkObjectPrefix = "Link_";

    private readonly List<RichTextLink> _links = new();
    private readonly List<RichTextRun> _runs = new();
    private string _markup = "";
    private string _plain = "";
    private List<(int Start, int End, int Link)> _spans = new();
    private bool _ready;
    private float _laidOutWidth = float.NaN, _laidOutHeight = float.NaN, _laidOutSize;
    private bool _laidOutBold;
    private int _laidOutMeasure = -1;
    private TextAlign _laidOutAlign;
    private int _laidOutVersion = -1;
    private int _version;

    public RichText() => RaycastTarget = false;

    /// <summary>The text with its links, in the mark-up above. Setting it makes the link buttons again.</summary>
    public string Markup
    {
        get => _markup;
        set
        {
            if (_ready) DestroyLinkObjects();
            _markup = value ?? "";
            Parse();
            if (_ready) MakeLinkObjects();
        }
    }

    /// <summary>The text as shown, without the mark-up.</summary>
    public string PlainText => _plain;

    public float FontSize { get; set; } = UiTheme.Current.BodySize;
    public bool Bold { get; set; }
    /// <summary>Left, centre or right, top or middle of the element (the bottom row of alignments sits at the bottom).</summary>
    public TextAlign Align { get; set; } = TextAlign.TopLeft;
    public Color LinkColor { get; set; } = UiTheme.Current.Link;
    /// <summary>A link's colour while the pointer is over it or it has the focus.</summary>
    public Color LinkHighlightColor { get; set; } = new(0.75f, 0.9f, 1f);

    /// <summary>A link was pressed (clicked, or Enter, Space or gamepad A while focused): its name.</summary>
    public event Action<string>? LinkPressed;

    public IReadOnlyList<RichTextLink> Links => _links;

    /// <summary>The laid-out pieces of text, relative to the element's top-left corner in canvas units, from the last UI layout.</summary>
    public IReadOnlyList<RichTextRun> Runs => _runs;

    /// <summary>Height of one line, as a share of the font size.</summary>
    public const float LineSpacing = 1.2f;

    /// <summary>Builds a rich text stretched over <paramref name="parent"/> (place it afterwards), in the theme's body type.</summary>
    public static RichText Create(SceneObject parent, string name, string markup, float? size = null, TextAlign align = TextAlign.TopLeft, bool active = true)
    {
        var o = parent.Engine.CreateObject(name, parent, active);
        o.AddComponent<RectTransform>().Stretch();
        var text = o.AddComponent(new RichText { FontSize = size ?? UiTheme.Current.BodySize, Align = align, Color = UiTheme.Current.Ink });
        text.Markup = markup;
        text.Prepare();
        return text;
    }

    protected internal override void Awake() => Prepare();

    private void Prepare()
    {
        if (_ready) return;
        _ready = true;
        if (SceneObject.GetComponent<RichTextLinkLayout>() is null) SceneObject.AddComponent(new RichTextLinkLayout { Text = this });
        MakeLinkObjects();
    }

    /// <summary>The link's state for drawing: its button is hovered, pressed or focused.</summary>
    public bool IsHighlighted(int link) =>
        link >= 0 && link < _links.Count && _links[link].Button is { } b && (b.IsHovered || Engine.Ui.Focused == b);

    public bool IsPressed(int link) => link >= 0 && link < _links.Count && _links[link].Button is { IsPressed: true };

    /// <summary>Presses a link by name as a click would; false when the text has no such link.</summary>
    public bool Press(string linkName)
    {
        foreach (var l in _links)
            if (l.Name == linkName)
            {
                Raise(l.Name);
                return true;
            }
        return false;
    }

    private void Raise(string name)
    {
        if (LinkPressed is not { } handlers) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<string>)d)(name); }
            catch (Exception e) { Log.Error($"rich text '{Name}': a link handler failed: {e}"); }
        }
    }

    private void DestroyLinkObjects()
    {
        foreach (var l in _links)
            if (l.Button is { } old && !old.SceneObject.IsDestroyed) Engine.Destroy(old.SceneObject);
    }

    private void MakeLinkObjects()
    {
        var parsed = _links.ToArray();
        _links.Clear();
        foreach (var l in parsed)
        {
            var o = Engine.CreateObject(LinkObjectPrefix + l.Name, SceneObject);
            var button = o.AddComponent<Button>();
            var name = l.Name;
            button.AddListener(() => Raise(name));
            _links.Add(l with { Button = button });
        }
        _version++;
    }

    // Mark-up ---------------------------------------------------------------------------------------------------

    private void Parse()
    {
        var plain = new System.Text.StringBuilder();
        var spans = new List<(int, int, int)>();
        _links.Clear();
        var s = _markup;
        var plainStart = 0;
        void EndPlain()
        {
            if (plain.Length > plainStart) spans.Add((plainStart, plain.Length, -1));
            plainStart = plain.Length;
        }
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            if (c == '\\' && i + 1 < s.Length && (s[i + 1] == '[' || s[i + 1] == '\\'))
            {
                plain.Append(s[++i]);
                continue;
            }
            if (c == '[' && TryLink(s, i, out var label, out var name, out var end))
            {
                EndPlain();
                var at = plain.Length;
                plain.Append(label);
                spans.Add((at, plain.Length, _links.Count));
                plainStart = plain.Length;
                _links.Add(new RichTextLink(name, label, null));
                i = end;
                continue;
            }
            plain.Append(c);
        }
        EndPlain();
        _plain = plain.ToString();
        _spans = spans;
        _version++;
    }

    /// <summary>A whole "[label](name)" from <paramref name="open"/>: a label without brackets or line breaks, a name without spaces.</summary>
    private static bool TryLink(string s, int open, out string label, out string name, out int end)
    {
        label = name = "";
        end = open;
        var close = s.IndexOf(']', open + 1);
        if (close <= open + 1 || close + 1 >= s.Length || s[close + 1] != '(') return false;
        var nameEnd = s.IndexOf(')', close + 2);
        if (nameEnd <= close + 2) return false;
        label = s[(open + 1)..close];
        name = s[(close + 2)..nameEnd];
        if (label.AsSpan().IndexOfAny('[', '\n') >= 0 || name.AsSpan().IndexOfAny(' ', '\n', '(') >= 0) return false;
        end = nameEnd;
        return true;
    }

    // Layout ----------------------------------------------------------------------------------------------------

    private RichTextLayout.Scratch? _scratch;
    private TextMeasure Measure => _measure ??= TextMeasure.Of(Engine);
    private TextMeasure? _measure;

    /// <summary>Lays the text out for a rectangle (canvas units) unless it already is; called as the UI is laid out.</summary>
    internal void LayOut(UiRect rect)
    {
        if (rect.Width == _laidOutWidth && rect.Height == _laidOutHeight && _version == _laidOutVersion
            && FontSize == _laidOutSize && Bold == _laidOutBold && Align == _laidOutAlign && Measure.Version == _laidOutMeasure) return;
        _laidOutMeasure = Measure.Version;
        (_laidOutWidth, _laidOutHeight, _laidOutVersion) = (rect.Width, rect.Height, _version);
        (_laidOutSize, _laidOutBold, _laidOutAlign) = (FontSize, Bold, Align);
        RichTextLayout.Arrange(Measure, _scratch ??= new(), _plain, _spans, FontSize, Bold, rect.Width, rect.Height, Align, _runs);
    }
}

/// <summary>A named link of a rich text: the name it reports, the words shown, and its button once built.</summary>
public sealed record RichTextLink(string Name, string Label, Button? Button);

/// <summary>
/// A piece of one line of a rich text: <c>PlainText[Start..End)</c> drawn at <see cref="Rect"/> (relative to the
/// element, canvas units). <see cref="Link"/> is the index in <see cref="RichText.Links"/>, or −1 for plain text.
/// </summary>
public readonly record struct RichTextRun(int Start, int End, UiRect Rect, int Link);
