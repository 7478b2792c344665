using System.Runtime.InteropServices;

namespace Kerbside.Engine;

/// <summary>
/// Makes a rename inside a folder durable. Flushing a file writes its bytes, but the rename that swaps it in is an
/// entry of the folder, which the file system may still hold in memory; after a power cut the folder could name the
/// old file again. Flushing the folder itself writes that entry. Unix systems allow it (fsync on the folder opened
/// for reading); Windows has no such call and journals renames itself, so there it does nothing.
/// </summary>
public static class DurableFolder
{
    private const int OpenReadOnly = 0;

    /// <summary>Flushes the folder's entries to the disk; false when the folder cannot be opened or flushed.</summary>
    public static bool Flush(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        if (OperatingSystem.IsWindows()) return true;
        int fd = Open(folder, OpenReadOnly);
        if (fd < 0) return false;
        try
        {
            return Fsync(fd) == 0;
        }
        finally
        {
            _ = Close(fd);
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);
}
