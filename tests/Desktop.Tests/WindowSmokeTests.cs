using System.Text.RegularExpressions;

namespace Kerbside.Desktop.Tests;

/// <summary>
/// The real executable's window on a display of its own (an Xvfb started with -displayfd, so it runs beside the other
/// window tests without racing them for a display): what the screen shows against what the screenshot saves.
/// </summary>
public sealed partial class WindowSmokeTests(DisplayFixture display) : IClassFixture<DisplayFixture>, IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("kerbside-smoke-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>The window's colour where the game image does not reach.</summary>
    private static readonly (byte R, byte G, byte B) Bars = (18, 16, 24);

    // window size; the size the game image is drawn at and where it stands in the window
    [Theory]
    [InlineData(540, 960, 540, 960, 0, 0)]      // the default window: the image fills it
    [InlineData(700, 960, 540, 960, 80, 0)]     // wider: bars left and right
    [InlineData(540, 1100, 540, 960, 0, 70)]    // taller: bars above and below
    [InlineData(810, 1440, 810, 1440, 0, 0)]    // larger: a larger image, drawn at its size rather than stretched
    public void The_window_shows_exactly_the_opaque_game_image_a_screenshot_saves(int ww, int wh, int iw, int ih, int ix, int iy)
    {
        Assert.True(display.Display is not null, display.Problem);
        var shot = Path.Combine(_data, "shots", "gallery.png");

        var (run, screen) = AppProcess.RunHeld(
            ["--data-dir", _data, "--scene", "gallery", "--size", $"{ww}x{wh}", "--frames", "60", "--screenshot", shot], display.Display!, SteadyCapture);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        Assert.DoesNotContain("[error]", run.Output);
        Assert.Contains("Scene 'gallery' loaded", run.Output);
        // Start-up is quiet: nothing from the libraries on stderr, and at most one line about sound.
        Assert.Equal("", run.Error);
        Assert.True(run.Output.Split('\n').Count(l => l.Contains("audio", StringComparison.OrdinalIgnoreCase)) <= 1, run.Output);
        var (width, height, rgba) = Png.Read(shot);
        Assert.Equal((iw, ih), (width, height));
        var seeThrough = Enumerable.Range(0, width * height).Count(i => rgba[i * 4 + 3] != 255);
        Assert.True(seeThrough == 0, $"{seeThrough} pixels of the game image are not opaque");

        Assert.NotNull(screen);
        Assert.Equal((ww, wh), (screen.Width, screen.Height));
        var wrong = new List<string>();
        for (var y = 0; y < wh && wrong.Count < 5; y++)
            for (var x = 0; x < ww && wrong.Count < 5; x++)
            {
                var inside = x >= ix && x < ix + iw && y >= iy && y < iy + ih;
                var i = ((y - iy) * width + (x - ix)) * 4;
                var expected = inside ? (rgba[i], rgba[i + 1], rgba[i + 2]) : Bars;
                if (screen.At(x, y) != expected) wrong.Add($"({x}, {y}) shows {screen.At(x, y)} instead of {expected}");
            }
        Assert.True(wrong.Count == 0, "the window differs from the screenshot: " + string.Join("; ", wrong));

        var counts = new Dictionary<int, int>();
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var key = rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2];
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        var pixels = width * height;
        Assert.True(counts.Count >= 1000, $"only {counts.Count} distinct colours: the picture is nearly flat");
        Assert.True(counts.Values.Max() < pixels * 0.95, $"one colour covers {100.0 * counts.Values.Max() / pixels:0.#}% of the picture");
        // Top rows are sky (blue over warm), not the black of an empty frame.
        var top = (R: rgba[4 * (width * 2 + 5)], G: rgba[4 * (width * 2 + 5) + 1], B: rgba[4 * (width * 2 + 5) + 2]);
        Assert.True(top.B > 150 && top.B > top.R, $"top-left pixel {top} is not sky blue");

        // The frame kept to the draw budget and shut down cleanly with the preferences written.
        var draws = LastFrameLine().Match(run.Output);
        Assert.True(draws.Success, run.Output);
        Assert.InRange(int.Parse(draws.Groups["meshes"].Value), 1, 59);
        Assert.True(File.Exists(Path.Combine(_data, "player.log")));
    }

    // The held frame is redrawn every refresh; two captures in a row that agree show it has reached the screen.
    private XScreen.Capture? SteadyCapture()
    {
        XScreen.Capture? last = null;
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < deadline)
        {
            var now = XScreen.CaptureWindow(display.Display!, "Kerbside Motors");
            if (now is not null && last is not null && now.Rgb.AsSpan().SequenceEqual(last.Rgb)) return now;
            last = now;
            Thread.Sleep(200);
        }
        return last;
    }

    [GeneratedRegex(@"the last drew (?<meshes>\d+) meshes")]
    private static partial Regex LastFrameLine();
}
