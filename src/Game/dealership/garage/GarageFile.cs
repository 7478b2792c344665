using System.Diagnostics.CodeAnalysis;
using System.Globalization;

/// <summary>
/// The garage file "cdData.dat" in the data folder: atomic, durable saves that keep the previous
/// file as "cdData.dat.bak", and loads that never lose a damaged file and never half-load.
/// </summary>
/// <remarks>
/// A save writes "cdData.dat.tmp" in the same folder, flushes it to disk and then swaps it in with
/// <see cref="File.Replace(string, string, string?)"/>, so a crash at any moment leaves a complete old
/// or new file. A file that cannot be read is renamed aside as "cdData.dat.corrupt-&lt;UTC time&gt;",
/// and the backup is read in its place. This class does no logging: <see cref="GarageLoadResult"/>
/// carries the error text and the start-panel notice for the caller to show.
/// </remarks>
public sealed class GarageFile
{
    /// <summary>The garage's file name: the constant "cdData" and the ".dat" extension.</summary>
    public const string FileName = "cdData.dat";

    private readonly Func<DateTime> m_UtcNow;

    /// <param name="dataFolder">The persistent data folder; the file's path is this followed by "/cdData.dat".</param>
    /// <param name="utcNow">The clock for the set-aside name's time stamp; the system clock when null.</param>
    public GarageFile(string dataFolder, Func<DateTime>? utcNow = null)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        DataFolder = dataFolder;
        FilePath = dataFolder + "/" + FileName;
        m_UtcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public string DataFolder { get; }

    public string FilePath { get; }

    public string TempPath => FilePath + ".tmp";

    public string BackupPath => FilePath + ".bak";

    public bool Exists => File.Exists(FilePath);

    /// <summary>
    /// Writes the whole garage. On return the new file is on disk and the previous one is the backup;
    /// if the save fails, the previous file is untouched.
    /// </summary>
    /// <exception cref="IOException">The folder or file could not be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or file may not be written.</exception>
    /// <exception cref="ArgumentException">The garage holds a missing car and cannot be saved.</exception>
    public void Save(SavedClass garage)
    {
        ArgumentNullException.ThrowIfNull(garage);
        Directory.CreateDirectory(DataFolder);
        try
        {
            using (var file = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, 64 * 1024))
            {
                GarageWriter.Write(file, garage);
                file.Flush(flushToDisk: true);
            }
            if (File.Exists(FilePath))
            {
                File.Replace(TempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(TempPath, FilePath);
            }
        }
        catch
        {
            TryDelete(TempPath);
            throw;
        }
    }

    /// <summary>Writes the whole garage, or says why it could not.</summary>
    public bool TrySave(SavedClass garage, [NotNullWhen(false)] out string? error)
    {
        try
        {
            Save(garage);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"Garage file {FilePath} could not be saved: {e.Message}";
            return false;
        }
    }

    /// <summary>
    /// Reads the garage. No file and no backup: an empty garage and no error. No file but a backup: the
    /// backup. An unreadable file: set aside, then the backup if it reads, else an empty garage; the
    /// result says which, with the reason.
    /// </summary>
    public GarageLoadResult Load()
    {
        if (!File.Exists(FilePath))
        {
            // No garage file but a backup beside it: the file was set aside in an earlier run (or removed)
            // and no save has happened since. The backup is then the last garage there is.
            if (!File.Exists(BackupPath))
            {
                return new GarageLoadResult(new SavedClass(), GarageLoadSource.NoFile, null, null, null);
            }
            string missing = $"Garage file {FilePath} is missing.";
            if (TryReadFile(BackupPath, out SavedClass? restored, out string? restoredReason))
            {
                return new GarageLoadResult(restored, GarageLoadSource.Backup,
                    "The saved garage was missing: the last backup was loaded instead.",
                    missing + $" Loaded the backup {BackupPath} ({restored.savedCarProfiles.Count} cars).", null);
            }
            return new GarageLoadResult(new SavedClass(), GarageLoadSource.Nothing,
                "The saved garage was missing and its backup could not be read: starting with an empty garage.",
                missing + $" The backup {BackupPath} could not be read either: {restoredReason}. The garage starts empty.", null);
        }
        if (TryReadFile(FilePath, out SavedClass? garage, out string? reason))
        {
            return new GarageLoadResult(garage, GarageLoadSource.File, null, null, null);
        }

        string error = $"Garage file {FilePath} could not be read: {reason}.";
        string? setAside = SetAside(ref error);

        if (!File.Exists(BackupPath))
        {
            return new GarageLoadResult(new SavedClass(), GarageLoadSource.Nothing,
                "The saved garage could not be read and there is no backup: starting with an empty garage.",
                error + " No backup to fall back on; the garage starts empty.", setAside);
        }
        if (TryReadFile(BackupPath, out SavedClass? backup, out string? backupReason))
        {
            return new GarageLoadResult(backup, GarageLoadSource.Backup,
                "The saved garage could not be read: the last backup was loaded instead.",
                error + $" Loaded the backup {BackupPath} ({backup.savedCarProfiles.Count} cars).", setAside);
        }
        return new GarageLoadResult(new SavedClass(), GarageLoadSource.Nothing,
            "The saved garage and its backup could not be read: starting with an empty garage.",
            error + $" The backup {BackupPath} could not be read either: {backupReason}. The garage starts empty.", setAside);
    }

    private static bool TryReadFile(string path, [NotNullWhen(true)] out SavedClass? garage, [NotNullWhen(false)] out string? reason)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 64 * 1024, FileOptions.SequentialScan);
            return GarageReader.TryRead(file, out garage, out reason);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            garage = null;
            reason = $"the file could not be opened: {e.Message}";
            return false;
        }
    }

    // Renames the unreadable file out of the way so that nothing overwrites it; returns the new path.
    private string? SetAside(ref string error)
    {
        string stamp = m_UtcNow().ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = $"{FilePath}.corrupt-{stamp}";
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++)
        {
            target = $"{FilePath}.corrupt-{stamp}-{n}";
        }
        try
        {
            File.Move(FilePath, target);
            error += $" Set aside as {target}.";
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error += $" It could not be set aside ({e.Message}).";
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stale temporary file is harmless: the next save truncates it.
        }
    }
}

/// <summary>Where a loaded garage came from.</summary>
public enum GarageLoadSource
{
    /// <summary>There is no garage file and no backup: nothing was read, and this is not an error.</summary>
    NoFile,

    /// <summary>The garage file was read.</summary>
    File,

    /// <summary>The garage file could not be read, or was missing; its backup was read.</summary>
    Backup,

    /// <summary>Neither the garage file nor a backup could be read; the garage is empty.</summary>
    Nothing,
}

/// <summary>
/// The outcome of <see cref="GarageFile.Load"/>. <see cref="Garage"/> is always a complete garage
/// (empty when nothing could be read). <see cref="Notice"/> is one line for the start panel and
/// <see cref="Error"/> the text to log as an error; both are null when the file read cleanly or
/// there was no file.
/// </summary>
public sealed record GarageLoadResult(
    SavedClass Garage,
    GarageLoadSource Source,
    string? Notice,
    string? Error,
    string? SetAsidePath)
{
    public bool FromBackup => Source == GarageLoadSource.Backup;

    /// <summary>A garage file or its backup existed, so what was loaded replaces the garage in memory.</summary>
    public bool FileFound => Source != GarageLoadSource.NoFile;
}
