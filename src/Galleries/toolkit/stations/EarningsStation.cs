/*
 * Sets up two ways of paying out coins and shows the progress of both in one status line. The hold
 * pad only sets a flag; the per-frame action reads it, calls AddCoinToUser while it is set, then
 * writes the status. CoinEarningController gets a pool for its coin visuals, a world point at the
 * counter's icon as their goal, and the booster offer, which the switch turns on through the
 * preferences store. The reward runs apart from this, through CoinReward and the denominations on
 * the same object. PreProcess waits until the components are awake, and Leave ends the session
 * with PostProcess.
 */
using System.Numerics;
using com.brindlecove.Gameplay;
using com.brindlecove.GameplayService;
using Kerbside.Engine;
using Tolvar;

/// <summary>
/// Earnings and reward: hold Earn to earn a coin every frame; the coin visuals are throttled (what is earned between
/// them rides on the next) and fly to the counter, which counts up as each lands (CoinEarningController over the
/// classic game manager). The earning booster offer doubles every earning while lit. A tiered reward of 12,345 coins at
/// level 12 sprays its denominations (CoinReward).
/// </summary>
public sealed class EarningsStation : ToolkitStation
{
    /// <summary>
    /// About and the reward button's caption spell out the amount and the level as plain text, so
    /// change those together with these constants.
    /// </summary>
    public const long RewardAmount = 12_345;
    public const int RewardLevel = 12;
    public const string BoostTracker = "GALLERY_EARNING_BOOST";

    /// <summary>
    /// Build stores these controls for Autoplay to press; they are null until then.
    /// </summary>
    private GameObject? m_Earn;
    private ToolkitSwitch? m_Boost;
    private Button? m_Reward;

    public override string Title => "Earnings & reward";

    public override string About =>
        "Hold Earn: a coin a frame is earned, but a visual leaves at most every 0.1 s carrying all earned since; each " +
        "credits the counter as it lands. The boost doubles earnings. Reward pays 12,345 in level-12 denominations.";

    public CoinEarningController? Earning { get; private set; }
    public CoinReward? Reward { get; private set; }
    public GameManager? Game { get; private set; }

    public override void Build(StationKit kit)
    {
        var engine = kit.Engine;
        var world = kit.World;
        var counterPanel = kit.Panel("Counter", 130);
        var balance = ToolkitUi.Text(counterPanel, "Balance", "0", 70, ToolkitUi.Ink, new Vector2(60, 0), new Vector2(600, 110));
        var coinIcon = ToolkitUi.Box(counterPanel, "Coin icon", new Vector2(0.5f, 0.5f), new Vector2(-250, 0), new Vector2(84, 84), Color.White, 0);
        coinIcon.GetComponent<Image>()!.Sprite = CoinPictures.Disc;
        var room = ToolkitRoom.Reserve(kit, "Yard", 360);
        var status = kit.Label("", 34, ToolkitUi.Muted, 56);

        Game = world.CreateChild("GameManager").AddComponent<GameManager>(g => g.coinText = balance);
        var counter = world.CreateChild("Counter point");
        // The coins are world sprites but the icon belongs to the UI, so its place is turned into
        // a world point for them to fly to, at one unit less than the room's depth.
        counter.Transform.Position = kit.WorldAt(coinIcon, ToolkitRoom.Depth - 1);

        // Returns a template, not a coin: the inner function runs for each coin made and gives it
        // a sprite and a CoinMovement holding that sprite. The pool uses it at size 0.3, the
        // reward at 0.24.
        ObjectTemplate Coin(string name, float size) => new(name, e =>
        {
            var o = new GameObject(name, e);
            var sprite = o.AddComponent<WorldSprite>(s =>
            {
                s.Sprite = CoinPictures.Disc;
                s.Width = size;
                s.Height = size;
            });
            o.AddComponent<CoinMovement>(m => m.coinCircleReference = sprite);
            return o;
        });
        var pool = world.CreateChild("Coin visuals").AddComponent<PreLoadedTemplateList>(p =>
        {
            p.numberOfTemplateForEachType = 16;
            p.templateInfoReferences = [new TemplateInfo { templateReference = Coin("EarnedCoin", 0.3f) }];
        });
        var offers = world.CreateChild("Offers");
        // This booster also supplies the ActiveKey that the switch below writes, so the offer and
        // the switch share one stored flag.
        var booster = offers.CreateChild("Earning booster").AddComponent<UIMonetizationController>(m => m.trackerName = BoostTracker);
        var monetization = offers.AddComponent<GlobalMonetizationStateController>(g => g.earningBooster = booster);
        Earning = world.CreateChild(nameof(CoinEarningController)).AddComponent<CoinEarningController>(c =>
        {
            c.coinContainer = pool;
            c.coinHUDTransformReference = counter.Transform;
            c.animationPosition = new Vector3(0, 0.6f, 0);
            c.coinMovementSpeed = 3.5f;
            c.coinRotationSpeed = 0f;
            c.globalMonetizationStateControllerReference = monetization;
        });
        var earning = Earning;

        // The reward: its denominations (the 5,000 needs level 13, so a level-12 reward never uses it) and its coins.
        world.CreateChild(nameof(CoinManager)).AddComponent<CoinManager>(c => c.coinDefaultColor = [Color.White, Color.White]);
        var rewardObject = world.CreateChild(nameof(CoinReward));
        rewardObject.Transform.Position = room.At(0, 0);
        // At level 12 the open values are 1,000, 250, 50 and 10. Taken largest first, 12,345 is 12
        // × 1,000 + 250 + 50 + 4 × 10 = 12,340, with a rest of 5 that is smaller than any value
        // here.
        rewardObject.AddComponent<OnDemandTemplateList>(l => l.items =
        [
            Denomination(5000, 13, ToolkitUi.Poor), Denomination(1000, 0, Color.FromHex("#FFD23F")),
            Denomination(250, 3, ToolkitUi.Accent), Denomination(50, 5, ToolkitUi.Good), Denomination(10, 0, ToolkitUi.Blue),
        ]);
        Reward = rewardObject.AddComponent<CoinReward>(r =>
        {
            r.coinTemplate = Coin("RewardCoin", 0.24f);
            r.spawnRadius = 0.4f;
        });
        var reward = Reward;

        // Placed by hand at the kit's cursor, as it needs both press and release. The cursor must
        // be read before Space moves it on by a row; without Space the switch below would be laid
        // over the pad.
        m_Earn = ToolkitUi.Box(kit.Ui, "Hold to earn", new Vector2(0.5f, 1), new Vector2(0, -kit.Cursor), new Vector2(StationKit.Width, StationKit.RowHeight),
            ToolkitUi.Accent, StationKit.RowHeight / 2f, shadow: true);
        kit.Space(StationKit.RowHeight);
        ToolkitUi.Text(m_Earn, "Label", "Hold to earn", 44, Color.White, Vector2.Zero, new Vector2(600, StationKit.RowHeight));
        // Shared by the pad's handlers and the per-frame action. The counter restarts at each
        // press and counts calls, not coins, so the boost does not change it.
        var holding = false;
        var earnedWhileHeld = 0;
        m_Earn.AddComponent<ToolkitHoldPad>(h =>
        {
            h.pressed = () =>
            {
                holding = true;
                earnedWhileHeld = 0;
            };
            h.released = () =>
            {
                holding = false;
                // The credited sum can lag behind the earnings, since coins still in flight count
                // only when they land.
                kit.Log($"Released: {earnedWhileHeld} earnings, credited so far {earning.GetNumberOfCoinEarnedInThisLevel():0}");
            };
        });
        var spawn = room.At(0, -120);
        world.AddComponent<ToolkitEveryFrame>(f => f.action = () =>
        {
            // Earning follows the frame rate: a hold of 60 frames makes 60 calls.
            if (holding)
            {
                earnedWhileHeld++;
                // Sways the start point by up to 1.2 to either side, a full swing taking 2π / 7,
                // about 0.9 s. The second vector leans the same way, by up to 0.36.
                var x = (float)Math.Sin(engine.Time.Time * 7) * 1.2f;
                earning.AddCoinToUser(spawn + new Vector3(x, 0, 0), new Vector3(x * 0.3f, 0.8f, 0), Vector3.Zero, 1, false);
            }
            // Written after the earning, so the line takes in this frame's call; the reward's part
            // appears only while one is being paid.
            status.Text = $"in flight {earning.CoinsInFlight.Count}   stacked {earning.StackedAmount:0}   " +
                          $"credited {earning.GetNumberOfCoinEarnedInThisLevel():0}" +
                          (reward.IsAwarding ? $"   reward left {reward.AmountLeft:N0}" : "");
        });
        var store = ToolkitContext.Of(engine).Preferences;
        // A missing key reads as 0, so the switch starts off. Leave does not clear the flag, so
        // the next Build reads back whatever the store still holds.
        m_Boost = kit.Switch("Earning boost (offer)", store.GetInt(booster.ActiveKey, 0) == 1, on =>
        {
            store.SetInt(booster.ActiveKey, on ? 1 : 0);
            kit.Log($"IsCoinEarnBoostEnabled() = {monetization.IsCoinEarnBoostEnabled()}");
        });
        m_Reward = kit.Button("Reward 12,345 (level 12)", () =>
        {
            // Read before AwardCoin, since that call can itself set IsAwarding and a first press
            // would then be logged as queued.
            var queued = reward.IsAwarding;
            reward.AwardCoin(RewardLevel, RewardAmount, () => kit.Log($"OnRewardGivenComplete: {RewardAmount:N0} paid in {reward.Sprays.Count} sprays"));
            kit.Log(queued ? "AwardCoin: queued behind the running award" : $"AwardCoin({RewardLevel}, {RewardAmount:N0}): {reward.CoinsPerPass} denominations a frame");
        });
        world.AddComponent<ToolkitWhenAwake>(w => w.action = () => earning.PreProcess(1, 0));
    }

    /// <summary>
    /// Earning is null if Build has not run, and then there is no session to end.
    /// </summary>
    public override void Leave(StationKit kit) => Earning?.PostProcess();

    public override IEnumerable<AutoplayStep> Autoplay(StationKit kit)
    {
        var pad = m_Earn!.GetComponent<RectTransform>()!;
        // ScreenRect is read when the step plays, not when it is created, so the tap lands where
        // the pad is by then.
        yield return new AutoplayStep(s => s.Tap(pad.ScreenRect.Center, holdFrames: 60), 90);
        // The boost is flipped between the two holds, so one runs with it and one without. The
        // second tap flips it back, which leaves the stored flag as the run found it.
        yield return StationKit.Tap(m_Boost!, 20);
        yield return new AutoplayStep(s => s.Tap(pad.ScreenRect.Center, holdFrames: 45), 90);
        yield return StationKit.Tap(m_Boost!, 20);
        yield return StationKit.Tap(m_Reward!, 160);
    }

    /// <summary>
    /// Wraps one coin value as an item for the reward's list. Value and colour travel in a
    /// CoinAttribute on each object the template makes; the level is the lowest that may use the
    /// value, so 0 leaves it open from the start.
    /// </summary>
    private static Item Denomination(int value, int level, Color color) => new()
    {
        requiredLevel = level,
        spawnProbability = 1f,
        obstacleTemplate = new ObjectTemplate($"Coin of {value}", e =>
        {
            var o = new GameObject($"Coin of {value}", e);
            o.AddComponent<CoinAttribute>(a =>
            {
                a.coinToBeAwarded = value;
                a.particleColor = color;
            });
            return o;
        }),
    };
}
