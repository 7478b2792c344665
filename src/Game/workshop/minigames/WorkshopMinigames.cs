using Kerbside.Engine;

/// <summary>
/// The workshop's three performance games, as the scene set them up in <see cref="minigameList"/> (entry 0 the
/// engine-ball game, 1 the gear game, 2 the wire game): picks the game of a car's category, shows it with its camera
/// and starts it, and closes it again. The ends reach the <see cref="host"/>'s handlers: the engine and gear games'
/// through this component (each subscribed once, however often the games are played), the wire game's through the
/// direct call of its manager, which is handed the host with every fresh copy.
/// </summary>
/// <remarks>Live on an object that is never hidden, like the screen that uses it.</remarks>
public sealed class WorkshopMinigames : Component
{
    public const int EngineEntry = 0;
    public const int GearEntry = 1;
    public const int WireEntry = 2;

    public List<MinigameSetup> minigameList = new();

    /// <summary>The screen whose end handlers hear the games (the workshop screen).</summary>
    public IWorkshopMinigameHost? host;

    /// <summary>The live copy of the wire game, while it exists.</summary>
    public GameObject? wireGO;

    private Action? m_EngineEnded;
    private Action? m_GearEnded;
    private IMinigame? m_EngineGame;
    private IMinigame? m_GearGame;

    /// <summary>The game being played, or null.</summary>
    public PerformanceGameType? Playing { get; private set; }

    /// <summary>The game a car of <paramref name="category"/> plays: the engine balls for sedans and sports cars, the gear
    /// for muscle cars, the wires for convertibles; none for <see cref="CarCategory.NONE"/>.</summary>
    public static PerformanceGameType? GameFor(CarCategory category) => category switch
    {
        CarCategory.SEDAN or CarCategory.SPORTS => PerformanceGameType.ROUND,
        CarCategory.MUSCLE => PerformanceGameType.GEAR,
        CarCategory.CONVERTIBLE => PerformanceGameType.WIRING,
        _ => null,
    };

    /// <summary>The entry of <see cref="minigameList"/> that holds <paramref name="game"/>.</summary>
    public static int EntryOf(PerformanceGameType game) => game switch
    {
        PerformanceGameType.ROUND => EngineEntry,
        PerformanceGameType.GEAR => GearEntry,
        PerformanceGameType.WIRING => WireEntry,
        _ => throw new ArgumentOutOfRangeException(nameof(game), game, $"{game} is not a performance game."),
    };

    protected override void Awake() => BindFixedGames();

    protected override void OnDestroy()
    {
        if (m_EngineGame is not null)
        {
            m_EngineGame.OnMinigameEnd -= m_EngineEnded;
        }
        if (m_GearGame is not null)
        {
            m_GearGame.OnMinigameEnd -= m_GearEnded;
        }
    }

    /// <summary>Shows and starts the game of <paramref name="category"/>; answers false (and shows nothing) for a category
    /// without one.</summary>
    public bool PlayFor(CarCategory category)
    {
        if (GameFor(category) is not { } game)
        {
            return false;
        }
        Play(game);
        return true;
    }

    /// <summary>Shows <paramref name="game"/> with its camera and starts it: the engine game is reset and activated, the
    /// gear game reset, the wire game copied fresh from its template with the host handed to its manager.</summary>
    public void Play(PerformanceGameType game)
    {
        BindFixedGames();
        MinigameSetup entry = Entry(game);
        if (Playing is { } other && other != game)
        {
            Close(other);
        }
        switch (game)
        {
            case PerformanceGameType.ROUND:
            case PerformanceGameType.GEAR:
                Show(entry, true);
                entry.engineMini?.Reset();
                if (game == PerformanceGameType.ROUND)
                {
                    entry.engineMini?.ActivateMinigame();
                }
                break;
            default:
                if (entry.minigameTemplate is null || entry.minigameGO is null)
                {
                    throw new InvalidOperationException($"The wire entry of {nameof(minigameList)} has no template or holder to copy it under.");
                }
                if (wireGO is not null)
                {
                    wireGO.Destroy();
                }
                wireGO = entry.minigameTemplate.Instantiate(entry.minigameGO.Transform);
                wireGO.Transform.LocalPosition = System.Numerics.Vector3.Zero;
                entry.minigameCode = wireGO.Transform.GetChild(3).GameObject;
                entry.engineMini = entry.minigameCode.GetComponent<IMinigame>();
                Show(entry, true);
                wireGO.SetActive(true);
                if (entry.minigameCode.GetComponent<WireManager>() is { } manager && host is not null)
                {
                    manager.Set(host);
                }
                break;
        }
        Playing = game;
    }

    /// <summary>Hides <paramref name="game"/> and its camera; the wire game's copy is destroyed.</summary>
    public void Close(PerformanceGameType game)
    {
        MinigameSetup entry = Entry(game);
        Show(entry, false);
        if (game == PerformanceGameType.WIRING && wireGO is not null)
        {
            wireGO.Destroy();
            wireGO = null;
        }
        if (Playing == game)
        {
            Playing = null;
        }
    }

    private MinigameSetup Entry(PerformanceGameType game)
    {
        int index = EntryOf(game);
        if (index >= minigameList.Count)
        {
            throw new InvalidOperationException($"{nameof(minigameList)} has {minigameList.Count} entries; {game} needs entry {index}.");
        }
        return minigameList[index];
    }

    private static void Show(MinigameSetup entry, bool shown)
    {
        entry.minigameGO?.SetActive(shown);
        entry.minigameCam?.SetActive(shown);
    }

    // The engine and gear games live as long as the scene, so their ends are heard once, from the start.
    private void BindFixedGames()
    {
        if (m_EngineGame is null && minigameList.Count > EngineEntry)
        {
            m_EngineGame = Resolve(minigameList[EngineEntry]);
            if (m_EngineGame is not null)
            {
                m_EngineGame.OnMinigameEnd += m_EngineEnded ??= () => host?.EngineMinigameEnd();
            }
        }
        if (m_GearGame is null && minigameList.Count > GearEntry)
        {
            m_GearGame = Resolve(minigameList[GearEntry]);
            if (m_GearGame is not null)
            {
                m_GearGame.OnMinigameEnd += m_GearEnded ??= () => host?.GearMinigameEnd();
            }
        }
    }

    private static IMinigame? Resolve(MinigameSetup entry) =>
        entry.engineMini ??= entry.minigameCode?.GetComponent<IMinigame>();
}
