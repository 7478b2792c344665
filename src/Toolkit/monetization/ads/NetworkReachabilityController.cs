using Kerbside.Engine;
using Tolvar;

namespace com.brindlecove.GameplayService;

/// <summary>
/// Polls the device's internet reachability once a second and calls the registered callbacks when the device goes
/// online or offline. The reachability is the platform's (the engine's service, which asks the operating system
/// whether a link is up and sends nothing to any host) unless a scene sets <see cref="reachabilitySource"/>
/// (a test's stand-in, the gallery's offline switch). A scene singleton that survives scene loads; a second copy
/// destroys its own scene object.
/// </summary>
/// <remarks>
/// The lists are walked over a snapshot: a callback that registers another callback, or throws, leaves the walk
/// intact (the new entry is first considered on the next transition; the error is logged and the walk goes on).
/// </remarks>
public sealed class NetworkReachabilityController : Component
{
    public const string DuplicateEventError = "CE : The following event already been added to  the network";

    /// <summary>Where reachability is read; the engine's platform service when null.</summary>
    public IReachability? reachabilitySource;

    private readonly List<NetworkEvent> m_OnNetworkReachable = new();
    private readonly List<NetworkEvent> m_OnNetworkUnreachable = new();
    private readonly List<NetworkEvent> m_Walk = new();
    private readonly List<NetworkEvent> m_Remove = new();
    private bool m_IsNetworkReachabilityStatusControllerRunning;
    private bool m_IsConnectedWithTheNetwork;
    private RoutineHandle m_Polling;

    /// <summary>The live controller of the running engine, or null.</summary>
    public static NetworkReachabilityController? Instance =>
        Singleton<NetworkReachabilityController>.Current;

    /// <summary>Registered going-online callbacks (for the gallery and tests).</summary>
    public int ReachableEventCount => m_OnNetworkReachable.Count;

    /// <summary>Registered going-offline callbacks.</summary>
    public int UnreachableEventCount => m_OnNetworkUnreachable.Count;

    /// <summary>Whether the polling routine is on.</summary>
    public bool IsPolling => m_IsNetworkReachabilityStatusControllerRunning;

    protected override void Awake()
    {
        if (!Engine.Singletons.TryClaim(this))
        {
            GameObject.Destroy();
            return;
        }
        if (Transform.Parent is null) GameObject.DontDestroyOnLoad();
        StartNetworkReachabilityStatusController();
    }

    /// <summary>What the source says now: online when reachable by any means.</summary>
    public bool IsDeviceOnline()
    {
        var source = reachabilitySource ?? Engine.Reachability;
        return source.Reachability != NetworkReachability.NotReachable;
    }

    public bool IsConnectedWithTheNetwork() => m_IsConnectedWithTheNetwork;

    /// <summary>Flips the last state reported.</summary>
    public void ToggleNetworkStatus() => m_IsConnectedWithTheNetwork = !m_IsConnectedWithTheNetwork;

    public void AddNetworkReachableEvent(Action callback, bool invokeImmediateIfAlreadyConnectedWithNetwork = false,
        bool invokeEveryTimeItConnectedWithNetwork = false) =>
        AddEvent(m_OnNetworkReachable, callback, invokeImmediateIfAlreadyConnectedWithNetwork && m_IsConnectedWithTheNetwork,
            invokeEveryTimeItConnectedWithNetwork, "going-online");

    public void AddNetworkUnreachableEvent(Action callback, bool invokeImmediateIfAlreadyDisconnectedFromNetwork = false,
        bool invokeEveryTimeItDisconnectedFromNetwork = false) =>
        AddEvent(m_OnNetworkUnreachable, callback, invokeImmediateIfAlreadyDisconnectedFromNetwork && !m_IsConnectedWithTheNetwork,
            invokeEveryTimeItDisconnectedFromNetwork, "going-offline");

    /// <summary>Sets the running flag and starts the polling routine (one at a time: a second start only keeps it on).</summary>
    public void StartNetworkReachabilityStatusController()
    {
        m_IsNetworkReachabilityStatusControllerRunning = true;
        if (Engine.Routines.IsRunning(m_Polling)) return;
        m_Polling = StartRoutine(Poll());
    }

    /// <summary>Clears the running flag; the routine ends at its next tick.</summary>
    public void StopNetworkReachabilityStatusController() => m_IsNetworkReachabilityStatusControllerRunning = false;

    private void AddEvent(List<NetworkEvent> list, Action callback, bool callNow, bool everyTime, string kind)
    {
        if (callback is null)
        {
            Engine.Log.Error($"A null {kind} callback was given to the network reachability controller; nothing was added");
            return;
        }
        if (list.Exists(e => e.OnNetworkEvent == callback))
        {
            if (callNow) Call(callback, kind);
            else Engine.Log.Error(DuplicateEventError);
            return;
        }
        if (callNow)
        {
            Call(callback, kind);
            if (!everyTime) return;
            list.Add(new NetworkEvent { OnNetworkEvent = callback, isCalledEveryTimeOnNetworkStatusChanged = true, isCalledOnced = true });
            return;
        }
        list.Add(new NetworkEvent { OnNetworkEvent = callback, isCalledEveryTimeOnNetworkStatusChanged = everyTime });
    }

    private IEnumerator<Wait> Poll()
    {
        m_IsConnectedWithTheNetwork = false;
        while (true)
        {
            yield return Wait.ForSeconds(1);
            if (!m_IsNetworkReachabilityStatusControllerRunning) yield break;
            var online = IsDeviceOnline();
            if (online && !m_IsConnectedWithTheNetwork)
            {
                m_IsConnectedWithTheNetwork = true;
                RunList(m_OnNetworkReachable, "going-online");
            }
            else if (!online && m_IsConnectedWithTheNetwork)
            {
                m_IsConnectedWithTheNetwork = false;
                RunList(m_OnNetworkUnreachable, "going-offline");
            }
        }
    }

    // The state is recorded before the callbacks run, so a callback that asks sees the new state. The walk is over a
    // snapshot: entries added by a callback are first considered on the next transition.
    private void RunList(List<NetworkEvent> list, string kind)
    {
        m_Walk.Clear();
        m_Walk.AddRange(list);
        m_Remove.Clear();
        try
        {
            foreach (var entry in m_Walk)
            {
                if (entry.isCalledOnced)
                {
                    if (entry.isCalledEveryTimeOnNetworkStatusChanged) Call(entry.OnNetworkEvent, kind);
                    continue;
                }
                entry.isCalledOnced = true;
                if (!entry.isCalledEveryTimeOnNetworkStatusChanged) m_Remove.Add(entry);
                Call(entry.OnNetworkEvent, kind);
            }
            foreach (var entry in m_Remove) list.Remove(entry);
            list.TrimExcess();
        }
        finally
        {
            m_Walk.Clear();
            m_Remove.Clear();
        }
    }

    private void Call(Action? callback, string kind)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception ex)
        {
            Engine.Log.Error($"A {kind} network callback failed: {ex.Message}");
        }
    }
}
