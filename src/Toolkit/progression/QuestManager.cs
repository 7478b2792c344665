using Kerbside.Engine;
using Tolvar;

namespace com.brindlecove.Gameplay;

/// <summary>
/// Quests drawn at random from a designer-made catalogue, each split into a chain of sub-quests whose goals and
/// rewards grow step by step. Active quests fill slots 0, 1, …; progress is reported by quest identifier or slot, and
/// a quest whose last sub-quest completes retires, the later slots moving down by one. Everything lives in the
/// preference store; the component keeps only the catalogue. A scene singleton that survives scene loads.
/// Requests that would write outside the active slots (a slot or sub-quest past its count, a catalogue with nothing
/// to draw) are refused with a log line naming the bad value and the valid range.
/// </summary>
public sealed class QuestManager : Component
{
    /// <summary>One catalogue entry (designer values).</summary>
    [Serializable]
    public struct Quest
    {
        public string questID;
        public int requiredLevel;
        public int requiredNumberOfAchievement;
        public int questReward;
        public int maximumSubQuestLevel;
        public float achievementScalingThroughLevel;
        public float questRewardScalingThroughLevel;
    }

    public const string QUEST_INFO = "QUEST_INFO_";
    public const string NUMBER_OF_ACTIVE_QUEST = "NUMBER_OF_ACTIVE_QUEST";
    public const string NUMBER_OF_SUBQUEST = "NUMBER_OF_SUBQUEST";
    public const string SUB_QUEST_PROGRESSION = "SUB_QUEST_PROGRESSION_";
    public const string SUB_QUEST_ACHIEVEMENT = "SUB_QUEST_ACHIEVEMENT_";
    public const string SUB_QUEST_REWARD = "SUB_QUEST_REWARD";

    public Quest[] quests = [];
    public int maximumNumberOfActiveQuest;

    /// <summary>The draws of quests and sub-quest counts (a seeded one in tests).</summary>
    public Random random = new();

    /// <summary>The live quest manager of the running engine, or null.</summary>
    public static QuestManager? Instance => Singleton<QuestManager>.Current;

    private IPreferenceStore Store => ToolkitContext.Of(Engine).Preferences;

    protected override void Awake()
    {
        if (!Engine.Singletons.TryClaim(this))
        {
            GameObject.Destroy();
            return;
        }
        if (Transform.Parent is null) GameObject.DontDestroyOnLoad();
    }

    /// <summary>"(" n ")_": slot and sub-quest numbers as they enter the keys.</summary>
    public static string FormatedQuestID(int n) => "(" + n + ")_";

    // ---- keys ---------------------------------------------------------------------------------

    public static string EditorQuestIndexKey(int q) => QUEST_INFO + FormatedQuestID(q) + "EditorQuestIndex";
    public static string QuestCompleteKey(int q) => QUEST_INFO + FormatedQuestID(q) + "IsComplete";
    public static string NumberOfSubQuestKey(int q) => QUEST_INFO + FormatedQuestID(q) + NUMBER_OF_SUBQUEST;
    public static string SubQuestCompleteKey(int q, int s) => QUEST_INFO + FormatedQuestID(q) + FormatedQuestID(s) + "IsComplete";
    public static string ProgressionKey(int q, int s) => SUB_QUEST_PROGRESSION + FormatedQuestID(q) + FormatedQuestID(s) + "TRACKER";
    public static string AchievementKey(int q, int s) => SUB_QUEST_ACHIEVEMENT + FormatedQuestID(q) + FormatedQuestID(s) + "TRACKER";
    public static string RewardKey(int q, int s) => SUB_QUEST_REWARD + FormatedQuestID(q) + FormatedQuestID(s) + "AMOUNT";

    // ---- creating -----------------------------------------------------------------------------

    /// <summary>
    /// Draws a new active quest among the entries open at <paramref name="t_CurrentLevel"/>. A requested reward other
    /// than 0 is what each of its sub-quests pays; 0 lets the catalogue's reward grow along the chain.
    /// </summary>
    public void CreateQuest(int t_CurrentLevel, int t_RequestedReward)
    {
        var q = GetNumberOfActiveQuest();
        if (q >= maximumNumberOfActiveQuest)
        {
            Engine.Log.Warning("Maximum Limit Reached : For creating quest");
            return;
        }

        var eligible = new List<int>();
        for (var i = 0; i < quests.Length; i++)
        {
            if (quests[i].requiredLevel > t_CurrentLevel) continue;
            if (quests[i].maximumSubQuestLevel <= 0)
            {
                // Such an entry has no chain to draw: it is left out rather than making a quest of no sub-quests.
                Engine.Log.Error($"Invalid MaximumSubQuestLevel : {quests[i].maximumSubQuestLevel}, Should be at least 1 (quest {i} \"{quests[i].questID}\")");
                continue;
            }
            eligible.Add(i);
        }
        if (eligible.Count == 0)
        {
            var lowest = quests.Length == 0 ? "no quest in the catalogue" : "lowest requiredLevel " + quests.Min(x => x.requiredLevel);
            Engine.Log.Error($"Invalid CurrentLevel : {t_CurrentLevel}, No quest can be drawn ({lowest})");
            return;
        }

        var picked = eligible[random.Next(eligible.Count)];
        var quest = quests[picked];
        Store.SetInt(EditorQuestIndexKey(q), picked);
        Store.SetInt(QuestCompleteKey(q), 0);

        var n = quest.maximumSubQuestLevel == 1 ? 1 : random.Next(1, quest.maximumSubQuestLevel);
        Store.SetInt(NumberOfSubQuestKey(q), n);

        var r = quest.requiredNumberOfAchievement;
        var w = quest.questReward;
        for (var s = 0; s < n; s++)
        {
            Store.SetInt(SubQuestCompleteKey(q, s), 0);
            Store.SetInt(ProgressionKey(q, s), 0);
            var goal = r + (int)MathF.Ceiling(quest.achievementScalingThroughLevel * r * s);
            Engine.Log.Info("Required Achievement : " + goal);
            Store.SetInt(AchievementKey(q, s), goal);
            var reward = t_RequestedReward != 0
                ? t_RequestedReward
                : w + (int)MathF.Ceiling(quest.questRewardScalingThroughLevel * w * s);
            Store.SetInt(RewardKey(q, s), reward);
        }
        SetNumberOfActiveQuest(q + 1);
    }

    // ---- progress -----------------------------------------------------------------------------

    /// <summary>One step of progress for the first active quest drawn from the entry with that identifier.</summary>
    public void UpdateQuestProgress(string t_QuestId)
    {
        var count = GetNumberOfActiveQuest();
        for (var q = 0; q < count; q++)
        {
            var index = GetEditorQuestIndex(q);
            if (index < 0 || index >= quests.Length || quests[index].questID != t_QuestId) continue;
            UpdateQuestProgress(q);
            return;
        }
    }

    /// <summary>One step of progress on the first incomplete sub-quest of active slot <paramref name="t_QuestId"/>.</summary>
    public void UpdateQuestProgress(int t_QuestId)
    {
        if (!IsActiveSlot(t_QuestId)) return;
        var s = FirstIncompleteSubQuest(t_QuestId);
        if (s >= 0) UpdateProgression(t_QuestId, s, GetCurrentProgressionOfSubQuest(t_QuestId, s));
    }

    /// <summary>Sets sub-quest <paramref name="t_SubQuestIndex"/>'s progress to <paramref name="t_CurrentProgression"/>
    /// + 1; completes it at its goal, and the quest (retiring it) when all its sub-quests are.</summary>
    public void UpdateProgression(int t_QuestIndex, int t_SubQuestIndex, int t_CurrentProgression)
    {
        if (!IsActiveSlot(t_QuestIndex)) return;
        var n = GetNumberOfSubQuest(t_QuestIndex);
        if (t_SubQuestIndex < 0 || t_SubQuestIndex >= n)
        {
            Engine.Log.Error($"Invalid SubQuestIndex : {t_SubQuestIndex}, Should be between [0,{n})");
            return;
        }

        var progress = t_CurrentProgression + 1;
        Store.SetInt(ProgressionKey(t_QuestIndex, t_SubQuestIndex), progress);
        if (progress < GetAchievementRequiredOfSubQuest(t_QuestIndex, t_SubQuestIndex)) return;

        Store.SetInt(SubQuestCompleteKey(t_QuestIndex, t_SubQuestIndex), 1);
        if (!IsAllSubQuestComplete(t_QuestIndex)) return;

        Store.SetInt(QuestCompleteKey(t_QuestIndex), 1);
        Retire(t_QuestIndex);
    }

    private void Retire(int q)
    {
        var c = GetNumberOfActiveQuest();
        if (c > 1 && q < c)
        {
            for (var k = q; k <= c - 2; k++) CopySlot(k + 1, k);
            ClearSlot(c - 1);
        }
        SetNumberOfActiveQuest(c - 1);
    }

    private void CopySlot(int from, int to)
    {
        Store.SetInt(EditorQuestIndexKey(to), GetEditorQuestIndex(from));
        Store.SetInt(QuestCompleteKey(to), Store.GetInt(QuestCompleteKey(from)));
        var n = GetNumberOfSubQuest(from);
        Store.SetInt(NumberOfSubQuestKey(to), n);
        for (var s = 0; s < n; s++)
        {
            Store.SetInt(SubQuestCompleteKey(to, s), Store.GetInt(SubQuestCompleteKey(from, s)));
            Store.SetInt(ProgressionKey(to, s), GetCurrentProgressionOfSubQuest(from, s));
            Store.SetInt(AchievementKey(to, s), GetAchievementRequiredOfSubQuest(from, s));
            Store.SetInt(RewardKey(to, s), GetRewardAmountForSubQuest(from, s));
        }
    }

    private void ClearSlot(int q)
    {
        var n = GetNumberOfSubQuest(q);
        Store.SetInt(EditorQuestIndexKey(q), 0);
        Store.SetInt(QuestCompleteKey(q), 0);
        for (var s = 0; s < n; s++)
        {
            Store.SetInt(SubQuestCompleteKey(q, s), 0);
            Store.SetInt(ProgressionKey(q, s), 0);
            Store.SetInt(AchievementKey(q, s), 0);
            Store.SetInt(RewardKey(q, s), 0);
        }
        Store.SetInt(NumberOfSubQuestKey(q), 0);
    }

    /// <summary>Clears every active slot and sets the active count to 0.</summary>
    public void ResetAllQuest()
    {
        var count = GetNumberOfActiveQuest();
        for (var q = 0; q < count; q++) ClearSlot(q);
        SetNumberOfActiveQuest(0);
    }

    // ---- queries ------------------------------------------------------------------------------

    public int GetNumberOfActiveQuest() => Store.GetInt(NUMBER_OF_ACTIVE_QUEST);

    public void SetNumberOfActiveQuest(int t_NumberOfActiveQuest) => Store.SetInt(NUMBER_OF_ACTIVE_QUEST, t_NumberOfActiveQuest);

    public int GetEditorQuestIndex(int t_QuestIndex) => Store.GetInt(EditorQuestIndexKey(t_QuestIndex));

    public int GetNumberOfSubQuest(int t_QuestIndex) => Store.GetInt(NumberOfSubQuestKey(t_QuestIndex));

    public int GetSubQuestId(int t_QuestIndex) => System.Math.Max(0, FirstIncompleteSubQuest(t_QuestIndex));

    public int GetCurrentProgressionOfQuest(int t_QuestIndex) =>
        FirstIncompleteSubQuest(t_QuestIndex) is var s and >= 0 ? GetCurrentProgressionOfSubQuest(t_QuestIndex, s) : 0;

    public int GetAchievementRequiredForQuest(int t_QuestIndex) =>
        FirstIncompleteSubQuest(t_QuestIndex) is var s and >= 0 ? GetAchievementRequiredOfSubQuest(t_QuestIndex, s) : 0;

    public int GetRewardAmountForQuest(int t_QuestIndex) =>
        FirstIncompleteSubQuest(t_QuestIndex) is var s and >= 0 ? GetRewardAmountForSubQuest(t_QuestIndex, s) : 0;

    public int GetCurrentProgressionOfSubQuest(int t_QuestIndex, int t_SubQuestIndex) =>
        Store.GetInt(ProgressionKey(t_QuestIndex, t_SubQuestIndex));

    public int GetAchievementRequiredOfSubQuest(int t_QuestIndex, int t_SubQuestIndex) =>
        Store.GetInt(AchievementKey(t_QuestIndex, t_SubQuestIndex));

    public int GetRewardAmountForSubQuest(int t_QuestIndex, int t_SubQuestIndex) =>
        Store.GetInt(RewardKey(t_QuestIndex, t_SubQuestIndex));

    public bool IsSubQuestComplete(int t_QuestIndex, int t_SubQuestIndex) =>
        Store.GetInt(SubQuestCompleteKey(t_QuestIndex, t_SubQuestIndex)) == 1;

    public bool IsQuestComplete(int t_QuestIndex) => Store.GetInt(QuestCompleteKey(t_QuestIndex)) == 1;

    public bool IsAllSubQuestComplete(int t_QuestIndex) => FirstIncompleteSubQuest(t_QuestIndex) < 0;

    public bool IsAllQuestsComplete()
    {
        for (var q = 0; q < maximumNumberOfActiveQuest; q++)
            if (!IsQuestComplete(q)) return false;
        return true;
    }

    public bool IsQuestAlreadyPicked(int t_QuestIndex) => false;

    private int FirstIncompleteSubQuest(int q)
    {
        var n = GetNumberOfSubQuest(q);
        for (var s = 0; s < n; s++)
            if (!IsSubQuestComplete(q, s)) return s;
        return -1;
    }

    private bool IsActiveSlot(int q)
    {
        var count = GetNumberOfActiveQuest();
        if (q >= 0 && q < count) return true;
        Engine.Log.Error($"Invalid QuestIndex : {q}, Should be between [0,{count})");
        return false;
    }
}
