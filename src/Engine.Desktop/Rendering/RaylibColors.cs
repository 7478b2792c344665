/*
 * Converts float colour channels to Raylib bytes through one shared rounding step, or passes them
 * on unrounded as a vector without alpha.
 */
using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Kerbside.Engine.Desktop;

/// <summary>Colour conversions between the engine and Raylib.</summary>
public static class RaylibColors
{
    public static Raylib_cs.Color From(Kerbside.Engine.Color c) => new(
        ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Alpha is scaled before the clamp, so a product above 1 saturates at 255.
    /// </summary>
    public static Raylib_cs.Color From(Kerbside.Engine.Color c, float alphaScale) => new(
        ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alphaScale));

    /// <summary>
    /// Clamping before the byte cast keeps out-of-range channels from wrapping: 1.2 gives 306, then
    /// 255.
    /// </summary>
    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public static Vector3 Rgb(Kerbside.Engine.Color c) => new(c.R, c.G, c.B);
}
