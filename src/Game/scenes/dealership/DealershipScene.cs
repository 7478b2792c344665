using System.Numerics;
using Kerbside.Engine;

/// <summary>
/// Builds the dealership, the game's own scene: the spine's managers; the front (scenery, camera, the money burst,
/// the swipe input, the dealing screen); the workshop placed apart with its own camera, the podium row and its
/// screen; the level controller, the analytics wrapper, the sounds and the music; and the bot when asked. The scene checks
/// that it can be played (see <see cref="PlayabilityCheck"/>): a failure shows on the start panel and no level
/// starts.
/// </summary>
public static class DealershipScene
{
    /// <summary>The scene's name in the registry.</summary>
    public const string SceneName = "dealership";

    public const string FrontCameraObjectName = "ShowroomCamera";
    public const string WorkshopCameraObjectName = "WorkshopCamera";
    public const string InputObjectName = "InputManager";
    public const string ControllerObjectName = "Gameplay";

    /// <summary>Creates the dealership's objects in the engine's active scene.</summary>
    public static DealershipObjects Build(EngineCore engine, DealershipOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        options ??= new DealershipOptions();
        SpineOptions spineOptions = options.Spine ?? new SpineOptions();
        (TextAsset? table, string? tableError) = LoadTable(spineOptions);
        SpineObjects spine = SpineScene.Build(engine, table is null ? spineOptions : With(spineOptions, table));

        using (engine.BeginConstruction())
        {
            GameObject front = DealershipScenery.BuildFront(engine);
            GameObject workshop = DealershipScenery.BuildWorkshop(engine);
            Camera frontCamera = DealershipCameras.BuildFront(engine, FrontCameraObjectName);
            Camera workshopCamera = DealershipCameras.BuildWorkshop(engine, WorkshopCameraObjectName);
            FrontDaylight daylight = BuildDaylight(engine, frontCamera);
            ParticleEffect burst = MoneyBurst.Build(engine);

            var inputObject = new GameObject(InputObjectName, engine);
            InputManager input = inputObject.AddComponent<InputManager>();
            inputObject.SetActive(false);

            DealershipCast cast = DealershipCast.Build(engine, options.Cast);
            SlidingController showroom = WorkshopView.Build(engine);
            WorkshopUI workshopScreen = WorkshopCanvas.Build(engine, workshopCamera);
            RepairFeedback feedback = RepairFeedbackCard.Build(engine, workshopScreen);
            UIManager screen = DealingCanvas.Build(engine, burst);
            CustomerBubbles bubbles = FrontBubbles.Build(engine, frontCamera, screen);
            WorkshopMinigamesObjects games = WorkshopMinigamesBuilder.Build(engine, new WorkshopMinigamesOptions { Host = workshopScreen });
            workshopScreen.minigames = games.Minigames;
            workshopScreen.minigameList = games.Minigames.minigameList;
            // The tools work around the selected car, which stands where podium 0 rests, upright and unturned.
            RepairToolsObjects tools = RepairToolsBuilder.Build(engine, new RepairToolsOptions { CarScale = DealershipLayout.WorkshopScale, Side = +1 });
            tools.Root.Transform.Position = DealershipLayout.PodiumZero;
            tools.Root.Transform.Rotation = Quaternion.Identity;
            tools.Controller.carStage = showroom;

            var controllerObject = new GameObject(ControllerObjectName, engine);
            CDGameplay controller = controllerObject.AddComponent<CDGameplay>(c =>
            {
                c.inputManager = inputObject;
                c.showroomCam = frontCamera.GameObject;
                c.workshopCam = workshopCamera.GameObject;
            });
            // The analytics wrapper outlives scene loads, so it has an object of its own.
            OrvaneKitManager kit = new GameObject("OrvaneKitManager", engine).AddComponent<OrvaneKitManager>(k =>
                k.sink = options.Analytics ?? new JsonlAnalyticsFile(engine.DataFolder, engine.Log));

            var soundObject = new GameObject("Sounds", engine);
            soundObject.AddComponent<AudioSource>();
            DealSounds sounds = soundObject.AddComponent<DealSounds>();

            DealershipMusic? music = null;
            if (options.Music)
            {
                music = new GameObject("Music", engine).AddComponent<DealershipMusic>(m =>
                {
                    m.workshopView = workshopCamera.GameObject;
                    m.minigames = games.Minigames;
                });
            }

            DealershipAutoplay? bot = null;
            if (options.Autoplay)
            {
                var botObject = new GameObject("Autoplay", engine);
                botObject.AddComponent<WorkshopAutoplay>(a =>
                {
                    a.workshop = workshopScreen;
                    a.minigames = games.Minigames;
                });
                bot = botObject.AddComponent<DealershipAutoplay>();
            }

            List<string> problems = PlayabilityCheck.Run(engine, table, tableError, cast);
            if (problems.Count > 0)
            {
                foreach (string problem in problems)
                {
                    engine.Log.Error("The dealership cannot be played: " + problem);
                }
                screen.Block(string.Join("\n", problems.Take(4)) + (problems.Count > 4 ? $"\n… and {problems.Count - 4} more (see player.log)" : ""));
            }

            return new DealershipObjects(spine, front, workshop, frontCamera, workshopCamera, input, cast, showroom,
                workshopScreen, screen, controller, kit, sounds, burst, bot, problems)
            {
                Minigames = games,
                Tools = tools,
                Daylight = daylight,
                Music = music,
                Bubbles = bubbles,
                Feedback = feedback,
            };
        }
    }

    // The front's time of day lights its camera; the workshop keeps the renderer's own light.
    private static FrontDaylight BuildDaylight(EngineCore engine, Camera frontCamera)
    {
        GameObject nightLights = FrontLamps.BuildNightLights(engine);
        var go = new GameObject("Daylight", engine);
        go.AddComponent<com.brindlecove.Gameplay.DayLightController>(d => d.viewCamera = frontCamera);
        return go.AddComponent<FrontDaylight>(f => f.nightLights = nightLights);
    }

    /// <summary>Registers the dealership as a scene.</summary>
    public static void Register(SceneManager scenes, DealershipOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(SceneName, scene => Build(scene.Engine, options));
    }

    // The table is read once here, so the check and the level table read the same text.
    private static (TextAsset? table, string? error) LoadTable(SpineOptions options)
    {
        if (options.LevelTable is { } given)
        {
            return (given, null);
        }
        string path = options.LevelTablePath ?? LevelManagement.ShippedTablePath;
        try
        {
            return (TextAsset.FromFile(path), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (null, $"{Path.GetFileName(path)}: the level table could not be read from {path}: {e.Message}");
        }
    }

    private static SpineOptions With(SpineOptions o, TextAsset table) => new()
    {
        InitialMoney = o.InitialMoney,
        LevelTable = table,
        LevelTablePath = o.LevelTablePath,
        BuildType = o.BuildType,
        CoinLabel = o.CoinLabel,
    };
}

/// <summary>What a run of the dealership chooses: the spine's values, where analytics go, and the bot.</summary>
public sealed class DealershipOptions
{
    public SpineOptions? Spine { get; init; }

    /// <summary>Where the analytics events go; the data folder's "analytics.jsonl" when null.</summary>
    public IAnalyticsSink? Analytics { get; init; }

    /// <summary>A bot plays every decision through the pointer.</summary>
    public bool Autoplay { get; init; }

    /// <summary>The customers, row by row; the shipped cast when null.</summary>
    public IReadOnlyList<CustomerCasting>? Cast { get; init; }

    /// <summary>Background music on the front and in the workshop (rendered after the first frame). Off where no sound
    /// can be heard, so that nothing is rendered for nobody.</summary>
    public bool Music { get; init; }
}

/// <summary>The dealership's parts as built.</summary>
public sealed record DealershipObjects(
    SpineObjects Spine,
    GameObject FrontScenery,
    GameObject WorkshopScenery,
    Camera FrontCamera,
    Camera WorkshopCamera,
    InputManager Input,
    DealershipCast Cast,
    SlidingController Showroom,
    WorkshopUI Workshop,
    UIManager Screen,
    CDGameplay Controller,
    OrvaneKitManager Analytics,
    DealSounds Sounds,
    ParticleEffect MoneyBurst,
    DealershipAutoplay? Bot,
    IReadOnlyList<string> Problems)
{
    /// <summary>The workshop's three performance games.</summary>
    public WorkshopMinigamesObjects Minigames { get; init; } = null!;

    /// <summary>The repair tools and the big smoke around the selected car.</summary>
    public RepairToolsObjects Tools { get; init; } = null!;

    /// <summary>The front's time of day and its night lights.</summary>
    public FrontDaylight Daylight { get; init; } = null!;

    /// <summary>The background music, when the scene was built with it.</summary>
    public DealershipMusic? Music { get; init; }

    /// <summary>The expression bubbles over the customer and the officer.</summary>
    public CustomerBubbles Bubbles { get; init; } = null!;

    /// <summary>The card that says what a repair did.</summary>
    public RepairFeedback Feedback { get; init; } = null!;
}
