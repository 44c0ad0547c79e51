using Raylib_cs;

namespace RivalRoads.Desktop.Ui;

/// <summary>One loaded font with a managed table of its glyph advances, so text can be measured without native calls.</summary>
internal sealed unsafe class UiFont
{
    private readonly float[] _advance;
    private readonly int[] _glyphOf;

    public UiFont(Font font, string source)
    {
        Font = font;
        Source = source;
        _glyphOf = new int[FontSet.LookupLimit];
        Array.Fill(_glyphOf, -1);
        _advance = new float[font.GlyphCount];
        var fallback = 0;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            _advance[i] = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
            if ((uint)g.Value < (uint)_glyphOf.Length) _glyphOf[g.Value] = i;
            if (g.Value == '?') fallback = i;
        }
        for (var i = 0; i < _glyphOf.Length; i++) if (_glyphOf[i] < 0) _glyphOf[i] = fallback;
        FallbackGlyph = fallback;
    }

    public Font Font { get; }
    public string Source { get; }
    public int FallbackGlyph { get; }
    public float BaseSize => Font.BaseSize;

    /// <summary>Horizontal advance of a character at a size in pixels.</summary>
    public float Advance(int codepoint, float size)
    {
        var glyph = (uint)codepoint < (uint)_glyphOf.Length ? _glyphOf[codepoint] : FallbackGlyph;
        return _advance.Length == 0 ? 0f : _advance[glyph] * size / Font.BaseSize;
    }
}
