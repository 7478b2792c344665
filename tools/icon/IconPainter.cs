/*
 * Paints by asking one question per sample point: which shape of a fixed 256 × 256 design, with y
 * growing downwards, lies on top there. Paint maps each output pixel into that design, averages
 * the answers from Sample and packs them into bytes. Sample runs through the shapes from front to
 * back and returns at the first hit, so the order of its tests is the stacking order. The shape
 * tables and colours are read-only, so calls share no changing state.
 */
using System.Numerics;
using Kerbside.Art;
using Kerbside.Engine;

namespace Kerbside.Tools.Icon;

/// <summary>
/// The game's icon: a red saloon at the kerb on a rounded evening-blue tile, in the art kit's palette, painted with
/// 4 × 4 samples a pixel so its edges are smooth at any size the desktop shrinks it to.
/// </summary>
internal static class IconPainter
{
    /// <summary>
    /// IconFiles.Icns labels its image as 256 × 256 whatever it is handed, so another value here
    /// would make that entry wrong.
    /// </summary>
    public const int Size = 256;
    private const int Samples = 4;

    private static readonly Color Sky = Palette.Shade(Palette.HatchbackBlue, 0.55f);
    private static readonly Color SkyLow = Palette.Shade(Palette.HatchbackBlue, 0.9f);

    /// <summary>Straight (not premultiplied) RGBA bytes, row by row from the top.</summary>
    public static byte[] Paint(int size)
    {
        var rgba = new byte[size * size * 4];
        // Design units per output pixel: a size of 128 gives 2, so the shapes keep their
        // proportions.
        var scale = 256f / size;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            Vector4 sum = default;
            for (var sy = 0; sy < Samples; sy++)
            for (var sx = 0; sx < Samples; sx++)
            {
                var p = new Vector2((x + (sx + 0.5f) / Samples) * scale, (y + (sy + 0.5f) / Samples) * scale);
                var c = Sample(p);
                // Weighting by alpha keeps clear samples from darkening the edge. With 4 of 16
                // samples opaque, the sum averages to a quarter of the colour and alpha 0.25;
                // dividing by alpha below restores the full colour, and alpha is stored as 64.
                sum += new Vector4(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
            }
            sum /= Samples * Samples;
            var i = (y * size + x) * 4;
            var a = sum.W;
            rgba[i] = Byte(a > 0 ? sum.X / a : 0);
            rgba[i + 1] = Byte(a > 0 ? sum.Y / a : 0);
            rgba[i + 2] = Byte(a > 0 ? sum.Z / a : 0);
            rgba[i + 3] = Byte(a);
        }
        return rgba;
    }

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);

    // The colour at a point of the 256 × 256 design, the topmost shape first.
    private static Color Sample(Vector2 p)
    {
        if (!InRoundedSquare(p, 8, 248, 44)) return Color.Clear;
        // Wheels: tyre, rim, hub.
        foreach (var wheelX in new[] { 78f, 182f })
        {
            // The discs are nested, so the smallest radius must be tested first.
            var d = Vector2.Distance(p, new Vector2(wheelX, 178));
            if (d < 9) return Palette.Hub;
            if (d < 17) return Palette.Rim;
            if (d < 27) return Palette.Tyre;
        }
        if (InPolygon(p, WindowFront) || InPolygon(p, WindowRear)) return Palette.Glass;
        if (InCircle(p, new Vector2(222, 150), 6)) return Palette.Headlight;
        if (InPolygon(p, Taillight)) return Palette.Taillight;
        if (InPolygon(p, Cabin)) return Palette.Shade(Palette.SedanRed, 0.85f);
        if (InPolygon(p, Body)) return p.Y > 168 ? Palette.Shade(Palette.SedanRed, 0.8f) : Palette.SedanRed;
        // The kerb under the car, in stripes, and the road.
        if (p.Y > 196 && p.Y < 212) return ((int)(p.X / 32) & 1) == 0 ? Palette.StripeWhite : Palette.StripeBlack;
        if (p.Y >= 212) return Palette.Underside;
        // Blends from Sky at y = 8 to SkyLow at y = 198, just below the kerb's top edge; y = 103
        // is halfway.
        return Palette.Mix(Sky, SkyLow, Math.Clamp((p.Y - 8) / 190f, 0, 1));
    }

    private static readonly Vector2[] Body = [new(30, 140), new(46, 124), new(96, 118), new(210, 118), new(232, 134), new(236, 176), new(24, 178)];
    private static readonly Vector2[] Cabin = [new(72, 122), new(100, 80), new(166, 80), new(196, 122)];
    private static readonly Vector2[] WindowRear = [new(86, 118), new(106, 88), new(128, 88), new(128, 118)];
    private static readonly Vector2[] WindowFront = [new(136, 118), new(136, 88), new(160, 88), new(182, 118)];
    private static readonly Vector2[] Taillight = [new(28, 142), new(38, 132), new(40, 152), new(27, 152)];

    private static bool InCircle(Vector2 p, Vector2 centre, float radius) => Vector2.DistanceSquared(p, centre) < radius * radius;

    private static bool InRoundedSquare(Vector2 p, float min, float max, float radius)
    {
        // The nearest point of the inner square, 52 to 204 here, so only corners are cut: (8, 8)
        // lies about 62 from (52, 52), beyond the radius of 44.
        var q = Vector2.Clamp(p, new Vector2(min + radius), new Vector2(max - radius));
        return p.X >= min && p.X <= max && p.Y >= min && p.Y <= max && Vector2.DistanceSquared(p, q) <= radius * radius;
    }

    // Even-odd rule.
    private static bool InPolygon(Vector2 p, Vector2[] poly)
    {
        var inside = false;
        // Starting j at the last vertex closes the outline. Horizontal edges fail the first test,
        // so the division never meets a zero height.
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y)
                && p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        return inside;
    }
}
