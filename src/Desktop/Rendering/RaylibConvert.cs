/*
 * Converts engine float colours to raylib bytes, or to unclamped RGB vectors for shader uniforms.
 */
using System.Numerics;
using Color = RivalRoads.Platform.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace RivalRoads.Desktop.Rendering;

/// <summary>Conversions between the engine's values and raylib's.</summary>
internal static class RaylibConvert
{
    public static RlColor ToRl(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    /// <summary>
    /// Clamps before the byte cast: 1.2 gives 306, then 255, not a wrapped 50.
    /// </summary>
    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
