/*
 * Checks two ways of choosing object templates by weight. PreLoadedTemplateList keeps a stock of
 * hidden copies for each template, hands them out by template or by weighted draw, and takes them
 * back when pushed. OnDemandTemplateList holds no stock here and returns the chosen template
 * itself, after filtering by level and by an optional set of allowed templates. Draws are passed
 * in as numbers where a test needs a known pick, and come from a seeded Random otherwise.
 */
using com.brindlecove.Gameplay;
using Kerbside.Engine;

namespace Kerbside.Toolkit.Tests.Coins;

public sealed class TemplateListTests
{
    /// <summary>
    /// The templates are shared by the tests, but each factory builds its copy in the engine it is
    /// given, so no object passes from one host to another.
    /// </summary>
    private static readonly ObjectTemplate Red = new("Red", e => new GameObject("Red", e));
    private static readonly ObjectTemplate Blue = new("Blue", e => new GameObject("Blue", e));
    private static readonly ObjectTemplate Green = new("Green", e => new GameObject("Green", e));

    /// <summary>
    /// The fields are set in the callback because the stock is built from them: tests read it as
    /// soon as this returns, without stepping a frame.
    /// </summary>
    private static PreLoadedTemplateList List(HeadlessHost host, int stock, params (ObjectTemplate T, float Ratio)[] templates) =>
        new GameObject("Shelf", host.Engine).AddComponent<PreLoadedTemplateList>(l =>
        {
            l.numberOfTemplateForEachType = stock;
            l.templateInfoReferences = templates.Select(t => new TemplateInfo { templateReference = t.T, ratioOfSpawn = t.Ratio }).ToArray();
            l.random = new Random(11);
        });

    [Fact]
    public void The_stock_is_ratio_times_size_hidden_under_the_list_and_a_ratio_below_one_still_draws()
    {
        using var host = new HeadlessHost();
        var list = List(host, 4, (Red, 1), (Blue, 3), (Green, 0.2f));
        // The stock is 4 * 1, 4 * 3 and 4 * 0.2 = 0.8, which is cut down to 0 and not rounded to
        // 1. Green therefore starts with nothing idle, and the pull below has to make a copy.
        Assert.Equal([4, 12, 0], Enumerable.Range(0, 3).Select(list.IdleCount));
        Assert.All(list.m_ListOfPreloadedObjects.SelectMany(l => l), o => Assert.Equal((false, list.Transform), (o.ActiveSelf, o.Transform.Parent)));
        var green = list.PullPreloadedObject(Green);
        Assert.Equal(("Green", true), (green!.Name, green.ActiveSelf));
        // A template that is not in the list gives null and no new copy, unlike a listed one whose
        // stock is empty.
        Assert.Null(list.PullPreloadedObject(new ObjectTemplate("Other", e => new GameObject("Other", e))));
    }

    [Fact]
    public void A_draw_before_the_first_frame_uses_the_ratios_and_the_smaller_weight_takes_the_top()
    {
        using var host = new HeadlessHost();
        var list = List(host, 4, (Red, 1), (Blue, 3));
        // With a total of 4, Blue covers 0 to 0.75 and Red 0.75 to 1, so 0.8 falls to Red and 0.2
        // to Blue. Each draw takes one copy out of its own stock.
        Assert.Equal("Red", list.Pop(0.8f)!.Name);
        Assert.Equal("Blue", list.Pop(0.2f)!.Name);
        Assert.Equal([3, 11], new[] { list.IdleCount(0), list.IdleCount(1) });
    }

    [Fact]
    public void Pushed_copies_go_to_the_back_and_the_longest_idle_comes_first_and_twice_pushed_is_ignored()
    {
        using var host = new HeadlessHost();
        var list = List(host, 2, (Red, 1));
        host.Tick();
        var a = list.PullPreloadedObject(Red)!;
        var b = list.PullPreloadedObject(Red)!;
        var fresh = list.PullPreloadedObject(Red)!;   // the stock ran out: a new copy
        Assert.Equal(3, new[] { a, b, fresh }.Distinct().Count());
        list.PushPreloadedObject(a, t_IsDeactivateObject: true);
        list.PushPreloadedObject(a, t_IsDeactivateObject: true);
        // An object the list did not hand out is ignored, so together with the repeated push only
        // one copy is idle.
        list.PushPreloadedObject(new GameObject("Stranger", host.Engine), true);
        Assert.Equal(1, list.IdleCount(0));
        Assert.False(a.ActiveSelf);
        // A copy pushed without deactivation stays visible but still counts as idle, and is handed
        // out again in its turn after a.
        list.PushPreloadedObject(b, t_IsDeactivateObject: false);
        Assert.True(b.ActiveSelf);
        Assert.Same(a, list.PullPreloadedObject(Red));
        Assert.Same(b, list.PullPreloadedObject(Red));
    }

    [Fact]
    public void Destroyed_copies_are_dropped_and_never_handed_out()
    {
        using var host = new HeadlessHost();
        var list = List(host, 2, (Red, 1));
        // ToList takes a snapshot, so the loop stays valid even if the list changes while its
        // copies are destroyed.
        foreach (var o in list.m_ListOfPreloadedObjects[0].ToList()) o.Destroy();
        var copy = list.PullPreloadedObject(Red)!;
        Assert.False(copy.IsDestroyed);
        copy.Destroy();
        list.PushPreloadedObject(copy, true);
        Assert.Equal(0, list.IdleCount(0));
        // Entries may remain only for destroyed objects; an empty list passes too.
        Assert.DoesNotContain(list.m_ListOfActivePreloadedObjects, a => !a.gameObjectReference.IsDestroyed);
    }

    [Fact]
    public void With_every_weight_zero_a_draw_gives_nothing_and_says_why()
    {
        using var host = new HeadlessHost();
        using var log = host.Log.Capture();
        var list = List(host, 1, (Red, 0), (Blue, 0));
        Assert.All(new[] { 0f, 0.5f, 1f }, r => Assert.Null(list.Pop(r)));
        Assert.NotEmpty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_thousand_draws_share_out_like_the_weights()
    {
        using var host = new HeadlessHost();
        var list = List(host, 1, (Red, 1), (Blue, 3), (Green, 6));
        host.Tick();
        var counts = new Dictionary<string, int>();
        for (var i = 0; i < 1000; i++)
        {
            var copy = list.Pop()!;
            counts[copy.Name] = counts.GetValueOrDefault(copy.Name) + 1;
            list.PushPreloadedObject(copy, true);
        }
        // The weights add up to 10, so about 100, 300 and 600 draws are expected. The ranges leave
        // room for chance, and the fixed seed keeps the counts the same from run to run on one
        // runtime.
        Assert.InRange(counts["Red"], 70, 130);
        Assert.InRange(counts["Blue"], 255, 345);
        Assert.InRange(counts["Green"], 550, 650);
        // Copies go back, so the stock never grows past the first one (1 + 3 + 6).
        Assert.Equal(10, list.m_ListOfPreloadedObjects.Sum(l => l.Count));
    }

    private static OnDemandTemplateList OnDemand(HeadlessHost host, bool exact, params Item[] items) =>
        new GameObject("OnDemand", host.Engine).AddComponent<OnDemandTemplateList>(l =>
        {
            l.spawnOnExactLevel = exact;
            l.items = items;
        });

    // draw; the template picked of weights 1 (red) and 3 (blue)
    [Theory]
    [InlineData(0f, "Blue")]
    [InlineData(0.74f, "Blue")]
    [InlineData(0.75f, "Red")]
    [InlineData(0.999f, "Red")]
    [InlineData(1f, null)]
    public void On_demand_picks_by_weight_among_eligible_items(float r, string? picked)
    {
        using var host = new HeadlessHost();
        var list = OnDemand(host, false,
            new Item { obstacleTemplate = Red, spawnProbability = 1 },
            new Item { obstacleTemplate = Blue, spawnProbability = 3 },
            new Item { obstacleTemplate = Green, spawnProbability = 50, requiredLevel = 2 });   // a positive level is never eligible
        // Null for the allowed templates means no filter. Green must be left out of the total too:
        // were its weight of 50 counted, it would cover 0 to about 0.93 and win the draws that
        // Blue should get. The top of the last share is exclusive, so a draw of exactly 1 picks
        // nothing.
        Assert.Equal(picked, list.GetObject(null, r)?.Name);
        Assert.Same(list, OnDemandTemplateList.InstanceIn(host.Engine));
    }

    [Fact]
    public void On_demand_with_one_allowed_item_needs_no_draw_and_with_none_gives_nothing()
    {
        using var host = new HeadlessHost();
        var list = OnDemand(host, true,
            new Item { obstacleTemplate = Red, requiredLevel = 0 },
            new Item { obstacleTemplate = Blue, requiredLevel = -1 },   // exact level: only 0 counts
            new Item { obstacleTemplate = Green });
        // Once the filter leaves a single eligible item it is returned whatever the draw, here
        // 0.99. An empty set of allowed templates gives nothing, in contrast to null.
        Assert.Same(Red, list.GetObject([Red], 0.99f));
        Assert.Null(list.GetObject([Blue], 0.1f));
        Assert.Null(list.GetObject([], 0.1f));
        var zero = OnDemand(host, false, new Item { obstacleTemplate = Red, spawnProbability = 0 }, new Item { obstacleTemplate = Blue, spawnProbability = 0 });
        Assert.Null(zero.GetObject(null, 0f));
        Assert.Same(zero, OnDemandTemplateList.InstanceIn(host.Engine));   // the later list replaces the earlier
    }
}
