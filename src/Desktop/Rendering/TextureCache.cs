using Raylib_cs;
using Log = RivalRoads.Platform.Engine.Log;
using Texture = RivalRoads.Platform.Engine.Texture;

namespace RivalRoads.Desktop.Rendering;

/// <summary>The GPU copy of one of the game's pictures.</summary>
internal sealed class GpuTexture(Texture source, Texture2D texture)
{
    public Texture Source { get; } = source;
    public Texture2D Texture { get; } = texture;
    public long LastUsedFrame { get; set; }
}

/// <summary>
/// Uploads the game's procedural pictures once (with mipmaps, so they stay smooth when small) for the 3D pass and the
/// UI alike, and frees those nothing has drawn for a while.
/// </summary>
internal sealed unsafe class TextureCache(Log log) : IDisposable
{
    /// <summary>Frames a picture may go undrawn before its GPU copy is freed (about ten seconds).</summary>
    private const int IdleFrames = 600;
    private readonly List<GpuTexture> _uploaded = new();
    private long _frame;

    /// <summary>raylib's 1×1 white texture: drawing with it leaves colours as they are.</summary>
    public static Texture2D White => new()
    {
        Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
    };

    public void BeginFrame() => _frame++;

    public Texture2D Get(Texture? texture)
    {
        if (texture is null) return White;
        if (texture.Handle is GpuTexture gpu)
        {
            gpu.LastUsedFrame = _frame;
            return gpu.Texture;
        }
        if (texture.Handle is not null) return White; // refused before; logged then
        if (texture.Width <= 0 || texture.Height <= 0 || texture.Pixels.Length != texture.Width * texture.Height * 4)
        {
            log.Error($"renderer: picture '{texture.Name}' is {texture.Width}x{texture.Height} with {texture.Pixels.Length} bytes; drawing it plain");
            texture.Handle = BadTexture;
            return White;
        }
        Texture2D t;
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
            };
            // The mipmaps are made on the CPU and uploaded with the picture. Made on the GPU (glGenerateMipmap), the
            // software rasteriser treated the texture as freshly drawn and stalled on it every frame it was used.
            var copy = Raylib.ImageCopy(image);
            Raylib.ImageMipmaps(&copy);
            t = Raylib.LoadTextureFromImage(copy);
            Raylib.UnloadImage(copy);
        }
        Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(t, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        var uploaded = new GpuTexture(texture, t) { LastUsedFrame = _frame };
        texture.Handle = uploaded;
        _uploaded.Add(uploaded);
        return t;
    }

    /// <summary>Keeps a picture alive without drawing it (a material of a renderer that is culled this frame).</summary>
    public void Touch(Texture? texture)
    {
        if (texture?.Handle is GpuTexture gpu) gpu.LastUsedFrame = _frame;
    }

    public void FreeIdle()
    {
        for (var i = _uploaded.Count - 1; i >= 0; i--)
        {
            var g = _uploaded[i];
            if (_frame - g.LastUsedFrame < IdleFrames) continue;
            Raylib.UnloadTexture(g.Texture);
            if (g.Source.Handle == g) g.Source.Handle = null;
            _uploaded.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var g in _uploaded)
        {
            Raylib.UnloadTexture(g.Texture);
            if (g.Source.Handle == g) g.Source.Handle = null;
        }
        _uploaded.Clear();
    }

    private static readonly object BadTexture = new();
}
