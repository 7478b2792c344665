using System.Numerics;
using Kerbside.Art;
using Kerbside.Engine;

/// <summary>
/// The workshop's podium row: the holder under the row's anchor at <see cref="DealershipLayout.PodiumZero"/> (unrotated, unscaled), the
/// scene's podium 0 in it, the template for the podiums the row adds, and the carousel that fills and slides it.
/// </summary>
public static class WorkshopView
{
    public const string HolderObjectName = "PodiumHolder";

    /// <summary>One podium: the art kit's turntable shrunk to the row's spacing, carrying its slot.</summary>
    public static ObjectTemplate PodiumTemplate { get; } = new("Podium", static engine => BuildPodium(engine, 0));

    public static SlidingController Build(EngineCore engine)
    {
        // The row's place in the room; the holder slides inside it, so its local origin is podium 0's rest.
        var anchor = new GameObject("PodiumRow", engine);
        anchor.Transform.Position = DealershipLayout.PodiumZero;
        GameObject holder = anchor.CreateChild(HolderObjectName);
        GameObject podiumZero = BuildPodium(engine, 0);
        podiumZero.Transform.SetParent(holder.Transform, keepWorldPlacement: false);
        podiumZero.Transform.LocalPosition = Vector3.Zero;

        var controllerObject = new GameObject("Showroom", engine);
        return controllerObject.AddComponent<SlidingController>(s =>
        {
            s.podiumHolder = holder;
            s.carHolderObject = PodiumTemplate;
            s.carHolderList = [podiumZero.Transform];
        });
    }

    private static GameObject BuildPodium(EngineCore engine, int slotIndex)
    {
        GameObject podium = Props.Podium(engine);
        podium.Transform.LocalScale = new Vector3(DealershipLayout.WorkshopScale);
        podium.AddComponent<PodiumSlot>(p => p.slotIndex = slotIndex);
        return podium;
    }
}
