using System.Numerics;

namespace RivalRoads.Platform.Engine;

/// <summary>
/// Builds the parts every screen of the game is made of, in the look of <see cref="UiTheme.Current"/>: canvases,
/// groups and containers, panels, labels, buttons, toggles, sliders, bars, screens, modal dialogs and toasts. Each
/// builder makes named scene objects under its parent and returns the part's main component; place the result with
/// <see cref="UiPlacement"/> or put it in a row, column or grid.
/// </summary>
public static class UiKit
{
    private static UiTheme Theme => UiTheme.Current;

    public static SceneObject Canvas(GameEngine e, string name, int sortOrder, bool active = true)
    {
        var o = e.CreateObject(name, null, active);
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        o.AddComponent<RectTransform>().Stretch();
        return o;
    }

    /// <summary>An empty object stretched over its parent that only groups and places its children.</summary>
    public static SceneObject Group(SceneObject parent, string name, bool active = true)
    {
        var o = parent.Engine.CreateObject(name, parent, active);
        o.AddComponent<RectTransform>().Stretch();
        return o;
    }

    public static SceneObject Row(SceneObject parent, string name, float? spacing = null, bool active = true) =>
        Container<RowLayout>(parent, name, spacing, active);

    public static SceneObject Column(SceneObject parent, string name, float? spacing = null, bool active = true) =>
        Container<ColumnLayout>(parent, name, spacing, active);

    public static SceneObject Grid(SceneObject parent, string name, int columns, Vector2 cellSize, float? spacing = null, bool active = true)
    {
        var o = Container<GridLayout>(parent, name, spacing, active);
        var grid = o.GetComponent<GridLayout>()!;
        grid.Columns = Math.Max(1, columns);
        grid.CellSize = cellSize;
        return o;
    }

    private static SceneObject Container<T>(SceneObject parent, string name, float? spacing, bool active) where T : LayoutGroup, new()
    {
        var o = Group(parent, name, active);
        o.AddComponent<T>().Spacing = spacing ?? Theme.Spacing;
        return o;
    }

    public static Image Panel(SceneObject parent, string name, Color? color = null, bool active = true)
    {
        var o = parent.Engine.CreateObject(name, parent, active);
        o.AddComponent<RectTransform>().Stretch();
        return o.AddComponent(new Image { Color = color ?? Theme.Panel, Shape = ImageShape.Rounded, CornerRadius = Theme.Radius });
    }

    public static Text Label(SceneObject parent, string name, string text, float? size = null, Color? color = null,
        TextAlign align = TextAlign.Center, bool bold = false, bool active = true)
    {
        var o = parent.Engine.CreateObject(name, parent, active);
        var fontSize = size ?? Theme.BodySize;
        o.AddComponent<RectTransform>().SizeDelta = new Vector2(480, fontSize * 1.6f);
        return o.AddComponent(new Text { Value = text, FontSize = fontSize, Color = color ?? Theme.Ink, Align = align, Bold = bold, Wrap = true });
    }

    /// <summary>
    /// A button with a caption (a child named "Label"), an icon, or both (icon left of the caption). Pass "" as the
    /// text for an icon-only button.
    /// </summary>
    public static Button Button(SceneObject parent, string name, string text, Action onClick, ButtonStyle style = ButtonStyle.Primary,
        Texture? icon = null, float? fontSize = null, bool active = true)
    {
        var e = parent.Engine;
        var o = e.CreateObject(name, parent, active);
        o.AddComponent<RectTransform>().SizeDelta = new Vector2(Theme.ButtonWidth, Theme.ButtonHeight);
        o.AddComponent(new Image { Color = Theme.Fill(style), Shape = ImageShape.Rounded, CornerRadius = Theme.ButtonRadius });
        var button = o.AddComponent<Button>();
        button.AddListener(onClick);
        var ink = Theme.InkOn(style);
        if (icon is null)
        {
            var label = e.CreateObject("Label", o);
            label.AddComponent<RectTransform>().Stretch(8, 4, 8, 4);
            label.AddComponent(new Text { Value = text, FontSize = fontSize ?? Theme.ButtonSize, Bold = true, Color = ink, Shadow = style != ButtonStyle.Primary });
            return button;
        }
        var row = Row(o, "Content", 10);
        row.Stretch(10, 6, 10, 6);
        var picture = e.CreateObject("Icon", row);
        picture.AddComponent<RectTransform>();
        picture.Prefer(text.Length == 0 ? Theme.ButtonHeight - 16 : 40, text.Length == 0 ? Theme.ButtonHeight - 16 : 40);
        picture.AddComponent(new Image { Sprite = icon, Color = Color.White, RaycastTarget = false });
        if (text.Length > 0)
        {
            var label = e.CreateObject("Label", row);
            label.AddComponent<RectTransform>();
            label.Flex();
            label.AddComponent(new Text { Value = text, FontSize = fontSize ?? Theme.ButtonSize, Bold = true, Color = ink, Align = TextAlign.Left, Shadow = style != ButtonStyle.Primary });
        }
        return button;
    }

    /// <summary>A row of a caption on the left and an on/off switch on the right; returns the switch (named <paramref name="name"/>).</summary>
    public static Toggle Toggle(SceneObject parent, string name, string label, bool isOn, Action<bool> onChanged, bool active = true)
    {
        var row = Row(parent, name + "Row", Theme.Spacing, active);
        row.Prefer(560, 52);
        var caption = Label(row, name + "Caption", label, Theme.BodySize, Theme.Ink, TextAlign.Left);
        caption.Prefer(0, 44).Flex();
        var o = parent.Engine.CreateObject(name, row);
        o.AddComponent<RectTransform>();
        o.Prefer(92, 44);
        var toggle = o.AddComponent(new Toggle { OnColor = Theme.Good, OffColor = Theme.BarTrack });
        toggle.SetIsOnWithoutNotify(isOn);
        toggle.AddListener(onChanged);
        return toggle;
    }

    /// <summary>
    /// A row of a caption, the slider bar and its value as text (kept current); returns the bar (named
    /// <paramref name="name"/>). The value text is named <paramref name="name"/> + "Value".
    /// </summary>
    public static Slider Slider(SceneObject parent, string name, string label, float min, float max, float value, Action<float> onChanged,
        Func<float, string>? format = null, bool active = true) =>
        SliderRow(parent, name, label, min, max, value, onChanged, format, active).Bar;

    /// <summary>As <see cref="Slider"/>, returning the row and each of its parts.</summary>
    public static LabelledSlider SliderRow(SceneObject parent, string name, string label, float min, float max, float value, Action<float> onChanged,
        Func<float, string>? format = null, bool active = true)
    {
        var row = Row(parent, name + "Row", Theme.Spacing, active);
        row.Prefer(560, 52);
        var caption = Label(row, name + "Caption", label, Theme.BodySize, Theme.Ink, TextAlign.Left);
        caption.Prefer(170, 44);
        var o = parent.Engine.CreateObject(name, row);
        o.AddComponent<RectTransform>();
        o.Prefer(260, 22).Flex();
        o.GetComponent<LayoutElement>()!.FlexibleHeight = 0;
        var slider = o.AddComponent(new Slider { MinValue = min, MaxValue = max, FillColor = Theme.Primary, BackgroundColor = Theme.BarTrack });
        var shown = Label(row, name + "Value", "", Theme.BodySize, Theme.Accent, TextAlign.Right, bold: true);
        shown.Prefer(90, 44);
        format ??= v => max - min > 0 ? $"{MathF.Round((v - min) / (max - min) * 100f)}%" : $"{v:0}";
        slider.SetValueWithoutNotify(value);
        shown.Value = format(slider.Value);
        slider.AddListener(v => shown.Value = format(v));
        slider.AddListener(onChanged);
        return new LabelledSlider(row, caption, slider, shown);
    }

    /// <summary>
    /// A scroll view filling the room its container leaves it (preferred size 0, flexible), with a column for the
    /// content (<see cref="Engine.ScrollView.Content"/>, named <paramref name="name"/> + "Content") that is laid out as
    /// a column of that room would be while it fits, and scrolls when it does not.
    /// </summary>
    public static ScrollView ScrollView(SceneObject parent, string name, float? spacing = null, bool active = true)
    {
        var o = Group(parent, name, active);
        o.Prefer(0, 0).Flex();
        var view = o.AddComponent(new ScrollView { Spacing = 0 });
        view.Content = Column(o, name + "Content", spacing);
        view.Track = Panel(o, name + "Track", Theme.BarTrack);
        view.Track.CornerRadius = 4f;
        view.Thumb = Panel(o, name + "Thumb", Theme.InkSoft.WithAlpha(0.8f));
        view.Thumb.CornerRadius = 4f;
        view.Thumb.RaycastTarget = false;
        return view;
    }

    /// <summary>A dark frame holding a horizontal fill; returns the fill.</summary>
    public static Image Bar(SceneObject parent, string frameName, string fillName, Color fill, bool active = true)
    {
        var frame = parent.Engine.CreateObject(frameName, parent, active);
        frame.AddComponent<RectTransform>().SizeDelta = new Vector2(300, 24);
        frame.AddComponent(new Image { Color = Theme.BarTrack, Shape = ImageShape.Rounded, CornerRadius = 6f });
        var o = parent.Engine.CreateObject(fillName, frame);
        o.AddComponent<RectTransform>().Stretch(3, 3, 3, 3);
        return o.AddComponent(new Image { Color = fill, FillMethod = FillMethod.Horizontal, RaycastTarget = false, Shape = ImageShape.Rounded, CornerRadius = 4f });
    }

    /// <summary>
    /// A full-screen screen: stretched over the parent, a focus scope (set its <see cref="FocusScope.FirstFocused"/>),
    /// and with a background colour it also keeps the pointer from what lies behind it.
    /// </summary>
    public static FocusScope Screen(SceneObject parent, string name, Color? background = null, bool active = true)
    {
        var o = Group(parent, name, active);
        if (background is { } c) o.AddComponent(new Image { Color = c });
        return o.AddComponent<FocusScope>();
    }

    /// <summary>
    /// A modal dialog: a shade over the whole screen that catches the pointer, a centred panel with the title on top, a
    /// body column and a row of buttons at the bottom, one under the other. The panel is <paramref name="size"/>, the
    /// body taking the room the title and the buttons leave; without a size the panel is as big as its parts ask for.
    /// The focus stays in it while it is open and goes back where it was when it closes.
    /// </summary>
    public static UiDialog Dialog(SceneObject parent, string name, string title, Vector2? size = null, bool active = true)
    {
        var e = parent.Engine;
        var root = Group(parent, name, active);
        root.AddComponent(new Image { Color = Theme.Shade });
        var scope = root.AddComponent<FocusScope>();
        var panelObject = e.CreateObject(name + "Panel", root);
        panelObject.AddComponent<RectTransform>();
        // Opaque, so nothing of the screen behind shows through the dialog's text; the shade dims the rest.
        var panel = panelObject.AddComponent(new Image { Color = Theme.PanelRaised.WithAlpha(1f), Shape = ImageShape.Rounded, CornerRadius = Theme.Radius + 4 });
        panelObject.AddComponent(new ColumnLayout
        {
            Spacing = Theme.Spacing,
            Padding = UiPadding.All(Theme.Padding),
            MainAlign = LayoutAlign.Start,
            CrossAlign = LayoutAlign.Stretch,
        });
        var heading = Label(panelObject, name + "Title", title, Theme.HeadingSize, Theme.Accent, bold: true);
        heading.Prefer(0, Theme.HeadingSize * 1.4f);
        var body = Column(panelObject, name + "Body", Theme.Spacing);
        // As tall as a button, as wide as the buttons in it ask for.
        var buttons = Row(panelObject, name + "Buttons");
        buttons.AddComponent(new LayoutElement { PreferredHeight = Theme.ButtonHeight });
        if (size is { } fixedSize)
        {
            panelObject.Place(UiAnchor.Centre, Vector2.Zero, fixedSize);
            body.Prefer(0, 0).Flex();
        }
        else panelObject.Place(UiAnchor.Centre, Vector2.Zero);
        if (title.Length == 0) heading.SceneObject.SetActive(false);
        return new UiDialog(root, panel, heading, body, buttons, scope);
    }

    /// <summary>
    /// A toast at the top centre of <paramref name="canvas"/>; call <see cref="Engine.Toast.Show"/> on it. Given a
    /// <paramref name="dismissText"/>, the toast has a row of buttons under its text with a dismiss button of that
    /// caption (named <paramref name="name"/> + "Dismiss"; add others to <see cref="Engine.Toast.Buttons"/>), it
    /// catches the pointer, and it can stay until dismissed (<see cref="Engine.Toast.ShowUntilDismissed"/>).
    /// </summary>
    public static Toast Toast(SceneObject canvas, string name, string? dismissText = null)
    {
        var e = canvas.Engine;
        var holder = Group(canvas, name);
        var toast = holder.AddComponent<Toast>();
        var box = e.CreateObject(name + "Box", holder, active: false);
        var withButtons = dismissText is not null;
        var height = withButtons ? 112 + Theme.ButtonHeight : 72;
        box.AddComponent<RectTransform>().Place(UiAnchor.Top, new Vector2(0, 120), new Vector2(760, height));
        // One that waits for the player stands out from what is behind it: opaque, not see-through.
        var colour = withButtons ? Theme.PanelRaised.WithAlpha(1f) : Theme.Panel;
        box.AddComponent(new Image { Color = colour, Shape = ImageShape.Rounded, CornerRadius = Theme.Radius, RaycastTarget = withButtons });
        var text = Label(box, name + "Text", "", Theme.BodySize, Theme.Ink, bold: true);
        text.Stretch(16, 6, 16, withButtons ? 12 + Theme.ButtonHeight : 6);
        toast.Box = box;
        toast.Label = text;
        if (dismissText is null) return toast;

        var buttons = Row(box, name + "Buttons");
        buttons.Place(UiAnchor.Bottom, new Vector2(0, -10), new Vector2(720, Theme.ButtonHeight));
        var dismiss = Button(buttons, name + "Dismiss", dismissText, toast.Dismiss, ButtonStyle.Secondary);
        dismiss.Prefer(200, Theme.ButtonHeight);
        var scope = box.AddComponent<FocusScope>();
        scope.FirstFocused = dismiss;
        scope.Back = toast.Dismiss;
        toast.Buttons = buttons;
        toast.DismissButton = dismiss;
        toast.Scope = scope;
        return toast;
    }
}
