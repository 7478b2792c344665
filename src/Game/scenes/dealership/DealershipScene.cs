using Kerbside.Engine;

/// <summary>
/// Builds the dealership, the game's own scene: the spine's managers, the front's scenery and camera, and the
/// workshop placed apart with its own camera.
/// </summary>
public static class DealershipScene
{
    /// <summary>The scene's name in the registry.</summary>
    public const string SceneName = "dealership";

    public const string FrontCameraObjectName = "ShowroomCamera";
    public const string WorkshopCameraObjectName = "WorkshopCamera";

    /// <summary>Creates the dealership's objects in the engine's active scene.</summary>
    public static DealershipObjects Build(EngineCore engine, DealershipOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        options ??= new DealershipOptions();
        SpineObjects spine = SpineScene.Build(engine, options.Spine);
        using (engine.BeginConstruction())
        {
            GameObject front = DealershipScenery.BuildFront(engine);
            GameObject workshop = DealershipScenery.BuildWorkshop(engine);
            Camera frontCamera = DealershipCameras.BuildFront(engine, FrontCameraObjectName);
            Camera workshopCamera = DealershipCameras.BuildWorkshop(engine, WorkshopCameraObjectName);
            return new DealershipObjects(spine, front, workshop, frontCamera, workshopCamera);
        }
    }

    /// <summary>Registers the dealership as a scene.</summary>
    public static void Register(SceneManager scenes, DealershipOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(SceneName, scene => Build(scene.Engine, options));
    }
}

/// <summary>What a run of the dealership chooses: the spine's values, and the bot.</summary>
public sealed class DealershipOptions
{
    public SpineOptions? Spine { get; init; }

    /// <summary>A bot plays every decision through the pointer.</summary>
    public bool Autoplay { get; init; }
}

/// <summary>The dealership's parts as built.</summary>
public sealed record DealershipObjects(
    SpineObjects Spine,
    GameObject FrontScenery,
    GameObject WorkshopScenery,
    Camera FrontCamera,
    Camera WorkshopCamera);
