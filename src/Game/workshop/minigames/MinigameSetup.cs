using Kerbside.Engine;

/// <summary>
/// One performance game as the scene set it up for the workshop: its objects, the object with its
/// <see cref="IMinigame"/>, its camera and, for the wire game, the template copied fresh for every game. The workshop
/// holds them in a list of fixed order: the engine-ball game, the gear game, the wire game.
/// </summary>
public sealed class MinigameSetup
{
    /// <summary>A label for designers; not read.</summary>
    public string name = "";

    /// <summary>Root of the game's objects; hidden except while the game is played.</summary>
    public GameObject? minigameGO;

    /// <summary>The object that carries the game's <see cref="IMinigame"/> (for the wire game: the live copy's fourth child).</summary>
    public GameObject? minigameCode;

    /// <summary>The camera object that films the game; shown only while it is played.</summary>
    public GameObject? minigameCam;

    /// <summary>The game itself, found on <see cref="minigameCode"/> at run time.</summary>
    public IMinigame? engineMini;

    /// <summary>The wire game only: the template of the whole game, copied under <see cref="minigameGO"/> for each game.</summary>
    public ObjectTemplate? minigameTemplate;

    public override string ToString() => $"minigame '{name}'";
}
