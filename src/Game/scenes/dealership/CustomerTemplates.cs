using System.Numerics;
using Kerbside.Art;
using Kerbside.Engine;

/// <summary>One customer of the catalogue: the look, who they are, the car they ride in (or buy), and their manner.</summary>
public sealed record CustomerCasting(string Name, CharacterLook Look, CustomerType Type, CustomerMode Mode, CarCategory Car,
    CustomerManner? Manner = null);

/// <summary>
/// The catalogue's customer templates: a rigged character of the art kit with its own animator controller (its
/// seat fitted to the car it rides in) and a <see cref="CharController"/> whose waypoints follow the car's routes of
/// <see cref="CarTemplates"/> and the walks of <see cref="FrontLayout"/>.
/// </summary>
/// <remarks>
/// <para>While the car drives, the customer's root stands beside the car's door, facing <see cref="FrontLayout.WalkOffYaw"/>,
/// and the seated pose puts the body in the seat, turned to the car's facing. The ride has no turn, so root and car
/// keep step exactly; getting out, the body climbs out to the root, and the walk starts from there.</para>
/// <para>Waypoints (<see cref="CharController.charPos"/>): [0] to [2] the ride (for a buyer, [0] and [1] the walk in),
/// [3] the bend of the path, [4] the counter, [5] the walk-off spot, [6] beside the parked car's door, [7] to [9] the
/// drive off. Facings (<see cref="CharController.charRot"/>): [0] the ride (a buyer: the counter), [1] the counter and
/// the first leg from the car, [2] the leg to the counter, [3] walking off and the root's facing in the car, [4] the
/// leg back to the car, [5] leaving the counter.</para>
/// </remarks>
public static class CustomerTemplates
{
    public const float MoveDuration = CarTemplates.MoveDuration;
    public const float RotDuration = CarTemplates.RotDuration;

    /// <summary>Metres between the car's side and a customer standing at its door, and behind the door's rear edge.</summary>
    public const float DoorClearance = 0.5f;
    public const float BehindDoor = 0.2f;

    /// <summary>Seconds the climb out of (or into) a car takes.</summary>
    public const float ClimbSeconds = 0.55f;

    /// <summary>The shipped cast, in the order of the level table's rows.</summary>
    public static IReadOnlyList<CustomerCasting> Cast { get; } =
    [
        new("Grandma", CharacterLook.Grandma, CustomerType.ORDINARY, CustomerMode.SELLER, CarCategory.SEDAN, CustomerManner.Grandma),
        new("Rancher", CharacterLook.Rancher, CustomerType.ORDINARY, CustomerMode.SELLER, CarCategory.MUSCLE, CustomerManner.Rancher),
        new("Thief", CharacterLook.Thief, CustomerType.THIEF, CustomerMode.SELLER, CarCategory.SPORTS, CustomerManner.Thief),
        new("Hipster", CharacterLook.Hipster, CustomerType.ORDINARY, CustomerMode.BUYER, CarCategory.MUSCLE, CustomerManner.Hipster),
        new("Businessman", CharacterLook.Businessman, CustomerType.VIP, CustomerMode.SELLER, CarCategory.CONVERTIBLE, CustomerManner.Businessman),
    ];

    public static ObjectTemplate Template(CustomerCasting casting)
    {
        ArgumentNullException.ThrowIfNull(casting);
        AnimatorController controller = Controller(casting);
        return new ObjectTemplate("Customer_" + casting.Name, engine => Build(engine, casting, controller));
    }

    /// <summary>Makes one customer (a template's recipe).</summary>
    public static GameObject Build(EngineCore engine, CustomerCasting casting, AnimatorController controller)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(casting);
        Route route = RouteOf(casting);
        GameObject customer = CharacterModels.Build(engine, casting.Look);
        customer.Name = "Customer_" + casting.Name;
        customer.Transform.Position = route.Start;
        customer.Transform.Rotation = EulerMath.FromEuler(FrontLayout.Facing(route.StartYaw));
        Animator animator = customer.AddComponent<Animator>(a => a.Controller = controller);
        customer.AddComponent<CharController>(c =>
        {
            c.charPos = route.Positions;
            c.charRot = route.Facings;
            c.moveDuration = MoveDuration;
            c.rotDuration = RotDuration;
            c.inSine = Ease.InSine;
            c.charAnim = animator;
        });
        return customer;
    }

    /// <summary>The customer's animator controller, with the seat of the car in <paramref name="casting"/>.</summary>
    public static AnimatorController Controller(CustomerCasting casting)
    {
        ArgumentNullException.ThrowIfNull(casting);
        CarMeshes car = CarModels.Meshes(casting.Car, broken: casting.Mode == CustomerMode.SELLER);
        Vector3 stand = StandingSpot(car);
        float turn = FrontLayout.ParkedYaw - FrontLayout.WalkOffYaw;
        // The hips in the seat, seen from the root beside the door (the root faces the car's facing less the turn).
        Vector3 seatedHips = car.Seat + new Vector3(0f, CharacterClips.SeatHeight, 0f) - stand;
        Vector3 hips = Vector3.Transform(seatedHips, EulerMath.FromEuler(FrontLayout.Facing(turn)));
        float rideEnds = CarTemplates.ParkedAfter(MoveDuration, RotDuration);
        float doorHalfOpen = CarEntry.DoorOpensAt + CarEntry.DoorSwingSeconds * 0.5f;
        // The walk back to the car ends with "entry" 4.3 s after the drive-off began; the car's door is half open
        // 1.25 s into its drive, which starts 3.8 s after the call.
        float getInDelay = CarEntry.ExitDelay + 1.0f + CarEntry.DoorSwingSeconds * 0.5f - (2f + 2.3f);
        var seat = new CustomerSeat($"{casting.Name} in a {casting.Car}", hips, turn,
            GetOutDelay: MathF.Max(0f, doorHalfOpen - rideEnds), GetInDelay: MathF.Max(0f, getInDelay), SlideSeconds: ClimbSeconds,
            PlaybackSpeed: CharController.PlaybackSpeed);
        return CharacterClips.CustomerController(seat, casting.Manner);
    }

    /// <summary>Where a customer stands to get in or out, in the car's own space: beside the door, behind its rear edge.</summary>
    public static Vector3 StandingSpot(CarMeshes car)
    {
        ArgumentNullException.ThrowIfNull(car);
        float doorLength = -car.Door.Bounds.Min.Z;
        return new Vector3(car.DoorHinge.X - DoorClearance, 0f, car.DoorHinge.Z - doorLength - BehindDoor);
    }

    /// <summary>The customer's start, waypoints and facings.</summary>
    public static Route RouteOf(CustomerCasting casting)
    {
        ArgumentNullException.ThrowIfNull(casting);
        CarMeshes car = CarModels.Meshes(casting.Car, broken: casting.Mode == CustomerMode.SELLER);
        Vector3 stand = StandingSpot(car);
        Vector3 Beside(Vector3 carPosition, float carYaw) =>
            carPosition + Vector3.Transform(stand, EulerMath.FromEuler(FrontLayout.Facing(carYaw)));
        Vector3 atDoor = Beside(FrontLayout.ParkedCar, FrontLayout.ParkedYaw);

        // In the car the root faces the car's facing less this turn; the drive off turns the car to DriveOffYaw, so
        // the root turns to the counter's facing with it.
        float turn = FrontLayout.ParkedYaw - FrontLayout.WalkOffYaw;
        float seatedDriveOffYaw = FrontLayout.DriveOffYaw - turn;

        Vector3[] positions =
        [
            Beside(FrontLayout.CarKerbStop, FrontLayout.ParkedYaw),
            Beside(FrontLayout.CarKerbStop, FrontLayout.ParkedYaw),
            atDoor,
            FrontLayout.PathBend,
            FrontLayout.CounterSpot,
            FrontLayout.WalkOffSpot,
            atDoor,
            Beside(FrontLayout.CarBackedOut, FrontLayout.ParkedYaw),
            Beside(FrontLayout.CarOnCrossStreet, FrontLayout.DriveOffYaw),
            Beside(FrontLayout.CarGone, FrontLayout.DriveOffYaw),
        ];
        Vector3[] facings =
        [
            FrontLayout.Facing(FrontLayout.WalkOffYaw),
            FrontLayout.Facing(seatedDriveOffYaw),
            FrontLayout.Facing(FrontLayout.YawFromTo(FrontLayout.PathBend, FrontLayout.CounterSpot)),
            FrontLayout.Facing(FrontLayout.WalkOffYaw),
            FrontLayout.Facing(FrontLayout.YawFromTo(FrontLayout.PathBend, atDoor)),
            FrontLayout.Facing(FrontLayout.YawFromTo(FrontLayout.CounterSpot, FrontLayout.PathBend)),
        ];
        if (casting.Mode == CustomerMode.BUYER)
        {
            positions[0] = FrontLayout.BuyerStep;
            positions[1] = FrontLayout.BuyerBehindCounter;
            facings[0] = FrontLayout.Facing(FrontLayout.CounterYaw);
            return new Route(FrontLayout.BuyerStart, FrontLayout.YawFromTo(FrontLayout.BuyerStart, FrontLayout.BuyerStep), positions, facings);
        }
        Vector3 start = Beside(FrontLayout.CarStart, FrontLayout.ParkedYaw);
        return new Route(start, FrontLayout.WalkOffYaw, positions, facings);
    }

    /// <summary>A customer's start (position and facing) and the waypoint arrays of its <see cref="CharController"/>.</summary>
    public sealed record Route(Vector3 Start, float StartYaw, Vector3[] Positions, Vector3[] Facings);
}
