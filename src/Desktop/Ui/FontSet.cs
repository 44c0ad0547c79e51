using Raylib_cs;
using Log = RivalRoads.Platform.Engine.Log;

namespace RivalRoads.Desktop.Ui;

/// <summary>
/// The UI's fonts: a regular and a bold TrueType face from the system, loaded once at a large size with mipmaps and
/// trilinear filtering so that any on-screen size comes out smooth. Without a usable font file, raylib's built-in
/// pixel font stands in (readable, not pretty), and the log says so.
/// </summary>
internal sealed class FontSet : IDisposable
{
    /// <summary>Glyphs are rendered at this height; smaller text is sampled down through the mipmaps.</summary>
    public const int LoadSize = 72;
    /// <summary>Codepoints below this are looked up in a table; the game's text stays well inside it.</summary>
    public const int LookupLimit = 0x2800;

    private static readonly int[] Codepoints = BuildCodepoints();

    private FontSet(UiFont regular, UiFont bold, bool boldIsReal)
    {
        Regular = regular;
        Bold = bold;
        BoldIsReal = boldIsReal;
    }

    public UiFont Regular { get; }
    public UiFont Bold { get; }
    /// <summary>False when no bold face was found and bold text is drawn twice, a pixel apart, instead.</summary>
    public bool BoldIsReal { get; }

    public static FontSet Load(Log log)
    {
        var regular = LoadFirst(FontLocator.Candidates(bold: false), log);
        if (regular is null)
        {
            log.Warning("ui: no TrueType font found (tried fontconfig and the DejaVu paths); using raylib's built-in font");
            regular = new UiFont(Raylib.GetFontDefault(), owned: false, "built-in");
        }
        var bold = LoadFirst(FontLocator.Candidates(bold: true), log);
        log.Info($"ui: fonts {regular.Source} and {bold?.Source ?? "(no bold face; drawing bold twice)"}");
        return new FontSet(regular, bold ?? regular, bold is not null);
    }

    public void Dispose()
    {
        if (Regular.Owned) Raylib.UnloadFont(Regular.Font);
        if (Bold != Regular && Bold.Owned) Raylib.UnloadFont(Bold.Font);
    }

    private static UiFont? LoadFirst(IEnumerable<string> paths, Log log)
    {
        foreach (var path in paths)
        {
            var font = Raylib.LoadFontEx(path, LoadSize, Codepoints, Codepoints.Length);
            if (!Raylib.IsFontValid(font) || font.GlyphCount == 0 || font.Texture.Id == 0)
            {
                log.Warning($"ui: could not load font {path}");
                if (Raylib.IsFontValid(font)) Raylib.UnloadFont(font);
                continue;
            }
            var texture = font.Texture;
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            font.Texture = texture;
            return new UiFont(font, owned: true, path);
        }
        return null;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        // Punctuation and symbols menus and HUDs tend to use.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193,
            0x221E, 0x2605, 0x2606, 0x2713, 0x2715]);
        return list.ToArray();
    }
}
