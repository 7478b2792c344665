using Kerbside.Engine;

/// <summary>One customer of the catalogue: the kind of customer and the template of the character.</summary>
[Serializable]
public class CharacterAssetClass
{
    /// <summary>The designers' label of the entry.</summary>
    public string? name;

    /// <summary>The kind of customer; the key of the by-type lookup.</summary>
    public CustomerType customerType;

    /// <summary>Seller or buyer; descriptive.</summary>
    public CustomerMode customerMode;

    /// <summary>The character, carrying a <see cref="CharController"/> and an animator.</summary>
    public ObjectTemplate? customerTemplate;
}
