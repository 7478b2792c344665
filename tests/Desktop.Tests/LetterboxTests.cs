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
