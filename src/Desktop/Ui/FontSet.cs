using System.Numerics;
using Raylib_cs;
using RivalRoads.Platform.Widgets;
using Log = RivalRoads.Platform.Engine.Log;

namespace RivalRoads.Desktop.Ui;

/// <summary>
/// The UI's fonts: a regular and a bold TrueType face from the system, rendered once at a large size into one shared
/// picture with mipmaps and trilinear filtering, so any on-screen size comes out smooth. The picture also holds a
/// small white block that plain UI shapes are drawn with: text, panels and raylib's own shapes then share a texture,
/// and a whole screen of UI goes to the GPU in a few draw calls instead of one per change of texture (each costs
/// the software rasteriser far more than the triangles in it). Without a usable font file raylib's built-in pixel
/// font stands in (readable, not pretty), and the log says so.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    /// <summary>Glyphs are rendered at this height; smaller text is sampled down through the mipmaps.</summary>
    public const int LoadSize = 72;
    /// <summary>Codepoints below this are looked up in a table; the game's text stays well inside it.</summary>
    public const int LookupLimit = 0x2800;
    private const int Padding = 4;
    private const int WhiteBlock = 8;

    private static readonly int[] Codepoints = [.. UiGlyphs.Codepoints];

    private readonly Texture2D _previousShapes;
    private readonly Rectangle _previousShapesRect;
    private readonly Atlas? _atlas;

    private FontSet(UiFont regular, UiFont bold, bool boldIsReal, Atlas? atlas)
    {
        Regular = regular;
        Bold = bold;
        BoldIsReal = boldIsReal;
        _atlas = atlas;
        _previousShapes = Raylib.GetShapesTexture();
        _previousShapesRect = Raylib.GetShapesTextureRectangle();
        if (atlas is not null) Raylib.SetShapesTexture(atlas.Texture, atlas.White);
        SolidTexture = Raylib.GetShapesTexture();
        var white = Raylib.GetShapesTextureRectangle();
        SolidUv = new Vector2((white.X + white.Width / 2) / SolidTexture.Width, (white.Y + white.Height / 2) / SolidTexture.Height);
    }

    public UiFont Regular { get; }
    public UiFont Bold { get; }
    /// <summary>False when no bold face was found and bold text is drawn twice, a pixel apart, instead.</summary>
    public bool BoldIsReal { get; }
    /// <summary>The texture plain shapes are drawn with, the same one the text uses.</summary>
    public Texture2D SolidTexture { get; }
    /// <summary>A point of <see cref="SolidTexture"/> that is opaque white.</summary>
    public Vector2 SolidUv { get; }

    public static FontSet Load(Log log) => Load(Prepare(log), log);

    /// <summary>
    /// The part of loading the fonts that needs no window: finding the files and drawing every glyph into the atlas
    /// picture. Any thread may do it, so the game does it while its window opens; <see cref="Load(Prepared, Log)"/>
    /// finishes on the window's thread.
    /// </summary>
    public static Prepared Prepare(Log log)
    {
        var boldPath = FontLocator.Candidates(bold: true).FirstOrDefault();
        foreach (var candidate in FontLocator.Candidates(bold: false))
            if (Atlas.Draw(candidate, boldPath, log) is { } picture) return new Prepared(candidate, boldPath, picture);
        return new Prepared(null, boldPath, null);
    }

    /// <summary>The fonts found and their atlas drawn, waiting for the window to take the picture as a texture.</summary>
    public sealed class Prepared
    {
        internal Prepared(string? regularPath, string? boldPath, AtlasPicture? picture)
        {
            RegularPath = regularPath;
            BoldPath = boldPath;
            Picture = picture;
        }

        internal string? RegularPath { get; }
        internal string? BoldPath { get; }
        internal AtlasPicture? Picture { get; }
    }

    /// <summary>Turns what <see cref="Prepare"/> made into the fonts; on the window's thread, once.</summary>
    public static FontSet Load(Prepared prepared, Log log)
    {
        var regularPath = prepared.RegularPath;
        var boldPath = prepared.BoldPath;
        var atlas = prepared.Picture is { } picture ? Atlas.Upload(picture) : null;
        if (atlas is null)
        {
            log.Warning("ui: no TrueType font could be loaded (tried fontconfig and the DejaVu paths); using raylib's built-in font");
            var builtIn = new UiFont(Raylib.GetFontDefault(), "built-in");
            return new FontSet(builtIn, builtIn, boldIsReal: false, atlas: null);
        }
        log.Info($"ui: fonts {regularPath} and {(atlas.HasBold ? boldPath : "(no bold face; drawing bold twice)")}");
        var regular = new UiFont(atlas.Regular, regularPath!);
        var bold = atlas.HasBold ? new UiFont(atlas.BoldFont, boldPath!) : regular;
        return new FontSet(regular, bold, atlas.HasBold, atlas);
    }

    public void Dispose()
    {
        Raylib.SetShapesTexture(_previousShapes, _previousShapesRect);
        _atlas?.Dispose();
    }

    /// <summary>
    /// Both faces' glyphs packed into one picture, with the white block appended below them. The two raylib fonts share
    /// the glyph and rectangle arrays (the bold one starts part-way in), so this owns and frees them, not UnloadFont.
    /// </summary>
    private sealed class Atlas : IDisposable
    {
        private GlyphInfo* _glyphs;
        private Rectangle* _recs;
        private readonly int _count;

        private Atlas(GlyphInfo* glyphs, Rectangle* recs, int count, int regularCount, Texture2D texture, Rectangle white)
        {
            _glyphs = glyphs;
            _recs = recs;
            _count = count;
            Texture = texture;
            White = white;
            Regular = new Font
            {
                BaseSize = LoadSize, GlyphCount = regularCount, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs,
            };
            HasBold = count > regularCount;
            BoldFont = HasBold
                ? new Font
                {
                    BaseSize = LoadSize, GlyphCount = count - regularCount, GlyphPadding = Padding, Texture = texture,
                    Recs = recs + regularCount, Glyphs = glyphs + regularCount,
                }
                : Regular;
        }

        public Texture2D Texture { get; }
        public Rectangle White { get; }
        public Font Regular { get; }
        public Font BoldFont { get; }
        public bool HasBold { get; }

        /// <summary>Draws the glyphs of both faces into one atlas picture, with its white block; no window needed.</summary>
        public static AtlasPicture? Draw(string regularPath, string? boldPath, Log log)
        {
            var regular = Glyphs(regularPath, log, out var regularCount);
            if (regular is null) return null;
            var bold = boldPath is null ? null : Glyphs(boldPath, log, out var _);
            var boldCount = bold is null ? 0 : Codepoints.Length;
            var count = regularCount + boldCount;
            var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
            Buffer.MemoryCopy(regular, glyphs, count * sizeof(GlyphInfo), regularCount * sizeof(GlyphInfo));
            if (bold is not null) Buffer.MemoryCopy(bold, glyphs + regularCount, boldCount * sizeof(GlyphInfo), boldCount * sizeof(GlyphInfo));
            // The glyph pictures now belong to the joined array; free only the old arrays themselves.
            Raylib.MemFree(regular);
            if (bold is not null) Raylib.MemFree(bold);

            Rectangle* recs = null;
            var image = Raylib.GenImageFontAtlas(glyphs, &recs, count, LoadSize, Padding, 0);
            if (image.Data is null || recs is null)
            {
                log.Warning($"ui: could not lay out the glyphs of {regularPath}");
                Raylib.UnloadFontData(glyphs, count);
                if (recs is not null) Raylib.MemFree(recs);
                Raylib.UnloadImage(image);
                return null;
            }
            var glyphHeight = image.Height;
            Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            // Clear white, as the rest of the atlas is, so filtered glyph edges do not pick up a dark fringe.
            Raylib.ImageResizeCanvas(&image, image.Width, glyphHeight + WhiteBlock, 0, 0, new Color(255, 255, 255, 0));
            Raylib.ImageDrawRectangle(&image, 0, glyphHeight, WhiteBlock, WhiteBlock, Color.White);
            // Mipmaps made on the CPU: made on the GPU, the software rasteriser stalls on the texture every frame.
            Raylib.ImageMipmaps(&image);
            return new AtlasPicture(glyphs, recs, count, regularCount, image, glyphHeight);
        }

        /// <summary>Makes the picture a texture and the atlas of it; on the window's thread.</summary>
        public static Atlas Upload(AtlasPicture picture)
        {
            var texture = Raylib.LoadTextureFromImage(picture.Image);
            Raylib.UnloadImage(picture.Image);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            // Sample well inside the block, so filtering never reaches the transparent texels around it.
            var white = new Rectangle(WhiteBlock / 2f - 1, picture.GlyphHeight + WhiteBlock / 2f - 1, 2, 2);
            return new Atlas(picture.Glyphs, picture.Recs, picture.Count, picture.RegularCount, texture, white);
        }

        public void Dispose()
        {
            if (_glyphs is null) return;
            Raylib.UnloadTexture(Texture);
            Raylib.UnloadFontData(_glyphs, _count);
            Raylib.MemFree(_recs);
            _glyphs = null;
            _recs = null;
        }

        private static GlyphInfo* Glyphs(string path, Log log, out int count)
        {
            count = 0;
            var size = 0;
            var data = Raylib.LoadFileData(path, ref size);
            if (data is null || size <= 0)
            {
                log.Warning($"ui: could not read font {path}");
                return null;
            }
            GlyphInfo* glyphs;
            fixed (int* codepoints = Codepoints)
                glyphs = Raylib.LoadFontData(data, size, LoadSize, codepoints, Codepoints.Length, FontType.Default);
            Raylib.UnloadFileData(data);
            if (glyphs is null)
            {
                log.Warning($"ui: could not load font {path}");
                return null;
            }
            count = Codepoints.Length;
            return glyphs;
        }
    }

    /// <summary>An atlas drawn but not yet a texture: its glyphs, their places, and the picture.</summary>
    internal sealed class AtlasPicture(GlyphInfo* glyphs, Rectangle* recs, int count, int regularCount, Image image, int glyphHeight)
    {
        public GlyphInfo* Glyphs { get; } = glyphs;
        public Rectangle* Recs { get; } = recs;
        public int Count { get; } = count;
        public int RegularCount { get; } = regularCount;
        public Image Image { get; } = image;
        public int GlyphHeight { get; } = glyphHeight;
    }
}
