using System.Runtime;

namespace Kerbside.App;

/// <summary>
/// Remembers which methods the start had to compile and, on the next start, compiles them on other cores before
/// the game asks for them (the runtime's multi-core JIT). What the ahead-of-time compiled assemblies cannot carry,
/// mostly the framework's collections made for the game's own types, is otherwise compiled one method at a time on
/// the thread that builds the first scene. The profile lives in the data folder's cache/ and is written when the
/// process ends; one per scene and host, since each starts through different code. A profile of another build is
/// harmless: the runtime skips the methods of assemblies that changed.
/// </summary>
public static class StartupProfile
{
    public const string FolderName = "cache";

    /// <summary>The profile's file name for a start with <paramref name="options"/>.</summary>
    public static string FileName(AppOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return $"startup-{options.Scene}{(options.Headless ? "-headless" : "")}.jitprofile";
    }

    /// <summary>
    /// Starts recording (and playing back the last recording of) this start's compilations; false, and the start goes
    /// on as it would have, when the cache folder cannot be made.
    /// </summary>
    public static bool Begin(string dataFolder, AppOptions options)
    {
        string folder = Path.Combine(dataFolder, FolderName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName(options));
        return true;
    }
}
