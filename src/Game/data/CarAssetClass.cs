using Kerbside.Engine;

/// <summary>
/// One car model of the catalogue: the category it serves, its templates before and after repair, and its
/// picture for the sale panel.
/// </summary>
[Serializable]
public class CarAssetClass
{
    /// <summary>The designers' label of the entry.</summary>
    public string? name;

    /// <summary>The category this entry serves.</summary>
    public CarCategory carCategory;

    /// <summary>The car before repair: a seller's arriving car, and a podium car whose body is not yet repaired.</summary>
    public ObjectTemplate? brokenCarTemplate;

    /// <summary>The car after repair: a podium car whose body is repaired, and the car a buyer drives away.</summary>
    public ObjectTemplate? cleanCarTemplate;

    /// <summary>The car's picture on the workshop's sale panel (taken from the clean car where a renderer draws).</summary>
    public Sprite? carSprite;
}
