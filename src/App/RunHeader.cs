using System.Reflection;

namespace Kerbside.App;

/// <summary>
/// The line each run starts <c>player.log</c> with: the program's version, how it was compiled, the build type, and
/// every option in effect (the defaults included), so a log sent in says what produced it.
/// </summary>
public static class RunHeader
{
    /// <summary>The program's version: its informational version without the source revision after a '+'.</summary>
    public static string Version
    {
        get
        {
            var assembly = typeof(RunHeader).Assembly;
            var version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                          ?? assembly.GetName().Version?.ToString() ?? "unknown";
            var plus = version.IndexOf('+');
            return plus < 0 ? version : version[..plus];
        }
    }

    /// <summary>How this program was compiled.</summary>
    public static string Configuration =>
#if DEBUG
        "debug";
#else
        "release";
#endif

    public static string Describe(AppOptions options, string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(options);
        var parts = new List<string>
        {
            $"--data-dir {dataFolder}",
            $"--size {options.WindowWidth}x{options.WindowHeight}",
            $"--build {BuildName(options.Build)}",
            $"--scene {options.Scene}",
        };
        if (options.Fullscreen) parts.Add("--fullscreen");
        if (options.Autoplay) parts.Add("--autoplay");
        if (options.Headless) parts.Add("--headless");
        if (options.Frames is { } frames) parts.Add($"--frames {frames}");
        if (options.Screenshot is { } shot) parts.Add($"--screenshot {shot}");
        if (options.Hold) parts.Add("--hold");
        if (options.ResetProgress) parts.Add("--reset-progress");
        if (options.Verbose) parts.Add("--verbose");
        return $"Kerbside Motors {Version} ({Configuration} build), build type {BuildName(options.Build)}: {string.Join(' ', parts)}";
    }

    /// <summary>The --build word for a build type.</summary>
    public static string BuildName(SpecialBuildManager.BuildType type) => type switch
    {
        SpecialBuildManager.BuildType.ORVANE_MARKETING => "marketing",
        SpecialBuildManager.BuildType.ORVANE_QA => "qa",
        _ => "production",
    };
}
