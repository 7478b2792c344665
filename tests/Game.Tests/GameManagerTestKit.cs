using Kerbside.Engine;

namespace Kerbside.Game.Tests;

/// <summary>A data folder that outlives one host (for runs that restart on the same installation) and is removed at the end.</summary>
internal sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "kerbside-spine-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Path);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        if (Directory.Exists(Path))
        {
            Directory.Delete(Path, recursive: true);
        }
    }
}

/// <summary>One installation (preference store and data folder) that can be started several times.</summary>
internal sealed class Installation : IDisposable
{
    private readonly TempFolder _folder = new();

    public MemoryPreferenceStore Preferences { get; } = new();

    public string DataFolder => _folder.Path;

    public string GaragePath => _folder.File("cdData.dat");

    /// <summary>A new engine on this installation; the spine is built but no frame has run.</summary>
    public HeadlessHost NewHost() => new(Preferences, DataFolder);

    public void Dispose() => _folder.Dispose();
}

internal static class Spine
{
    /// <summary>Builds the spine and runs its first frame (the game manager's start-up, the table's read).</summary>
    public static SpineObjects Start(HeadlessHost host, SpineOptions? options = null)
    {
        SpineObjects spine = SpineScene.Build(host.Engine, options);
        host.Tick();
        return spine;
    }
}
