/// <summary>
/// The three performance repair games: connecting wires, fitting a gear, stopping orbiting balls inside an angle
/// window. The game is chosen from the car's category (<see cref="WorkshopMinigames.GameFor"/>); no record stores one.
/// </summary>
public enum PerformanceGameType
{
    WIRING = 0,
    GEAR = 1,
    ROUND = 2,
}
