using Kerbside.Engine;

/// <summary>The front's cast as the scene builds it: the asset catalogue and the police officer.</summary>
public sealed record DealershipCast(AssetContainer Catalogue, PoliceController Officer)
{
    /// <summary>Makes the catalogue (with <paramref name="cast"/>, the shipped customers when null) and the officer.</summary>
    public static DealershipCast Build(EngineCore engine, IReadOnlyList<CustomerCasting>? cast = null) =>
        new(CustomerCatalogue.Build(engine, cast), PoliceOfficer.Build(engine));
}
