using System.Globalization;

namespace Kerbside.Engine;

/// <summary>
/// Saves a file so that a stop at any moment (a crash, a power cut, a full disk) leaves the old file or the new one,
/// whole: the bytes go to "<c>name</c>.tmp" in the same folder, which is flushed to the disk, then swapped in with
/// <see cref="File.Replace(string, string, string?)"/> keeping the previous file as "<c>name</c>.bak" (a plain rename
/// for the first save), and last the folder is flushed so the swap itself reaches the disk. A save told to keep the
/// backup renames the temporary file straight over the saved one instead, leaving "<c>name</c>.bak" as it is: the
/// caller's way to keep a backup it still needs (the swap first removes the backup, then puts the saved file in its
/// place, so a stop between those steps leaves no backup, or one that is the saved file). A save that fails removes
/// its temporary file and leaves the saved file as it was. A file found damaged is set aside under a name of its own
/// ("<c>name</c>.corrupt-&lt;UTC time&gt;") so that nothing ever overwrites it.
/// </summary>
public static class AtomicFile
{
    public static string TempPathOf(string path) => path + ".tmp";

    public static string BackupPathOf(string path) => path + ".bak";

    /// <summary>
    /// Writes <paramref name="path"/> with what <paramref name="write"/> puts in the stream, as described on the type.
    /// On return the new file and the swap are on disk; on a failure the exception is rethrown, the previous file is
    /// untouched and no temporary file is left. With <paramref name="keepBackup"/> the previous file is not kept: the
    /// backup stays the one already there.
    /// </summary>
    /// <exception cref="IOException">The folder or a file could not be written (a full disk among them).</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or a file may not be written.</exception>
    public static void Write(string path, Action<Stream> write, AtomicFileSteps? steps = null, bool keepBackup = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(write);
        steps ??= AtomicFileSteps.Disk;
        string temp = TempPathOf(path);
        try
        {
            using (Stream file = steps.CreateTemporary(temp))
            {
                write(file);
                steps.FlushToDisk(file);
            }
            if (keepBackup)
            {
                steps.Overwrite(temp, path);
            }
            else if (steps.Exists(path))
            {
                steps.Replace(temp, path, BackupPathOf(path));
            }
            else
            {
                steps.Move(temp, path);
            }
        }
        catch
        {
            steps.TryDelete(temp);
            throw;
        }
        steps.FlushFolder(FolderOf(path));
    }

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/> as <see cref="Write(string, Action{Stream}, AtomicFileSteps?)"/> does.</summary>
    public static void Write(string path, ReadOnlyMemory<byte> bytes, AtomicFileSteps? steps = null) =>
        Write(path, file => file.Write(bytes.Span), steps);

    /// <summary>The small file <see cref="CheckFolder"/> makes and removes.</summary>
    public const string CheckFileName = "kerbside-motors.write-check.tmp";

    /// <summary>
    /// Whether <paramref name="folder"/> takes a save: a small file is made there, written and removed, so a
    /// folder that cannot be written (read-only) or a full disk is found before the first save. Answers null when it
    /// can, else the failure.
    /// </summary>
    public static Exception? CheckFolder(string folder, AtomicFileSteps? steps = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        steps ??= AtomicFileSteps.Disk;
        string path = Path.Combine(folder, CheckFileName);
        try
        {
            using (Stream file = steps.CreateTemporary(path))
            {
                // Written through to the file system, not to the disk: a full disk refuses the byte already, and the
                // start is not kept waiting on a flush to the disk.
                file.WriteByte(0);
                file.Flush();
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e;
        }
        finally
        {
            steps.TryDelete(path);
        }
    }

    /// <summary>
    /// Renames a damaged <paramref name="path"/> to "<c>path</c>.corrupt-&lt;UTC yyyyMMddTHHmmssZ&gt;" (with "-2", "-3", …
    /// when that name is taken) and answers the new path; null, with the reason in <paramref name="failure"/>, when it
    /// cannot be renamed.
    /// </summary>
    public static string? SetAside(string path, DateTime utcNow, out string? failure)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string stamp = utcNow.ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++)
        {
            target = $"{path}.corrupt-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
        }
        try
        {
            File.Move(path, target);
            failure = null;
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
            return null;
        }
    }

    private static string FolderOf(string path)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        return string.IsNullOrEmpty(folder) ? "." : folder;
    }
}

/// <summary>
/// The file system steps an <see cref="AtomicFile"/> save is made of, on the real disk. A test derives from it to
/// watch the order of the steps or to make one fail as a full or read-only disk would.
/// </summary>
public class AtomicFileSteps
{
    /// <summary>The steps on the real disk.</summary>
    public static readonly AtomicFileSteps Disk = new();

    /// <summary>Creates (or empties) the temporary file for writing.</summary>
    public virtual Stream CreateTemporary(string path) =>
        new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 64 * 1024);

    /// <summary>Writes what the stream holds through to the disk.</summary>
    public virtual void FlushToDisk(Stream file)
    {
        if (file is FileStream onDisk)
        {
            onDisk.Flush(flushToDisk: true);
        }
        else
        {
            file.Flush();
        }
    }

    public virtual bool Exists(string path) => File.Exists(path);

    /// <summary>Swaps <paramref name="temp"/> in for <paramref name="path"/>, keeping the previous file as <paramref name="backup"/>.</summary>
    public virtual void Replace(string temp, string path, string backup) =>
        File.Replace(temp, path, backup, ignoreMetadataErrors: true);

    /// <summary>Renames <paramref name="temp"/> to <paramref name="path"/> (the first save, with no file to replace).</summary>
    public virtual void Move(string temp, string path) => File.Move(temp, path);

    /// <summary>Renames <paramref name="temp"/> over <paramref name="path"/> in one step, whether or not that exists (a
    /// save that keeps the backup as it is).</summary>
    public virtual void Overwrite(string temp, string path) => File.Move(temp, path, overwrite: true);

    /// <summary>Flushes the folder's entries, so the swap survives a power cut (see <see cref="DurableFolder"/>).</summary>
    public virtual void FlushFolder(string folder) => DurableFolder.Flush(folder);

    /// <summary>Removes a temporary file left by a failed save; a file that cannot be removed is left (the next save
    /// empties it).</summary>
    public virtual void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
