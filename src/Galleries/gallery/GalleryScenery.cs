using System.Numerics;
using Kerbside.Art;
using Kerbside.Engine;

/// <summary>The street the gallery's row stands in, and the podiums the exhibits turn on.</summary>
public static class GalleryScenery
{
    /// <summary>Height of the art kit's turntable (its top is at its origin).</summary>
    public const float TurntableHeight = 0.25f;

    /// <summary>Metres of scenery (one car lot wide) merged into one set of draws.</summary>
    public const float SceneryChunk = 16f;

    private static readonly Material Ground = new("gallery ground", Color.White, gloss: 0.05f);

    /// <summary>The art kit's turntable at a size, standing on the ground; returns the turning object (its top is at its origin).</summary>
    public static GameObject Podium(GameObject station, float size)
    {
        ArgumentNullException.ThrowIfNull(station);
        var podium = Props.Podium(station.Engine);
        podium.Transform.SetParent(station.Transform, keepWorldPlacement: false);
        podium.Transform.LocalPosition = new Vector3(0, TurntableHeight * size, 0);
        podium.Transform.LocalScale = new Vector3(size);
        return podium;
    }

    /// <summary>
    /// The street from <paramref name="from"/> to <paramref name="to"/> along X: car lots under the podiums, shop
    /// fronts and trees behind, the road in front, on wide ground; merged into a few draws per lot's width so the view
    /// culls what it does not see.
    /// </summary>
    public static GameObject Build(EngineCore engine, float from, float to)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var scenery = new GameObject("Scenery", engine);
        var k = 0;
        for (var x = from - SceneryChunk; x <= to + SceneryChunk; x += SceneryChunk, k++)
        {
            var chunk = scenery.CreateChild($"Street {k}", new Vector3(x, 0, 0));
            // Turned so its flags and bunting stand at the back, behind the podiums. Its price-tag sign would then
            // stand at the front, between the camera and a podium every few stations, so the street goes without it
            // (the lot's station shows one).
            var lot = GalleryPlacement.Place(Props.Lot(engine), chunk, new Vector3(0, 0, 1.2f), 180f);
            lot.FindChild("PriceTag")?.SetActive(false);
            GalleryPlacement.Place(Props.ShopFront(engine), chunk, new Vector3(k % 2 == 0 ? -2.5f : 2.5f, 0, 15f), 180f);
            GalleryPlacement.Place(Props.Tree(engine, k % 2 == 0 ? TreeKind.Palm : TreeKind.Round), chunk,
                new Vector3(k % 2 == 0 ? 5.2f : -5.2f, 0, 11.5f), 0f);
            GalleryPlacement.Place(Props.Road(engine, SceneryChunk), chunk, new Vector3(0, 0, -8.2f), 0f);
            StaticBatcher.Batch(chunk);
        }
        var ground = new MeshBuilder();
        var length = to - from + 6 * SceneryChunk;
        ground.Plane(length, 120f, Color.FromHex("#B8AD98"), ArtKit.At((from + to) * 0.5f, -0.12f, 30f));
        ArtKit.Part("Ground", scenery, ground.ToMesh("Ground"), Ground);
        return scenery;
    }
}
