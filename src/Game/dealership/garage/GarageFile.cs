using Kerbside.Engine;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

/// <summary>
/// The garage file "cdData.dat" in the data folder: atomic, durable saves that keep the previous
/// file as "cdData.dat.bak", and loads that never lose a damaged file and never half-load.
/// </summary>
/// <remarks>
/// <para>A save is an <see cref="AtomicFile"/> write: "cdData.dat.tmp" in the same folder, flushed to disk, then
/// swapped in keeping the previous file as "cdData.dat.bak", so a crash at any moment leaves a complete old or new
/// file, and a failed save leaves no temporary file.</para>
/// <para>Two kinds of failure on load are kept apart. A file that was read but does not decode is
/// damaged: it is renamed aside as "cdData.dat.corrupt-&lt;UTC time&gt;" and the backup is read in its
/// place. A file that cannot be opened or read at all (held open by another program, no permission, a
/// disk error) is not damaged and may well be newer than anything else: it is left exactly where it is,
/// nothing is loaded, and the result says so (<see cref="GarageLoadSource.Unavailable"/>), so that the
/// caller keeps its garage and does not save over the file.</para>
/// <para>This class does no logging: <see cref="GarageLoadResult"/> carries the error text and the
/// start-panel notice for the caller to show.</para>
/// </remarks>
public sealed class GarageFile
{
    /// <summary>The garage's file name: the constant "cdData" and the ".dat" extension.</summary>
    public const string FileName = "cdData.dat";

    private readonly Func<DateTime> _utcNow;
    private readonly Func<string, Stream> _openRead;
    private readonly AtomicFileSteps _steps;

    /// <param name="dataFolder">The persistent data folder; the file's path is this followed by "/cdData.dat".</param>
    /// <param name="utcNow">The clock for the set-aside name's time stamp; the system clock when null.</param>
    /// <param name="openRead">
    /// Opens a file for reading; a shared read of the real file when null. It may throw
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> as the file system does.
    /// </param>
    /// <param name="steps">The file system steps of a save; the real disk when null (tests watch them, or fail one).</param>
    public GarageFile(string dataFolder, Func<DateTime>? utcNow = null, Func<string, Stream>? openRead = null,
        AtomicFileSteps? steps = null)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        DataFolder = dataFolder;
        FilePath = dataFolder + "/" + FileName;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        _openRead = openRead ?? OpenShared;
        _steps = steps ?? AtomicFileSteps.Disk;
    }

    public string DataFolder { get; }

    public string FilePath { get; }

    public string TempPath => AtomicFile.TempPathOf(FilePath);

    public string BackupPath => AtomicFile.BackupPathOf(FilePath);

    public bool Exists => File.Exists(FilePath);

    /// <summary>The file system steps its saves are made of.</summary>
    public AtomicFileSteps Steps => _steps;

    /// <summary>
    /// Writes the whole garage. On return the new file is on disk and the previous one is the backup (with
    /// <paramref name="keepBackup"/>, the backup is left as it was and the previous file is gone);
    /// if the save fails, the previous file is untouched.
    /// </summary>
    /// <exception cref="IOException">The folder or file could not be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or file may not be written.</exception>
    /// <exception cref="ArgumentException">The garage holds a missing car and cannot be saved.</exception>
    public void Save(SavedClass garage, bool keepBackup = false)
    {
        ArgumentNullException.ThrowIfNull(garage);
        Directory.CreateDirectory(DataFolder);
        AtomicFile.Write(FilePath, file => GarageWriter.Write(file, garage), _steps, keepBackup);
    }

    /// <summary>Writes the whole garage, or says why it could not.</summary>
    public bool TrySave(SavedClass garage, [NotNullWhen(false)] out string? error) => TrySave(garage, out error, out _);

    /// <summary>Writes the whole garage, or says why it could not, with the failure itself in <paramref name="cause"/>;
    /// <paramref name="keepBackup"/> as for <see cref="Save"/>.</summary>
    public bool TrySave(SavedClass garage, [NotNullWhen(false)] out string? error, out Exception? cause, bool keepBackup = false)
    {
        try
        {
            Save(garage, keepBackup);
            error = null;
            cause = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"Garage file {FilePath} could not be saved: {e.Message}";
            cause = e;
            return false;
        }
    }

    /// <summary>
    /// Reads the garage. No file and no backup: an empty garage and no error. No file but a backup: the
    /// backup. A damaged file: set aside, then the backup if it reads, else an empty garage. A file (or the
    /// backup standing in for it) that cannot be opened: left as it is and nothing loaded. The result says
    /// which, with the reason.
    /// </summary>
    public GarageLoadResult Load() => Load(committedKeys: null);

    /// <summary>
    /// Reads the garage as <see cref="Load()"/> does, knowing which cars the last saved coins and counters go
    /// with (<paramref name="committedKeys"/>, null when unknown). A purchase or a sale saves the garage file first
    /// and the coins and counters right after; a game stopped between the two leaves a file one step ahead. Such a
    /// file is passed over for the garage that goes with the coins (the backup, or the empty garage when nothing
    /// had been saved yet), so a car is never there unpaid, nor gone without its price.
    /// </summary>
    public GarageLoadResult Load(IReadOnlyCollection<int>? committedKeys)
    {
        GarageLoadResult result = LoadLatest();
        if (committedKeys is null || result.Source != GarageLoadSource.File || HoldsExactly(result.Garage, committedKeys))
        {
            return result;
        }
        SavedClass? committed = null;
        if (File.Exists(BackupPath))
        {
            if (TryReadFile(BackupPath, out SavedClass? backup, out _) == ReadOutcome.Read && HoldsExactly(backup!, committedKeys))
            {
                committed = backup;
            }
        }
        else if (committedKeys.Count == 0)
        {
            committed = new SavedClass();
        }
        string file = $"Garage file {FilePath} holds the cars [{Keys(result.Garage.savedCarProfiles.Keys)}] but the saved coins " +
                      $"and counters go with [{Keys(committedKeys)}]: the game stopped between saving the garage and saving them.";
        if (committed is null)
        {
            return result with { Warning = file + " No saved garage goes with them, so the file is kept as it is." };
        }
        return new GarageLoadResult(committed, GarageLoadSource.Uncommitted, null, null, null,
            file + $" Went back to the garage that goes with them ({committed.savedCarProfiles.Count} cars).");
    }

    private static bool HoldsExactly(SavedClass garage, IReadOnlyCollection<int> keys) =>
        garage.savedCarProfiles.Count == keys.Count && keys.All(garage.savedCarProfiles.ContainsKey);

    private static string Keys(IEnumerable<int> keys) =>
        string.Join(",", keys.Select(k => k.ToString(CultureInfo.InvariantCulture)));

    private GarageLoadResult LoadLatest()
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
            switch (TryReadFile(BackupPath, out SavedClass? restored, out string? restoredReason))
            {
                case ReadOutcome.Read:
                    return new GarageLoadResult(restored!, GarageLoadSource.Backup,
                        "The saved garage was missing: the last backup was loaded instead.",
                        missing + $" Loaded the backup {BackupPath} ({restored!.savedCarProfiles.Count} cars).", null);
                case ReadOutcome.CouldNotOpen:
                    return Unavailable(missing + $" Its backup {BackupPath} could not be opened: {restoredReason}.", null);
                default:
                    return new GarageLoadResult(new SavedClass(), GarageLoadSource.Nothing,
                        "The saved garage was missing and its backup could not be read: starting with an empty garage.",
                        missing + $" The backup {BackupPath} could not be read either: {restoredReason}. The garage starts empty.", null);
            }
        }

        ReadOutcome outcome = TryReadFile(FilePath, out SavedClass? garage, out string? reason);
        if (outcome == ReadOutcome.Read)
        {
            return new GarageLoadResult(garage!, GarageLoadSource.File, null, null, null);
        }
        if (outcome == ReadOutcome.CouldNotOpen)
        {
            return Unavailable($"Garage file {FilePath} could not be opened: {reason}.", null);
        }

        string error = $"Garage file {FilePath} could not be read: {reason}.";
        string? setAside = SetAside(ref error);

        if (!File.Exists(BackupPath))
        {
            return new GarageLoadResult(new SavedClass(), GarageLoadSource.Nothing,
                "The saved garage could not be read and there is no backup: starting with an empty garage.",
                error + " No backup to fall back on; the garage starts empty.", setAside);
        }
        switch (TryReadFile(BackupPath, out SavedClass? backup, out string? backupReason))
        {
            case ReadOutcome.Read:
                return new GarageLoadResult(backup!, GarageLoadSource.Backup,
                    "The saved garage could not be read: the last backup was loaded instead.",
                    error + $" Loaded the backup {BackupPath} ({backup!.savedCarProfiles.Count} cars).", setAside);
            case ReadOutcome.CouldNotOpen:
                // The backup is now the last garage there is; a save would replace it.
                return Unavailable(error + $" Its backup {BackupPath} could not be opened: {backupReason}.", setAside);
            default:
                return new GarageLoadResult(new SavedClass(), GarageLoadSource.Nothing,
                    "The saved garage and its backup could not be read: starting with an empty garage.",
                    error + $" The backup {BackupPath} could not be read either: {backupReason}. The garage starts empty.", setAside);
        }
    }

    private static GarageLoadResult Unavailable(string error, string? setAside) =>
        new(new SavedClass(), GarageLoadSource.Unavailable,
            "The saved garage could not be opened, so it was not loaded. It is left as it is, and nothing is saved over it until it can be read.",
            error + " It was left as it is; nothing is saved over it until it can be read.", setAside);

    private enum ReadOutcome
    {
        Read,
        Damaged,
        CouldNotOpen,
    }

    // The file is first read whole (up to one byte past the size limit) and only then decoded, so a
    // failure of the file system (it cannot be opened, or a read fails) is never taken for damage.
    private ReadOutcome TryReadFile(string path, out SavedClass? garage, out string? reason)
    {
        garage = null;
        MemoryStream bytes;
        try
        {
            using Stream file = _openRead(path);
            bytes = ReadBounded(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = GarageReader.Clause(e.Message);
            return ReadOutcome.CouldNotOpen;
        }
        return GarageReader.TryRead(bytes, out garage, out reason) ? ReadOutcome.Read : ReadOutcome.Damaged;
    }

    private static Stream OpenShared(string path) =>
        new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 64 * 1024, FileOptions.SequentialScan);

    // Everything the file holds, but never more than one byte past what a garage may take: the reader
    // refuses a longer file by its size, and a huge file is not copied into memory.
    private static MemoryStream ReadBounded(Stream file)
    {
        const long limit = GarageReader.MaxFileBytes + 1;
        int capacity = file.CanSeek ? (int)Math.Clamp(file.Length - file.Position, 0, limit) : 0;
        var buffer = new MemoryStream(capacity);
        byte[] chunk = new byte[81920];
        while (buffer.Length < limit)
        {
            int read = file.Read(chunk, 0, (int)Math.Min(chunk.Length, limit - buffer.Length));
            if (read == 0)
            {
                break;
            }
            buffer.Write(chunk, 0, read);
        }
        buffer.Position = 0;
        return buffer;
    }

    // Renames the unreadable file out of the way so that nothing overwrites it; returns the new path.
    private string? SetAside(ref string error)
    {
        string? target = AtomicFile.SetAside(FilePath, _utcNow(), out string? failure);
        error += target is null
            ? $" It could not be set aside ({GarageReader.Clause(failure!)})."
            : $" Set aside as {target}.";
        return target;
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

    /// <summary>
    /// The garage file (or, when it is missing or damaged, its backup) exists but could not be opened or
    /// read. It was left untouched and nothing was loaded: the caller keeps its garage and must not save
    /// over the file until a later load succeeds.
    /// </summary>
    Unavailable,

    /// <summary>
    /// The garage file was one step ahead of the coins and counters saved with it (the game stopped between the
    /// two saves); the garage that goes with them (its backup, or the empty garage) was read instead.
    /// </summary>
    Uncommitted,
}

/// <summary>
/// The outcome of <see cref="GarageFile.Load"/>. <see cref="Garage"/> is always a complete garage
/// (empty when nothing could be read; not to be used when the source is
/// <see cref="GarageLoadSource.Unavailable"/>). <see cref="Notice"/> is one line for the start panel and
/// <see cref="Error"/> the text to log as an error; both are null when the file read cleanly or
/// there was no file.
/// </summary>
public sealed record GarageLoadResult(
    SavedClass Garage,
    GarageLoadSource Source,
    string? Notice,
    string? Error,
    string? SetAsidePath,
    string? Warning = null)
{
    public bool FromBackup => Source == GarageLoadSource.Backup;

    /// <summary>A garage file or its backup existed (whether or not it could be read).</summary>
    public bool FileFound => Source != GarageLoadSource.NoFile;

    /// <summary>What was read is a garage to use: the file's or the backup's.</summary>
    public bool Loaded => Source is GarageLoadSource.File or GarageLoadSource.Backup or GarageLoadSource.Uncommitted;
}
