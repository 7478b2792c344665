using System.Numerics;
using Kerbside.Art;
using Kerbside.Engine;

/// <summary>
/// The still scenery of the dealership's two views, from the art kit: the front (lot with its flags and bunting,
/// shop front, counter, road, a few trees and cones) and the workshop room, far apart. Each view is merged into a few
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
        float g = DealershipLayout.GroundY;

        Place(Props.Lot(engine), root, new Vector3(0, g, 0), 0f);
        Place(Props.ShopFront(engine), root, new Vector3(0, g, DealershipLayout.ShopFrontZ), 0f);
        Place(Props.Counter(engine), root, DealershipLayout.Counter, 0f);
        Place(Props.Road(engine, 60f), root, new Vector3(0, g, DealershipLayout.RoadCentreZ), 0f);
        // A verge beyond the road, so the far side is not a void.
        Place(Props.Tree(engine, TreeKind.Palm), root, new Vector3(-6.5f, g, 16.4f), 10f);
        Place(Props.Tree(engine, TreeKind.Round), root, new Vector3(7.2f, g, 16.8f), 0f);
        Place(Props.Tree(engine, TreeKind.Palm), root, new Vector3(-9.4f, g, -4.6f), 40f);
        Place(Props.Tree(engine, TreeKind.Round), root, new Vector3(9.6f, g, -6.8f), 0f);
        Place(Props.TrafficCone(engine), root, new Vector3(-4.6f, g, 4.4f), 0f);
        Place(Props.TrafficCone(engine), root, new Vector3(-3.7f, g, 4.7f), 30f);
        Place(Props.TyreStack(engine, 3), root, new Vector3(5.6f, g, -4.4f), 0f);
        StaticBatcher.Batch(root);
        return root;
    }

    /// <summary>The workshop room at <see cref="DealershipLayout.WorkshopOrigin"/>.</summary>
    public static GameObject BuildWorkshop(EngineCore engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var root = new GameObject(WorkshopObjectName, engine);
        Place(Props.Workshop(engine), root, DealershipLayout.WorkshopOrigin, 0f);
        StaticBatcher.Batch(root);
        return root;
    }

    private static GameObject Place(GameObject model, GameObject parent, Vector3 position, float yaw)
    {
        model.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
        model.Transform.LocalPosition = position;
        model.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        return model;
    }
}
