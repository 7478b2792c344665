using Kerbside.Engine;

namespace Kerbside.App;

/// <summary>What a scene builder may want from the command line and the host: whether a bot plays, and whether sound can
/// be heard (a window with a sound device), which is when the dealership makes its music.</summary>
public sealed record SceneContext(bool Autoplay, bool Sound = false);

/// <summary>
/// The scenes the app can start in, by name. The names are known before any engine exists, so the command line can
/// refuse an unknown one; <see cref="RegisterAll"/> puts the builders into an engine's scene manager.
/// </summary>
public static class SceneRegistry
{
    /// <summary>The scene the game starts in when --scene is not given.</summary>
    public const string DefaultScene = DealershipScene.SceneName;

    private static readonly (string Name, string About, Action<SceneManager, SceneContext> Register)[] s_scenes =
    [
        (DealershipScene.SceneName, "the dealership: the front with its customers and deals, and the workshop",
            static (scenes, context) => DealershipScene.Register(scenes, new DealershipOptions { Autoplay = context.Autoplay, Music = context.Sound })),
        (GalleryScene.SceneName, "every car, character and prop on turning podiums, with UI samples",
            static (scenes, context) => GalleryScene.Register(scenes, new GalleryOptions { Autoplay = context.Autoplay })),
        (SpineScene.SceneName, "the game's spine alone (managers, no view)",
            static (scenes, _) => SpineScene.Register(scenes)),
        (ToolkitGalleryScene.SceneName, "the toolkit gallery: a station per toolkit service, Prev/Next, an info card and a log",
            static (scenes, context) => ToolkitGalleryScene.Register(scenes, new ToolkitGalleryOptions { Autoplay = context.Autoplay })),
        (MinigameScenes.EngineSceneName, "the engine-ball minigame alone, played over and over",
            static (scenes, context) => MinigameScenes.Register(scenes, MinigameScenes.EngineSceneName, PerformanceGameType.ROUND, context.Autoplay)),
        (MinigameScenes.GearSceneName, "the gear minigame alone, played over and over",
            static (scenes, context) => MinigameScenes.Register(scenes, MinigameScenes.GearSceneName, PerformanceGameType.GEAR, context.Autoplay)),
        (MinigameScenes.WireSceneName, "the wire minigame alone, played over and over",
            static (scenes, context) => MinigameScenes.Register(scenes, MinigameScenes.WireSceneName, PerformanceGameType.WIRING, context.Autoplay)),
        (BodyRepairScene.SceneName, "the repair tools on a car alone: touch and hold to repair",
            static (scenes, context) => BodyRepairScene.Register(scenes, context.Autoplay)),
    ];

    public static IEnumerable<string> Names => s_scenes.Select(s => s.Name);

    public static bool IsKnown(string name) => s_scenes.Any(s => s.Name == name);

    /// <summary>One line per scene for --help.</summary>
    public static string Describe() => string.Join(", ", s_scenes.Select(s => s.Name));

    public static void RegisterAll(SceneManager scenes, SceneContext context)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        ArgumentNullException.ThrowIfNull(context);
        foreach (var s in s_scenes) s.Register(scenes, context);
    }
}
