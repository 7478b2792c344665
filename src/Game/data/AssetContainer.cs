using System.Numerics;
using Kerbside.Engine;

/// <summary>
/// The asset catalogue: maps a car category to its car models and picture, and a level-table row to its
/// customer. A scene singleton that outlives scene loads; a later duplicate destroys its own object (it still
/// indexes its own lists, as every catalogue does on creation).
/// </summary>
/// <remarks>
/// The designers fill <see cref="carAssetList"/> (one entry per category) and <see cref="characterAssetList"/>
/// (entry n, counting from 1, is the customer of row n). Lookups never throw: a missing category or type answers
/// a new empty entry, a number out of range answers null, each with an error in the log.
/// </remarks>
public sealed class AssetContainer : Component
{
    /// <summary>Where the clean car stands while its picture is taken: far below the lot, out of every camera's view.</summary>
    private static readonly Vector3 s_PictureStage = new(0f, -500f, 0f);

    public List<CarAssetClass> carAssetList = new();
    public List<CharacterAssetClass> characterAssetList = new();

    /// <summary>Pixels a side of the car pictures taken on the first frame.</summary>
    public int pictureSize = 256;

    public Dictionary<CarCategory, CarAssetClass> m_CarAssetDictionary = new();
    public Dictionary<CustomerType, CharacterAssetClass> m_CharacterAssetDictionary = new();

    /// <summary>The catalogue of the running game, or null.</summary>
    public static AssetContainer? Instance => Singleton<AssetContainer>.Current;

    /// <summary>The catalogue of <paramref name="engine"/>, or null.</summary>
    public static AssetContainer? InstanceIn(EngineCore engine) => Singleton<AssetContainer>.In(engine);

    protected override void Awake()
    {
        if (Engine.Singletons.TryClaim(this))
        {
            SceneSingletons.SurviveSceneLoads(this);
        }
        else
        {
            GameObject.Destroy();
        }
        BuildIndexes();
    }

    protected override void OnDestroy() => Engine.Singletons.Release(this);

    /// <summary>Takes the car pictures once a frame can be drawn (a renderer that draws exists only on the desktop).</summary>
    protected override void Start() => TakeCarPictures();

    /// <summary>The entry of <paramref name="t_CarCategory"/>; a new empty entry (not added) when there is none.</summary>
    public CarAssetClass GetCarWithCategory(CarCategory t_CarCategory)
    {
        if (m_CarAssetDictionary.TryGetValue(t_CarCategory, out CarAssetClass? entry))
        {
            return entry;
        }
        Engine.Log.Error($"AssetContainer: no car entry for category {t_CarCategory}");
        return new CarAssetClass();
    }

    /// <summary>Entry number <paramref name="t_CustomerNumber"/> of <see cref="characterAssetList"/>, counting from 1; null when out of range.</summary>
    public CharacterAssetClass? GetCharacterWithNumber(int t_CustomerNumber)
    {
        if (t_CustomerNumber < 1 || t_CustomerNumber > characterAssetList.Count)
        {
            Engine.Log.Error(
                $"AssetContainer: customer number {t_CustomerNumber} is out of range, should be between [1,{characterAssetList.Count}]");
            return null;
        }
        return characterAssetList[t_CustomerNumber - 1];
    }

    /// <summary>The first entry of <paramref name="t_CustomerType"/>; a new empty entry (not added) when there is none.</summary>
    public CharacterAssetClass GetCharacterWithCategory(CustomerType t_CustomerType) =>
        m_CharacterAssetDictionary.TryGetValue(t_CustomerType, out CharacterAssetClass? entry) ? entry : new CharacterAssetClass();

    private void BuildIndexes()
    {
        m_CarAssetDictionary = new Dictionary<CarCategory, CarAssetClass>();
        m_CharacterAssetDictionary = new Dictionary<CustomerType, CharacterAssetClass>();
        foreach (CarAssetClass car in carAssetList)
        {
            if (!m_CarAssetDictionary.TryAdd(car.carCategory, car))
            {
                // A second entry of one category is a configuration error; the customers stay unindexed with it.
                Engine.Log.Error($"AssetContainer: car category {car.carCategory} occurs twice in carAssetList (entry '{car.name}')");
                return;
            }
        }
        foreach (CharacterAssetClass character in characterAssetList)
        {
            m_CharacterAssetDictionary.TryAdd(character.customerType, character);
        }
    }

    private void TakeCarPictures()
    {
        if (Engine.Renderer is not IModelPictureRenderer)
        {
            return;
        }
        foreach (CarAssetClass car in carAssetList)
        {
            if (car.carSprite is not null || car.cleanCarTemplate is null)
            {
                continue;
            }
            GameObject? copy = null;
            try
            {
                copy = car.cleanCarTemplate.Instantiate(Engine, s_PictureStage, Quaternion.Identity);
                car.carSprite = Engine.RenderModelToTexture(copy, pictureSize);
            }
            catch (InvalidOperationException ex)
            {
                Engine.Log.Error($"AssetContainer: the picture of '{car.name}' could not be taken: {ex.Message}");
            }
            finally
            {
                copy?.Destroy();
            }
        }
    }
}
