using System.Text.RegularExpressions;

namespace Kerbside.Desktop.Tests;

/// <summary>The real executable: the window under a (virtual) display, headless runs, and argument errors.</summary>
// Tests that open the real window run one class at a time and share one display (RealWindowCollection).
[Collection("Real window")]
public sealed partial class WindowSmokeTests(DisplayFixture display) : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("kerbside-smoke-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void The_window_draws_the_gallery_and_its_screenshot_is_a_full_varied_picture()
    {
        Assert.True(display.Display is not null, display.Problem);
        var shot = Path.Combine(_data, "shots", "gallery.png");

        var run = AppProcess.Run(["--data-dir", _data, "--frames", "120", "--screenshot", shot], display.Display);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        Assert.DoesNotContain("[error]", run.Output);
        Assert.Contains("Scene 'gallery' loaded", run.Output);
        var (width, height, rgba) = Png.Read(shot);
        Assert.Equal((540, 960), (width, height));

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

    [Fact]
    public void A_headless_autoplay_run_needs_no_display_and_ends_after_its_frames_with_exit_code_0()
    {
        // No display at all: a window or GL context opened on the way would fail the run.
        var run = AppProcess.Run(["--headless", "--autoplay", "--frames", "600", "--data-dir", _data], noDisplay: true);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        Assert.Contains("Stopped after 600 frames (headless).", run.Output);
        Assert.DoesNotContain("[error]", run.Output);
        Assert.DoesNotContain("GLFW", run.Output + run.Error);
    }

    [Fact]
    public void Without_a_display_the_window_run_says_so_in_one_line_and_exits_1()
    {
        var run = AppProcess.Run(["--frames", "3", "--data-dir", _data], noDisplay: true);
        Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        var lines = run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("kerbside-motors: ")).ToList();
        Assert.Equal(["kerbside-motors: The window could not be opened. No display: DISPLAY is not set. Try --headless, or run under Xvfb."],
            lines);
    }

    [Theory]
    [InlineData("--size", "0x5")]
    [InlineData("--scene", "nowhere")]
    [InlineData("--frames", "-2")]
    [InlineData("--unknown")]
    public void The_executable_refuses_bad_arguments_with_one_line_and_exit_code_2(params string[] args)
    {
        var run = AppProcess.Run(args);
        Assert.Equal(2, run.ExitCode);
        Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("kerbside-motors: ", run.Error);
        Assert.Equal("", run.Output);
    }

    [GeneratedRegex(@"the last drew (?<meshes>\d+) meshes")]
    private static partial Regex LastFrameLine();
}
