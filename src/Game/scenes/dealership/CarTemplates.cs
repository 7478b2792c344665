using System.Numerics;
using Kerbside.Art;
using Kerbside.Engine;

/// <summary>
/// The catalogue's car templates: the art kit's car of a category, broken or clean, made far down the street
/// (<see cref="FrontLayout.CarStart"/>) with its <see cref="CarEntry"/> drives over the front's routes.
/// </summary>
/// <remarks>
/// Waypoints (<see cref="CarEntry.carPos"/>): [0] and [1] the stop at the lot's back edge (the car brakes there, holds
/// for one move, then rolls into the bay), [2] the bay, [3] gone along the cross street, [4] turned onto it, [5]
/// backed out of the bay, [6] and [7] a bought car pulling away, [8] and [9] the thief's car leaving. Facings
/// (<see cref="CarEntry.carRot"/>): [0] parked, [1] driving off to the right of the screen, [2] to the left, [3] and [4]
/// the door open and shut while parked. With moves of <see cref="MoveDuration"/> the car is parked at 3.4 s, before
/// its door opens at 3.5 s.
/// </remarks>
public static class CarTemplates
{
    public const float MoveDuration = 0.8f;
    public const float RotDuration = 0.8f;

    /// <summary>Template name of a car: "Car_SEDAN_broken", "Car_MUSCLE_clean", ….</summary>
    public static string TemplateName(CarCategory category, bool broken) => $"Car_{category}_{(broken ? "broken" : "clean")}";

    public static ObjectTemplate Template(CarCategory category, bool broken) =>
        new(TemplateName(category, broken), engine => Build(engine, category, broken));

    /// <summary>Makes one car with its drives (a template's recipe).</summary>
    public static GameObject Build(EngineCore engine, CarCategory category, bool broken)
    {
        ArgumentNullException.ThrowIfNull(engine);
        GameObject car = CarModels.Build(engine, category, broken);
        car.Name = TemplateName(category, broken);
        car.Transform.Position = FrontLayout.CarStart;
        car.Transform.Rotation = EulerMath.FromEuler(FrontLayout.Facing(FrontLayout.ParkedYaw));
        Transform body = car.Transform.Find("Body") ?? throw new InvalidOperationException($"{car.Name} has no Body part");
        Transform? door = body.Find("Door");
        car.AddComponent<CarEntry>(e =>
        {
            e.carPos = Positions();
            e.carRot = Facings();
            e.moveDuration = MoveDuration;
            e.rotDuration = RotDuration;
            e.scaleDatas = Bobbing();
            e.body = body;
            e.door = door;
            e.inSine = Ease.InSine;
            e.linear = Ease.Linear;
        });
        return car;
    }

    public static Vector3[] Positions() =>
    [
        FrontLayout.CarKerbStop, FrontLayout.CarKerbStop, FrontLayout.ParkedCar,
        FrontLayout.CarGone, FrontLayout.CarOnCrossStreet, FrontLayout.CarBackedOut,
        FrontLayout.BoughtCarTurn, FrontLayout.BoughtCarGone,
        FrontLayout.ThiefCarTurn, FrontLayout.ThiefCarGone,
    ];

    public static Vector3[] Facings() =>
    [
        FrontLayout.Facing(FrontLayout.ParkedYaw),
        FrontLayout.Facing(FrontLayout.DriveOffYaw),
        FrontLayout.Facing(FrontLayout.ThiefCarYaw),
        FrontLayout.Facing(FrontLayout.ParkedYaw + CarModels.DoorOpenYaw),
        FrontLayout.Facing(FrontLayout.ParkedYaw),
    ];

    /// <summary>An idling engine: the body sinks a little on its springs and rises again, unevenly.</summary>
    public static ScaleData[] Bobbing() =>
    [
        new() { size = 0.988f, time = 0.26f },
        new() { size = 1.0f, time = 0.3f },
        new() { size = 0.993f, time = 0.22f },
        new() { size = 1.0f, time = 0.28f },
    ];

    /// <summary>Seconds from the start of the arrival until the car stands in the bay.</summary>
    public static float ParkedAfter(float moveDuration, float rotDuration) => 1f + moveDuration + MathF.Max(moveDuration, rotDuration) + moveDuration;
}
