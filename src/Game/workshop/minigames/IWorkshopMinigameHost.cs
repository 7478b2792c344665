/// <summary>
/// The end handlers of the screen that plays the performance games (the workshop screen). The engine and gear
/// games reach them through <see cref="WorkshopMinigames"/>; the wire game calls <see cref="WireMinigameEnd"/> itself,
/// on the reference the workshop hands it with the fresh copy. Each handler is expected to close its game with
/// <see cref="WorkshopMinigames.Close"/> and then write the repair into the car's record.
/// </summary>
public interface IWorkshopMinigameHost
{
    void EngineMinigameEnd();

    void GearMinigameEnd();

    void WireMinigameEnd();
}
