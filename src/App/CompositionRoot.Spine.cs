using Kerbside.Engine;

namespace Kerbside.App;

public static partial class CompositionRoot
{
    /// <summary>
    /// --reset-progress wipes the saved progress first (and says what went), then --build sets the build type
    /// the scene builders give the build-switch component.
    /// </summary>
    static partial void ApplyGameSpineOptions(EngineCore engine, AppOptions options, string dataFolder)
    {
        if (options.ResetProgress)
            ResetProgress(engine, dataFolder);
        SpecialBuildManager.Configure(engine, options.Build);
    }

    private static void ResetProgress(EngineCore engine, string dataFolder)
    {
        IReadOnlyList<string> deleted;
        try
        {
            deleted = ProgressReset.Run(dataFolder, engine.Preferences);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file that cannot be deleted is said in one line; the game still starts.
            engine.Log.Error($"Reset progress failed in {dataFolder}: {e.Message}");
            return;
        }
        // Logged, so player.log keeps what a reset took as the console shows it.
        if (deleted.Count == 0)
            engine.Log.Info($"Reset progress: nothing saved in {dataFolder}.");
        else
        {
            engine.Log.Info($"Reset progress: deleted {deleted.Count} item(s) in {dataFolder}:");
            foreach (var line in deleted) engine.Log.Info("  " + line);
        }
    }
}
