using System.Numerics;
using Kerbside.Art;
using Kerbside.Engine;

/// <summary>
/// The still scenery of the dealership's two views, from the art kit: the front (lot with its flags and bunting,
/// shop front, counter, road, street lamps, a few trees and cones) and the workshop room, far apart. Each view is merged into a few
/// draws; nothing here moves.
/// </summary>
public static class DealershipScenery
{
    public const string FrontObjectName = "FrontScenery";
    public const string WorkshopObjectName = "WorkshopScenery";

    /// <summary>The front's scenery under one root; the caller is inside a construction scope.</summary>
    public static GameObject BuildFront(EngineCore engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var root = new GameObject(FrontObjectName, engine);
        float g = FrontLayout.GroundY;

        // The lot turned round so its flags stand at the back, beyond the bay; the counter in front of the camera.
        Place(Props.Lot(engine), root, FrontLayout.Lot, 180f);
        Place(Props.Counter(engine), root, FrontLayout.Counter, 0f);
        ArtKit.Part("ShopFloor", root, s_ShopFloor.Value, Materials.Matte);
        Place(Props.Road(engine, 70f), root, new Vector3(0, g, FrontLayout.CrossStreetZ), 0f);
        Place(Props.ShopFront(engine), root, DealershipLayout.ShopFront, 180f);
        Place(Props.Tree(engine, TreeKind.Palm), root, new Vector3(-7.4f, g, 19.6f), 10f);
        Place(Props.Tree(engine, TreeKind.Round), root, new Vector3(7.6f, g, 19.9f), 0f);
        Place(Props.Tree(engine, TreeKind.Palm), root, new Vector3(8.6f, g, 4.2f), 40f);
        Place(Props.Tree(engine, TreeKind.Round), root, new Vector3(-8.8f, g, 5.0f), 0f);
        Place(Props.TrafficCone(engine), root, new Vector3(-3.9f, g, 11.8f), 0f);
        Place(Props.TrafficCone(engine), root, new Vector3(-3.1f, g, 12.2f), 30f);
        Place(Props.TyreStack(engine, 3), root, new Vector3(5.4f, g, 12.4f), 0f);
        FrontLamps.AddPosts(root);
        StaticBatcher.Batch(root);
        return root;
    }

    /// <summary>The workshop room at <see cref="DealershipLayout.WorkshopOrigin"/>.</summary>
    public static GameObject BuildWorkshop(EngineCore engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var root = new GameObject(WorkshopObjectName, engine);
        // The room at the row's scale, its open side turned to the camera (+x), the row running along its length.
        GameObject room = Place(Props.Workshop(engine), root, DealershipLayout.WorkshopOrigin, 90f);
        room.Transform.LocalScale = new Vector3(DealershipLayout.WorkshopScale);
        StaticBatcher.Batch(root);
        return root;
    }

    // The floor of the office the camera looks out of, between it and the lot's kerb: tiles in two tones.
    private static readonly Lazy<Mesh> s_ShopFloor = new(() =>
    {
        var b = new MeshBuilder();
        const float back = -6f;
        float front = FrontLayout.Lot.Z - 5.5f;
        int rows = 8;
        float depth = (front - back) / rows;
        for (int i = 0; i < rows; i++)
        {
            for (int j = -6; j < 6; j++)
            {
                Color c = (i + j) % 2 == 0 ? Color.FromHex("#A98B6C") : Color.FromHex("#967A5E");
                b.Box(new Vector3(1.5f, 0.1f, depth), c, ArtKit.At(j * 1.5f + 0.75f, FrontLayout.GroundY - 0.05f, back + depth * (i + 0.5f)));
            }
        }
        return b.ToMesh("shop floor");
    });

    private static GameObject Place(GameObject model, GameObject parent, Vector3 position, float yaw)
    {
        model.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
        model.Transform.LocalPosition = position;
        model.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        return model;
    }
}
