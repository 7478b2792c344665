using System.Globalization;
using System.Text;

namespace Kerbside.Engine;

/// <summary>
/// The running game's hold on its data folder: <c>kerbside-motors.lock</c> in the folder, kept open with an
/// exclusive lock (<see cref="FileShare.None"/>: a share lock on Windows, an advisory lock that every .NET open of the
/// file honours on Linux and macOS) until <see cref="Dispose"/>, so two games never save over each other's progress.
/// The operating system drops the lock when the process ends, however it ends, so a lock file left behind by a killed
/// game is simply taken again. A folder that cannot be written at all (read-only) is not refused: when the lock file
/// can neither be made nor opened there, the game runs without the hold (<see cref="IsHeld"/> false), since a
/// second game could not save there either.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "kerbside-motors.lock";

    private FileStream? _stream;

    private DataFolderLock(string path, FileStream? stream, string? whyNotHeld)
    {
        Path = path;
        _stream = stream;
        WhyNotHeld = whyNotHeld;
    }

    /// <summary>The lock file's full path.</summary>
    public string Path { get; }

    /// <summary>True while this process holds the folder.</summary>
    public bool IsHeld => _stream is not null;

    /// <summary>Why the folder could not be held (it cannot be written), or null when it is held.</summary>
    public string? WhyNotHeld { get; }

    /// <summary>
    /// Takes the hold on <paramref name="folder"/>. Answers null when another process holds it already; otherwise the
    /// lock, held or (in a folder that cannot be written) not.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        var path = System.IO.Path.Combine(System.IO.Path.GetFullPath(folder), FileName);
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None,
                // Unbuffered, so a note that a full disk refuses fails here and is not left to fail again on Dispose.
                bufferSize: 0);
            WriteOwner(stream);
            return new DataFolderLock(path, stream, null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Either another game holds the file, or the file cannot be written here. Opening it only to read tells
            // the two apart: the exclusive lock still applies to a reader, while a folder or file that refuses writing
            // lets a reader in (or has no lock file to open at all).
            return TryHoldForReading(path, ex);
        }
    }

    private static DataFolderLock? TryHoldForReading(string path, Exception writeFailure)
    {
        try
        {
            return new DataFolderLock(path, new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None), null);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException or UnauthorizedAccessException)
        {
            return new DataFolderLock(path, null, writeFailure.Message);
        }
        catch (IOException)
        {
            return null;
        }
    }

    // Who holds the folder, for a person who looks at the file; nothing reads it back.
    private static void WriteOwner(FileStream stream)
    {
        try
        {
            var text = string.Create(CultureInfo.InvariantCulture,
                $"Kerbside Motors, process {Environment.ProcessId}, since {DateTime.UtcNow:yyyy-MM-dd'T'HH:mm:ss'Z'}\n");
            stream.SetLength(0);
            stream.Write(Encoding.UTF8.GetBytes(text));
            stream.Flush();
        }
        catch (IOException)
        {
            // A full disk: the hold is what matters, not the note.
        }
    }

    public void Dispose()
    {
        try { _stream?.Dispose(); }
        catch (IOException)
        {
            // Letting go of the hold cannot fail in a way that matters: the operating system drops the lock anyway.
        }
        _stream = null;
    }
}
