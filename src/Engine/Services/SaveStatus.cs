using System.Globalization;

namespace Kerbside.Engine;

/// <summary>
/// A file saved beside the preferences whose entries describe it (the garage, whose keys the saved coins go with):
/// the engine writes it before the preferences, and holds the preferences back while it cannot be written, so that
/// what is on disk always belongs together.
/// </summary>
public interface ISavedBesidePreferences
{
    /// <summary>Whether everything it holds is on disk.</summary>
    bool IsSaved { get; }

    /// <summary>Writes what is not on disk yet; answers whether it now is. Reports to <see cref="SaveStatus"/> itself.</summary>
    bool TrySave();

    /// <summary>The preferences, with the entries that describe this file, have just reached the disk: until then
    /// the saved entries still describe the file as it was before its last saves.</summary>
    void PreferencesSaved();
}

/// <summary>
/// Whether the player's progress reaches the disk, and if not, why, in one line for the screens. Every save reports
/// here: a save that fails (a full disk, a folder that cannot be written) makes <see cref="Problem"/> say so until a
/// save of the same file succeeds. The engine saves the files beside the preferences first and the preferences after
/// them, at the end of every frame in which something changed, and while saving fails it tries again about once a
/// second and at once whenever a save point managed to write something (see <see cref="EngineCore.SavePreferences"/>).
/// </summary>
public sealed class SaveStatus
{
    /// <summary>What the data folder's write check reports under.</summary>
    public const string DataFolderSubject = "data folder";

    /// <summary>What the preference store reports under.</summary>
    public const string PreferencesSubject = "preferences";

    private readonly List<ISavedBesidePreferences> _files = [];
    private readonly List<(string Subject, string Reason)> _failing = [];

    /// <summary>The files saved before the preferences, in the order they are saved.</summary>
    public IReadOnlyList<ISavedBesidePreferences> Files => _files;

    /// <summary>Why progress is not being saved, in one line for the player; null while every save succeeds.</summary>
    public string? Problem { get; private set; }

    public bool IsFailing => Problem is not null;

    /// <summary>Grows at every change of <see cref="Problem"/> (screens compare it instead of the text).</summary>
    public int Version { get; private set; }

    /// <summary>Set when a save succeeded while saving was failing: the engine retries the rest at once.</summary>
    internal bool SavedSinceLastRetry { get; set; }

    /// <summary>Saves <paramref name="file"/> before the preferences from now on (once, however often it is added).</summary>
    public void Add(ISavedBesidePreferences file)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (!_files.Contains(file)) _files.Add(file);
    }

    public void Remove(ISavedBesidePreferences file) => _files.Remove(file);

    /// <summary>Whether every file saved beside the preferences is on disk.</summary>
    public bool FilesSaved
    {
        get
        {
            foreach (var file in _files)
                if (!file.IsSaved) return false;
            return true;
        }
    }

    /// <summary>A save of <paramref name="subject"/> succeeded: it is no longer failing, and the folder can be written.</summary>
    public void Saved(string subject)
    {
        ArgumentException.ThrowIfNullOrEmpty(subject);
        if (_failing.Count == 0) return;
        // A save point that wrote something while others fail: the disk has room again, so the rest is tried at once.
        SavedSinceLastRetry = true;
        if (_failing.RemoveAll(f => f.Subject == subject || f.Subject == DataFolderSubject) > 0) Update();
    }

    /// <summary>A save of <paramref name="subject"/> failed for <paramref name="reason"/> (a short clause, see <see cref="Reason"/>).</summary>
    public void Failed(string subject, string reason)
    {
        ArgumentException.ThrowIfNullOrEmpty(subject);
        ArgumentException.ThrowIfNullOrEmpty(reason);
        int at = _failing.FindIndex(f => f.Subject == subject);
        if (at >= 0)
        {
            if (_failing[at].Reason == reason) return;
            _failing[at] = (subject, reason);
        }
        else
        {
            _failing.Add((subject, reason));
        }
        Update();
    }

    /// <summary>Checks that <paramref name="folder"/> takes a save (<see cref="AtomicFile.CheckFolder"/>), so a folder
    /// that cannot be written shows the notice from the start rather than at the first save.</summary>
    public bool CheckFolder(string folder, AtomicFileSteps? steps = null)
    {
        if (AtomicFile.CheckFolder(folder, steps) is { } failure)
        {
            Failed(DataFolderSubject, Reason(failure));
            return false;
        }
        Saved(DataFolderSubject);
        return true;
    }

    /// <summary>
    /// Why a save failed, as a short clause for the player: "the disk is full", "the data folder cannot be written",
    /// or the system's own message.
    /// </summary>
    public static string Reason(Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        const int NoSpace = 28, ReadOnlyFileSystem = 30;
        const int WindowsDiskFull = unchecked((int)0x80070070), WindowsHandleDiskFull = unchecked((int)0x80070027);
        return e switch
        {
            IOException { HResult: NoSpace or WindowsDiskFull or WindowsHandleDiskFull } => "the disk is full",
            IOException io when io.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase) => "the disk is full",
            IOException { HResult: ReadOnlyFileSystem } => "the data folder cannot be written",
            UnauthorizedAccessException => "the data folder cannot be written",
            _ => e.Message.TrimEnd('.'),
        };
    }

    private void Update()
    {
        string? problem = _failing.Count == 0
            ? null
            : string.Create(CultureInfo.InvariantCulture,
                $"Progress is not being saved: {_failing[0].Reason}. The game goes on and saves as soon as it can.");
        if (problem == Problem) return;
        Problem = problem;
        Version++;
    }
}
