using System.Globalization;
using Kerbside.Engine;

/// <summary>
/// The game manager: the scene singleton that outlives scene loads and holds what the whole game shares:
/// the level state (it is the only <see cref="BaseCarDealerManager"/>), the running level number and the
/// day number, the one-time starting money, access to the level table, and the saved garage kept in
/// "cdData.dat" of the data folder.
/// </summary>
/// <remarks>
/// Start-up: on creation it claims the singleton (a duplicate destroys its own object), announces
/// <see cref="GameState.NONE"/> (a duplicate too) and finds its <see cref="LevelManagement"/> and
/// <see cref="Inventory"/>. On its first frame it starts from an empty garage and runs <see cref="Init"/>.
/// <para>A garage file that cannot be read never stops the game. A damaged one is set aside and the backup
/// (or an empty garage) is used. One that cannot be opened at all (held open by another program, no
/// permission) is left as it is: the garage in memory is kept, and saving waits until a read succeeds
/// (<see cref="GarageSavingHeld"/>), because the file may hold cars the memory does not. Either way the
/// reason is logged as an error and <see cref="StartupNotice"/> says what happened in one line for the
/// start panel.</para>
/// </remarks>
public sealed class GameManagerGM : BaseCarDealerManager
{
    public const string GAME_LEVEL_PREFERENCE_NEW = "Game_Level_NEW";
    public const string IS_INIT_MONEY_GIVEN = "init_money_given";
    public const string GAME_DAY = "game_day";

    /// <summary>
    /// The cars (garage keys, comma-separated) that the saved coins and counters go with, written beside them after
    /// every garage save, so a start after a stop between the two saves can tell which garage is the saved one.
    /// </summary>
    public const string GarageKeysPreference = "Garage_Keys";

    /// <summary>The garage file's name in the data folder, without its extension.</summary>
    public const string cdData = "cdData";

    /// <summary>The level table component on the same scene object.</summary>
    public LevelManagement? m_LevelManagement;

    /// <summary>The marker component on the same scene object.</summary>
    public Inventory? m_Inventory;

    /// <summary>The saved garage in memory.</summary>
    public SavedClass m_SavedClass = new();

    /// <summary>Running level number: 1 for the first customer ever, one more for each customer dealt with.</summary>
    public int levelNumber;

    /// <summary>1 once the starting money was granted, else 0.</summary>
    public int isMoneyGiven;

    /// <summary>The starting money in coins (designer-set).</summary>
    public int initialMoney;

    /// <summary>The day number shown to the player.</summary>
    public int dayCount;

    private GarageFile? m_GarageFile;

    // The last save failed, so the garage in memory holds changes its file lacks.
    private bool m_SaveFailed;

    // Whether what the garage file holds has been taken in (read, or found absent or damaged) since the
    // garage was started. Until then the file may hold cars the memory lacks, so it is never saved over.
    private bool m_FileTakenIn;

    // Changes made while the file was not taken in (null: removed), replayed over the file's garage
    // once it reads, and whether a save was asked for meanwhile.
    private readonly OrderedDictionary<int, CarProfile?> m_HeldChanges = new();
    private bool m_SaveWaiting;

    // The notice shown because the file could not be opened; it goes once the file reads.
    private string? m_UnavailableNotice;

    /// <summary>The scene singleton of the running engine, or null before it exists.</summary>
    public static GameManagerGM? Instance => Singleton<GameManagerGM>.Current;

    /// <summary>
    /// One line for the start panel when the garage could not be loaded as saved (what was loaded instead),
    /// else null.
    /// </summary>
    public string? StartupNotice { get; private set; }

    /// <summary>What the last <see cref="LoadData"/> found, or null before the first.</summary>
    public GarageLoadResult? LastLoad { get; private set; }

    /// <summary>
    /// True while saving is held back: the garage file has not been read yet (before the first frame), or
    /// it exists but could not be opened. The garage in memory then lacks what the file may hold, so no
    /// save may replace the file; saves wait and are made once a read succeeds.
    /// </summary>
    public bool GarageSavingHeld => !m_FileTakenIn;

    /// <summary>The garage file's full path: the data folder followed by "/cdData.dat".</summary>
    public string GaragePath => Garage.FilePath;

    /// <summary>The garage file store; replaceable before the first frame (a file system seam for tests).</summary>
    internal GarageFile Garage
    {
        get => m_GarageFile ??= new GarageFile(Engine.DataFolder);
        set => m_GarageFile = value;
    }

    protected override void Awake()
    {
        base.Awake();
        if (Engine.Singletons.TryClaim(this))
        {
            SceneSingletons.SurviveSceneLoads(this);
        }
        else
        {
            GameObject.Destroy();
        }
        ChangeGameState(GameState.NONE);
        m_LevelManagement = GetComponent<LevelManagement>();
        m_Inventory = GetComponent<Inventory>();
    }

    protected override void Start()
    {
        m_SavedClass = new SavedClass();
        m_FileTakenIn = false;
        m_HeldChanges.Clear();
        m_SaveWaiting = false;
        Init();
    }

    /// <summary>Start-up: the data folder in the log, the garage, the counters and the starting money.</summary>
    public void Init()
    {
        Engine.Log.Warning(Engine.DataFolder);
        LoadData();
        if (LastLoad is { Source: GarageLoadSource.NoFile } && !Engine.Preferences.HasKey(GarageKeysPreference))
        {
            // A new installation: its coins go with the empty garage, until the first save says otherwise.
            Engine.Preferences.SetString(GarageKeysPreference, "");
        }

        IPreferenceStore prefs = Engine.Preferences;
        levelNumber = prefs.GetInt(GAME_LEVEL_PREFERENCE_NEW, 1);
        isMoneyGiven = prefs.GetInt(IS_INIT_MONEY_GIVEN, 0);
        dayCount = prefs.GetInt(GAME_DAY, 1);

        // Once per installation: the balance is written before the flag.
        if (isMoneyGiven == 0)
        {
            isMoneyGiven = 1;
            BasicCoinTracker.CoinStoreOf(Engine).ChangeBy(CurrencyType.COIN, initialMoney);
            prefs.SetInt(IS_INIT_MONEY_GIVEN, 1);
        }
    }

    /// <summary>Reads the level table again (fresh records), then advances the day and stores it.</summary>
    public void ReadCSVAgain()
    {
        if (m_LevelManagement is null)
        {
            Engine.Log.Error("The game manager has no level table component; the level table was not read again");
        }
        else
        {
            m_LevelManagement.ReadCSVAgain();
        }
        dayCount++;
        Engine.Preferences.SetInt(GAME_DAY, dayCount);
    }

    public List<LevelData>? GetAllLevelData() => m_LevelManagement?.GetAllLevelData();

    public LevelData? GetLevelData(int t_LevelNumber) => m_LevelManagement?.GetLevelData(t_LevelNumber);

    public List<CarProfile>? GetAllCarProfile() => m_LevelManagement?.GetAllCarProfiles();

    /// <summary>
    /// Writes the whole garage to its file (atomically, keeping the previous file as the backup). While
    /// the file has not been taken in (<see cref="GarageSavingHeld"/>), it is first read again: if it reads,
    /// its garage and the changes made meanwhile are combined and saved; if it still cannot be opened,
    /// nothing is written and the save waits.
    /// </summary>
    public void SaveData()
    {
        if (m_FileTakenIn)
        {
            WriteGarage();
            return;
        }
        // The waiting save is made by the take-in as soon as the file reads.
        m_SaveWaiting = true;
        TryTakeInHeldFile();
    }

    private void WriteGarage()
    {
        m_SaveFailed = false;
        m_SaveWaiting = false;
        if (!Garage.TrySave(m_SavedClass, out string? error))
        {
            m_SaveFailed = true;
            Engine.Log.Error(error);
            return;
        }
        Engine.Preferences.SetString(GarageKeysPreference, string.Join(",", m_SavedClass.savedCarProfiles.Keys.Select(
            k => k.ToString(CultureInfo.InvariantCulture))));
    }

    // Reads the file that could not be opened before; once it reads, the take-in makes the waiting save.
    private void TryTakeInHeldFile()
    {
        GarageLoadResult result = Garage.Load(CommittedKeys());
        if (result.Source == GarageLoadSource.Unavailable)
        {
            Engine.Log.Error($"The garage was not saved: {Garage.FilePath} still cannot be read, and saving over it could lose the cars it holds");
            return;
        }
        TakeIn(result);
    }

    /// <summary>
    /// Reads the garage file, if there is one, and makes it the garage in memory (a new object: profiles
    /// taken out before are no longer the saved ones). A damaged file leaves the garage as it was, unless
    /// its backup could be read; a file that cannot be opened leaves it as it was and is not saved over
    /// until it reads. After a save that failed, the file is older than the garage in memory (a car sold
    /// since would come back, a car bought since would go), so memory is kept until a save succeeds.
    /// </summary>
    public void LoadData()
    {
        if (m_SaveFailed)
        {
            Engine.Log.Error("The garage was not read back: its last save failed, so the garage in memory is newer than the file");
            Engine.Log.Info(m_SavedClass.savedCarProfiles.Count.ToString(CultureInfo.InvariantCulture) + " FROPM SAVED DATA");
            return;
        }
        TakeIn(Garage.Load(CommittedKeys()));
        Engine.Log.Info(m_SavedClass.savedCarProfiles.Count.ToString(CultureInfo.InvariantCulture) + " FROPM SAVED DATA");
    }

    // The garage keys saved with the coins and counters; null before any garage save was recorded, or when the
    // entry is not a list of keys (then the file is trusted as before).
    private List<int>? CommittedKeys()
    {
        IPreferenceStore prefs = Engine.Preferences;
        if (!prefs.HasKey(GarageKeysPreference))
        {
            return null;
        }
        string text = prefs.GetString(GarageKeysPreference, "");
        var keys = new List<int>();
        foreach (string part in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int key))
            {
                Engine.Log.Warning($"The saved garage keys '{text}' are not a list of numbers; the garage file is read as it is");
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
            Engine.Log.Error(result.Error);
        }
        if (result.Warning is not null)
        {
            Engine.Log.Warning(result.Warning);
        }

        if (result.Source == GarageLoadSource.Unavailable)
        {
            // Once the file was taken in, memory is at least as new as the file (everything since was
            // saved, or a failed save is remembered), so only a file never taken in holds saving back.
            StartupNotice = m_UnavailableNotice = result.Notice;
            return;
        }
        if (m_UnavailableNotice is not null && ReferenceEquals(StartupNotice, m_UnavailableNotice))
        {
            StartupNotice = null;
        }
        m_UnavailableNotice = null;

        bool wasHeld = !m_FileTakenIn;
        if (result.Loaded)
        {
            m_SavedClass = result.Garage;
            KeepKeysAuthoritative(m_SavedClass);
        }
        if (wasHeld)
        {
            // Changes made while the file could not be read go over what it holds: a car bought meanwhile
            // is kept, and a car sold meanwhile stays sold.
            foreach (KeyValuePair<int, CarProfile?> change in m_HeldChanges)
            {
                if (change.Value is null)
                {
                    m_SavedClass.savedCarProfiles.Remove(change.Key);
                }
                else
                {
                    m_SavedClass.savedCarProfiles[change.Key] = change.Value;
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
            // The file that ran ahead goes to the backup at once, and the live file is the garage the coins go with:
            // otherwise the next purchase's save would keep the stale file as its backup, and a stop right after it
            // would find neither file going with the coins.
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
                Engine.Log.Warning($"The car filed under garage key {entry.Key} said level {car.levelNumber}; it keeps key {entry.Key}");
                car.levelNumber = entry.Key;
            }
        }
    }

    /// <summary>The saved profile under <paramref name="t_ID"/>, or a new empty profile (not added) when there is none.</summary>
    public CarProfile GetASingleCarProfileWithID(int t_ID) =>
        m_SavedClass.savedCarProfiles.TryGetValue(t_ID, out CarProfile? car) ? car : new CarProfile();

    /// <summary>A new list of every saved profile, in the garage's order.</summary>
    public List<CarProfile> GetAllSavedCarasAList()
    {
        var list = new List<CarProfile>(m_SavedClass.savedCarProfiles.Count);
        foreach (KeyValuePair<int, CarProfile> entry in m_SavedClass.savedCarProfiles)
        {
            list.Add(entry.Value);
            Engine.Log.Error(entry.Value.levelNumber.ToString(CultureInfo.InvariantCulture) + " LEVEL NUMBER SAVED AS CAR PROFILE");
            Engine.Log.Error(entry.Key.ToString(CultureInfo.InvariantCulture) + " Key saved here");
        }
        return list;
    }

    /// <summary>
    /// Stores the profile under <paramref name="levelNumber"/> (its garage key, which the profile takes
    /// too), replacing a profile already there in its place. Only memory changes; the file follows at the
    /// next <see cref="SaveData"/>.
    /// </summary>
    public void AddCarToSave(CarProfile t_CarProfile, int levelNumber)
    {
        if (t_CarProfile is null)
        {
            Engine.Log.Error($"No car profile to save under key {levelNumber}");
            return;
        }
        t_CarProfile.levelNumber = levelNumber;
        if (!m_FileTakenIn)
        {
            m_HeldChanges[levelNumber] = t_CarProfile;
        }
        OrderedDictionary<int, CarProfile> cars = m_SavedClass.savedCarProfiles;
        string key = levelNumber.ToString(CultureInfo.InvariantCulture);
        if (cars.ContainsKey(levelNumber))
        {
            cars[levelNumber] = t_CarProfile;
            Engine.Log.Error("Modified car profile KEY -- " + key);
            Engine.Log.Error("Modile Car profile Level Number " + cars[levelNumber].levelNumber.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            cars.Add(levelNumber, t_CarProfile);
            Engine.Log.Error("Added car profile KEY -- " + key);
        }
    }

    /// <summary>Removes the entry under <paramref name="levelNumber"/>, if any; the profile is not used.</summary>
    public void RemoveCarFromSaved(CarProfile? t_CarProfile, int levelNumber)
    {
        if (!m_FileTakenIn)
        {
            m_HeldChanges[levelNumber] = null;
        }
        m_SavedClass.savedCarProfiles.Remove(levelNumber);
    }

    public void IncreaseNewGameLevel()
    {
        levelNumber++;
        Engine.Preferences.SetInt(GAME_LEVEL_PREFERENCE_NEW, levelNumber);
    }

    public void ResetLevel()
    {
        levelNumber = 0;
        Engine.Preferences.DeleteKey(GAME_LEVEL_PREFERENCE_NEW);
    }

    public void ResetDay()
    {
        dayCount = 0;
        Engine.Preferences.DeleteKey(GAME_DAY);
    }
}
