using System.Numerics;
using Kerbside.Engine;

/// <summary>
/// The wire game by keys (or the pad): up and down choose a loose wire, the chosen one standing out from its rest;
/// Enter picks it up, and then up and down carry its plug from socket to socket; Enter again drops it there, where it
/// connects by the drag's own rule (<see cref="Wire.PlugInto"/>: a free socket of its colour) or springs back to
/// rest. Nothing shows until a key is used, and a press of the pointer hands the game back to the finger. On the
/// game's copy, beside its wires and sockets.
/// </summary>
public sealed class WireKeys : Component
{
    /// <summary>How far the chosen wire's plug stands out from its rest, in world units.</summary>
    public const float ChosenLift = 0.18f;

    private readonly List<Wire> m_Wires = new();
    private readonly List<Place> m_Places = new();
    private int m_Chosen;
    private int m_Target = -1;
    private Wire? m_Shown;
    private bool m_Keyed;

    /// <summary>The wire chosen (and, while <see cref="IsCarrying"/>, carried), or null when every wire is connected.</summary>
    public Wire? Chosen => Loose(m_Chosen);

    /// <summary>The socket the carried plug stands on, or null while no wire is carried.</summary>
    public Place? Target => m_Target >= 0 && m_Target < m_Places.Count ? m_Places[m_Target] : null;

    public bool IsCarrying => m_Target >= 0;

    protected override void Start()
    {
        // Top to bottom, as they stand on the board.
        m_Wires.AddRange(GameObject.GetComponentsInChildren<Wire>());
        m_Wires.Sort((a, b) => b.Transform.Position.Y.CompareTo(a.Transform.Position.Y));
        m_Places.AddRange(GameObject.GetComponentsInChildren<Place>());
        m_Places.Sort((a, b) => b.Transform.Position.Y.CompareTo(a.Transform.Position.Y));
    }

    protected override void Update()
    {
        ControlInput keys = Engine.Controls;
        int step = (keys.Take(Control.Down) ? 1 : 0) - (keys.Take(Control.Up) ? 1 : 0);
        bool confirm = keys.Take(Control.Confirm);
        if (Engine.Pointer.WentDown && m_Keyed)
        {
            // The finger takes over: whatever the keys held goes back to rest.
            m_Keyed = false;
            m_Target = -1;
            if (m_Shown is { IsConnected: false } shown)
            {
                shown.Rest();
            }
            m_Shown = null;
        }
        m_Keyed |= step != 0 || confirm;
        if (!m_Keyed || Chosen is not { } wire)
        {
            return;
        }
        if (!IsCarrying)
        {
            if (step != 0)
            {
                m_Chosen = Wrap(m_Chosen + step, LooseCount());
            }
            if (confirm && m_Places.Count > 0)
            {
                // The plug goes first to the socket facing it.
                m_Target = Nearest(Chosen!.Transform.Position.Y);
            }
        }
        else
        {
            if (step != 0)
            {
                m_Target = Wrap(m_Target + step, m_Places.Count);
            }
            if (confirm)
            {
                Place target = m_Places[m_Target];
                m_Target = -1;
                if (!wire.PlugInto(target))
                {
                    wire.Rest();
                }
                m_Shown = null;
                m_Chosen = Wrap(m_Chosen, LooseCount());
            }
        }
        Show();
    }

    // The chosen wire stands out, or sits on its target while carried; the one chosen before goes back to rest.
    private void Show()
    {
        Wire? wire = Chosen;
        if (m_Shown is { IsConnected: false } before && before != wire)
        {
            before.Rest();
        }
        m_Shown = wire;
        if (wire is null)
        {
            return;
        }
        if (Target is { } place)
        {
            wire.UpdateWire(place.Transform.Position);
        }
        else
        {
            wire.UpdateWire(wire.startPoint + wire.offset + new Vector3(ChosenLift, 0, 0));
        }
    }

    private int LooseCount() => m_Wires.Count(w => !w.IsConnected);

    private Wire? Loose(int index)
    {
        foreach (Wire w in m_Wires)
        {
            if (w.IsConnected)
            {
                continue;
            }
            if (index-- == 0)
            {
                return w;
            }
        }
        return null;
    }

    private int Nearest(float y)
    {
        int best = 0;
        for (int i = 1; i < m_Places.Count; i++)
        {
            if (MathF.Abs(m_Places[i].Transform.Position.Y - y) < MathF.Abs(m_Places[best].Transform.Position.Y - y))
            {
                best = i;
            }
        }
        return best;
    }

    private static int Wrap(int i, int count) => count == 0 ? 0 : ((i % count) + count) % count;
}
