/*
 * Loads a registered scene on a headless host, lets autoplay run it for 20 seconds, and asks for
 * missing singletons after the first tick and again at the end.
 */
using Kerbside.App;
using Kerbside.Engine;

namespace Kerbside.Desktop.Tests;

/// <summary>Every scene the app can start in holds the singletons its components declare they need, when it is
/// built and while it plays.</summary>
public sealed class SceneSingletonTests
{
    public static TheoryData<string> Scenes => new(SceneRegistry.Names);

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_scene_holds_the_singletons_its_components_need(string scene)
    {
        string folder = Directory.CreateTempSubdirectory("kerbside-scene-").FullName;
        try
        {
            // The host has a block of its own so that it is disposed before the finally below
            // deletes the folder it works on.
            using (var host = HeadlessHost.OnDisk(folder))
            {
                using var log = host.Log.Capture();
                SceneRegistry.RegisterAll(host.Engine.Scenes, new SceneContext(Autoplay: true));
                host.Engine.Scenes.LoadScene(scene);
                host.Tick();
                Assert.Empty(RequiredSingletons.Missing(host.Engine).Select(m => m.ToString()));

                host.RunFor(20);

                Assert.Empty(RequiredSingletons.Missing(host.Engine).Select(m => m.ToString()));
                // The two looks at the singletons miss what lies between them; this log line tells
                // of a step skipped meanwhile.
                Assert.DoesNotContain(log.Messages(LogLevel.Error), m => m.Contains("in the scene; this step is skipped"));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
