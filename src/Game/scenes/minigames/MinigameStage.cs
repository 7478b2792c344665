using Kerbside.Engine;

/// <summary>
/// Plays one performance game on its own, over and over, for trying it alone: it starts the game through
/// <see cref="WorkshopMinigames"/> as the workshop does, hears its end as the workshop's screen would, shows "Repaired!"
/// for a moment, closes the game and starts it afresh.
/// </summary>
public sealed class MinigameStage : Component, IWorkshopMinigameHost
{
    public WorkshopMinigames? minigames;
    public PerformanceGameType game;

    /// <summary>Seconds the banner shows before the game starts again.</summary>
    public float replayDelay = 1.5f;

    /// <summary>Shown between a solved game and the next.</summary>
    public GameObject? banner;

    /// <summary>Games solved since the stage started.</summary>
    public int Solved { get; private set; }

    protected override void Start()
    {
        banner?.SetActive(false);
        minigames?.Play(game);
    }

    public void EngineMinigameEnd() => Ended(PerformanceGameType.ROUND);

    public void GearMinigameEnd() => Ended(PerformanceGameType.GEAR);

    public void WireMinigameEnd() => Ended(PerformanceGameType.WIRING);

    private void Ended(PerformanceGameType which)
    {
        if (which != game)
        {
            Engine.Log.Warning($"MinigameStage: the {which} game ended while the stage plays {game}.");
            return;
        }
        Solved++;
        StartRoutine(Replay());
    }

    private IEnumerator<Wait> Replay()
    {
        banner?.SetActive(true);
        yield return Wait.ForSeconds(replayDelay);
        banner?.SetActive(false);
        minigames?.Close(game);
        minigames?.Play(game);
    }
}
