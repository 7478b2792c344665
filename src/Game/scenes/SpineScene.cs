using Kerbside.Engine;

/// <summary>
/// Builds the game's spine as a scene does: the build switches, the game manager's object (level
/// table, inventory marker, game manager), the level manager and a coin counter. Game scenes call
/// <see cref="Build"/> first; tests build it alone.
/// </summary>
/// <remarks>
/// The build switches come first so that the coin store, created when the coin counter is enabled, sees
/// the build's coin bonus. Everything is made inside one construction scope, so each component has its
/// designer values and its neighbours before it wakes.
/// </remarks>
public static class SpineScene
{
    /// <summary>The scene's name in the registry.</summary>
    public const string SceneName = "spine";

    /// <summary>The designers' starting money.</summary>
    public const int DefaultInitialMoney = 3000;

    public const string GameManagerObjectName = "GameManager";
    public const string LevelManagerObjectName = "LevelManager";
    public const string BuildSwitchesObjectName = "SpecialBuildManager";
    public const string CoinCounterObjectName = "CoinCounter";

    /// <summary>Creates the spine's objects in the engine's active scene.</summary>
    public static SpineObjects Build(EngineCore engine, SpineOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        options ??= new SpineOptions();

        using (engine.BeginConstruction())
        {
            var switchesObject = new GameObject(BuildSwitchesObjectName, engine);
            SpecialBuildManager.BuildType buildType = options.BuildType ?? SpecialBuildManager.ConfiguredBuildTypeOf(engine);
            SpecialBuildManager switches = switchesObject.AddComponent<SpecialBuildManager>(s => s.buildType = buildType);

            var gmObject = new GameObject(GameManagerObjectName, engine);
            LevelManagement table = gmObject.AddComponent<LevelManagement>(t =>
            {
                t.csvAsset = options.LevelTable;
                t.csvAssetPath = options.LevelTablePath ?? LevelManagement.ShippedTablePath;
            });
            Inventory inventory = gmObject.AddComponent<Inventory>();
            GameManagerGM gm = gmObject.AddComponent<GameManagerGM>(g => g.initialMoney = options.InitialMoney);

            var lmObject = new GameObject(LevelManagerObjectName, engine);
            LevelManager levelManager = lmObject.AddComponent<LevelManager>();

            var counterObject = new GameObject(CoinCounterObjectName, engine);
            BasicCoinTracker counter = counterObject.AddComponent<BasicCoinTracker>(c => c.coinDisplayText = options.CoinLabel);

            return new SpineObjects(gm, table, inventory, levelManager, switches, counter);
        }
    }

    /// <summary>Registers the spine alone as a scene (for smoke runs and tests).</summary>
    public static void Register(SceneManager scenes, SpineOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(SceneName, _ => Build(EngineCore.Current, options));
    }
}

/// <summary>Designer values of the spine that scenes and tests choose.</summary>
public sealed class SpineOptions
{
    /// <summary>The starting money granted once per installation.</summary>
    public int InitialMoney { get; init; } = SpineScene.DefaultInitialMoney;

    /// <summary>The level table; when null it is loaded from <see cref="LevelTablePath"/>.</summary>
    public TextAsset? LevelTable { get; init; }

    /// <summary>The level table's file; the shipped table next to the executable when null.</summary>
    public string? LevelTablePath { get; init; }

    /// <summary>The build type; the engine's configured build type (see <see cref="SpecialBuildManager.ConfiguredBuildType"/>) when null.</summary>
    public SpecialBuildManager.BuildType? BuildType { get; init; }

    /// <summary>The label the coin counter writes to, if any.</summary>
    public ITextDisplay? CoinLabel { get; init; }
}

/// <summary>The spine's components as built.</summary>
public sealed record SpineObjects(
    GameManagerGM GameManager,
    LevelManagement LevelTable,
    Inventory Inventory,
    LevelManager LevelManager,
    SpecialBuildManager BuildSwitches,
    BasicCoinTracker CoinCounter);
