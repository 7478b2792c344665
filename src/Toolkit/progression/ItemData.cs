/*
 * Holds the designer values of items and skills together with the preference-store keys derived
 * from their names. The factory's Awake calls BuildKeys, then Initialize for each skill, before it
 * uses the keys; UpgradeItem calls Initialize again to hand the skills the item's new stat.
 * Renaming a group, item or skill changes its keys and so detaches it from stored progress.
 */
using com.brindlecove.ScriptedParticle;
using Kerbside.Engine;

namespace com.tarnwick.Gameplay;

public sealed partial class ItemFactory
{
    /// <summary>One item of the catalogue (designer values) and its keys, built when the factory wakes.</summary>
    [Serializable]
    public sealed class ItemData
    {
        public bool isUnlockedInitially;
        public string itemName = "";
        public GameObject? itemMesh;
        public Animator? itemAnimator;
        public float itemState = 1f;
        public Sprite? itemDisplayPicture;
        public List<ParticleController> itemGlaceOnDefault = new();
        /// <summary>
        /// True grows by a share of the base, false compounds: from 1 at 0.05, level 2 is 1.1 or
        /// 1.1025.
        /// </summary>
        public bool stateIncreaseOnBaseValue = true;
        public float stateIncreaseFactor = 0.05f;
        /// <summary>
        /// The highest level itself can be reached: 1 allows levels 0 and 1.
        /// </summary>
        public int maxLevelToUpgrade = 1;
        public bool costIncreaseOnBaseValue = true;
        public double baseCostForPurchase;
        public float costIncreaseFactor = 0.05f;
        public ItemSkill[] itemSkills = [];

        internal string PurchaseKey { get; private set; } = "";
        internal string LevelKey { get; private set; } = "";

        internal void BuildKeys(string group)
        {
            // Two items with the same name in one group would share these keys, and with them
            // their progress.
            PurchaseKey = "PrefKey_" + group + "_" + itemName + "_IsPurchased";
            LevelKey = "PrefKey_" + group + "_" + itemName + "_Level";
        }
    }

    /// <summary>One skill of an item (designer values), its keys and its run-time state.</summary>
    [Serializable]
    public sealed class ItemSkill
    {
        public bool isUnlockedInitially;
        public string skillName = "";
        public string nameOfTransitionKeyForAnimation = "";
        public float delayOnSkillExection;
        public float durationForCooldown;
        public Sprite? itemSkillDisplayPicture;
        public List<ParticleController> itemGlaceOnPowerCharged = new();
        /// <summary>
        /// Counts levels, so the highest is one less: 1 allows only level 0.
        /// </summary>
        public int maxSkillLevel = 1;
        public bool stateIncreaseOnBaseValue;
        public float stateMultiplier = 0.1f;
        public bool cooldownReduceOnBaseValue = true;
        public float cooldownReductionByUpgrade;
        /// <summary>
        /// A share of durationForCooldown, not seconds: 0.4 of 10 s is a floor of 4 s.
        /// </summary>
        public float minimumCooldown = 0.4f;
        public bool costIncreaseOnBaseValue = true;
        public double baseCostForUnlock;
        public float costIncreaseFactor = 0.05f;

        /// <summary>
        /// Set while Execution runs; also cleared by the factory's OnDisable.
        /// </summary>
        internal bool m_IsSkillExecutionRunning;
        internal float m_BaseStateForItem;

        internal string UnlockKey { get; private set; } = "";
        internal string LevelKey { get; private set; } = "";

        /// <summary>Whether an execution of the skill runs.</summary>
        public bool IsExecutionRunning => m_IsSkillExecutionRunning;

        internal void Initialize(string group, string item, float itemStat)
        {
            UnlockKey = "PlayerPref_" + group + "_" + item + "_" + skillName + "_IsSkillUnlocked";
            LevelKey = "PlayerPref_" + group + "_" + item + "_" + skillName + "_SkillLevel";
            m_BaseStateForItem = itemStat;
        }
    }
}
