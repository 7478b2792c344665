/*
 * Shows a QuestManager's active quests as three cards and lets buttons create, advance and reset
 * them. Build hands the manager the static Catalogue, then gives each slot a closure that reads
 * the manager and rewrites its card; one component on the world runs those closures every frame.
 * The handlers only call the manager and log, comparing the active count before and after a call
 * to learn what happened. Quests are addressed by slot, and a slot is turned back into a catalogue
 * entry through GetEditorQuestIndex.
 */
using System.Numerics;
using com.brindlecove.Gameplay;
using Kerbside.Engine;

/// <summary>
/// Quests: create a quest at level 0 or 5 (the arrest quest opens at 5), up to three slot cards with the running
/// sub-quest's progress bar, goal and reward and a dot per sub-quest of the chain, a progress button per quest
/// identifier, and a reset. Everything is kept in the gallery's store.
/// </summary>
public sealed class QuestsStation : ToolkitStation
{
    /// <summary>
    /// The manager receives this very array, not a copy, and the index it reports for a slot is
    /// looked up here again, so both sides depend on the same order. The arrest entry sets no
    /// scaling factors and keeps the Quest type's defaults.
    /// </summary>
    public static readonly QuestManager.Quest[] Catalogue =
    [
        new() { questID = "sell", requiredLevel = 0, requiredNumberOfAchievement = 2, questReward = 100, maximumSubQuestLevel = 4,
                achievementScalingThroughLevel = 0.5f, questRewardScalingThroughLevel = 0.5f },
        new() { questID = "repair", requiredLevel = 0, requiredNumberOfAchievement = 1, questReward = 50, maximumSubQuestLevel = 3,
                achievementScalingThroughLevel = 1f, questRewardScalingThroughLevel = 1f },
        new() { questID = "arrest", requiredLevel = 5, requiredNumberOfAchievement = 1, questReward = 500, maximumSubQuestLevel = 2 },
    ];

    /// <summary>
    /// Used both as the manager's limit and as the number of cards, so every quest the manager
    /// allows has a card.
    /// </summary>
    public const int Slots = 3;

    private Button[]? m_Create;
    private Button[]? m_Progress;
    private Button? m_Reset;

    public override string Title => "Quests";

    public override string About =>
        "Quests drawn from a catalogue split into sub-quests whose goals grow. Progress goes to the first quest of that id; " +
        "a finished quest retires and the slots below move up. Arrest quests open at level 5.";

    /// <summary>The quest manager made for the station (for tests).</summary>
    public QuestManager? Quests { get; private set; }

    public override void Build(StationKit kit)
    {
        Quests = kit.World.CreateChild("QuestManager").AddComponent<QuestManager>(q =>
        {
            q.quests = Catalogue;
            q.maximumNumberOfActiveQuest = Slots;
            // A fixed seed makes the manager's draws follow the same sequence each time the
            // station is built, which keeps a replay comparable.
            q.random = new Random(5);
        });
        var quests = Quests;

        m_Create = kit.Buttons(
            ("Create at level 0", () => Create(kit, quests, 0)),
            ("Create at level 5", () => Create(kit, quests, 5)));

        var refreshers = new List<Action>();
        for (var q = 0; q < Slots; q++)
        {
            // A for loop has one variable shared by all its closures, and it would read 3 in each
            // of them by the time they run. The copy pins each card to its own slot.
            var slot = q;
            var card = kit.Panel("Slot " + q, 150);
            var title = ToolkitUi.Text(card, "Title", "", 38, ToolkitUi.Ink, new Vector2(-190, 38), new Vector2(560, 56), TextAlignment.MiddleLeft);
            var detail = ToolkitUi.Text(card, "Detail", "", 30, ToolkitUi.Muted, new Vector2(-190, -8), new Vector2(560, 44), TextAlignment.MiddleLeft);
            var track = ToolkitUi.Box(card, "Track", new Vector2(0.5f, 0.5f), new Vector2(-190, -48), new Vector2(560, 24), ToolkitUi.Track, 12, raycast: false);
            var bar = ToolkitUi.Box(track, "Bar", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 24), ToolkitUi.Good, 12, raycast: false).GetComponent<Image>()!;
            bar.FillMethod = FillMethod.Horizontal;
            var dots = new Image[3];
            for (var d = 0; d < dots.Length; d++)
                dots[d] = ToolkitUi.Box(card, "Dot " + d, new Vector2(0.5f, 0.5f), new Vector2(220 + d * 90, 0), new Vector2(60, 60), ToolkitUi.Track, 30, raycast: false).GetComponent<Image>()!;
            refreshers.Add(() =>
            {
                // Active quests fill the slots from 0 without gaps, so comparing with the count is
                // enough to tell a used slot from an empty one.
                var active = slot < quests.GetNumberOfActiveQuest();
                // An empty slot gets 0 sub-quests, which makes every dot take the faint branch
                // below, so IsSubQuestComplete is not asked about a quest that isn't there.
                var n = active ? quests.GetNumberOfSubQuest(slot) : 0;
                var s = quests.GetSubQuestId(slot);
                title.Text = active ? $"{slot}: {Catalogue[quests.GetEditorQuestIndex(slot)].questID} · sub-quest {s + 1} of {n}" : $"{slot}: empty slot";
                var goal = active ? quests.GetAchievementRequiredForQuest(slot) : 0;
                var done = active ? quests.GetCurrentProgressionOfQuest(slot) : 0;
                detail.Text = active ? $"{done} of {goal} · reward {quests.GetRewardAmountForQuest(slot)}" : "";
                // The cast forces a fractional division, so 1 of 2 fills half the bar. The test on
                // goal avoids dividing by zero for an empty slot.
                bar.FillAmount = goal > 0 ? System.Math.Clamp(done / (float)goal, 0f, 1f) : 0f;
                // The tests run in order: beyond the chain is faint, complete is green, the
                // running one has the accent colour, and the rest are plain. In a chain of 2 with
                // the first one done, the dots are green, accent, faint.
                for (var d = 0; d < dots.Length; d++)
                    dots[d].Color = d >= n ? ToolkitUi.Track.WithAlpha(0.3f) : quests.IsSubQuestComplete(slot, d) ? ToolkitUi.Good : d == s ? ToolkitUi.Accent : ToolkitUi.Track;
            });
        }
        // Redrawing all cards each frame means that when a quest retires and the later ones move
        // up, the cards follow without any message from the manager.
        kit.World.AddComponent<ToolkitEveryFrame>(e => e.action = () => { foreach (var r in refreshers) r(); });

        m_Progress = kit.Buttons(Catalogue.Select(c => ("+1 " + c.questID, (Action)(() =>
        {
            // The active count falls only when this step finished the quest's last sub-quest, so
            // the comparison separates that case. Finishing an earlier sub-quest, or pressing with
            // no quest of that id, gives the plain log line.
            var before = quests.GetNumberOfActiveQuest();
            quests.UpdateQuestProgress(c.questID);
            var after = quests.GetNumberOfActiveQuest();
            kit.Log(after < before ? $"UpdateQuestProgress(\"{c.questID}\"): quest complete, {after} active"
                : $"UpdateQuestProgress(\"{c.questID}\")");
        }))).ToArray());
        m_Reset = kit.Button("Reset all quests", () =>
        {
            quests.ResetAllQuest();
            kit.Log("ResetAllQuest(): 0 active");
        });
    }

    /// <summary>
    /// Asks for a quest at the given level and reports the outcome from the active count. A new
    /// quest joins at the end, so with 1 active before and 2 after, it sits in slot 1, which is
    /// after - 1.
    /// </summary>
    private static void Create(StationKit kit, QuestManager quests, int level)
    {
        var before = quests.GetNumberOfActiveQuest();
        quests.CreateQuest(level, 0);
        var after = quests.GetNumberOfActiveQuest();
        kit.Log(after > before
            ? $"CreateQuest({level}): \"{Catalogue[quests.GetEditorQuestIndex(after - 1)].questID}\" with {quests.GetNumberOfSubQuest(after - 1)} sub-quests"
            : $"CreateQuest({level}): the slots are full");
    }

    // Three quests (the fourth is refused), progress on each id, then the reset.
    public override IEnumerable<AutoplayStep> Autoplay(StationKit kit)
    {
        // Starting from an empty store, the first three taps fill the slots and the fourth shows
        // the refusal. Quests already in the store use up slots, so the refusal then comes sooner.
        yield return StationKit.Tap(m_Create![0], 12);
        yield return StationKit.Tap(m_Create[1], 12);
        yield return StationKit.Tap(m_Create[0], 12);
        yield return StationKit.Tap(m_Create[1], 12);
        // Three rounds over the three progress buttons make nine taps, whichever quests were
        // drawn.
        for (var i = 0; i < 3; i++)
            foreach (var b in m_Progress!) yield return StationKit.Tap(b, 10);
        yield return StationKit.Tap(m_Reset!);
    }
}
