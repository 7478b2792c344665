/// <summary>
/// What the workshop asks of a performance minigame: start and stop play, go back to the starting position, and
/// tell when the player has solved it.
/// </summary>
public interface IMinigame
{
    /// <summary>Starts play (may do nothing).</summary>
    void ActivateMinigame();

    /// <summary>Stops play (the three games do nothing here).</summary>
    void DeactivateMinigame();

    /// <summary>Puts the game back to its starting position.</summary>
    void Reset();

    /// <summary>Raised when the player has solved the game.</summary>
    event Action OnMinigameEnd;
}
