/*
 * Checks the window placement kept between runs at three levels: the fitting arithmetic alone, the
 * save and load of the record in memory, and whole runs of the real executable. The run tests
 * share state only through the preference store on disk in the data folder: a test seeds it or
 * lets a first run write it, Play starts the executable on that folder, and Kept reads back what
 * the run left. Those tests need the fixture's display and fail with its problem text if there is
 * none, while the fitting and record tests never touch it.
 */
using Kerbside.Engine;
using Kerbside.Engine.Desktop;

namespace Kerbside.Desktop.Tests;

/// <summary>
/// The window's size, place and fullscreen state kept between runs: fitted to the screens present when they come
/// back, and overridden by --size and --fullscreen; in the real executable's window on a display of its own.
/// </summary>
public sealed class WindowMemoryTests(DisplayFixture display) : IClassFixture<DisplayFixture>, IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case starts with an empty folder
    /// and no placement left by another.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("kerbside-window-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// The two areas share the edge x = 0, since -1280 + 1280 = 0, so a window with a small
    /// negative x lies across both.
    /// </summary>
    private static readonly ScreenArea Main = new(0, 0, 1920, 1080);
    private static readonly ScreenArea Left = new(-1280, 0, 1280, 1024);

    /// <summary>
    /// Moving in keeps the size and shifts the corner: 1920 - 540 = 1380 and 1080 - 960 = 120. In
    /// the case across two screens, 100 of the 540 columns lie on Left and 440 on Main, so Main is
    /// chosen although Left is listed first.
    /// </summary>
    public static TheoryData<string, WindowPlacement, ScreenArea[], WindowPlacement> Fits => new()
    {
        { "on the screen: kept", new(100, 50, 540, 960, false), [Main], new(100, 50, 540, 960, false) },
        { "hanging off the right and bottom: moved in", new(1800, 900, 540, 960, true), [Main], new(1380, 120, 540, 960, true) },
        { "above and left of everything: moved in", new(-50, -40, 540, 960, false), [Main], new(0, 0, 540, 960, false) },
        { "larger than the screen: shrunk to it", new(0, 0, 2400, 1400, false), [Main], new(0, 0, 1920, 1080, false) },
        { "smaller than the least size: grown", new(10, 10, 20, 30, false), [Main], new(10, 10, 180, 320, false) },
        { "on a second screen that is there: kept", new(-1000, 30, 540, 960, false), [Main, Left], new(-1000, 30, 540, 960, false) },
        { "on a screen unplugged since: onto the first", new(-1000, 30, 540, 960, false), [Main], new(0, 30, 540, 960, false) },
        { "across two screens: onto the one it mostly covers", new(-100, 0, 540, 960, false), [Left, Main], new(0, 0, 540, 960, false) },
        { "no screen known: kept", new(5000, 5000, 540, 960, false), [], new(5000, 5000, 540, 960, false) },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void A_kept_placement_is_fitted_to_the_screens_present(string _, WindowPlacement kept, ScreenArea[] screens, WindowPlacement fitted) =>
        Assert.Equal(fitted, WindowMemory.Fit(kept, screens, DesktopHost.MinWindowWidth, DesktopHost.MinWindowHeight));

    [Fact]
    public void What_is_kept_comes_back_and_a_record_that_is_not_a_placement_is_ignored()
    {
        var store = new MemoryPreferenceStore();
        Assert.Null(WindowMemory.Load(store));

        var placement = new WindowPlacement(-300, 20, 600, 800, true);
        WindowMemory.Save(store, placement);
        Assert.Equal(placement, WindowMemory.Load(store));

        // Each broken record starts from a complete save with one value spoiled, so a null result
        // can only come from that value: a missing key, a zero width, then text where a number
        // belongs.
        store.DeleteKey(WindowMemory.YKey);
        Assert.Null(WindowMemory.Load(store));
        WindowMemory.Save(store, placement);
        store.SetInt(WindowMemory.WidthKey, 0);
        Assert.Null(WindowMemory.Load(store));
        WindowMemory.Save(store, placement);
        store.SetString(WindowMemory.XKey, "left");
        Assert.Null(WindowMemory.Load(store));
    }

    [Fact]
    public void The_window_comes_back_at_the_size_it_was_given_in_the_last_run()
    {
        Assert.True(display.Display is not null, display.Problem);

        Play("--size", "600x800");
        var shot = Path.Combine(_data, "again.png");
        // No --size this time, so the 600 × 800 can only come from what the first run stored in
        // the same folder.
        Play("--screenshot", shot);

        // A missing record becomes (0, 0, false) here, so it fails the comparison instead of
        // throwing.
        Assert.Equal((600, 800, false), Kept() is { } k ? (k.Width, k.Height, k.Fullscreen) : default);
        // The game image in a 600 × 800 window: the largest 9:16 picture it holds.
        var (width, height, _) = Png.Read(shot);
        // At the full height of 800 the width is 800 × 9 / 16 = 450, which fits within 600.
        Assert.Equal((450, 800), (width, height));
    }

    // The screen is DisplayFixture's 1600 × 2000. Where --size or --fullscreen opens the window, the system places it,
    // so only its size and state are checked.
    public static TheoryData<string, WindowPlacement, string[], (int Width, int Height, bool Fullscreen), (int X, int Y)?> Runs => new()
    {
        { "kept off the screen and too tall: fitted", new(1500, 1900, 600, 2400, false), [], (600, 2000, false), (1000, 0) },
        { "kept fullscreen: fullscreen again, the windowed place kept", new(100, 200, 600, 800, true), [], (600, 800, true), (100, 200) },
        { "--size: windowed at that size", new(100, 200, 600, 800, true), ["--size", "500x900"], (500, 900, false), null },
        { "--fullscreen: fullscreen over the default window", new(100, 200, 600, 800, false), ["--fullscreen"], (540, 960, true), null },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_run_opens_as_the_last_one_left_the_window_unless_told_otherwise(
        string _, WindowPlacement kept, string[] args, (int Width, int Height, bool Fullscreen) after, (int X, int Y)? at)
    {
        Assert.True(display.Display is not null, display.Problem);
        // The store must be saved to disk before Play, because the executable is a separate
        // process and reads the file. In the first case the height 2400 is cut to 2000, which
        // forces y to 0, and x becomes 1600 - 600 = 1000.
        var store = JsonPreferenceStore.Open(_data);
        WindowMemory.Save(store, kept);
        store.Save();

        Play(args);

        var left = Kept();
        Assert.NotNull(left);
        Assert.Equal(after, (left.Value.Width, left.Value.Height, left.Value.Fullscreen));
        if (at is { } position) Assert.Equal(position, (left.Value.X, left.Value.Y));
    }

    private void Play(params string[] args)
    {
        // The frame limit makes the run end by itself, and only then may the caller read the
        // store.
        var run = AppProcess.Run(["--data-dir", _data, "--scene", "spine", "--frames", "10", .. args], display.Display);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
    }

    private WindowPlacement? Kept()
    {
        // Opened anew on each call, so the result is what the finished run wrote and not values
        // held by a store opened before it.
        return WindowMemory.Load(JsonPreferenceStore.Open(_data));
    }
}
