using System.Numerics;
using Kerbside.Engine;

/// <summary>
/// A draggable wire end of the wire game (it has a 2D collider). The wire hangs from its parent, the anchor; its
/// group is the parent's name. While dragged it follows the pointer on the plane z = 0, sticks to the first other
/// collider within 0.2 units of the pointer, and connects when that collider is a free socket of its group; let go,
/// it springs back to rest. A connected wire lights up and can no longer be dragged.
/// </summary>
public sealed class Wire : Component, IPointerDragHandler, IPointerReleaseHandler
{
    /// <summary>Radius, in world units, of the circle around the pointer that finds what the wire touches.</summary>
    public const float TouchRadius = 0.2f;

    /// <summary>The wire's body, stretched to the wire's length.</summary>
    public WorldSprite? wireEnd;

    /// <summary>Shown when the wire is connected.</summary>
    public GameObject? lightOn;

    /// <summary>The anchor in world space (computed on the first frame).</summary>
    public Vector3 startPoint;

    /// <summary>Where the end rests, relative to the anchor.</summary>
    public Vector3 offset = new(0.2f, 0f, 0f);

    private readonly List<Collider2D> m_Touching = new();

    /// <summary>The wire's group: its parent's name, or null without a parent.</summary>
    public string? Group => Transform.Parent?.GameObject.Name;

    /// <summary>Connected: the light is on and the wire no longer moves.</summary>
    public bool IsConnected { get; private set; }

    protected override void Start()
    {
        Vector3 anchor = Transform.Parent?.Position ?? Vector3.Zero;
        startPoint = anchor + offset;
        UpdateWire(startPoint + offset);
    }

    public void OnPointerDrag(PointerEvent e)
    {
        Ray ray = e.Camera.ScreenPointToRay(e.Position);
        if (!ray.Intersect(new Plane(Vector3.UnitZ, 0f), out float t))
        {
            return;
        }
        Vector3 p = ray.GetPoint(t);
        Engine.PhysicsWorld.OverlapCircleAll(new Vector2(p.X, p.Y), TouchRadius, m_Touching);
        for (int i = 0; i < m_Touching.Count; i++)
        {
            Collider2D other = m_Touching[i];
            if (other.GameObject == GameObject)
            {
                continue;
            }
            UpdateWire(other.Transform.Position);
            PlugInto(other.GetComponent<Place>());
            m_Touching.Clear();
            return;
        }
        m_Touching.Clear();
        UpdateWire(p + offset);
    }

    public void OnPointerRelease(PointerEvent e) => UpdateWire(startPoint + offset);

    /// <summary>Connects the wire to <paramref name="place"/> when that is a free socket of its group (the one rule of
    /// both the drag and the keys): the manager counts it, and the socket and the wire are done. False otherwise.</summary>
    public bool PlugInto(Place? place)
    {
        string? group = Group;
        if (IsConnected || place is null || !place.IsFree || group is null || place.Group != group)
        {
            return false;
        }
        Engine.Log.Info("Name Same");
        if (Singleton<WireManager>.In(Engine) is { } manager)
        {
            manager.WireCoonected(1);
        }
        else
        {
            Engine.Log.Warning($"Wire '{Name}' connected, but no WireManager is there to count it.");
        }
        place.Done();
        Done();
        return true;
    }

    /// <summary>Back to rest beside the anchor.</summary>
    public void Rest() => UpdateWire(startPoint + offset);

    /// <summary>Puts the end at <paramref name="q"/>, turns it to point away from the anchor and stretches the body
    /// over the distance between them in x and y.</summary>
    public void UpdateWire(Vector3 q)
    {
        Transform.Position = q;
        Vector3 along = (q - startPoint) * Transform.LossyScale.X;
        if (along.X != 0f || along.Y != 0f)
        {
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(along.Y, along.X));
        }
        if (wireEnd is not null)
        {
            wireEnd.Width = Vector2.Distance(new Vector2(q.X, q.Y), new Vector2(startPoint.X, startPoint.Y));
        }
    }

    /// <summary>Lights the wire and switches this component off for good, so it stays where it is.</summary>
    public void Done()
    {
        IsConnected = true;
        lightOn?.SetActive(true);
        Enabled = false;
    }
}
