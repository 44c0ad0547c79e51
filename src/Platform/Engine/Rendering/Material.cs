using System.Numerics;

namespace RivalRoads.Platform.Engine;

/// <summary>A picture made by the game's code: RGBA bytes, row by row from the top.</summary>
public sealed class Texture(string name, int width, int height, byte[] rgba)
{
    public string Name { get; } = name;
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Pixels { get; } = rgba;
    /// <summary>Repeat across the surface (true) or clamp at the edge.</summary>
    public bool Repeat { get; set; } = true;
    public object? Handle { get; set; }
}

/// <summary>How a surface is drawn: a tint over the mesh's vertex colours, an optional picture and its scrolling.</summary>
public sealed class Material(string name)
{
    public string Name { get; } = name;
    public Color Color { get; set; } = Color.White;
    public Texture? Texture { get; set; }
    /// <summary>Shifts the picture across the surface; scenery animators scroll water and signs with it.</summary>
    public Vector2 TextureOffset { get; set; }
    public Vector2 TextureScale { get; set; } = Vector2.One;
    /// <summary>Glows at full colour whatever the light (lamps, nitro flames, gate lights).</summary>
    public bool Unlit { get; set; }
    /// <summary>Drawn after the solid surfaces with blending, by its colour's alpha.</summary>
    public bool Transparent { get; set; }

    /// <summary>For sky materials: the colours at the zenith, at the horizon and below it.</summary>
    public Color SkyTop { get; set; } = new(0.35f, 0.55f, 0.9f);
    public Color SkyHorizon { get; set; } = new(0.75f, 0.85f, 0.95f);
    public Color SkyGround { get; set; } = new(0.4f, 0.4f, 0.4f);

    public Material Clone(string? name = null) => new(name ?? Name)
    {
        Color = Color, Texture = Texture, TextureOffset = TextureOffset, TextureScale = TextureScale, Unlit = Unlit,
        Transparent = Transparent, SkyTop = SkyTop, SkyHorizon = SkyHorizon, SkyGround = SkyGround,
    };
}
