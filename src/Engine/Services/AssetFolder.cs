namespace Kerbside.Engine;

/// <summary>
/// The folder of the game's shipped files (the level table, the font, the icon): <c>assets</c> beside the executable,
/// as a build and the Linux and Windows releases lay it out, or, inside a macOS application bundle, where the
/// executable sits in <c>Contents/MacOS</c>, the bundle's <c>Contents/Resources/assets</c>.
/// </summary>
public static class AssetFolder
{
    public const string Name = "assets";

    private static string? s_path;

    /// <summary>The folder for this process's executable, found once.</summary>
    public static string Path => s_path ??= Find(AppContext.BaseDirectory);

    /// <summary>
    /// The folder for an executable in <paramref name="executableFolder"/>: <c>assets</c> beside it when that exists,
    /// else the bundle's Resources folder when that holds one, else <c>assets</c> beside it (so a missing file is
    /// reported where a build puts it).
    /// </summary>
    public static string Find(string executableFolder)
    {
        var beside = System.IO.Path.Combine(executableFolder, Name);
        if (Directory.Exists(beside)) return beside;
        var bundle = System.IO.Path.GetFullPath(System.IO.Path.Combine(executableFolder, "..", "Resources", Name));
        return Directory.Exists(bundle) ? bundle : beside;
    }

    /// <summary>A file in the folder, by its path inside it.</summary>
    public static string File(params string[] parts) => System.IO.Path.Combine([Path, .. parts]);
}
