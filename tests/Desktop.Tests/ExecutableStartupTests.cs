/*
 * Starts the game as a separate process through AppProcess and judges it by its exit code, its two
 * output streams and the files it leaves behind. The codes expected are 0 for a finished run, 1
 * when the window cannot open and 2 for bad arguments. Runs that get as far as using a data folder
 * are given the test's own temporary one, so they do not meet another test's saves or lock. Tests
 * that look for log lines in Output leave verbose at its default, while those that check the plain
 * console pass false.
 */
namespace Kerbside.Desktop.Tests;

/// <summary>The real executable where no window opens: a display without OpenGL, no display at all, headless runs, and
/// argument errors.</summary>
public sealed class ExecutableStartupTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so every one begins with an
    /// empty folder, without saves or a start-up profile.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("kerbside-startup-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void A_display_without_OpenGL_is_said_in_one_line_with_exit_1_before_the_window_opens()
    {
        // A server of this test's own, started with GLX switched off; the shared display fixture
        // starts its server without that switch.
        using var server = XvfbServer.TryStart(640, 480, ["-extension", "GLX"], out var problem);
        Assert.True(server is not null, problem);

        var run = AppProcess.Run(["--frames", "3", "--data-dir", _data], server.Display);

        Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        // The whole error stream is compared, so a further line from a library would fail the test
        // too.
        Assert.Equal([$"kerbside-motors: The window could not be opened. The display '{server.Display}' has no OpenGL: its X server lacks the GLX extension. Try --headless, or run under Xvfb."],
            run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.DoesNotContain("GLFW", run.Output + run.Error);
    }

    /// <summary>
    /// The one-frame row is there for the singular: "1 frames (headless)" would not contain the
    /// expected text.
    /// </summary>
    [Theory]
    [InlineData(600, "Stopped after 600 frames (headless).")]
    [InlineData(1, "Stopped after 1 frame (headless).")]
    public void A_headless_autoplay_run_needs_no_display_and_ends_after_its_frames_with_exit_code_0(int frames, string said)
    {
        // No display at all: a window or GL context opened on the way would fail the run.
        var run = AppProcess.Run(["--headless", "--autoplay", "--scene", "gallery", "--frames", $"{frames}", "--data-dir", _data], noDisplay: true);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        Assert.Contains(said, run.Output);
        Assert.DoesNotContain("[error]", run.Output);
        Assert.DoesNotContain("GLFW", run.Output + run.Error);
    }

    [Fact]
    public void Without_a_display_the_window_run_says_so_in_one_line_and_exits_1()
    {
        var run = AppProcess.Run(["--frames", "3", "--data-dir", _data], noDisplay: true);
        Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        // Keeps the game's own lines alone, so other text on the error stream does not fail this
        // test.
        var lines = run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("kerbside-motors: ")).ToList();
        Assert.Equal(["kerbside-motors: The window could not be opened. No display: DISPLAY is not set. Try --headless, or run under Xvfb."],
            lines);
    }

    [Fact]
    public void By_default_the_console_shows_the_start_up_line_alone_and_the_log_goes_to_the_file()
    {
        var run = AppProcess.Run(["--headless", "--autoplay", "--frames", "600", "--data-dir", _data], noDisplay: true, verbose: false);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        // The expected line is built by StartupLine for the same folder, so rewording it there
        // needs no change here; the test is that nothing else is printed.
        Assert.Equal([Kerbside.App.CompositionRoot.StartupLine(_data)], run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("", run.Error);
        // The closing line that other tests find in Output must be in the data folder's player.log
        // instead.
        Assert.Contains("Stopped after 600 frames (headless).", File.ReadAllText(Path.Combine(_data, "player.log")));
    }

    [Fact]
    public void A_start_leaves_what_it_compiled_in_the_cache_for_the_next_which_starts_from_it()
    {
        // The file name carries the scene and the mode: no --scene is passed, so it is the default
        // dealership, and the run is headless. A changed default scene would change this name.
        var profile = Path.Combine(_data, Kerbside.App.StartupProfile.FolderName, "startup-dealership-headless.jitprofile");
        var first = AppProcess.Run(["--headless", "--frames", "2", "--data-dir", _data], noDisplay: true);
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}\n{first.Output}\n{first.Error}");
        Assert.True(File.Exists(profile), "no start-up profile after the first run");
        Assert.NotEqual(0, new FileInfo(profile).Length);

        // Runs on the same folder, so the first run's profile is there from the start; a normal
        // end and a log without errors show that the game copes with it.
        var second = AppProcess.Run(["--headless", "--frames", "2", "--data-dir", _data], noDisplay: true);
        Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}\n{second.Output}\n{second.Error}");
        Assert.Contains("Stopped after 2 frames (headless).", second.Output);
        Assert.DoesNotContain("[error]", second.Output);
        Assert.True(File.Exists(profile));
    }

    [Fact]
    public void The_version_option_prints_the_version_the_project_file_sets()
    {
        var project = File.ReadAllText(Path.Combine(RepositoryRoot(), "src", "App", "App.csproj"));
        var version = System.Text.RegularExpressions.Regex.Match(project, "<Version>([^<]+)</Version>").Groups[1].Value;
        // A pattern that matches nothing gives an empty group rather than an exception, so this
        // stops the test from comparing against an empty version.
        Assert.NotEqual("", version);

        var run = AppProcess.Run(["--version"], verbose: false);

        Assert.Equal((0, version, ""), (run.ExitCode, run.Output.Trim(), run.Error));
    }

    /// <summary>
    /// Climbs from the folder the tests run in to the nearest parent holding Kerbside.slnx. Above
    /// the drive's root Parent is null, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kerbside.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the tests do not run inside the repository");
    }

    /// <summary>
    /// Repeats a few of the parser's refusals through the process, to show that the code and the
    /// line reach the shell. The code is written as 2 rather than taken from UsageError, so a
    /// change to that constant is noticed here.
    /// </summary>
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
}
