using Kerbside.Engine;

/// <summary>The three games and the component that plays them, as built.</summary>
public sealed record WorkshopMinigamesObjects(
    WorkshopMinigames Minigames, EngineGameObjects Engine, GearGameObjects Gear, WireGameObjects Wire)
{
    /// <summary>The game's objects of an entry, whichever it is.</summary>
    public GameObject RootOf(PerformanceGameType game) => game switch
    {
        PerformanceGameType.ROUND => Engine.Root,
        PerformanceGameType.GEAR => Gear.Root,
        _ => Wire.Root,
    };

    /// <summary>The camera that films an entry.</summary>
    public Camera CameraOf(PerformanceGameType game) => game switch
    {
        PerformanceGameType.ROUND => Engine.Camera,
        PerformanceGameType.GEAR => Gear.Camera,
        _ => Wire.Camera,
    };
}

/// <summary>Designer values of the workshop's three games.</summary>
public sealed class WorkshopMinigamesOptions
{
    public EngineGameOptions? Engine { get; init; }
    public GearGameOptions? Gear { get; init; }
    public WireGameOptions? Wire { get; init; }

    /// <summary>The screen whose end handlers hear the games; it can also be set later on the component.</summary>
    public IWorkshopMinigameHost? Host { get; init; }
}

/// <summary>
/// Builds the three performance games apart from everything else (each on its own layer with its own camera, hidden
/// until played) and the <see cref="WorkshopMinigames"/> component that plays them, on an object of its own that is
/// never hidden. A scene calls this inside its construction scope and gives the component its screen as host.
/// </summary>
public static class WorkshopMinigamesBuilder
{
    public const string ObjectName = "WorkshopMinigames";

    public static WorkshopMinigamesObjects Build(EngineCore engine, WorkshopMinigamesOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        options ??= new WorkshopMinigamesOptions();
        using (engine.BeginConstruction())
        {
            EngineGameObjects engineGame = EngineGameBuilder.Build(engine, options.Engine);
            GearGameObjects gearGame = GearGameBuilder.Build(engine, options.Gear);
            WireGameObjects wireGame = WireGameBuilder.Build(engine, options.Wire);
            // The cameras are part of each game's tree, so showing the game's objects shows its camera too; the
            // entries name them apart all the same, as the workshop hides and shows them separately.
            var list = new List<MinigameSetup>
            {
                new()
                {
                    name = "Engine balls",
                    minigameGO = engineGame.Root,
                    minigameCode = engineGame.Game.GameObject,
                    minigameCam = engineGame.Camera.GameObject,
                },
                new()
                {
                    name = "Gear",
                    minigameGO = gearGame.Root,
                    minigameCode = gearGame.Gear.GameObject,
                    minigameCam = gearGame.Camera.GameObject,
                },
                new()
                {
                    name = "Wires",
                    minigameGO = wireGame.Root,
                    minigameCam = wireGame.Camera.GameObject,
                    minigameTemplate = wireGame.Template,
                },
            };
            WorkshopMinigames minigames = new GameObject(ObjectName, engine).AddComponent<WorkshopMinigames>(m =>
            {
                m.minigameList = list;
                m.host = options.Host;
            });
            return new WorkshopMinigamesObjects(minigames, engineGame, gearGame, wireGame);
        }
    }
}
