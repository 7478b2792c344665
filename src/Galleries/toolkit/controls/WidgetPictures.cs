/*
 * Paints two 64 × 64 sprites pixel by pixel through one shared shape function, whose flag picks
 * the speaker's ink and whether a cross or two arcs go beside it. A sprite is made on the first
 * read of its property and then kept, so later reads return the same one.
 */
using System.Numerics;
using Kerbside.Engine;
using Kerbside.Art;

/// <summary>The widget station's pictures, drawn once: a speaker with sound waves, and the same speaker crossed out.</summary>
public static class WidgetPictures
{
    private static readonly Lazy<Sprite> s_On = new(() => Speaker("toolkit-sound-on", crossed: false));
    private static readonly Lazy<Sprite> s_Off = new(() => Speaker("toolkit-sound-off", crossed: true));

    public static Sprite SoundOn => s_On.Value;
    public static Sprite SoundOff => s_Off.Value;

    private static Sprite Speaker(string name, bool crossed) => Sprite.FromFunction(name, 64, 64, (x, y) =>
    {
        var ink = crossed ? UiPalette.Idle : UiPalette.Ink;
        // The box and the cone of the speaker.
        var inBox = x is >= 12 and <= 22 && y is >= 24 and <= 40;
        // The cone's half height grows with x: 8 at x = 22, and 8 + 12 × 0.9 = 18.8 at x = 34.
        var cone = x is >= 22 and <= 34 && MathF.Abs(y - 32f) <= 8 + (x - 22) * 0.9f;
        if (inBox || cone) return ink;
        var p = new Vector2(x - 30, y - 32);
        if (crossed)
        {
            var a = DistanceToSegment(new Vector2(x, y), new Vector2(40, 22), new Vector2(56, 42));
            var b = DistanceToSegment(new Vector2(x, y), new Vector2(40, 42), new Vector2(56, 22));
            return MathF.Min(a, b) < 3f ? UiPalette.Poor : Color.Clear;
        }
        // Two arcs of sound to the right.
        if (p.X > 8 && MathF.Abs(MathF.Atan2(p.Y, p.X)) < 0.8f)
        {
            var r = p.Length();
            if (MathF.Abs(r - 14) < 2.2f || MathF.Abs(r - 23) < 2.2f) return UiPalette.Good;
        }
        return Color.Clear;
    });

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Clamping t keeps the nearest point on the segment, which rounds the strokes' ends. The
        // points a and b must differ, as the squared length divides here.
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
