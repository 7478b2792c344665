using Kerbside.Art;
using Kerbside.Engine;

/// <summary>
/// Builds the asset catalogue of the dealership: one car entry per category (the art kit's five models, broken and
/// clean; the picture is taken from the clean car on the second frame where a renderer draws, after the first is
/// shown: only the workshop shows the pictures, and taking them is much of the first frame's wait) and the customers of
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
            var holder = new GameObject(ObjectName, engine);
            AssetContainer catalogue = holder.AddComponent<AssetContainer>(a =>
            {
                a.carAssetList = cars;
                a.characterAssetList = customers;
            });
            // Switched off before it wakes: Awake indexes the lists when the scope closes, and Start, which takes the
            // car pictures, waits for the second frame.
            catalogue.Enabled = false;
            holder.AddComponent<StartsAfterFirstFrame>(s => s.held = catalogue);
            return catalogue;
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

/// <summary>
/// Switches <see cref="held"/> on in its first Update, after the first frame's Starts: the held component's Start then
/// runs at the beginning of the next frame, so what it does is not part of the wait for the first picture.
/// </summary>
public sealed class StartsAfterFirstFrame : Component
{
    public Component? held;

    protected override void Update()
    {
        if (held is { IsDestroyed: false }) held.Enabled = true;
        Enabled = false;
    }
}
