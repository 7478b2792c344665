/*
 * Shows an object pool at work on a shelf of five places. Spawn takes a cube from the pool into
 * the first free slot, Return hands the newest one back, and Return twice repeats the last return
 * to show the pool's warning. m_Slots records where a cube stands and m_Out the order they came
 * out, so Spawn and Return update both together. The handlers call Refresh after a change, as
 * nothing redraws the labels per frame.
 */
using System.Globalization;
using System.Numerics;
using Kerbside.Engine;
using Tolvar;
using Kerbside.Art;

/// <summary>
/// The object pool: Spawn hands out a cube (a fresh copy, or the most recently returned one), Return gives the newest
/// back, Return twice tries to give the same one back again (refused with a warning); each cube shows how many times
/// it has been handed out, and the counts show what is out and what is idle.
/// </summary>
public sealed class PoolStation : ToolkitStation
{
    public const int Slots = 5;

    private static readonly Color[] s_Colors =
        [UiPalette.Poor, UiPalette.CoinGold, UiPalette.Good, UiPalette.Blue, UiPalette.Violet];

    /// <summary>
    /// Counts the cubes made from the template, across stations, as it is static. It is raised
    /// before use: the first cube is "PoolCube 1" with colour index 1, the fifth takes index 0. The
    /// number in the name wraps after 999.
    /// </summary>
    private static int s_Made;

    /// <summary>The pool's template: a cube in the next colour.</summary>
    public static readonly ObjectTemplate CubeTemplate = new("PoolCube",
        e => StationArt.Cube(e, "PoolCube " + (Interlocked.Increment(ref s_Made) % 1000), 0.55f, s_Colors[s_Made % s_Colors.Length]));

    /// <summary>
    /// Null marks a free place, which Spawn looks for with IndexOf.
    /// </summary>
    private readonly GameObject?[] m_Slots = new GameObject?[Slots];
    /// <summary>
    /// Oldest first, newest last; holds the same cubes as the filled slots.
    /// </summary>
    private readonly List<GameObject> m_Out = new();
    private GameObject? m_LastReturned;
    private Button[]? m_Buttons;

    public override string Title => "Object pool";

    public override string About =>
        "Spawn takes a cube from the pool (a fresh copy when none is idle); Return gives the newest back, deactivated. " +
        "Return twice gives the same cube back again: refused with a warning. The last returned comes out first.";

    public override void Build(StationKit kit)
    {
        var engine = kit.Engine;
        var view = ToolkitOpenArea.Make(kit, "Shelf", 300);
        var positions = new Vector3[Slots];
        var slotsArea = new GameObject[Slots];
        for (var i = 0; i < Slots; i++)
        {
            slotsArea[i] = ToolkitUi.Area(view, $"Slot {i}", new Vector2(0.5f, 0.5f), new Vector2(-400 + 200 * i, 20), new Vector2(160, 160));
            positions[i] = kit.WorldAt(slotsArea[i], 10);
        }
        var labels = new Label[Slots];
        for (var i = 0; i < Slots; i++)
        {
            labels[i] = ToolkitUi.Text(view, $"Use {i}", "", 34, Color.White, new Vector2(-400 + 200 * i, -110), new Vector2(190, 50));
            labels[i].OutlineColor = ToolkitUi.Ink;
            labels[i].OutlineWidth = 2;
        }
        var counts = kit.Label("", 34, ToolkitUi.Muted, 56);

        void Refresh()
        {
            for (var i = 0; i < Slots; i++)
                labels[i].Text = m_Slots[i] is { } c ? $"use {c.GetComponent<PooledItem>()!.useCount}" : "";
            // Cubes destroyed, or about to be, may still be listed as idle but can't be handed
            // out, so they are left out of the count.
            var idle = Pool.IdleOf(engine, CubeTemplate).Count(o => !o.IsDestroyed && !o.IsDestroyPending);
            counts.Text = $"out {m_Out.Count} · idle {idle} · pools {Pool.PoolCountIn(engine)}";
        }

        m_Buttons = kit.Buttons(
            ("Spawn", () =>
            {
                // The lowest free slot, or -1 when all five are taken. After a return from the
                // middle, that gap is filled first.
                var slot = Array.IndexOf(m_Slots, null);
                if (slot < 0)
                {
                    kit.Log("Spawn: the shelf is full; return one first");
                    return;
                }
                var cube = Pool.Instantiate(engine, CubeTemplate, positions[slot], Quaternion.CreateFromYawPitchRoll(0.6f, 0.4f, 0), kit.World.Transform);
                // A reused cube still has the spinner from its first use, so adding one without
                // this test would stack a second on it.
                if (cube.GetComponent<ToolkitSpinnerY>() is null) cube.AddComponent<ToolkitSpinnerY>();
                m_Slots[slot] = cube;
                m_Out.Add(cube);
                kit.Log($"Pool.Instantiate: {cube.Name}, use {cube.GetComponent<PooledItem>()!.useCount}");
                Refresh();
            }),
            ("Return", () =>
            {
                // Without this, m_Out[^1] would throw on the empty list.
                if (m_Out.Count == 0)
                {
                    kit.Log("Return: nothing is out");
                    return;
                }
                var cube = m_Out[^1];
                m_Out.RemoveAt(m_Out.Count - 1);
                // The slot is found by the cube itself, since its place says nothing of its age.
                // The search succeeds because Spawn put the cube in both collections.
                m_Slots[Array.IndexOf(m_Slots, cube)] = null;
                // With shouldTrash false the cube stays in the pool as idle, ready for the next
                // Spawn.
                Pool.Destroy(cube, shouldTrash: false);
                m_LastReturned = cube;
                kit.Log($"Pool.Destroy: {cube.Name} is idle");
                Refresh();
            }),
            ("Return twice", () =>
            {
                if (m_LastReturned is null)
                {
                    kit.Log("Return twice: return one first");
                    return;
                }
                // Capture has to begin before the repeated Destroy to collect its warning. ToList
                // takes a snapshot of the messages before they are logged again, and Dispose ends
                // the capture only after they have been read.
                var warnings = engine.Log.Capture();
                Pool.Destroy(m_LastReturned, shouldTrash: false);
                foreach (var w in warnings.Messages(LogLevel.Warning).ToList()) kit.Log("warning: " + w);
                warnings.Dispose();
                Refresh();
            }));
        // Fills the counts once before any button is pressed.
        Refresh();
    }

    public override IEnumerable<AutoplayStep> Autoplay(StationKit kit)
    {
        var (spawn, back, twice) = (m_Buttons![0], m_Buttons[1], m_Buttons[2]);
        // With an empty pool, cubes 1, 2 and 3 come out, 3 goes back and is refused a second time,
        // then 2 goes back. The last two spawns return 2 and then 3, both now at use 2, in their
        // former slots.
        yield return StationKit.Tap(spawn);
        yield return StationKit.Tap(spawn);
        yield return StationKit.Tap(spawn);
        yield return StationKit.Tap(back);
        yield return StationKit.Tap(twice);
        yield return StationKit.Tap(back);
        yield return StationKit.Tap(spawn);
        yield return StationKit.Tap(spawn, 40);
    }
}
