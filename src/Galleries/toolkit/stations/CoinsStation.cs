/*
 * Runs a small coin game inside a panel: coins rain into a field, a collector follows the pointer,
 * and buttons grant awards, start the magnet or end the level. Build first measures the field in
 * world units, then creates the collector, the game manager, the templates and the coin manager
 * that ties them together. Button handlers reach the manager through the Coins property when
 * clicked, by which time Build has set it. The status label does more than report: each time its
 * text is evaluated it also turns the rain on or off. The first level begins from a start action,
 * once the managers are awake.
 */
using System.Numerics;
using com.brindlecove.Gameplay;
using Kerbside.Engine;
using Kerbside.Art;

/// <summary>
/// Coin field and spray: coins drift down the field while a level runs; the collector follows the mouse and picks
/// them up; the magnet pulls every coin to it (pressed again, it runs longer); awards of 7, 30 and 100 fly as sprays
/// of coins that credit the classic game manager; a level ends with success (the rest are pulled in) or failure (the
/// rest vanish).
/// </summary>
public sealed class CoinsStation : ToolkitStation
{
    public const float FieldHeight = 470f;

    private static readonly Color s_Gold = UiPalette.CoinGold;

    public override string Title => "Coin field & spray";

    public override string About =>
        "Coins drift down; move the mouse to collect them. An award splits into equal coins (100 = 4 × 25, 30 = 3 × 10, " +
        "7 = 1 × 7) that fly out, shrink and credit +value $. The magnet pulls every coin in; pressed again it lasts longer.";

    /// <summary>
    /// Null until Build assigns them; the handlers and Award use Coins with the null-forgiving
    /// operator.
    /// </summary>
    public CoinManager? Coins { get; private set; }
    public GameManager? Game { get; private set; }

    private Button[]? m_Awards;
    private Button[]? m_Level;

    public override void Build(StationKit kit)
    {
        var engine = kit.Engine;
        var balancePanel = kit.Panel("Balance", 110);
        var balance = ToolkitUi.Text(balancePanel, "Amount", "", 56, ToolkitUi.Ink, new Vector2(0, 0), new Vector2(900, 90));
        var status = kit.Label("", 32, ToolkitUi.Muted, 50);

        var field = ToolkitOpenArea.Make(kit, "Field", FieldHeight);
        ToolkitUi.Box(field, "Frame", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(StationKit.Width, FieldHeight),
            ToolkitUi.Card.WithAlpha(0.18f), 30, raycast: false);
        var centre = kit.WorldAt(field, 10);
        var perUnit = ToolkitOpenArea.WorldPerUnit(kit, field);
        // Half the field in world units, used to place the collector, bound the rain and set the
        // travel distance. At 0.01 world units per layout unit, a height of 470 gives a half
        // height of 2.35.
        var half = new Vector2(StationKit.Width * 0.5f, FieldHeight * 0.5f) * perUnit;

        // The buttons are made before the coin manager exists. That works because Award looks
        // Coins up when it is clicked, not when the button is made.
        m_Awards = kit.Buttons(
            ("Award 7", () => Award(kit, 7, s_Gold)),
            ("Award 30", () => Award(kit, 30, Color.FromHex("#7CF29A"))),
            ("Award 100", () => Award(kit, 100, Color.FromHex("#8FC7FF"))));
        m_Level = kit.Buttons(
            ("Magnet 3 s", () =>
            {
                // Read before the call, because afterwards the magnet is on in either case and a
                // first start could not be told from an extension.
                var running = Coins!.IsMagnetPowerUpRunning;
                Coins.EnableMagnetAsPowerUp(3);
                kit.Log(running ? $"EnableMagnetAsPowerUp(3): extended, {Coins.MagnetTimeLeft:0.0} s left" : "EnableMagnetAsPowerUp(3): ACTIVE");
            }),
            ("End: success", () =>
            {
                Coins!.RestoreToDefault(true);
                kit.Log($"RestoreToDefault(true): pulling in {Coins.LevelCoinCount} coins");
            }),
            ("End: failure", () =>
            {
                // Logged before the call, since a failed level takes its coins away and the count
                // would no longer tell how many there were.
                kit.Log($"RestoreToDefault(false): {Coins!.LevelCoinCount} coins removed");
                Coins.RestoreToDefault(false);
            }),
            ("New level", () =>
            {
                Coins!.PreProcess();
                kit.Log("PreProcess(): a new level");
            }));

        // The world: the field, the collector, the managers and a canvas for the value labels.
        var world = kit.World;
        var fieldRoot = world.CreateChild("CoinField");
        var labels = world.CreateChild("CoinLabels");
        labels.AddComponent<RectTransform>();
        // The value labels have their own canvas with an explicit sort order, apart from the
        // station's interface.
        labels.AddComponent<Canvas>(c => c.SortOrder = 60);
        var labelParent = labels.CreateChild("Labels");
        labelParent.AddComponent<RectTransform>(r => r.Stretch());

        var collector = world.CreateChild("Collector");
        // The tag comes from the coin's own class, so the collector and the coins agree on what
        // counts as the player.
        collector.Tag = CoinAttribute.PlayerTag;
        // Starts 60 percent of the way from the centre to the bottom edge: with a half height of
        // 2.35 that is 1.41 below the centre.
        collector.Transform.Position = new Vector3(centre.X, centre.Y - half.Y * 0.6f, 0);
        collector.AddComponent<WorldSprite>(s =>
        {
            s.Sprite = CoinPictures.Ring;
            s.Width = 0.7f;
            s.Height = 0.7f;
            s.Color = ToolkitUi.Blue;
        });
        // The radius is half the 0.7 sprite width, so the ring that is seen is the area that
        // collects. With the coins' radius of 0.15, contact begins when the centres are 0.5 apart.
        collector.AddComponent<CircleCollider2D>(c => c.Radius = 0.35f);
        collector.AddComponent<ToolkitPointerFollower>(f =>
        {
            f.viewCamera = kit.Camera;
            f.area = field.GetComponent<RectTransform>();
        });
        // Lives on the collector so it moves with it; the coin manager gets a reference to it
        // below as its magnet effect.
        var magnetEffect = collector.AddComponent<ParticleEffect>(p =>
        {
            p.RateOverTime = 40;
            p.StartLifetime = new FloatRange(0.3f, 0.6f);
            p.StartSpeed = new FloatRange(0.6f, 1.2f);
            p.StartSize = new FloatRange(0.05f, 0.1f);
            p.StartColor = Color.FromHex("#9FE8FF");
            p.EndColor = Color.FromHex("#9FE8FF00");
            p.Shape = ParticleShape.Sphere;
            p.Radius = 0.35f;
        });

        Game = world.CreateChild("GameManager").AddComponent<GameManager>(g =>
        {
            g.coinText = balance;
            g.isPauseFeatureEnabled = true;
        });
        // The factory builds a complete coin with the engine it is given. The sprite is created
        // before the movement component, which needs a reference to the sprite of its own coin.
        var coinTemplate = new ObjectTemplate("FlyingCoin", e =>
        {
            var o = new GameObject("FlyingCoin", e);
            o.Transform.LocalScale = new Vector3(1);
            var sprite = o.AddComponent<WorldSprite>(s =>
            {
                s.Sprite = CoinPictures.Disc;
                s.Width = 0.36f;
                s.Height = 0.36f;
            });
            o.AddComponent<CoinMovement>(m => m.coinCircleReference = sprite);
            return o;
        });
        var labelTemplate = new ObjectTemplate("CoinLabel", e =>
        {
            var o = new GameObject("CoinLabel", e);
            o.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(260, 80));
            o.AddComponent<Label>(l =>
            {
                l.FontSize = 48;
                l.OutlineWidth = 3;
                l.OutlineColor = ToolkitUi.Ink;
            });
            return o;
        });
        Coins = world.CreateChild("CoinManager").AddComponent<CoinManager>(c =>
        {
            // Flying award coins and falling level coins share this parent, and the collector is
            // the target position.
            c.spawnCoinParent = fieldRoot.Transform;
            c.coinTargetedPosition = collector.Transform;
            c.coinTemplate = coinTemplate;
            c.coinInfoParent = labelParent.Transform;
            c.coinInfoTemplate = labelTemplate;
            c.coinFallingSpeed = 1.2f;
            c.coinAcceleration = 2f;
            c.coinSpeedBoostOnMagnetized = 4f;
            c.coinFallingDirection = new Vector2(0, -1);
            // The full height of the field plus a margin of 0.2: with a half height of 2.35 the
            // distance is 4.9. It is derived from the field, so changing FieldHeight keeps it in
            // step.
            c.distanceToBeTravel = half.Y * 2 + 0.2f;
            c.distanceFromPlane = 0.8f;
            c.coinDefaultColor = [s_Gold, Color.FromHex("#FFB13D"), Color.FromHex("#FFE07A"), Color.FromHex("#FF9A3D")];
            c.magnetEffectParticleSystem = magnetEffect;
        });
        var coins = Coins;
        var game = Game;
        var rain = world.AddComponent<ToolkitCoinRain>(r =>
        {
            r.centre = new Vector2(centre.X, centre.Y);
            // Pulled in from the edges by 0.3 and 0.2. A coin is 0.15 in radius and its ring 0.25,
            // so at the sides even the ring of a new coin stays within the frame.
            r.halfSize = new Vector2(half.X - 0.3f, half.Y - 0.2f);
            r.interval = 0.6f;
            r.makeCoin = at => LevelCoin(fieldRoot, at);
        });
        status.GameObject.AddComponent<ToolkitLiveLabel>(l =>
        {
            l.label = status;
            l.text = () =>
            {
                // A side effect inside the text function: this is where the rain learns whether to
                // run. Removing the label or its updates would leave the rain without that signal,
                // so move this line elsewhere first.
                rain.raining = coins.IsMovementRunning && !coins.IsGameEnded;
                var magnet = coins.IsPlayerUsingMagnet() ? $"magnet on, {coins.MagnetTimeLeft:0.0} s left" : "magnet off";
                var level = coins.IsGameEnded ? (coins.IsSuccessfullyEnded ? "level won" : "level lost") : "level running";
                return $"{level} · {coins.LevelCoinCount} coins in the field · {magnet}";
            };
        });
        // The level starts once the managers have woken.
        world.AddComponent<ToolkitStartAction>(s => s.action = () =>
        {
            // PreProcess begins the level, the same call as the New level button makes.
            coins.PreProcess();
            game.EnableGamePauseFeature();
        });
    }

    private void Award(StationKit kit, int amount, Color colour)
    {
        // The split is worked out here for the log line alone; the manager receives the whole
        // amount. An award of 100 is logged as 4 × 25.
        var (count, value) = CoinSplit.Of(amount);
        Coins!.AddCoinToUser(amount, colour);
        kit.Log($"AddCoinToUser({amount}): {count} × {value}");
    }

    /// <summary>
    /// Makes one falling coin at the given position, called by the rain through its makeCoin
    /// callback.
    /// </summary>
    private static GameObject LevelCoin(GameObject parent, Vector3 at)
    {
        var o = parent.CreateChild("LevelCoin");
        o.Transform.Position = at;
        o.AddComponent<WorldSprite>(s =>
        {
            s.Sprite = CoinPictures.Disc;
            s.Width = 0.3f;
            s.Height = 0.3f;
        });
        o.AddComponent<CircleCollider2D>(c => c.Radius = 0.15f);
        var trail = o.CreateChild("Trail");
        // A small step in z puts the ring behind the coin's disc, so the two do not lie in the
        // same plane.
        trail.Transform.LocalPosition = new Vector3(0, 0, 0.01f);
        trail.AddComponent<WorldSprite>(s =>
        {
            s.Sprite = CoinPictures.Ring;
            s.Width = 0.5f;
            s.Height = 0.5f;
            s.Color = Color.FromHex("#9FE8FFAA");
        });
        // The ring starts hidden, and the coin's attribute component is given the reference to it.
        trail.SetActive(false);
        o.AddComponent<CoinAttribute>(a =>
        {
            a.coinToBeAwarded = 5;
            a.particleColor = s_Gold;
            a.trailRendererReference = trail;
        });
        return o;
    }

    public override IEnumerable<AutoplayStep> Autoplay(StationKit kit)
    {
        yield return AutoplayStep.Wait(60);
        yield return StationKit.Tap(m_Awards![0], 30);
        yield return StationKit.Tap(m_Awards![1], 30);
        yield return StationKit.Tap(m_Awards![2], 90);
        yield return StationKit.Tap(m_Level![0], 30);
        // The second magnet press comes while the first should still be running, to show the
        // extension.
        yield return StationKit.Tap(m_Level![0], 120);
        yield return StationKit.Tap(m_Level![1], 90);
        // A new level goes between the two endings so that the failure has a running level to end,
        // and another follows so the demo finishes with a level in play.
        yield return StationKit.Tap(m_Level![3], 90);
        yield return StationKit.Tap(m_Level![2], 30);
        yield return StationKit.Tap(m_Level![3], 30);
    }
}
