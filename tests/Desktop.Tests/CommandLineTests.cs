/*
 * Checks AppCommandLine.Parse inside the test process, without starting the game: which argument
 * lists are refused, how the refusal is worded, and what options come out of accepted ones. The
 * tests go through the private Parse helper, which hands the parser two string writers in place of
 * the console. A refusal shows as ShouldRun false, the UsageError code and one line on the error
 * writer; an accepted list shows as an empty error text and a filled Options. The tests share no
 * state and can run in any order.
 */
using Kerbside.App;

namespace Kerbside.Desktop.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// Makes new writers for each call and returns both texts beside the result, so a test can also
    /// check that a stream stayed empty.
    /// </summary>
    private static (ParsedCommandLine Result, string Out, string Err) Parse(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var result = AppCommandLine.Parse(args, output, error);
        return (result, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Each row is a whole argument list. Some fail by value: in 0x5 both sides are under the
    /// minimum of 64, and 99999 is over the maximum of 16384. Others fail by combination:
    /// --screenshot with --headless or with zero frames, and --hold alone or with --headless. The
    /// name orvane_qa is refused because the command line takes qa, not the enum's name.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("extra-word")]
    [InlineData("--size", "0x5")]
    [InlineData("--size", "abc")]
    [InlineData("--size", "540")]
    [InlineData("--size", "540x960x2")]
    [InlineData("--size", "-540x960")]
    [InlineData("--size", "99999x960")]
    [InlineData("--size")]
    [InlineData("--scene", "nowhere")]
    [InlineData("--build", "beta")]
    [InlineData("--build", "orvane_qa")]
    [InlineData("--frames", "-1")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "1.5")]
    [InlineData("--headless", "--screenshot", "shot.png")]
    [InlineData("--frames", "0", "--screenshot", "shot.png")]
    [InlineData("--data-dir", "")]
    [InlineData("--hold")]
    [InlineData("--hold", "--headless", "--frames", "5")]
    public void A_bad_argument_gives_one_line_on_stderr_and_exit_code_2(params string[] args)
    {
        var (result, output, error) = Parse(args);

        Assert.False(result.ShouldRun);
        Assert.Equal(AppCommandLine.UsageError, result.ExitCode);
        // Empty entries are dropped so that the newline ending the message does not count as a
        // second line; a usage text printed after it would.
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("kerbside-motors: ", lines[0]);
        Assert.Equal("", output);
    }

    /// <summary>
    /// The arguments are split at spaces, so no value in these rows may contain one. The expected
    /// message is the middle of the line, between the program's prefix and the closing hint. The
    /// scene row spells out the scene list in order, so adding or renaming a scene means changing
    /// it.
    /// </summary>
    [Theory]
    [InlineData("--size 0x5", "--size 0x5: each side must be from 64 to 16384 pixels.")]
    [InlineData("--size abc", "--size must be WIDTHxHEIGHT in whole pixels, like 540x960; 'abc' is not.")]
    [InlineData("--scene nowhere", "--scene: there is no scene named 'nowhere'; the scenes are dealership, gallery, spine, toolkit, engine-game, gear-game, wire-game, body-repair.")]
    [InlineData("--build beta", "--build must be production, marketing or qa; 'beta' is not a build type.")]
    [InlineData("--frames -1", "--frames must be a whole number of frames, 0 or more; '-1' is not.")]
    public void The_line_says_what_is_wrong(string args, string message)
    {
        var (_, _, error) = Parse(args.Split(' '));
        Assert.Equal($"kerbside-motors: {message} (see --help)", error.TrimEnd());
    }

    [Fact]
    public void A_data_folder_that_is_a_file_is_a_usage_error()
    {
        // GetTempFileName also creates the file, so the path already names a file when it is
        // parsed.
        var file = Path.GetTempFileName();
        try
        {
            var (result, output, error) = Parse("--data-dir", file);
            Assert.Equal((false, AppCommandLine.UsageError, ""), (result.ShouldRun, result.ExitCode, output));
            Assert.Equal($"kerbside-motors: --data-dir '{file}' is a file; give a folder (it is made when missing). (see --help)",
                error.TrimEnd());
        }
        finally { File.Delete(file); }
    }

    // as typed → the scene started: names are matched whatever the letters' case, as --size and --build are
    [Theory]
    [InlineData("gallery", "gallery")]
    [InlineData("GALLERY", "gallery")]
    [InlineData("Spine", "spine")]
    public void Scene_names_are_matched_whatever_the_case(string typed, string scene)
    {
        var (result, _, error) = Parse("--scene", typed);
        Assert.Equal("", error);
        Assert.Equal(scene, result.Options!.Scene);
    }

    [Fact]
    public void Without_arguments_the_game_opens_the_default_window_on_the_dealership()
    {
        var (result, _, error) = Parse();
        Assert.Equal("", error);
        Assert.Equal(new AppOptions(), result.Options);
        // Pins the default values themselves: the comparison above would still hold if a default
        // in AppOptions were changed.
        Assert.Equal((540, 960, "dealership", SpecialBuildManager.BuildType.PRODUCTION),
            (result.Options!.WindowWidth, result.Options.WindowHeight, result.Options.Scene, result.Options.Build));
    }

    /// <summary>
    /// Combines options that go together in a window run; --headless is left out because it is
    /// refused beside --screenshot. The capital X in 720X1280 and the capitals of QA check that
    /// case does not matter.
    /// </summary>
    [Fact]
    public void Every_option_is_read_into_the_options()
    {
        var (result, _, error) = Parse("--data-dir", "/tmp/k", "--size", "720X1280", "--fullscreen", "--build", "QA",
            "--scene", "spine", "--autoplay", "--frames", "300", "--screenshot", "out/shot.png", "--hold", "--reset-progress");
        Assert.Equal("", error);
        // The whole object is compared, so an option that also changed an unrelated property would
        // fail. SizeGiven has no option of its own here: it is expected because --size was passed.
        Assert.Equal(new AppOptions
        {
            DataDir = "/tmp/k",
            WindowWidth = 720,
            WindowHeight = 1280,
            Fullscreen = true,
            SizeGiven = true,
            Build = SpecialBuildManager.BuildType.ORVANE_QA,
            Scene = "spine",
            Autoplay = true,
            Frames = 300,
            Screenshot = "out/shot.png",
            Hold = true,
            ResetProgress = true,
        }, result.Options);
    }

    [Theory]
    [InlineData("production", SpecialBuildManager.BuildType.PRODUCTION)]
    [InlineData("marketing", SpecialBuildManager.BuildType.ORVANE_MARKETING)]
    [InlineData("qa", SpecialBuildManager.BuildType.ORVANE_QA)]
    public void The_three_build_types_are_accepted(string name, SpecialBuildManager.BuildType type)
    {
        Assert.Equal(type, Parse("--build", name).Result.Options!.Build);
    }

    /// <summary>
    /// Zero is the lowest count accepted, as -1 is refused, and it counts as a given value.
    /// </summary>
    [Fact]
    public void Headless_runs_take_a_frame_count_of_zero()
    {
        var options = Parse("--headless", "--frames", "0").Result.Options!;
        Assert.Equal((true, 0L), (options.Headless, options.Frames));
    }

    [Fact]
    public void Help_lists_every_option_and_exits_0()
    {
        // Help, like a refusal, does not run the game; exit code 0 and text on the output writer
        // tell the two apart.
        var (result, output, error) = Parse("--help");
        Assert.Equal((false, 0, ""), (result.ShouldRun, result.ExitCode, error));
        foreach (var option in new[] { "--data-dir", "--size", "--fullscreen", "--build", "--scene", "--autoplay", "--headless",
                     "--frames", "--screenshot", "--hold", "--reset-progress", "--verbose", "--version", "--help" })
            Assert.Contains(option, output);
        // Each default is stated once, in its option's own words.
        Assert.DoesNotContain("[default", output);
        // Splitting at a text gives one piece more than it has occurrences, so skipping the first
        // leaves one piece per occurrence. A default that is missing (0 pieces) or stated twice (2
        // pieces) fails Assert.Single.
        foreach (var stated in new[] { "(default: as the last run left it, at first 540x960)", "(default production)", "(default dealership)" })
            Assert.Single(output.Split(stated).Skip(1));
    }
}
