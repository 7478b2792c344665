using System.Numerics;

namespace Kerbside.Engine.Desktop;

/// <summary>
/// Where the game image sits in the window: scaled uniformly to the largest size that fits, centred, with
/// bars on the sides or at the top and bottom. Window coordinates have the origin at the top-left and y down
/// (as the windowing system reports them); game coordinates have the origin at the bottom-left and y up.
/// </summary>
public readonly record struct Letterbox(float X, float Y, float Width, float Height, float Scale)
{
    /// <summary>The placement of a <paramref name="game"/>-sized image in a <paramref name="window"/>-sized client area.</summary>
    public static Letterbox Fit(Vector2 window, Vector2 game)
    {
        if (!(game.X > 0 && game.Y > 0))
            throw new ArgumentOutOfRangeException(nameof(game), game, "The game size must be positive.");
        // A minimised window reports 0 × 0; keep a valid (empty) placement rather than dividing by zero.
        var w = MathF.Max(window.X, 0f);
        var h = MathF.Max(window.Y, 0f);
        var scale = MathF.Min(w / game.X, h / game.Y);
        var width = game.X * scale;
        var height = game.Y * scale;
        return new Letterbox((w - width) * 0.5f, (h - height) * 0.5f, width, height, scale);
    }

    /// <summary>
    /// Where the game image goes when it is drawn at the size it shows, one image pixel to one pixel of the window's
    /// framebuffer: the largest whole-pixel image of <paramref name="design"/>'s shape that fits, centred on whole
    /// pixels. <paramref name="window"/> is in window units (what the windowing system reports, and what the mouse
    /// position is given in); <paramref name="density"/> is framebuffer pixels per window unit (1 unless the display
    /// is scaled). The image's size in pixels is <see cref="PixelSize"/>; <see cref="WindowToGame"/> with that size
    /// maps the pointer.
    /// </summary>
    public static Letterbox Drawn(Vector2 window, Vector2 design, float density = 1f)
    {
        if (!(design.X > 0 && design.Y > 0))
            throw new ArgumentOutOfRangeException(nameof(design), design, "The game size must be positive.");
        if (!(density > 0 && float.IsFinite(density)))
            throw new ArgumentOutOfRangeException(nameof(density), density, "The pixel density must be positive.");
        var pixels = Vector2.Max(window, Vector2.Zero) * density;
        var fit = Fit(pixels, design);
        // The side that fills the window keeps its whole pixels; the other is rounded to the nearest.
        var width = Math.Clamp((int)MathF.Floor(fit.Width + 0.5f), 1, Math.Max(1, (int)pixels.X));
        var height = Math.Clamp((int)MathF.Floor(fit.Height + 0.5f), 1, Math.Max(1, (int)pixels.Y));
        var x = MathF.Max(0f, MathF.Floor((pixels.X - width) * 0.5f));
        var y = MathF.Max(0f, MathF.Floor((pixels.Y - height) * 0.5f));
        return new Letterbox(x / density, y / density, width / density, height / density, 1f / density);
    }

    /// <summary>The image's size in its own pixels (width and height over the scale).</summary>
    public (int Width, int Height) PixelSize =>
        Scale <= 0 ? (0, 0) : ((int)MathF.Round(Width / Scale), (int)MathF.Round(Height / Scale));

    /// <summary>
    /// Maps a point in window pixels to game pixels. Points on the bars map outside 0..size, so a drag that
    /// leaves the image keeps moving smoothly instead of sticking to the edge.
    /// </summary>
    public Vector2 WindowToGame(Vector2 windowPoint, Vector2 game)
    {
        if (Scale <= 0) return new Vector2(game.X * 0.5f, game.Y * 0.5f);
        var x = (windowPoint.X - X) / Scale;
        var yDown = (windowPoint.Y - Y) / Scale;
        return new Vector2(x, game.Y - yDown);
    }

    /// <summary>The inverse of <see cref="WindowToGame"/>.</summary>
    public Vector2 GameToWindow(Vector2 gamePoint, Vector2 game) =>
        new(X + gamePoint.X * Scale, Y + (game.Y - gamePoint.Y) * Scale);

    /// <summary>One call for the input path: window pixels to game pixels for a window and game size.</summary>
    public static Vector2 MapWindowToGame(Vector2 windowPoint, Vector2 window, Vector2 game) =>
        Fit(window, game).WindowToGame(windowPoint, game);
}
