namespace Kerbside.Engine;

/// <summary>
/// Named scenes. A scene is a builder (code that creates the scene's objects); loading replaces the
/// active scene by a fresh build, keeping the objects that survive scene loads.
/// </summary>
public sealed class SceneManager
{
    private readonly EngineCore _engine;
    private readonly Dictionary<string, SceneDefinition> _registry = new(StringComparer.Ordinal);
    private SceneLoad? _pending;

    internal SceneManager(EngineCore engine)
    {
        _engine = engine;
        PersistentScene = new Scene(engine, "(survives scene loads)", persistent: true);
        ActiveScene = new Scene(engine, "(untitled)");
    }

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }
    public IEnumerable<string> Names => _registry.Keys;

    /// <summary>Registers a builder; it gets the fresh scene, whose <see cref="Scene.Engine"/> it builds in.</summary>
    public void Register(string name, Action<Scene> build, int preparationFrames = 3)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(build);
        ArgumentOutOfRangeException.ThrowIfNegative(preparationFrames);
        _registry[name] = new SceneDefinition(name, build, preparationFrames);
    }

    public bool IsRegistered(string name) => _registry.ContainsKey(name);

    /// <summary>
    /// Loads at once, replacing the active scene (objects that survive scene loads stay): outside a frame the switch
    /// happens before this returns; during a frame it happens at the end of that frame, after destroyed objects are
    /// gone. A load asked for later replaces one still pending.
    /// </summary>
    public void LoadScene(string name)
    {
        var def = Lookup(name);
        var load = new SceneLoad(def, preparationFrames: 0) { AllowSceneActivation = true };
        _pending = load;
        if (!_engine.InFrame) CompletePending();
    }

    /// <summary>Prepares over the scene's preparation frames, the progress growing by equal parts at the end of each
    /// frame up to 0.9; the switch waits for <see cref="SceneLoad.AllowSceneActivation"/> and then happens in the
    /// destruction step of a frame, where the progress becomes 1 and <see cref="SceneLoad.IsDone"/> true.</summary>
    public SceneLoad LoadSceneAsync(string name)
    {
        var def = Lookup(name);
        var load = new SceneLoad(def, def.PreparationFrames);
        _pending = load;
        return load;
    }

    internal void MoveToPersistent(GameObject go)
    {
        if (go.Scene == PersistentScene) return;
        go.Scene.RemoveRoot(go);
        PersistentScene.AddRoot(go);
        SetScene(go, PersistentScene);

        static void SetScene(GameObject o, Scene s)
        {
            o.Scene = s;
            foreach (var c in o.Transform.Children) SetScene(c.GameObject, s);
        }
    }

    /// <summary>Advances an asynchronous preparation; called once per frame in the destruction step.</summary>
    internal void EndOfFrame()
    {
        if (_pending is null) return;
        var load = _pending;
        if (load.PreparedFrames < load.PreparationFrames)
        {
            load.PreparedFrames++;
            load.Progress = 0.9f * load.PreparedFrames / load.PreparationFrames;
        }
        if (load.PreparedFrames >= load.PreparationFrames)
        {
            load.Progress = Math.Max(load.Progress, 0.9f);
            if (load.AllowSceneActivation) CompletePending();
        }
    }

    private void CompletePending()
    {
        var load = _pending!;
        _pending = null;
        var old = ActiveScene;
        // OnDestroy callbacks may create objects in the scene that is going; they go as well.
        for (var pass = 0; old.Roots.Count > 0 && pass < 16; pass++)
            foreach (var root in old.Roots.ToArray()) _engine.DestroyImmediate(root);
        old.IsLoaded = false;
        var scene = new Scene(_engine, load.Definition.Name);
        ActiveScene = scene;
        load.Scene = scene;
        var construction = _engine.Lifecycle.BeginConstruction();
        try
        {
            load.Definition.Build(scene);
        }
        catch (Exception ex)
        {
            // Nothing of a half-built scene stays: the scene is left empty and the fault reported.
            construction.Abandon();
            load.Progress = 1f;
            load.IsDone = true;
            _engine.ReportException(ex, $"the builder of scene '{scene.Name}'");
            return;
        }
        construction.Dispose();
        load.Progress = 1f;
        load.IsDone = true;
        _engine.Log.Info($"Scene '{scene.Name}' loaded");
    }

    private SceneDefinition Lookup(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_registry.TryGetValue(name, out var def)) return def;
        throw new ArgumentException(
            $"No scene named '{name}'. Known scenes: {string.Join(", ", _registry.Keys.Order())}.", nameof(name));
    }

    internal sealed record SceneDefinition(string Name, Action<Scene> Build, int PreparationFrames);
}

/// <summary>A scene switch in progress.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(SceneManager.SceneDefinition definition, int preparationFrames)
    {
        Definition = definition;
        PreparationFrames = preparationFrames;
    }

    internal SceneManager.SceneDefinition Definition { get; }
    internal int PreparationFrames { get; }
    internal int PreparedFrames { get; set; }

    public string SceneName => Definition.Name;

    /// <summary>0 to 0.9 while preparing, 1 once the new scene is active.</summary>
    public float Progress { get; internal set; }

    /// <summary>While false, a prepared scene waits at 0.9 without switching.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public bool IsDone { get; internal set; }
    public Scene? Scene { get; internal set; }
}
