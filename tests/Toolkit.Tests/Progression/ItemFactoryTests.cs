/*
 * Exercises the item catalogue: prices, upgrades, skills with their cooldowns, selection, and the
 * progress it keeps in preferences. Each test gets its own host and log capture from the
 * constructor, describes items with the Item and Skill helpers, and lets Factory build the
 * component and run one tick. Anything the component reads while it is created, such as stored
 * levels, meshes or glows, has to be in place before Factory is called. Most expected numbers come
 * from the helpers' defaults, so changing a default changes the results of many tests.
 */
using com.brindlecove.ScriptedParticle;
using com.tarnwick.Gameplay;
using Kerbside.Engine;

namespace Kerbside.Toolkit.Tests.Progression;

public sealed class ItemFactoryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case works on a host that
    /// another has used.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log;

    /// <summary>
    /// Capturing starts before any factory exists, so messages logged during its creation are seen
    /// as well.
    /// </summary>
    public ItemFactoryTests() => _log = _host.Log.Capture();

    public void Dispose()
    {
        // The capture is released before the host whose log it listens to.
        _log.Dispose();
        _host.Dispose();
    }

    private ItemFactory Factory(params ItemFactory.ItemData[] items)
    {
        var f = new GameObject("Tools", _host.Engine).AddComponent<ItemFactory>(f =>
        {
            // The tag becomes part of the preference keys, which is why the keys spelled out in
            // the tests contain Tools.
            f.itemGroupTag = "Tools";
            f.itemDatas = items;
        });
        _host.Tick();
        return f;
    }

    /// <summary>
    /// The price starts at 100 and the stat at 10, and both grow by half per level. The maximum is
    /// the highest level an item can reach, so 3 allows levels 0 to 3.
    /// </summary>
    private static ItemFactory.ItemData Item(string name, bool owned = false, int max = 3, bool costOnBase = true,
        params ItemFactory.ItemSkill[] skills) =>
        new()
        {
            itemName = name, isUnlockedInitially = owned, maxLevelToUpgrade = max, baseCostForPurchase = 100, costIncreaseFactor = 0.5f,
            costIncreaseOnBaseValue = costOnBase, itemState = 10, stateIncreaseFactor = 0.5f, itemSkills = skills,
        };

    /// <summary>
    /// The cooldown figures are shares of the full cooldown, not seconds. The maximum here counts
    /// levels, so 5 allows levels 0 to 4, unlike the item's maximum.
    /// </summary>
    private static ItemFactory.ItemSkill Skill(string name = "Spin", bool unlocked = true, float delay = 0, float cooldown = 10,
        int levels = 5) =>
        new()
        {
            skillName = name, isUnlockedInitially = unlocked, delayOnSkillExection = delay, durationForCooldown = cooldown,
            cooldownReductionByUpgrade = 0.25f, minimumCooldown = 0.4f, maxSkillLevel = levels, baseCostForUnlock = 40,
            costIncreaseFactor = 0.5f, stateMultiplier = 0.1f, stateIncreaseOnBaseValue = true,
        };

    // owned from the start, growth on the base, level before the upgrade, cost of the next level
    [Theory]
    [InlineData(false, true, 0, 150)]
    [InlineData(false, true, 1, 200)]
    [InlineData(false, false, 1, 225)]
    [InlineData(false, true, 3, double.PositiveInfinity)]
    [InlineData(true, true, 0, 100)]
    [InlineData(true, true, 1, 150)]
    [InlineData(true, false, 2, 225)]
    public void Item_costs_grow_on_the_base_or_the_running_cost(bool owned, bool onBase, int level, double cost)
    {
        var f = Factory(Item("Hammer", owned, costOnBase: onBase));
        Assert.Equal(100, f.GetPurchaseCostForItem(0));
        // For an item owned from the start this call changes neither its level nor its price
        // ladder.
        f.PurchaseItem(0);
        for (var i = 0; i < level; i++) f.UpgradeItem(0);

        Assert.Equal(level, f.GetItemLevel(0));
        // Buying counts as the first step of the ladder. After a purchase level 0 asks 150 and
        // level 1 asks 100 + 2 × 50 = 200 on the base, or 150 × 1.5 = 225 on the running cost. An
        // item owned from the start is one step behind and asks 100 at level 0. At the maximum the
        // price is infinite, so no balance can meet it.
        Assert.Equal(cost, f.GetUpgradeCostForItem(0));
    }

    [Fact]
    public void An_item_not_yet_bought_cannot_be_priced_for_an_upgrade_nor_its_skills_unlocked()
    {
        var f = Factory(Item("Drill", skills: Skill(unlocked: false)));

        Assert.Equal(double.PositiveInfinity, f.GetUpgradeCostForItem(0));
        f.UnlockSkill(0, 0);
        Assert.False(f.IsSkillUnlocked(0, 0));
        Assert.Equal(double.PositiveInfinity, f.GetUpgradeCostOfSkill(0, 0));
        // The errors stand in the order of the calls. Asking whether the skill is unlocked adds
        // none.
        Assert.Equal(["Failed To Upgrade : Item (Drill) is not purchased yet", "Failed To Unlock Skill : As Item is not purchased yet",
            "Failed To Upgrade : Item (Spin) is not purchased yet"], _log.Messages(LogLevel.Error));

        f.PurchaseItem(0);
        f.UnlockSkill(0, 0);
        Assert.True(f.IsSkillUnlocked(0, 0));
        // The unlock price of 40 is the base, so the first upgrade costs 40 + 0.5 × 40.
        Assert.Equal(60, f.GetUpgradeCostOfSkill(0, 0));
        // The keys are written out in full because saved progress depends on them: a renamed key
        // would make a player's purchases unreadable. Skill and item keys have different prefixes.
        Assert.Equal(1, _host.Preferences.GetInt("PlayerPref_Tools_Drill_Spin_IsSkillUnlocked"));
        Assert.Equal(1, _host.Preferences.GetInt("PrefKey_Tools_Drill_IsPurchased"));
    }

    [Fact]
    public void Skill_cooldowns_shrink_by_level_down_to_their_minimum()
    {
        var f = Factory(Item("Hammer", owned: true, skills: Skill()));
        // Each level takes off a quarter of the full 10 seconds, and the floor is 0.4 × 10 = 4.
        // Level 3 would come to 2.5 and is held at 4.
        Assert.Equal([10f, 7.5f, 5f, 4f, 4f], Enumerable.Range(0, 5).Select(l => f.GetCooldownAtSkillLevel(0, 0, l)));
        Assert.Equal(ItemFactory.InvalidLadderValue, f.GetCooldownAtSkillLevel(0, 0, 5));
        Assert.Contains("Invalid SkillLevel : 5, Should be between [0,5)", _log.Messages(LogLevel.Error));
    }

    // frame step, cast delay, cooldown at level 0: when the execution ends and the cooldown ends
    [Theory]
    [InlineData(1.0 / 30.0, 0.5f, 2f)]
    [InlineData(1.0 / 60.0, 0.5f, 2f)]
    [InlineData(1.0 / 30.0, 0f, 1f)]
    public void An_execution_lasts_its_delay_and_cooldown_in_game_seconds(double step, float delay, float cooldown)
    {
        // The step is set before the factory is built, so every frame of the run has the same
        // length.
        _host.Step = step;
        var f = Factory(Item("Hammer", owned: true, skills: Skill(delay: delay, cooldown: cooldown)));
        var start = _host.Engine.Time.Time;
        double? ended = null, cooled = null;
        var shares = new List<float>();
        f.ExecuteSkill(0, 0, () => ended = _host.Engine.Time.Time - start, () => cooled = _host.Engine.Time.Time - start, shares.Add);
        if (delay == 0) Assert.Equal(0, ended); // at once, before the first cycle

        _host.RunUntil(() => cooled is not null, cooldown + 1);
        // Progress is checked once per cycle, and a cycle ends on a frame, so its length is
        // rounded up to whole frames. The small subtraction keeps a quotient such as 3.0000000001
        // from being rounded up to a fourth frame.
        var cycle = Math.Ceiling(ItemFactory.ExecutionCycleSeconds / step - 1e-9) * step;
        // The end may come up to one cycle late but not before the delay has passed. The last term
        // only absorbs rounding.
        Assert.InRange(ended!.Value, delay, delay + cycle + 1e-4);
        Assert.InRange(cooled!.Value, cooldown, cooldown + cycle + 1e-4);
        Assert.Equal(1f, shares[^1]);
        // The reported shares may repeat but must not fall, and the last one is exactly 1.
        Assert.Equal(shares.Order(), shares);
        Assert.False(f.itemDatas[0].itemSkills[0].IsExecutionRunning);
    }

    [Fact]
    public void A_running_execution_refuses_a_second_start_and_a_locked_skill_refuses_any()
    {
        var f = Factory(Item("Hammer", owned: true, skills: [Skill(cooldown: 1), Skill("Slam", unlocked: false)]));
        var ends = 0;
        // With no delay the end callback runs inside this call, so the count is already 1 while
        // the cooldown goes on.
        f.ExecuteSkill(0, 0, () => ends++);
        f.ExecuteSkill(0, 0, () => ends++);
        f.ExecuteSkill(0, 1, () => ends++);

        Assert.Equal(1, ends);
        // Only the locked skill leaves an error. The repeated start during the cooldown is turned
        // down without one.
        Assert.Equal(["Failed To Execute Skill : Skill (Slam) is not unlocked yet"], _log.Messages(LogLevel.Error));
        // The extra 0.1 s leaves room for the cooldown of 1 to be noticed after it has run out.
        _host.RunFor(1.1);
        f.ExecuteSkill(0, 0, () => ends++);
        Assert.Equal(2, ends);
    }

    // selected before, step, selected after (three items)
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(2, 1, 0)]
    [InlineData(0, -1, 2)]
    [InlineData(1, -1, 0)]
    public void Next_and_previous_wrap_round_and_show_the_selected_mesh(int from, int step, int to)
    {
        var meshes = Enumerable.Range(0, 3).Select(i => new GameObject("Mesh " + i, _host.Engine)).ToArray();
        var items = Enumerable.Range(0, 3).Select(i => Item("Tool" + i)).ToArray();
        // The meshes are attached before the factory is built, because creating it already deals
        // with the items.
        for (var i = 0; i < 3; i++) items[i].itemMesh = meshes[i];
        var f = Factory(items);
        f.SetSelectedItemIndex(from);

        if (step > 0) f.GoToNextItem();
        else f.GoToPreviousItem();

        // Stepping back from 0 has to give 2. The remainder operator alone would not do, since −1
        // % 3 is −1 in C#.
        Assert.Equal(to, f.GetSelectedItemIndex());
        Assert.Equal(to, _host.Preferences.GetInt("PrefKey_Tools_SelectionIndex"));
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == to), meshes.Select(m => m.ActiveSelf));
    }

    [Fact]
    public void Paging_an_empty_catalogue_logs_instead_of_dividing_by_zero()
    {
        // With no items the wrap would take a remainder by 0, which throws for integers. Each call
        // logs one message instead, and the index stays 0.
        var f = Factory();
        f.GoToNextItem();
        f.GoToPreviousItem();
        Assert.Equal(0, f.GetSelectedItemIndex());
        Assert.Equal(2, _log.Messages(LogLevel.Information).Count(m => m == "Invalid ItemIndex : 0, Should be between [0,0)"));
    }

    [Fact]
    public void Levels_stored_above_a_since_lowered_maximum_are_clamped_when_created()
    {
        // The stored levels are written first because the clamping happens while the factory is
        // created.
        _host.Preferences.SetInt("PrefKey_Tools_Hammer_Level", 7);
        _host.Preferences.SetInt("PlayerPref_Tools_Hammer_Spin_SkillLevel", 9);
        var f = Factory(Item("Hammer", owned: true, max: 3, skills: Skill(levels: 4)));

        // Both levels end at 3 for different reasons: the item's maximum of 3 is itself a level,
        // while the skill's 4 levels are numbered 0 to 3.
        Assert.Equal(3, f.GetItemLevel(0));
        Assert.Equal(3, f.GetSkillLevel(0, 0));
        Assert.Equal(25f, f.GetCurrentStateOfItem(0)); // 10 + 3 × 0.5 × 10, not the invalid level's 1000
        Assert.Equal(double.PositiveInfinity, f.GetUpgradeCostForItem(0));
        Assert.Equal(2, _log.Messages(LogLevel.Warning).Count());
    }

    [Fact]
    public void Upgrading_the_item_grows_its_skills_from_the_new_stat_and_blends_its_glow()
    {
        // A glow whose preset emits three times its default rate of 20.
        var glowObject = new GameObject("Glow", _host.Engine);
        var effect = glowObject.AddComponent<ParticleEffect>(p => p.RateOverTime = 20);
        var emission = glowObject.AddComponent<PSEmissionModule>(m => { m.manupulateRateOverTime = true; m.maxChangeOnRateOverTime = 3; });
        var glow = glowObject.AddComponent<ParticleController>(c => c.emissionModuleReference = emission);
        // With a maximum of 4, one upgrade moves the glow by a quarter.
        var item = Item("Hammer", owned: true, max: 4, skills: Skill());
        // The glow is added before creation, and at level 0 it must not be playing yet.
        item.itemGlaceOnDefault.Add(glow);
        var f = Factory(item);
        Assert.False(effect.IsPlaying);
        f.UpgradeSkill(0, 0);
        Assert.Equal(11f, f.GetSkillState(0, 0)); // item stat 10, + 0.1 × 10

        // The upgrade lifts the stat from 10 to 15, and the skill, already at level 1, is worked
        // out again from that new base.
        f.UpgradeItem(0);
        Assert.Equal(16.5f, f.GetSkillState(0, 0), 4); // item stat 15, + 0.1 × 15
        Assert.True(effect.IsPlaying);
        Assert.Equal(30f, effect.RateOverTime, 3);     // a quarter of the way from 20 to 60
        f.DowngradeItem(0);
        Assert.Equal(16.5f, f.GetSkillState(0, 0), 4); // a downgrade keeps the skill's base
        // towards the default by the rate, now 0: the blend from the preset to the default at its start, the preset
        Assert.Equal(60f, effect.RateOverTime, 3);

        Assert.Equal(["ValueOfGlace : 0.25", "ValueOfGlace : 0"], _log.Messages(LogLevel.Information));
    }

    /// <summary>
    /// Each answer is harmless to a caller that does not check: empty text, zero, false, null, or
    /// an infinite price that cannot be paid. The questions are delegates because the factory does
    /// not exist until the test runs.
    /// </summary>
    public static TheoryData<string, Func<ItemFactory, object?>, object?> BadIndices => new()
    {
        { "name", f => f.GetItemName(-1), "" },
        { "level", f => f.GetItemLevel(3), 0 },
        { "stat", f => f.GetCurrentStateOfItem(-1), 0f },
        { "stat at a level past the maximum", f => f.GetCurrentStateOfItemAtLevel(0, 4), 0f },
        { "purchased", f => f.IsItemPurchased(9), false },
        { "purchase cost", f => f.GetPurchaseCostForItem(-1), double.PositiveInfinity },
        { "upgrade cost", f => f.GetUpgradeCostForItem(1), double.PositiveInfinity },
        { "skill name", f => f.GetSkillName(0, 1), "" },
        { "skill of a bad item", f => f.GetSkillLevel(-1, 0), 0 },
        { "unlocked", f => f.IsSkillUnlocked(0, -1), false },
        { "unlock cost", f => f.GetUnlockCostOfSkill(0, 2), double.PositiveInfinity },
        { "skill cost", f => f.GetUpgradeCostOfSkill(0, 2), double.PositiveInfinity },
        { "mesh", f => f.GetItemMesh(5), null },
    };

    [Theory]
    [MemberData(nameof(BadIndices))]
    public void Bad_indices_answer_neutral_values(string what, Func<ItemFactory, object?> ask, object? answer)
    {
        // One item with one skill makes index 1 the first bad one for both, and level 4 lies just
        // past the item's maximum of 3.
        var f = Factory(Item("Hammer", owned: true, skills: Skill()));
        // Equals on boxed values also compares their types, so a float answer has to be written 0f
        // in the table; an int 0 would not match.
        Assert.True(Equals(answer, ask(f)), what);
    }
}
