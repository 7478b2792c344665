namespace Kerbside.Desktop.Tests;

/// <summary>
/// A folder this process cannot write into: its permissions taken away, or, where they do not stop the process (it
/// runs as root), a read-only file system mounted on it. Null from <see cref="TryMake"/> when neither can be arranged.
/// </summary>
internal sealed class ReadOnlyFolder : IDisposable
{
    private readonly bool _mounted;

    private ReadOnlyFolder(string path, bool mounted)
    {
        Path = path;
        _mounted = mounted;
    }

    public string Path { get; }

    public static ReadOnlyFolder? TryMake(string path)
    {
        if (OperatingSystem.IsWindows()) return null;
        Directory.CreateDirectory(path);
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        if (!CanWrite(path)) return new ReadOnlyFolder(path, mounted: false);
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        if (SystemCommand.Run("mount", "-t", "tmpfs", "-o", "ro,size=64k", "tmpfs", path) && !CanWrite(path)) return new ReadOnlyFolder(path, mounted: true);
        return null;
    }

    private static bool CanWrite(string folder)
    {
        var probe = System.IO.Path.Combine(folder, ".probe");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        if (_mounted) SystemCommand.Run("umount", Path);
        else if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
