using System.Numerics;
using Kerbside.Art;
using Kerbside.Engine;

/// <summary>Small 3D pieces the stations show: rounded cubes in a colour, made with the art kit.</summary>
public static class StationArt
{
    private static readonly Dictionary<Color, Mesh> s_cubes = new();
    private static readonly Dictionary<Color, Material> s_materials = new();

    /// <summary>A rounded cube of <paramref name="size"/> metres centred on its object.</summary>
    public static GameObject Cube(GameObject parent, string name, Vector3 localPosition, float size, Color color)
    {
        var go = parent.CreateChild(name, localPosition);
        go.Transform.LocalScale = new Vector3(size);
        ArtKit.Show(go, CubeMesh(color), MaterialOf(color), castsShadow: false);
        return go;
    }

    /// <summary>A cube root of its own (for templates).</summary>
    public static GameObject Cube(EngineCore engine, string name, float size, Color color)
    {
        var go = new GameObject(name, engine);
        go.Transform.LocalScale = new Vector3(size);
        ArtKit.Show(go, CubeMesh(color), MaterialOf(color), castsShadow: false);
        return go;
    }

    /// <summary>A flat tile, 1 × 1 and a tenth deep, so a scale of (w, h, 1) gives a w × h plate.</summary>
    public static GameObject Tile(GameObject parent, string name, Vector3 localPosition, Color color)
    {
        var go = parent.CreateChild(name, localPosition);
        lock (s_cubes)
        {
            s_tile ??= new MeshBuilder().RoundedBox(new Vector3(1f, 1f, 0.1f), 0.03f, Color.White).ToMesh("StationTile");
        }
        ArtKit.Show(go, s_tile, MaterialOf(color), castsShadow: false);
        return go;
    }

    private static Mesh? s_tile;

    private static Mesh CubeMesh(Color color)
    {
        lock (s_cubes)
        {
            if (s_cubes.TryGetValue(color, out var mesh)) return mesh;
            mesh = new MeshBuilder().RoundedBox(Vector3.One, 0.12f, Color.White).ToMesh("StationCube");
            s_cubes[color] = mesh;
            return mesh;
        }
    }

    private static Material MaterialOf(Color color)
    {
        lock (s_materials)
        {
            if (s_materials.TryGetValue(color, out var m)) return m;
            m = new Material("station " + color, color, gloss: 0.45f);
            s_materials[color] = m;
            return m;
        }
    }
}
