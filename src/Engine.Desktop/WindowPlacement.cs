namespace Kerbside.Engine.Desktop;

/// <summary>
/// Where the window stood and how large it was when not fullscreen (screen coordinates of its drawing area), and
/// whether it was fullscreen: what the window takes up again in the next run.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen);

/// <summary>One screen's area on the desktop, in the coordinates window positions are given in.</summary>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height)
{
    /// <summary>How many pixels of the rectangle lie on this screen.</summary>
    public long Overlap(int x, int y, int width, int height)
    {
        long w = Math.Min(X + (long)Width, x + (long)width) - Math.Max(X, x);
        long h = Math.Min(Y + (long)Height, y + (long)height) - Math.Max(Y, y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>
/// The window's placement kept in the preferences between runs, and fitted to the screens present when it comes back:
/// a screen unplugged since, or a smaller one, must not leave the window out of sight or larger than the screen.
/// </summary>
public static class WindowMemory
{
    public const string XKey = "WINDOW_X";
    public const string YKey = "WINDOW_Y";
    public const string WidthKey = "WINDOW_WIDTH";
    public const string HeightKey = "WINDOW_HEIGHT";
    public const string FullscreenKey = "WINDOW_FULLSCREEN";

    private static readonly string[] s_keys = [XKey, YKey, WidthKey, HeightKey, FullscreenKey];

    /// <summary>The placement the last run left, or null when none was kept (or what was kept is not a placement).</summary>
    public static WindowPlacement? Load(IPreferenceStore preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        if (!s_keys.All(preferences.HasKey)) return null;
        var placement = new WindowPlacement(
            preferences.GetInt(XKey, int.MinValue), preferences.GetInt(YKey, int.MinValue),
            preferences.GetInt(WidthKey), preferences.GetInt(HeightKey), preferences.GetInt(FullscreenKey) == 1);
        // A key of another kind reads as the default: such a record (edited by hand or damaged) is no placement.
        return placement is { Width: > 0, Height: > 0 } && placement.X != int.MinValue && placement.Y != int.MinValue
            ? placement
            : null;
    }

    public static void Save(IPreferenceStore preferences, WindowPlacement placement)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        preferences.SetInt(XKey, placement.X);
        preferences.SetInt(YKey, placement.Y);
        preferences.SetInt(WidthKey, placement.Width);
        preferences.SetInt(HeightKey, placement.Height);
        preferences.SetInt(FullscreenKey, placement.Fullscreen ? 1 : 0);
    }

    /// <summary>
    /// <paramref name="placement"/> fitted to <paramref name="screens"/>: on the screen it overlaps most (the first
    /// screen when it lies on none), no larger than that screen nor smaller than the window's least size, and moved
    /// just far enough to lie wholly on it. With no screens known it is kept as it is.
    /// </summary>
    public static WindowPlacement Fit(WindowPlacement placement, IReadOnlyList<ScreenArea> screens, int minWidth, int minHeight)
    {
        ArgumentNullException.ThrowIfNull(screens);
        if (screens.Count == 0) return placement;
        var screen = screens[0];
        long best = 0;
        foreach (var s in screens)
        {
            var overlap = s.Overlap(placement.X, placement.Y, placement.Width, placement.Height);
            if (overlap > best) (screen, best) = (s, overlap);
        }
        var width = Math.Clamp(placement.Width, Math.Min(minWidth, screen.Width), screen.Width);
        var height = Math.Clamp(placement.Height, Math.Min(minHeight, screen.Height), screen.Height);
        var x = Math.Clamp(placement.X, screen.X, screen.X + screen.Width - width);
        var y = Math.Clamp(placement.Y, screen.Y, screen.Y + screen.Height - height);
        return placement with { X = x, Y = y, Width = width, Height = height };
    }
}
