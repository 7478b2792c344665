using System.Collections.Concurrent;
using System.Reflection;

namespace Kerbside.Engine;

/// <summary>
/// Base of everything attached to a scene object. Lifecycle, in order (the states are
/// <see cref="ComponentState"/>; <see cref="ComponentLifecycle"/> drives them):
/// <list type="number">
/// <item><see cref="Awake"/> once, the first time the component exists on an object that is active in the
/// hierarchy, and never before a template recipe or scene builder that created it has finished setting values;</item>
/// <item><see cref="OnEnable"/> each time it becomes enabled-and-active (only on a real change);</item>
/// <item><see cref="Start"/> once, in the first-frame step of the first frame that begins after its first enable,
/// before its first <see cref="Update"/> (never for an object already marked for destruction);</item>
/// <item><see cref="Update"/> and <see cref="LateUpdate"/> every frame while enabled-and-active (only for types that override them);</item>
/// <item><see cref="OnDisable"/> each time it stops being enabled-and-active;</item>
/// <item><see cref="OnDestroy"/> once, when its object is removed at the end of the frame (only if it woke).</item>
/// </list>
/// Routines belong to the component: they stop when it is destroyed or its object leaves the active hierarchy,
/// but not when only <see cref="Enabled"/> is switched off.
/// <para>Update order is start order: components take <see cref="Update"/> (and <see cref="LateUpdate"/>) in the
/// order their first <see cref="Start"/> ran, which is the order they were first enabled. A component switched off
/// and on again keeps its place; removals close up without reordering; nothing ever re-sorts the list. A component
/// that must see another's Update result reads it in <see cref="LateUpdate"/>, or is enabled after it.</para>
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    internal ComponentState State;
    internal bool StartPending;
    internal bool Started;
    internal int RoutineCount;
    internal int FirstRoutineSlot = -1;
    internal bool AwaitingConstruction;
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public EngineCore Engine => GameObject?.Engine ?? throw new InvalidOperationException(
        $"This {GetType().Name} is not attached to a scene object; create components with GameObject.AddComponent.");
    public string Name => GameObject.Name;

    /// <summary>The user switch. The component runs only when this is on and its object is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject?.Engine.Lifecycle.Refresh(this);
        }
    }

    public bool IsActiveAndEnabled => State == ComponentState.Live;
    public bool IsDestroyed => State == ComponentState.Destroyed;

    /// <summary>Destroyed, or on an object that is destroyed or marked for removal at the end of this frame, itself or
    /// through a parent.</summary>
    public bool IsGoing
    {
        get
        {
            if (IsDestroyed) return true;
            for (var t = GameObject?.Transform; t is not null; t = t.Parent)
                if (t.GameObject.IsDestroyPending || t.GameObject.IsDestroyed) return true;
            return false;
        }
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    // ---- routines -------------------------------------------------------------------------

    /// <summary>Starts a frame-stepped routine owned by this component. Its first step runs before this call returns.</summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine) => Engine.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle handle) => Engine.Routines.Stop(handle);
    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    public override string ToString() => $"{GetType().Name} on '{GameObject?.Name}'";

    // ---- which callbacks a type really uses ---------------------------------------------------

    private static readonly ConcurrentDictionary<Type, (bool update, bool late)> s_overrides = new();

    internal static (bool update, bool late) Overrides(Type t) => s_overrides.GetOrAdd(t, static type =>
    {
        static bool Has(Type type, string name)
        {
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            return m is not null && m.DeclaringType != typeof(Component);
        }
        return (Has(type, nameof(Update)), Has(type, nameof(LateUpdate)));
    });
}

/// <summary>
/// Where a component stands in its lifecycle. Transitions (and nothing else):
/// New → Dormant (Awake); Dormant → Live (OnEnable); Live → Dormant (OnDisable);
/// any → Destroyed (OnDisable first if Live, then OnDestroy if it ever woke).
/// </summary>
internal enum ComponentState
{
    /// <summary>Added, Awake not yet called (object inactive or under construction).</summary>
    New,
    /// <summary>Awake done, not currently running.</summary>
    Dormant,
    /// <summary>Enabled and active: OnEnable has run.</summary>
    Live,
    /// <summary>Removed; it takes no further callbacks.</summary>
    Destroyed,
}
