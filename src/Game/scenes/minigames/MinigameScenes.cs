using System.Numerics;
using Kerbside.Engine;

/// <summary>The scene that plays one performance game alone, as built.</summary>
public sealed record MinigameStageObjects(WorkshopMinigamesObjects Games, MinigameStage Stage, MinigameAutoplay? Autoplay);

/// <summary>
/// Scenes that show one performance game alone ("engine-game", "gear-game", "wire-game"): the three games as the
/// workshop has them, one of them played over and over by a <see cref="MinigameStage"/>; with autoplay a bot solves it
/// through the pointer input.
/// </summary>
public static class MinigameScenes
{
    public const string EngineSceneName = "engine-game";
    public const string GearSceneName = "gear-game";
    public const string WireSceneName = "wire-game";

    public static void Register(SceneManager scenes, string name, PerformanceGameType game, bool autoplay)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(name, scene => Build(scene.Engine, game, autoplay));
    }

    public static MinigameStageObjects Build(EngineCore engine, PerformanceGameType game, bool autoplay = false, WorkshopMinigamesOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        using (engine.BeginConstruction())
        {
            WorkshopMinigamesObjects games = WorkshopMinigamesBuilder.Build(engine, options);
            int layer = games.RootOf(game).Layer;
            var stageObject = new GameObject("MinigameStage", engine);
            GameObject canvas = MinigameUi.Canvas(stageObject, "StageCanvas", layer, sortOrder: 40);
            GameObject banner = MinigameUi.Box(canvas, "Banner", new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(760, 220),
                MinigameUi.Good, 60, shadow: true);
            MinigameUi.Text(banner, "Text", "Repaired!", 96, Color.White, Vector2.Zero, new Vector2(720, 160));
            MinigameStage stage = stageObject.AddComponent<MinigameStage>(s =>
            {
                s.minigames = games.Minigames;
                s.game = game;
                s.banner = banner;
            });
            games.Minigames.host = stage;
            MinigameAutoplay? bot = autoplay
                ? stageObject.AddComponent<MinigameAutoplay>(a => a.minigames = games.Minigames)
                : null;
            return new MinigameStageObjects(games, stage, bot);
        }
    }
}
