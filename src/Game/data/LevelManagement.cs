using Kerbside.Engine;

/// <summary>
/// The level table component, on the game manager's scene object: reads the comma-separated level table
/// into level and car records on its first frame and serves them by level number. The records are shared
/// by reference with the garage and the screens until the table is read again.
/// </summary>
/// <remarks>
/// A table that cannot be used is not thrown about: the error goes to the log and stays in
/// <see cref="ReadError"/> (one line: file, line, column, cause) for the start panel; the records keep
/// whatever the reading rules leave (see <see cref="LevelTable"/>).
/// </remarks>
public sealed class LevelManagement : Component
{
    /// <summary>The shipped table's file name, in the shipped assets (<see cref="AssetFolder"/>).</summary>
    public const string ShippedTableFileName = "levels.csv";

    /// <summary>The text asset holding the table (designer-set).</summary>
    public TextAsset? csvAsset;

    /// <summary>
    /// Where to load <see cref="csvAsset"/> from when the scene sets no asset; loaded on the first read.
    /// Scene builders normally give <see cref="ShippedTablePath"/>.
    /// </summary>
    public string? csvAssetPath;

    private List<LevelData> m_LevelDataList = new();
    private List<CarProfile> m_CarProfileList = new();
    private Dictionary<int, LevelData> m_LevelDataDictionary = new();

    /// <summary>The shipped table: "levels.csv" in the shipped assets.</summary>
    public static string ShippedTablePath => AssetFolder.File(ShippedTableFileName);

    /// <summary>One line saying why the last read failed, or null after a read that succeeded.</summary>
    public string? ReadError { get; private set; }

    /// <summary>The located error of the last read when the table's content was at fault, else null.</summary>
    public LevelTableError? TableError { get; private set; }

    /// <summary>The last read produced a table that can be played (levels 1 to 5, no error).</summary>
    public bool IsPlayable => ReadError is null && m_LevelDataList.Count > 0;

    protected override void Awake()
    {
        m_LevelDataList = new List<LevelData>();
        m_CarProfileList = new List<CarProfile>();
        m_LevelDataDictionary = new Dictionary<int, LevelData>();
    }

    protected override void Start() => ReadCSVData();

    /// <summary>Reads the table again into new records and a new index; the day's re-read.</summary>
    public void ReadCSVAgain()
    {
        m_LevelDataList = new List<LevelData>();
        m_CarProfileList = new List<CarProfile>();
        m_LevelDataDictionary = new Dictionary<int, LevelData>();
        bool completed = ReadCSVData();
        if (completed)
        {
            Engine.Log.Warning("READ CSV AGAIN !!!!!!");
        }
    }

    /// <summary>
    /// The level record for <paramref name="t_LevelNumber"/>, after setting its car's garage key to 0 (the
    /// car is on offer again). Null, with an error in the log, when the table has no such level.
    /// </summary>
    public LevelData? GetLevelData(int t_LevelNumber)
    {
        if (!m_LevelDataDictionary.TryGetValue(t_LevelNumber, out LevelData? level))
        {
            string why = ReadError is null ? "" : $" ({ReadError})";
            Engine.Log.Error($"Level {t_LevelNumber} is not in the level table{why}");
            return null;
        }
        level.carProfile.levelNumber = 0;
        return level;
    }

    /// <summary>The level records in file order, or null when there are none.</summary>
    public List<LevelData>? GetAllLevelData() => m_LevelDataList.Count == 0 ? null : m_LevelDataList;

    /// <summary>The car records in file order (the levels' own car objects), or null when there are none.</summary>
    public List<CarProfile>? GetAllCarProfiles() => m_CarProfileList.Count == 0 ? null : m_CarProfileList;

    // Reads the asset into the current lists and builds the index. Returns false when the read stopped
    // early (a short line, a bad cell, a level number met twice, or no asset at all).
    private bool ReadCSVData()
    {
        ReadError = null;
        TableError = null;

        TextAsset? asset = csvAsset ?? LoadAsset();
        if (asset is null)
        {
            return false;
        }

        LevelTable table = LevelTableReader.Read(asset);
        m_LevelDataList.AddRange(table.Levels);
        m_CarProfileList.AddRange(table.Cars);

        if (table.AllLinesRead)
        {
            foreach (LevelData level in table.Levels)
            {
                Engine.Log.Info(LevelTableReader.FormatLogLine(level));
            }
        }
        foreach (KeyValuePair<int, LevelData> entry in table.Index)
        {
            m_LevelDataDictionary.Add(entry.Key, entry.Value);
        }

        if (table.Error is { } error)
        {
            TableError = error;
            ReadError = error.Message;
            Engine.Log.Error($"Level table unusable: {error.Message}");
        }
        return table.Error is null || table.Error.Kind == LevelTableErrorKind.MissingLevel;
    }

    private TextAsset? LoadAsset()
    {
        if (csvAssetPath is null)
        {
            ReadError = "No level table was given to the level table component";
            Engine.Log.Error(ReadError);
            return null;
        }
        try
        {
            csvAsset = TextAsset.FromFile(csvAssetPath);
            return csvAsset;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            ReadError = $"{Path.GetFileName(csvAssetPath)}: the level table could not be read from {csvAssetPath}: {e.Message}";
            Engine.Log.Error(ReadError);
            return null;
        }
    }
}
