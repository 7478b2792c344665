using Kerbside.Engine;

namespace Kerbside.Game.Tests;

/// <summary>
/// One toolkit gallery station played through by its autoplay on a headless host of its own: the gallery's log must
/// hold the expected lines in that order, the engine log exactly the expected errors, and the player's store nothing.
/// </summary>
internal static class ToolkitStationPlay
{
    /// <param name="matches">Whether a log line is the expected one (the line, then the expected text).</param>
    public static void AssertPlaysThrough(string title, string[] lines, string[] errors, Func<string, string, bool> matches)
    {
        Func<ToolkitStation> station = ToolkitStations.All.First(make => make().Title == title);
        using var host = new HeadlessHost();
        using LogCapture log = host.Log.Capture();
        ToolkitGalleryObjects gallery = ToolkitGalleryScene.Build(host.Engine, new ToolkitGalleryOptions
        {
            Autoplay = true,
            Stations = [station],
            Preferences = new MemoryPreferenceStore(),
        });
        host.RunUntil(() => gallery.Director.AutoplayRoundDone, 120);

        List<string> history = gallery.Log.History.ToList();
        int at = 0;
        foreach (string line in lines)
        {
            int found = history.FindIndex(at, h => matches(h, line));
            Assert.True(found >= 0, $"'{line}' is not in the log after line {at}:\n{string.Join("\n", history)}");
            at = found + 1;
        }
        Assert.Equal(errors, log.Messages(LogLevel.Error).Distinct());
        Assert.Empty(host.Preferences.Keys);
    }
}
