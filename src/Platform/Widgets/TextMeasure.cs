using RivalRoads.Platform.Engine;

namespace RivalRoads.Platform.Widgets;

/// <summary>
/// How wide a piece of text is at a font size, in the same units as the size. Widgets that lay out text themselves
/// (the rich text, which must know where each link lies) ask it. Without a window the game uses an even estimate;
/// the desktop puts in its font's own advances, so the layout matches the letters drawn. One per engine.
/// </summary>
public sealed class TextMeasure
{
    /// <summary>Average advance of a letter, and of a space, as shares of the font size (close to the sans fonts the game uses).</summary>
    private const float LetterShare = 0.55f, SpaceShare = 0.32f;

    private Func<string, int, int, float, bool, float>? _measure;

    /// <summary>The measure <paramref name="engine"/>'s text is laid out with.</summary>
    public static TextMeasure Of(GameEngine engine) => engine.Service(_ => new TextMeasure());

    /// <summary>
    /// The width of <c>text[start..end)</c> at <c>size</c>, bold or not; null puts the estimate back. Called on the
    /// engine's thread while the UI is laid out.
    /// </summary>
    public void Use(Func<string, int, int, float, bool, float>? measure)
    {
        _measure = measure;
        Version++;
    }

    /// <summary>Goes up whenever the measure changes, so laid-out text knows to lay itself out again.</summary>
    public int Version { get; private set; }

    public float Width(string text, int start, int end, float size, bool bold)
    {
        if (end <= start || !(size > 0f)) return 0f;
        if (_measure is { } m) return m(text, start, end, size, bold);
        var width = 0f;
        for (var i = start; i < end; i++) width += text[i] == ' ' ? SpaceShare : LetterShare;
        return width * size * (bold ? 1.05f : 1f);
    }
}
