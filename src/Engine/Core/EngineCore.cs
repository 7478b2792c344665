using System.Numerics;

namespace Kerbside.Engine;

/// <summary>What happens when a component callback or a routine throws.</summary>
public enum ExceptionPolicy
{
    /// <summary>Log an error and go on with the frame (the desktop game).</summary>
    Log,
    /// <summary>Log an error and rethrow out of the frame (tests: a fault must fail the test).</summary>
    Throw,
}

/// <summary>The services a host hands to the engine.</summary>
public sealed record EngineServices(
    IPreferenceStore Preferences,
    string DataFolder,
    IVibration Vibration,
    IReachability Reachability,
    Log? Log = null);

/// <summary>
/// One running engine: the scenes, the frame loop and the services. Hosts (headless or desktop) own one and
/// call <see cref="RunFrame"/> once per frame. The engine a thread is running is <see cref="Current"/>.
/// </summary>
public sealed partial class EngineCore
{
    [ThreadStatic] private static EngineCore? s_current;

    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<IPointerListener> _pointerListeners = new();
    private readonly List<IFrameSystem> _tweenSystems = new();
    private int _nextId;

    public EngineCore(EngineServices services, int screenWidth = 540, int screenHeight = 960)
    {
        ArgumentNullException.ThrowIfNull(services);
        Services = services;
        Log = services.Log ?? new Log();
        Time = new GameTime();
        Log.BindFrameCounter(() => Time.FrameCount);
        Pointer = new PointerInput();
        Lifecycle = new ComponentLifecycle(this);
        Routines = new RoutineScheduler(this);
        Singletons = new SingletonRegistry();
        Scenes = new SceneManager(this);
        SetScreenSize(screenWidth, screenHeight);
        MakeCurrent();
    }

    /// <summary>The engine this thread is running; set by its host.</summary>
    public static EngineCore Current =>
        s_current ?? throw new InvalidOperationException("No engine is running on this thread; create a host first.");

    public static EngineCore? CurrentOrNull => s_current;

    public void MakeCurrent() => s_current = this;

    public EngineServices Services { get; }
    public Log Log { get; }
    public GameTime Time { get; }
    public PointerInput Pointer { get; }
    public RoutineScheduler Routines { get; }
    public SingletonRegistry Singletons { get; }
    public SceneManager Scenes { get; }
    public IPreferenceStore Preferences => Services.Preferences;
    public string DataFolder => Services.DataFolder;
    public IVibration Vibration => Services.Vibration;
    public IReachability Reachability => Services.Reachability;
    public IRenderer? Renderer { get; set; }
    public ExceptionPolicy ExceptionPolicy { get; set; } = ExceptionPolicy.Log;

    /// <summary>Size of the game's screen in pixels (the render target, not the window).</summary>
    public Vector2 ScreenSize { get; private set; }

    /// <summary>True while <see cref="RunFrame"/> runs.</summary>
    public bool InFrame { get; private set; }

    /// <summary>The step being run, for diagnostics and tests.</summary>
    public FramePhase Phase { get; private set; }

    /// <summary>Raised as each step of the frame begins (tests record the order).</summary>
    public event Action<FramePhase>? PhaseStarted;

    internal ComponentLifecycle Lifecycle { get; }

    /// <summary>Number of components that take a per-frame Update call.</summary>
    public int UpdatingComponentCount => Lifecycle.UpdateCount;

    /// <summary>Number of scene objects alive (persistent ones included).</summary>
    public int ObjectCount { get; private set; }

    public void SetScreenSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Screen size {width}x{height} must be positive.");
        ScreenSize = new Vector2(width, height);
    }

    /// <summary>Opens a scope in which new components wait to wake until it closes (scene and template building).</summary>
    public IDisposable BeginConstruction() => Lifecycle.BeginConstruction();

    public void AddPointerListener(IPointerListener listener) => _pointerListeners.Add(listener);
    public void RemovePointerListener(IPointerListener listener) => _pointerListeners.Remove(listener);

    /// <summary>Registers a system advanced in the tween step (tween runners, animators, particles).</summary>
    public void AddTweenStepSystem(IFrameSystem system) => _tweenSystems.Add(system);

    /// <summary>Runs one frame in the fixed order of <see cref="FramePhase"/>.</summary>
    public void RunFrame(double realDelta, PointerSample pointer)
    {
        if (InFrame) throw new InvalidOperationException("RunFrame was called from inside a frame.");
        MakeCurrent();
        InFrame = true;
        try
        {
            Begin(FramePhase.InputPoll);
            Pointer.Poll(pointer);
            for (var i = 0; i < _pointerListeners.Count; i++)
                Guard(_pointerListeners[i], static (l, p) => l.OnPointer(p), Pointer, "pointer delivery");

            Begin(FramePhase.Clocks);
            Time.Advance(realDelta);

            Begin(FramePhase.FirstFrame);
            Lifecycle.RunStarts();

            Begin(FramePhase.Update);
            Lifecycle.RunUpdates();

            Begin(FramePhase.Routines);
            Routines.RunDue(Time.FrameCount, Time.DeltaTime, Math.Max(0, realDelta));

            Begin(FramePhase.Tweens);
            for (var i = 0; i < _tweenSystems.Count; i++)
                Guard(_tweenSystems[i], static (s, e) => s.Advance(e), this, "the tween step");

            Begin(FramePhase.LateUpdate);
            Lifecycle.RunLateUpdates();

            Begin(FramePhase.Render);
            Renderer?.Render(this);

            Begin(FramePhase.EndOfFrame);
            Routines.RunEndOfFrame();

            Begin(FramePhase.Destruction);
            FlushDestroyed();
            Scenes.EndOfFrame();
            if (Preferences.IsDirty) SavePreferences();
        }
        finally
        {
            InFrame = false;
        }
    }

    private void Begin(FramePhase phase)
    {
        Phase = phase;
        PhaseStarted?.Invoke(phase);
    }

    public void SavePreferences()
    {
        try { Preferences.Save(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences could not be saved: {ex.Message}");
        }
    }

    // ---- objects ------------------------------------------------------------------------------

    internal int NextObjectId()
    {
        ObjectCount++;
        return ++_nextId;
    }

    /// <summary>Marks an object (and its children) for removal at the end of the frame.</summary>
    public void Destroy(GameObject? go)
    {
        if (go is null || go.IsDestroyed || go.IsDestroyPending) return;
        go.IsDestroyPending = true;
        _destroyQueue.Add(go);
        if (!InFrame) FlushDestroyed();
    }

    /// <summary>Removes an object now (scene unloading, outside-frame cleanup).</summary>
    internal void DestroyImmediate(GameObject go)
    {
        if (go.IsDestroyed) return;
        go.IsDestroyPending = true;
        if (go.ActiveSelf && go.ActiveInHierarchy) go.SetActive(false);
        foreach (var child in go.Transform.Children.ToArray()) DestroyImmediate(child.GameObject);
        foreach (var c in go.Components.ToArray())
        {
            Lifecycle.Destroy(c);
            Singletons.ReleaseAllOf(c);
        }
        go.Transform.SetParent(null, keepWorldPlacement: true);
        go.Scene.RemoveRoot(go);
        go.IsDestroyed = true;
        ObjectCount--;
    }

    private void FlushDestroyed()
    {
        // Objects destroyed by OnDestroy callbacks go in the same pass.
        for (var i = 0; i < _destroyQueue.Count; i++) DestroyImmediate(_destroyQueue[i]);
        _destroyQueue.Clear();
        Lifecycle.Compact();
    }

    // ---- callbacks ----------------------------------------------------------------------------

    internal void Invoke(Component c, Action<Component> call, string callback)
    {
        try { call(c); }
        catch (Exception ex)
        {
            ReportException(ex, $"{c.GetType().Name}.{callback} on '{c.GameObject.Name}'");
        }
    }

    private void Guard<T, TArg>(T target, Action<T, TArg> call, TArg arg, string what)
    {
        try { call(target, arg); }
        catch (Exception ex) { ReportException(ex, what); }
    }

    internal void ReportException(Exception ex, string where)
    {
        Log.Error($"Exception in {where}: {ex}");
        if (ExceptionPolicy == ExceptionPolicy.Throw)
            throw new EngineCallbackException($"Exception in {where}: {ex.Message}", ex);
    }

    /// <summary>Every live object of the engine (active scene and persistent), depth-first.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        foreach (var scene in new[] { Scenes.PersistentScene, Scenes.ActiveScene })
            foreach (var root in scene.Roots.ToArray())
                foreach (var o in Walk(root))
                    yield return o;

        static IEnumerable<GameObject> Walk(GameObject o)
        {
            yield return o;
            foreach (var c in o.Transform.Children.ToArray())
                foreach (var d in Walk(c.GameObject))
                    yield return d;
        }
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var o in AllObjects())
            if (o.ActiveInHierarchy && o.GetComponent<T>() is { } t) return t;
        return null;
    }
}

public sealed class EngineCallbackException(string message, Exception inner) : Exception(message, inner);
