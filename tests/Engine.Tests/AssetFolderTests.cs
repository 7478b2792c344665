using Kerbside.Engine;

namespace Kerbside.Engine.Tests;

/// <summary>Where the shipped files are found, for each way a build or a release lays the executable out.</summary>
public sealed class AssetFolderTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("kerbside-assets-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    // A build, and the Linux and Windows releases: assets beside the executable.
    [InlineData("app", new[] { "app/assets" }, "app/assets")]
    // A macOS bundle: the executable in Contents/MacOS, the assets in Contents/Resources.
    [InlineData("Game.app/Contents/MacOS", new[] { "Game.app/Contents/Resources/assets" }, "Game.app/Contents/Resources/assets")]
    // Both present: the folder beside the executable wins.
    [InlineData("Game.app/Contents/MacOS", new[] { "Game.app/Contents/MacOS/assets", "Game.app/Contents/Resources/assets" }, "Game.app/Contents/MacOS/assets")]
    // Neither: the place a build puts them, so a missing file is reported there.
    [InlineData("app", new string[0], "app/assets")]
    public void The_assets_are_found_beside_the_executable_or_in_the_bundle(string executable, string[] folders, string expected)
    {
        Directory.CreateDirectory(Path.Combine(_root, executable));
        foreach (var f in folders) Directory.CreateDirectory(Path.Combine(_root, f));

        var found = AssetFolder.Find(Path.Combine(_root, executable));

        Assert.Equal(Path.GetFullPath(Path.Combine(_root, expected)), Path.GetFullPath(found));
    }
}
