using com.brindlecove.ScriptedParticle;
using Kerbside.Engine;
using Tolvar;

namespace com.tarnwick.Gameplay;

/// <summary>
/// A catalogue of selectable, purchasable and upgradable items (one group, named by <see cref="itemGroupTag"/>), each
/// with skills that are unlocked, upgraded and executed with a cast delay and a cooldown. Every persistent fact lives
/// in the preference store under keys made of the group tag, the item name and the skill name. Index forms check their
/// indices and answer neutral values (costs that cannot be paid are +∞); the selected forms read the selection first.
/// A skill executes only once it is unlocked, one execution at a time, its delay and cooldown counted in the game
/// time that passed.
/// </summary>
public sealed partial class ItemFactory : Component
{
    /// <summary>Seconds an execution waits between cycles.</summary>
    public const float ExecutionCycleSeconds = 0.033f;

    /// <summary>What the skill-stat ladder answers for an invalid level, and the item-stat and cooldown ladders too.</summary>
    public const float InvalidLadderValue = 1000f;

    public string itemGroupTag = "";
    public ItemData[] itemDatas = [];

    private string m_SelectionKey = "";

    private IPreferenceStore Store => ToolkitContext.Of(Engine).Preferences;

    protected override void Awake()
    {
        m_SelectionKey = "PrefKey_" + itemGroupTag + "_SelectionIndex";
        for (var i = 0; i < itemDatas.Length; i++)
        {
            var item = itemDatas[i];
            item.BuildKeys(itemGroupTag);
            if (item.isUnlockedInitially && Store.GetInt(item.PurchaseKey) == 0) Store.SetInt(item.PurchaseKey, 1);
            ClampStoredLevel(item.LevelKey, item.maxLevelToUpgrade, $"Item ({item.itemName})");
            var stat = ItemStateAt(item, Store.GetInt(item.LevelKey));
            foreach (var skill in item.itemSkills)
            {
                skill.Initialize(itemGroupTag, item.itemName, stat);
                if (skill.isUnlockedInitially && Store.GetInt(skill.UnlockKey) == 0) Store.SetInt(skill.UnlockKey, 1);
                ClampStoredLevel(skill.LevelKey, skill.maxSkillLevel - 1, $"Skill ({skill.skillName}) of item ({item.itemName})");
            }
        }
    }

    // A catalogue whose maximum was lowered since the level was stored would otherwise read a level past the ladder.
    private void ClampStoredLevel(string key, int highest, string what)
    {
        var stored = Store.GetInt(key);
        var clamped = Math.Clamp(stored, 0, Math.Max(highest, 0));
        if (clamped == stored) return;
        Engine.Log.Warning($"{what}: stored level {stored} is outside [0,{Math.Max(highest, 0)}]; set to {clamped}");
        Store.SetInt(key, clamped);
    }

    protected override void OnDisable()
    {
        // An execution stops with the factory's object; its skill must be free to run again.
        foreach (var item in itemDatas)
            foreach (var skill in item.itemSkills)
                skill.m_IsSkillExecutionRunning = false;
    }

    // ---- selection ----------------------------------------------------------------------------

    public string GetPrefKeyForSelectedItem() => m_SelectionKey;

    public int GetSelectedItemIndex() => Store.GetInt(m_SelectionKey);

    public void SetSelectedItemIndex(int t_ItemIndex)
    {
        if (IsValidItem(t_ItemIndex)) Store.SetInt(m_SelectionKey, t_ItemIndex);
    }

    public void GoToNextItem() => Step(+1);

    public void GoToPreviousItem() => Step(-1);

    private void Step(int by)
    {
        var n = itemDatas.Length;
        if (n == 0)
        {
            IsValidItem(0); // says there is nothing to select
            return;
        }
        var next = ((GetSelectedItemIndex() + by) % n + n) % n;
        Store.SetInt(m_SelectionKey, next);
        EnableCurrentItem();
    }

    /// <summary>Shows the selected item's mesh, hides the others, and blends each item's glow towards its preset
    /// (selected) or its default.</summary>
    public void EnableCurrentItem()
    {
        var selected = GetSelectedItemIndex();
        for (var i = 0; i < itemDatas.Length; i++)
        {
            itemDatas[i].itemMesh?.SetActive(i == selected);
            RefreshGlace(i, towardsPreset: i == selected);
        }
    }

    // ---- items --------------------------------------------------------------------------------

    /// <summary>The item's name; "" (never an item's name) for a bad index.</summary>
    public string GetItemName(int t_ItemIndex) => IsValidItem(t_ItemIndex) ? itemDatas[t_ItemIndex].itemName : "";

    public GameObject? GetItemMesh(int t_ItemIndex) => IsValidItem(t_ItemIndex) ? itemDatas[t_ItemIndex].itemMesh : null;

    public Animator? GetItemAnimator(int t_ItemIndex) => IsValidItem(t_ItemIndex) ? itemDatas[t_ItemIndex].itemAnimator : null;

    public Sprite? GetItemDisplayPicture(int t_ItemIndex) => IsValidItem(t_ItemIndex) ? itemDatas[t_ItemIndex].itemDisplayPicture : null;

    public List<ParticleController>? GetItemGlaceOnDefault(int t_ItemIndex) => IsValidItem(t_ItemIndex) ? itemDatas[t_ItemIndex].itemGlaceOnDefault : null;

    public float GetItemBaseState(int t_ItemIndex) => IsValidItem(t_ItemIndex) ? itemDatas[t_ItemIndex].itemState : 0;

    public int GetItemLevel(int t_ItemIndex) => IsValidItem(t_ItemIndex) ? Store.GetInt(itemDatas[t_ItemIndex].LevelKey) : 0;

    public int GetItemMaxLevel(int t_ItemIndex) => IsValidItem(t_ItemIndex) ? itemDatas[t_ItemIndex].maxLevelToUpgrade : 0;

    public float GetItemLevelProgression(int t_ItemIndex) =>
        IsValidItem(t_ItemIndex) ? Rate(GetItemLevel(t_ItemIndex), itemDatas[t_ItemIndex].maxLevelToUpgrade) : 0;

    public int GetNumberOfSkillForItem(int t_ItemIndex) => IsValidItem(t_ItemIndex) ? itemDatas[t_ItemIndex].itemSkills.Length : 0;

    public float GetCurrentStateOfItem(int t_ItemIndex) =>
        IsValidItem(t_ItemIndex) ? ItemStateAt(itemDatas[t_ItemIndex], GetItemLevel(t_ItemIndex)) : 0;

    public float GetCurrentStateOfItemAtLevel(int t_ItemIndex, int t_ItemLevel) =>
        IsValidItem(t_ItemIndex) && IsValidItemLevel(itemDatas[t_ItemIndex], t_ItemLevel) ? ItemStateAt(itemDatas[t_ItemIndex], t_ItemLevel) : 0;

    public bool IsItemPurchased(int t_ItemIndex) => IsValidItem(t_ItemIndex) && Store.GetInt(itemDatas[t_ItemIndex].PurchaseKey) == 1;

    public double GetPurchaseCostForItem(int t_ItemIndex) =>
        IsValidItem(t_ItemIndex) ? itemDatas[t_ItemIndex].baseCostForPurchase : double.PositiveInfinity;

    public void PurchaseItem(int t_ItemIndex)
    {
        if (!IsValidItem(t_ItemIndex)) return;
        Store.SetInt(itemDatas[t_ItemIndex].PurchaseKey, 1);
        Store.SetInt(m_SelectionKey, t_ItemIndex);
        EnableCurrentItem();
    }

    public double GetUpgradeCostForItem(int t_ItemIndex)
    {
        if (!IsValidItem(t_ItemIndex)) return double.PositiveInfinity;
        var item = itemDatas[t_ItemIndex];
        if (!IsItemPurchased(t_ItemIndex))
        {
            Engine.Log.Error("Failed To Upgrade : Item (" + item.itemName + ") is not purchased yet");
            return double.PositiveInfinity;
        }
        return Ladder(GetItemLevel(t_ItemIndex) + 1, item.maxLevelToUpgrade + 1, item.isUnlockedInitially, item.baseCostForPurchase,
            item.costIncreaseFactor, item.costIncreaseOnBaseValue);
    }

    public void UpgradeItem(int t_ItemIndex)
    {
        if (!IsValidItem(t_ItemIndex)) return;
        var item = itemDatas[t_ItemIndex];
        var next = GetItemLevel(t_ItemIndex) + 1;
        if (next > item.maxLevelToUpgrade) return;
        Store.SetInt(item.LevelKey, next);
        var stat = ItemStateAt(item, next);
        foreach (var skill in item.itemSkills) skill.Initialize(itemGroupTag, item.itemName, stat);
        RefreshGlace(t_ItemIndex, towardsPreset: true);
    }

    public void DowngradeItem(int t_ItemIndex)
    {
        if (!IsValidItem(t_ItemIndex)) return;
        var item = itemDatas[t_ItemIndex];
        var next = GetItemLevel(t_ItemIndex) - 1;
        if (next >= 0) Store.SetInt(item.LevelKey, next);
        RefreshGlace(t_ItemIndex, towardsPreset: false);
    }

    public void ResetItemPurchase(int t_ItemIndex)
    {
        if (IsValidItem(t_ItemIndex)) Store.SetInt(itemDatas[t_ItemIndex].PurchaseKey, 0);
    }

    public void ResetItemLevel(int t_ItemIndex)
    {
        if (!IsValidItem(t_ItemIndex)) return;
        Store.SetInt(itemDatas[t_ItemIndex].LevelKey, 0);
        RefreshGlace(t_ItemIndex, towardsPreset: false);
    }

    public void ResetItem(int t_ItemIndex)
    {
        if (!IsValidItem(t_ItemIndex)) return;
        Store.SetInt(itemDatas[t_ItemIndex].PurchaseKey, 0);
        Store.SetInt(itemDatas[t_ItemIndex].LevelKey, 0);
        RefreshGlace(t_ItemIndex, towardsPreset: false);
    }

    // ---- ladders ------------------------------------------------------------------------------

    /// <summary>The item's stat at a level from 0 to its maximum, step by step; an invalid level logs and gives
    /// <see cref="InvalidLadderValue"/>.</summary>
    private float ItemStateAt(ItemData item, int level)
    {
        if (!IsValidItemLevel(item, level)) return InvalidLadderValue;
        var stat = item.itemState;
        for (var i = 0; i < level; i++) stat += item.stateIncreaseFactor * (item.stateIncreaseOnBaseValue ? item.itemState : stat);
        return stat;
    }

    /// <summary>
    /// Cost of step <paramref name="n"/> of a ladder of <paramref name="levels"/> levels: +∞ past it, the base cost for
    /// the steps an initially owned item or skill skips, else the base grown n − u times on the base or the running cost.
    /// </summary>
    private static double Ladder(int n, int levels, bool unlockedInitially, double baseCost, float factor, bool onBase)
    {
        var u = unlockedInitially ? 1 : 0;
        if (n >= levels) return double.PositiveInfinity;
        if (n <= u) return baseCost;
        var cost = baseCost;
        for (var i = 0; i < n - u; i++) cost += factor * (onBase ? baseCost : cost);
        return cost;
    }

    private void RefreshGlace(int t_ItemIndex, bool towardsPreset)
    {
        var item = itemDatas[t_ItemIndex];
        var rate = Rate(Store.GetInt(item.LevelKey), item.maxLevelToUpgrade);
        Engine.Log.Info("ValueOfGlace : " + rate);
        foreach (var glace in item.itemGlaceOnDefault)
        {
            if (glace is not { IsDestroyed: false }) continue;
            glace.PlayParticle();
            if (towardsPreset) glace.LerpOnPreset(rate);
            else glace.LerpOnDefault(rate);
        }
    }

    /// <summary>Level ÷ maximum; an item with no levels to gain counts as fully grown (1), not as 0 ÷ 0.</summary>
    private static float Rate(int level, int max) => max > 0 ? level / (float)max : 1f;

    // ---- validation ---------------------------------------------------------------------------

    private bool IsValidItem(int t_ItemIndex)
    {
        if (t_ItemIndex >= 0 && t_ItemIndex < itemDatas.Length) return true;
        Engine.Log.Info($"Invalid ItemIndex : {t_ItemIndex}, Should be between [0,{itemDatas.Length})");
        return false;
    }

    private bool IsValidItemLevel(ItemData item, int level)
    {
        if (level >= 0 && level <= item.maxLevelToUpgrade) return true;
        Engine.Log.Error($"Invalid ItemLevel : {level}, Should be between [0,{item.maxLevelToUpgrade})");
        return false;
    }
}
