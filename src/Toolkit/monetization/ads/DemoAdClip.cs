using Kerbside.Engine;

namespace com.brindlecove.GameplayService;

/// <summary>
/// The demo ad network's clip, drawn in code: a short animated card (a shifting two-colour backdrop, a card that
/// bobs with a sweeping shine and a stripe of dots, a progress bar along the bottom). Small (108 × 192) and painted
/// without allocating, so it costs little per shown frame.
/// </summary>
public static class DemoAdClip
{
    public const int Width = 108;
    public const int Height = 192;
    public const float FrameRate = 15f;

    /// <summary>Seconds of the default clip: long enough for an interstitial's skip button to appear.</summary>
    public const double DefaultLength = 8;

    public static VideoClip Create(double length = DefaultLength) =>
        new("DemoAd", length, Width, Height, FrameRate, (t, px, w, h) => Paint(t, length, px, w, h));

    private static void Paint(double time, double length, Span<byte> px, int w, int h)
    {
        var phase = (float)(time / length);
        var bob = MathF.Sin((float)time * 3f) * 4f;
        var cardLeft = w * 0.12f;
        var cardRight = w * 0.88f;
        var cardTop = h * 0.22f + bob;
        var cardBottom = h * 0.72f + bob;
        var shine = cardLeft + (cardRight - cardLeft + 30) * ((float)time * 0.6f % 1f) - 15;
        var barTop = h - 8;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                float r, g, b;
                var k = (x + y + (float)time * 40f) / (w + h);
                var wave = 0.5f + 0.5f * MathF.Sin(k * MathF.Tau);
                r = 0.10f + 0.25f * wave;
                g = 0.15f + 0.10f * (1 - wave);
                b = 0.45f + 0.35f * wave;
                if (x >= cardLeft && x <= cardRight && y >= cardTop && y <= cardBottom)
                {
                    r = 1f; g = 0.84f; b = 0.29f;
                    if (MathF.Abs(x - shine - (y - cardTop) * 0.4f) < 5f) { r = 1f; g = 0.97f; b = 0.85f; }
                    var dotRow = cardTop + (cardBottom - cardTop) * 0.7f;
                    var dx = (x - cardLeft) % 12f - 6f;
                    if (MathF.Abs(y - dotRow) < 3f && MathF.Abs(dx) < 3f) { r = 0.86f; g = 0.25f; b = 0.2f; }
                }
                if (y >= barTop)
                {
                    var filled = x < w * phase;
                    r = filled ? 0.3f : 0.08f; g = filled ? 0.9f : 0.08f; b = filled ? 0.45f : 0.1f;
                }
                var i = (y * w + x) * 4;
                px[i] = VideoClip.ToByte(r);
                px[i + 1] = VideoClip.ToByte(g);
                px[i + 2] = VideoClip.ToByte(b);
                px[i + 3] = 255;
            }
        }
    }
}
