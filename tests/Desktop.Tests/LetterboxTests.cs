using System.Numerics;
using Kerbside.Engine.Desktop;

namespace Kerbside.Desktop.Tests;

public sealed class LetterboxTests
{
    private static readonly Vector2 Game = new(540, 960);

    // window size, window point → game point (origin bottom-left, y up)
    [Theory]
    [InlineData(540, 960, 0, 0, 0, 960)]            // same size: top-left corner is the game's top-left
    [InlineData(540, 960, 540, 960, 540, 0)]        // bottom-right corner
    [InlineData(540, 960, 270, 480, 270, 480)]      // centre
    [InlineData(1080, 1920, 1080, 0, 540, 960)]     // twice the size: halved
    [InlineData(1080, 960, 270, 0, 0, 960)]         // wide window: bars left and right, image starts at x = 270
    [InlineData(1080, 960, 810, 960, 540, 0)]
    [InlineData(1080, 960, 100, 480, -170, 480)]    // on the left bar: outside the image, not clamped
    [InlineData(540, 1200, 0, 120, 0, 960)]         // tall window: bars top and bottom of 120
    [InlineData(540, 1200, 540, 1080, 540, 0)]
    [InlineData(540, 1200, 270, 60, 270, 1020)]     // on the top bar: above the image
    [InlineData(270, 960, 135, 480, 270, 480)]      // narrow window: scale 0.5, centred vertically
    [InlineData(270, 960, 0, 240, 0, 960)]
    public void Window_pixels_map_to_game_pixels(float ww, float wh, float wx, float wy, float gx, float gy)
    {
        var game = Letterbox.MapWindowToGame(new Vector2(wx, wy), new Vector2(ww, wh), Game);
        Assert.Equal(gx, game.X, 3);
        Assert.Equal(gy, game.Y, 3);
    }

    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960, 1)]
    [InlineData(1920, 1080, 656.25, 0, 607.5, 1080, 1.125)]
    [InlineData(800, 2000, 0, 288.8889, 800, 1422.2222, 1.481481)]
    public void The_image_is_as_large_as_fits_and_centred(float ww, float wh, float x, float y, float w, float h, float scale)
    {
        var box = Letterbox.Fit(new Vector2(ww, wh), Game);
        Assert.Equal((x, y, w, h, scale), (box.X, box.Y, box.Width, box.Height, box.Scale), Tolerance(0.01f));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(333, 1777)]
    public void Game_to_window_is_the_inverse(float ww, float wh)
    {
        var box = Letterbox.Fit(new Vector2(ww, wh), Game);
        foreach (var p in new[] { new Vector2(0, 0), new Vector2(540, 960), new Vector2(123.5f, 777.25f) })
        {
            var back = box.WindowToGame(box.GameToWindow(p, Game), Game);
            Assert.Equal(p.X, back.X, 2);
            Assert.Equal(p.Y, back.Y, 2);
        }
    }

    // window size, pixel density → where the image is drawn one to one (window units) and its size in pixels
    [Theory]
    [InlineData(540, 960, 1, 0, 0, 540, 960)]        // the default window
    [InlineData(1080, 1920, 1, 0, 0, 1080, 1920)]    // twice as large: twice the pixels, not a stretched image
    [InlineData(700, 960, 1, 80, 0, 540, 960)]       // bars left and right
    [InlineData(1920, 1080, 1, 656, 0, 608, 1080)]   // 607.5 wide rounds to whole pixels, placed on a whole pixel
    [InlineData(1001, 1000, 1, 219, 0, 563, 1000)]
    [InlineData(540, 1101, 1, 0, 70, 540, 960)]      // 70.5 above rounds down: the image stays on whole pixels
    [InlineData(181, 320, 1, 0, 0, 180, 320)]
    [InlineData(540, 960, 2, 0, 0, 1080, 1920)]      // a scaled display: drawn at its framebuffer's pixels
    public void The_drawn_image_keeps_the_shape_in_whole_pixels_placed_on_whole_pixels(
        float ww, float wh, float density, float x, float y, int pw, int ph)
    {
        var box = Letterbox.Drawn(new Vector2(ww, wh), Game, density);
        Assert.Equal((pw, ph), box.PixelSize);
        Assert.Equal((x, y), (box.X * density, box.Y * density));
        Assert.True(MathF.Abs(pw / (float)ph - 540f / 960f) < 1f / ph, $"{pw}x{ph} is not 9:16 to the pixel");
        // The pointer maps straight onto the drawn pixels: the image's corners in the window are its corners in the game.
        var size = new Vector2(pw, ph);
        Assert.Equal(new Vector2(0, ph), box.WindowToGame(new Vector2(box.X, box.Y), size));
        Assert.Equal(new Vector2(pw, 0), box.WindowToGame(new Vector2(box.X + box.Width, box.Y + box.Height), size));
    }

    [Fact]
    public void A_minimised_window_gives_an_empty_image_and_points_at_the_centre()
    {
        var box = Letterbox.Fit(Vector2.Zero, Game);
        Assert.Equal(0, box.Width);
        Assert.Equal(new Vector2(270, 480), box.WindowToGame(new Vector2(10, 10), Game));
    }

    [Fact]
    public void A_game_size_of_zero_is_refused()
    {
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => Letterbox.Fit(new Vector2(100, 100), new Vector2(0, 960)));
        Assert.Contains("game size", ex.Message);
    }

    private static IEqualityComparer<(float, float, float, float, float)> Tolerance(float eps) =>
        EqualityComparer<(float, float, float, float, float)>.Create((a, b) =>
            MathF.Abs(a.Item1 - b.Item1) < eps && MathF.Abs(a.Item2 - b.Item2) < eps && MathF.Abs(a.Item3 - b.Item3) < eps
            && MathF.Abs(a.Item4 - b.Item4) < eps && MathF.Abs(a.Item5 - b.Item5) < 1e-4f);
}
