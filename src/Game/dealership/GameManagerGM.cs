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
/// A garage file that cannot be read never stops the game: the file is set aside, the backup (or an
/// empty garage) is used, the reason is logged as an error and <see cref="StartupNotice"/> says what
/// happened in one line for the start panel.
/// </remarks>
public sealed class GameManagerGM : BaseCarDealerManager
{
    public const string GAME_LEVEL_PREFERENCE_NEW = "Game_Level_NEW";
    public const string IS_INIT_MONEY_GIVEN = "init_money_given";
    public const string GAME_DAY = "game_day";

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

    /// <summary>The scene singleton of the running engine, or null before it exists.</summary>
    public static GameManagerGM? Instance => EngineCore.CurrentOrNull?.Singletons.Get<GameManagerGM>();

    /// <summary>
    /// One line for the start panel when the garage could not be loaded as saved (what was loaded instead),
    /// else null.
    /// </summary>
    public string? StartupNotice { get; private set; }

    /// <summary>What the last <see cref="LoadData"/> found, or null before the first.</summary>
    public GarageLoadResult? LastLoad { get; private set; }

    /// <summary>The garage file's full path: the data folder followed by "/cdData.dat".</summary>
    public string GaragePath => Garage.FilePath;

    private GarageFile Garage => m_GarageFile ??= new GarageFile(Engine.DataFolder);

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
        Init();
    }

    /// <summary>Start-up: the data folder in the log, the garage, the counters and the starting money.</summary>
    public void Init()
    {
        Engine.Log.Warning(Engine.DataFolder);
        LoadData();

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

    /// <summary>Writes the whole garage to its file (atomically, keeping the previous file as the backup).</summary>
    public void SaveData()
    {
        m_SaveFailed = false;
        if (!Garage.TrySave(m_SavedClass, out string? error))
        {
            m_SaveFailed = true;
            Engine.Log.Error(error);
        }
    }

    /// <summary>
    /// Reads the garage file, if there is one, and makes it the garage in memory (a new object: profiles
    /// taken out before are no longer the saved ones). An unreadable file leaves the garage as it was,
    /// unless its backup could be read. After a save that failed, the file is older than the garage in
    /// memory (a car sold since would come back, a car bought since would go), so memory is kept until a
    /// save succeeds.
    /// </summary>
    public void LoadData()
    {
        if (m_SaveFailed)
        {
            Engine.Log.Error("The garage was not read back: its last save failed, so the garage in memory is newer than the file");
            Engine.Log.Info(m_SavedClass.savedCarProfiles.Count.ToString(CultureInfo.InvariantCulture) + " FROPM SAVED DATA");
            return;
        }
        GarageLoadResult result = Garage.Load();
        LastLoad = result;
        if (result.Source is GarageLoadSource.File or GarageLoadSource.Backup)
        {
            m_SavedClass = result.Garage;
        }
        if (result.Error is not null)
        {
            Engine.Log.Error(result.Error);
        }
        if (result.Notice is not null)
        {
            StartupNotice = result.Notice;
        }
        Engine.Log.Info(m_SavedClass.savedCarProfiles.Count.ToString(CultureInfo.InvariantCulture) + " FROPM SAVED DATA");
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
    public void RemoveCarFromSaved(CarProfile? t_CarProfile, int levelNumber) =>
        m_SavedClass.savedCarProfiles.Remove(levelNumber);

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
