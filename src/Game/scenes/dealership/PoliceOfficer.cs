using Kerbside.Art;
using Kerbside.Engine;

/// <summary>
/// Builds the police officer of the dealership front: the art kit's officer standing at
/// <see cref="PoliceController.OffLotPosition"/>, turned towards <see cref="FrontLayout.OfficerSpot"/>, with an
/// animator whose "police" walk lasts the officer's <see cref="WalkSeconds"/>.
/// </summary>
public static class PoliceOfficer
{
    public const string ObjectName = "PoliceOfficer";

    /// <summary>Seconds of the walk in: well inside the 3 s before the officer is put back off the lot.</summary>
    public const float WalkSeconds = 1.8f;

    /// <summary>Makes the officer in the engine's active scene.</summary>
    public static PoliceController Build(EngineCore engine, float walkSeconds = WalkSeconds)
    {
        ArgumentNullException.ThrowIfNull(engine);
        using (engine.BeginConstruction())
        {
            GameObject officer = CharacterModels.Build(engine, CharacterLook.Police);
            officer.Name = ObjectName;
            officer.Transform.Position = PoliceController.OffLotPosition;
            float yaw = FrontLayout.YawFromTo(PoliceController.OffLotPosition, FrontLayout.OfficerSpot);
            officer.Transform.Rotation = EulerMath.FromEuler(FrontLayout.Facing(yaw));
            Animator animator = officer.AddComponent<Animator>(a =>
                a.Controller = CharacterClips.OfficerController(walkSeconds, CharController.PlaybackSpeed));
            return officer.AddComponent<PoliceController>(p =>
            {
                p.charPos = [FrontLayout.OfficerSpot];
                p.moveDuration = walkSeconds;
                p.charAnim = animator;
            });
        }
    }
}
