/*
 * Checks the levels, stats and upgrade costs of a skill tree and its answers to bad indices, names
 * and stored values. Skill fills in a definition with round default numbers, and Tree puts the
 * definitions on a new component in the test's host. Levels are kept in the host's preferences
 * under the skill's name, so trees built on one host share them, and a test that wants a given
 * stored level must write it before calling Tree.
 */
using com.brindlecove.Gameplay;
using Kerbside.Engine;

namespace Kerbside.Toolkit.Tests.Progression;

public sealed class SkillTreeTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log;

    /// <summary>
    /// Capturing starts before any tree is built, so messages logged during creation are included.
    /// </summary>
    public SkillTreeTests() => _log = _host.Log.Capture();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    private SkillTree Tree(params SkillTree.Skill[] skills) =>
        new GameObject("Skills", _host.Engine).AddComponent<SkillTree>(t => t.skill = skills);

    /// <summary>
    /// With a base of 10 and a factor of 0.5, a level adds 5 in linear mode and multiplies by 1.5
    /// in percentage mode.
    /// </summary>
    private static SkillTree.Skill Skill(string name, int max = 10, int initial = 0, float baseValue = 10, float factor = 0.5f,
        bool percent = false, double cost = 100, float costFactor = 0.5f) =>
        new()
        {
            skillName = name, maximumLevel = max, initialLevel = initial, stateBaseValue = baseValue, stateIncreaseFactor = factor,
            stateIncreaseByPercentage = percent, baseCostValue = cost, costIncreasedFactor = costFactor,
        };

    // mode, level, stat
    [Theory]
    [InlineData(false, 0, 10f)]
    [InlineData(false, 2, 20f)]
    [InlineData(false, 5, 35f)]
    [InlineData(true, 0, 10f)]
    [InlineData(true, 2, 22.5f)]
    [InlineData(true, 3, 33.75f)]
    public void The_stat_grows_linearly_or_compound(bool percent, int level, float stat)
    {
        // Linear: 10 + 2 × 5 = 20 and 10 + 5 × 5 = 35. Compound: 10 × 1.5 × 1.5 = 22.5, and once
        // more by 1.5 gives 33.75.
        var tree = Tree(Skill("Speed", percent: percent));
        for (var i = 0; i < level; i++) tree.UpgradeSkill("Speed");

        Assert.Equal(level, tree.GetCurrentLevelOfSkill(0));
        Assert.Equal(stat, tree.GetCurrentStatOfSkill("Speed"), 4);
        // This form takes the level as an argument and must agree with the one that reads the
        // stored level.
        Assert.Equal(stat, tree.GetStatOfLevelAtSkill(0, level), 4);
    }

    // mode, base cost, level (k above the initial level 0), cost of the next level
    [Theory]
    [InlineData(false, 100, 0, 100)]
    [InlineData(false, 100, 1, 250)]       // 100 + 100 × 1 × 1.5
    [InlineData(false, 100, 2, 1000)]      // 250 + 250 × 2 × 1.5
    [InlineData(true, 100, 0, 100)]
    [InlineData(true, 100, 1, 103.16228)]  // + (100 × 0.1)^0.5
    [InlineData(true, 100, 2, 123.16228)]  // + (100 × 0.2)^1
    [InlineData(true, 1, 2, 4.41421)]      // x below 2 counts as 2: 1 + 2^0.5 + 2^1
    public void The_cost_of_the_next_level_in_both_modes(bool percent, double cost, int level, double next)
    {
        // In linear mode a step builds on the cost reached so far, which is why 250 jumps to 1000.
        // In percentage mode the powers are taken from the base cost and summed: 100 + 3.16228 +
        // 20 = 123.16228, with the exponent growing by 0.5 a level.
        var tree = Tree(Skill("Armour", percent: percent, cost: cost));
        for (var i = 0; i < level; i++) tree.UpgradeSkill(0);

        Assert.Equal(next, tree.GetUpgradeCostForNextLevel(0), 3);
        Assert.Equal(next, tree.GetUpgradeCostForNextLevel("Armour"), 3);
    }

    [Fact]
    public void The_cost_counts_from_the_initial_level_and_is_minus_one_past_the_ladder()
    {
        var tree = Tree(Skill("Grip", max: 2, initial: 1, cost: 40));
        // At the initial level no step has been added yet, so the next level costs the plain base
        // of 40 although the stored level is 1.
        Assert.Equal(40, tree.GetUpgradeCostForNextLevel(0));
        tree.ResetSkill(0); // below the initial level: nothing to pay
        Assert.Equal(0, tree.GetUpgradeCostForNextLevel(0));

        var top = Tree(Skill("Top", max: 1, cost: 40));
        top.UpgradeSkill(0);
        // Level 1 of 1 has no next level. The -1 keeps this apart from the 0 that means nothing to
        // pay.
        Assert.Equal(-1, top.GetUpgradeCostForNextLevel(0));
        Assert.Contains("Already Reached Maximum Level", _log.Messages(LogLevel.Information));
    }

    /// <summary>
    /// The tree asked has two skills, so 0 and 1 are the valid indices. The neutral values differ
    /// by form: a cost asked by a bad index answers 0, by an unknown name -1. With the default
    /// maximum of 10, asking for the stat at level 10 is already refused.
    /// </summary>
    public static TheoryData<string, Func<SkillTree, object>, object> OutOfRange => new()
    {
        { "level by index", t => t.GetCurrentLevelOfSkill(-1), -1 },
        { "level past the end", t => t.GetCurrentLevelOfSkill(2), -1 },
        { "level by unknown name", t => t.GetCurrentLevelOfSkill("Nope"), -1 },
        { "level by null name", t => t.GetCurrentLevelOfSkill((string)null!), -1 },
        { "maximum", t => t.GetMaximumLevelOfSkill(-3), -1 },
        { "base", t => t.GetBaseValueOfSkill(2), -1f },
        { "factor", t => t.GetIncraseFactorOfSkill("Nope"), -1f },
        { "percentage", t => t.IsIncreaseByPercentage(-1), false },
        { "progression", t => t.GetUpgradeProgression(5), -1f },
        { "stat", t => t.GetCurrentStatOfSkill(-1), -1f },
        { "stat at level past the maximum", t => t.GetStatOfLevelAtSkill(0, 10), -1f },
        { "stat at negative level", t => t.GetStatOfLevelAtSkill(0, -1), -1f },
        { "cost by index", t => t.GetUpgradeCostForNextLevel(-1), 0.0 },
        { "cost past the end", t => t.GetUpgradeCostForNextLevel(2), 0.0 },
        { "cost by unknown name", t => t.GetUpgradeCostForNextLevel("Nope"), -1.0 },
        { "name", t => t.GetSkillName(-1), "" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void Out_of_range_indices_and_unknown_names_answer_their_neutral_values(string what, Func<SkillTree, object> ask, object answer)
    {
        var tree = Tree(Skill("Speed"), Skill("Armour"));
        tree.UpgradeSkill(0);
        // Equals on boxed values compares the type too, so the table must say -1, -1f or -1.0 to
        // match the method's return type.
        Assert.True(answer.Equals(ask(tree)), what);
    }

    [Fact]
    public void Changes_through_bad_indices_touch_no_skill()
    {
        // Two different starting levels, so a change to either skill or a mix-up between them
        // would show.
        var tree = Tree(Skill("Speed", initial: 2), Skill("Armour", initial: 1));
        tree.UpgradeSkill(-1);
        tree.DegradeSkill(-1);
        tree.ResetSkill(-1);
        tree.UpgradeSkill("Nope");
        tree.ResetSkill(2);
        Assert.Equal([2, 1], new[] { tree.GetCurrentLevelOfSkill(0), tree.GetCurrentLevelOfSkill(1) });
        Assert.Contains("Invalid SkillIndex : -1, Should be between [0,2)", _log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Upgrades_stop_at_the_maximum_and_degrades_at_zero_each_saying_so()
    {
        var tree = Tree(Skill("Speed", max: 1));
        tree.UpgradeSkill(0);
        tree.UpgradeSkill(0);
        tree.UpgradeSkill("Speed");
        Assert.Equal(1, tree.GetCurrentLevelOfSkill(0));
        // Three upgrades were asked for and one succeeded; the refusals by index and by name log
        // the same line, which makes two.
        Assert.Equal(2, _log.Messages(LogLevel.Information).Count(m => m == "The player has already reached the maximum level of : Speed"));

        tree.DegradeSkill(0);
        tree.DegradeSkill(0);
        Assert.Equal(0, tree.GetCurrentLevelOfSkill(0));
        Assert.Equal(["The Skill Level Cannot Be Degrade than 0 : Speed"], _log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void The_initial_level_is_stored_on_the_first_creation_only()
    {
        Tree(Skill("Speed", initial: 3));
        Assert.Equal(3, _host.Preferences.GetInt("Speed"));

        _host.Preferences.SetInt("Speed", 5);
        // Building the tree again on the same host stands for a later start: the stored 5 must win
        // over the initial 3.
        Tree(Skill("Speed", initial: 3));
        Assert.Equal(5, _host.Preferences.GetInt("Speed"));
    }

    [Fact]
    public void A_huge_initial_level_is_capped_at_the_maximum_with_one_warning()
    {
        var tree = Tree(Skill("Speed", max: 4, initial: int.MaxValue));

        Assert.Equal(4, tree.GetCurrentLevelOfSkill(0));
        Assert.Single(_log.Messages(LogLevel.Warning));
        // Capping must not run through the ordinary upgrade refusal, which would log its own
        // message on top of the one warning.
        Assert.DoesNotContain(_log.Messages(LogLevel.Information), m => m.StartsWith("The player has already reached"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void A_maximum_level_of_zero_or_less_gives_full_progression_not_NaN(int max)
    {
        // Level 0 divided by a maximum of 0 would be NaN, so such a skill counts as fully
        // progressed. Its stat stays at the base value of 10.
        var tree = Tree(Skill("Speed", max: max));
        Assert.Equal(1f, tree.GetUpgradeProgression(0));
        Assert.Equal(10f, tree.GetCurrentStatOfSkill(0));
    }

    [Fact]
    public void A_stored_level_far_past_the_maximum_reads_the_maximums_stat()
    {
        // Written before the tree exists, as if left by an earlier run. The stat is then taken at
        // the maximum: 10 + 4 × 5 = 30.
        _host.Preferences.SetInt("Speed", int.MaxValue);
        var tree = Tree(Skill("Speed", max: 4));
        Assert.Equal(30f, tree.GetCurrentStatOfSkill(0));
    }

    [Fact]
    public void With_two_skills_of_one_name_the_name_forms_act_on_the_first()
    {
        // The two differ in maximum and base value, so the answers 3 and 1 can only come from the
        // first.
        var tree = Tree(Skill("Speed", max: 3, baseValue: 1), Skill("Speed", max: 9, baseValue: 7));
        Assert.Equal(3, tree.GetMaximumLevelOfSkill("Speed"));
        Assert.Equal(1f, tree.GetBaseValueOfSkill("Speed"));
    }

    [Fact]
    public void A_skill_without_a_name_is_answered_like_a_bad_index()
    {
        // The name is the storage key, so without one there is no level to read or write, and even
        // the valid index 0 is refused. The second skill shows that the refused upgrade didn't
        // land elsewhere.
        var tree = Tree(Skill(null!, initial: 1), Skill("Armour"));
        Assert.Equal(-1, tree.GetCurrentLevelOfSkill(0));
        tree.UpgradeSkill(0);
        Assert.Equal(0, tree.GetCurrentLevelOfSkill(1));
        Assert.Contains(_log.Messages(LogLevel.Error), m => m.StartsWith("Invalid SkillName"));
    }

    // skill names; keys other services keep; what the check says
    [Theory]
    [InlineData("Speed,Armour", "", null)]
    [InlineData("Speed,Speed", "", "Skills 0 and 1 are both named \"Speed\"")]
    [InlineData("Speed,", "", "Skill 1 has no skillName")]
    [InlineData("Speed,PP_LEVEL_TRACKER", "PP_LEVEL_TRACKER", "Skill 1 is named \"PP_LEVEL_TRACKER\", a key another service")]
    public void Skill_names_are_checked_as_keys_when_the_scene_is_built(string names, string keysInUse, string? refusal)
    {
        var skills = names.Split(',').Select(n => Skill(n)).ToArray();
        // Splitting an empty string gives one empty entry, not none, so the case without foreign
        // keys is handled apart. The same behaviour is used on purpose in "Speed,", where the
        // second name comes out empty.
        var keys = keysInUse.Length == 0 ? [] : keysInUse.Split(',');
        // The check gets definitions and keys directly, without a host or a component. A null
        // refusal means that no exception is expected; otherwise only the start of the message is
        // compared.
        var error = Record.Exception(() => SkillTree.CheckSkillNames(skills, keys));
        if (refusal is null) Assert.Null(error);
        else Assert.StartsWith(refusal, Assert.IsType<ArgumentException>(error).Message);
    }
}
