/*
 * Shows a SkillTree as one row per skill, with buttons that raise or lower its level. Build checks
 * the names, gives the tree copies of the static Skills, and creates a refresher closure for each
 * row. The buttons change only the tree; the refreshers run every frame, compare the tree's level
 * with the one last drawn, and rewrite the row when they differ. Skills, the tree's array and
 * m_Rows share one order, so an index means the same skill in all three.
 */
using System.Numerics;
using com.brindlecove.Gameplay;
using Kerbside.Engine;

/// <summary>
/// The skill tree: four skills, each a row with its level pips, its stat, the cost of its next level and + / −
/// buttons; a reset. Levels live in the gallery's store under the skills' names, checked as keys when the station is
/// built.
/// </summary>
public sealed class SkillsStation : ToolkitStation
{
    /// <summary>
    /// Entries with stateIncreaseByPercentage compound, and the others grow linearly. HagglePower
    /// alone has an initial level above 0, which is why the reset needs its second step.
    /// </summary>
    public static readonly SkillTree.Skill[] Skills =
    [
        new() { skillName = "EngineTune", maximumLevel = 5, stateBaseValue = 100, stateIncreaseFactor = 0.2f, baseCostValue = 100, costIncreasedFactor = 0.5f },
        new() { skillName = "BodyShine", maximumLevel = 5, stateBaseValue = 10, stateIncreaseFactor = 0.5f, stateIncreaseByPercentage = true, baseCostValue = 80, costIncreasedFactor = 1.5f },
        new() { skillName = "HagglePower", maximumLevel = 4, initialLevel = 1, stateBaseValue = 5, stateIncreaseFactor = 1f, baseCostValue = 60, costIncreasedFactor = 0.25f },
        new() { skillName = "LuckyDeals", maximumLevel = 3, stateBaseValue = 1, stateIncreaseFactor = 0.1f, stateIncreaseByPercentage = true, baseCostValue = 250, costIncreasedFactor = 2f },
    ];

    /// <summary>
    /// Filled in the order of Skills, so Autoplay can pick a skill by position: row 3 is
    /// LuckyDeals, row 2 HagglePower.
    /// </summary>
    private readonly List<(Button Up, Button Down)> m_Rows = new();
    private Button? m_Reset;

    public override string Title => "Skill tree";

    public override string About =>
        "Four skills with their level kept under their own names. Engine and Haggle grow linearly, Shine and Luck compound; " +
        "the next cost follows each mode. Haggle starts at its initial level 1.";

    /// <summary>The tree made for the station (for tests).</summary>
    public SkillTree? Tree { get; private set; }

    public override void Build(StationKit kit)
    {
        // Runs before the tree exists, because the names serve as store keys and a bad one should
        // come to light before any level is read or written under it.
        SkillTree.CheckSkillNames(Skills);
        // The tree gets its own Skill objects, so a change made to them there cannot reach the
        // static definitions that a later build starts from.
        Tree = kit.World.CreateChild("SkillTree").AddComponent<SkillTree>(t => t.skill = Skills.Select(Copy).ToArray());
        var tree = Tree;
        var refreshers = new List<Action>();
        for (var i = 0; i < Skills.Length; i++)
        {
            // The loop variable is shared by all closures and would equal Skills.Length once they
            // run; the copy keeps each row on its own skill.
            var index = i;
            var row = kit.Panel("Skill " + i, 170);
            ToolkitUi.Text(row, "Name", Skills[i].skillName, 38, ToolkitUi.Ink, new Vector2(-260, 45), new Vector2(440, 56), TextAlignment.MiddleLeft);
            var stat = ToolkitUi.Text(row, "Stat", "", 30, ToolkitUi.Muted, new Vector2(-260, -8), new Vector2(440, 44), TextAlignment.MiddleLeft);
            var cost = ToolkitUi.Text(row, "Cost", "", 30, ToolkitUi.AccentDark, new Vector2(-260, -50), new Vector2(440, 44), TextAlignment.MiddleLeft);
            // One pip per level the skill can reach, so rows differ in length: five for
            // EngineTune, three for LuckyDeals. At 52 units apart, five pips have their centres
            // from x = 20 to 228.
            var pips = new Image[Skills[i].maximumLevel];
            for (var p = 0; p < pips.Length; p++)
                pips[p] = ToolkitUi.Box(row, "Pip " + p, new Vector2(0.5f, 0.5f), new Vector2(20 + p * 52, 40), new Vector2(40, 40), ToolkitUi.Track, 20, raycast: false).GetComponent<Image>()!;
            var down = StationKit.MakeButton(row, "-", new Vector2(300, -35), new Vector2(110, 90), ToolkitUi.Blue);
            var up = StationKit.MakeButton(row, "+", new Vector2(430, -35), new Vector2(110, 90), ToolkitUi.Accent);
            foreach (var b in new[] { down, up }) b.GameObject.GetComponentInChildren<Label>()!.FontSize = 60;
            // Null means the row has never been drawn. No level equals null, so the first refresh
            // always fills the row, even at level 0.
            int? shown = null;
            refreshers.Add(() =>
            {
                // The row is redrawn when its level changes, not every frame: the tree logs each time it is asked the
                // cost of a skill at the top.
                var level = tree.GetCurrentLevelOfSkill(index);
                if (shown == level) return;
                shown = level;
                // The level is a count of filled pips: level 2 of 5 colours pips 0 and 1.
                for (var p = 0; p < pips.Length; p++) pips[p].Color = p < level ? ToolkitUi.Blue : ToolkitUi.Track;
                stat.Text = $"level {level} of {tree.GetMaximumLevelOfSkill(index)} · stat {tree.GetCurrentStatOfSkill(index):0.##}";
                // A negative cost is the tree's sign that there is no next level, so it is turned
                // into words instead of being printed as a price.
                var next = tree.GetUpgradeCostForNextLevel(index);
                cost.Text = next < 0 ? "at the top" : $"next level costs {next:0.##}";
            });
            up.OnClick.AddListener(() =>
            {
                tree.UpgradeSkill(index);
                kit.Log($"UpgradeSkill({tree.GetSkillName(index)}): level {tree.GetCurrentLevelOfSkill(index)}");
            });
            down.OnClick.AddListener(() =>
            {
                tree.DegradeSkill(index);
                kit.Log($"DegradeSkill({tree.GetSkillName(index)}): level {tree.GetCurrentLevelOfSkill(index)}");
            });
            // MakeButton is static and knows nothing of this kit, so both buttons are registered
            // here by hand, each with the tap that operates it.
            kit.AddControl(up.GameObject, StationKit.TapOn(up.GameObject));
            kit.AddControl(down.GameObject, StationKit.TapOn(down.GameObject));
            m_Rows.Add((up, down));
        }
        m_Reset = kit.Button("Reset all", () =>
        {
            // ResetSkill comes first for every skill, and then CheckAndSetInitialLevel gives
            // HagglePower its starting level 1 again. In the opposite order the resets would wipe
            // out that initial level.
            for (var i = 0; i < Skills.Length; i++) tree.ResetSkill(i);
            tree.CheckAndSetInitialLevel();
            kit.Log("ResetSkill() for all, then the initial levels again");
        });
        // One component serves all rows. Most frames cost one level lookup per row, since a
        // refresher returns early when nothing changed.
        kit.World.AddComponent<ToolkitEveryFrame>(e => e.action = () => { foreach (var r in refreshers) r(); });
    }

    // Up to the top of the short ladder (the last press is refused), down past 0 on another, then the reset.
    public override IEnumerable<AutoplayStep> Autoplay(StationKit kit)
    {
        // LuckyDeals has a maximum of 3, so from level 0 the first three taps climb to the top and
        // the fourth shows the refusal.
        for (var i = 0; i < 4; i++) yield return StationKit.Tap(m_Rows[3].Up, 12);
        yield return StationKit.Tap(m_Rows[0].Up, 12);
        yield return StationKit.Tap(m_Rows[1].Up, 12);
        yield return StationKit.Tap(m_Rows[1].Up, 12);
        // From its initial level 1, HagglePower drops to 0 on the first tap, and the second tries
        // to go below it.
        yield return StationKit.Tap(m_Rows[2].Down, 12);
        yield return StationKit.Tap(m_Rows[2].Down, 12);
        yield return StationKit.Tap(m_Reset!);
    }

    /// <summary>
    /// Builds a new Skill field by field. A field added to a definition in Skills must be added
    /// here too, or the tree silently runs with that field's default.
    /// </summary>
    private static SkillTree.Skill Copy(SkillTree.Skill s) => new()
    {
        skillName = s.skillName, initialLevel = s.initialLevel, maximumLevel = s.maximumLevel, stateBaseValue = s.stateBaseValue,
        stateIncreaseFactor = s.stateIncreaseFactor, stateIncreaseByPercentage = s.stateIncreaseByPercentage,
        baseCostValue = s.baseCostValue, costIncreasedFactor = s.costIncreasedFactor,
    };
}
