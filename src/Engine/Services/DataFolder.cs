namespace Kerbside.Engine;

/// <summary>The desktop systems the game knows the conventions of.</summary>
public enum DesktopPlatform
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>
/// Where the game keeps its files (<c>prefs.json</c>, <c>cdData.dat</c>, <c>analytics.jsonl</c>, <c>player.log</c>):
/// the <c>--data-dir</c> value when one is given (a relative path is taken from the working folder), else the place
/// each system keeps an application's data in:
/// <list type="bullet">
/// <item>Linux (and other Unix systems): <c>$XDG_DATA_HOME/kerbside-motors</c> when that variable holds an absolute
/// path (a relative or empty value is ignored, as the XDG rules say), else <c>~/.local/share/kerbside-motors</c>;</item>
/// <item>Windows: <c>%APPDATA%\Kerbside Motors</c> when that variable holds an absolute path, else <c>AppData\Roaming\Kerbside Motors</c> in the user's profile;</item>
/// <item>macOS: <c>~/Library/Application Support/Kerbside Motors</c>.</item>
/// </list>
/// The home folder is taken from <c>HOME</c> or the user profile. The folder is created on first use (<see cref="Ensure"/>).
/// </summary>
public static class DataFolder
{
    /// <summary>The folder's name on Linux, where data folders are named in lower case.</summary>
    public const string ApplicationFolderName = "kerbside-motors";

    /// <summary>The folder's name on Windows and macOS, which show it to the player as it is written.</summary>
    public const string DisplayFolderName = "Kerbside Motors";

    /// <summary>The system this process runs on.</summary>
    public static DesktopPlatform CurrentPlatform =>
        OperatingSystem.IsWindows() ? DesktopPlatform.Windows
        : OperatingSystem.IsMacOS() ? DesktopPlatform.MacOS
        : DesktopPlatform.Linux;

    /// <summary>Resolves against this process's system, environment and home folder.</summary>
    public static string Resolve(string? dataDir) =>
        Resolve(dataDir, CurrentPlatform, Environment.GetEnvironmentVariable, HomeFolder());

    /// <summary>
    /// Resolves for <paramref name="platform"/> with the given environment lookup and home folder (the pure form of the
    /// rule: the platform's own separator joins the parts, whatever system asks).
    /// </summary>
    public static string Resolve(string? dataDir, DesktopPlatform platform, Func<string, string?> environment, string? home)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (dataDir is not null)
        {
            if (string.IsNullOrWhiteSpace(dataDir))
                throw new ArgumentException("--data-dir needs a folder path; it was empty.", nameof(dataDir));
            return Path.GetFullPath(dataDir);
        }
        switch (platform)
        {
            case DesktopPlatform.Windows:
                if (environment("APPDATA") is { } appData && IsWindowsAbsolute(appData)) return Join('\\', appData, DisplayFolderName);
                return Join('\\', RequireHome(home, "APPDATA is not an absolute path"), "AppData", "Roaming", DisplayFolderName);
            case DesktopPlatform.MacOS:
                return Join('/', RequireHome(home, null), "Library", "Application Support", DisplayFolderName);
            default:
                var xdg = environment("XDG_DATA_HOME");
                if (!string.IsNullOrEmpty(xdg) && xdg.StartsWith('/')) return Join('/', xdg, ApplicationFolderName);
                return Join('/', RequireHome(home, "XDG_DATA_HOME is not an absolute path"), ".local", "share", ApplicationFolderName);
        }
    }

    private static string RequireHome(string? home, string? alsoMissing)
    {
        if (!string.IsNullOrEmpty(home)) return home;
        var also = alsoMissing is null ? "" : $" and {alsoMissing}";
        throw new InvalidOperationException($"No data folder can be found: HOME is not set{also}; pass --data-dir.");
    }

    /// <summary>A drive path (<c>C:\…</c>) or a network share (<c>\\server\…</c>).</summary>
    private static bool IsWindowsAbsolute(string path) =>
        path.StartsWith(@"\\", StringComparison.Ordinal)
        || (path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/');

    /// <summary>Joins path parts with one <paramref name="separator"/> between each (a part's trailing one is kept once).</summary>
    private static string Join(char separator, params string[] parts)
    {
        var joined = parts[0].TrimEnd(separator);
        for (var i = 1; i < parts.Length; i++) joined += separator + parts[i];
        return joined;
    }

    /// <summary>The user's home folder: <c>HOME</c>, else the user profile the platform reports (may be empty).</summary>
    public static string HomeFolder()
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        // The user profile always exists, so GetFolderPath answers it without being asked to create anything.
        return !string.IsNullOrEmpty(home) ? home : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
    }

    /// <summary>Creates the folder (and its parents) if missing; answers the full path.</summary>
    public static string Ensure(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        var full = Path.GetFullPath(folder);
        Directory.CreateDirectory(full);
        return full;
    }

    /// <summary><see cref="Resolve(string?)"/> then <see cref="Ensure"/>.</summary>
    public static string ResolveAndCreate(string? dataDir) => Ensure(Resolve(dataDir));
}
