using System.Globalization;
using Kerbside.Engine;

/// <summary>
/// The garage of one game run: the cars in memory, and what they have to do with the file on disk.
/// </summary>
/// <remarks>
/// <para>A garage file that cannot be opened at all (held open by another program, no permission) is left as it is:
/// the garage in memory is kept, and saving waits until a read succeeds (<see cref="SavingHeld"/>), because the file may
/// hold cars the memory does not. The changes made meanwhile are held and replayed over the file's cars once it reads.
/// A damaged file is set aside by <see cref="GarageFile"/> and the backup (or an empty garage) is used. Either way the
/// reason is logged as an error and <see cref="StartupNotice"/> says what happened in one line for the start panel.</para>
/// <para>"Garage_Keys" in the preferences names the cars of the file on disk; it is written only after a save that
/// reached the disk, so the coins and counters saved beside it always go with a garage that exists. Until the
/// preferences follow, the saved coins go with the garage before the save, which is then the backup; so a save moves
/// the live file to the backup only while the live file is the garage the saved preferences name, and otherwise
/// replaces the live file and leaves that backup where it is (a second save before the preferences follow, or the
/// start after a stop between the two saves).</para>
/// <para>The file is read at start and, while it could not be read, at every save and load; otherwise the garage in
/// memory is the garage (the file holds the same cars, or older ones after a save that failed) and it is not read
/// again.</para>
/// </remarks>
public sealed class GarageSession : ISavedBesidePreferences
{
    /// <summary>
    /// The cars (garage keys, comma-separated) that the saved coins and counters go with, written beside them after
    /// every garage save, so a start after a stop between the two saves can tell which garage is the saved one.
    /// </summary>
    public const string GarageKeysPreference = "Garage_Keys";

    /// <summary>What the garage's saves report under in the engine's <see cref="SaveStatus"/>.</summary>
    public const string SaveSubject = "garage";

    private readonly IPreferenceStore m_Prefs;
    private readonly Log m_Log;
    private readonly SaveStatus? m_Status;

    // True while the engine retries a waiting save on its own (not a save point of the game): a file that still
    // cannot be read is then not logged again.
    private bool m_Retrying;
    private GarageFile m_File;

    // Whether what the garage file holds has been taken in (read, or found absent or damaged) since the
    // garage was started. Until then the file may hold cars the memory lacks, so it is never saved over.
    private bool m_FileTakenIn;

    // Changes made while the file was not taken in (null: removed), replayed over the file's garage
    // once it reads, and whether a save was asked for meanwhile.
    private readonly OrderedDictionary<int, CarProfile?> m_HeldChanges = new();
    private bool m_SaveWaiting;

    // The notice shown because the file could not be opened; it goes once the file reads.
    private string? m_UnavailableNotice;

    // The cars of the live garage file (unknown: there is none this run read or wrote, or it is one that ran ahead of
    // the preferences), the keys this session last put in the preference store, and the keys the preferences on disk
    // hold (unknown: they hold none, and the file is read as it is). The sets are refilled, never made anew, so the
    // saves of a large garage cost no more than the file itself.
    private readonly KeySet m_FileKeys = new();
    private readonly KeySet m_StoreKeys = new();
    private readonly KeySet m_SavedKeys = new();
    private bool m_StoreKeysChanged;

    /// <param name="status">Where the saves report; when given, the engine saves the garage before the preferences
    /// and holds the preferences back while the garage cannot be written.</param>
    public GarageSession(GarageFile file, IPreferenceStore prefs, Log log, SaveStatus? status = null)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(log);
        m_File = file;
        m_Prefs = prefs;
        m_Log = log;
        m_Status = status;
        // Only this session writes the keys, so until it does the store holds the keys saved on disk.
        if (CommittedKeys(warn: false) is { } saved)
        {
            m_StoreKeys.Fill(saved);
            m_SavedKeys.Fill(saved);
        }
        status?.Add(this);
    }

    /// <summary>The garage file; replaceable before <see cref="Start"/> (a file system seam for tests).</summary>
    public GarageFile File
    {
        get => m_File;
        set => m_File = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The garage in memory.</summary>
    public SavedClass Garage { get; private set; } = new();

    /// <summary>
    /// One line for the start panel when the garage could not be loaded as saved (what was loaded instead), else null.
    /// </summary>
    public string? StartupNotice { get; private set; }

    /// <summary>What the last read of the file found, or null before the first.</summary>
    public GarageLoadResult? LastLoad { get; private set; }

    /// <summary>
    /// True while saving is held back: the garage file has not been read yet, or it exists but could not be opened.
    /// The garage in memory then lacks what the file may hold, so no save may replace the file.
    /// </summary>
    public bool SavingHeld => !m_FileTakenIn;

    /// <summary>The last save could not be written: the file on disk is older than the garage in memory.</summary>
    public bool SaveFailed { get; private set; }

    /// <summary>Why the last save could not be written, while it could not; else null.</summary>
    public string? SaveError { get; private set; }

    /// <summary>The cars are those of the file on disk (nothing is waiting to be written).</summary>
    public bool OnDisk => m_FileTakenIn && !SaveFailed && !m_SaveWaiting;

    /// <summary>Nothing of the garage is waiting to be written: it is on disk, or a file that cannot be read is waiting
    /// with no change made since.</summary>
    public bool IsSaved => m_FileTakenIn ? OnDisk : !m_SaveWaiting;

    void ISavedBesidePreferences.PreferencesSaved()
    {
        if (m_StoreKeysChanged)
        {
            m_SavedKeys.Fill(m_StoreKeys);
            m_StoreKeysChanged = false;
        }
    }

    /// <summary>The live garage file holds the cars the preferences on disk name, or they name none: a save may then
    /// move it to the backup.</summary>
    private bool FileGoesWithSavedPreferences => !m_SavedKeys.Known || m_FileKeys.SameAs(m_SavedKeys);

    // Puts the keys of the garage on disk in the preference store.
    private void StoreKeys(OrderedDictionary<int, CarProfile>.KeyCollection keys)
    {
        m_StoreKeys.Fill(keys);
        m_StoreKeysChanged = true;
        m_Prefs.SetString(GarageKeysPreference, string.Join(",", keys.Select(k => k.ToString(CultureInfo.InvariantCulture))));
        if (m_Status is null)
        {
            // Nothing tells this session when the preferences reach the disk; they are taken to follow every save.
            ((ISavedBesidePreferences)this).PreferencesSaved();
        }
    }

    bool ISavedBesidePreferences.TrySave()
    {
        m_Retrying = true;
        try
        {
            return Save();
        }
        finally
        {
            m_Retrying = false;
        }
    }

    /// <summary>Starts from an empty garage and reads the file (a new installation's coins go with the empty garage).</summary>
    public void Start()
    {
        Garage = new SavedClass();
        m_FileTakenIn = false;
        m_HeldChanges.Clear();
        m_SaveWaiting = false;
        SaveFailed = false;
        SaveError = null;
        m_Status?.CheckFolder(File.DataFolder, File.Steps);
        Load();
        if (LastLoad is { Source: GarageLoadSource.NoFile } && !m_Prefs.HasKey(GarageKeysPreference))
        {
            // A new installation: its coins go with the empty garage, until the first save says otherwise.
            StoreKeys(Garage.savedCarProfiles.Keys);
        }
    }

    public bool Contains(int key) => Garage.savedCarProfiles.ContainsKey(key);

    /// <summary>
    /// Writes the whole garage to its file. While the file has not been taken in (<see cref="SavingHeld"/>), it is
    /// first read again: if it reads, its garage and the changes made meanwhile are combined and saved; if it still
    /// cannot be opened, nothing is written and the save waits. Answers whether the file now holds the garage.
    /// </summary>
    public bool Save()
    {
        if (m_FileTakenIn)
        {
            return WriteGarage();
        }
        // The waiting save is made by the take-in as soon as the file reads.
        m_SaveWaiting = true;
        TryTakeInHeldFile();
        return OnDisk;
    }

    private bool WriteGarage()
    {
        m_SaveWaiting = false;
        if (!File.TrySave(Garage, out string? error, out Exception? cause, keepBackup: !FileGoesWithSavedPreferences))
        {
            if (!SaveFailed || error != SaveError)
            {
                m_Log.Error(error);
            }
            SaveFailed = true;
            SaveError = error;
            m_Status?.Failed(SaveSubject, cause is null ? error : SaveStatus.Reason(cause));
            return false;
        }
        m_Status?.Saved(SaveSubject);
        if (SaveFailed)
        {
            m_Log.Info($"Garage file {File.FilePath} saved again");
        }
        SaveFailed = false;
        SaveError = null;
        m_FileKeys.Fill(Garage.savedCarProfiles.Keys);
        StoreKeys(Garage.savedCarProfiles.Keys);
        return true;
    }

    // Reads the file that could not be opened before; once it reads, the take-in makes the waiting save.
    private void TryTakeInHeldFile()
    {
        GarageLoadResult result = File.Load(CommittedKeys());
        if (result.Source == GarageLoadSource.Unavailable)
        {
            if (!m_Retrying)
            {
                m_Log.Error($"The garage was not saved: {File.FilePath} still cannot be read, and saving over it could lose the cars it holds");
            }
            m_Status?.Failed(SaveSubject, "the saved garage cannot be read, so nothing is saved over it");
            return;
        }
        TakeIn(result);
    }

    /// <summary>
    /// Reads the garage file where the garage in memory may lack what it holds: at start, and while the file could not
    /// be read (then its cars and the changes held meanwhile are combined, and a waiting save is made). Once the file
    /// was taken in, the garage in memory is the garage: after a save that succeeded the file holds the same cars, and
    /// after one that failed it holds older ones (a car sold since would come back, a car bought since would go), so
    /// it is not read again and the next save that succeeds writes the garage in memory whole.
    /// </summary>
    public void Load()
    {
        if (!m_FileTakenIn)
        {
            TakeIn(File.Load(CommittedKeys()));
        }
        m_Log.Info(Garage.savedCarProfiles.Count.ToString(CultureInfo.InvariantCulture) + " FROPM SAVED DATA");
    }

    // The garage keys saved with the coins and counters; null before any garage save was recorded, or when the
    // entry is not a list of keys (then the file is trusted as before, with a warning when asked).
    private List<int>? CommittedKeys(bool warn = true)
    {
        if (!m_Prefs.HasKey(GarageKeysPreference))
        {
            return null;
        }
        string text = m_Prefs.GetString(GarageKeysPreference, "");
        var keys = new List<int>();
        foreach (string part in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int key))
            {
                if (!warn)
                {
                    return null;
                }
                m_Log.Warning($"The saved garage keys '{text}' are not a list of numbers; the garage file is read as it is");
                return null;
            }
            keys.Add(key);
        }
        return keys;
    }

    private void TakeIn(GarageLoadResult result)
    {
        LastLoad = result;
        if (result.Error is not null)
        {
            m_Log.Error(result.Error);
        }
        if (result.Warning is not null)
        {
            m_Log.Warning(result.Warning);
        }

        if (result.Source == GarageLoadSource.Unavailable)
        {
            // Once the file was taken in, memory is at least as new as the file (everything since was saved, or a
            // failed save is remembered), so only a file never taken in holds saving back.
            StartupNotice = m_UnavailableNotice = result.Notice;
            return;
        }
        if (m_UnavailableNotice is not null && ReferenceEquals(StartupNotice, m_UnavailableNotice))
        {
            StartupNotice = null;
        }
        m_UnavailableNotice = null;

        // Only a live file read as it is may go with the saved preferences; one that ran ahead of them, or one that is
        // missing or damaged, never does, and the backup that was read instead stays at the next save.
        if (result.Source == GarageLoadSource.File)
        {
            m_FileKeys.Fill(result.Garage.savedCarProfiles.Keys);
        }
        else
        {
            m_FileKeys.Forget();
        }
        bool wasHeld = !m_FileTakenIn;
        if (result.Loaded)
        {
            Garage = result.Garage;
            KeepKeysAuthoritative(Garage);
        }
        if (wasHeld)
        {
            // Changes made while the file could not be read go over what it holds: a car bought meanwhile
            // is kept, and a car sold meanwhile stays sold.
            foreach (KeyValuePair<int, CarProfile?> change in m_HeldChanges)
            {
                if (change.Value is null)
                {
                    Garage.savedCarProfiles.Remove(change.Key);
                }
                else
                {
                    Garage.savedCarProfiles[change.Key] = change.Value;
                }
            }
            m_HeldChanges.Clear();
            m_FileTakenIn = true;
        }
        if (result.Notice is not null)
        {
            StartupNotice = result.Notice;
        }
        if (result.Source == GarageLoadSource.Uncommitted)
        {
            // The live file becomes the garage the coins go with at once, replacing the file that ran ahead and leaving
            // the backup, which is that garage too, until it is on disk: otherwise the next purchase's save would keep
            // the stale file as its backup, and a stop right after it would find neither file going with the coins.
            WriteGarage();
            return;
        }
        if (wasHeld && m_SaveWaiting)
        {
            WriteGarage();
        }
    }

    // A car's garage key is the one it is filed under; a record whose own level number says otherwise (an older or
    // edited file) takes the key, so a repair saved under the record's number cannot file the car twice and a sale
    // removes the entry that holds it.
    private void KeepKeysAuthoritative(SavedClass garage)
    {
        foreach (KeyValuePair<int, CarProfile> entry in garage.savedCarProfiles)
        {
            if (entry.Value is { } car && car.levelNumber != entry.Key)
            {
                m_Log.Warning($"The car filed under garage key {entry.Key} said level {car.levelNumber}; it keeps key {entry.Key}");
                car.levelNumber = entry.Key;
            }
        }
    }

    /// <summary>
    /// Stores the profile under <paramref name="key"/> (its garage key, which the profile takes too), replacing a
    /// profile already there in its place. Only memory changes; the file follows at the next <see cref="Save"/>.
    /// </summary>
    public void Add(CarProfile car, int key)
    {
        if (car is null)
        {
            m_Log.Error($"No car profile to save under key {key}");
            return;
        }
        car.levelNumber = key;
        if (!m_FileTakenIn)
        {
            m_HeldChanges[key] = car;
        }
        OrderedDictionary<int, CarProfile> cars = Garage.savedCarProfiles;
        string text = key.ToString(CultureInfo.InvariantCulture);
        if (cars.ContainsKey(key))
        {
            cars[key] = car;
            m_Log.Error("Modified car profile KEY -- " + text);
            m_Log.Error("Modile Car profile Level Number " + cars[key].levelNumber.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            cars.Add(key, car);
            m_Log.Error("Added car profile KEY -- " + text);
        }
    }

    /// <summary>Removes the entry under <paramref name="key"/>, if any; only memory changes.</summary>
    public void Remove(int key)
    {
        if (!m_FileTakenIn)
        {
            m_HeldChanges[key] = null;
        }
        Garage.savedCarProfiles.Remove(key);
    }

    /// <summary>A set of garage keys, or none known; refilled in place.</summary>
    private sealed class KeySet
    {
        private readonly HashSet<int> m_Keys = [];

        public bool Known { get; private set; }

        public void Fill(OrderedDictionary<int, CarProfile>.KeyCollection keys)
        {
            m_Keys.Clear();
            foreach (int key in keys)
            {
                m_Keys.Add(key);
            }
            Known = true;
        }

        public void Fill(List<int> keys)
        {
            m_Keys.Clear();
            m_Keys.UnionWith(keys);
            Known = true;
        }

        public void Fill(KeySet other)
        {
            m_Keys.Clear();
            m_Keys.UnionWith(other.m_Keys);
            Known = other.Known;
        }

        public void Forget()
        {
            m_Keys.Clear();
            Known = false;
        }

        public bool SameAs(KeySet other) => Known && other.Known && m_Keys.SetEquals(other.m_Keys);
    }
}
