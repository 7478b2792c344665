namespace Kerbside.Game.Tests;

/// <summary>The ways a garage file that exists can refuse to be opened.</summary>
public enum Blockage
{
    /// <summary>Another handle holds the file open with <see cref="FileShare.None"/>.</summary>
    HeldOpenExclusively,

    /// <summary>The file's permissions allow no reading.</summary>
    NoReadPermission,
}

/// <summary>
/// Makes one file impossible to open for reading, and undoes it on <see cref="Dispose"/>.
/// </summary>
/// <remarks>
/// <para>Held open exclusively: a real <see cref="FileShare.None"/> handle. .NET enforces it on Linux too
/// (with an advisory lock that every .NET open checks), so a second open of the file fails with an
/// <see cref="IOException"/> as it does on Windows.</para>
/// <para>No read permission: the file's mode is set to none. A process that may read regardless (tests
/// running as root) is not stopped by that; the blocker checks whether the mode really blocks a read, and
/// where it does not, <see cref="Opener"/> refuses the file with the exception the file system gives
/// (<see cref="UnauthorizedAccessException"/>, "Access to the path … is denied."). <see cref="IsReal"/>
/// tells which of the two a run used. (On Windows, which has no such modes, the opener refuses it.)</para>
/// </remarks>
internal sealed class FileBlocker : IDisposable
{
    private readonly string _path;
    private FileStream? _handle;
    private UnixFileMode? _mode;

    public FileBlocker(string path, Blockage how)
    {
        _path = path;
        How = how;
        if (how == Blockage.HeldOpenExclusively)
        {
            _handle = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            IsReal = true;
            return;
        }
        if (!OperatingSystem.IsWindows())
        {
            _mode = File.GetUnixFileMode(path);
            File.SetUnixFileMode(path, UnixFileMode.None);
        }
        IsReal = !CanRead(path);
    }

    public Blockage How { get; }

    /// <summary>Whether the file system itself refuses the file (else only <see cref="Opener"/> does).</summary>
    public bool IsReal { get; }

    public bool Released { get; private set; }

    /// <summary>
    /// Opens files as the garage store does by default, except that the blocked file is refused while the
    /// block holds and the file system would not refuse it itself.
    /// </summary>
    public Stream Opener(string path)
    {
        if (!Released && !IsReal && path == _path)
        {
            throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
        }
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
    }

    /// <summary>A garage store for the folder that opens files through <see cref="Opener"/>.</summary>
    public GarageFile Store(string folder, Func<DateTime>? utcNow = null) => new(folder, utcNow, Opener);

    public void Dispose()
    {
        if (Released)
        {
            return;
        }
        Released = true;
        _handle?.Dispose();
        _handle = null;
        if (_mode is { } mode && !OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(_path, mode);
        }
    }

    private static bool CanRead(string path)
    {
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
