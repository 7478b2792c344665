using Kerbside.Engine;

/// <summary>
/// Counts the wire game's connections and ends the game when the last one is made: it raises
/// <see cref="OnMinigameEnd"/> and calls the workshop's <see cref="IWorkshopMinigameHost.WireMinigameEnd"/> itself.
/// The workshop plays every game on a fresh copy of the game's template, whose fourth child carries this manager;
/// the newest copy's manager is <see cref="Instance"/>, which the wires report to.
/// </summary>
/// <remarks>
/// While the game plays, every other 2D collider of the scene is switched off, so the wires can touch nothing but
/// the game's own ends and sockets; they are switched back on when the game goes.
/// </remarks>
public sealed class WireManager : Component, IMinigame
{
    /// <summary>Connections that end the game.</summary>
    public int wireCount;

    /// <summary>Connections made so far.</summary>
    public int count;

    /// <summary>Wires that <see cref="Reset"/> puts back (nothing fills it: each game is a fresh copy).</summary>
    public List<GameObject> m_wires = new();

    /// <summary>Wire bodies that <see cref="Reset"/> shortens (nothing fills it either).</summary>
    public List<WorldSprite> m_wireExpeded = new();

    /// <summary>The screen the end is reported to, handed over by the workshop when it makes the copy.</summary>
    public IWorkshopMinigameHost? workshopUI;

    /// <summary>Plays <see cref="connectClip"/> at each connection (optional).</summary>
    public AudioSource? audioSource;

    public AudioClip? connectClip;

    private readonly List<Collider2D> m_SwitchedOff = new();

    public event Action? OnMinigameEnd;

    /// <summary>The manager of the newest copy in the running engine.</summary>
    public static WireManager? Instance => Singleton<WireManager>.Current;

    /// <summary>Every connection is made.</summary>
    public bool IsSolved => wireCount > 0 && count >= wireCount;

    protected override void Awake()
    {
        // The newest copy takes over from any earlier one.
        Engine.Singletons.Replace(this);
    }

    protected override void OnEnable() => SwitchOffOtherColliders();

    protected override void OnDisable() => SwitchOtherCollidersBackOn();

    protected override void OnDestroy() => Engine.Singletons.Release(this);

    public void ActivateMinigame()
    {
    }

    public void DeactivateMinigame()
    {
    }

    public void Reset() => ResetWires();

    /// <summary>Stores the screen the end is reported to.</summary>
    public void Set(IWorkshopMinigameHost ui) => workshopUI = ui;

    /// <summary>A wire reports a connection worth <paramref name="points"/>; the one that brings the count to
    /// <see cref="wireCount"/> ends the game.</summary>
    public void WireCoonected(int points)
    {
        count += points;
        if (audioSource is not null && connectClip is not null && audioSource.IsActiveAndEnabled)
        {
            audioSource.PlayOneShot(connectClip);
        }
        if (count == wireCount)
        {
            OnMinigameEnd?.Invoke();
            Engine.Log.Info("Wire Minigame Ended!");
            if (workshopUI is not null)
            {
                workshopUI.WireMinigameEnd();
            }
            else
            {
                Engine.Log.Warning($"WireManager on '{Name}': the game is solved but no workshop screen was handed over to tell.");
            }
        }
    }

    public void ResetWires()
    {
        foreach (GameObject wire in m_wires)
        {
            wire.Transform.LocalPosition = new System.Numerics.Vector3(0.44f, 0f, 0f);
        }
        foreach (WorldSprite body in m_wireExpeded)
        {
            body.Width = 0.5132829f;
            body.Height = 0.28f;
        }
    }

    private void SwitchOffOtherColliders()
    {
        Transform game = Transform.Parent ?? Transform;
        foreach (GameObject o in Engine.AllObjects())
        {
            if (!o.ActiveInHierarchy || o.Transform.IsChildOf(game))
            {
                continue;
            }
            foreach (Component c in o.Components)
            {
                if (c is Collider2D collider && collider.Enabled)
                {
                    collider.Enabled = false;
                    m_SwitchedOff.Add(collider);
                }
            }
        }
    }

    private void SwitchOtherCollidersBackOn()
    {
        foreach (Collider2D collider in m_SwitchedOff)
        {
            if (!collider.IsDestroyed)
            {
                collider.Enabled = true;
            }
        }
        m_SwitchedOff.Clear();
    }
}
