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
    private readonly WalkList<IPointerListener> _pointerListeners = new();
    private readonly WalkList<IFrameSystem> _tweenSystems = new();
    private int _nextId;
    private bool _flushing;
    private bool _preferencesFailing;
    private bool _savesFailing;
    private double _savesRetryAt;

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
        Resources = new EngineResources(this);
        Saving = new SaveStatus();
        Scenes = new SceneManager(this);
        Cameras = new CameraRegistry();
        // The UI and the colliders hear the pointer first, before any listener added later.
        PointerRouter = new PointerRouter(this);
        AddPointerListener(PointerRouter);
        // The tween step's own systems, in the order they run (see FramePhase.Tweens): made here rather than on
        // first use, so the order never depends on what a scene touched first.
        Tweens = new TweenRunner(this);
        AnimatorSystem = new AnimatorSystem();
        EffectsSystem = new EffectsSystem();
        AudioSystem = new AudioSystem();
        AddTweenStepSystem(Tweens);
        AddTweenStepSystem(AnimatorSystem);
        AddTweenStepSystem(EffectsSystem);
        AddTweenStepSystem(AudioSystem);
        SetScreenSize(screenWidth, screenHeight);
        MakeCurrent();
    }

    /// <summary>The engine this thread is running; set by its host. Only the class-wide facades the game's components
    /// are known by (a manager's <c>Instance</c>, the coin store) read it: objects, templates, scenes, physics queries
    /// and cameras are reached through the engine they belong to.</summary>
    public static EngineCore Current =>
        s_current ?? throw new InvalidOperationException("No engine is running on this thread; create a host first.");

    public static EngineCore? CurrentOrNull => s_current;

    public void MakeCurrent() => s_current = this;

    /// <summary>Stops being this thread's engine (a host that shuts down).</summary>
    public void ReleaseCurrent()
    {
        if (ReferenceEquals(s_current, this)) s_current = null;
    }

    public EngineServices Services { get; }
    public Log Log { get; }
    public GameTime Time { get; }
    public PointerInput Pointer { get; }

    /// <summary>The keyboard and the first gamepad as controls, read in the input step after the pointer.</summary>
    public ControlInput Controls { get; } = new();

    /// <summary>
    /// Pointer samples queued by code (autoplay bots, demo scenes). Both hosts play them through their
    /// <see cref="PointerFeed"/>, one per frame, in place of the device's pointer, so a bot presses, drags and swipes
    /// through the same input step a person's finger goes through.
    /// </summary>
    public PointerScript PointerScript { get; } = new();
    public RoutineScheduler Routines { get; }
    public SingletonRegistry Singletons { get; }

    /// <summary>Per-engine state of the code that runs in it, by type (see <see cref="EngineResources"/>).</summary>
    public EngineResources Resources { get; }

    /// <summary>Whether progress reaches the disk, and the files saved before the preferences.</summary>
    public SaveStatus Saving { get; }
    public SceneManager Scenes { get; }

    /// <summary>The enabled cameras on active objects, in ascending <see cref="Camera.Depth"/> (the order they render in).</summary>
    public CameraRegistry Cameras { get; }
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

    /// <summary>Adds a listener asked in the input step. Added during that step, it is first asked next frame.</summary>
    public void AddPointerListener(IPointerListener listener) =>
        _pointerListeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    /// <summary>Removes a listener; it is not asked again, not even later in the same step.</summary>
    public void RemovePointerListener(IPointerListener listener) => _pointerListeners.Remove(listener);

    /// <summary>Registers a system advanced in the tween step, after the engine's own (tweens, animators, effects,
    /// audio) and after those registered before it. Registered during that step, it is first advanced next frame.</summary>
    public void AddTweenStepSystem(IFrameSystem system) =>
        _tweenSystems.Add(system ?? throw new ArgumentNullException(nameof(system)));

    public void RemoveTweenStepSystem(IFrameSystem system) => _tweenSystems.Remove(system);

    /// <summary>Runs one frame in the fixed order of <see cref="FramePhase"/>.</summary>
    public void RunFrame(double realDelta, PointerSample pointer)
    {
        if (InFrame) throw new InvalidOperationException("RunFrame was called from inside a frame.");
        MakeCurrent();
        InFrame = true;
        try
        {
            Time.BeginFrame();
            Begin(FramePhase.InputPoll);
            Pointer.Poll(pointer);
            Controls.Poll(Pointer);
            // Back (Esc, pad B) goes to the screens' back handlers; when none takes it, the game ends.
            if (Controls.WentDown(Control.Back) && !RequestBack()) Quit();
            var listeners = _pointerListeners.Count;
            try
            {
                for (var i = 0; i < listeners; i++)
                    if (_pointerListeners[i] is { } l) Guard(l, static (x, p) => x.OnPointer(p), Pointer, "pointer delivery");
            }
            finally { _pointerListeners.Compact(); }

            Begin(FramePhase.Clocks);
            Time.Advance(realDelta);

            Begin(FramePhase.FirstFrame);
            Lifecycle.RunStarts();

            Begin(FramePhase.Update);
            Lifecycle.RunUpdates();

            Begin(FramePhase.Routines);
            Routines.RunDue(Time.FrameCount, Time.DeltaTime, Math.Max(0, realDelta));

            Begin(FramePhase.Tweens);
            var systems = _tweenSystems.Count;
            try
            {
                for (var i = 0; i < systems; i++)
                    if (_tweenSystems[i] is { } sys) Guard(sys, static (x, e) => x.Advance(e), this, "the tween step");
            }
            finally { _tweenSystems.Compact(); }

            Begin(FramePhase.LateUpdate);
            Lifecycle.RunLateUpdates();

            Begin(FramePhase.Render);
            Renderer?.Render(this);

            Begin(FramePhase.EndOfFrame);
            Routines.RunEndOfFrame();

            Begin(FramePhase.Destruction);
            FlushDestroyed();
            Scenes.EndOfFrame();
            Lifecycle.Compact();
            SaveDirtyPreferences();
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

    /// <summary>
    /// Saves now (hosts call this on shutdown): first every file saved beside the preferences that is not on disk, then
    /// the preference store. While such a file cannot be written the preferences are held back, since their entries
    /// describe it (the coins go with the garage's keys): what is on disk then stays a state that belongs together, and
    /// the first save that succeeds writes the current state whole. Once the preferences are on disk each such file is
    /// told, so it knows which of its saves the entries on disk describe. A failure is logged (once while it lasts) and
    /// shown through <see cref="Saving"/>, not thrown; answers whether everything is saved.
    /// </summary>
    public bool SavePreferences()
    {
        Saving.SavedSinceLastRetry = false;
        foreach (var file in Saving.Files)
        {
            if (!file.IsSaved && !file.TrySave()) return Failing();
        }
        try
        {
            Preferences.Save();
            foreach (var file in Saving.Files) file.PreferencesSaved();
            if (_preferencesFailing)
            {
                _preferencesFailing = false;
                Log.Info("Preferences saved again");
            }
            Saving.Saved(SaveStatus.PreferencesSubject);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Logged once per run of failures; the engine tries again about once a second while it stays dirty.
            if (!_preferencesFailing) Log.Failure($"Preferences could not be saved: {ex.Message}");
            _preferencesFailing = true;
            Saving.Failed(SaveStatus.PreferencesSubject, SaveStatus.Reason(ex));
            return Failing();
        }
    }

    // Tries again in about a second, or sooner when a save point manages to write something.
    private bool Failing()
    {
        _savesRetryAt = Time.RealTime + 1.0;
        _savesFailing = true;
        return false;
    }

    private void SaveDirtyPreferences()
    {
        if (!Preferences.IsDirty && Saving.FilesSaved)
        {
            _savesFailing = false;
            return;
        }
        if (_savesFailing && Time.RealTime < _savesRetryAt && !Saving.SavedSinceLastRetry) return;
        _savesFailing = !SavePreferences();
    }

    // ---- objects ------------------------------------------------------------------------------

    internal int NextObjectId()
    {
        ObjectCount++;
        return ++_nextId;
    }

    /// <summary>
    /// Marks an object (and its children) for removal in the destruction step at the end of the frame; until then it
    /// goes on as before. Called between frames (a test, a scene built outside the loop), the removal happens at once.
    /// Destroying a destroyed object, or one already marked, does nothing.
    /// </summary>
    public void Destroy(GameObject? go)
    {
        if (go is null || go.IsDestroyed || go.IsDestroyPending) return;
        go.IsDestroyPending = true;
        _destroyQueue.Add(go);
        if (!InFrame) FlushDestroyed();
    }

    /// <summary>
    /// Removes an object now: its whole tree is switched off first (OnDisable, routines stop), then every component
    /// gets OnDestroy, the object's own before its children's, and the tree leaves its parent or scene.
    /// </summary>
    internal void DestroyImmediate(GameObject go)
    {
        if (go.IsDestroyed || go.Dismantling) return;
        go.IsDestroyPending = true;
        go.BeginDismantling();
        DestroyTree(go);
        if (go.Transform.Parent is not null) go.Transform.DetachFromParent();
        else go.Scene.RemoveRoot(go);
    }

    private void DestroyTree(GameObject go)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            Lifecycle.Destroy(components[i]);
            Singletons.ReleaseAllOf(components[i]);
        }
        go.IsDestroyed = true;
        ObjectCount--;
        // Children in order, each still under its switched-off parent while it goes; one added by an OnDestroy goes too.
        var t = go.Transform;
        while (t.ChildCount > 0)
        {
            var child = t.GetChild(0);
            if (!child.GameObject.IsDestroyed) DestroyTree(child.GameObject);
            child.DetachFromParent();
        }
    }

    private void FlushDestroyed()
    {
        if (_flushing) return; // a Destroy from an OnDestroy joins the pass that is running
        _flushing = true;
        try
        {
            for (var i = 0; i < _destroyQueue.Count; i++) DestroyImmediate(_destroyQueue[i]);
        }
        finally
        {
            _destroyQueue.Clear();
            _flushing = false;
        }
        if (!InFrame) Lifecycle.Compact();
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
        Log.Failure($"Exception in {where}: {ex}");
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
