namespace Kerbside.Desktop.Tests;

/// <summary>
/// A folder on a disk with no room left: a small memory file system mounted on it and filled to the last byte. Needs
/// the right to mount (root); null from <see cref="TryMake"/> where that cannot be arranged.
/// </summary>
internal sealed class FullFolder : IDisposable
{
    private FullFolder(string path) => Path = path;

    public string Path { get; }

    public static FullFolder? TryMake(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        Directory.CreateDirectory(path);
        if (!SystemCommand.Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", path)) return null;
        var folder = new FullFolder(path);
        try
        {
            using var fill = new FileStream(System.IO.Path.Combine(path, "fill"), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
            var block = new byte[4096];
            while (true) fill.Write(block);
        }
        catch (IOException)
        {
            // The disk is full.
        }
        return folder;
    }

    public void Dispose() => SystemCommand.Run("umount", Path);
}
