using Kerbside.Engine;
using Tolvar;

namespace Kerbside.Desktop.Tests;

/// <summary>The skill tree station on the headless host, played by its autoplay.</summary>
public sealed class SkillsStationTests
{
    [Fact]
    public void A_visit_asks_the_cost_of_a_skill_at_the_top_once_per_change_not_every_frame()
    {
        using var host = new HeadlessHost();
        using var log = host.Log.Capture();
        var gallery = ToolkitGalleryScene.Build(host.Engine, new ToolkitGalleryOptions
        {
            Autoplay = true,
            Stations = [() => new SkillsStation()],
            Preferences = new MemoryPreferenceStore(),
        });
        host.RunUntil(() => gallery.Director.AutoplayRoundDone, 240);
        Assert.IsType<SkillsStation>(gallery.Director.Station);
        host.RunFor(5);

        // Each round takes LuckyDeals to its top once (a further press is refused there), and the row then asks the
        // cost of its next level once; the frames it stands there ask nothing.
        var said = log.Messages(LogLevel.Information).ToList();
        var lucky = said.Where(m => m.StartsWith("Toolkit: UpgradeSkill(LuckyDeals): ", StringComparison.Ordinal)).ToList();
        int toTheTop = lucky.Where((m, i) => m.EndsWith("level 3", StringComparison.Ordinal) && i > 0 && lucky[i - 1].EndsWith("level 2", StringComparison.Ordinal)).Count();
        Assert.True(toTheTop >= 1, "the round never took LuckyDeals to its top");
        Assert.Contains("The player has already reached the maximum level of : LuckyDeals", said);
        Assert.Equal(toTheTop, said.Count(m => m == "Already Reached Maximum Level"));
    }
}
