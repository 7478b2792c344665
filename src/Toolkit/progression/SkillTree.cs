using Kerbside.Engine;
using Tolvar;

namespace com.brindlecove.Gameplay;

/// <summary>
/// An upgrade ladder of designer-made skills. Each skill's level lives in the preference store under the skill's own
/// name; its stat grows with the level (linearly, or compound when <see cref="Skill.stateIncreaseByPercentage"/> is
/// set) and the next level has a cost. Every query and change exists by index and by name; the name forms act on the
/// first skill of that name. Bad indices and names answer neutral values with a log line; because the names are the
/// keys, a scene builder checks them with <see cref="CheckSkillNames"/>.
/// </summary>
public sealed class SkillTree : Component
{
    /// <summary>One skill of the tree (designer values).</summary>
    [Serializable]
    public sealed class Skill
    {
        public string skillName = "";
        public int initialLevel;
        public int maximumLevel;
        public float stateBaseValue;
        public float stateIncreaseFactor;
        public bool stateIncreaseByPercentage;
        public double baseCostValue;
        public float costIncreasedFactor;
    }

    public Skill[] skill = [];

    private IPreferenceStore Store => ToolkitContext.Of(Engine).Preferences;

    /// <summary>
    /// Refuses skill lists whose names cannot serve as their keys: a name that is null or empty, two skills of one
    /// name (the second could never be reached by name and would share the first's level), or a name that another
    /// service of the scene already uses as a key (<paramref name="keysInUse"/>). Throws naming the skill and the fix.
    /// </summary>
    public static void CheckSkillNames(IReadOnlyList<Skill> skills, IEnumerable<string>? keysInUse = null)
    {
        ArgumentNullException.ThrowIfNull(skills);
        var taken = new HashSet<string>(keysInUse ?? [], StringComparer.Ordinal);
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < skills.Count; i++)
        {
            var name = skills[i].skillName;
            if (string.IsNullOrEmpty(name))
                throw new ArgumentException($"Skill {i} has no skillName; each skill needs a name, which is also the key its level is kept under.", nameof(skills));
            if (seen.TryGetValue(name, out var first))
                throw new ArgumentException($"Skills {first} and {i} are both named \"{name}\" and would share one stored level; give each skill a name of its own.", nameof(skills));
            if (taken.Contains(name))
                throw new ArgumentException($"Skill {i} is named \"{name}\", a key another service of the scene already keeps; rename the skill.", nameof(skills));
            seen[name] = i;
        }
    }

    protected override void Awake() => CheckAndSetInitialLevel();

    /// <summary>Raises every skill stored below its initial level to it (never above its maximum level).</summary>
    public void CheckAndSetInitialLevel()
    {
        for (var i = 0; i < skill.Length; i++)
        {
            if (!IsNamed(i)) continue;
            var s = skill[i];
            var target = s.initialLevel;
            if (target > s.maximumLevel)
            {
                // Upgrades stop at the maximum anyway; capping first spares a loop of that many refused upgrades.
                Engine.Log.Warning($"Skill \"{s.skillName}\": initialLevel {s.initialLevel} is above maximumLevel {s.maximumLevel}; capped at {s.maximumLevel}");
                target = s.maximumLevel;
            }
            var stored = Store.GetInt(s.skillName);
            for (var n = stored; n < target; n++) UpgradeSkill(i);
        }
    }

    public int GetTotalNumberOfSkill() => skill.Length;

    /// <summary>The skill's name; "" (never a skill's name) for a bad index.</summary>
    public string GetSkillName(int t_SkillIndex) => IsValid(t_SkillIndex) ? skill[t_SkillIndex].skillName : "";

    public int GetCurrentLevelOfSkill(int t_SkillIndex) => IsValid(t_SkillIndex) ? Store.GetInt(skill[t_SkillIndex].skillName) : -1;

    public int GetCurrentLevelOfSkill(string t_SkillName) => Find(t_SkillName) is var i and >= 0 ? GetCurrentLevelOfSkill(i) : -1;

    public int GetMaximumLevelOfSkill(int t_SkillIndex) => IsValid(t_SkillIndex) ? skill[t_SkillIndex].maximumLevel : -1;

    public int GetMaximumLevelOfSkill(string t_SkillName) => Find(t_SkillName) is var i and >= 0 ? GetMaximumLevelOfSkill(i) : -1;

    public float GetBaseValueOfSkill(int t_SkillIndex) => IsValid(t_SkillIndex) ? skill[t_SkillIndex].stateBaseValue : -1;

    public float GetBaseValueOfSkill(string t_SkillName) => Find(t_SkillName) is var i and >= 0 ? GetBaseValueOfSkill(i) : -1;

    public float GetIncraseFactorOfSkill(int t_SkillIndex) => IsValid(t_SkillIndex) ? skill[t_SkillIndex].stateIncreaseFactor : -1;

    public float GetIncraseFactorOfSkill(string t_SkillName) => Find(t_SkillName) is var i and >= 0 ? GetIncraseFactorOfSkill(i) : -1;

    public bool IsIncreaseByPercentage(int t_SkillIndex) => IsValid(t_SkillIndex) && skill[t_SkillIndex].stateIncreaseByPercentage;

    public bool IsIncreaseByPercentage(string t_SkillName) => Find(t_SkillName) is var i and >= 0 && IsIncreaseByPercentage(i);

    /// <summary>Level ÷ maximum level; 1 for a skill whose maximum level is 0 or less (it has nothing left to gain).</summary>
    public float GetUpgradeProgression(int t_SkillIndex)
    {
        if (!IsValid(t_SkillIndex)) return -1;
        var max = skill[t_SkillIndex].maximumLevel;
        return max > 0 ? GetCurrentLevelOfSkill(t_SkillIndex) / (float)max : 1f;
    }

    public float GetUpgradeProgression(string t_SkillName) => Find(t_SkillName) is var i and >= 0 ? GetUpgradeProgression(i) : -1;

    public float GetCurrentStatOfSkill(int t_SkillIndex) =>
        IsValid(t_SkillIndex) ? StatAt(skill[t_SkillIndex], GetCurrentLevelOfSkill(t_SkillIndex)) : -1;

    public float GetCurrentStatOfSkill(string t_SkillName) => Find(t_SkillName) is var i and >= 0 ? GetCurrentStatOfSkill(i) : -1;

    /// <summary>The stat at <paramref name="t_SkillLevel"/>; −1 for a level below 0 or not below the maximum level.</summary>
    public float GetStatOfLevelAtSkill(int t_SkillIndex, int t_SkillLevel)
    {
        if (!IsValid(t_SkillIndex)) return -1;
        var s = skill[t_SkillIndex];
        return t_SkillLevel >= 0 && t_SkillLevel < s.maximumLevel ? StatAt(s, t_SkillLevel) : -1;
    }

    public float GetStatOfLevelAtSkill(string t_SkillName, int t_SkillLevel) =>
        Find(t_SkillName) is var i and >= 0 ? GetStatOfLevelAtSkill(i, t_SkillLevel) : -1;

    public double GetUpgradeCostForNextLevel(int t_SkillIndex)
    {
        if (!IsValid(t_SkillIndex)) return 0;
        var s = skill[t_SkillIndex];
        var k = GetCurrentLevelOfSkill(t_SkillIndex) - s.initialLevel;
        var m = s.maximumLevel;
        if (k >= m)
        {
            Engine.Log.Info("Already Reached Maximum Level");
            return -1;
        }
        if (k < 0) return 0;
        var c = s.baseCostValue;
        var g = s.costIncreasedFactor;
        var sum = c;
        for (var i = 1; i <= k; i++)
        {
            if (s.stateIncreaseByPercentage)
            {
                var x = System.Math.Max(c * (i / (float)m), 2.0);
                sum += System.Math.Pow(x, g * i);
            }
            else sum += sum * i * (1 + g);
        }
        return sum;
    }

    public double GetUpgradeCostForNextLevel(string t_SkillName) => Find(t_SkillName) is var i and >= 0 ? GetUpgradeCostForNextLevel(i) : -1;

    public void UpgradeSkill(int t_SkillIndex)
    {
        if (!IsValid(t_SkillIndex)) return;
        var s = skill[t_SkillIndex];
        var level = Store.GetInt(s.skillName);
        if (level < s.maximumLevel) Store.SetInt(s.skillName, level + 1);
        else Engine.Log.Info("The player has already reached the maximum level of : " + s.skillName);
    }

    public void UpgradeSkill(string t_SkillName)
    {
        if (Find(t_SkillName) is var i and >= 0) UpgradeSkill(i);
    }

    public void DegradeSkill(int t_SkillIndex)
    {
        if (!IsValid(t_SkillIndex)) return;
        var s = skill[t_SkillIndex];
        var level = Store.GetInt(s.skillName);
        if (level <= 0) Engine.Log.Warning("The Skill Level Cannot Be Degrade than 0 : " + s.skillName);
        else Store.SetInt(s.skillName, level - 1);
    }

    public void DegradeSkill(string t_SkillName)
    {
        if (Find(t_SkillName) is var i and >= 0) DegradeSkill(i);
    }

    public void ResetSkill(int t_SkillIndex)
    {
        if (IsValid(t_SkillIndex)) Store.SetInt(skill[t_SkillIndex].skillName, 0);
    }

    public void ResetSkill(string t_SkillName)
    {
        if (Find(t_SkillName) is var i and >= 0) ResetSkill(i);
    }

    /// <summary>Stat at level L, step by step in single precision; a level past the maximum (a store written by
    /// something else) counts as the maximum, so a stray huge level cannot loop for billions of steps.</summary>
    private static float StatAt(Skill s, int level)
    {
        var steps = System.Math.Min(level, System.Math.Max(s.maximumLevel, 0));
        var stat = s.stateBaseValue;
        for (var i = 0; i < steps; i++)
            stat += s.stateIncreaseFactor * (s.stateIncreaseByPercentage ? stat : s.stateBaseValue);
        return stat;
    }

    private int Find(string t_SkillName)
    {
        for (var i = 0; i < skill.Length; i++)
            if (string.Equals(skill[i].skillName, t_SkillName, StringComparison.Ordinal) && t_SkillName is not null) return i;
        return -1;
    }

    private bool IsValid(int t_SkillIndex)
    {
        if (t_SkillIndex < 0 || t_SkillIndex >= skill.Length)
        {
            Engine.Log.Error($"Invalid SkillIndex : {t_SkillIndex}, Should be between [0,{skill.Length})");
            return false;
        }
        return IsNamed(t_SkillIndex);
    }

    // A skill without a name has no key to keep its level under: it is logged and answered like a bad index.
    private bool IsNamed(int t_SkillIndex)
    {
        if (!string.IsNullOrEmpty(skill[t_SkillIndex].skillName)) return true;
        Engine.Log.Error($"Invalid SkillName : skill {t_SkillIndex} has no name");
        return false;
    }
}
