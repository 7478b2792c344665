using System.Numerics;

/// <summary>
/// Where the dealership's pieces stand, in world metres (x to the right as the front camera sees it, y up, z towards
/// the camera). The customers' and cars' waypoints are placed against these spots, so the scenery, the cameras and
/// the movement data agree.
/// </summary>
/// <remarks>
/// <para>The front: the lot's asphalt lies at <see cref="GroundY"/>, 16 m wide and 11 m deep, centred on the origin;
/// the shop front's glass stands at <see cref="ShopFrontZ"/> facing the camera, with the counter before it; the road
/// runs along x at <see cref="RoadCentreZ"/>, its near lane at <see cref="KerbLaneZ"/>, where a buyer's car is put
/// before it drives away. Cars come in along the road from −x, park on <see cref="ParkingSpot"/> and leave along the
/// road; the police officer waits off the lot at <see cref="OfficerHome"/>.</para>
/// <para>The workshop stands far from the front, at <see cref="WorkshopOrigin"/>, so neither camera sees the other
/// view.</para>
/// </remarks>
public static class DealershipLayout
{
    /// <summary>Height of the lot's surface: the models, which stand on y = 0, are put at this height.</summary>
    public const float GroundY = -0.46f;

    /// <summary>The shop front's glass (z of its face).</summary>
    public const float ShopFrontZ = -6.2f;

    /// <summary>The counter's centre on the ground, its front facing +z.</summary>
    public static readonly Vector3 Counter = new(-1.6f, GroundY, -3.6f);

    /// <summary>Where a customer stands to deal, in front of the counter, facing the camera.</summary>
    public static readonly Vector3 CounterSpot = new(-1.6f, GroundY, -2.5f);

    /// <summary>Where a seller's car parks on the lot (its centre), facing −x… +x as its waypoints turn it.</summary>
    public static readonly Vector3 ParkingSpot = new(2.2f, GroundY, -1.2f);

    /// <summary>The road's centre line (z).</summary>
    public const float RoadCentreZ = 11.2f;

    /// <summary>The lane next to the lot (z), where the sold car stands before it drives off with the buyer.</summary>
    public const float KerbLaneZ = 8.55f;

    /// <summary>Where the sold car is put for a buyer: on the near lane, turned 180° about the vertical.</summary>
    public static readonly Vector3 BuyerCarSpot = new(0f, GroundY, KerbLaneZ);

    /// <summary>The sold car's facing (Euler degrees).</summary>
    public static readonly Vector3 BuyerCarFacing = new(0f, 180f, 0f);

    /// <summary>Where the police officer waits, off the lot, and is put back after an arrest.</summary>
    public static readonly Vector3 OfficerHome = new(10f, -0.577f, -4f);

    /// <summary>The front camera's place and the point it looks at.</summary>
    public static readonly Vector3 FrontCameraPosition = new(0.6f, 6.2f, 16.5f);
    public static readonly Vector3 FrontCameraTarget = new(0.2f, -0.6f, -1.0f);

    /// <summary>The front camera's vertical field of view in degrees.</summary>
    public const float FrontCameraFieldOfView = 42f;

    /// <summary>The workshop room's centre on its floor, far from the front.</summary>
    public static readonly Vector3 WorkshopOrigin = new(0f, 0f, -200f);

    /// <summary>Spacing of the podium row along its depth axis (the row's local z).</summary>
    public const float PodiumSpacing = 0.8f;

    /// <summary>Where podium 0 stands in the workshop (the row's holder is there, unrotated and unscaled).</summary>
    public static readonly Vector3 PodiumZero = WorkshopOrigin + new Vector3(0f, 0.6f, 1.0f);
}
