/*
 * Registers a repeating action and one-shot delayed actions with a central updater and shows when
 * each of them runs. Build makes a cube carrying an owner component, registers the tick under that
 * owner, and adds switches for the owner and for the engine's time scale. The delay buttons
 * register under the same owner, and each notes the real time of its press so the log can tell how
 * long the wait was. A label reads the updater's collections to show what is pending, and Leave
 * sets the engine's time scale back to 1.
 */
using System.Numerics;
using Kerbside.Engine;
using Tolvar;
using Kerbside.Art;

/// <summary>
/// The update centralizer: a ticker registered with Add_Update every half second turns a cube and counts, and stops
/// while its owner is switched off; game-time and real-time delayed actions, with a switch that sets the time scale
/// to 0 (the real-time one still fires, the game-time one waits).
/// </summary>
public sealed class CentralizerStation : ToolkitStation
{
    public const float TickGap = 0.5f;
    public const float Delay = 1f;

    private static readonly Color s_On = UiPalette.Blue;
    private static readonly Color s_Off = UiPalette.Idle;

    private ToolkitSwitch? m_OwnerSwitch;
    private ToolkitSwitch? m_FrozenSwitch;
    private Button? m_GameDelay;
    private Button? m_RealDelay;
    private int m_Ticks;

    public override string Title => "Update centralizer";

    public override string About =>
        "A ticker registered with Add_Update(owner, act, 0.5, 0.5) turns the cube twice a second while its owner is enabled. " +
        "Delayed acts fire once after 1 s of game or real time; at time scale 0 only the real-time one fires.";

    /// <summary>The ticker's owner component (for tests).</summary>
    public TickerOwner? Owner { get; private set; }

    /// <summary>The ticker's key.</summary>
    public int Key { get; private set; } = -1;

    public override void Build(StationKit kit)
    {
        var engine = kit.Engine;
        var view = ToolkitOpenArea.Make(kit, "View", 300);
        var cube = StationArt.Cube(kit.World, "Ticker", kit.WorldAt(view, 10) + new Vector3(-0.5f, 0, 0), 0.8f, s_On);
        var renderer = cube.GetComponent<MeshRenderer>()!;
        // The cube gets a material of its own, because the owner switch changes the tint in place
        // and should recolour nothing but this cube.
        renderer.Material = new Material("ticker", s_On, gloss: 0.5f);
        // A component apart from the renderer, so disabling it stops the ticks while the cube
        // stays visible and merely changes colour.
        Owner = cube.AddComponent<TickerOwner>();
        var count = ToolkitUi.Text(view, "Ticks", "0", 110, Color.White, new Vector2(300, 20), new Vector2(300, 140));
        var caption = ToolkitUi.Text(view, "Caption", "TICKS", 34, Color.White, new Vector2(300, -70), new Vector2(300, 50));
        caption.OutlineColor = ToolkitUi.Ink;
        caption.OutlineWidth = 2;
        count.OutlineColor = ToolkitUi.Ink;
        count.OutlineWidth = 3;
        var owner = Owner;
        // Reset before registering, as the count is a field and would otherwise carry on from an
        // earlier Build.
        m_Ticks = 0;
        Key = Centralizer.Add_Update(owner, () =>
        {
            m_Ticks++;
            count.Text = m_Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The angle is computed from the count instead of added to the last rotation, so
            // rounding does not build up. Each tick is 45 degrees: 3 ticks give 135, and 8 make a
            // full turn. The 0.35 radian pitch is constant and tilts the cube by about 20 degrees.
            cube.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(m_Ticks * MathF.PI / 4, 0.35f, 0);
            kit.Log($"tick {m_Ticks}");
        }, TickGap, TickGap);
        kit.Log($"Add_Update(owner, tick, {TickGap}, {TickGap}) = key {Key}");

        m_OwnerSwitch = kit.Switch("Owner enabled", true, on =>
        {
            owner.Enabled = on;
            renderer.Material.Tint = on ? s_On : s_Off;
            kit.Log(on ? "owner enabled: ticks resume" : "owner disabled: ticks skipped, action kept");
        });
        m_FrozenSwitch = kit.Switch("Time scale 0", false, frozen =>
        {
            engine.Time.TimeScale = frozen ? 0f : 1f;
            kit.Log($"Time.timeScale = {engine.Time.TimeScale}");
        });
        var buttons = kit.Buttons(
            ("Delay 1 s game", () =>
            {
                // Each press captures its own start, so several pending acts report their own
                // waits. The wait is in real seconds even for the game-time act: a 1 s delay
                // frozen for 1.5 s is logged as about 2.5 s.
                var asked = engine.Time.RealTime;
                Centralizer.Add_DelayedOwnerAct(owner, () => kit.Log($"game-time act fired ({engine.Time.RealTime - asked:0.0} s real)"), Delay, false);
                kit.Log("Add_DelayedOwnerAct(owner, act, 1, game time)");
            }),
            ("Delay 1 s real", () =>
            {
                var asked = engine.Time.RealTime;
                Centralizer.Add_DelayedOwnerAct(owner, () => kit.Log($"real-time act fired ({engine.Time.RealTime - asked:0.0} s real)"), Delay, true);
                kit.Log("Add_DelayedOwnerAct(owner, act, 1, real time)");
            }));
        (m_GameDelay, m_RealDelay) = (buttons[0], buttons[1]);
        var pending = kit.Label("", 34, ToolkitUi.Muted, 56);
        pending.GameObject.AddComponent<ToolkitLiveLabel>(l =>
        {
            l.label = pending;
            // The updater may not exist for this engine yet, so the pattern covers null before the
            // counts are read.
            l.text = () => Centralizer.InstanceIn(engine) is { } c
                ? $"{c.updateableActionDictionary.Count} repeating · {c.delayedActions.Count} delayed pending"
                : "no centralizer yet";
        });
    }

    /// <summary>
    /// The scale belongs to the engine, so leaving with the freeze switch on would otherwise keep
    /// game time stopped elsewhere.
    /// </summary>
    public override void Leave(StationKit kit) => kit.Engine.Time.TimeScale = 1f;

    public override IEnumerable<AutoplayStep> Autoplay(StationKit kit)
    {
        yield return AutoplayStep.Wait(40);
        // Time is frozen before both delays are asked for, so the real-time act fires during the
        // freeze and the game-time one has to wait for the second tap on this switch. The owner is
        // then turned off and on again.
        yield return StationKit.Tap(m_FrozenSwitch!);
        yield return StationKit.Tap(m_GameDelay!, 4);
        yield return StationKit.Tap(m_RealDelay!, 90);
        yield return StationKit.Tap(m_FrozenSwitch!, 90);
        yield return StationKit.Tap(m_OwnerSwitch!, 70);
        yield return StationKit.Tap(m_OwnerSwitch!, 60);
    }

    /// <summary>The ticker's owner: switching it off stops the ticks without removing the action.</summary>
    public sealed class TickerOwner : Component;
}
