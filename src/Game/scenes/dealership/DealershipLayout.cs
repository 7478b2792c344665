using System.Numerics;

/// <summary>
/// Where the dealership's scenery and cameras stand, in world metres. The front's spots (the counter, the bay, the
/// routes) are the customers' <see cref="FrontLayout"/>; this adds what only the scenery and the views use: the
/// street and the building across it, and the workshop, placed far from the front so neither camera sees the other
/// view.
/// </summary>
public static class DealershipLayout
{
    /// <summary>The building across the cross street, facing the camera.</summary>
    public static readonly Vector3 ShopFront = new(0f, FrontLayout.GroundY, FrontLayout.CrossStreetZ + 5.6f);

    /// <summary>The workshop room's centre on its floor, far from the front.</summary>
    public static readonly Vector3 WorkshopOrigin = new(0f, 0f, -200f);

    /// <summary>Spacing of the podium row along its depth axis (the row's local z).</summary>
    public const float PodiumSpacing = 0.8f;

    /// <summary>
    /// The workshop is a model at the podium row's scale: a podium of the art kit (5.6 m across) shrunk to fit the
    /// row's spacing with a small gap, and the room and every car on the row at the same scale.
    /// </summary>
    public const float WorkshopScale = PodiumSpacing / 5.6f * 0.94f;

    /// <summary>Where podium 0 stands in the workshop (the row's holder is there, unrotated and unscaled): on the
    /// model room's floor, the podium's top 0.25 m (at full size) above it.</summary>
    public static readonly Vector3 PodiumZero = WorkshopOrigin + new Vector3(-0.12f, 0.25f * WorkshopScale, 0f);
}
