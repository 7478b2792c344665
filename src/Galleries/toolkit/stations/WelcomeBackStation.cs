/*
 * Demonstrates an offline reward end to end, on a clock that can be pushed forward. Build puts a
 * ManualWallClock into the shared ToolkitContext, then wires a GameManager for the balance, a
 * SkillTree for the prices and a UserRetensionManager for the offer. An Away press reports focus
 * lost, moves the clock and reports focus back; a claim then comes back through awardCoin, which
 * starts the coin flight, and the landing pays the balance. The local shift is shared by the
 * button, clock and label closures. Leave undoes what Build changed outside the station's own
 * world: the context's clock and the log sink. Autoplay taps buttons that Build stored, so Build
 * has to run first.
 */
using System.Numerics;
using com.brindlecove.Gameplay;
using com.brindlecove.UI;
using Kerbside.Engine;
using Tolvar;
using Kerbside.Art;

/// <summary>
/// Welcome back: the return reward on a wall clock the station can move. "Away 10 / 20 / 65 min" lose the focus, move
/// the clock on and give the focus back, as leaving the game would; leaving the real window does the same with real
/// minutes. Away long enough, the reward panel offers coins priced from the skill tree station's skills, and a claim
/// sends them flying into the classic game manager's balance. Everything is kept in the gallery's store.
/// </summary>
public sealed class WelcomeBackStation : ToolkitStation
{
    /// <summary>
    /// The values sit on both sides of the 15 minute limit: 10 / 30 is 0.33 and falls short of 0.5,
    /// while 20 / 30 is 0.67 and passes. Autoplay picks the buttons by index, so keep the order.
    /// </summary>
    public static readonly int[] AwayMinutes = [10, 20, 65];

    private Button[]? m_Away;
    private Button? m_Claim;
    private Button? m_Double;
    private IWallClock? m_PreviousClock;
    private Action<LogEntry>? m_Sink;

    public override string Title => "Welcome back";

    public override string About =>
        "Losing focus stores the time; coming back after 15 min or more (half of 30) offers coins, once: Claim, or Claim x2. " +
        "The Away buttons move the clock; the amount comes from the Skill tree station's costs.";

    /// <summary>The return-reward manager made for the station, and its clock (for tests).</summary>
    public UserRetensionManager? Retention { get; private set; }

    public ManualWallClock? Clock { get; private set; }

    public override void Build(StationKit kit)
    {
        var engine = kit.Engine;
        var context = ToolkitContext.Of(engine);
        // Kept so that Leave can hand the context back the clock it had before the station
        // replaced it.
        m_PreviousClock = context.Clock;
        // The machine's time plus the minutes the Away buttons skipped.
        var shift = TimeSpan.Zero;
        Clock = new ManualWallClock(DateTime.UtcNow);
        var clock = Clock;
        context.Clock = clock;
        kit.World.AddComponent<ToolkitClockFollower>(f =>
        {
            f.clock = clock;
            // Passed as a function because shift grows with each Away press; a plain value would
            // stay at zero.
            f.shift = () => shift;
        });

        var balancePanel = kit.Panel("Balance", 130);
        ToolkitUi.Text(balancePanel, "Caption", "COINS", 30, ToolkitUi.Muted, new Vector2(-330, 0), new Vector2(240, 44), TextAlignment.MiddleLeft);
        var balance = ToolkitUi.Text(balancePanel, "Amount", "", 60, ToolkitUi.Ink, new Vector2(60, 0), new Vector2(600, 90));
        // The y of -65 is half the balance panel's height of 130, so the two numbers belong
        // together.
        var coinTarget = new Vector2(260, -65);
        var game = kit.World.CreateChild("GameManager").AddComponent<GameManager>(g => g.coinText = balance);

        var clockLabel = kit.Label("", 34, ToolkitUi.Muted, 60);
        m_Away = kit.Buttons(AwayMinutes.Select(m => ($"Away {m} min", (Action)(() =>
        {
            kit.Log($"away {m} min: focus lost, the clock moves on, focus back");
            // The order matters: the loss has to be reported at the old time and the return at the
            // new one, or no absence would lie between them.
            engine.ReportApplicationFocus(false);
            // The shift adds up: 10 and then 20 leave the clock 30 minutes ahead, yet the second
            // absence is still 20, as it runs from its own loss of focus.
            shift += TimeSpan.FromMinutes(m);
            // Set here as well as by the follower, because focus returns on the next line, within
            // the same press.
            clock.UtcNow = DateTime.UtcNow + shift;
            engine.ReportApplicationFocus(true);
        }))).ToArray());
        var factorLabel = kit.Label("", 34, ToolkitUi.Ink, 60);

        // New Skill objects are filled from the shared list, so this tree and SkillsStation.Skills
        // have no Skill object in common.
        var skills = kit.World.CreateChild("SkillTree").AddComponent<SkillTree>(t => t.skill = SkillsStation.Skills.Select(s => new SkillTree.Skill
        {
            skillName = s.skillName, initialLevel = s.initialLevel, maximumLevel = s.maximumLevel, stateBaseValue = s.stateBaseValue,
            stateIncreaseFactor = s.stateIncreaseFactor, stateIncreaseByPercentage = s.stateIncreaseByPercentage,
            baseCostValue = s.baseCostValue, costIncreasedFactor = s.costIncreasedFactor,
        }).ToArray());

        // Read before Space moves the cursor on; the panel and the starting point of the coins
        // both use it.
        var panelY = kit.Cursor;
        var panel = ToolkitUi.Box(kit.Ui, "RewardPanel", new Vector2(0.5f, 1), new Vector2(0, -panelY), new Vector2(StationKit.Width, 330),
            ToolkitUi.Night, 48, shadow: true, raycast: false);
        kit.Space(330);
        ToolkitUi.Text(panel, "Title", "WELCOME BACK!", 56, ToolkitUi.Accent, new Vector2(0, 115), new Vector2(900, 80));
        var amount = ToolkitUi.Text(panel, "Amount", "", 48, Color.White, new Vector2(0, 35), new Vector2(900, 70));
        m_Claim = StationKit.MakeButton(panel, "Claim", new Vector2(-220, -85), new Vector2(380, 110), ToolkitUi.Good);
        m_Double = StationKit.MakeButton(panel, "Claim x2", new Vector2(220, -85), new Vector2(380, 110), ToolkitUi.Accent);
        var panelAnimator = panel.AddComponent<Animator>(a => a.Controller = UiPanelAnimations.StartingHidden);
        panel.SetActive(false);
        foreach (var b in new[] { m_Claim, m_Double }) kit.AddControl(b.GameObject, StationKit.TapOn(b.GameObject));
        // The manager hooks the buttons itself (removing other listeners), so its own log lines are shown here.
        m_Sink = entry =>
        {
            if (entry.Message is "Claim" or "Claim with Ad" or "Focus : YES" or "Focus : NO" || entry.Message.StartsWith("UserRetensionManager: ", StringComparison.Ordinal))
                kit.Log(entry.Message);
        };
        engine.Log.AddSink(m_Sink);

        Retention = kit.World.CreateChild("UserRetensionManager").AddComponent<UserRetensionManager>(r =>
        {
            r.playerSkillTree = skills;
            r.holderReference = panel;
            r.offlineRewardAnimator = panelAnimator;
            r.awardAmountText = amount;
            r.claimRewardButton = m_Claim;
            r.claimRewardWithAdButton = m_Double;
            // Together with the 30 below this gives the 15 minutes. The factor label's "0.50" and
            // the About text repeat the numbers as plain text and must be changed along with them.
            r.rewardThreshold = 0.5f;
            r.maximumDelayCounter = 30;
            // A fixed seed repeats the same draws each time the station is built.
            r.random = new Random(3);
            r.awardCoin = (_, paid, granted) =>
            {
                kit.Log($"GiveAward({paid}): coins flying");
                var from = new Vector2(0, -panelY - 160);
                var coins = new List<RectTransform>();
                // Between 3 and 14 coins whatever the sum: 20 gives 2, raised to 3; 50 gives 5;
                // 200 gives 20, cut to 14.
                for (var i = 0; i < System.Math.Clamp(paid / 10, 3, 14); i++)
                {
                    // Rows of five, 40 apart and centred on the start (x from -80 to 80), with
                    // each further row 30 higher; 14 coins fill three rows.
                    var coin = ToolkitUi.Box(kit.Ui, "FlyingCoin", new Vector2(0.5f, 1), from + new Vector2((i % 5 - 2) * 40, (i / 5) * 30),
                        new Vector2(56, 56), UiPalette.DealGold, 28, shadow: true, raycast: false);
                    coins.Add(coin.GetComponent<RectTransform>()!);
                }
                kit.Ui.CreateChild("CoinFlight").AddComponent<ToolkitCoinFlight>(f =>
                {
                    f.coins = coins;
                    f.target = coinTarget;
                    f.done = () =>
                    {
                        // The balance changes when the coins land, not at the claim, and granted
                        // is called after that, so the manager hears of the payment once it has
                        // been made.
                        game.UpdateInGameCurrency(paid);
                        kit.Log($"coins landed: balance {game.GetInGameCurrency():0}");
                        granted();
                    };
                });
            };
        });
        var retention = Retention;
        kit.World.AddComponent<ToolkitEveryFrame>(e => e.action = () =>
        {
            clockLabel.Text = $"clock {clock.Now:HH:mm} (+{shift.TotalMinutes:0} min) · focus {(engine.HasApplicationFocus ? "yes" : "no")}";
            factorLabel.Text = $"absence factor {retention.CalculateAbscenceInMinute():0.00} · offer needs 0.50";
        });
    }

    public override void Leave(StationKit kit)
    {
        // The system clock stands in if Build never stored one.
        ToolkitContext.Of(kit.Engine).Clock = m_PreviousClock ?? SystemWallClock.Instance;
        // The sink must be the very delegate that was added, which is why it is kept in a field.
        if (m_Sink is not null) kit.Engine.Log.RemoveSink(m_Sink);
    }

    // Too short an absence, one that pays (claimed twice: paid once), then a long one claimed doubled.
    public override IEnumerable<AutoplayStep> Autoplay(StationKit kit)
    {
        yield return StationKit.Tap(m_Away![0], 40);
        yield return StationKit.Tap(m_Away[1], 40);
        // A much shorter wait than the other taps get, so the second claim follows closely on the
        // first.
        yield return StationKit.Tap(m_Claim!, 6);
        yield return StationKit.Tap(m_Double!, 90);
        yield return StationKit.Tap(m_Away[2], 40);
        yield return StationKit.Tap(m_Double!, 90);
    }
}
