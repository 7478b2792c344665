/*
 * Tests the reward offered to a player who comes back after an absence: when it appears, how much
 * it is, and that it is paid once. ReturnFixture builds the scene with a manual clock, a fixed
 * random share and a payer that records amounts. A test then takes the focus away, advances the
 * clock, gives the focus back through BeAway, and taps a claim button. The recorded absence and
 * the permission to be rewarded live in the host's preferences, so the restart test uses a folder
 * on disk shared by successive hosts. The last tests leave the payer out and pay through a
 * CoinReward and a GameManager in the scene.
 */
using System.Globalization;
using com.brindlecove.Gameplay;
using com.brindlecove.GameplayService;
using com.brindlecove.Math;
using Kerbside.Engine;
using Tolvar;

namespace Kerbside.Toolkit.Tests.Progression;

/// <summary>Always draws the same share (0 gives r = 0, 1 gives r = 0.25).</summary>
internal sealed class FixedShare(double share) : Random
{
    /// <summary>
    /// Replaces only NextDouble. A share of 1 lies just outside the range a real Random returns,
    /// and is used to reach the upper end of r exactly.
    /// </summary>
    public override double NextDouble() => share;
}

/// <summary>
/// The return-reward manager on the headless host with a manual wall clock, a skill tree whose next costs are 1000
/// and 200 (A and B), skill 3 at level <c>level3</c> of 4, and a payer that grants at once.
/// </summary>
internal sealed class ReturnFixture : IDisposable
{
    /// <summary>
    /// Half past nine leaves room in the hour: the restart test reads minute 30 back from the
    /// preferences and starts again at 9:55.
    /// </summary>
    public static readonly DateTime Start = new(2026, 3, 14, 9, 30, 0);
    public readonly HeadlessHost Host;
    public readonly LogCapture Log;
    public readonly ManualWallClock Clock;
    public readonly UserRetensionManager Manager;
    public readonly GameObject Panel;
    public readonly Label Text;
    public readonly Button Claim;
    public readonly Button ClaimWithAd;
    public readonly List<long> Paid = new();

    /// <summary>
    /// The defaults describe a tree that can price a reward, so a test passes only the value it
    /// wants to vary. With share 0 the random part of the amount drops out and R is 750.
    /// </summary>
    public ReturnFixture(string dataFolder = "", int level3 = 2, int skills = 4, int max3 = 4, double share = 0, DateTime? at = null,
        bool payThroughCoinReward = false)
    {
        Host = dataFolder.Length > 0 ? HeadlessHost.OnDisk(dataFolder) : new HeadlessHost();
        Log = Host.Log.Capture();
        Clock = new ManualWallClock(at ?? Start);
        // The manual clock has to be in place before the manager is created further down, so that
        // no time is taken from the real clock.
        ToolkitContext.Of(Host.Engine).Clock = Clock;
        // The level of skill 3 is stored under its skill name, and is written before the tree is
        // added so that the tree finds it.
        Host.Preferences.SetInt("Skill3", level3);
        SkillTree.Skill[] all =
        [
            new() { skillName = "Skill0", maximumLevel = 4, baseCostValue = 1000 },
            new() { skillName = "Skill1", maximumLevel = 4, baseCostValue = 200 },
            new() { skillName = "Skill2", maximumLevel = 4, baseCostValue = 50 },
            new() { skillName = "Skill3", maximumLevel = max3, baseCostValue = 10 },
        ];
        // Take cuts the tree from the end, so skills: 3 removes Skill3, the one whose level enters
        // the amount.
        var tree = new GameObject("Skills", Host.Engine).AddComponent<SkillTree>(t => t.skill = all.Take(skills).ToArray());

        var canvas = new GameObject("Canvas", Host.Engine);
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        Panel = canvas.CreateChild("Panel");
        Panel.AddComponent<RectTransform>(r => r.SizeDelta = new(800, 600));
        // The panel starts hidden, so a test that finds it active knows that the manager opened
        // it.
        Panel.SetActive(false);
        Text = Element(Panel, "Amount", new(0, 150)).AddComponent<Label>();
        // The buttons are 120 high with centres 200 apart, so they do not overlap and a tap on the
        // middle of one cannot reach the other.
        Claim = Element(Panel, "Claim", new(0, 0)).AddComponent<Button>();
        ClaimWithAd = Element(Panel, "ClaimWithAd", new(0, -200)).AddComponent<Button>();
        Manager = new GameObject("Retention", Host.Engine).AddComponent<UserRetensionManager>(m =>
        {
            m.playerSkillTree = tree;
            m.holderReference = Panel;
            m.awardAmountText = Text;
            m.claimRewardButton = Claim;
            m.claimRewardWithAdButton = ClaimWithAd;
            // Together with the maximum of 30 minutes below, a threshold of 0.5 means that 15
            // minutes away is where an offer begins to be possible.
            m.rewardThreshold = 0.5f;
            m.maximumDelayCounter = 30;
            m.random = new FixedShare(share);
            // Without a payer of its own the manager pays through the scene's CoinReward. The stub
            // otherwise notes the amount and calls granted at once, so a claim completes with no
            // coins in flight.
            if (!payThroughCoinReward)
                m.awardCoin = (_, amount, granted) =>
                {
                    Paid.Add(amount);
                    granted();
                };
        });
        // One frame lets the new components start before the test changes focus or time.
        Host.Tick();
    }

    private static GameObject Element(GameObject parent, string name, System.Numerics.Vector2 at)
    {
        var go = parent.CreateChild(name);
        go.AddComponent<RectTransform>(r =>
        {
            r.AnchoredPosition = at;
            r.SizeDelta = new(400, 120);
        });
        go.AddComponent<Image>();
        return go;
    }

    /// <summary>Loses focus, lets the clock run <paramref name="away"/>, regains focus and gives the offer its time.</summary>
    public void BeAway(TimeSpan away)
    {
        Host.SetApplicationFocus(false);
        // The frame runs before the clock moves, so the absence is recorded at the old time and
        // the whole of the span counts.
        Host.Tick();
        Clock.Advance(away);
        Host.SetApplicationFocus(true);
        // The offer does not open in the same call as the focus gain, so the host runs 0.6 seconds
        // before a test looks at the panel.
        Host.RunFor(0.6);
    }

    public void Dispose()
    {
        // The capture belongs to the host's log, so it is released before the host.
        Log.Dispose();
        Host.Dispose();
    }
}

public sealed class ReturnRewardTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has its own folder,
    /// which Dispose deletes afterwards.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("toolkit-return-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// Builds the expected label: a leading space, the plain amount, then the doubled amount in
    /// brackets. For 375 it formats 375 and 750. It uses the current culture so that the comparison
    /// holds on machines with other number formats.
    /// </summary>
    private static string Shown(long amount) =>
        " " + MathFunction.CurrencyText(amount, CultureInfo.CurrentCulture) + " (" + MathFunction.CurrencyText(2 * amount, CultureInfo.CurrentCulture) + ")";

    // minutes away, level of skill 3 (of 4), share drawn, the amount offered (0: no panel)
    // R = round(r × |1000 − 200|) + 750; amount = round(f × (R × 0.25 × C + R × 0.75)), C = round(level ÷ 4)
    [Theory]
    [InlineData(10, 2, 0, 0)]            // f = 1/3, under the threshold of 0.5
    [InlineData(20, 2, 0, 375)]          // f = 2/3, C = round(0.5) = 0 (halves to even): 2/3 × 562.5
    [InlineData(20, 4, 0, 500)]          // C = 1: 2/3 × 750
    [InlineData(20, 4, 1, 633)]          // r = 0.25: R = 200 + 750 = 950; 2/3 × 950 = 633.3
    [InlineData(30, 2, 0, 562)]          // f = 1: 562.5 rounds to the even 562
    [InlineData(65, 2, 0, 562)]          // an hour and five minutes counts all 65 minutes
    [InlineData(24 * 60, 2, 0, 562)]     // a day away is the full factor, not 0
    public void The_offer_follows_the_whole_absence_and_the_skill_tree(int minutes, int level3, double share, long amount)
    {
        using var f = new ReturnFixture(level3: level3, share: share);
        f.BeAway(TimeSpan.FromMinutes(minutes));

        // An expected amount of 0 stands for no offer. The panel and the manager's own flag must
        // agree in both cases, and only a real offer has an amount and a text to check.
        Assert.Equal(amount > 0, f.Panel.ActiveSelf);
        Assert.Equal(amount > 0, f.Manager.IsShowingAwardPanel);
        if (amount == 0) return;
        Assert.Equal(amount, f.Manager.OfferedAmount);
        Assert.Equal(Shown(amount), f.Text.Text);
    }

    [Theory]
    [InlineData(10, 10f / 30f)]
    [InlineData(20, 20f / 30f)]
    [InlineData(65, 1f)]
    [InlineData(0, 0f)]
    public void The_absence_factor_is_the_minutes_over_the_maximum_delay(int minutes, float factor)
    {
        using var f = new ReturnFixture();
        f.Host.SetApplicationFocus(false);
        // The extra 40 seconds show that only whole minutes count: 10 minutes 40 seconds gives 10
        // / 30 = 0.333, not 0.356. The focus is not given back, so the factor is read straight
        // from the recorded time.
        f.Clock.Advance(TimeSpan.FromMinutes(minutes) + TimeSpan.FromSeconds(40));
        Assert.Equal(factor, f.Manager.CalculateAbscenceInMinute(), 5);
    }

    // the first button, the second (null: none), what is paid in all
    [Theory]
    [InlineData("claim", null, 375)]
    [InlineData("double", null, 750)]
    [InlineData("claim", "claim", 375)]
    [InlineData("claim", "double", 375)]
    [InlineData("double", "double", 750)]
    public void An_offer_pays_once_and_the_doubled_claim_exactly_twice(string first, string? second, long paid)
    {
        using var f = new ReturnFixture();
        f.BeAway(TimeSpan.FromMinutes(20));
        Button Pick(string b) => b == "claim" ? f.Claim : f.ClaimWithAd;

        // The tap goes through the pointer and the second press calls OnClick directly, which puts
        // both claims ahead of the panel's closing.
        Press.Tap(f.Host, Pick(first));
        if (second is not null) Pick(second).OnClick.Invoke(); // the same frame: the panel is still there
        f.Host.RunFor(1);

        // Comparing the whole list checks the number of payments as well as the sum. A doubled
        // claim must arrive as one payment of 750, not as two of 375.
        Assert.Equal([paid], f.Paid);
        Assert.False(f.Panel.ActiveSelf);
        Assert.False(f.Manager.IsShowingAwardPanel);
        Assert.False(f.Manager.IsUserAllowedToBeRewarded());

        // the permission comes back with the next focus gain, the absence with the next loss
        f.BeAway(TimeSpan.FromMinutes(20));
        Assert.True(f.Panel.ActiveSelf);
    }

    [Fact]
    public void Nothing_is_offered_while_the_player_is_in_a_level()
    {
        using var f = new ReturnFixture();
        f.Manager.SetUserStateAsInGame();
        // Forty minutes is past the maximum of 30, so the factor is 1 and only the in-game state
        // can be what holds the offer back.
        f.BeAway(TimeSpan.FromMinutes(40));
        Assert.False(f.Panel.ActiveSelf);

        f.Manager.SetUserAsOutGame();
        f.BeAway(TimeSpan.FromMinutes(40));
        Assert.True(f.Panel.ActiveSelf);
    }

    [Fact]
    public void A_focus_gain_while_the_panel_shows_opens_no_second_panel_but_lets_the_next_one_open()
    {
        using var f = new ReturnFixture();
        f.BeAway(TimeSpan.FromMinutes(20));
        // The clock stands still between this loss and gain, so the second absence is zero minutes
        // and earns nothing by itself.
        f.Host.SetApplicationFocus(false);
        f.Host.SetApplicationFocus(true);
        f.Host.RunFor(0.6);
        // The flag and the panel differ here on purpose: the focus gain clears the flag, while the
        // panel from the first absence stays open and can still be claimed.
        Assert.False(f.Manager.IsShowingAwardPanel);
        Assert.True(f.Panel.ActiveSelf); // the first panel still waits for its claim

        Press.Tap(f.Host, f.Claim);
        f.Host.RunFor(1);
        // The claim still pays the 375 of the first 20 minutes, once, although a shorter absence
        // came after it.
        Assert.Equal([375], f.Paid);
    }

    [Fact]
    public void The_absence_recorded_at_quit_is_rewarded_on_the_next_start()
    {
        // The using block closes the first host before ReadInt and the second fixture open the
        // same folder, so they read what the quit left on disk.
        using (var first = new ReturnFixture(_data)) first.Host.QuitApplication();
        Assert.Equal(1, ReadInt("IS_USER_AWARDED_FOR_RETURN"));
        // The quit happens at 9:30 on the manual clock, so the stored minute is 30.
        Assert.Equal(30, ReadInt("MINIUTE_REFERENCE_ON_APPLICATION_PAUSE"));

        // A start at 9:55 makes the absence 25 minutes, and 25 / 30 = 0.83 is over the threshold.
        // No focus change is needed for this offer.
        using var second = new ReturnFixture(_data, at: ReturnFixture.Start.AddMinutes(25));
        second.Host.RunFor(0.6);
        Assert.True(second.Panel.ActiveSelf);
        Assert.Equal(1, second.Host.Preferences.GetInt(UserRetensionManager.IS_USER_ALLOWED_TO_BE_REWARDED));
    }

    /// <summary>
    /// Opens a host on the folder just for the read, so the value comes from disk and not from the
    /// memory of a running fixture.
    /// </summary>
    private int ReadInt(string key)
    {
        using var host = HeadlessHost.OnDisk(_data);
        return host.Preferences.GetInt(key);
    }

    [Theory]
    [InlineData("MONTH_REFERENCE_ON_APPLICATION_PAUSE", 13)]
    [InlineData("DAY_REFERENCE_ON_APPLICATION_PAUSE", 31)]   // there is no 31 February
    [InlineData("HOUR_REFERENCE_ON_APPLICATION_PAUSE", -1)]
    [InlineData("YEAR_REFERENCE_ON_APPLICATION_PAUSE", 0)]
    public void A_recorded_time_that_is_no_date_counts_as_no_absence_and_is_rewritten(string key, int value)
    {
        // February is chosen so that a recorded day of 31 is impossible. One field is spoiled
        // after the focus loss has written a valid time, which leaves the other fields intact.
        using var f = new ReturnFixture(at: new DateTime(2026, 2, 10, 9, 30, 0));
        f.Host.SetApplicationFocus(false);
        f.Host.Preferences.SetInt(key, value);
        f.Clock.Advance(TimeSpan.FromMinutes(45));

        Assert.Equal(0f, f.Manager.CalculateAbscenceInMinute());
        Assert.Single(f.Log.Messages(LogLevel.Error));
        // The spoiled record is replaced with the current time, 9:30 plus 45 minutes, so it reads
        // 10:15 in month 2 and the next absence starts from a valid date.
        Assert.Equal(15, f.Host.Preferences.GetInt("MINIUTE_REFERENCE_ON_APPLICATION_PAUSE"));
        Assert.Equal(10, f.Host.Preferences.GetInt("HOUR_REFERENCE_ON_APPLICATION_PAUSE"));
        Assert.Equal(2, f.Host.Preferences.GetInt("MONTH_REFERENCE_ON_APPLICATION_PAUSE"));
    }

    [Fact]
    public void A_clock_moved_back_counts_as_no_absence()
    {
        using var f = new ReturnFixture();
        f.Host.SetApplicationFocus(false);
        // Three hours back gives a negative span, which must come out as 0 and not as a negative
        // factor.
        f.Clock.Advance(TimeSpan.FromHours(-3));
        Assert.Equal(0f, f.Manager.CalculateAbscenceInMinute());
    }

    // skills in the tree, maximum level of skill 3, the log line
    [Theory]
    [InlineData(3, 4, "UserRetensionManager: no reward offered: the skill tree needs at least 4 skills, it has 3")]
    [InlineData(4, 0, "UserRetensionManager: no reward offered: skill 3 (Skill3) has maximum level 0")]
    public void A_skill_tree_that_cannot_price_the_reward_offers_nothing_and_says_why(int skills, int max3, string line)
    {
        // The first case has no skill at index 3. In the second its maximum is 0, by which the
        // level cannot be divided.
        using var f = new ReturnFixture(skills: skills, max3: max3, level3: 0);
        // The absence is long enough for the full factor, so the tree alone explains the missing
        // offer.
        f.BeAway(TimeSpan.FromMinutes(40));
        Assert.False(f.Panel.ActiveSelf);
        Assert.False(f.Manager.IsShowingAwardPanel);
        Assert.Contains(line, f.Log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Builds a coin reward whose only template is a coin worth 25. The template list goes on the
    /// same object before the CoinReward, and the seeded Random keeps the spray from varying
    /// between runs.
    /// </summary>
    private static CoinReward SceneCoinReward(ReturnFixture f)
    {
        var go = new GameObject("CoinReward", f.Host.Engine);
        go.AddComponent<OnDemandTemplateList>(l => l.items =
        [
            new Item
            {
                spawnProbability = 1,
                obstacleTemplate = new ObjectTemplate("Coin 25", e =>
                {
                    var coin = new GameObject("Coin 25", e);
                    coin.AddComponent<CoinAttribute>(a => a.coinToBeAwarded = 25);
                    return coin;
                }),
            },
        ]);
        return go.AddComponent<CoinReward>(r => r.random = new Random(9));
    }

    [Fact]
    public void Without_a_payer_of_its_own_the_scenes_coin_reward_pays_the_claim_to_the_game_manager()
    {
        using var f = new ReturnFixture(payThroughCoinReward: true);
        var game = new GameObject("GameManager", f.Host.Engine).AddComponent<GameManager>();
        var reward = SceneCoinReward(f);
        f.BeAway(TimeSpan.FromMinutes(20));

        Press.Tap(f.Host, f.ClaimWithAd);
        // The panel closes only after the payment is under way, so the test waits for that, up to
        // a limit of 10, and then runs on to let the coins finish.
        f.Host.RunUntil(() => !f.Panel.ActiveSelf, 10);
        f.Host.RunFor(3);

        Assert.Equal(750, game.GetInGameCurrency());
        // The value carried by the sprays must add up to what was credited, so coins shown and
        // currency paid agree at 750.
        Assert.Equal(750, reward.Sprays.Sum(s => (long)s.Value));
        Assert.False(f.Manager.IsUserAllowedToBeRewarded());
    }

    [Fact]
    public void A_claim_that_nothing_can_credit_is_refused_and_stays_offered_until_it_can_be_paid()
    {
        using var f = new ReturnFixture(payThroughCoinReward: true);
        var reward = SceneCoinReward(f);
        f.BeAway(TimeSpan.FromMinutes(20));

        Press.Tap(f.Host, f.ClaimWithAd);
        f.Host.RunFor(3);

        Assert.True(f.Panel.ActiveSelf);
        // A refused claim must not use up the permission, because the later tap depends on it.
        Assert.True(f.Manager.IsUserAllowedToBeRewarded());
        Assert.Empty(reward.Sprays);
        Assert.Contains("UserRetensionManager: the reward cannot be paid, there is no classic GameManager in the scene; it stays offered",
            f.Log.Messages(LogLevel.Error));

        // With a game manager in the scene the same offer pays, once.
        var game = new GameObject("GameManager", f.Host.Engine).AddComponent<GameManager>();
        // The new GameManager gets a frame before the button is tapped again.
        f.Host.Tick();
        Press.Tap(f.Host, f.ClaimWithAd);
        f.Host.RunUntil(() => !f.Panel.ActiveSelf, 10);
        f.Host.RunFor(3);

        // Exactly 750 shows that the refused tap was not kept and paid later, which would have
        // given 1500.
        Assert.Equal(750, game.GetInGameCurrency());
        Assert.False(f.Manager.IsUserAllowedToBeRewarded());
    }
}
