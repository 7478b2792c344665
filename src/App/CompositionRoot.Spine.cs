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
        {
            var deleted = ProgressReset.Run(dataFolder, engine.Preferences);
            if (deleted.Count == 0)
                Console.Out.WriteLine($"Reset progress: nothing saved in {dataFolder}.");
            else
            {
                Console.Out.WriteLine($"Reset progress: deleted {deleted.Count} item(s) in {dataFolder}:");
                foreach (var line in deleted) Console.Out.WriteLine("  " + line);
            }
        }
        SpecialBuildManager.Configure(engine, options.Build);
    }
}
