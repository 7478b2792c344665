namespace Kerbside.Engine;

/// <summary>
/// Where the game keeps its files (<c>prefs.json</c>, <c>cdData.dat</c>, <c>analytics.jsonl</c>, <c>player.log</c>):
/// <list type="number">
/// <item>the <c>--data-dir</c> value, when one is given (a relative path is taken from the working folder);</item>
/// <item>else <c>$XDG_DATA_HOME/kerbside-motors</c>, when that variable holds an absolute path (a relative or empty
/// value is ignored, as the XDG rules say);</item>
/// <item>else <c>~/.local/share/kerbside-motors</c>, the home folder taken from <c>HOME</c> or the user profile.</item>
/// </list>
/// The folder is created on first use (<see cref="Ensure"/>).
/// </summary>
public static class DataFolder
{
    public const string ApplicationFolderName = "kerbside-motors";

    /// <summary>Resolves against this process's environment and home folder.</summary>
    public static string Resolve(string? dataDir) => Resolve(dataDir, Environment.GetEnvironmentVariable, HomeFolder());

    /// <summary>Resolves with the given environment lookup and home folder (the pure form of the rule).</summary>
    public static string Resolve(string? dataDir, Func<string, string?> environment, string? home)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (dataDir is not null)
        {
            if (string.IsNullOrWhiteSpace(dataDir))
                throw new ArgumentException("--data-dir needs a folder path; it was empty.", nameof(dataDir));
            return Path.GetFullPath(dataDir);
        }
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
            return Path.Combine(xdg, ApplicationFolderName);
        if (string.IsNullOrEmpty(home))
            throw new InvalidOperationException(
                "No data folder can be found: HOME is not set and XDG_DATA_HOME is not an absolute path; pass --data-dir.");
        return Path.Combine(home, ".local", "share", ApplicationFolderName);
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
