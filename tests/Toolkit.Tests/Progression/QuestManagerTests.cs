/*
 * Checks how quests are drawn from a catalogue into numbered slots, advanced sub-quest by
 * sub-quest, retired and stored as integers in the host's preferences. Manager builds the
 * component with a catalogue, a slot limit and a random source; FixedDraws replaces that source
 * where a test must know which entry and chain length come out. Tests then call CreateQuest, push
 * progress by identifier or slot, and read the result through the getters or directly from the
 * preference keys.
 */
using com.brindlecove.Gameplay;
using Kerbside.Engine;

namespace Kerbside.Toolkit.Tests.Progression;

/// <summary>Hands out the given draws in turn (the catalogue pick, then the number of sub-quests, per quest).</summary>
internal sealed class FixedDraws(params int[] draws) : Random
{
    /// <summary>
    /// Position in the draw list, shared by both Next overloads, so the order of the list must
    /// match the order in which the manager asks.
    /// </summary>
    private int _next;

    public override int Next(int maxValue) => Take(0, maxValue);

    public override int Next(int minValue, int maxValue) => Take(minValue, maxValue);

    /// <summary>
    /// The list wraps round, so FixedDraws(0) answers 0 for as long as it is asked. The range check
    /// makes a test fail when its list has slipped out of step with the manager's requests, for
    /// example when a catalogue pick lands on a chain length.
    /// </summary>
    private int Take(int min, int max)
    {
        var v = draws[_next++ % draws.Length];
        Assert.InRange(v, min, max - 1); // a draw the real generator could give
        return v;
    }
}

public sealed class QuestManagerTests : IDisposable
{
    /// <summary>
    /// A folder of its own for a test instance, so stores on disk can't mix; Dispose deletes it,
    /// which needs the hosts using it to be closed by then.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("toolkit-quests-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// Goals and rewards scale linearly from the base values. For "sell" the goals are 2 × (1 +
    /// 0.5k), giving 2, 3, 4, and the rewards 10 × (1 + 0.25k), giving 10, 12.5 and 15, where 12.5
    /// is paid as 13. "arrest" needs level 5, so tests at lower levels can show that it is left
    /// out.
    /// </summary>
    private static readonly QuestManager.Quest[] Catalogue =
    [
        new() { questID = "sell", requiredLevel = 0, requiredNumberOfAchievement = 2, questReward = 10, maximumSubQuestLevel = 4,
                achievementScalingThroughLevel = 0.5f, questRewardScalingThroughLevel = 0.25f },
        new() { questID = "repair", requiredLevel = 0, requiredNumberOfAchievement = 1, questReward = 50, maximumSubQuestLevel = 1 },
        new() { questID = "arrest", requiredLevel = 5, requiredNumberOfAchievement = 3, questReward = 500, maximumSubQuestLevel = 2 },
    ];

    /// <summary>
    /// Without given draws the generator has a fixed seed, so a run is repeatable.
    /// </summary>
    private static QuestManager Manager(HeadlessHost host, int max = 3, Random? draws = null, QuestManager.Quest[]? catalogue = null) =>
        new GameObject("Quests", host.Engine).AddComponent<QuestManager>(m =>
        {
            m.quests = catalogue ?? Catalogue;
            m.maximumNumberOfActiveQuest = max;
            m.random = draws ?? new Random(1);
        });

    private static void Progress(QuestManager m, string id, int times)
    {
        for (var i = 0; i < times; i++) m.UpdateQuestProgress(id);
    }

    [Fact]
    public void A_chain_of_three_retires_goal_by_goal()
    {
        using var host = new HeadlessHost();
        using var log = host.Log.Capture();
        var m = Manager(host, draws: new FixedDraws(0, 3)); // "sell", three sub-quests

        // The second argument is the requested reward; 0 leaves the rewards to the catalogue's
        // scaling.
        m.CreateQuest(1, 0);
        Assert.Equal(3, m.GetNumberOfSubQuest(0));
        Assert.Equal([2, 3, 4], Enumerable.Range(0, 3).Select(s => m.GetAchievementRequiredOfSubQuest(0, s)));
        Assert.Equal([10, 13, 15], Enumerable.Range(0, 3).Select(s => m.GetRewardAmountForSubQuest(0, s)));
        Assert.Equal(["Required Achievement : 2", "Required Achievement : 3", "Required Achievement : 4"], log.Messages(LogLevel.Information));

        // goal of the running sub-quest, its index, progress after one step
        Progress(m, "sell", 1);
        Assert.Equal((0, 1, 2, 10), (m.GetSubQuestId(0), m.GetCurrentProgressionOfQuest(0), m.GetAchievementRequiredForQuest(0), m.GetRewardAmountForQuest(0)));
        // The second step meets the goal of 2, so the chain moves on: the index becomes 1,
        // progress starts again at 0, and goal and reward are those of the next sub-quest.
        Progress(m, "sell", 1);
        Assert.True(m.IsSubQuestComplete(0, 0));
        Assert.Equal((1, 0, 3, 13), (m.GetSubQuestId(0), m.GetCurrentProgressionOfQuest(0), m.GetAchievementRequiredForQuest(0), m.GetRewardAmountForQuest(0)));
        Progress(m, "sell", 3);
        Assert.Equal((2, 0, 4), (m.GetSubQuestId(0), m.GetCurrentProgressionOfQuest(0), m.GetAchievementRequiredForQuest(0)));
        // Three of the four steps needed, to show that the quest stays active until its last goal
        // is met in full.
        Progress(m, "sell", 3);
        Assert.Equal(1, m.GetNumberOfActiveQuest());
        Assert.False(m.IsAllSubQuestComplete(0));

        Progress(m, "sell", 1);
        Assert.Equal(0, m.GetNumberOfActiveQuest());
        // the only slot retires in place: its keys stay, all complete, so the first-incomplete queries read 0
        Assert.True(m.IsQuestComplete(0));
        Assert.True(m.IsAllSubQuestComplete(0));
        Assert.Equal((0, 0, 0, 0), (m.GetSubQuestId(0), m.GetCurrentProgressionOfQuest(0), m.GetAchievementRequiredForQuest(0), m.GetRewardAmountForQuest(0)));
        // Read by its key, because the getters no longer tell: the last sub-quest's progress of 4
        // is still stored after the quest has retired.
        Assert.Equal(4, host.Preferences.GetInt("SUB_QUEST_PROGRESSION_(0)_(2)_TRACKER"));
    }

    [Fact]
    public void Retiring_slot_0_of_three_moves_the_others_down_with_their_progress()
    {
        using var host = new HeadlessHost();
        // slot 0: "repair" (one sub-quest of goal 1); slot 1: "sell" with two; slot 2: "sell" with one
        var m = Manager(host, draws: new FixedDraws(1, 0, 2, 0, 1));
        // "repair" has a maximum of one sub-quest and uses no draw for its chain length, so the
        // five draws are consumed as 1, then 0 and 2, then 0 and 1.
        m.CreateQuest(0, 0);
        m.CreateQuest(0, 0);
        m.CreateQuest(0, 0);
        // Addressed by slot, since slots 1 and 2 both hold "sell" and the identifier alone doesn't
        // tell them apart. The progress of 1 is the mark that must travel down with the quest.
        m.UpdateQuestProgress(1); // slot 1's first sub-quest at 1 of 2
        Assert.Equal(3, m.GetNumberOfActiveQuest());

        // One step meets the goal of 1, which completes "repair" and frees slot 0 while two quests
        // are still behind it.
        m.UpdateQuestProgress("repair");

        Assert.Equal(2, m.GetNumberOfActiveQuest());
        // Slot 0 now reads what slot 1 held: catalogue entry 0, two sub-quests, progress 1 of 2
        // and reward 10.
        Assert.Equal((0, 2, 1, 2, 10), (m.GetEditorQuestIndex(0), m.GetNumberOfSubQuest(0), m.GetCurrentProgressionOfSubQuest(0, 0),
            m.GetAchievementRequiredOfSubQuest(0, 0), m.GetRewardAmountForSubQuest(0, 0)));
        Assert.Equal((3, 13), (m.GetAchievementRequiredOfSubQuest(0, 1), m.GetRewardAmountForSubQuest(0, 1)));
        // Slot 1 now holds the former slot 2, recognisable by its single sub-quest and its
        // progress of 0.
        Assert.Equal((0, 1, 0, 2), (m.GetEditorQuestIndex(1), m.GetNumberOfSubQuest(1), m.GetCurrentProgressionOfSubQuest(1, 0),
            m.GetAchievementRequiredOfSubQuest(1, 0)));
        // the last slot is cleared
        Assert.Equal((0, 0, 0, 0), (host.Preferences.GetInt("QUEST_INFO_(2)_EditorQuestIndex"), host.Preferences.GetInt("QUEST_INFO_(2)_NUMBER_OF_SUBQUEST"),
            host.Preferences.GetInt("SUB_QUEST_ACHIEVEMENT_(2)_(0)_TRACKER"), host.Preferences.GetInt("SUB_QUEST_REWARD(2)_(0)_AMOUNT")));
    }

    [Fact]
    public void Progress_survives_a_reopened_store()
    {
        using (var first = HeadlessHost.OnDisk(_data))
        {
            var m = Manager(first, draws: new FixedDraws(0, 2));
            m.CreateQuest(0, 0);
            Progress(m, "sell", 3); // first sub-quest done, second at 1 of 3
        }
        // The first host has been disposed at the end of its block, so what this one reads can
        // only have come from the folder. No quest is created on it.
        using var second = HeadlessHost.OnDisk(_data);
        var again = Manager(second);
        Assert.Equal(1, again.GetNumberOfActiveQuest());
        Assert.Equal((1, 1, 3), (again.GetSubQuestId(0), again.GetCurrentProgressionOfQuest(0), again.GetAchievementRequiredForQuest(0)));
        // The running sub-quest stood at 1 of 3, so two steps finish it, and with it the quest.
        Progress(again, "sell", 2);
        Assert.Equal(0, again.GetNumberOfActiveQuest());
    }

    [Fact]
    public void Only_entries_open_at_the_level_are_drawn_and_the_slots_stop_at_the_maximum()
    {
        using var host = new HeadlessHost();
        using var log = host.Log.Capture();
        // A real seeded generator is used here, as the point is the set drawn from and not a
        // particular pick. At level 4 the entry at index 2, which needs level 5, must not appear;
        // the third request finds both slots taken and only logs a warning.
        var m = Manager(host, max: 2, draws: new Random(3));
        for (var i = 0; i < 3; i++) m.CreateQuest(4, 0);

        Assert.Equal(2, m.GetNumberOfActiveQuest());
        Assert.All(new[] { m.GetEditorQuestIndex(0), m.GetEditorQuestIndex(1) }, i => Assert.NotEqual(2, i));
        Assert.Equal(["Maximum Limit Reached : For creating quest"], log.Messages(LogLevel.Warning));
        Assert.False(m.IsAllQuestsComplete());
    }

    [Fact]
    public void A_requested_reward_is_what_every_sub_quest_pays()
    {
        using var host = new HeadlessHost();
        var m = Manager(host, draws: new FixedDraws(0, 3));
        m.CreateQuest(0, 777);
        // Without the request the three would pay 10, 13 and 15; a nonzero request replaces the
        // scaled amounts.
        Assert.Equal([777, 777, 777], Enumerable.Range(0, 3).Select(s => m.GetRewardAmountForSubQuest(0, s)));
    }

    /// <summary>
    /// The cases run against one active quest with one sub-quest, so index 0 is the only valid slot
    /// and sub-quest, and 1 and -1 are the nearest bad values. The 99 passed to UpdateProgression
    /// would stand out in the store if it were written.
    /// </summary>
    public static TheoryData<string, Action<QuestManager>, string> Refusals => new()
    {
        { "no entry open at the level", m => m.CreateQuest(-1, 0), "Invalid CurrentLevel : -1, No quest can be drawn (lowest requiredLevel 0)" },
        { "slot past the count", m => m.UpdateQuestProgress(1), "Invalid QuestIndex : 1, Should be between [0,1)" },
        { "negative slot", m => m.UpdateQuestProgress(-1), "Invalid QuestIndex : -1, Should be between [0,1)" },
        { "progression on a slot past the count", m => m.UpdateProgression(3, 0, 99), "Invalid QuestIndex : 3, Should be between [0,1)" },
        { "sub-quest past the count", m => m.UpdateProgression(0, 1, 99), "Invalid SubQuestIndex : 1, Should be between [0,1)" },
        { "negative sub-quest", m => m.UpdateProgression(0, -1, 99), "Invalid SubQuestIndex : -1, Should be between [0,1)" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Requests_outside_the_active_slots_are_refused_and_change_nothing(string what, Action<QuestManager> request, string error)
    {
        using var host = new HeadlessHost();
        var m = Manager(host, draws: new FixedDraws(1, 0)); // one "repair" quest: one sub-quest of goal 1
        m.CreateQuest(0, 0);
        // A copy of the stored values, compared after the request, so a write to an unexpected key
        // fails the test as well.
        var before = host.Preferences.Keys.ToDictionary(k => k, k => host.Preferences.GetInt(k));
        // Capturing starts after the quest is created, so the error list holds only what the
        // request itself logs.
        using var log = host.Log.Capture();

        request(m);

        Assert.Equal([error], log.Messages(LogLevel.Error));
        Assert.Equal(before, host.Preferences.Keys.ToDictionary(k => k, k => host.Preferences.GetInt(k)));
        Assert.Equal(1, m.GetNumberOfActiveQuest());
        Assert.False(m.IsQuestComplete(1), what);
    }

    [Fact]
    public void An_entry_without_sub_quests_is_never_drawn()
    {
        using var host = new HeadlessHost();
        using var log = host.Log.Capture();
        QuestManager.Quest[] catalogue =
        [
            new() { questID = "broken", maximumSubQuestLevel = 0, requiredNumberOfAchievement = 1 },
            new() { questID = "fine", maximumSubQuestLevel = 1, requiredNumberOfAchievement = 1 },
        ];
        var m = Manager(host, draws: new FixedDraws(0), catalogue: catalogue);

        m.CreateQuest(0, 0);
        // The draw of 0 picks from the entries that are open, not from the whole catalogue. With
        // "broken" left out, the first open entry is "fine", whose catalogue index is 1.
        Assert.Equal(1, m.GetEditorQuestIndex(0));
        Assert.Contains("Invalid MaximumSubQuestLevel : 0, Should be at least 1 (quest 0 \"broken\")", log.Messages(LogLevel.Error));

        // With the unusable entry as the only one, there is nothing to draw and the request leaves
        // the count at 0.
        using var other = new HeadlessHost();
        var only = Manager(other, catalogue: [catalogue[0]]);
        only.CreateQuest(0, 0);
        Assert.Equal(0, only.GetNumberOfActiveQuest());
    }

    [Fact]
    public void Progress_for_an_identifier_no_slot_holds_is_ignored_and_reset_clears_everything()
    {
        using var host = new HeadlessHost();
        using var log = host.Log.Capture();
        var m = Manager(host, draws: new FixedDraws(0, 2, 0, 1));
        m.CreateQuest(0, 0);
        m.CreateQuest(0, 0);
        // "arrest" is in the catalogue but in neither slot, which counts as nothing to do and not
        // as an error.
        m.UpdateQuestProgress("arrest");
        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.Equal(0, m.GetCurrentProgressionOfQuest(0));

        Progress(m, "sell", 1);
        m.ResetAllQuest();
        Assert.Equal(0, m.GetNumberOfActiveQuest());
        // Keys may remain after a reset; what matters is that they read 0, the same value an
        // unused slot gives.
        Assert.All(host.Preferences.Keys, k => Assert.Equal(0, host.Preferences.GetInt(k)));
    }
}
