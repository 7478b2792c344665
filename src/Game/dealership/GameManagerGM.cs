using System.Globalization;
using System.Runtime.CompilerServices;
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
/// <para>The counters, the starting money and the garage are kept by the engine's <see cref="DealLedger"/>, which
/// makes every change to them; the manager's fields and operations read and call it. The garage's own session
/// (<see cref="GarageSession"/>) decides what a file that cannot be read means for saving.</para>
/// </remarks>
public sealed class GameManagerGM : BaseCarDealerManager
{
    public const string GAME_LEVEL_PREFERENCE_NEW = DealLedger.LevelKey;
    public const string IS_INIT_MONEY_GIVEN = DealLedger.MoneyGivenKey;
    public const string GAME_DAY = DealLedger.DayKey;

    /// <inheritdoc cref="GarageSession.GarageKeysPreference"/>
    public const string GarageKeysPreference = GarageSession.GarageKeysPreference;

    /// <summary>The garage file's name in the data folder, without its extension.</summary>
    public const string cdData = "cdData";

    /// <summary>The level table component on the same scene object.</summary>
    public LevelManagement? m_LevelManagement;

    /// <summary>The marker component on the same scene object.</summary>
    public Inventory? m_Inventory;

    /// <summary>The starting money in coins (designer-set).</summary>
    public int initialMoney;

    /// <summary>The scene singleton of the running engine, or null before it exists.</summary>
    public static GameManagerGM? Instance => Singleton<GameManagerGM>.Current;

    /// <summary>The ledger that makes every change to the saved state.</summary>
    public DealLedger Ledger => DealLedger.Of(Engine);

    private GarageSession Session => Ledger.Garage;

    /// <summary>The saved garage in memory.</summary>
    public SavedClass m_SavedClass => Session.Garage;

    /// <summary>Running level number: 1 for the first customer ever, one more for each customer dealt with.</summary>
    public int levelNumber
    {
        get => Ledger.LevelNumber;
        set => Ledger.LevelNumber = value;
    }

    /// <summary>1 once the starting money was granted, else 0.</summary>
    public int isMoneyGiven
    {
        get => Ledger.IsMoneyGiven;
        set => Ledger.IsMoneyGiven = value;
    }

    /// <summary>The day number shown to the player.</summary>
    public int dayCount
    {
        get => Ledger.DayCount;
        set => Ledger.DayCount = value;
    }

    /// <inheritdoc cref="GarageSession.StartupNotice"/>
    public string? StartupNotice => Session.StartupNotice;

    /// <summary>What the last read of the garage file found, or null before the first.</summary>
    public GarageLoadResult? LastLoad => Session.LastLoad;

    /// <inheritdoc cref="GarageSession.SavingHeld"/>
    public bool GarageSavingHeld => Session.SavingHeld;

    /// <summary>The garage file's full path: the data folder followed by "/cdData.dat".</summary>
    public string GaragePath => Garage.FilePath;

    /// <summary>The garage file store; replaceable before the first frame (a file system seam for tests).</summary>
    internal GarageFile Garage
    {
        get => Session.File;
        set => Session.File = value;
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
        // The ledger belongs to the engine: only the live manager starts it.
        if (!ReferenceEquals(Engine.Singletons.Get<GameManagerGM>(), this))
        {
            return;
        }
        Init();
    }

    /// <summary>Start-up: the data folder in the log, the garage, the counters and the starting money.</summary>
    public void Init()
    {
        Engine.Log.Warning(Engine.DataFolder);
        Ledger.Open(initialMoney);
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
        Ledger.AdvanceDay();
    }

    public List<LevelData>? GetAllLevelData() => m_LevelManagement?.GetAllLevelData();

    public LevelData? GetLevelData(int t_LevelNumber) => m_LevelManagement?.GetLevelData(t_LevelNumber);

    public List<CarProfile>? GetAllCarProfile() => m_LevelManagement?.GetAllCarProfiles();

    /// <summary>Writes the whole garage to its file (see <see cref="GarageSession.Save"/>).</summary>
    public void SaveData() => Session.Save();

    /// <summary>Reads the garage file where the garage in memory may lack what it holds (see
    /// <see cref="GarageSession.Load"/>); otherwise the garage in memory is the saved one and is kept.</summary>
    public void LoadData() => Session.Load();

    /// <summary>The saved profile under <paramref name="t_ID"/>, or a new empty profile (not added) when there is none.</summary>
    public CarProfile GetASingleCarProfileWithID(int t_ID) =>
        m_SavedClass.savedCarProfiles.TryGetValue(t_ID, out CarProfile? car) ? car : new CarProfile();

    /// <summary>A new list of every saved profile, in the garage's order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public List<CarProfile> GetAllSavedCarasAList()
    {
        var list = new List<CarProfile>(m_SavedClass.savedCarProfiles.Count);
        foreach (KeyValuePair<int, CarProfile> entry in m_SavedClass.savedCarProfiles)
        {
            list.Add(entry.Value);
            Engine.Log.Error(entry.Value.levelNumber, " LEVEL NUMBER SAVED AS CAR PROFILE");
            Engine.Log.Error(entry.Key, " Key saved here");
        }
        return list;
    }

    /// <summary>
    /// Stores the profile under <paramref name="levelNumber"/> (its garage key, which the profile takes
    /// too), replacing a profile already there in its place. Only memory changes; the file follows at the
    /// next <see cref="SaveData"/>.
    /// </summary>
    public void AddCarToSave(CarProfile t_CarProfile, int levelNumber) => Session.Add(t_CarProfile, levelNumber);

    /// <summary>Removes the entry under <paramref name="levelNumber"/>, if any; the profile is not used.</summary>
    public void RemoveCarFromSaved(CarProfile? t_CarProfile, int levelNumber) => Session.Remove(levelNumber);

    public void IncreaseNewGameLevel() => Ledger.AdvanceLevelNumber();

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
