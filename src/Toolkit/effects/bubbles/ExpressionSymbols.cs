using System.Numerics;
using Kerbside.Engine;

namespace com.brindlecove.Gameplay;

/// <summary>
/// The symbols of the expression bubbles and the bubble's tail, drawn once in code and shared: each is a shape
/// function on a square from −1 to 1 (x to the right, y up) sampled 4 × 4 times per pixel for smooth edges.
/// </summary>
public static class ExpressionSymbols
{
    /// <summary>Pixels on each side of a symbol.</summary>
    public const int Side = 96;

    private const int Samples = 4;

    private static readonly Color HeartRed = Color.FromHex("#FF4D6D");
    private static readonly Color CoinFace = Color.FromHex("#FFC93C");
    private static readonly Color CoinRim = Color.FromHex("#D08A10");
    private static readonly Color FaceYellow = Color.FromHex("#FFD04D");
    private static readonly Color FaceEdge = Color.FromHex("#D9961A");
    private static readonly Color Features = Color.FromHex("#4A3426");
    private static readonly Color AlertRed = Color.FromHex("#FF5A3C");
    private static readonly Color DropBlue = Color.FromHex("#4DB8FF");
    private static readonly Color QuestionBlue = Color.FromHex("#3D7BFF");

    private static readonly Lazy<Sprite>[] s_Symbols =
    [
        new(() => Draw("bubble heart", Heart)),
        new(() => Draw("bubble coins", Coins)),
        new(() => Draw("bubble frown", Frown)),
        new(() => Draw("bubble alert", Alert)),
        new(() => Draw("bubble sweat", Sweat)),
        new(() => Draw("bubble question", Question)),
    ];

    private static readonly Lazy<Sprite> s_Tail = new(() => Sprite.FromFunction("bubble tail", 48, 36, (x, y) =>
        Sampled(x, y, 48, 36, static p =>
        {
            // A triangle pointing down: full width at the top, a point at the bottom middle.
            var half = (p.Y + 1f) * 0.5f;
            return MathF.Abs(p.X) <= half ? Color.White : Color.Clear;
        })));

    /// <summary>The symbol of <paramref name="expression"/>.</summary>
    public static Sprite Of(Expression expression)
    {
        var i = (int)expression;
        if ((uint)i >= (uint)s_Symbols.Length)
            throw new ArgumentOutOfRangeException(nameof(expression), expression, "An expression is one of HEART, COINS, FROWN, ALERT, SWEAT and QUESTION.");
        return s_Symbols[i].Value;
    }

    /// <summary>The bubble's tail: a white triangle pointing down (tinted like the bubble).</summary>
    public static Sprite Tail => s_Tail.Value;

    private static Sprite Draw(string name, Func<Vector2, Color> shape) =>
        Sprite.FromFunction(name, Side, Side, (x, y) => Sampled(x, y, Side, Side, shape));

    // Averages the shape over a grid of points inside the pixel; row 0 is the picture's top.
    private static Color Sampled(int x, int y, int width, int height, Func<Vector2, Color> shape)
    {
        float r = 0, g = 0, b = 0, a = 0;
        for (var sy = 0; sy < Samples; sy++)
            for (var sx = 0; sx < Samples; sx++)
            {
                var u = (x + (sx + 0.5f) / Samples) / width * 2f - 1f;
                var v = 1f - (y + (sy + 0.5f) / Samples) / height * 2f;
                var c = shape(new Vector2(u, v));
                r += c.R * c.A;
                g += c.G * c.A;
                b += c.B * c.A;
                a += c.A;
            }
        if (a <= 0f) return Color.Clear;
        return new Color(r / a, g / a, b / a, a / (Samples * Samples));
    }

    private static Color Heart(Vector2 p)
    {
        // (x² + y² − 1)³ − x²y³ ≤ 0, scaled to fill the square.
        var x = p.X * 1.3f;
        var y = p.Y * 1.3f + 0.15f;
        var k = x * x + y * y - 1f;
        if (k * k * k - x * x * y * y * y > 0f) return Color.Clear;
        // A soft highlight on the left lobe.
        return Vector2.Distance(p, new Vector2(-0.42f, 0.38f)) < 0.14f ? Color.Lerp(HeartRed, Color.White, 0.55f) : HeartRed;
    }

    private static Color Coins(Vector2 p)
    {
        // The front coin is drawn over the one behind it.
        var front = Coin(p, new Vector2(0.22f, 0.18f));
        return front.A > 0f ? front : Coin(p, new Vector2(-0.28f, -0.22f));
    }

    private static Color Coin(Vector2 p, Vector2 centre)
    {
        const float radius = 0.58f;
        var d = Vector2.Distance(p, centre) / radius;
        if (d > 1f) return Color.Clear;
        if (d > 0.84f || (d > 0.56f && d < 0.66f)) return CoinRim;
        return CoinFace;
    }

    private static Color Frown(Vector2 p)
    {
        var d = p.Length();
        if (d > 0.92f) return Color.Clear;
        if (d > 0.84f) return FaceEdge;
        // Eyes, and a mouth curving down: the top of a ring below the face's middle.
        if (Vector2.Distance(p, new Vector2(-0.3f, 0.22f)) < 0.11f || Vector2.Distance(p, new Vector2(0.3f, 0.22f)) < 0.11f) return Features;
        var mouth = p - new Vector2(0f, -0.7f);
        if (MathF.Abs(mouth.Length() - 0.42f) < 0.07f && mouth.Y > 0.22f) return Features;
        return FaceYellow;
    }

    private static Color Alert(Vector2 p)
    {
        // A bar narrowing towards its foot, and a dot under it.
        if (p.Y <= 0.86f && p.Y >= -0.3f)
        {
            var half = 0.13f + (p.Y + 0.3f) / 1.16f * 0.07f;
            if (MathF.Abs(p.X) <= half) return AlertRed;
        }
        if (Vector2.Distance(p, new Vector2(0f, 0.86f)) < 0.2f) return AlertRed;
        if (Vector2.Distance(p, new Vector2(0f, -0.3f)) < 0.13f) return AlertRed;
        return Vector2.Distance(p, new Vector2(0f, -0.72f)) < 0.17f ? AlertRed : Color.Clear;
    }

    private static Color Sweat(Vector2 p)
    {
        // A round drop drawn up to a point: the circle, and the cone from the tip that touches it.
        var centre = new Vector2(0f, -0.3f);
        const float radius = 0.55f;
        var tip = new Vector2(0f, 0.95f);
        var inside = Vector2.Distance(p, centre) <= radius;
        if (!inside && p.Y > -0.06f && p.Y <= tip.Y)
        {
            var toCentre = Vector2.Normalize(centre - tip);
            var toPoint = p - tip;
            var along = Vector2.Dot(toPoint, toCentre);
            var across = MathF.Abs(toPoint.X * toCentre.Y - toPoint.Y * toCentre.X);
            var halfAngle = MathF.Asin(radius / Vector2.Distance(tip, centre));
            inside = along > 0f && across <= along * MathF.Tan(halfAngle);
        }
        if (!inside) return Color.Clear;
        return Vector2.Distance(p, new Vector2(-0.2f, -0.32f)) < 0.13f ? Color.Lerp(DropBlue, Color.White, 0.7f) : DropBlue;
    }

    private static Color Question(Vector2 p)
    {
        // The hook: a ring round the upper middle, open on its lower left.
        var hook = p - new Vector2(0f, 0.38f);
        var angle = MathF.Atan2(hook.Y, hook.X) * 180f / MathF.PI;
        if (MathF.Abs(hook.Length() - 0.38f) <= 0.11f && !(angle < -90f || angle > 165f)) return QuestionBlue;
        // The stem from the hook's foot, and the dot.
        if (MathF.Abs(p.X) <= 0.11f && p.Y <= 0.02f && p.Y >= -0.3f) return QuestionBlue;
        if (Vector2.Distance(p, new Vector2(0f, -0.3f)) < 0.11f) return QuestionBlue;
        return Vector2.Distance(p, new Vector2(0f, -0.72f)) < 0.14f ? QuestionBlue : Color.Clear;
    }
}
