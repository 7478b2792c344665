using Kerbside.Art;
using Kerbside.Engine;

/// <summary>
/// Builds the asset catalogue of the dealership: one car entry per category (the art kit's five models, broken and
/// clean; the picture is taken from the clean car on the first frame where a renderer draws) and the customers of
/// <see cref="CustomerTemplates.Cast"/>, entry n for row n of the level table.
/// <code>
/// using (engine.BeginConstruction())
/// {
///     AssetContainer catalogue = CustomerCatalogue.Build(engine);
///     PoliceController officer = PoliceOfficer.Build(engine);
/// }
/// </code>
/// </summary>
public static class CustomerCatalogue
{
    public const string ObjectName = "AssetContainer";

    /// <summary>Makes the catalogue's object in the engine's active scene (call it inside the scene's construction scope).</summary>
    public static AssetContainer Build(EngineCore engine, IReadOnlyList<CustomerCasting>? cast = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        cast ??= CustomerTemplates.Cast;
        List<CarAssetClass> cars = CarModels.Categories.Select(CarEntryOf).ToList();
        List<CharacterAssetClass> customers = cast.Select(c => new CharacterAssetClass
        {
            name = c.Name,
            customerType = c.Type,
            customerMode = c.Mode,
            customerTemplate = CustomerTemplates.Template(c),
        }).ToList();
        using (engine.BeginConstruction())
        {
            return new GameObject(ObjectName, engine).AddComponent<AssetContainer>(a =>
            {
                a.carAssetList = cars;
                a.characterAssetList = customers;
            });
        }
    }

    /// <summary>The entry of one category: its broken and clean templates.</summary>
    public static CarAssetClass CarEntryOf(CarCategory category) => new()
    {
        name = category.ToString(),
        carCategory = category,
        brokenCarTemplate = CarTemplates.Template(category, broken: true),
        cleanCarTemplate = CarTemplates.Template(category, broken: false),
    };
}
