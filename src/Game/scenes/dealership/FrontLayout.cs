using System.Numerics;

/// <summary>
/// Where things stand on the dealership front, in world metres (x across, y up, z away from the shop): the ground,
/// the counter and the bay, the routes of the cars and the customers, and the officer's places. The camera stands
/// behind the counter looking out over the lot (+Z), so world +X is the left of the screen.
/// </summary>
/// <remarks>
/// <para>The cars come down the street that runs straight away from the counter (x = 0), stop at the lot's back edge,
/// pull into the bay and park nose to the counter at <see cref="ParkedCar"/> turned <see cref="ParkedYaw"/>, the place where a
/// buyer's car is made as well. Leaving with a customer, a car backs out to the cross street (<see cref="CrossStreetZ"/>),
/// turns to face −X and drives off to the right of the screen; a bought car pulls across the front of the lot to the
/// right, the thief's car to the left.</para>
/// <para>Customers walk from the car's door to the counter, wait at <see cref="CounterSpot"/> facing the camera, and
/// walk off to the left of the screen (<see cref="WalkOffSpot"/>), the way the officer comes in from
/// <see cref="PoliceController.OffLotPosition"/>.</para>
/// </remarks>
public static class FrontLayout
{
    /// <summary>Height of the lot's surface: cars and customers stand on it.</summary>
    public const float GroundY = -0.46f;

    /// <summary>Facing of a parked car: nose towards the counter (−Z).</summary>
    public const float ParkedYaw = 180f;

    /// <summary>Facing of someone at the counter, towards the camera.</summary>
    public const float CounterYaw = 180f;

    /// <summary>Facing of a customer walking off (+X, to the left of the screen); also the root's facing while seated.</summary>
    public const float WalkOffYaw = 90f;

    /// <summary>Facing of a car driving off along the cross street to the right of the screen (−X).</summary>
    public const float DriveOffYaw = 270f;

    /// <summary>Facing of the thief's car leaving to the left of the screen (+X).</summary>
    public const float ThiefCarYaw = 90f;

    /// <summary>The centre line of the cross street behind the lot.</summary>
    public const float CrossStreetZ = 15.2f;

    /// <summary>The bay: where a seller's car parks and a buyer's car is made.</summary>
    public static readonly Vector3 ParkedCar = new(0f, GroundY, 8.55f);

    /// <summary>The counter's place (its front, at +Z, faces the customer), to the right of the customer as the camera
    /// sees it, so that it hides none of the customer.</summary>
    public static readonly Vector3 Counter = new(-1.35f, GroundY, 3.55f);

    /// <summary>Where the customer waits at the counter.</summary>
    public static readonly Vector3 CounterSpot = new(0.15f, GroundY, 4.45f);

    /// <summary>The turn on the way between the car and the counter, clear of the parked car's nose.</summary>
    public static readonly Vector3 PathBend = new(1.3f, GroundY, 6.6f);

    /// <summary>Where a customer walking off ends, out of the camera's view.</summary>
    public static readonly Vector3 WalkOffSpot = new(4.6f, GroundY, 4.4f);

    /// <summary>The lot's centre (the art kit's lot, turned 180° so its flags stand at the back).</summary>
    public static readonly Vector3 Lot = new(0f, GroundY, 8.3f);

    // ---- the cars' routes --------------------------------------------------------------------------------------

    /// <summary>Where a car template stands when it is made: far down the street, facing the lot.</summary>
    public static readonly Vector3 CarStart = new(0f, GroundY, 36f);

    /// <summary>The stop at the lot's back edge before pulling into the bay.</summary>
    public static readonly Vector3 CarKerbStop = new(0f, GroundY, 10.4f);

    /// <summary>Backing out of the bay onto the cross street.</summary>
    public static readonly Vector3 CarBackedOut = new(0f, GroundY, 11.2f);

    /// <summary>Turned onto the cross street, facing −X, just out of view.</summary>
    public static readonly Vector3 CarOnCrossStreet = new(-5.6f, GroundY, CrossStreetZ);

    /// <summary>Gone along the cross street.</summary>
    public static readonly Vector3 CarGone = new(-26f, GroundY, CrossStreetZ);

    /// <summary>A bought car pulling out across the front of the lot, and where it is gone to.</summary>
    public static readonly Vector3 BoughtCarTurn = new(-3.8f, GroundY, 6.4f);
    public static readonly Vector3 BoughtCarGone = new(-18f, GroundY, 6.4f);

    /// <summary>The thief's car leaving the other way.</summary>
    public static readonly Vector3 ThiefCarTurn = new(3.8f, GroundY, 6.4f);
    public static readonly Vector3 ThiefCarGone = new(18f, GroundY, 6.4f);

    // ---- the buyer's walk in --------------------------------------------------------------------------------------

    /// <summary>A buyer comes on foot from the left of the screen, along the front of the bay.</summary>
    public static readonly Vector3 BuyerStart = new(4.0f, GroundY, 6.3f);
    public static readonly Vector3 BuyerStep = new(2.6f, GroundY, 6.3f);
    public static readonly Vector3 BuyerBehindCounter = new(0.15f, GroundY, 6.0f);

    // ---- the officer --------------------------------------------------------------------------------------------

    /// <summary>Where the officer walks to: at the left edge of the view, beside the thief's way out.</summary>
    public static readonly Vector3 OfficerSpot = new(1.3f, GroundY, 3.6f);

    // ---- the camera (a suggestion the scene may take) -------------------------------------------------------------

    /// <summary>Above and behind the counter: the customer stands in the middle of the view, clear of the counter at the
    /// right, the bay and the street above, and the lower third is left for the dealing card.</summary>
    public static readonly Vector3 CameraPosition = new(0.3f, 3.8f, -2.8f);
    public static readonly Vector3 CameraTarget = new(0.1f, 0.2f, 5.6f);
    public const float CameraFieldOfView = 46f;

    /// <summary>The facing (yaw in degrees) of someone going from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static float YawFromTo(Vector3 from, Vector3 to) =>
        MathF.Atan2(to.X - from.X, to.Z - from.Z) * 180f / MathF.PI;

    /// <summary>A facing about the vertical axis as the Euler angles the waypoints use.</summary>
    public static Vector3 Facing(float yawDegrees) => new(0f, yawDegrees, 0f);
}
