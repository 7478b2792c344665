namespace Kerbside.Engine;

/// <summary>Surface look of a mesh: a tint multiplied with the vertex colours, and gloss for the specular highlight.</summary>
public sealed class Material
{
    public Material(string name, Color tint, float gloss = 0.3f, float emission = 0f)
    {
        Name = name;
        Tint = tint;
        Gloss = gloss;
        Emission = emission;
    }

    public string Name { get; }
    public Color Tint { get; set; }

    /// <summary>0 = matte, 1 = mirror-like highlight.</summary>
    public float Gloss { get; set; }

    /// <summary>0 = fully lit by the sun, 1 = shows its colour regardless of light (lamps, screens).</summary>
    public float Emission { get; set; }

    public static Material Default { get; } = new("default", Color.White);
}
