using System.Numerics;
using Kerbside.Art;
using Kerbside.Engine;

/// <summary>
/// The front's evening lights: two street lamps on the far pavement in front of the shop (their posts and unlit heads
/// are still scenery, merged with the rest of the front) and the lights that come on at night under one root, hidden
/// by day: the lamps' glowing heads with a warm pool on the ground under each, and the shop's lit window and door.
/// </summary>
public static class FrontLamps
{
    public const string NightLightsObjectName = "NightLights";

    /// <summary>Where the lamp posts stand: on the far pavement, either side of the shop's window.</summary>
    public static readonly Vector3[] LampPosts =
    [
        new(2.35f, FrontLayout.GroundY + 0.15f, FrontLayout.CrossStreetZ + 2.7f),
        new(-2.05f, FrontLayout.GroundY + 0.15f, FrontLayout.CrossStreetZ + 2.7f),
    ];

    /// <summary>The lamp's head: at the end of its arm, reaching out over the road (towards −Z).</summary>
    public static readonly Vector3 HeadOffset = new(0f, 2.45f, -0.6f);

    private static readonly Color Post = Color.FromHex("#3C4350");
    private static readonly Color UnlitGlass = Color.FromHex("#D9DCCF");
    private static readonly Color LampLight = Color.FromHex("#FFE7A3");
    private static readonly Color WindowLight = Color.FromHex("#FFD37A");
    private static readonly Color DoorLight = Color.FromHex("#FFC866");

    /// <summary>The lamps' ground pools: warm and see-through, lit whatever the light.</summary>
    public static Material PoolMaterial { get; } = new("lamp pool", new Color(1f, 1f, 1f, 0.32f), gloss: 0f, emission: 1f);

    /// <summary>A street lamp standing at its origin: the post, the arm and the unlit head.</summary>
    public static Mesh PostMesh => s_Post.Value;

    /// <summary>The lit glass of a lamp at its origin, drawn over the unlit one.</summary>
    public static Mesh GlowMesh => s_Glow.Value;

    /// <summary>The warm pool of light on the ground under a lamp at its origin (with <see cref="PoolMaterial"/>).</summary>
    public static Mesh PoolMesh => s_Pool.Value;

    /// <summary>The lamp posts with their unlit heads, under <paramref name="parent"/> (before it is merged).</summary>
    public static void AddPosts(GameObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        for (int i = 0; i < LampPosts.Length; i++)
        {
            ArtKit.Part($"StreetLamp{i}", parent, PostMesh, Materials.Matte, LampPosts[i]);
        }
    }

    /// <summary>The night's lights under their own root, merged and hidden; the caller is inside a construction scope.</summary>
    public static GameObject BuildNightLights(EngineCore engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var root = new GameObject(NightLightsObjectName, engine);
        for (int i = 0; i < LampPosts.Length; i++)
        {
            ArtKit.Part($"LampGlow{i}", root, GlowMesh, Materials.Lamp, LampPosts[i]);
            ArtKit.Part($"LampPool{i}", root, PoolMesh, PoolMaterial, LampPosts[i]);
        }
        ArtKit.Part("LitWindows", root, s_Windows.Value, Materials.Lamp, DealershipLayout.ShopFront);
        StaticBatcher.Batch(root);
        root.SetActive(false);
        return root;
    }

    private static readonly Lazy<Mesh> s_Post = new(() =>
    {
        var b = new MeshBuilder();
        b.Cylinder(0.16f, 0.2f, 8, Post, at: ArtKit.At(0, 0.1f, 0));
        b.Cylinder(0.07f, HeadOffset.Y + 0.2f, 8, Post, at: ArtKit.At(0, (HeadOffset.Y + 0.2f) * 0.5f, 0));
        b.Beam(new Vector3(0, HeadOffset.Y + 0.15f, 0), new Vector3(0, HeadOffset.Y + 0.2f, HeadOffset.Z), new Vector2(0.08f, 0.08f), Post);
        b.RoundedBox(new Vector3(0.44f, 0.14f, 0.34f), 0.03f, Post, ArtKit.At(0, HeadOffset.Y + 0.1f, HeadOffset.Z));
        b.Box(new Vector3(0.36f, 0.08f, 0.26f), UnlitGlass, ArtKit.At(HeadOffset));
        return b.ToMesh("street lamp");
    });

    // A little larger than the unlit glass, so it covers it.
    private static readonly Lazy<Mesh> s_Glow = new(() => new MeshBuilder()
        .Box(new Vector3(0.38f, 0.1f, 0.28f), LampLight, ArtKit.At(HeadOffset))
        .ToMesh("street lamp glow"));

    private static readonly Lazy<Mesh> s_Pool = new(() => new MeshBuilder()
        .Cylinder(1.5f, 0.01f, 20, LampLight, at: ArtKit.At(HeadOffset.X, 0.02f, HeadOffset.Z - 0.3f))
        .ToMesh("street lamp pool"));

    // The shop's window and door panes, just in front of the glass (the shop faces the camera, turned round, so its
    // left is the world's +X); the frames stand in front of them.
    private static readonly Lazy<Mesh> s_Windows = new(() => new MeshBuilder()
        .Box(new Vector3(6.1f, 2.35f, 0.02f), WindowLight, ArtKit.At(1.2f, 1.78f, -0.04f))
        .Box(new Vector3(1.45f, 2.4f, 0.02f), DoorLight, ArtKit.At(-3.3f, 1.45f, -0.04f))
        .ToMesh("lit shop windows"));
}
