/*
 * Turns the raw argument list into a checked AppOptions, or into an exit code when the run should
 * end at once. Parse builds a root command from the shared static options and lets the library run
 * the custom parsers, which judge one value each, and the validator in Build, which judges options
 * against each other. Both kinds of check report through AddError, and Parse reads the collected
 * errors before it looks at any value. Beyond the text it writes, the only outside state consulted
 * is the disk, to see whether the data folder's path is a file.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Kerbside.App;

/// <summary>The outcome of reading the command line: options to run with, or an exit code with what was printed.</summary>
public readonly record struct ParsedCommandLine(AppOptions? Options, int ExitCode)
{
    /// <summary>
    /// False after a mistake and after --help alike; ExitCode is what tells the two apart.
    /// </summary>
    public bool ShouldRun => Options is not null;
}

/// <summary>
/// The command line (System.CommandLine). Every mistake gives exactly one line on stderr, starting with the program's
/// name, and exit code 2; --help prints the options and exits 0.
/// </summary>
public static class AppCommandLine
{
    public const string ProgramName = "kerbside-motors";
    /// <summary>
    /// Differs from the 1 and 3 that CompositionRoot.Run returns, so a script can tell a mistyped
    /// command from a failed start or a held data folder.
    /// </summary>
    public const int UsageError = 2;

    /// <summary>Smallest and largest window side accepted by --size.</summary>
    public const int MinWindowSide = 64;
    public const int MaxWindowSide = 16384;

    /// <summary>
    /// The option objects double as the keys for reading results: GetValue and GetResult take the
    /// same instance that Build added to the root. An option left out of Build's list would be
    /// refused as unknown on the command line.
    /// </summary>
    private static readonly Option<string?> s_dataDir = new("--data-dir")
    {
        Description = "Folder for progress and logs (default $XDG_DATA_HOME/kerbside-motors or ~/.local/share/kerbside-motors on Linux, %APPDATA%\\Kerbside Motors on Windows, ~/Library/Application Support/Kerbside Motors on macOS)",
        HelpName = "DIR",
    };

    /// <summary>
    /// Without --size the value is (0, 0), not the default size named in the description, so Parse
    /// has to ask whether the option was given before it uses the value.
    /// </summary>
    private static readonly Option<(int Width, int Height)> s_size = new("--size")
    {
        Description = $"Window size in pixels (default: as the last run left it, at first {AppOptions.DefaultWidth}x{AppOptions.DefaultHeight})",
        HelpName = "WxH",
        CustomParser = ParseSize,
    };

    private static readonly Option<bool> s_fullscreen = new("--fullscreen") { Description = "Start fullscreen (default: as the last run left it)" };

    private static readonly Option<SpecialBuildManager.BuildType> s_build = new("--build")
    {
        Description = "Build type: production, marketing or qa (default production)",
        HelpName = "production|marketing|qa",
        CustomParser = ParseBuild,
    };

    private static readonly Option<string?> s_scene = new("--scene")
    {
        Description = $"Scene to start in: {SceneRegistry.Describe()} (default {SceneRegistry.DefaultScene})",
        HelpName = "NAME",
        CustomParser = ParseScene,
    };

    private static readonly Option<bool> s_autoplay = new("--autoplay")
    {
        Description = "A bot plays through the same pointer input a person uses",
    };

    private static readonly Option<bool> s_headless = new("--headless")
    {
        Description = "No window: the headless host, as fast as the machine goes",
    };

    /// <summary>
    /// Nullable so that no limit (null) stays distinct from a limit of 0, which runs no frame at
    /// all.
    /// </summary>
    private static readonly Option<long?> s_frames = new("--frames")
    {
        Description = "Stop after N frames",
        HelpName = "N",
        CustomParser = ParseFrames,
    };

    private static readonly Option<string?> s_screenshot = new("--screenshot")
    {
        Description = "Write a PNG of the game image after the last frame",
        HelpName = "FILE",
    };

    private static readonly Option<bool> s_hold = new("--hold")
    {
        Description = "After the last frame (--frames) keep it in the window, the game standing still, until the window is closed",
    };

    private static readonly Option<bool> s_resetProgress = new("--reset-progress")
    {
        Description = "Delete the saved preferences and garage before starting, and say what was deleted",
    };

    private static readonly Option<bool> s_verbose = new("--verbose")
    {
        Description = "Echo the whole log to the console (it always goes to player.log in the data folder)",
    };

    private static RootCommand Build()
    {
        var root = new RootCommand("Kerbside Motors: a used-car dealership, one customer and one swipe at a time.")
        {
            s_dataDir, s_size, s_fullscreen, s_build, s_scene, s_autoplay, s_headless, s_frames, s_screenshot, s_hold, s_resetProgress, s_verbose,
        };
        // Each rule adds its own error and none stops the next, so one command line can break
        // several; Parse prints the first.
        root.Validators.Add(static result =>
        {
            // GetResult tells whether an option was given, GetValue what it was set to. A switch
            // is read by value because it can be turned off in words: "--headless false
            // --screenshot a.png" passes here.
            if (result.GetValue(s_headless) && result.GetResult(s_screenshot) is not null)
                result.AddError("--screenshot needs the window; it cannot be used with --headless.");
            // Matches only an explicit 0. With --frames left out the value is null and passes, and
            // the picture is taken when the window closes.
            if (result.GetResult(s_screenshot) is not null && result.GetValue(s_frames) is 0)
                result.AddError("--screenshot needs at least one frame; --frames is 0.");
            if (result.GetValue(s_hold) && result.GetValue(s_headless))
                result.AddError("--hold needs the window; it cannot be used with --headless.");
            if (result.GetValue(s_hold) && result.GetResult(s_frames) is null)
                result.AddError("--hold keeps the last of --frames N frames; give --frames too.");
            if (result.GetResult(s_dataDir) is not null && result.GetValue(s_dataDir) is var dir)
            {
                // The blank check comes first, so an empty path gets its own message. A path where
                // nothing exists passes, as the folder is created later.
                if (string.IsNullOrWhiteSpace(dir)) result.AddError("--data-dir needs a folder path; it was empty.");
                else if (File.Exists(dir)) result.AddError($"--data-dir '{dir}' is a file; give a folder (it is made when missing).");
            }
            if (result.GetResult(s_screenshot) is not null && string.IsNullOrWhiteSpace(result.GetValue(s_screenshot)))
                result.AddError("--screenshot needs a file path; it was empty.");
        });
        return root;
    }

    /// <summary>
    /// Reads <paramref name="args"/>. On a mistake writes one line to <paramref name="error"/> and answers exit code 2;
    /// for --help writes the help to <paramref name="output"/> and answers 0; otherwise answers the options.
    /// </summary>
    public static ParsedCommandLine Parse(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(args);
        var root = Build();
        var result = root.Parse(args);

        // Errors must be looked at before the action: a failed parse carries an action too, the
        // library's own error report, which would otherwise be invoked below in place of the
        // single line.
        if (result.Errors.Count > 0)
        {
            error.WriteLine($"{ProgramName}: {OneLine(result.Errors[0].Message)} (see --help)");
            return new ParsedCommandLine(null, UsageError);
        }
        // The root command has no action of its own: an action here is --help or --version.
        if (result.Action is not null)
        {
            // The writers are passed on so that help goes to the caller's output and not straight
            // to the console.
            var code = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return new ParsedCommandLine(null, code);
        }

        // Options left out keep the defaults of AppOptions (the help states them once, in each description).
        var (width, height) = result.GetResult(s_size) is null
            ? (AppOptions.DefaultWidth, AppOptions.DefaultHeight)
            : result.GetValue(s_size);
        // Width and height are filled even when --size is absent; SizeGiven is what tells the
        // window code whether to prefer them to the remembered placement.
        var options = new AppOptions
        {
            DataDir = result.GetValue(s_dataDir),
            WindowWidth = width,
            WindowHeight = height,
            Fullscreen = result.GetValue(s_fullscreen),
            SizeGiven = result.GetResult(s_size) is not null,
            Build = result.GetResult(s_build) is null ? SpecialBuildManager.BuildType.PRODUCTION : result.GetValue(s_build),
            Scene = result.GetValue(s_scene) ?? SceneRegistry.DefaultScene,
            Autoplay = result.GetValue(s_autoplay),
            Headless = result.GetValue(s_headless),
            Frames = result.GetValue(s_frames),
            Screenshot = result.GetValue(s_screenshot),
            Hold = result.GetValue(s_hold),
            ResetProgress = result.GetValue(s_resetProgress),
            Verbose = result.GetValue(s_verbose),
        };
        return new ParsedCommandLine(options, 0);
    }

    /// <summary>
    /// Splitting on both characters makes an empty piece inside each "\r\n", which is dropped:
    /// "a\r\n  b" becomes "a b".
    /// </summary>
    private static string OneLine(string message) =>
        string.Join(' ', message.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    /// <summary>
    /// A null answer means the error is already recorded, so callers return at once without adding
    /// a second one.
    /// </summary>
    private static string? SingleToken(ArgumentResult result, string option)
    {
        if (result.Tokens.Count == 1) return result.Tokens[0].Value;
        result.AddError($"{option} needs one value.");
        return null;
    }

    /// <summary>
    /// The default returned on failure is never used as a size, because the recorded error ends
    /// Parse first.
    /// </summary>
    private static (int, int) ParseSize(ArgumentResult result)
    {
        var text = SingleToken(result, "--size");
        if (text is null) return default;
        if (TryParseSize(text, out var size, out var problem)) return size;
        result.AddError(problem);
        return default;
    }

    /// <summary>Reads "WIDTHxHEIGHT" (an 'x' or 'X' between two whole numbers, each side within the limits).</summary>
    public static bool TryParseSize(string text, out (int Width, int Height) size, out string problem)
    {
        size = default;
        // "540x960" gives two parts; "540x960x2" gives three and is refused; "x960" gives an empty
        // first part, which fails as a number.
        var parts = text.Split('x', 'X');
        // NumberStyles.None takes digits only, so "-540x960" and "540 x 960" fail. A number too
        // large for an int fails here as well, with this message and not the one about limits.
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h))
        {
            problem = $"--size must be WIDTHxHEIGHT in whole pixels, like 540x960; '{text}' is not.";
            return false;
        }
        // Both limits are inclusive: 64x16384 is accepted, 63x960 is not.
        if (w < MinWindowSide || h < MinWindowSide || w > MaxWindowSide || h > MaxWindowSide)
        {
            problem = $"--size {text}: each side must be from {MinWindowSide} to {MaxWindowSide} pixels.";
            return false;
        }
        size = (w, h);
        problem = "";
        return true;
    }

    private static SpecialBuildManager.BuildType ParseBuild(ArgumentResult result)
    {
        var text = SingleToken(result, "--build");
        if (text is null) return default;
        // The accepted spellings are decided by SpecialBuildManager; the message below and the
        // option's help repeat them by hand and must be kept in step.
        if (SpecialBuildManager.TryParseBuildOption(text, out var type)) return type;
        result.AddError($"--build must be production, marketing or qa; '{text}' is not a build type.");
        return default;
    }

    /// <summary>
    /// Answers the registry's own spelling, not the typed one, so later lookups get the exact name.
    /// </summary>
    private static string? ParseScene(ArgumentResult result)
    {
        var text = SingleToken(result, "--scene");
        if (text is null) return SceneRegistry.DefaultScene;
        // Names are matched as --size and --build are, whatever the letters' case.
        if (SceneRegistry.Names.FirstOrDefault(n => string.Equals(n, text.Trim(), StringComparison.OrdinalIgnoreCase)) is { } name)
            return name;
        result.AddError($"--scene: there is no scene named '{text}'; the scenes are {SceneRegistry.Describe()}.");
        return SceneRegistry.DefaultScene;
    }

    private static long? ParseFrames(ArgumentResult result)
    {
        var text = SingleToken(result, "--frames");
        if (text is null) return null;
        // The sign style lets "+5" through as 5; "-5" parses too but is stopped by the range test.
        // Fractions, separators and values beyond a long fail to parse and get the same message.
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= 0) return n;
        result.AddError($"--frames must be a whole number of frames, 0 or more; '{text}' is not.");
        return null;
    }
}
