/*
 * Builds two live panels over the power-up controller and the level manager, and drives them from
 * buttons. Build creates those components first; after that, actions run on every frame poll them
 * and redraw the bars, times, level text and pips. The button handlers therefore only change
 * controller state, note a warning or an end, and write to the log. One index, the position in
 * s_PowerUps, ties together the rows, the warning timers, the buttons and the controller's own
 * array. Autoplay taps buttons that Build stores, so Build has to run first.
 */
using System.Numerics;
using com.brindlecove.Gameplay;
using Kerbside.Engine;
using ToolkitLevels = com.brindlecove.Gameplay.LevelManager;

/// <summary>
/// Power-ups and the level counter: three power-ups (a plain one, a stackable one and a short one with an early
/// warning), each with its countdown bar that flashes when the warning fires and a toast when it ends; and the
/// toolkit's wrapping level counter (kept in the gallery's store) with the per-level data of its container.
/// </summary>
public sealed class PowerUpsStation : ToolkitStation
{
    /// <summary>
    /// The order is a contract: the index of an entry is also its row, its button and its slot in
    /// the controller's powerUp array. Duration and Warning are in seconds, and Warning counts back
    /// from the end, so Turbo's falls 1.2 s into an unstacked run.
    /// </summary>
    private static readonly (string Name, bool Stackable, float Duration, float Warning, Color Color)[] s_PowerUps =
    [
        ("Shield", false, 4f, 1f, ToolkitUi.Blue),
        ("Magnet", true, 3f, 1f, ToolkitUi.Good),
        ("Turbo", false, 2f, 0.8f, ToolkitUi.Accent),
    ];

    /// <summary>
    /// These stay null until Build fills them; Autoplay dereferences them without a check.
    /// </summary>
    private Button[]? m_Activate;
    private Button? m_Reset;
    private Button[]? m_Levels;

    public override string Title => "Power-ups & level";

    public override string About =>
        "Shield restarts when tapped again, Magnet stacks another 3 s, Turbo warns 0.8 s before its end. The level counter " +
        "(PP_LEVEL_TRACKER) wraps at 5 both ways and reads each level's data from its container.";

    /// <summary>The controller and the level counter made for the station (for tests).</summary>
    public PowerUpController? PowerUps { get; private set; }

    public ToolkitLevels? Levels { get; private set; }

    public override void Build(StationKit kit)
    {
        var panel = kit.Panel("PowerUps", 330);
        var bars = new Image[s_PowerUps.Length];
        var times = new Label[s_PowerUps.Length];
        // Seconds since the warning fired, per power-up, where 0 means no warning is showing. The
        // warning callback starts the timer, and the frame action below advances and clears it.
        var warned = new float[s_PowerUps.Length];
        for (var i = 0; i < s_PowerUps.Length; i++)
        {
            // Rows are 100 units apart from the top down: y is 100, 0 and -100 for the three
            // entries.
            var y = 100 - i * 100;
            var p = s_PowerUps[i];
            ToolkitUi.Text(panel, p.Name, p.Name + (p.Stackable ? " (stacks)" : ""), 34, ToolkitUi.Ink, new Vector2(-330, y), new Vector2(300, 60), TextAlignment.MiddleLeft);
            var track = ToolkitUi.Box(panel, p.Name + " track", new Vector2(0.5f, 0.5f), new Vector2(60, y), new Vector2(440, 40), ToolkitUi.Track, 20, raycast: false);
            var bar = ToolkitUi.Box(track, "Bar", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440, 40), p.Color, 20, raycast: false);
            bars[i] = bar.GetComponent<Image>()!;
            bars[i].FillMethod = FillMethod.Horizontal;
            bars[i].FillAmount = 0;
            times[i] = ToolkitUi.Text(panel, p.Name + " time", "off", 32, ToolkitUi.Muted, new Vector2(380, y), new Vector2(180, 60), TextAlignment.MiddleRight);
        }
        var toastLabel = ToolkitUi.Text(panel, "Toast", "", 56, ToolkitUi.Poor, new Vector2(0, -135), new Vector2(900, 70));
        toastLabel.OutlineWidth = 2;
        toastLabel.OutlineColor = Color.White;
        var toast = panel.AddComponent<ToolkitFlash>(f =>
        {
            f.label = toastLabel;
            f.seconds = 1.4f;
        });

        PowerUps = kit.World.CreateChild("PowerUpController").AddComponent<PowerUpController>(c =>
            c.powerUp = s_PowerUps.Select(p => new PowerUpController.PowerUp
            {
                skillName = p.Name,
                isStackable = p.Stackable,
                durationOfPowerUp = p.Duration,
                warningBeforeEndTime = p.Warning,
            }).ToArray());
        // The local gives the closures below a non-null reference, where the property is nullable
        // and can be set again.
        var powerUps = PowerUps;

        panel.AddComponent<ToolkitEveryFrame>(e => e.action = () =>
        {
            for (var i = 0; i < s_PowerUps.Length; i++)
            {
                // The remaining time is floored at 0, so an overshoot below zero in the last frame
                // reads as "off" and an empty bar.
                var left = System.Math.Max(0f, powerUps.powerUp[i].remainingTimeForPowerUp);
                // A stacked power-up can have more time left than one Duration, so the ratio is
                // clamped: Magnet with 5 s left gives 5 / 3, shown as a full bar, and the bar
                // starts to shrink only below 3 s.
                bars[i].FillAmount = System.Math.Clamp(left / s_PowerUps[i].Duration, 0f, 1f);
                times[i].Text = left > 0 ? $"{left:0.0} s" : "off";
                // The warning flash: the bar blinks from the warning to the end.
                if (warned[i] > 0 && left > 0) warned[i] += e.Engine.Time.DeltaTime;
                else warned[i] = 0;
                // Eight phases a second, with the warning colour in the even ones: at 0.10 s the
                // product is 0.8, which truncates to 0 and blinks; at 0.15 s it is 1.2, which
                // truncates to 1 and shows the power-up's own colour.
                var blink = warned[i] > 0 && (int)(warned[i] * 8) % 2 == 0;
                bars[i].Color = blink ? ToolkitUi.Poor : s_PowerUps[i].Color;
            }
        });

        // Select hands each lambda its own p and i, so every button keeps its own power-up when it
        // is pressed later.
        m_Activate = kit.Buttons(s_PowerUps.Select((p, i) => (p.Name, (Action)(() =>
        {
            // Read before ActivePowerUp, because the call itself makes the power-up active;
            // afterwards the log could not tell a first start from a stack or a restart.
            var running = powerUps.IsPowerUpActive(i);
            powerUps.ActivePowerUp(i,
                () => kit.Log($"ActivePowerUp({i}): {p.Name}" + (running ? (p.Stackable ? " stacked" : " restarted") : " started")),
                () =>
                {
                    // A tiny positive seed rather than 0, since 0 means "no warning" and the frame
                    // action advances the timer only when it is above 0.
                    warned[i] = 0.0001f;
                    kit.Log($"OnPreWarningForEndOfPowerUp: {p.Name}");
                },
                () =>
                {
                    toast.Flash(p.Name + " ended");
                    kit.Log($"OnPowerUpEnd: {p.Name}");
                });
            kit.Log($"{p.Name}: {powerUps.powerUp[i].remainingTimeForPowerUp:0.0} s left");
        }))).ToArray());
        m_Reset = kit.Button("Reset power-ups", () =>
        {
            // No end callback means no toast here. The row goes back to "off" because the frame
            // action finds no time remaining, and that also clears the warning timer.
            powerUps.ResetPowerUp();
            kit.Log("ResetPowerUp(): all off, no end callbacks");
        });

        // Five entries, one per level from 0: the gun count rises 2, 3, 4, 5, 6 while the round
        // shortens 30, 26, 22, 18, 14 s.
        var container = new LevelInfoContainer
        {
            levelInfos = Enumerable.Range(0, 5).Select(l => new LevelInfo { numberOfColorGun = 2 + l, durationOfEachRound = 30 - 4 * l }).ToList(),
        };
        Levels = kit.World.CreateChild("LevelManager").AddComponent<ToolkitLevels>(m =>
        {
            // Has to agree with the five container entries and the five pips. A higher maximum
            // would reach levels with no data and no pip.
            m.maxLevel = 5;
            m.levelInfoContainer = container;
        });
        var levels = Levels;
        var levelPanel = kit.Panel("Level", 170);
        var levelLabel = ToolkitUi.Text(levelPanel, "Level", "", 52, ToolkitUi.Ink, new Vector2(-250, 30), new Vector2(460, 70), TextAlignment.MiddleLeft);
        var data = ToolkitUi.Text(levelPanel, "Data", "", 32, ToolkitUi.Muted, new Vector2(-250, -35), new Vector2(460, 50), TextAlignment.MiddleLeft);
        var pips = new Image[5];
        for (var l = 0; l < 5; l++)
            pips[l] = ToolkitUi.Box(levelPanel, "Pip " + l, new Vector2(0.5f, 0.5f), new Vector2(170 + l * 70, 0), new Vector2(50, 50), ToolkitUi.Track, 25, raycast: false).GetComponent<Image>()!;
        levelPanel.AddComponent<ToolkitEveryFrame>(e => e.action = () =>
        {
            // Polled every frame, so the panel also shows a level that was already in the store
            // when the station opened.
            var level = levels.GetCurrentLevel();
            levelLabel.Text = $"Level {level} of {levels.maxLevel}";
            data.Text = $"{levels.GetNumberOfColorGunForCurrentLevel()} colour guns · rounds of {levels.GetDurationOfEachRoundForCurrentLevel():0} s";
            // Levels count from 0. At level 2, pips 0 and 1 are blue as passed, pip 2 has the
            // accent colour, and pips 3 and 4 stay in the track colour.
            for (var l = 0; l < 5; l++) pips[l].Color = l == level ? ToolkitUi.Accent : l < level ? ToolkitUi.Blue : ToolkitUi.Track;
        });
        m_Levels = kit.Buttons(
            ("Level -", () =>
            {
                levels.DecreaseLevel(1);
                kit.Log($"DecreaseLevel(1): {levels.GetCurrentLevel()}");
            }),
            ("Level +", () =>
            {
                levels.IncreaseLevel(1);
                kit.Log($"IncreaseLevel(1): {levels.GetCurrentLevel()}");
            }),
            ("Reset", () =>
            {
                levels.ResetLevel();
                kit.Log("ResetLevel(): 0");
            }));
    }

    // Each power-up, Magnet stacked, Shield restarted; the short Turbo is watched to its warning and end; then the level
    // goes round both ways.
    public override IEnumerable<AutoplayStep> Autoplay(StationKit kit)
    {
        yield return StationKit.Tap(m_Activate![0]);
        yield return StationKit.Tap(m_Activate[1]);
        yield return StationKit.Tap(m_Activate[1]);
        yield return StationKit.Tap(m_Activate[2], 150);
        // Shield runs for 4 s, so this second tap shows a restart only while the first run is
        // still going.
        yield return StationKit.Tap(m_Activate[0]);
        yield return StationKit.Tap(m_Reset!);
        // From a stored level of 0, the minus wraps to the top level, the first plus wraps back to
        // 0 and the second reaches 1, which gives the final Reset something to undo.
        yield return StationKit.Tap(m_Levels![0]);
        yield return StationKit.Tap(m_Levels[1]);
        yield return StationKit.Tap(m_Levels[1]);
        yield return StationKit.Tap(m_Levels[2]);
    }
}
