/*
 * Builds a demo shop around one ItemFactory, which holds the state of tools and skills, while the
 * station keeps only references to the factory and its buttons. Build makes the models, glows and
 * item data first, hands them to the factory, then wires the buttons. A handler asks the factory
 * which item is selected at the moment of the press, calls it and logs the outcome. A per-frame
 * action reads the factory back and redraws the glow, the info line and the skill rows. Autoplay
 * taps the stored buttons, so Build has to run before it.
 */
using System.Numerics;
using com.brindlecove.ScriptedParticle;
using com.tarnwick.Gameplay;
using Kerbside.Art;
using Kerbside.Engine;

/// <summary>
/// The item shop: a carousel of three repair tools (the item factory of the group "Tools"), each with a glow that grows
/// with its level, buy and upgrade with their costs, and two skills per tool to unlock, upgrade and execute, with a
/// radial cooldown. Purchases, levels and unlocks are kept in the gallery's store.
/// </summary>
public sealed class ItemShopStation : ToolkitStation
{
    /// <summary>
    /// Goes to the factory as itemGroupTag and, by the About text, into the stored keys, so another
    /// value would no longer find progress saved under this one.
    /// </summary>
    public const string Group = "Tools";
    /// <summary>
    /// The position in this array is the item index throughout. It also picks the model by a cast
    /// to ToolKind, so the order here has to follow that enum.
    /// </summary>
    private static readonly string[] s_Tools = ["Hammer", "Drill", "Screwdriver"];
    /// <summary>
    /// The length sets both the skills given to a tool and the number of skill rows, so the two
    /// stay in step; the position is the skill index.
    /// </summary>
    private static readonly (string Name, float Delay, float Cooldown)[] s_Skills = [("Strike", 0.3f, 2f), ("Overdrive", 0.6f, 3f)];

    private Button[]? m_Carousel;
    private Button[]? m_Shop;
    /// <summary>
    /// One array per skill row, in the order Unlock, Level +, Execute. Autoplay picks by both
    /// indices: [1][2] is Execute of Overdrive.
    /// </summary>
    private readonly List<Button[]> m_SkillRows = new();

    public override string Title => "Item shop";

    public override string About =>
        "Three tools with keys PrefKey_Tools_<item>_… and PlayerPref_Tools_<item>_<skill>_…. Buy, then upgrade (the glow " +
        "grows); unlock a skill to execute it: cast delay, then a cooldown that shrinks as the skill levels up.";

    /// <summary>The factory made for the station (for tests).</summary>
    public ItemFactory? Factory { get; private set; }

    public override void Build(StationKit kit)
    {
        var engine = kit.Engine;
        var view = ToolkitOpenArea.Make(kit, "Carousel", 250);
        var centre = kit.WorldAt(view, 10);
        var items = new List<ItemFactory.ItemData>();
        var glows = new List<GameObject>();
        for (var i = 0; i < s_Tools.Length; i++)
        {
            var tool = Props.Tool(engine, (ToolKind)i);
            tool.Transform.SetParent(kit.World.Transform, keepWorldPlacement: false);
            // The three tools are placed at the same spot, 0.75 below the centre of the glow, so
            // they would overlap if more than one were shown.
            tool.Transform.Position = centre + new Vector3(0, -0.75f, 0);
            tool.Transform.LocalScale = new Vector3(2.8f);
            tool.AddComponent<ToolkitSpinnerY>(s => s.degreesPerSecond = 50);
            var glowObject = kit.World.CreateChild(s_Tools[i] + " glow");
            glowObject.Transform.Position = centre;
            glows.Add(glowObject);
            var effect = glowObject.AddComponent<ParticleEffect>(p =>
            {
                p.MaxParticles = 300;
                p.Shape = ParticleShape.Sphere;
                p.Radius = 0.45f;
                p.RateOverTime = 10;
                p.StartLifetime = new FloatRange(0.6f, 1.0f);
                p.StartSpeed = new FloatRange(0.2f, 0.5f);
                p.StartSize = new FloatRange(0.09f, 0.16f);
                p.EndSizeFactor = 0.2f;
                p.StartColor = Color.FromHex("#FFE27A");
                p.EndColor = ToolkitUi.Accent.WithAlpha(0.1f);
                p.PlayOnEnable = true;
            });
            var emission = glowObject.AddComponent<PSEmissionModule>(m => { m.manupulateRateOverTime = true; m.maxChangeOnRateOverTime = 9f; });
            var glow = glowObject.AddComponent<ParticleController>(c => c.emissionModuleReference = emission);
            // Figures follow from the index: the tools cost 200, 400 and 600 and start at power
            // 10, 15 and 20, and the skills unlock for 100 and 200. Only the first tool and its
            // first skill are open from the start, so there is something to upgrade and execute
            // without buying. ToArray runs the skill lambda within this pass, while i still holds
            // this tool's index.
            items.Add(new ItemFactory.ItemData
            {
                itemName = s_Tools[i],
                isUnlockedInitially = i == 0,
                itemMesh = tool,
                itemState = 10 + 5 * i,
                stateIncreaseFactor = 0.25f,
                maxLevelToUpgrade = 4,
                baseCostForPurchase = 200 * (i + 1),
                costIncreaseFactor = 0.5f,
                costIncreaseOnBaseValue = i != 2,
                itemGlaceOnDefault = [glow],
                itemSkills = s_Skills.Select((s, k) => new ItemFactory.ItemSkill
                {
                    skillName = s.Name,
                    isUnlockedInitially = i == 0 && k == 0,
                    delayOnSkillExection = s.Delay,
                    durationForCooldown = s.Cooldown,
                    maxSkillLevel = 4,
                    cooldownReductionByUpgrade = 0.2f,
                    minimumCooldown = 0.4f,
                    baseCostForUnlock = 100 * (k + 1),
                    costIncreaseFactor = 0.5f,
                }).ToArray(),
            });
        }
        Factory = kit.World.CreateChild("ItemFactory").AddComponent<ItemFactory>(f =>
        {
            f.itemGroupTag = Group;
            f.itemDatas = items.ToArray();
        });
        // The handlers below capture this non-null local rather than the nullable property, so
        // they stay tied to the factory of this Build.
        var factory = Factory;
        factory.EnableCurrentItem();

        m_Carousel = kit.Buttons(
            ("<", () =>
            {
                factory.GoToPreviousItem();
                kit.Log($"GoToPreviousItem(): {factory.GetSelectedItemName()}");
            }),
            (">", () =>
            {
                factory.GoToNextItem();
                kit.Log($"GoToNextItem(): {factory.GetSelectedItemName()}");
            }));
        var info = kit.Label("", 36, ToolkitUi.Ink, 70);

        m_Shop = kit.Buttons(
            ("Buy", () =>
            {
                // Read at the press, not when the button is made, so one button serves whichever
                // tool is selected.
                var i = factory.GetSelectedItemIndex();
                // An owned tool is turned away here, so PurchaseItem runs only for one not yet
                // bought. This handler checks no balance; the price is just logged.
                if (factory.IsItemPurchased(i)) kit.Log($"{factory.GetItemName(i)}: already owned");
                else
                {
                    factory.PurchaseItem(i);
                    kit.Log($"PurchaseItem({factory.GetItemName(i)}) for {factory.GetPurchaseCostForItem(i):0}");
                }
            }),
            ("Upgrade", () =>
            {
                var i = factory.GetSelectedItemIndex();
                // The price is read before the upgrade, because afterwards the factory would quote
                // the one for the next level. Positive infinity means there is no upgrade to buy,
                // and UpgradeItem is then left out.
                var cost = factory.GetUpgradeCostForItem(i);
                if (double.IsPositiveInfinity(cost)) kit.Log($"UpgradeItem({factory.GetItemName(i)}): nothing to pay for");
                else
                {
                    factory.UpgradeItem(i);
                    kit.Log($"UpgradeItem({factory.GetItemName(i)}) for {cost:0}: level {factory.GetItemLevel(i)}");
                }
            }));

        var rowRefreshers = new List<Action>();
        for (var k = 0; k < s_Skills.Length; k++)
        {
            // A for loop has a single k, shared by the closures made in it. Without this copy they
            // would read its final value, 2, and index past the two skills.
            var skill = k;
            var row = kit.Panel("Skill " + k, 140);
            var name = ToolkitUi.Text(row, "Name", "", 32, ToolkitUi.Ink, new Vector2(-300, 25), new Vector2(360, 50), TextAlignment.MiddleLeft);
            var state = ToolkitUi.Text(row, "State", "", 26, ToolkitUi.Muted, new Vector2(-300, -25), new Vector2(360, 44), TextAlignment.MiddleLeft);
            var ringTrack = ToolkitUi.Box(row, "Cooldown track", new Vector2(0.5f, 0.5f), new Vector2(430, 0), new Vector2(100, 100), ToolkitUi.Track, 50, raycast: false);
            var ring = ToolkitUi.Box(ringTrack, "Cooldown", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100), ToolkitUi.Blue, 50, raycast: false).GetComponent<Image>()!;
            ring.FillMethod = FillMethod.Radial360;
            ring.FillAmount = 0;
            // Pairs of caption and x offset, 150 apart. The order is a contract: the listeners
            // below and Autoplay use 0 for Unlock, 1 for Level + and 2 for Execute.
            var buttons = new[] { ("Unlock", -40f), ("Level +", 110f), ("Execute", 260f) }.Select(b =>
                StationKit.MakeButton(row, b.Item1, new Vector2(b.Item2, 0), new Vector2(140, 90), ToolkitUi.Accent)).ToArray();
            foreach (var b in buttons)
            {
                b.GameObject.GetComponentInChildren<Label>()!.FontSize = 28;
                // MakeButton is static and is given no kit, so the button is registered with this
                // kit by hand, together with the tap that works it.
                kit.AddControl(b.GameObject, StationKit.TapOn(b.GameObject));
            }
            buttons[0].OnClick.AddListener(() =>
            {
                var i = factory.GetSelectedItemIndex();
                // The outcome is read back with IsSkillUnlocked: a skill still locked afterwards
                // is put down to the tool not being bought. Pressing Unlock on an open skill logs
                // "unlocked" again.
                factory.UnlockSkill(i, skill);
                kit.Log(factory.IsSkillUnlocked(i, skill) ? $"UnlockSkill({factory.GetSkillName(i, skill)}): unlocked" : "UnlockSkill(): buy the tool first");
            });
            buttons[1].OnClick.AddListener(() =>
            {
                var i = factory.GetSelectedItemIndex();
                // Read before UpgradeSkill so that the log gives the price of this level, not the
                // next. UpgradeSkill is called even when the price is infinite; only the message
                // depends on it.
                var cost = factory.GetUpgradeCostOfSkill(i, skill);
                factory.UpgradeSkill(i, skill);
                kit.Log(double.IsPositiveInfinity(cost) ? $"UpgradeSkill({factory.GetSkillName(i, skill)}): not for sale"
                    : $"UpgradeSkill({factory.GetSkillName(i, skill)}) for {cost:0}: level {factory.GetSkillLevel(i, skill)}");
            });
            buttons[2].OnClick.AddListener(() =>
            {
                var i = factory.GetSelectedItemIndex();
                var label = factory.GetSkillName(i, skill);
                // Stands before the other check and the call, so a press while an earlier
                // execution is running ends here and doesn't start a second one on the same skill.
                if (factory.itemDatas[i].itemSkills[skill].IsExecutionRunning)
                {
                    kit.Log($"ExecuteSkill({label}): still cooling down");
                    return;
                }
                if (!factory.IsSkillUnlocked(i, skill))
                {
                    kit.Log($"ExecuteSkill({label}): unlock it first");
                    return;
                }
                kit.Log($"ExecuteSkill({label}): cast");
                // The callbacks report the end of the cast, the end of the cooldown and the share
                // of the cooldown that has passed. The ring shows what is left: a share of 0.25
                // fills 0.75 of it. The end callback sets 0 outright, so no sliver stays if the
                // last share falls short of 1.
                factory.ExecuteSkill(i, skill,
                    () => kit.Log($"OnSkillExecutionEnd: {label}"),
                    () =>
                    {
                        ring.FillAmount = 0;
                        kit.Log($"OnCooldownEnd: {label}");
                    },
                    share => ring.FillAmount = 1 - share);
            });
            rowRefreshers.Add(() =>
            {
                var i = factory.GetSelectedItemIndex();
                var unlocked = factory.IsSkillUnlocked(i, skill);
                var level = factory.GetSkillLevel(i, skill);
                name.Text = s_Skills[skill].Name + (unlocked ? "" : "  (locked)");
                state.Text = $"level {level} · cooldown {factory.GetCooldownAtSkillLevel(i, skill, level):0.0} s";
                ring.Color = unlocked ? ToolkitUi.Blue : ToolkitUi.Muted;
            });
            m_SkillRows.Add(buttons);
        }
        // Polling spares the handlers any redraw of texts: a purchase, an upgrade or a change of
        // tool shows up the next time this runs. SetActive is called only on a glow whose state
        // differs from the wanted one, so the glow on show isn't switched again each frame.
        kit.World.AddComponent<ToolkitEveryFrame>(e => e.action = () =>
        {
            var i = factory.GetSelectedItemIndex();
            // Only the tool on show glows.
            for (var g = 0; g < glows.Count; g++)
                if (glows[g].ActiveSelf != (g == i)) glows[g].SetActive(g == i);
            var owned = factory.IsItemPurchased(i);
            // The upgrade cost is asked only for an owned tool. Otherwise infinity fills the
            // variable and isn't shown, as the text then takes the purchase branch.
            var next = owned ? factory.GetUpgradeCostForItem(i) : double.PositiveInfinity;
            info.Text = $"{factory.GetItemName(i)} · " + (owned
                ? $"level {factory.GetItemLevel(i)} of {factory.GetItemMaxLevel(i)} · power {factory.GetCurrentStateOfItem(i):0.#} · " +
                  (double.IsPositiveInfinity(next) ? "fully upgraded" : $"next {next:0}")
                : $"costs {factory.GetPurchaseCostForItem(i):0}");
            foreach (var r in rowRefreshers) r();
        });
    }

    // The hammer (owned): execute, upgrade, level its skill; the drill: a skill before the purchase, buy, unlock,
    // execute; the screwdriver: buy and upgrade twice.
    public override IEnumerable<AutoplayStep> Autoplay(StationKit kit)
    {
        // The first tap casts Strike, open from the start on the hammer. The second follows while
        // it is still running (0.3 delay plus 2 cooldown) and gets the "still cooling down"
        // message.
        yield return StationKit.Tap(m_SkillRows[0][2], 10);
        yield return StationKit.Tap(m_SkillRows[0][2], 10);
        yield return StationKit.Tap(m_Shop![1], 10);
        yield return StationKit.Tap(m_Shop[1], 10);
        yield return StationKit.Tap(m_SkillRows[0][1], 140);
        yield return StationKit.Tap(m_Carousel![1], 10);
        // Tapped before the purchase, this takes the refusal branch of Unlock; the same tap after
        // Buy opens the skill.
        yield return StationKit.Tap(m_SkillRows[1][0], 10);
        yield return StationKit.Tap(m_Shop[0], 10);
        yield return StationKit.Tap(m_SkillRows[1][0], 10);
        // Overdrive takes 0.6 + 3 = 3.6 s. Counted in frames at 60 a second, 240 is 4 s, so both
        // end callbacks can be logged before the tool changes.
        yield return StationKit.Tap(m_SkillRows[1][2], 240);
        yield return StationKit.Tap(m_Carousel[1], 10);
        yield return StationKit.Tap(m_Shop[0], 10);
        yield return StationKit.Tap(m_Shop[1], 10);
        yield return StationKit.Tap(m_Shop[1], 10);
        yield return StationKit.Tap(m_Carousel[0]);
    }
}
