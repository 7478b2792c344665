/*
 * Covers the skills of the factory's items: reading, unlocking, upgrading and executing them, plus
 * shortcuts that act on the selected item. The index forms go through Skill, which checks both
 * indices and gives null for a bad one, so each caller can answer a neutral value. Unlock state
 * and level are read from the store on each call, while the stat a skill grows from is the copy
 * left by its last Initialize. ExecuteSkill checks the conditions and starts Execution, a routine
 * that counts down delay and cooldown and reports through callbacks.
 */
using Kerbside.Engine;

namespace com.tarnwick.Gameplay;

public sealed partial class ItemFactory
{
    /// <summary>The skill's name; "" (never a skill's name) for a bad index.</summary>
    public string GetSkillName(int t_ItemIndex, int t_SkillIndex) =>
        Skill(t_ItemIndex, t_SkillIndex) is { } s ? s.skillName : "";

    /// <summary>
    /// The designer's level-0 cooldown; GetCooldownAtSkillLevel gives the one reduced by upgrades.
    /// </summary>
    public float GetSkillCooldownForItem(int t_ItemIndex, int t_SkillIndex) =>
        Skill(t_ItemIndex, t_SkillIndex) is { } s ? s.durationForCooldown : 0;

    public Sprite? GetItemSkillDisplayPicture(int t_ItemIndex, int t_SkillIndex) => Skill(t_ItemIndex, t_SkillIndex)?.itemSkillDisplayPicture;

    public int GetSkillLevel(int t_ItemIndex, int t_SkillIndex) =>
        Skill(t_ItemIndex, t_SkillIndex) is { } s ? Store.GetInt(s.LevelKey) : 0;

    public int GetItemSkillMaxSkillLevel(int t_ItemIndex, int t_SkillIndex) =>
        Skill(t_ItemIndex, t_SkillIndex) is { } s ? s.maxSkillLevel : 0;

    public bool IsSkillUnlocked(int t_ItemIndex, int t_SkillIndex) =>
        Skill(t_ItemIndex, t_SkillIndex) is { } s && Store.GetInt(s.UnlockKey) == 1;

    public double GetUnlockCostOfSkill(int t_ItemIndex, int t_SkillIndex) =>
        Skill(t_ItemIndex, t_SkillIndex) is { } s ? s.baseCostForUnlock : double.PositiveInfinity;

    /// <summary>
    /// Needs the item to be purchased first. The call charges nothing and leaves the skill's level
    /// as it is.
    /// </summary>
    public void UnlockSkill(int t_ItemIndex, int t_SkillIndex)
    {
        if (Skill(t_ItemIndex, t_SkillIndex) is not { } s) return;
        if (IsItemPurchased(t_ItemIndex)) Store.SetInt(s.UnlockKey, 1);
        else Engine.Log.Error("Failed To Unlock Skill : As Item is not purchased yet");
    }

    /// <summary>The skill's stat at its stored level, grown from the item's stat at its last initialisation.</summary>
    public float GetSkillState(int t_ItemIndex, int t_SkillIndex) =>
        Skill(t_ItemIndex, t_SkillIndex) is { } s ? SkillStateAt(s, Store.GetInt(s.LevelKey)) : 0;

    public double GetUpgradeCostOfSkill(int t_ItemIndex, int t_SkillIndex)
    {
        if (Skill(t_ItemIndex, t_SkillIndex) is not { } s) return double.PositiveInfinity;
        if (!IsSkillUnlocked(t_ItemIndex, t_SkillIndex))
        {
            Engine.Log.Error("Failed To Upgrade : Item (" + s.skillName + ") is not purchased yet");
            return double.PositiveInfinity;
        }
        // Asks for the step after the stored level. With base 100, factor 0.05 on the base and 3
        // levels, level 0 costs 105 to upgrade, or 100 if the skill is unlocked initially; level 2
        // is the last, so it gives +∞.
        return Ladder(Store.GetInt(s.LevelKey) + 1, s.maxSkillLevel, s.isUnlockedInitially, s.baseCostForUnlock, s.costIncreaseFactor,
            s.costIncreaseOnBaseValue);
    }

    public void UpgradeSkill(int t_ItemIndex, int t_SkillIndex)
    {
        if (Skill(t_ItemIndex, t_SkillIndex) is not { } s) return;
        var next = Store.GetInt(s.LevelKey) + 1;
        // Strictly below the maximum, to match IsValidSkillLevel; at the top level the call does
        // nothing.
        if (next < s.maxSkillLevel) Store.SetInt(s.LevelKey, next);
    }

    public void DowngradeSkill(int t_ItemIndex, int t_SkillIndex)
    {
        if (Skill(t_ItemIndex, t_SkillIndex) is not { } s) return;
        var next = Store.GetInt(s.LevelKey) - 1;
        if (next >= 0) Store.SetInt(s.LevelKey, next);
    }

    /// <summary>
    /// Locks the skill as well as clearing its level. One marked isUnlockedInitially is unlocked
    /// again at the factory's next Awake.
    /// </summary>
    public void ResetSkill(int t_ItemIndex, int t_SkillIndex)
    {
        if (Skill(t_ItemIndex, t_SkillIndex) is not { } s) return;
        Store.SetInt(s.UnlockKey, 0);
        Store.SetInt(s.LevelKey, 0);
    }

    /// <summary>The cooldown at a skill level: reduced step by step, never below its minimum share of the level-0
    /// cooldown; an invalid level logs and gives <see cref="InvalidLadderValue"/>.</summary>
    public float GetCooldownAtSkillLevel(int t_ItemIndex, int t_SkillIndex, int t_SkillLevel) =>
        Skill(t_ItemIndex, t_SkillIndex) is { } s ? CooldownAt(s, t_SkillLevel) : 0;

    /// <summary>
    /// Starts the skill's execution: its animation trigger, the cast delay (then <paramref name="OnSkillExecutionEnd"/>)
    /// and the cooldown (then <paramref name="OnCooldownEnd"/>), with <paramref name="OnProgressionWithCooldown"/> told
    /// the share of the cooldown gone after each cycle. A skill that is not unlocked is refused with an error; one whose
    /// execution runs refuses a second start silently.
    /// </summary>
    public void ExecuteSkill(int t_ItemIndex, int t_SkillIndex, Action? OnSkillExecutionEnd = null, Action? OnCooldownEnd = null,
        Action<float>? OnProgressionWithCooldown = null)
    {
        if (Skill(t_ItemIndex, t_SkillIndex) is not { } s) return;
        if (!IsSkillUnlocked(t_ItemIndex, t_SkillIndex))
        {
            Engine.Log.Error("Failed To Execute Skill : Skill (" + s.skillName + ") is not unlocked yet");
            return;
        }
        // An inactive or disabled factory also refuses silently.
        if (s.m_IsSkillExecutionRunning || !IsActiveAndEnabled) return;
        StartRoutine(Execution(itemDatas[t_ItemIndex], s, OnSkillExecutionEnd, OnCooldownEnd, OnProgressionWithCooldown));
    }

    /// <summary>
    /// Delay and cooldown start together, so the delay is part of the cooldown. With a delay of 1 s
    /// and a cooldown of 5 s, onEnd comes after about 1 s and onCooldownEnd after about 5 s in
    /// total. If the delay is the longer one, the second loop is skipped and both callbacks come
    /// one after the other.
    /// </summary>
    private IEnumerator<Wait> Execution(ItemData item, ItemSkill s, Action? onEnd, Action? onCooldownEnd, Action<float>? onProgress)
    {
        s.m_IsSkillExecutionRunning = true;
        if (item.itemAnimator is { IsDestroyed: false } animator && s.nameOfTransitionKeyForAnimation.Length > 0)
            animator.SetTrigger(s.nameOfTransitionKeyForAnimation);
        // Read once at the start, so an upgrade during the execution only affects the next one.
        var d = CooldownAt(s, Store.GetInt(s.LevelKey));
        var cooldown = d;
        var delay = s.delayOnSkillExection;
        // Shared by both loops, so the time between two readings is taken off exactly once, even
        // across the change from delay to cooldown.
        var last = Engine.Time.Time;

        // Each cycle takes off the game time that really passed (a cycle resumes at a frame boundary).
        while (delay > 0)
        {
            yield return Wait.ForSeconds(ExecutionCycleSeconds);
            var passed = Passed(ref last);
            cooldown -= passed;
            delay -= passed;
            Tell(onProgress, Share(cooldown, d), s, "progression");
        }
        Tell(onEnd, s, "execution end");
        while (cooldown > 0)
        {
            yield return Wait.ForSeconds(ExecutionCycleSeconds);
            cooldown -= Passed(ref last);
            Tell(onProgress, Share(cooldown, d), s, "progression");
        }
        // The running flag is still set here, so a callback that executes the same skill again is
        // refused.
        Tell(onCooldownEnd, s, "cooldown end");
        s.m_IsSkillExecutionRunning = false;
    }

    /// <summary>
    /// Moves last forward to now, so each call returns only the time since the one before. A cycle
    /// that took 0.05 s takes off 0.05, not ExecutionCycleSeconds.
    /// </summary>
    private float Passed(ref double last)
    {
        var now = Engine.Time.Time;
        var passed = (float)(now - last);
        last = now;
        return passed;
    }

    /// <summary>The share of the cooldown gone, 0 to 1; a cooldown of 0 is over at once.</summary>
    private static float Share(float remaining, float total) => total > 0 ? Math.Clamp(1f - remaining / total, 0f, 1f) : 1f;

    /// <summary>
    /// Exceptions from callbacks are logged and swallowed; one that escaped would break off
    /// Execution before it clears the running flag and leave the skill refused.
    /// </summary>
    private void Tell(Action? callback, ItemSkill s, string what)
    {
        try { callback?.Invoke(); }
        catch (Exception ex) { Engine.Log.Error($"Skill ({s.skillName}): its {what} callback failed: {ex.Message}"); }
    }

    private void Tell(Action<float>? callback, float value, ItemSkill s, string what)
    {
        try { callback?.Invoke(value); }
        catch (Exception ex) { Engine.Log.Error($"Skill ({s.skillName}): its {what} callback failed: {ex.Message}"); }
    }

    /// <summary>
    /// With a base of 10 and a multiplier of 0.1, level 2 gives 12 when growing on the base and
    /// 12.1 when compounding. An invalid level logs and gives the base stat, unlike CooldownAt.
    /// </summary>
    private float SkillStateAt(ItemSkill s, int level)
    {
        if (!IsValidSkillLevel(s, level)) return s.m_BaseStateForItem;
        var stat = s.m_BaseStateForItem;
        for (var i = 0; i < level; i++) stat += s.stateMultiplier * (s.stateIncreaseOnBaseValue ? s.m_BaseStateForItem : stat);
        return stat;
    }

    /// <summary>
    /// With 10 s, a minimum share of 0.4 and a reduction of 0.25 on the base, levels 0 to 3 give
    /// 10, 7.5, 5 and 4: the third step would reach 2.5 and is held at the floor.
    /// </summary>
    private float CooldownAt(ItemSkill s, int level)
    {
        if (!IsValidSkillLevel(s, level)) return InvalidLadderValue;
        var d = s.durationForCooldown;
        var floor = d * s.minimumCooldown;
        var cooldown = d;
        for (var i = 0; i < level; i++)
        {
            cooldown -= s.cooldownReductionByUpgrade * (s.cooldownReduceOnBaseValue ? d : cooldown);
            // Leaving early is enough for positive reductions, since further steps would only go
            // lower.
            if (cooldown < floor) return floor;
        }
        return cooldown;
    }

    // ---- selected item ------------------------------------------------------------------------

    public string GetSelectedItemName() => GetItemName(GetSelectedItemIndex());
    /// <summary>
    /// These shortcuts read the stored selection afresh on each call and leave checking to the
    /// index form, so a stored index outside the catalogue gives the same neutral answers as any
    /// bad index.
    /// </summary>
    public bool IsSelectedItemPurchased() => IsItemPurchased(GetSelectedItemIndex());
    public void PurchaseSelectedItem() => PurchaseItem(GetSelectedItemIndex());
    public int GetSelectedItemLevel() => GetItemLevel(GetSelectedItemIndex());
    public float GetCurrentStateOfSelectedItem() => GetCurrentStateOfItem(GetSelectedItemIndex());
    public double GetPurchaseCostForSelectedItem() => GetPurchaseCostForItem(GetSelectedItemIndex());
    public double GetUpgradeCostForSelectedItem() => GetUpgradeCostForItem(GetSelectedItemIndex());
    public void UpgradeSelectedItem() => UpgradeItem(GetSelectedItemIndex());
    public void DowngradeSelectedItem() => DowngradeItem(GetSelectedItemIndex());
    public void ResetSelectedItem() => ResetItem(GetSelectedItemIndex());
    public int GetNumberOfSkillForSelectedItem() => GetNumberOfSkillForItem(GetSelectedItemIndex());
    public string GetSkillNameForSelectedItem(int t_SkillIndex) => GetSkillName(GetSelectedItemIndex(), t_SkillIndex);
    public bool IsSkillUnlockedForSelectedItem(int t_SkillIndex) => IsSkillUnlocked(GetSelectedItemIndex(), t_SkillIndex);
    public void UnlockSkillForSelectedItem(int t_SkillIndex) => UnlockSkill(GetSelectedItemIndex(), t_SkillIndex);
    public int GetSkillLevelForSelectedItem(int t_SkillIndex) => GetSkillLevel(GetSelectedItemIndex(), t_SkillIndex);
    public double GetUpgradeCostOfSkillForSelectedItem(int t_SkillIndex) => GetUpgradeCostOfSkill(GetSelectedItemIndex(), t_SkillIndex);
    public void UpgradeSkillForSelectedItem(int t_SkillIndex) => UpgradeSkill(GetSelectedItemIndex(), t_SkillIndex);
    public void ResetSkillForSelectedItem(int t_SkillIndex) => ResetSkill(GetSelectedItemIndex(), t_SkillIndex);

    /// <summary>
    /// The selection is read once, at the start; selecting another item later does not redirect the
    /// running execution.
    /// </summary>
    public void ExecuteSkillForSelectedItem(int t_SkillIndex, Action? OnSkillExecutionEnd = null, Action? OnCooldownEnd = null,
        Action<float>? OnProgressionWithCooldown = null) =>
        ExecuteSkill(GetSelectedItemIndex(), t_SkillIndex, OnSkillExecutionEnd, OnCooldownEnd, OnProgressionWithCooldown);

    // ---- validation ---------------------------------------------------------------------------

    private ItemSkill? Skill(int t_ItemIndex, int t_SkillIndex)
    {
        // The item is checked first because its skill array is read next.
        if (!IsValidItem(t_ItemIndex)) return null;
        var skills = itemDatas[t_ItemIndex].itemSkills;
        if (t_SkillIndex >= 0 && t_SkillIndex < skills.Length) return skills[t_SkillIndex];
        Engine.Log.Error($"Invalid SkillIndex : {t_SkillIndex}, Should be between [0,{skills.Length})");
        return null;
    }

    /// <summary>
    /// The upper bound is exclusive here, whereas IsValidItemLevel accepts its maximum; Awake
    /// clamps stored skill levels to maxSkillLevel - 1 for the same reason.
    /// </summary>
    private bool IsValidSkillLevel(ItemSkill s, int level)
    {
        if (level >= 0 && level < s.maxSkillLevel) return true;
        Engine.Log.Error($"Invalid SkillLevel : {level}, Should be between [0,{s.maxSkillLevel})");
        return false;
    }
}
