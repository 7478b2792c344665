/*
 * Shows one game manager from two sides, its currency and its pause. Build makes the overlay and
 * the balance label first, because the manager is given them when it is created, and wires the
 * buttons afterwards. Pausing and resuming go through the manager, which is also handed the
 * overlay's image and texts to work on. The speed label and the coin both ask the manager for the
 * game speed, so they follow the same value as it falls and rises.
 */
using System.Numerics;
using com.brindlecove.Gameplay;
using Kerbside.Art;
using Kerbside.Engine;

/// <summary>
/// Wallet and pause: the classic game manager's balance on a label (kept in the gallery's store), an animated gain of
/// 1000, a deduction of 500 and a reset; pause, resume and forced resume with the overlay fading in and out, and a
/// coin spinning at the game speed.
/// </summary>
public sealed class WalletStation : ToolkitStation
{
    private Button[]? m_Money;
    private Button[]? m_Pause;
    private Button? m_Overlay;
    private Button? m_Force;

    public override string Title => "Wallet & pause";

    public override string About =>
        "The classic GameManager keeps its currency as invariant text under IN_GAME_CURRENCY_REFERENCE. Pause fades the " +
        "overlay in while the game speed falls to 0; the coin spins at the game speed. Tap the overlay to resume, or force it.";

    /// <summary>The manager made for the station (for tests).</summary>
    public GameManager? Game { get; private set; }

    public override void Build(StationKit kit)
    {
        var engine = kit.Engine;
        var overlayCanvas = kit.World.CreateChild("PauseOverlay");
        overlayCanvas.AddComponent<RectTransform>();
        overlayCanvas.AddComponent<Canvas>(c => c.SortOrder = 400);
        // Starts with an alpha of 0. The image is handed to the manager as transparentBackground,
        // together with the durations for appearing and disappearing.
        var overlay = ToolkitUi.Box(overlayCanvas, "Overlay", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1080, 1920),
            new Color(0.05f, 0.07f, 0.12f, 0), 0);
        overlay.GetComponent<RectTransform>()!.Stretch();
        var paused = ToolkitUi.Text(overlay, "Paused", "PAUSED", 110, Color.White, new Vector2(0, 80), new Vector2(900, 160));
        var tap = ToolkitUi.Text(overlay, "TapAnywhere", "Tap anywhere to resume", 48, Color.White, new Vector2(0, -60), new Vector2(900, 90));
        paused.OutlineWidth = 3;
        // The overlay is itself the button for resuming. A pressed scale of 1 keeps the
        // full-screen sheet from shrinking under the finger.
        m_Overlay = overlay.AddComponent<Button>(b => b.PressedScale = 1f);
        // A child of the overlay, so it can be reached only while the overlay is active.
        m_Force = StationKit.MakeButton(overlay, "Force resume", new Vector2(0, -300), new Vector2(520, 120), ToolkitUi.Accent);
        // Hidden last, once its parts are made. Its canvas has a high sort order, and left active
        // it would lie over the station's controls.
        overlay.SetActive(false);

        var balancePanel = kit.Panel("Balance", 150);
        ToolkitUi.Text(balancePanel, "Caption", "BALANCE", 30, ToolkitUi.Muted, new Vector2(0, 42), new Vector2(600, 44));
        var balance = ToolkitUi.Text(balancePanel, "Amount", "", 72, ToolkitUi.Ink, new Vector2(0, -18), new Vector2(900, 90));

        Game = kit.World.CreateChild("GameManager").AddComponent<GameManager>(g =>
        {
            // Together with the amount below, this grants a starting balance of 500. The log text
            // of the Reset button says when it is granted again.
            g.initialFinanceBoost = true;
            g.initialBoostAmount = 500;
            g.coinText = balance;
            g.isPauseFeatureEnabled = true;
            g.transparentBackground = overlay.GetComponent<Image>();
            g.pauseAndCounterText = paused;
            g.tapAnyWhereText = tap;
            g.pauseSceneAppearDuration = 0.6f;
            g.pauseSceneDisappearDuration = 0.4f;
        });
        // A local that is not null for the handlers to capture, so they keep to this build's
        // manager.
        var game = Game;

        m_Money = kit.Buttons(
            ("+1000 animated", () =>
            {
                // Must be read before the update, which may itself start an animation. The answer
                // picks the log text: if one is already running, the amount is added at once and
                // the callback does not run.
                var running = game.IsCurrencyAnimationRunning;
                game.UpdateInGameCurrencyAnimated(1000, 1.2f, () => kit.Log("UpdateInGameCurrencyAnimated(1000): finished"));
                kit.Log(running ? "UpdateInGameCurrencyAnimated(1000): one runs, added at once (no callback)" : "UpdateInGameCurrencyAnimated(1000, 1.2 s)");
            }),
            ("-500", () =>
            {
                game.DeductInGameCurrency(500);
                kit.Log($"DeductInGameCurrency(500): {game.GetInGameCurrency():0.##}");
            }),
            ("Reset", () =>
            {
                game.ResetInGameCurrency();
                kit.Log("ResetInGameCurrency(): 0, the boost is granted again on the next start");
            }));

        m_Pause = kit.Buttons(
            ("Pause", () =>
            {
                game.PauseGame();
                kit.Log("PauseGame()");
            }),
            ("Force resume", () =>
            {
                // This button stands outside the overlay, so it can be pressed with no pause to
                // end, unlike the one on the overlay wired below.
                game.ForceResume();
                kit.Log("ForceResume() (nothing to resume: a pause that follows is not cancelled)");
            }));
        m_Force.OnClick.AddListener(() =>
        {
            game.ForceResume();
            kit.Log("ForceResume()");
        });
        m_Overlay.OnClick.AddListener(() =>
        {
            game.ResumeGame();
            kit.Log("Overlay tapped: ResumeGame()");
        });

        var spinnerPanel = ToolkitOpenArea.Make(kit, "Spinner", 330);
        var speedLabel = ToolkitUi.Text(spinnerPanel, "Speed", "", 40, ToolkitUi.Ink, new Vector2(0, -140), new Vector2(900, 60));
        spinnerPanel.AddComponent<ToolkitLiveLabel>(l =>
        {
            l.label = speedLabel;
            // The pause time is added only while the game is paused; otherwise the label shows the
            // speed alone.
            l.text = () => $"gameSpeed {game.GetGameSpeed():0.00}" + (game.IsGamePaused() ? $"   paused {game.GetPauseDuration():0.0} s" : "");
        });
        var coin = Props.Coin(engine);
        // Parented before it is placed: the world placement is not kept here, so the position and
        // scale are set afterwards.
        coin.Transform.SetParent(kit.World.Transform, keepWorldPlacement: false);
        coin.Transform.Position = kit.WorldAt(spinnerPanel, 10) + new Vector3(0, 0.2f, 0);
        coin.Transform.LocalScale = new Vector3(1.1f);
        coin.AddComponent<ToolkitSpinner>(s =>
        {
            s.degreesPerSecond = 240;
            // A delegate rather than a number, so that the spinner can follow the speed as it
            // changes during a fade.
            s.speed = () => game.GetGameSpeed();
        });
        // Comes last, when the overlay, its texts and the handlers are all in place.
        game.EnableGamePauseFeature();
    }

    public override IEnumerable<AutoplayStep> Autoplay(StationKit kit)
    {
        yield return StationKit.Tap(m_Money![0], 40);
        // Follows soon after the first tap to meet the 1.2 s animation while it may still be
        // running, the case that adds the amount at once.
        yield return StationKit.Tap(m_Money![0], 80);
        yield return StationKit.Tap(m_Money![1]);
        yield return StationKit.Tap(m_Pause![0], 80);
        yield return StationKit.Tap(m_Overlay!, 60);
        // Forces a resume after the overlay has already resumed the game, then pauses again to
        // show that the new pause still holds. The overlay's own button ends that one.
        yield return StationKit.Tap(m_Pause![1]);
        yield return StationKit.Tap(m_Pause![0], 30);
        yield return StationKit.Tap(m_Force!, 30);
        yield return StationKit.Tap(m_Money![2]);
    }
}
